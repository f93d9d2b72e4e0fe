/*
 * Builds a test landscape in one call to Build, from noise and random seeds fixed in the code and
 * the meshes and textures of SandboxMeshes. The height field comes first, because the forest, the
 * burst, the tracer and the eye take their heights from it. The ground is centred on the world
 * origin but sampled from its corner, so world X and Z get half its side added before each height
 * lookup. TreeCount is read while planting, so it has to be set before Build.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Scenes;

/// <summary>
/// A test ground for the host: a hilly terrain with grass and dirt, lit trees and rocks, a pond with a
/// scrolling water texture, a repeating particle burst, a tracer line and a rifle drawn by its own camera.
/// </summary>
public static class SandboxScene
{
    /// <summary>Layer of the first-person weapon, drawn only by the weapon camera.</summary>
    public const int WeaponLayer = 8;

    /// <summary>Trees planted in the scene (the host's --trees option sets it).</summary>
    public static int TreeCount { get; set; } = 300;

    /// <summary>
    /// 129 samples make 128 cells of 2 m, so the ground is 256 m square. The literal 128 in the
    /// height lookups of Build and BuildCameras is half that side and must change with these two
    /// values.
    /// </summary>
    private const int Samples = 129;
    private const float CellSize = 2f;
    private const float WaterLevel = 1.2f;

    public static void Build(Scene scene)
    {
        var random = new RandomSource(7);
        RenderSettings look = scene.Render;
        look.FogStart = 60;
        look.FogEnd = 220;
        // Matches the horizon colour below, so that distant ground fades into the sky without an
        // edge.
        look.FogColor = new Color(0.72f, 0.8f, 0.86f);
        look.SkyTopColor = new Color(0.3f, 0.5f, 0.82f);
        look.SkyHorizonColor = new Color(0.72f, 0.8f, 0.86f);
        look.AmbientColor = new Color(0.42f, 0.45f, 0.5f);

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.75f, 0.5f)));
        sun.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.85f);

        TerrainRenderer terrain = BuildTerrain(scene);
        PlantForest(scene, terrain, random);
        BuildPond(scene, terrain);

        SceneObject burst = scene.CreateObject("Burst");
        burst.Transform.Position = new Vector3(4, terrain.SampleHeight(4 + 128, 24 + 128) + 0.5f, 24);
        // Forward points straight up, so +Z is passed as the up direction; world up would be
        // parallel to forward and leave the roll undefined.
        burst.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        ParticleEmitter emitter = burst.AddComponent<ParticleEmitter>();
        emitter.BurstCount = 60;
        emitter.EmissionRate = 0;
        emitter.SpreadAngle = 35;
        emitter.SpeedMin = 3;
        emitter.SpeedMax = 6;
        emitter.GravityScale = 0.6f;
        emitter.StartSize = 0.35f;
        emitter.EndSize = 0.1f;
        emitter.StartColor = new Color(1f, 0.75f, 0.3f);
        emitter.EndColor = new Color(1f, 0.3f, 0.1f, 0);
        emitter.Additive = true;
        emitter.Texture = SandboxMeshes.Dot();
        burst.AddComponent<BurstRepeater>();

        SceneObject tracer = scene.CreateObject("Tracer");
        LineRenderer line = tracer.AddComponent<LineRenderer>();
        // Only the ground under the near end is sampled; the far end is set 1 m higher than the
        // near one, whatever the ground there.
        float lineY = terrain.SampleHeight(-6 + 128, 14 + 128);
        line.SetPoints(new Vector3(-6, lineY + 1.2f, 14), new Vector3(6, lineY + 2.2f, 40));
        line.Width = 0.06f;
        line.StartColor = new Color(1f, 0.95f, 0.6f);
        line.EndColor = new Color(1f, 0.6f, 0.2f, 0.2f);

        BuildCameras(scene, terrain);
    }

    private static TerrainRenderer BuildTerrain(Scene scene)
    {
        SceneObject ground = scene.CreateObject("Terrain");
        float half = (Samples - 1) * CellSize / 2;
        ground.Transform.Position = new Vector3(-half, 0, -half);
        TerrainRenderer terrain = ground.AddComponent<TerrainRenderer>();
        var heights = new float[Samples * Samples];
        var noise = new NoiseField(3);
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                float fx = x / (float)(Samples - 1), fz = z / (float)(Samples - 1);
                // Broad hills plus a finer, weaker layer; the offset of 7 reads another part of
                // the same noise, so the two do not line up.
                float hills = noise.Sample(fx * 3, fz * 3) * 14 + noise.Sample(fx * 9 + 7, fz * 9 + 7) * 3;
                // A hollow for the pond in front of the start.
                float pond = 5f * MathF.Exp(-(MathF.Pow((fx - 0.56f) * 12, 2) + MathF.Pow((fz - 0.62f) * 12, 2)));
                // Stored row by row along X, one row for each Z step.
                heights[z * Samples + x] = hills - 6 - pond;
            }
        }
        terrain.CellSize = CellSize;
        terrain.ChunkCells = 16;
        terrain.SetHeights(Samples, Samples, heights);
        // Grass repeats every 6 m and dirt every 4 m; both patterns in one 12 m texture, so that where the
        // two blend the ground reads one texture.
        var grass = new SandboxMeshes.NoisePattern(Seed: 11, Variation: 0.25f, Repeats: 2);
        var dirt = new SandboxMeshes.NoisePattern(Seed: 12, Variation: 0.3f, Repeats: 3);
        Texture pattern = SandboxMeshes.NoiseChannels("Ground", 192, grass, dirt);
        // The order of adding matters: grass is the first layer and dirt the second, matching the
        // first two weights that PaintLayers returns below.
        terrain.Layers.Add(new TerrainLayer("Grass", pattern, 12f) { Channel = TextureChannel.Red, Tint = SandboxMeshes.BrightestTint(new Color32(92, 140, 60), grass.Variation) });
        terrain.Layers.Add(new TerrainLayer("Dirt", pattern, 12f) { Channel = TextureChannel.Green, Tint = SandboxMeshes.BrightestTint(new Color32(130, 104, 74), dirt.Variation) });
        var blend = new NoiseField(5);
        terrain.PaintLayers((p, slope) =>
        {
            // Steep, low or noise-picked ground turns to dirt, and the two weights sum to 1. Flat
            // ground at 3 m with noise 0.75 gives (0.75 - 0.55) * 3 = 0.6 dirt and 0.4 grass; at
            // 1.5 m, under the 2 m shore limit, the extra 1 makes 1.6, clamped to full dirt.
            float dirt = Math.Clamp(slope * 4 + (blend.Sample(p.X * 0.05f, p.Z * 0.05f) - 0.55f) * 3 + (p.Y < WaterLevel + 0.8f ? 1 : 0), 0, 1);
            return new Vector4(1 - dirt, dirt, 0, 0);
        });
        return terrain;
    }

    /// <summary>
    /// Trees come before rocks and draw from one random sequence, so raising TreeCount keeps the
    /// earlier trees in place but moves the rocks. Adding or reordering draws reshuffles what
    /// follows.
    /// </summary>
    private static void PlantForest(Scene scene, TerrainRenderer terrain, RandomSource random)
    {
        Mesh tree = SandboxMeshes.Tree(8, trunk: true);
        Mesh treeFar = SandboxMeshes.FarTreeCard();
        Mesh rock = SandboxMeshes.Rock(1);
        Mesh rockFar = SandboxMeshes.Rock(0);
        var bark = new Material("Tree");
        var stone = new Material("Rock");
        SceneObject forest = scene.CreateObject("Forest");
        // Keeps objects 4 m inside the edge; the height lookup adds the 4 back to reach the
        // ground's corner.
        float half = (Samples - 1) * CellSize / 2 - 4;
        int rocks = Math.Max(TreeCount / 3, 20);
        for (int i = 0; i < TreeCount + rocks; i++)
        {
            bool isTree = i < TreeCount;
            Vector3 p;
            // Draws again until the spot is outside the lane ahead of the start, 10 m wide and
            // from Z -4 to 30, which keeps the view open.
            do
            {
                p = new Vector3(random.Range(-half, half), 0, random.Range(-half, half));
            }
            while (MathF.Abs(p.X) < 5 && p.Z > -4 && p.Z < 30);
            // Sunk slightly so that the base does not show a gap on sloping ground.
            p.Y = terrain.SampleHeight(p.X + half + 4, p.Z + half + 4) - (isTree ? 0.1f : 0.2f);
            if (isTree && p.Y < WaterLevel + 0.3f)
                p.Y = WaterLevel + 0.3f;
            SceneObject obj = scene.CreateObject(isTree ? "Tree" : "Rock", forest);
            obj.Transform.Position = p;
            obj.Transform.Rotation = Rotations.FromEuler(0, random.Range(0f, 360f), 0);
            obj.Transform.LocalScale = new Vector3(isTree ? random.Range(0.8f, 1.3f) : random.Range(0.8f, 2.4f));
            MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = isTree ? tree : rock;
            renderer.FarMesh = isTree ? treeFar : rockFar;
            renderer.FarDistance = isTree ? 60 : 35;
            // The far tree is a single flat triangle, which would vanish edge-on; the far rock is
            // solid and needs no turning.
            renderer.FarMeshFacesCamera = isTree;
            // Rocks are small: beyond this distance they are not worth their vertices.
            renderer.CullDistance = isTree ? 0 : 110;
            renderer.Material = isTree ? bark : stone;
        }
    }

    private static void BuildPond(Scene scene, TerrainRenderer terrain)
    {
        SceneObject water = scene.CreateObject("Water");
        float half = (Samples - 1) * CellSize / 2;
        // The fractions 0.56 and 0.62 repeat the hollow's centre in BuildTerrain and must move
        // with it: 0.56 * 256 - 128 puts the water at X 15.36, and 0.62 likewise at Z 30.72.
        water.Transform.Position = new Vector3(0.56f * 2 * half - half, WaterLevel, 0.62f * 2 * half - half);
        MeshRenderer renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = SandboxMeshes.Plane(40, 8);
        renderer.Material = new Material("Water") { Texture = SandboxMeshes.Water(), Transparent = true, Color = new Color(1, 1, 1, 0.8f) };
        water.AddComponent<TextureScroller>();
        _ = terrain;
    }

    private static void BuildCameras(Scene scene, TerrainRenderer terrain)
    {
        SceneObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0, terrain.SampleHeight(128, 128) + 1.7f, 0);
        eye.Transform.Rotation = Rotations.FromEuler(4, 0, 0);
        Camera main = eye.AddComponent<Camera>();
        main.FieldOfView = 60;
        main.NearClip = 0.2f;
        main.FarClip = 500;
        // The exact complement of the weapon camera's mask, so the rifle is not drawn a second
        // time in the world view.
        main.CullingMask = ~(1 << WeaponLayer);
        eye.AddComponent<SandboxWalker>().Ground = terrain;

        SceneObject weaponView = scene.CreateObject("Weapon Camera", eye);
        Camera weaponCamera = weaponView.AddComponent<Camera>();
        weaponCamera.Depth = 1;
        // Keeps the world picture but discards its depth, so nearby ground or trees cannot cut
        // into the rifle.
        weaponCamera.Clear = CameraClear.DepthOnly;
        weaponCamera.FieldOfView = 50;
        // The stock's back end lies 0.37 m behind the rifle's origin, which sits 0.5 m ahead, so
        // it comes to about 0.13 m from the eye; the main camera's 0.2 m near plane would slice
        // it.
        weaponCamera.NearClip = 0.01f;
        weaponCamera.FarClip = 10;
        weaponCamera.CullingMask = 1 << WeaponLayer;

        SceneObject rifle = scene.CreateObject("Rifle", weaponView);
        rifle.Layer = WeaponLayer;
        rifle.Transform.LocalPosition = new Vector3(0.17f, -0.16f, 0.5f);
        rifle.Transform.LocalRotation = Rotations.FromEuler(-2, -4, 0);
        MeshRenderer renderer = rifle.AddComponent<MeshRenderer>();
        renderer.Mesh = SandboxMeshes.Rifle();
        renderer.Material = new Material("Rifle") { Fogged = false };

        SandboxPanel.Build(scene, weaponView);
    }
}
