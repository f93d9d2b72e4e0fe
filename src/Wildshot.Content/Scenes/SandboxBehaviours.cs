/*
 * Moves a camera, scrolls a texture and replays a particle burst, each in its own component that
 * works frame by frame on Time.DeltaTime. The components share no state. The scroller and the
 * repeater look up their renderer or emitter each frame and skip the work while there is none.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Scenes;

/// <summary>Walks the camera over the terrain with the move axes; looks around with the look axes while aiming (right button).</summary>
internal sealed class SandboxWalker : Component
{
    public TerrainRenderer? Ground { get; set; }

    public float Speed { get; set; } = 8f;

    public float EyeHeight { get; set; } = 1.7f;

    private float _yaw;
    private float _pitch = -4f;

    protected override void OnStart()
    {
        // Takes over the yaw the object was placed with, so the first frame does not swing the
        // view; pitch starts from its own field instead.
        _yaw = Transform.EulerAngles.Y;
    }

    protected override void OnFrame()
    {
        // Aim only picks the cursor mode here; the look axes below are read either way.
        Input.CursorMode = Input.IsHeld("Aim") ? CursorMode.Captured : CursorMode.Free;
        _yaw += Input.GetAxis("MouseX") * 2f;
        _pitch = Math.Clamp(_pitch + Input.GetAxis("MouseY") * 2f, -80f, 80f);
        Transform.Rotation = Rotations.FromEuler(_pitch, _yaw, 0);

        Vector3 forward = Transform.Forward with { Y = 0 };
        // Forward turned a quarter in the ground plane: facing (0, 0, 1) gives right (1, 0, 0).
        Vector3 right = new(forward.Z, 0, -forward.X);
        float speed = Input.IsHeld("Fire2") ? Speed * 2 : Speed;
        Vector3 move = forward * Input.GetAxis("Vertical") + right * Input.GetAxis("Horizontal");
        Vector3 p = Transform.Position + move * (speed * Time.DeltaTime);
        if (Ground is not null)
            p.Y = Ground.SampleHeight(p.X - Ground.Transform.Position.X, p.Z - Ground.Transform.Position.Z) + Ground.Transform.Position.Y + EyeHeight;
        Transform.Position = p;
    }
}

/// <summary>Scrolls its renderer's own material (water) by a speed in texture repeats per second.</summary>
internal sealed class TextureScroller : Component
{
    public Vector2 Speed { get; set; } = new(0.05f, 0.02f);

    protected override void OnFrame()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            Material material = renderer.OwnMaterial;
            Vector2 offset = material.TextureOffset + Speed * Time.DeltaTime;
            // Keeps only the fraction, so the offset stays small however long the scene runs: 1.01
            // becomes 0.01.
            material.TextureOffset = new Vector2(offset.X % 1f, offset.Y % 1f);
        }
    }
}

/// <summary>Replays its particle emitter's burst every few seconds.</summary>
internal sealed class BurstRepeater : Component
{
    public float Interval { get; set; } = 2f;

    /// <summary>
    /// Starts at zero, so the first burst plays on the first frame that finds an emitter.
    /// </summary>
    private float _wait;

    protected override void OnFrame()
    {
        _wait -= Time.DeltaTime;
        if (_wait <= 0 && GetComponent<ParticleEmitter>() is { } emitter)
        {
            emitter.Play();
            _wait = Interval;
        }
    }
}
