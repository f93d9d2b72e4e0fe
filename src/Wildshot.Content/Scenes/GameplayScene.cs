using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The level scene "Gameplay": one terrain with six areas, the start poses of the player and the
/// jeep for every level, the twenty level objects (inactive; the level controller switches on the
/// current one), the jeep, the level controller with its music and click sources, and the "Canvas"
/// user interface. Built in steps so a background load spreads it over frames.
/// </summary>
public static class GameplayScene
{
    public const string Name = GameManager.LevelScene;

    /// <summary>Eye height of the player's camera above the player's feet.</summary>
    public const float EyeHeight = 1.7f;

    /// <summary>The jeep's start: this far to the player's right (within reach to get in), dropped from this height to settle.</summary>
    public const float JeepSideOffset = 4f;
    public const float JeepDropHeight = 1.5f;

    /// <summary>
    /// When set, every level's countdown is this many seconds (rounded up to whole seconds) instead of
    /// the table's, for short scripted runs; otherwise --countdown of the launch options does the same.
    /// The level table itself is unchanged.
    /// </summary>
    public static float? CountdownOverrideSeconds { get; set; }

    // Ground chunks of this many metres a side, so the renderer culls what the view does not reach.
    private const float GroundChunkSize = 200f;

    // The ground is the same for every load; it is built once.
    private static readonly Lazy<(Mesh Near, Mesh Far)[]> GroundChunks = new(BuildGroundChunks);

    /// <summary>
    /// How near (metres from the camera to the chunk's bounding sphere) a ground chunk comes before its
    /// cells are drawn at full detail. Beyond it the fog is a third of the way in and the coarser cells
    /// of the far mesh cannot be told from the fine ones; most of the ground in view lies beyond.
    /// </summary>
    public const float GroundDetailDistance = 120f;

    private static (Mesh Near, Mesh Far)[] BuildGroundChunks()
    {
        var chunks = new List<(Mesh, Mesh)>();
        for (float z = LevelTerrain.MinZ; z < LevelTerrain.MaxZ - 1e-3f; z += GroundChunkSize)
        {
            for (float x = LevelTerrain.MinX; x < LevelTerrain.MaxX - 1e-3f; x += GroundChunkSize)
            {
                float x1 = MathF.Min(x + GroundChunkSize, LevelTerrain.MaxX), z1 = MathF.Min(z + GroundChunkSize, LevelTerrain.MaxZ);
                if (VolcanicGround.Covers(x, z, x1, z1))
                    continue;
                string name = $"Ground {chunks.Count}";
                chunks.Add((TerrainMesh.Build(name, x, z, x1, z1, LevelTerrain.CellSize), TerrainMesh.BuildFar(name, x, z, x1, z1, LevelTerrain.CellSize)));
            }
        }
        return chunks.ToArray();
    }

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>Stores the level the next load of the scene sets up. False (and nothing stored) outside 1..20.</summary>
    public static bool PrepareLevel(int number)
    {
        if (number is < 1 or > GameManager.LevelCount)
            return false;
        SavedProgress.LevelNo = number;
        return true;
    }

    private static bool _launchLevelApplied;

