using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Scripting;

/// <summary>Where a scripted aim stands after one frame.</summary>
public enum AimState
{
    /// <summary>The shot's aim check rests on the wanted zone and the aim image is red.</summary>
    OnTarget,

    /// <summary>Still turning: feed <see cref="AimReading.Look"/> to the look axes this frame.</summary>
    Turning,

    /// <summary>Nothing of that name or tag with a scoring zone is in the scene.</summary>
    NoTarget,

    /// <summary>The scene has no ray-cast shot whose aim check could be turned.</summary>
    NoShot,

    /// <summary>The level has ended: its result panel holds the game, and nothing turns or fires again.</summary>
    LevelOver,
}

/// <summary>One frame of a scripted aim: the state and the look input (MouseX, MouseY) to feed.</summary>
public readonly record struct AimReading(AimState State, Vector2 Look = default);

/// <summary>Turns the player's view towards a target for the script's <c>aim</c> step.</summary>
public interface IScriptAim
{
    /// <param name="still">Done only while the target stands still and shows the zone's side (a walking creature carries its zone off the line before a bullet arrives).</param>
    /// <param name="side">Done only while the zone's side shows, the target standing or walking.</param>
    AimReading Step(string target, string? zone, bool still = false, bool side = false);
}

/// <summary>
/// Aims as a steady hand on a mouse would: it reads the angle between the firing point's forward and the
/// target zone, moves the look axes by what the look components turn per unit of input, waits until the
/// eased view has caught up with what it asked for, and measures again. It never turns the view itself;
/// the look components do, from the same axes the mouse feeds.
/// </summary>
public sealed class ViewAim : IScriptAim
{
    /// <summary>The eased view counts as settled when it is within this many degrees of its wanted rotation.</summary>
    public const float SettledDegrees = 0.1f;

    /// <summary>
    /// Frames in a row the aim must rest on the zone before the step is done: a walking creature slides
    /// its zone off the line of sight within a few frames, and a shot fired then would strike beside it.
    /// </summary>
    public const int SteadyFrames = 4;

    /// <summary>How far, in metres, a target may move over the steady frames and still count as standing still.</summary>
    public const float StillMetres = 0.03f;

    /// <summary>
    /// For a still or side aim at a zone: how many of the probe rays (five centimetres apart) must strike
    /// the zone first, about a twentieth of a square metre (a deer's lungs seen from the side). A zone seen
    /// edge-on shows a sliver that the view's sway carries the shot off; the aim waits for the creature to
    /// turn its side.
    /// </summary>
    public const int StillVisibleProbes = 20;

    /// <summary>
    /// For a still or side aim at a zone: how far, in metres, the zone must reach to either side of the aimed
    /// point, across the line of sight. A walking creature carries its zone a few centimetres in the frame
    /// between the aim and the shot and the tenth of a second the bullet flies; aimed at the zone's edge,
    /// the bullet would strike its neighbour. Up and down, where creatures hardly move and a deer's lungs
    /// are a hand high, the margin is smaller.
    /// </summary>
    public const float ZoneMarginMetres = 0.08f, ZoneMarginUpMetres = 0.03f;

    private readonly Engine _engine;
    private int _framesOnTarget;
    private Vector3 _restingAt;

    public ViewAim(Engine engine)
    {
        _engine = engine;
    }

