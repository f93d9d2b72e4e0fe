using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// On a gun's firing point: every frame the aim check tells whether the gun points at a creature's
/// scoring zone (the aim image turns red and the level controller learns the creature); on request
/// <see cref="Fire"/> sends instant rays with spread that push, damage by zone, leave impact effects
/// and draw a tracer.
/// </summary>
/// <remarks>
/// A creature is one rigid body whose zones are tagged child colliders, and a ray hit reports the body's
/// root, which carries no zone tag. Both the aim check and the shot therefore read the tag of the struck
/// collider's own object; where that object is untagged, the reported node's tag stands (a body whose
/// root says what it is, such as the jeep).
/// </remarks>
public sealed partial class RaycastShot : Component
{
    public static RaycastShot? Instance;

    /// <summary>How far the aim check looks, whatever the shot's range.</summary>
    public const float AimRange = 3000f;

    /// <summary>Impact effects are turned about the surface normal by a whole number of degrees in [-90, 90).</summary>
    public const int ImpactTurnDegrees = 90;

    /// <summary>Colour of the aim image while it rests on a scoring zone.</summary>
    public static readonly Color AimOnTargetColor = new(1, 0, 0, 1);

    public float Force;
    public float Damage;
    public float Range;
    public int ProjectileCount;

    /// <summary>Spread: largest offset along the firing point's up and right axes per unit of forward.</summary>
    public float Inaccuracy;

    /// <summary>Layers a shot ray can strike.</summary>
    public int Mask = Layers.DefaultRaycastMask;

    /// <summary>Start of the tracer line; the weapons set it before they fire.</summary>
    public Transform? CurrentMuzzle;

    /// <summary>Template of the tracer: an object with a two-point line.</summary>
    public SceneObject? LineTemplate;

    /// <summary>The aim indicator that turns red over a scoring zone.</summary>
    public Image? AimImage;

    /// <summary>The aim image's colour when the component was last enabled.</summary>
    public Color AimDefaultColor = Color.White;

    public SceneObject? ImpactNormal;
    public SceneObject? ImpactConcrete;
    public SceneObject? ImpactWood;

    /// <summary>Blood impact template; the travelling bullet takes it from <see cref="Instance"/>.</summary>
    public SceneObject? ImpactBlood;

    public SceneObject? ImpactWater;
    public SceneObject? ImpactMetal;
    public SceneObject? ImpactGlass;
    public SceneObject? ImpactNoDecal;

    /// <summary>The random source of the spread and of the impacts' turn.</summary>
    public RandomSource Random = RandomSource.Shared;

    /// <summary>Whether the latest aim check struck anything.</summary>
    public bool AimHasHit { get; private set; }

    /// <summary>Result of the latest aim check (meaningful when <see cref="AimHasHit"/>).</summary>
    public RaycastHit AimHit { get; private set; }

    /// <summary>The zone tags the aim check recognises: the hit zones but the leg, which does not turn the aim red.</summary>
    public static bool IsAimZone(string tag) => HitZoneTable.TryFind(tag, out HitZone zone) && zone.Tag != ShotTally.LegTag;

    /// <summary>The tag a hit is judged by: the struck collider's own object's, else the reported node's.</summary>
    public static string TagOf(in RaycastHit hit)
    {
        if (hit.Collider is { } collider && !collider.Object.CompareTag(SceneObject.Untagged))
            return collider.Object.Tag;
        return hit.Node?.Tag ?? SceneObject.Untagged;
    }

    /// <summary>The object a hit's damage, blood and impacts go to: the struck collider's own object.</summary>
    public static SceneObject? StruckObject(in RaycastHit hit) => hit.Collider?.Object ?? hit.Node;

    protected override void OnEnable()
    {
        Instance = this;
        if (AimImage is not null)
            AimDefaultColor = AimImage.Color;
    }

    protected override void OnFrame() => CheckAim();

