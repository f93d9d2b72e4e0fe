using System.Collections;
using System.Globalization;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>How a creature answers the level-wide alarm.</summary>
public enum CreatureType
{
    /// <summary>Charges the player and bites.</summary>
    Wild = 0,

    /// <summary>Runs for its escape point; reaching it loses the level.</summary>
    NonWild = 1,
}

/// <summary>
/// A creature's mind: idles and patrols, takes fright at the level-wide alarm, charges and bites
/// (wild kinds) or runs for its escape point (shy kinds), takes "Damage", dies and counts a kill.
/// It moves with its own navigation agent and drives its animation controller through the bools
/// "isIdle", "isWalk", "isRun", "isHit" and "isAttack1".."isAttackN".
/// </summary>
public sealed partial class CreatureAI : Component
{
    /// <summary>A patrol point this close counts as reached and the next one is taken.</summary>
    public const float WaypointRadius = 1.5f;

    /// <summary>A fleeing creature this close to its escape point has got away.</summary>
    public const float EscapeRadius = 2f;

    /// <summary>Health one bite takes from the player.</summary>
    public const float BiteDamage = 10f;

    /// <summary>Scaled seconds between the start of a bite and its damage.</summary>
    public const float BiteDelay = 0.2f;

    /// <summary>Scaled seconds the flinch parameter stays on after a wound.</summary>
    public const float FlinchSeconds = 0.3f;

    public CreatureType Type = CreatureType.Wild;

    /// <summary>Parent whose children, in child order, are the patrol points.</summary>
    public Transform? Waypoints;

    /// <summary>The escape point: the node's own position is the destination.</summary>
    public Transform? EscapePoint;

    public float HitPoints = 100;

    /// <summary>At or within this distance of the player the creature stops and attacks.</summary>
    public float AttackDistanceLimit;

    /// <summary>Pace of an unhurt creature chasing or fleeing.</summary>
    public float RunSpeed;

    /// <summary>Pace of the patrol, and of a hurt creature chasing or fleeing.</summary>
    public float WalkSpeed;

    /// <summary>Seconds of attack-state time between two bites.</summary>
    public float AttackDelay;

    /// <summary>Number of attack variants, "isAttack1" to "isAttack" + this.</summary>
    public int AttackAnimations;

    /// <summary>Calm behaviour: stands still when true, patrols otherwise.</summary>
    public bool IsIdle = true;

    /// <summary>The carcass placed where the creature died.</summary>
    public SceneObject? DeadBody;

    /// <summary>Played once at death, from the carcass (the creature's own object goes that frame).</summary>
    public AudioClip? DeathClip;

    public NavigationAgent? Agent;
    public AnimationController? Animator;

    /// <summary>The object tagged "Player", found on start.</summary>
    public Transform? Player;

    public float PlayerDistance;
    public float WaypointDistance;
    public float AttackWait;
    public int WaypointIndex;
    public bool IsDead;

    /// <summary>Set by the first non-lethal hit and never cleared: a hurt creature walks for the rest of its life.</summary>
    public bool IsHurt;

    /// <summary>Set once the creature has got away: the level is lost on its arrival, once.</summary>
    public bool HasEscaped;

    protected override void OnStart()
    {
        Agent = GetComponent<NavigationAgent>();
        Animator = GetComponent<AnimationController>();
        AttackWait = 0;
        Player = FindWithTag("Player")?.Transform;
        _lastGoodPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (IsDead)
            return;
        KeepInsideLevel();
        if (Player is not null)
            PlayerDistance = Vector3.Distance(Player.Position, Transform.Position);
        UpdatePresence();
        if (!GameManager.IsPlayerDetected)
        {
            if (IsIdle)
                Idle();
            else
                Walking();
            return;
        }
        if (Type == CreatureType.NonWild)
            RunAway();
        else if (Type == CreatureType.Wild)
            StartAttackingPlayer();
    }

    /// <summary>Holds the creature where it stands (the final shot); a later non-lethal hit frees it.</summary>
    public void StopMovement()
    {
        if (Agent is not null)
            Agent.IsStopped = true;
    }

    /// <summary>
    /// Receiver of "Damage". A lethal hit kills once and counts the kill; a non-lethal one hurts the
    /// creature, frees it from <see cref="StopMovement"/> and raises the level-wide alarm. Amounts that
    /// are not a finite, non-negative number change nothing.
    /// </summary>
    public void Damage(float damage)
    {
        if (!float.IsFinite(damage) || damage < 0)
            return;
        HitPoints -= damage;
        if (HitPoints <= 0 && !IsDead)
        {
            IsDead = true;
            Die();
        }
        else if (HitPoints > 0 && !IsDead)
        {
            if (Agent is not null)
                Agent.IsStopped = false;
            IsHurt = true;
            GameManager.IsPlayerDetected = true;
            StartSequence(Flinch());
        }
    }

    private void Die()
    {
        SceneObject? carcass = null;
        if (DeadBody is not null)
            carcass = Copy(DeadBody, Transform.Position, Transform.Rotation, Transform.Parent);
        PlayDeathSound(carcass);
        GameManager.Instance?.KillsIncrement();
        Time.TimeScale = 1;
        Remove(Object);
    }

    private void PlayDeathSound(SceneObject? carcass)
    {
        if (DeathClip is null)
            return;
        AudioSource? own = GetComponent<AudioSource>();
        AudioSource? source = own;
        if (carcass is not null)
        {
            source = carcass.GetComponent<AudioSource>() ?? carcass.AddComponent<AudioSource>();
            if (own is not null)
            {
                source.SpatialBlend = own.SpatialBlend;
                source.MaxDistance = own.MaxDistance;
                source.Volume = own.Volume;
            }
        }
        source?.PlayOneShot(DeathClip);
    }