    public AimReading Step(string target, string? zone, bool still = false, bool side = false)
    {
        RaycastShot? shot = RaycastShot.Instance;
        if (shot is null || shot.Object.IsRemoved || !shot.Object.ActiveInHierarchy || shot.Object.Scene != _engine.ActiveScene)
        {
            _framesOnTarget = 0;
            return new AimReading(AimState.NoShot);
        }
        if (GameManager.Instance is { LevelEnded: true } game && game.Object.Scene == _engine.ActiveScene)
        {
            _framesOnTarget = 0;
            return new AimReading(AimState.LevelOver);
        }
        Vector3 eye = shot.Transform.Position;
        SceneObject? creature = NearestTarget(target, zone, eye, out Collider? aimAt);
        if (creature is null || aimAt is null)
        {
            _framesOnTarget = 0;
            return new AimReading(AimState.NoTarget);
        }
        bool zoned = RaycastShot.IsAimZone(aimAt.Object.Tag);
        if (zoned ? IsOnTarget(shot, creature, zone) : IsOnBody(shot, creature))
        {
            Vector3 at = creature.Transform.Position;
            if ((still || side) && zoned && zone is not null
                && (VisibleProbes(eye, aimAt, out _) < StillVisibleProbes || !HasMargin(eye, shot, aimAt)))
            {
                _framesOnTarget = 0;
                return new AimReading(AimState.Turning);
            }
            if (_framesOnTarget == 0 || (still && Vector3.Distance(at, _restingAt) > StillMetres))
            {
                // The count starts again from where the target stands now.
                _restingAt = at;
                _framesOnTarget = 0;
            }
            if (++_framesOnTarget >= SteadyFrames)
            {
                _framesOnTarget = 0;
                return new AimReading(AimState.OnTarget);
            }
            return new AimReading(AimState.Turning);
        }
        _framesOnTarget = 0;

        YawLook? yawLook = shot.Object.GetComponentInParent<YawLook>();
        PitchLook? pitchLook = shot.Object.GetComponentInParent<PitchLook>();
        if (!IsSettled(yawLook?.Transform, yawLook?.TargetRotation) || !IsSettled(pitchLook?.Transform, pitchLook?.TargetRotation))
            return new AimReading(AimState.Turning);

        VisibleProbes(eye, aimAt, out Vector3 point);
        Vector3 wanted = point - eye;
        if (wanted.LengthSquared() < 1e-8f)
            return new AimReading(AimState.Turning);
        wanted = Vector3.Normalize(wanted);
        Vector3 forward = shot.Transform.Forward;
        // Positive yaw turns +Z towards +X; positive pitch looks up.
        float yawError = Angles.RadiansToDegrees * MathF.Atan2(forward.Z * wanted.X - forward.X * wanted.Z, forward.X * wanted.X + forward.Z * wanted.Z);
        float pitchError = Angles.RadiansToDegrees * (MathF.Asin(Math.Clamp(wanted.Y, -1, 1)) - MathF.Asin(Math.Clamp(forward.Y, -1, 1)));
        float yawPerUnit = yawLook is null ? 0 : InputControls.AimOn ? yawLook.AimSensitivity : yawLook.NormalSensitivity;
        float pitchPerUnit = pitchLook is null ? 0 : InputControls.AimOn ? pitchLook.AimSensitivity : pitchLook.NormalSensitivity;
        var look = new Vector2(
            yawPerUnit > 0 ? Math.Clamp(yawError / yawPerUnit, -LookAxesLimit, LookAxesLimit) : 0,
            pitchPerUnit > 0 ? Math.Clamp(pitchError / pitchPerUnit, -LookAxesLimit, LookAxesLimit) : 0);
        return new AimReading(AimState.Turning, look);
    }

    /// <summary>Half the side of the square of rays <see cref="VisibleProbes"/> casts around a zone, in metres at the zone.</summary>
    private const float ProbeHalfSpan = 0.6f;

    private const int ProbeSteps = 12;

    /// <summary>
    /// The middle of what the eye sees of a zone: a zone's centre often lies behind another (the lungs
    /// inside the body), where a hair's movement takes the aim off it. A square of rays around the
    /// centre finds the points that strike this zone first; the aim goes to their average. Returns how many
    /// rays struck it.
    /// </summary>
    private int VisibleProbes(Vector3 eye, Collider zone, out Vector3 middle)
    {
        Vector3 centre = zone.Transform.TransformPoint(zone.Center);
        middle = centre;
        Vector3 toCentre = centre - eye;
        float distance = toCentre.Length();
        if (distance < 1e-3f)
            return 0;
        Vector3 ahead = toCentre / distance;
        Vector3 right = Vector3.Cross(Vector3.UnitY, ahead);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(ahead, right);
        Vector3 sum = Vector3.Zero;
        int count = 0;
        for (int i = -ProbeSteps; i <= ProbeSteps; i++)
        {
            for (int j = -ProbeSteps; j <= ProbeSteps; j++)
            {
                Vector3 target = centre + right * (ProbeHalfSpan * i / ProbeSteps) + up * (ProbeHalfSpan * j / ProbeSteps);
                Vector3 direction = Vector3.Normalize(target - eye);
                if (_engine.Physics.Raycast(eye, direction, RaycastShot.AimRange, out RaycastHit hit) && hit.Collider == zone)
                {
                    sum += hit.Point;
                    count++;
                }
            }
        }
        if (count > 0)
            middle = sum / count;
        return count;
    }

