using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A free camera for pictures of the paused level. From the pause panel (its button, or "PhotoMode"
/// while the panel shows) the camera starts where the player looks from; WASD flies it, the mouse
/// turns it, "Fire2" (Shift) flies faster. The HUD and the pause panel hide; "Screenshot" (F12, which
/// the host saves) or the save button takes a picture without the photo mode's own hint. "Pause" (Esc)
/// puts everything back as it was: the pause panel shows again and the player's view is unchanged.
/// Everything runs on real time, since the game stands at time scale 0.
/// </summary>
public sealed class PhotoMode : Component
{
    public const string EnterButton = "PhotoMode";
    public const string ScreenshotButton = "Screenshot";
    public const string LeaveButton = "Pause";

    /// <summary>Metres per real second, and the factor while "Fire2" is held.</summary>
    public float FlySpeed = 6f;
    public float FastFactor = 4f;

    /// <summary>Degrees per unit of the look axes.</summary>
    public float LookSensitivity = 2f;

    public const float PitchLimit = 89f;

    /// <summary>The free camera; disabled outside photo mode.</summary>
    public Camera? FreeCamera;

    /// <summary>The level's pause panel: photo mode opens only while it shows.</summary>
    public SceneObject? PausePanel;

    /// <summary>Photo mode's own hint and save button on a canvas of their own, shown while it runs.</summary>
    public SceneObject? Overlay;

    private readonly List<Canvas> _hiddenCanvases = new();
    private readonly List<Component> _paused = new();
    private float _yaw, _pitch;
    private bool _leaveNextFrame;
    private bool _overlayHiddenForPicture;
    private long _pictureFrame;

    public bool IsActive { get; private set; }

    /// <summary>The file the last picture went to, or null.</summary>
    public string? LastPicture { get; private set; }

    protected override void OnStart()
    {
        FreeCamera?.Object.SetActive(false);
        Overlay?.SetActive(false);
    }

    public void Enter()
    {
        if (IsActive || FreeCamera is null || PausePanel is not { ActiveInHierarchy: true })
            return;
        Camera? view = Camera.Main(Engine);
        Transform eye = FreeCamera.Transform;
        if (view is not null)
        {
            eye.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);
            FreeCamera.FieldOfView = view.FieldOfView;
        }
        Vector3 forward = eye.Forward;
        _yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        _pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;

        // Whatever reads the look and move axes for the player stands still meanwhile.
        _paused.Clear();
        foreach (Component look in Engine.FindComponents<YawLook>().Cast<Component>().Concat(Engine.FindComponents<PitchLook>()))
        {
            if (look.Enabled)
            {
                look.Enabled = false;
                _paused.Add(look);
            }
        }

        // Every canvas but photo mode's own goes dark (the HUD, the pause panel, the ad banner); their
        // components keep running, so the HUD's own show-and-hide rules cannot bring it back meanwhile.
        _hiddenCanvases.Clear();
        foreach (Canvas canvas in Engine.FindComponents<Canvas>())
        {
            if (canvas.Enabled && (Overlay is null || !Overlay.Transform.IsChildOf(canvas.Transform)))
                _hiddenCanvases.Add(canvas);
        }
        foreach (Canvas canvas in _hiddenCanvases)
            canvas.Enabled = false;
        // The pause panel goes too, so no key reaches its buttons while the photo camera flies.
        PausePanel.SetActive(false);
        FreeCamera.Object.SetActive(true);
        Overlay?.SetActive(true);
        Input.LookWhilePaused = true;
        _leaveNextFrame = false;
        IsActive = true;
    }

    public void Leave()
    {
        if (!IsActive)
            return;
        IsActive = false;
        Input.LookWhilePaused = false;
        Input.CursorMode = CursorMode.Free;
        FreeCamera?.Object.SetActive(false);
        Overlay?.SetActive(false);
        foreach (Canvas canvas in _hiddenCanvases)
        {
            if (!canvas.IsRemoved)
                canvas.Enabled = true;
        }
        _hiddenCanvases.Clear();
        PausePanel?.SetActive(true);
        foreach (Component look in _paused)
            look.Enabled = true;
        _paused.Clear();
    }

    /// <summary>Takes a picture of the next frame without the hint; through the host's screen capture.</summary>
    public void SavePicture()
    {
        if (!IsActive)
            return;
        HideOverlayForPicture();
        if (Engine.Services.Find<IScreenCapture>() is { } capture)
            LastPicture = capture.CaptureFrame();
    }

    protected override void OnFrame()
    {
        if (!IsActive)
        {
            if (Input.WasPressed(EnterButton))
                Enter();
            return;
        }
        // The hint comes back on the frame after the picture's.
        if (_overlayHiddenForPicture && Time.FrameCount > _pictureFrame)
        {
            _overlayHiddenForPicture = false;
            Overlay?.SetActive(true);
        }
        // Leaving waits a frame, so the same Esc press does not also reach the pause panel's resume.
        if (_leaveNextFrame)
        {
            Leave();
            return;
        }
        if (Input.WasPressed(LeaveButton))
        {
            _leaveNextFrame = true;
            return;
        }
        if (Input.WasPressed(ScreenshotButton))
            HideOverlayForPicture();
        Fly();
    }

    // Photo mode holds the cursor for the mouse look, after the level's own cursor rule has freed it.
    protected override void OnLateFrame()
    {
        if (IsActive)
            Input.CursorMode = CursorMode.Captured;
    }

    protected override void OnDisable()
    {
        if (IsActive)
            Leave();
    }

    private void HideOverlayForPicture()
    {
        if (Overlay is not { ActiveSelf: true })
            return;
        Overlay.SetActive(false);
        _overlayHiddenForPicture = true;
        _pictureFrame = Time.FrameCount;
    }

    private void Fly()
    {
        if (FreeCamera is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        _yaw += Read("MouseX") * LookSensitivity;
        _pitch = Math.Clamp(_pitch + Read("MouseY") * LookSensitivity, -PitchLimit, PitchLimit);
        Transform eye = FreeCamera.Transform;
        eye.Rotation = Rotations.FromEuler(_pitch, _yaw, 0);
        float speed = FlySpeed * (Input.IsHeld("Fire2") ? FastFactor : 1f);
        Vector3 move = eye.Forward * Read("Vertical") + eye.Right * Read("Horizontal");
        if (move.LengthSquared() > 1)
            move = Vector3.Normalize(move);
        eye.Position += move * speed * dt;
    }

    private float Read(string axis) => LookAxes.Read(Input, axis);
}
