/*
 * Builds particle effects from three textures painted in code. Create picks a recipe by name and
 * hands its numbers to Burst for a single puff, to Looping for a steady stream, or to Explosion,
 * which groups four bursts under one root. Looping itself starts from Burst and then overrides the
 * emission settings, so a change in Burst reaches all the effects. The textures are white or light
 * grey with the shape held in alpha, which leaves the colour to the start and end colours of the
 * emitter.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Particle effect templates. Each is a loose object whose emitters play once on start (loops keep
/// going: smoke, fire), facing +z for the direction of the spray; place impacts with +z along the
/// surface normal. Short effects remove themselves through the game's timed-removal component.
/// </summary>
public sealed class EffectBuilder
{
    /// <summary>
    /// Paints the textures once per builder; the emitters it creates then share them, so repainting
    /// one would change all effects that use it.
    /// </summary>
    public EffectBuilder()
    {
        // Hardness 0 selects the squared falloff in Dot, which has no solid core.
        SoftDot = Dot("SoftDot", 32, 0.0f);
        // Hardness 0.7 keeps the dot opaque out to 0.7 of its radius and fades only the outer rim.
        HardDot = Dot("HardDot", 16, 0.7f);
        Smoke = SmokePuff(64);
    }

    /// <summary>
    /// Used for water and for glowing effects without a hard edge: fire, flash and fireball.
    /// </summary>
    public Texture SoftDot { get; }

    /// <summary>
    /// Used for small solid bits such as blood, chips, sparks, shards and debris.
    /// </summary>
    public Texture HardDot { get; }

    public Texture Smoke { get; }

    /// <summary>Named templates: "Blood", "Dust", "WoodChips", "MetalSparks", "WaterImpact", "GlassShards", "Explosion", "Splash", "MuzzleSmoke", "Fire", "WreckSmoke".</summary>
    public IReadOnlyDictionary<string, SceneObject> BuildAll() => Names.ToDictionary(n => n, Create);

    /// <summary>
    /// Drives BuildAll and the error text of Create. Each name needs its own case in Create, or
    /// BuildAll throws, and a duplicate name would make ToDictionary throw.
    /// </summary>
    public static readonly string[] Names =
        { "Blood", "Dust", "WoodChips", "MetalSparks", "WaterImpact", "GlassShards", "Explosion", "Splash", "MuzzleSmoke", "Fire", "WreckSmoke" };

    /// <summary>A new object of the named effect.</summary>
    public SceneObject Create(string name) => name switch
    {
        "Blood" => Burst("Blood", new Color(0.55f, 0.03f, 0.03f), new Color(0.35f, 0.01f, 0.01f, 0), 26, 1.5f, 4f, 40, 0.05f, 0.12f, 0.35f, 0.7f, gravity: 1.2f, texture: HardDot),
        "Dust" => Burst("Dust", new Color(0.62f, 0.55f, 0.42f, 0.8f), new Color(0.62f, 0.55f, 0.42f, 0), 14, 0.5f, 2f, 50, 0.15f, 0.6f, 0.6f, 1.2f, gravity: 0.05f, damping: 0.3f, texture: Smoke),
        "WoodChips" => Burst("WoodChips", Palette.Plank, Palette.PlankDark.WithAlpha(0), 16, 2f, 5f, 45, 0.04f, 0.04f, 0.4f, 0.8f, gravity: 1f, texture: HardDot),
        "MetalSparks" => Burst("MetalSparks", new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f, 0), 24, 3f, 8f, 35, 0.03f, 0.01f, 0.15f, 0.35f, gravity: 0.8f, additive: true, texture: HardDot),
        "WaterImpact" => Burst("WaterImpact", new Color(0.8f, 0.9f, 1f, 0.9f), new Color(0.8f, 0.9f, 1f, 0), 20, 2f, 4.5f, 20, 0.06f, 0.1f, 0.4f, 0.8f, gravity: 1f, texture: SoftDot),
        "GlassShards" => Burst("GlassShards", new Color(0.85f, 0.95f, 1f, 0.9f), new Color(0.7f, 0.85f, 0.9f, 0), 18, 2f, 5f, 50, 0.03f, 0.02f, 0.5f, 0.9f, gravity: 1.2f, additive: true, texture: HardDot),
        "Splash" => Burst("Splash", new Color(0.85f, 0.93f, 1f, 0.95f), new Color(0.85f, 0.93f, 1f, 0), 40, 2.5f, 5.5f, 25, 0.12f, 0.25f, 0.6f, 1.1f, gravity: 1f, texture: SoftDot, radius: 0.3f),
        "MuzzleSmoke" => Burst("MuzzleSmoke", new Color(0.8f, 0.8f, 0.8f, 0.45f), new Color(0.85f, 0.85f, 0.85f, 0), 6, 0.3f, 1f, 15, 0.05f, 0.25f, 0.6f, 1f, gravity: -0.05f, damping: 0.2f, texture: Smoke),
        "Fire" => Looping("Fire", new Color(1f, 0.7f, 0.2f, 0.9f), new Color(0.9f, 0.2f, 0.05f, 0), 30, 0.5f, 1.5f, 0.6f, 0.1f, 0.4f, 0.8f, gravity: -0.3f, additive: true, texture: SoftDot),
        "WreckSmoke" => Looping("WreckSmoke", new Color(0.2f, 0.19f, 0.18f, 0.7f), new Color(0.3f, 0.3f, 0.3f, 0), 8, 0.8f, 1.6f, 1.2f, 3f, 2.5f, 4f, gravity: -0.12f, texture: Smoke),
        "Explosion" => Explosion(),
        _ => throw new ArgumentException($"No effect '{name}'; the kit has {string.Join(", ", Names)}.", nameof(name)),
    };

    /// <summary>
    /// Layers four bursts that start together and end apart: the flash is gone after at most 0.45,
    /// while smoke lasts up to 3.
    /// </summary>
    private SceneObject Explosion()
    {
        // The root has no emitter and stays unrotated; the upward turn sits on the children, so
        // placing the root does not undo it.
        SceneObject root = Models.Root("Explosion");
        SceneObject flash = Burst("Flash", new Color(1f, 0.95f, 0.7f), new Color(1f, 0.5f, 0.1f, 0), 30, 4f, 9f, 180, 0.8f, 2.2f, 0.2f, 0.45f, damping: 0.05f, additive: true, texture: SoftDot);
        SceneObject fireball = Burst("Fireball", new Color(1f, 0.6f, 0.15f, 0.95f), new Color(0.5f, 0.1f, 0.02f, 0), 40, 2f, 6f, 180, 0.8f, 2.5f, 0.4f, 0.9f, gravity: -0.1f, damping: 0.1f, additive: true, texture: SoftDot, radius: 0.5f);
        SceneObject smoke = Burst("Smoke", new Color(0.18f, 0.17f, 0.16f, 0.8f), new Color(0.3f, 0.3f, 0.3f, 0), 30, 1f, 3f, 70, 1.2f, 4f, 1.5f, 3f, gravity: -0.15f, damping: 0.3f, texture: Smoke, radius: 0.8f);
        SceneObject debris = Burst("Debris", new Color(0.2f, 0.16f, 0.12f), new Color(0.15f, 0.12f, 0.1f, 0.5f), 30, 5f, 12f, 55, 0.12f, 0.1f, 0.8f, 1.6f, gravity: 1.5f, texture: HardDot);
        foreach (SceneObject part in new[] { flash, fireball, smoke, debris })
        {
            part.Transform.SetParent(root.Transform, keepWorldPose: false);
            // The burst rises: point the cone up.
            part.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        }
        return root;
    }

    /// <summary>
    /// Makes an object whose emitter releases its particles at once; unset options mean no gravity,
    /// damping 1, normal blending and a point source.
    /// </summary>
    private static SceneObject Burst(string name, Color start, Color end, int count, float speedMin, float speedMax, float spread,
        float startSize, float endSize, float lifeMin, float lifeMax, float gravity = 0, float damping = 1, bool additive = false, Texture? texture = null, float radius = 0)
    {
        SceneObject obj = Models.Root(name);
        ParticleEmitter e = obj.AddComponent<ParticleEmitter>();
        e.BurstCount = count;
        // Twice the burst leaves headroom; for Looping the count is 0, so this gives 0 and must be
        // replaced there.
        e.MaxParticles = count * 2;
        // No steady emission, so the burst count alone decides how many particles appear.
        e.EmissionRate = 0;
        e.Duration = 0.05f;
        e.SpeedMin = speedMin;
        e.SpeedMax = speedMax;
        e.SpreadAngle = spread;
        e.StartSize = startSize;
        e.EndSize = endSize;
        e.LifetimeMin = lifeMin;
        e.LifetimeMax = lifeMax;
        e.StartColor = start;
        e.EndColor = end;
        e.GravityScale = gravity;
        e.Damping = damping;
        e.Additive = additive;
        e.Texture = texture;
        e.StartRadius = radius;
        return obj;
    }

    /// <summary>
    /// Turns a burst into an endless stream with a fixed spread of 20 and a start radius of 0.2.
    /// </summary>
    private static SceneObject Looping(string name, Color start, Color end, float rate, float speedMin, float speedMax, float startSize, float endSize,
        float lifeMin, float lifeMax, float gravity, bool additive = false, Texture? texture = null)
    {
        SceneObject obj = Burst(name, start, end, 0, speedMin, speedMax, 20, startSize, endSize, lifeMin, lifeMax, gravity, 1, additive, texture, 0.2f);
        ParticleEmitter e = obj.GetComponent<ParticleEmitter>()!;
        e.Loop = true;
        e.Duration = 0;
        e.EmissionRate = rate;
        // Particles alive at once level off near rate times the longest life, plus 8 spare. Fire
        // gives 30 * 0.8 + 8 = 32 and WreckSmoke 8 * 4 + 8 = 40.
        e.MaxParticles = (int)(rate * lifeMax) + 8;
        // Here the upward turn is on the returned object itself, so code that overwrites its
        // rotation also redirects the stream.
        obj.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        return obj;
    }

    private static Texture Dot(string name, int size, float hardness)
    {
        var painter = new Painter(name, size, size, Color.Clear);
        painter.Shade((u, v) =>
        {
            // Doubling makes the distance 1 at the middle of each edge; the corners, at about
            // 1.41, are capped to 1 and stay clear.
            float d = MathF.Min(1, Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2);
            // With hardness 0.7, a distance of 0.85 gives 0.15 / 0.3 = 0.5. With hardness 0, a
            // distance of 0.5 gives 0.25.
            float a = d >= 1 ? 0 : hardness > 0 ? Math.Clamp((1 - d) / (1 - hardness), 0, 1) : (1 - d) * (1 - d);
            return new Color(1, 1, 1, a);
        });
        return painter.Texture;
    }

    private static Texture SmokePuff(int size)
    {
        var painter = new Painter("SmokePuff", size, size, Color.Clear);
        painter.Shade((u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2;
            float n = Painter.TileFractal(u, v, 4, 3, 5);
            // The disc is full out to 0.375, where 0.625 * 1.6 reaches 1, then fades to 0 at the
            // edge. Noise of 0 lowers the alpha to 0.55.
            float a = Math.Clamp((1 - d) * 1.6f, 0, 1) * (0.55f + 0.45f * n);
            float k = 0.85f + 0.15f * n;
            // Squaring deepens the noise contrast: 0.55 becomes about 0.3 while 1 stays 1.
            return new Color(k, k, k, a * a);
        });
        return painter.Texture;
    }
}
