using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>The flowing layer of a lava terrain: the eighth surface layer drifts diagonally with the game's clock.</summary>
public sealed class LavaFlow : Component
{
    /// <summary>Index of the terrain layer that flows (the eighth).</summary>
    public const int FlowingLayer = 7;

    /// <summary>Texture repeats per second of scaled game time.</summary>
    public float ScrollSpeed = 0.5f;

    /// <summary>The lava terrain whose flowing layer is moved.</summary>
    public TerrainRenderer? LavaTerrain;

    protected override void OnFrame()
    {
        // A terrain without an eighth layer has nothing that flows.
        if (LavaTerrain is null || LavaTerrain.Layers.Count <= FlowingLayer)
            return;
        float offset = -(float)Time.TimeSinceStart * ScrollSpeed;
        LavaTerrain.Layers[FlowingLayer].TileOffset = new Vector2(offset, offset);
    }
}
