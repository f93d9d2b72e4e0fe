namespace Wildshot.Runtime;

/// <summary>
/// Saves pictures of the game's frames. The desktop host registers one in <see cref="Engine.Services"/>;
/// headless runs have none.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Saves the frame drawn after the current update as a PNG in the data folder's screenshots; returns the file's path.</summary>
    string CaptureFrame();
}
