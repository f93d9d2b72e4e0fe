using System.Numerics;
using Wildshot.Content.Scenes;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The volcanic area's ground: a terrain of eight surface layers in place of the plain ground chunks
/// there (ash, basalt, cinders, scorched earth, sulphur, obsidian, ember crust and, at index 7, lava),
/// on the same height samples as the collision surface. Lava runs in winding streams and its layer
/// flows (<see cref="LavaFlow"/>).
/// </summary>
public static class VolcanicGround
{
    public const float MinX = 200, MaxX = LevelTerrain.MaxX, MinZ = LevelTerrain.MinZ, MaxZ = 0;

    /// <summary>Texture repeats per second of the flowing lava layer: a slow creep.</summary>
    public const float LavaScrollSpeed = 0.03f;

    /// <summary>
    /// The ground layers' colours. Under software rendering every texture read of every layer costs on
    /// every pixel of the lower half of the view: the ground layers are their colour alone (they are
    /// broad patches, and the light and fog vary them), and only the lava is textured, for its flow.
    /// </summary>
    private static readonly (string Name, Color Colour, float TileSize)[] GroundLayers =
    [
        ("Ash", Rgb(74, 66, 62), 9), ("Basalt", Rgb(46, 44, 46), 6), ("Cinders", Rgb(92, 48, 36), 5),
        ("ScorchedEarth", Rgb(60, 44, 32), 7), ("Sulphur", Rgb(170, 150, 60), 4), ("Obsidian", Rgb(28, 24, 34), 5),
        ("EmberCrust", Rgb(120, 52, 22), 6), ("Lava", Color.White, 14),
    ];

    private static readonly Lazy<Texture> LavaTexture = new(() =>
        ContentKit.Shared.Materials.Lava.Texture ?? SandboxMeshes.Noise("Lava", new Color32(255, 120, 20), 0.4f, seed: 38));

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static readonly NoiseField Streams = new(42);

    /// <summary>Lava streams: a thin band where a slow noise crosses its middle; 1 and above is lava.</summary>
    public static float StreamBand(float x, float z) =>
        1f - MathF.Abs(Streams.Sample(x / 90f, z / 90f) - 0.5f) * 28f - StartClearing(x, z);

    /// <summary>
    /// The streams thin out within this many metres of a level's start, so the hunt begins on firm ground:
    /// no lava within 18 m of it, no ember crust within 11 m.
    /// </summary>
    public const float StartClearMetres = 25f;

    private static readonly Vector2[] Starts = LevelTable.Levels.Where(l => l.Area == LevelArea.Volcanic).Select(l => l.Start).ToArray();

    // Lowers the stream band (at most 1; lava above 0, its crust above -1.2) near the volcanic levels'
    // starts, by 4 at the start itself, fading to nothing at the clearing's edge.
    private static float StartClearing(float x, float z)
    {
        float nearest = float.MaxValue;
        foreach (Vector2 start in Starts)
            nearest = MathF.Min(nearest, Vector2.Distance(start, new Vector2(x, z)));
        return nearest >= StartClearMetres ? 0 : 4f * (1 - nearest / StartClearMetres);
    }

    /// <summary>Up to <paramref name="count"/> points of lava stream ahead of a start, at least 20 m apart, nearest first.</summary>
    public static List<Vector2> StreamPointsAhead(Vector2 start, float yawDegrees, int count, float nearest = 15, float farthest = 70)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        var ahead = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var found = new List<(float Distance, Vector2 Point)>();
        for (float dz = -farthest; dz <= farthest; dz += 5)
        {
            for (float dx = -farthest; dx <= farthest; dx += 5)
            {
                var offset = new Vector2(dx, dz);
                float distance = offset.Length();
                Vector2 p = start + offset;
                if (distance < nearest || distance > farthest || Vector2.Dot(offset / distance, ahead) < 0.5f)
                    continue;
                if (p.X < MinX || p.X > MaxX || p.Y < MinZ || p.Y > MaxZ || StreamBand(p.X, p.Y) < 1)
                    continue;
                found.Add((distance, p));
            }
        }
        var chosen = new List<Vector2>();
        foreach ((_, Vector2 p) in found.OrderBy(f => f.Distance))
        {
            if (chosen.Count < count && chosen.All(c => Vector2.Distance(c, p) >= 20))
                chosen.Add(p);
        }
        return chosen;
    }

    /// <summary>Whether a plain ground chunk lies wholly inside the volcanic ground (and is left out for it).</summary>
    public static bool Covers(float minX, float minZ, float maxX, float maxZ) =>
        minX >= MinX - 1e-3f && maxX <= MaxX + 1e-3f && minZ >= MinZ - 1e-3f && maxZ <= MaxZ + 1e-3f;

    public static TerrainRenderer Build(Scene scene, SceneObject terrainRoot)
    {
        SceneObject ground = scene.CreateObject("VolcanicGround", terrainRoot);
        ground.Layer = Layers.Terrain;
        var terrain = ground.AddComponent<TerrainRenderer>();
        float cell = LevelTerrain.CellSize;
        int samplesX = (int)((MaxX - MinX) / cell) + 1, samplesZ = (int)((MaxZ - MinZ) / cell) + 1;
        var heights = new float[samplesX * samplesZ];
        for (int z = 0; z < samplesZ; z++)
        {
            for (int x = 0; x < samplesX; x++)
                heights[z * samplesX + x] = LevelTerrain.Height(MinX + x * cell, MinZ + z * cell);
        }
        terrain.CellSize = cell;
        terrain.ChunkCells = 20;
        terrain.Origin = new Vector3(MinX, 0, MinZ);
        terrain.SetHeights(samplesX, samplesZ, heights);
        for (int i = 0; i < GroundLayers.Length; i++)
        {
            bool lava = i == LavaFlow.FlowingLayer;
            terrain.Layers.Add(new TerrainLayer(GroundLayers[i].Name, lava ? LavaTexture.Value : null, GroundLayers[i].TileSize) { Tint = GroundLayers[i].Colour });
        }
        // The lava glows against the dusk: brighter than the light that falls on it.
        terrain.Layers[LavaFlow.FlowingLayer].Tint = new Color(1.8f, 1.5f, 1.3f);

        var patches = new NoiseField(41);
        terrain.PaintEightLayers((p, slope) =>
        {
            float n = patches.Sample(p.X / 60f, p.Z / 60f);
            float m = patches.Sample(p.X / 23f + 40, p.Z / 23f + 40);
            float band = StreamBand(p.X, p.Z);
            float lava = Math.Clamp(band, 0, 1);
            float crust = Math.Clamp(band + 1.2f, 0, 1) - lava;
            float ash = Math.Clamp(1 - slope * 3, 0, 1) * (1 - lava - crust);
            float basalt = Math.Clamp(slope * 4, 0, 1) * (1 - lava);
            float cinders = Math.Clamp((n - 0.55f) * 5, 0, 1) * ash;
            float scorched = Math.Clamp((0.45f - n) * 5, 0, 1) * ash;
            float sulphur = Math.Clamp((m - 0.72f) * 8, 0, 1) * ash;
            float obsidian = Math.Clamp((0.25f - m) * 6, 0, 1) * basalt;
            return (new Vector4(ash, basalt, cinders, scorched), new Vector4(sulphur, obsidian, crust, lava));
        });
        ground.AddComponent<LavaFlow>().LavaTerrain = terrain;
        ground.GetComponent<LavaFlow>()!.ScrollSpeed = LavaScrollSpeed;
        return terrain;
    }
}
