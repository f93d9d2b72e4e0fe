using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The surface tags the ray-cast shot reads to choose its impact: wood for trees, cacti and timber
/// buildings, concrete for rocks, water for pools. The level ground stays "Untagged" (a dust puff).
/// Every object of a template that carries a collider gets the tag, so a roof or a trunk answers alike.
/// </summary>
public static class SurfaceTags
{
    public const string Wood = "wood";
    public const string Concrete = "concrete";
    public const string Water = "water";

    public static readonly IReadOnlyDictionary<string, string> ByTemplate = new Dictionary<string, string>
    {
        ["Pine"] = Wood,
        ["SnowPine"] = Wood,
        ["Oak"] = Wood,
        ["Birch"] = Wood,
        ["DeadTree"] = Wood,
        ["Cactus"] = Wood,
        ["Cabin"] = Wood,
        ["Fence"] = Wood,
        ["Ladder"] = Wood,
        ["Watchtower"] = Wood,
        ["Rock"] = Concrete,
        ["Boulder"] = Concrete,
        ["LavaRock"] = Concrete,
        ["WaterSurface"] = Water,
    };

    /// <summary>
    /// Tags the kit's scenery templates. A pool's only collider is its wading trigger, which rays pass
    /// through, so its tag stands for whatever later gives the water a surface that shots can strike.
    /// </summary>
    public static void Apply(IReadOnlyDictionary<string, SceneObject> scenery)
    {
        foreach ((string name, string tag) in ByTemplate)
        {
            if (!scenery.TryGetValue(name, out SceneObject? template))
                continue;
            Tag(template, tag);
        }
    }

    private static void Tag(SceneObject root, string tag)
    {
        root.Tag = tag;
        foreach (Transform child in root.Transform.Children)
        {
            if (child.Object.GetComponentInChildren<Collider>(includeInactive: true) is not null)
                Tag(child.Object, tag);
        }
    }
}