    public static IEnumerable<float> Build(Scene scene)
    {
        ContentKit kit = ContentKit.Shared;
        yield return 0.1f;

        // A level asked for on the command line is stored once, by the first load; "next" and the
        // level selection take over from there.
        LaunchOptions? launch = scene.Engine.Services.Find<LaunchOptions>();
        if (!_launchLevelApplied && launch?.Level is { } launchLevel)
        {
            _launchLevelApplied = true;
            if (!PrepareLevel(launchLevel))
                scene.Engine.Log.Warning("level", $"--level {launchLevel} is not a level (1..{GameManager.LevelCount}); keeping the stored one.");
        }
        float? countdownOverride = CountdownOverrideSeconds ?? launch?.CountdownSeconds;

        // The sky of the level about to be set up; the level controller reads the same stored number.
        int stored = SavedProgress.LevelNo;
        LevelEntry upcoming = LevelTable.Get(stored is >= 1 and <= GameManager.LevelCount ? stored : 1);
        SkyColors sky = LevelScenery.SkyOf(upcoming.Area);
        sky.ApplyTo(scene.Render);
        scene.Render.FogStart = 80;
        scene.Render.FogEnd = 420;

        SceneObject sun = scene.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = sky.Sun;
        light.Intensity = sky.SunIntensity;
        sun.Transform.Rotation = Rotations.FromEuler(-50, -30, 0);

        SceneObject terrain = scene.CreateObject("Terrain");
        terrain.Layer = Layers.Terrain;
        terrain.AddComponent<TerrainCollider>().HeightField = LevelTerrain.Field;
        foreach ((Mesh chunk, Mesh far) in GroundChunks.Value)
        {
            SceneObject piece = scene.CreateObject(chunk.Name, terrain);
            piece.Layer = Layers.Terrain;
            var ground = piece.AddComponent<MeshRenderer>();
            ground.Mesh = chunk;
            ground.FarMesh = far;
            // The far mesh is chosen by the distance to the chunk's centre.
            ground.FarDistance = GroundDetailDistance + chunk.BoundsRadius;
            ground.Material = kit.Materials.Lit;
        }
        VolcanicGround.Build(scene, terrain);
        yield return 0.3f;

        SceneObject playerPositions = scene.CreateObject("PlayerPositions");
        SceneObject vehiclePositions = scene.CreateObject("VehiclePos");
        foreach (LevelEntry level in LevelTable.Levels)
        {
            Quaternion facing = Rotations.FromEuler(0, level.StartYaw, 0);
            Vector3 start = LevelTerrain.Ground(level.Start);
            scene.CreateObject($"PlayerStart{level.Number}", playerPositions).Transform.SetPositionAndRotation(start, facing);
            Vector3 right = Vector3.Transform(Vector3.UnitX, facing);
            Vector2 jeepPoint = level.Start + new Vector2(right.X, right.Z) * JeepSideOffset;
            scene.CreateObject($"JeepStart{level.Number}", vehiclePositions).Transform.SetPositionAndRotation(
                LevelTerrain.Ground(jeepPoint) + new Vector3(0, JeepDropHeight, 0), facing);
        }

        SceneObject levels = scene.CreateObject("Levels");
        var levelObjects = new SceneObject[LevelTable.Levels.Count];
        foreach (LevelEntry level in LevelTable.Levels)
        {
            SceneObject content = scene.CreateObject($"Level{level.Number}", levels);
            content.SetActive(false);
            LevelScenery.Place(scene, content, level);
            AmbientRig.Place(scene, content, level);
            Pickups.Place(scene, content, level);
            Watchtowers.Place(scene, content, level, kit);
            LevelCreatures.Place(scene, content, level);
            levelObjects[level.Number - 1] = content;
            if (level.Number % 5 == 0)
                yield return 0.3f + 0.4f * level.Number / LevelTable.Levels.Count;
        }

        GameplayRig rig = GameplayRig.Build(scene, kit);
        yield return 0.8f;

        GameManager game = rig.Game;
        game.Levels = levelObjects;
        game.PlayerPositions = playerPositions.Transform;
        game.VehiclePositions = vehiclePositions.Transform;
        game.Sun = sun;
        game.KillTargets = LevelTable.Levels.Select(l => l.KillTarget).ToArray();
        int? countdown = countdownOverride is { } seconds && float.IsFinite(seconds) ? (int)MathF.Ceiling(Math.Max(0, seconds)) : null;
        game.Countdowns = LevelTable.Levels.Select(l => countdown ?? l.CountdownSeconds).ToArray();
        game.Objectives = LevelTable.Levels.Select(l => l.Objective).ToArray();
        game.NormalAmbientColor = scene.Render.AmbientColor;
        game.NightVisionAmbientColor = new Color(0.15f, 0.75f, 0.2f);

        GameplayInterface.Build(scene, rig);
        // The loading bar reads 0.9 as full: the player sees it full before the level takes over.
        yield return 0.9f;
        // Bullet, arrow and rocket templates for the weapons; the blood goes to the ray-cast shot when it has none.
        ProjectileTemplates projectiles = ProjectileRigs.Build(scene, kit, game, rig.Weapons.Shot);
        GunRigs.BuildInto(scene, kit, game, rig.Player, rig.Weapons, projectiles);
        yield return 1f;
    }
}
