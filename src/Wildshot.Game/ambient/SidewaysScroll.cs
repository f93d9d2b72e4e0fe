using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>A surface whose texture slides sideways with the game's clock (a lava stream, a flowing sheet of water).</summary>
public sealed class SidewaysScroll : Component
{
    /// <summary>Texture repeats per second of scaled game time.</summary>
    public float ScrollSpeed = 0.5f;

    /// <summary>The own renderer, taken on start.</summary>
    public MeshRenderer? Renderer;

    protected override void OnStart() => Renderer = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (Renderer is null)
            return;
        Renderer.OwnMaterial.TextureOffset = new Vector2(-(float)Time.TimeSinceStart * ScrollSpeed, 0);
    }
}
