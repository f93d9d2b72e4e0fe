using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Rides on a projectile template. When the projectile is the final shot, the player's view switches
/// to the camera that travels with it, night vision and the scope overlay go off, and time slows down
/// for two seconds of real time in two steps. The steps belong to the projectile: if it goes first
/// (a bullet that hits), they do not run and the time scale stays as the hit left it. With the kill
/// camera set off nothing of this happens: the shot flies as any other, seen from the player's view.
/// </summary>
public sealed class ActionCamera : Component
{
    /// <summary>The projectile's camera object, inactive until the final shot switches it on.</summary>
    public SceneObject? CameraObject;

    public const float FirstTimeScale = 0.3f;

    public const float SecondTimeScale = 0.6f;

    /// <summary>Real seconds each slow-motion step lasts.</summary>
    public const float StepSeconds = 1f;

    private Sequence? _slowMotion;
    private long _startFrame;

    /// <summary>True while this camera's slow motion runs.</summary>
    public bool IsRunning => _slowMotion is { IsRunning: true };

    protected override void OnStart()
    {
        if (!FinalShot.IsNow || AnotherIsRunning() || SettingsManager.KillCameraOf(Engine) == KillCameraMode.Off)
            return;
        if (PlayerController.Instance?.MainCamera is { } main)
            main.Enabled = false;
        _slowMotion = StartSequence(SlowMotion());
        _startFrame = Time.FrameCount;
        GameManager game = GameManager.Instance!;
        game.NightVisionToggle(false);
        if (game.ScopeOverlay is { } overlay)
            overlay.Enabled = false;
    }

    /// <summary>
    /// With the kill camera skippable, a fresh press (not the fire button still held from the shot) skips
    /// the slow motion: its steps come at once and time runs at full speed; the projectile flies on and
    /// its hit still counts.
    /// </summary>
    protected override void OnFrame()
    {
        if (!IsRunning || Time.FrameCount == _startFrame || !Input.AnyButtonPressed || Input.WasPressed(PauseButton)
            || SettingsManager.KillCameraOf(Engine) != KillCameraMode.Skippable)
            return;
        StopSequence(_slowMotion);
        CameraObject?.SetActive(true);
        SetTimeScale(1);
    }

    /// <summary>The pause key pauses; it does not skip.</summary>
    public const string PauseButton = "Pause";

    /// <summary>Starts the slow-motion view at once, whatever the shot (for an animation event or a control).</summary>
    public void TurnOn() => _slowMotion = StartSequence(SlowMotion());

    // A shotgun's final shot is several pellets at once: one of them carries the view (and later the
    // kill camera); the others fly without a camera of their own.
    private bool AnotherIsRunning()
    {
        foreach (ActionCamera other in Engine.FindComponents<ActionCamera>())
        {
            if (other != this && other.IsRunning)
                return true;
        }
        return false;
    }

    private IEnumerator SlowMotion()
    {
        CameraObject?.SetActive(true);
        Time.TimeScale = FirstTimeScale;
        yield return Wait.RealSeconds(StepSeconds);
        SetTimeScale(SecondTimeScale);
        yield return Wait.RealSeconds(StepSeconds);
        SetTimeScale(1);
    }

    // The steps run in real time, so they fall due while the game is paused too: a paused game stays
    // paused (resuming sets full speed anyway).
    private void SetTimeScale(float scale)
    {
        if (Time.TimeScale != 0)
            Time.TimeScale = scale;
    }
}
