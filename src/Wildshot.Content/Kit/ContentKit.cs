using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Everything the game's scenes are assembled from, made in code once: materials, model templates
/// (loose scene objects to copy), their clips, sprites, effects, sounds and music. <see cref="Shared"/>
/// builds the kit on first use and keeps it.
/// </summary>
public sealed class ContentKit
{
    private static readonly Lazy<ContentKit> SharedKit = new(Build);

    private ContentKit()
    {
        Materials = new KitMaterials(SurfaceTextures.Water(), SurfaceTextures.Lava());
        Creatures = Species.All.Select(s => CreatureBuilder.Build(s, Materials)).ToArray();
    }

    /// <summary>The kit built once for the whole process.</summary>
    public static ContentKit Shared => SharedKit.Value;

    /// <summary>Builds a new kit (tests and benchmarks; the game uses <see cref="Shared"/>).</summary>
    public static ContentKit Build() => new();

    public KitMaterials Materials { get; }

    /// <summary>The species' models in the order of <see cref="Species.All"/>.</summary>
    public IReadOnlyList<CreatureModel> Creatures { get; }

    public CreatureModel Creature(string species) =>
        Creatures.FirstOrDefault(c => string.Equals(c.Species.Name, species, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"No species '{species}'; the kit has {string.Join(", ", Creatures.Select(c => c.Species.Name))}.", nameof(species));
}
