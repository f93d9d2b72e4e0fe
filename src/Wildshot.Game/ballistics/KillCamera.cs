using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// On the kill camera left behind by the final shot. With the kill camera skippable, a fresh press (not a
/// button still held from the shot) skips the rest of the scene: the level's success comes at once
/// instead of after its wait.
/// </summary>
public sealed class KillCamera : Component
{
    private long _startFrame = -1;

    protected override void OnStart() => _startFrame = Time.FrameCount;

    protected override void OnFrame()
    {
        if (Time.FrameCount == _startFrame || !Input.AnyButtonPressed || Input.WasPressed(ActionCamera.PauseButton) || Time.TimeScale == 0
            || SettingsManager.KillCameraOf(Engine) != KillCameraMode.Skippable)
            return;
        if (GameManager.Instance is { } game && game.IsCallPending(nameof(GameManager.GameComplete)))
        {
            game.CancelCall(nameof(GameManager.GameComplete));
            game.GameComplete();
        }
        Enabled = false;
    }
}