    private void Idle()
    {
        if (Agent is not null)
        {
            Agent.SetDestination(Transform.Position);
            Agent.Speed = 0;
        }
        SetBool("isWalk", false);
        SetBool("isRun", false);
        SetBool("isIdle", true);
    }

    private void Walking()
    {
        SetBool("isIdle", false);
        SetBool("isRun", false);
        SetBool("isWalk", true);
        if (Waypoints is null || Waypoints.ChildCount == 0)
            return;
        if (WaypointIndex >= Waypoints.ChildCount)
            WaypointIndex = 0;
        Vector3 point = Waypoints.GetChild(WaypointIndex).Position;
        WaypointDistance = Vector3.Distance(point, Transform.Position);
        // A point the agent cannot come within reach of (across water, inside a rock) counts as
        // reached once the agent has stood at the nearest place it could find for a moment.
        if (WaypointDistance <= WaypointRadius || StuckShort(WaypointRadius))
        {
            WaypointIndex += 1;
            if (WaypointIndex == Waypoints.ChildCount)
                WaypointIndex = 0;
            _stuckTime = 0;
        }
        MoveTo(Waypoints.GetChild(WaypointIndex).Position, WalkSpeed);
    }

    private void StartAttackingPlayer()
    {
        if (PlayerDistance > AttackDistanceLimit)
        {
            SetBool("isIdle", false);
            SetBool("isWalk", IsHurt);
            SetBool("isRun", !IsHurt);
            if (Player is not null)
                MoveTo(Player.Position, IsHurt ? WalkSpeed : RunSpeed);
        }
        else
        {
            SetBool("isRun", false);
            MoveTo(Transform.Position, 0);
            SetBool("isIdle", true);
            if (AttackWait >= AttackDelay)
            {
                StartSequence(Bite());
                AttackWait = 0;
            }
        }
        AttackWait += Time.DeltaTime;
    }

    private void RunAway()
    {
        GameManager.Instance?.AnimalEscapingMessageShow();
        SetBool("isIdle", false);
        SetBool("isWalk", IsHurt);
        SetBool("isRun", !IsHurt);
        if (EscapePoint is null)
            return;
        MoveTo(EscapePoint.Position, IsHurt ? WalkSpeed : RunSpeed);
        // An escape point the creature cannot reach: it gets away from the nearest place it can reach.
        if (Vector3.Distance(Transform.Position, EscapePoint.Position) <= EscapeRadius || StuckShort(EscapeRadius))
        {
            if (HasEscaped)
                return;
            HasEscaped = true;
            GameManager.Instance?.GameOver();
            Remove(Object);
        }
    }

    private IEnumerator Bite()
    {
        int variant = RandomSource.Shared.Range(1, AttackAnimations + 1);
        string parameter = "isAttack" + variant.ToString(CultureInfo.InvariantCulture);
        SetBool(parameter, true);
        yield return Wait.Seconds(BiteDelay);
        // The bite lands even if the player stepped away during the lunge.
        Player?.Object.GetComponent<PlayerController>()?.Damage(BiteDamage);
        SetBool(parameter, false);
    }

    private IEnumerator Flinch()
    {
        SetBool("isHit", true);
        yield return Wait.Seconds(FlinchSeconds);
        SetBool("isHit", false);
    }

    private void MoveTo(Vector3 destination, float speed)
    {
        if (Agent is null)
            return;
        Agent.SetDestination(destination);
        Agent.Speed = speed;
    }

    private void SetBool(string name, bool value)
    {
        if (Animator is not null && Animator.HasParameter(name))
            Animator.SetBool(name, value);
    }

    // ---- unreachable goals and strays ------------------------------------------------------

    /// <summary>Scaled seconds at the end of a path short of the goal after which the goal counts as reached.</summary>
    public const float StuckSeconds = 1f;

    private float _stuckTime;
    private Vector3 _lastGoodPosition;

    /// <summary>True once the agent has stood at the end of a finished path, still beyond the radius, for <see cref="StuckSeconds"/>.</summary>
    private bool StuckShort(float radius)
    {
        if (Agent is null || Agent.IsStopped || Agent.PathPending || !Agent.HasPath || Agent.Speed <= 0
            || Agent.RemainingDistance > Math.Max(0.25f, Agent.StoppingDistance + 0.1f))
        {
            _stuckTime = 0;
            return false;
        }
        Vector3 end = Agent.Corners.Count > 0 ? Agent.Corners[^1] : Transform.Position;
        if (Vector3.Distance(Flat(end), Flat(Agent.Destination)) <= radius)
        {
            // The path does reach the goal; the remaining height difference is the terrain's.
            _stuckTime = 0;
            return false;
        }
        _stuckTime += Time.DeltaTime;
        return _stuckTime >= StuckSeconds;
    }

    /// <summary>A creature that has dropped through the ground or wandered off the terrain is put back where it last stood.</summary>
    private void KeepInsideLevel()
    {
        Vector3 p = Transform.Position;
        TerrainCollider? terrain = Engine.Physics.TerrainAt(p.X, p.Z);
        bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
        if (terrain is null || !finite)
        {
            if (_hasTerrain || !finite)
                Place(_lastGoodPosition);
            return;
        }
        _hasTerrain = true;
        float ground = terrain.SampleHeight(p.X, p.Z);
        if (p.Y < ground - 1f)
        {
            Place(new Vector3(p.X, ground, p.Z));
            return;
        }
        _lastGoodPosition = p;
    }

    private bool _hasTerrain;

    private void Place(Vector3 position)
    {
        if (Agent is not null)
            Agent.Warp(position);
        else
            Transform.Position = position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
