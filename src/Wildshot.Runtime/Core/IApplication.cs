namespace Wildshot.Runtime;

/// <summary>
/// What the host application does for the game: open a web page in the system's browser and quit.
/// The desktop host registers one in <see cref="Engine.Services"/>; headless runs have none.
/// </summary>
public interface IApplication
{
    /// <summary>Opens an http or https address with the system's opener; anything else is refused and logged. True when handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>Ends the game after the current frame.</summary>
    void Quit();
}
