using System.Numerics;

namespace Wildshot.Runtime;

public enum CameraClear
{
    /// <summary>Draws the scene's sky first.</summary>
    Sky,

    /// <summary>Fills with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the colour drawn so far and clears only depth (weapon views over the main view).</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene drawn by the host. Enabled cameras on active objects are drawn by ascending
/// <see cref="Depth"/>, each into its normalized viewport, drawing only objects whose layer is in
/// <see cref="CullingMask"/>. The main camera is the first enabled camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Draw order: lower first.</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit per layer; objects on other layers are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>x, y, width, height in 0..1 of the window, origin top-left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draws this camera's view instead of the lower-depth views it covers whole (a scope view).</summary>
    public bool ReplacesLowerViews { get; set; }

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The first enabled camera tagged "MainCamera" on an active object of the running scene.</summary>
    public static Camera? Main(Engine engine)
    {
        foreach (SceneObject obj in engine.ActiveScene.FindAllWithTag(MainCameraTag))
        {
            Camera? camera = obj.GetComponent<Camera>();
            if (camera is { Enabled: true })
                return camera;
        }
        return null;
    }
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light: the directional sun shines along its object's forward axis; point lights fall off by range.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
}

public enum FogMode
{
    /// <summary>Rises evenly from FogStart to full at FogEnd.</summary>
    Linear,

    /// <summary>1 - exp(-(density * distance)^2); full (and nothing drawn) at FogEnd.</summary>
    Exponential,
}

/// <summary>Scene-wide look: ambient light, distance fog and sky colours. Night vision changes the ambient colour at run time.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.5f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.85f);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Density for <see cref="FogMode.Exponential"/> fog (per metre).</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Distance in metres where fog starts.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance in metres where fog is complete; nothing beyond it is drawn.</summary>
    public float FogEnd { get; set; } = 350f;

    public Color SkyTopColor { get; set; } = new(0.32f, 0.52f, 0.82f);

    public Color SkyHorizonColor { get; set; } = new(0.75f, 0.83f, 0.9f);

    /// <summary>Colour multiplied over the whole frame after drawing (night-vision green, pain red); white is none.</summary>
    public Color ScreenTint { get; set; } = Color.White;
}

/// <summary>
/// The running scene's main camera for something that asks every frame (the listener of the sounds, the
/// compass): looked up again when the one found goes out of play, and every half second of frames in
/// case another has taken over; between lookups no scene-wide search runs.
/// </summary>
public sealed class MainCameraLookup
{
    private const int FramesBetweenLookups = 30;

    private Camera? _camera;
    private int _framesSinceLookup;

    public Camera? Get(Engine engine)
    {
        if (_camera is null || !_camera.IsActiveAndEnabled || ++_framesSinceLookup >= FramesBetweenLookups)
        {
            _camera = Camera.Main(engine);
            _framesSinceLookup = 0;
        }
        return _camera;
    }
}
