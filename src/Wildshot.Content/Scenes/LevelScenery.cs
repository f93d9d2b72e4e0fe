using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Each level object's scenery for its area, copied from the content kit: trees, bushes, rocks,
/// cacti, reeds, water or lava scattered in a ring around the level's start, seeded by the level
/// number so every load looks the same. Also the sky each area is seen under.
/// </summary>
public static class LevelScenery
{
    public const int PropsPerLevel = 36;
    public const float NearestProp = 12;
    public const float FarthestProp = 110;

    /// <summary>Kit scenery of each area; earlier names are placed more often.</summary>
    private static readonly Dictionary<LevelArea, string[]> Props = new()
    {
        [LevelArea.Forest] = ["Pine", "Oak", "Pine", "Birch", "Bush", "Rock", "GrassTuft", "Boulder"],
        [LevelArea.Plains] = ["GrassTuft", "Oak", "Bush", "GrassTuft", "Rock", "DryBush"],
        [LevelArea.Snow] = ["SnowPine", "SnowPine", "Boulder", "Rock"],
        [LevelArea.Desert] = ["Cactus", "DryBush", "Boulder", "Cactus", "Rock"],
        [LevelArea.Marsh] = ["Reeds", "Reeds", "Bush", "DeadTree", "GrassTuft"],
        [LevelArea.Volcanic] = ["LavaRock", "DeadTree", "Boulder", "LavaRock"],
    };

    private static readonly Dictionary<LevelArea, string> Pools = new()
    {
        [LevelArea.Marsh] = "WaterSurface",
        [LevelArea.Volcanic] = "LavaSurface",
    };

    public static SkyColors SkyOf(LevelArea area)
    {
        string name = area switch
        {
            LevelArea.Snow => "Snow",
            LevelArea.Desert => "Desert",
            LevelArea.Volcanic => "Volcanic",
            LevelArea.Plains => "Dusk",
            _ => "Day",
        };
        return ContentKit.Shared.Skies.First(s => s.Name == name);
    }

    public static void Place(Scene scene, SceneObject levelObject, LevelEntry level)
    {
        ContentKit kit = ContentKit.Shared;
        var random = new RandomSource(level.Number * 7919);
        string[] kinds = Props[level.Area];
        for (int i = 0; i < PropsPerLevel; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float distance = random.Range(NearestProp, FarthestProp);
            Vector2 point = level.Start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            SceneObject prop = scene.Copy(kit.Scenery[kinds[i % kinds.Length]], LevelTerrain.Ground(point),
                Rotations.FromEuler(0, random.Range(0f, 360f), 0), levelObject.Transform);
            prop.Transform.LocalScale = new Vector3(random.Range(0.8f, 1.3f));
        }
        if (Pools.TryGetValue(level.Area, out string? pool))
        {
            // A pool off to one side of the start, a little above the ground it lies in.
            Vector2 point = level.Start + new Vector2(28, 22);
            scene.Copy(kit.Scenery[pool], LevelTerrain.Ground(point) + new Vector3(0, 0.15f, 0), Quaternion.Identity, levelObject.Transform);
        }
    }
}