    /// <summary>The aim check: a long ray straight ahead against the default layers.</summary>
    public void CheckAim()
    {
        AimHasHit = Engine.Physics.Raycast(Transform.Position, Transform.Forward, AimRange, out RaycastHit hit);
        AimHit = hit;
        GameManager? game = GameManager.Instance;
        if (AimHasHit && hit.Collider is { } collider && IsAimZone(collider.Object.Tag))
        {
            if (AimImage is not null)
                AimImage.Color = AimOnTargetColor;
            if (game is not null)
                game.EnemyObject = collider.Object;
            GameManager.IsEnemyDetected = true;
            return;
        }
        GameManager.IsEnemyDetected = false;
        if (game is not null)
            game.EnemyObject = null;
        if (AimImage is not null)
            AimImage.Color = AimDefaultColor;
    }

    /// <summary>Fires <see cref="ProjectileCount"/> shot rays; nothing when it is below one.</summary>
    public void Fire()
    {
        if (ProjectileCount < 1)
            return;
        ShotTally tally = ShotTally.Of(Engine);
        tally.CountShot();
        int zoneHitsBefore = tally.ZoneHits;
        for (int i = 0; i < ProjectileCount; i++)
            FireBullet();
        tally.EndShot(zoneHitsBefore);
    }

    /// <summary>One shot ray with spread: push, zone damage, impact effects and the tracer.</summary>
    public void FireBullet()
    {
        Transform point = Transform;
        Vector3 forward = point.Forward, up = point.Up, right = point.Right;
        float a = Random.Range(-Inaccuracy, Inaccuracy);
        float b = Random.Range(-Inaccuracy, Inaccuracy);
        Vector3 direction = Vector3.Normalize(forward + a * up + b * right);
        if (!Engine.Physics.Raycast(point.Position, direction, Range, out RaycastHit hit, Mask))
            return;

        // The push follows the barrel, not the spread.
        hit.Body?.AddForceAtPosition(Force * forward, hit.Point);

        string tag = TagOf(hit);
        SceneObject? struck = StruckObject(hit);
        if (HitZoneTable.TryFind(tag, out HitZone zone))
        {
            PlaceImpact(ImpactBlood, hit, struck);
            struck?.SendMessage("Damage", zone.DamageFactor * Damage, MessageScope.ObjectAndAncestors, requireReceiver: false);
            if (GameManager.Instance is { } game)
                HitZoneTable.Count(game, zone.Counter);
            ShotTally.Of(Engine).CountZoneHit(tag, hit.Distance);
        }

        if (LineTemplate is not null)
        {
            SceneObject tracer = Copy(LineTemplate, point.Position, point.Rotation);
            if (tracer.GetComponentInChildren<LineRenderer>() is { } line)
            {
                line.UseLocalSpace = false;
                line.SetPoints(CurrentMuzzle?.Position ?? point.Position, hit.Point);
            }
        }

        if (SurfaceImpact(tag) is { } impact)
            PlaceImpact(impact, hit, struck);
    }

    /// <summary>The impact template of a surface tag, or null for tags the surface table does not list.</summary>
    public SceneObject? SurfaceImpact(string tag) => tag switch
    {
        SceneObject.Untagged => ImpactNormal,
        "concrete" => ImpactConcrete,
        "nodecal" => ImpactNoDecal,
        "metal" => ImpactMetal,
        "wood" => ImpactWood,
        "water" => ImpactWater,
        "glass" => ImpactGlass,
        "flesh" => ImpactBlood,
        _ => null,
    };

    // An impact stands on the surface (its up axis along the normal), turned at random about that
    // axis, and rides on what was struck.
    private void PlaceImpact(SceneObject? template, in RaycastHit hit, SceneObject? struck)
    {
        if (template is null)
            return;
        Vector3 normal = hit.Normal.LengthSquared() > 1e-12f ? hit.Normal : -Transform.Forward;
        Quaternion stand = Rotations.FromToRotation(Vector3.UnitY, normal);
        Quaternion turn = Rotations.AngleAxis(Random.Range(-ImpactTurnDegrees, ImpactTurnDegrees), Vector3.UnitY);
        Copy(template, hit.Point, stand * turn, struck is { IsRemoved: false } ? struck.Transform : null);
    }
}
