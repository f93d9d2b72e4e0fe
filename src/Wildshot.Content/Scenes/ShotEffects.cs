using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The ray-cast shot's templates: one impact per surface (a stand-up mark that sprays the kit's particle
/// effect out of the surface and removes itself) and the tracer, a short-lived two-point line.
/// </summary>
public sealed class ShotEffects
{
    /// <summary>How long a tracer line stays on screen, in scaled seconds.</summary>
    public const float TracerSeconds = 0.05f;

    /// <summary>How long an impact stays: longer than its longest particle lives.</summary>
    public const float ImpactSeconds = 1.5f;

    public const float TracerWidth = 0.012f;

    private static readonly Color TracerHead = new(1f, 0.95f, 0.75f, 0.9f);
    private static readonly Color TracerTail = new(1f, 0.85f, 0.55f, 0.25f);

    private ShotEffects(ContentKit kit)
    {
        Normal = Impact("ImpactNormal", kit.Effects["Dust"]);
        Concrete = Impact("ImpactConcrete", kit.Effects["Dust"]);
        Wood = Impact("ImpactWood", kit.Effects["WoodChips"]);
        Blood = Impact("ImpactBlood", kit.Effects["Blood"]);
        Water = Impact("ImpactWater", kit.Effects["WaterImpact"]);
        Metal = Impact("ImpactMetal", kit.Effects["MetalSparks"]);
        Glass = Impact("ImpactGlass", kit.Effects["GlassShards"]);
        NoDecal = Impact("ImpactNoDecal", kit.Effects["Dust"]);
        Tracer = BuildTracer();
    }

    public SceneObject Normal { get; }
    public SceneObject Concrete { get; }
    public SceneObject Wood { get; }
    public SceneObject Blood { get; }
    public SceneObject Water { get; }
    public SceneObject Metal { get; }
    public SceneObject Glass { get; }
    public SceneObject NoDecal { get; }
    public SceneObject Tracer { get; }

    public static ShotEffects Build(ContentKit kit) => new(kit);

    /// <summary>Hands every template to a shot component.</summary>
    public void ApplyTo(RaycastShot shot)
    {
        shot.ImpactNormal = Normal;
        shot.ImpactConcrete = Concrete;
        shot.ImpactWood = Wood;
        shot.ImpactBlood = Blood;
        shot.ImpactWater = Water;
        shot.ImpactMetal = Metal;
        shot.ImpactGlass = Glass;
        shot.ImpactNoDecal = NoDecal;
        shot.LineTemplate = Tracer;
    }

    private static SceneObject Impact(string name, SceneObject effect)
    {
        SceneObject root = Models.Root(name);
        root.Layer = Layers.IgnoreRaycast;
        root.AddComponent<ImpactSpray>().Effect = effect;
        root.AddComponent<EffectLifetime>().Seconds = ImpactSeconds;
        return root;
    }

    private static SceneObject BuildTracer()
    {
        SceneObject root = Models.Root("Tracer");
        root.Layer = Layers.IgnoreRaycast;
        LineRenderer line = root.AddComponent<LineRenderer>();
        line.Width = TracerWidth;
        line.StartColor = TracerHead;
        line.EndColor = TracerTail;
        root.AddComponent<EffectLifetime>().Seconds = TracerSeconds;
        return root;
    }
}
