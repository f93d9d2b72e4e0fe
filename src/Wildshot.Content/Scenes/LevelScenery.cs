using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Each level object's scenery for its area: trees, rocks, cacti, reeds or lava spires scattered in a
/// ring around the level's start, seeded by the level number so every load looks the same.
/// </summary>
public static class LevelScenery
{
    public const int PropsPerLevel = 28;
    public const float NearestProp = 14;
    public const float FarthestProp = 90;

    private static readonly Part TrunkPart = Prop(SceneryShapes.Box("Trunk", new Vector3(0.4f, 1.4f, 0.4f), new Color(0.35f, 0.23f, 0.12f)));

    // Each kind of prop is one or more parts drawn at the same spot (a crown over its trunk).
    private static readonly Dictionary<LevelArea, Part[][]> Props = new()
    {
        [LevelArea.Forest] = [[Prop(SceneryShapes.Cone("Fir", 2.2f, 7f, 7, new Color(0.12f, 0.3f, 0.12f), 1.2f)), TrunkPart], [Rock(new Color(0.45f, 0.44f, 0.4f))]],
        [LevelArea.Plains] = [[Prop(SceneryShapes.Cone("Acacia", 4f, 1.2f, 8, new Color(0.33f, 0.45f, 0.16f), 1.4f)), TrunkPart], [Rock(new Color(0.6f, 0.52f, 0.38f))]],
        [LevelArea.Snow] = [[Prop(SceneryShapes.Cone("SnowFir", 2f, 6.5f, 7, new Color(0.75f, 0.85f, 0.82f), 1.2f)), TrunkPart], [Rock(new Color(0.55f, 0.58f, 0.62f))]],
        [LevelArea.Desert] = [[Prop(SceneryShapes.Box("Cactus", new Vector3(0.6f, 3.5f, 0.6f), new Color(0.25f, 0.5f, 0.22f)))], [Rock(new Color(0.72f, 0.5f, 0.3f))]],
        [LevelArea.Marsh] = [[Prop(SceneryShapes.Cone("Reeds", 0.8f, 2.4f, 5, new Color(0.45f, 0.5f, 0.22f)))], [Prop(SceneryShapes.Box("Pool", new Vector3(9f, 0.1f, 6f), new Color(0.18f, 0.3f, 0.33f)))]],
        [LevelArea.Volcanic] = [[Prop(SceneryShapes.Cone("Spire", 2.5f, 9f, 6, new Color(0.16f, 0.13f, 0.12f)))], [Lava()], [Rock(new Color(0.25f, 0.2f, 0.18f))]],
    };

    private readonly record struct Part(Mesh Mesh, Material Material);

    public static void Place(Scene scene, SceneObject levelObject, LevelEntry level)
    {
        var random = new RandomSource(level.Number * 7919);
        Part[][] kinds = Props[level.Area];
        for (int i = 0; i < PropsPerLevel; i++)
        {
            Part[] parts = kinds[i % kinds.Length];
            float angle = random.Range(0f, MathF.Tau);
            float distance = random.Range(NearestProp, FarthestProp);
            Vector2 point = level.Start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            SceneObject prop = scene.CreateObject(parts[0].Mesh.Name, levelObject);
            prop.Transform.SetPositionAndRotation(LevelTerrain.Ground(point), Rotations.FromEuler(0, random.Range(0f, 360f), 0));
            float size = random.Range(0.8f, 1.4f);
            prop.Transform.LocalScale = new Vector3(size);
            for (int p = 0; p < parts.Length; p++)
            {
                SceneObject holder = p == 0 ? prop : scene.CreateObject(parts[p].Mesh.Name, prop);
                var renderer = holder.AddComponent<MeshRenderer>();
                renderer.Mesh = parts[p].Mesh;
                renderer.Material = parts[p].Material;
            }
        }
    }

    private static Part Prop(Mesh mesh) => new(mesh, new Material(mesh.Name));

    private static Part Rock(Color colour) => Prop(SceneryShapes.Cone("Rock", 1.3f, 1.1f, 5, colour));

    private static Part Lava()
    {
        Part lava = Prop(SceneryShapes.Box("Lava", new Vector3(6f, 0.12f, 4f), new Color(1f, 0.35f, 0.05f)));
        lava.Material.Emission = new Color(0.8f, 0.25f, 0.02f);
        return lava;
    }
}
