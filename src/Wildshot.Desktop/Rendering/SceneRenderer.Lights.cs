using System.Numerics;
using Raylib_cs;
using Wildshot.Runtime;
using Color = Wildshot.Runtime.Color;
using Material = Wildshot.Runtime.Material;
using Mesh = Wildshot.Runtime.Mesh;

namespace Wildshot.Desktop.Rendering;

// Point lights on surfaces lit per vertex: small faces take the per-vertex light program, larger faces
// the per-pixel one, and the ground's large cells a light patch drawn over them (see LightPatch).
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// A mesh lit per vertex shows a point light per vertex when its faces are no longer than this share
    /// of the light's range; beyond that the light would fall between its vertices.
    /// </summary>
    public const float PerVertexLightShare = 0.4f;

    /// <summary>Patches built in one frame at most; the rest are built in the frames after.</summary>
    private const int PatchBuildsPerFrame = 4;

    /// <summary>Frames a patch may go undrawn before it is let go.</summary>
    private const int PatchKeptFrames = 120;

    private int _pointCount;
    private int _patchBuilds;
    private readonly List<PatchDraw> _patchDraws = new();
    private readonly Dictionary<PatchKey, PatchEntry> _patches = new();
    private readonly List<PatchKey> _stalePatches = new();

    private readonly record struct PatchDraw(Mesh Source, Matrix4x4 World, int Light, Color Tint, bool Fogged, bool DoubleSided, TerrainRenderer? Terrain);

    // A patch is made for a mesh (as it is now) and a light's place and reach in the mesh's own space, to the
    // nearest quarter metre, so a flicker or a rounding does not make a new one.
    private readonly record struct PatchKey(Mesh Source, int Version, int X, int Y, int Z, int Range);

    private sealed class PatchEntry
    {
        public Mesh? Patch;
        public long LastFrame;
    }

    private bool PerVertexFor(bool onGround) => VertexLighting switch
    {
        VertexLighting.All => true,
        VertexLighting.Ground => onGround,
        _ => false,
    };

    /// <summary>How a mesh lit per vertex shows the point lights that reach it.</summary>
    private enum PointLighting : byte
    {
        /// <summary>None reaches it, or its patches add them (faces large against the lights, the mesh larger still).</summary>
        None,

        /// <summary>Its faces are small against every light that reaches it: the per-vertex program adds them.</summary>
        PerVertex,

        /// <summary>Larger faces on a mesh not much larger than the lights' reach: drawn lit per pixel.</summary>
        PerPixel,
    }

    /// <summary>A mesh whose faces are too large to show a light per vertex is drawn lit per pixel up to this many times the light's range across; beyond that a patch adds the light.</summary>
    public const float PerPixelLightReach = 2f;

    /// <summary>
    /// How one drawn mesh shows the view's point lights. Surfaces lit per pixel (textured) need nothing;
    /// of the rest, small faces take the per-vertex light program, larger ones are lit per pixel where the
    /// mesh is small and get a patch per light where it is large (the ground).
    /// </summary>
    private PointLighting LightsFor(Mesh mesh, Material material, in Matrix4x4 world, Vector3 center, float radius, float scale, bool onGround)
    {
        if (_pointCount == 0 || !material.Lit || material.Texture is not null || !PerVertexFor(onGround))
            return PointLighting.None;
        float edge = mesh.LongestEdge * scale;
        bool any = false, small = true;
        float smallestRange = float.MaxValue;
        for (int i = 0; i < _pointCount; i++)
        {
            if (!Reaches(i, center, radius))
                continue;
            float range = _pointPositions[i].W;
            any = true;
            small &= FogPerVertex && edge <= MathF.Min(range * PerVertexLightShare, FogPerVertexEdge);
            smallestRange = MathF.Min(smallestRange, range);
        }
        if (!any)
            return PointLighting.None;
        if (small)
            return PointLighting.PerVertex;
        if (radius <= smallestRange * PerPixelLightReach)
            return PointLighting.PerPixel;
        for (int i = 0; i < _pointCount; i++)
        {
            if (Reaches(i, center, radius))
                _patchDraws.Add(new PatchDraw(mesh, world, i, material.Color, material.Fogged, material.DoubleSided, null));
        }
        return PointLighting.None;
    }

    private bool Reaches(int light, Vector3 center, float radius)
    {
        Vector4 l = _pointPositions[light];
        float reach = radius + l.W;
        return Vector3.DistanceSquared(center, new Vector3(l.X, l.Y, l.Z)) < reach * reach;
    }

    /// <summary>Queues patches of a terrain chunk's part for the lights that reach it.</summary>
    private void NoteTerrainLights(TerrainRenderer terrain, Mesh part, in Matrix4x4 world, Vector3 center, float radius)
    {
        if (_pointCount == 0)
            return;
        for (int i = 0; i < _pointCount; i++)
        {
            if (Reaches(i, center, radius))
                _patchDraws.Add(new PatchDraw(part, world, i, Color.White, true, false, terrain));
        }
    }

    /// <summary>Adds each queued patch's light over the surfaces drawn so far.</summary>
    private void DrawLightPatches()
    {
        if (_patchDraws.Count == 0)
            return;
        ShaderProgram program = _world.LightPatch;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (PatchDraw draw in _patchDraws)
        {
            Mesh? patch = PatchFor(draw);
            ResourceCache.GpuMesh? gpu = patch is null ? null : _cache.Get(patch);
            if (gpu is null)
                continue;
            program.SetMap(0, _cache.WhiteTexture, draw.Tint);
            program.Set("lightPosition", _pointPositions[draw.Light]);
            program.Set("lightColor", _pointColors[draw.Light]);
            program.Set("fogAmount", draw.Fogged ? 1f : 0f);
            if (draw.DoubleSided)
                Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(draw.World));
            if (draw.DoubleSided)
                Rlgl.EnableBackfaceCulling();
            Stats.DrawCalls++;
            Stats.Triangles += patch!.TriangleCount;
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _patchDraws.Clear();
    }

    private Mesh? PatchFor(in PatchDraw draw)
    {
        if (!Matrix4x4.Invert(draw.World, out Matrix4x4 toLocal))
            return null;
        Vector4 light = _pointPositions[draw.Light];
        float scale = MathF.Max(MaxScale(draw.World), 1e-6f);
        Vector3 local = Vector3.Transform(new Vector3(light.X, light.Y, light.Z), toLocal);
        float range = light.W / scale;
        const float Step = 4f;
        var key = new PatchKey(draw.Source, draw.Source.Version, (int)MathF.Round(local.X * Step), (int)MathF.Round(local.Y * Step),
            (int)MathF.Round(local.Z * Step), (int)MathF.Ceiling(range * Step));
        if (!_patches.TryGetValue(key, out PatchEntry? entry))
        {
            if (_patchBuilds >= PatchBuildsPerFrame)
                return null;
            _patchBuilds++;
            // Built for the key's place with a margin of the rounding, so every triangle the light reaches is in it.
            Vector3 at = new Vector3(key.X, key.Y, key.Z) / Step;
            float reach = key.Range / Step + 1f / Step;
            Func<int, Color32>? colorOf = null;
            if (draw.Terrain is { } terrain)
            {
                Vector4[] tints = TerrainTints(terrain);
                Mesh source = draw.Source;
                colorOf = v => LightPatch.TerrainColor(source, v, tints);
            }
            entry = new PatchEntry { Patch = LightPatch.Build(draw.Source, at, reach, colorOf) };
            _patches.Add(key, entry);
        }
        entry.LastFrame = _frame;
        return entry.Patch;
    }

    private static Vector4[] TerrainTints(TerrainRenderer terrain)
    {
        var tints = new Vector4[TerrainRenderer.MaxLayers];
        for (int i = 0; i < tints.Length; i++)
            tints[i] = (i < terrain.Layers.Count ? terrain.Layers[i].Tint : Color.White).ToVector4();
        return tints;
    }

    /// <summary>Lets go of patches not drawn for a while (their meshes leave the GPU with the cache's next sweep).</summary>
    private void SweepPatches(bool all)
    {
        _stalePatches.Clear();
        foreach ((PatchKey key, PatchEntry entry) in _patches)
        {
            if (all || _frame - entry.LastFrame > PatchKeptFrames)
                _stalePatches.Add(key);
        }
        foreach (PatchKey key in _stalePatches)
            _patches.Remove(key);
    }
}