    /// <summary>Whether rays from the eye past the aimed point, a margin to each side of it, all strike the zone first.</summary>
    private bool HasMargin(Vector3 eye, RaycastShot shot, Collider zone)
    {
        Vector3 point = shot.AimHit.Point;
        Vector3 ahead = point - eye;
        if (ahead.LengthSquared() < 1e-8f)
            return false;
        ahead = Vector3.Normalize(ahead);
        Vector3 right = Vector3.Cross(Vector3.UnitY, ahead);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(ahead, right);
        foreach (Vector3 offset in (ReadOnlySpan<Vector3>)[right * ZoneMarginMetres, -right * ZoneMarginMetres, up * ZoneMarginUpMetres, -up * ZoneMarginUpMetres])
        {
            Vector3 direction = Vector3.Normalize(point + offset - eye);
            if (!_engine.Physics.Raycast(eye, direction, RaycastShot.AimRange, out RaycastHit hit) || hit.Collider != zone)
                return false;
        }
        return true;
    }

    /// <summary>The most look input one frame carries (the look components cut a larger burst).</summary>
    private const float LookAxesLimit = 60f;

    private static bool IsSettled(Transform? node, Quaternion? wanted)
    {
        if (node is null || wanted is not { } target)
            return true;
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(node.LocalRotation), Quaternion.Normalize(target)));
        float degrees = 2f * MathF.Acos(Math.Min(dot, 1f)) * Angles.RadiansToDegrees;
        return degrees <= SettledDegrees;
    }

    /// <summary>Whether the shot's latest aim check rests on a scoring zone of this creature (the wanted one, if named) with the aim image red.</summary>
    public static bool IsOnTarget(RaycastShot shot, SceneObject creature, string? zone)
    {
        if (!shot.AimHasHit || shot.AimHit.Collider is not { } collider)
            return false;
        SceneObject struck = collider.Object;
        if (!RaycastShot.IsAimZone(struck.Tag) || (zone is not null && !struck.CompareTag(zone)))
            return false;
        if (!struck.Transform.IsChildOf(creature.Transform))
            return false;
        return shot.AimImage is null || shot.AimImage.Color == RaycastShot.AimOnTargetColor;
    }

    /// <summary>For a target with no scoring zone (a helicopter, a tank): the aim check rests on any part of it.</summary>
    public static bool IsOnBody(RaycastShot shot, SceneObject target) =>
        shot.AimHasHit && shot.AimHit.Collider is { } collider && collider.Object.Transform.IsChildOf(target.Transform);

    /// <summary>The nearest active object named or tagged so that has a zone collider to aim at, and that collider.</summary>
    private SceneObject? NearestTarget(string target, string? zone, Vector3 eye, out Collider? aimAt)
    {
        aimAt = null;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (SceneObject candidate in _engine.ActiveScene.AllObjects(includeInactive: false))
        {
            if (candidate.IsRemoved || candidate.IsRemovalPending || !Matches(candidate, target))
                continue;
            Collider? zoneCollider = ZoneOf(candidate, zone);
            if (zoneCollider is null)
                continue;
            float distance = Vector3.Distance(candidate.Transform.Position, eye);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
                aimAt = zoneCollider;
            }
        }
        return best;
    }

    /// <summary>
    /// An object answers to a target by its tag, or by its name ignoring case, numbered copies included:
    /// "Deer" finds "deer1", "deer2"...
    /// </summary>
    public static bool Matches(SceneObject obj, string target)
    {
        if (obj.CompareTag(target))
            return true;
        string name = obj.Name;
        if (!name.StartsWith(target, StringComparison.OrdinalIgnoreCase))
            return false;
        for (int i = target.Length; i < name.Length; i++)
        {
            if (!char.IsAsciiDigit(name[i]))
                return false;
        }
        return true;
    }

    /// <summary>The collider to aim at: the named zone, else the body, else any scoring zone, else (a target with no zones at all) its first solid collider.</summary>
    private static Collider? ZoneOf(SceneObject creature, string? zone)
    {
        Collider? any = null, solid = null;
        // Zones count even when switched off: a target that has any is never aimed at through a plain collider.
        bool hasZones = false;
        foreach (Collider c in creature.GetComponentsInChildren<Collider>())
        {
            string tag = c.Object.Tag;
            hasZones |= RaycastShot.IsAimZone(tag);
            if (!c.Enabled || c.IsTrigger)
                continue;
            solid ??= c;
            if (zone is not null)
            {
                if (string.Equals(tag, zone, StringComparison.Ordinal))
                    return c;
                continue;
            }
            if (tag == "Body")
                return c;
            if (RaycastShot.IsAimZone(tag))
                any ??= c;
        }
        if (any is null && zone is null && solid is not null && !hasZones)
            return solid;
        return any;
    }
}
