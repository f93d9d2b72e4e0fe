using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

// What a creature leaves and gives away besides its moves: a blood trail once wounded, its species'
// calls now and then, and no animation when it is too far to be seen.
public sealed partial class CreatureAI
{
    /// <summary>Dropped on the ground behind a wounded creature; null for no trail.</summary>
    public SceneObject? BloodDrop;

    /// <summary>Metres a wounded creature moves between two drops.</summary>
    public float BloodDropSpacing = 1.5f;

    /// <summary>Scaled seconds a drop stays on the ground.</summary>
    public float BloodDropSeconds = 25f;

    /// <summary>The species' call; null for a silent creature.</summary>
    public AudioClip? CallClip;

    /// <summary>Seconds between calls while calm, and while the alarm is up (louder then).</summary>
    public Vector2 CalmCallInterval = new(10f, 25f);
    public Vector2 AlarmedCallInterval = new(3f, 7f);
    public float CalmCallVolume = 0.5f;
    public float AlarmedCallVolume = 1f;

    /// <summary>Beyond this distance from the player the creature keeps its state, its pose is not animated and its agent moves every <see cref="FarAgentInterval"/> frames.</summary>
    public float DetailDistance = float.PositiveInfinity;

    public const int FarAgentInterval = 4;

    /// <summary>Drops left so far (for tests and the hud).</summary>
    public int BloodDropsLeft;

    private Vector3 _lastDrop;
    private bool _dropStarted;
    private float _nextCall = -1;

    private void UpdatePresence()
    {
        float dt = Time.DeltaTime;
        LeaveBlood();
        Call(dt);
        bool near = PlayerDistance <= DetailDistance;
        if (Animator is not null && Animator.Enabled != near)
            Animator.Enabled = near;
        if (Agent is not null)
            Agent.UpdateInterval = near ? 1 : FarAgentInterval;
    }

    private void LeaveBlood()
    {
        if (!IsHurt || BloodDrop is null)
            return;
        Vector3 at = Transform.Position;
        if (!_dropStarted)
        {
            _dropStarted = true;
            _lastDrop = at;
            Drop(at);
            return;
        }
        if (Vector3.DistanceSquared(at, _lastDrop) < BloodDropSpacing * BloodDropSpacing)
            return;
        _lastDrop = at;
        Drop(at);
    }

    private void Drop(Vector3 at)
    {
        float yaw = RandomSource.Shared.Range(0f, 360f);
        SceneObject drop = Copy(BloodDrop!, at + new Vector3(0, 0.02f, 0), Rotations.FromEuler(0, yaw, 0), Transform.Parent);
        Remove(drop, BloodDropSeconds);
        BloodDropsLeft++;
    }

    private void Call(float dt)
    {
        if (CallClip is null || dt <= 0)
            return;
        bool alarmed = GameManager.IsPlayerDetected;
        Vector2 interval = alarmed ? AlarmedCallInterval : CalmCallInterval;
        if (_nextCall < 0 || (alarmed && _nextCall > interval.Y))
            _nextCall = RandomSource.Shared.Range(interval.X * 0.3f, interval.Y);
        _nextCall -= dt;
        if (_nextCall > 0)
            return;
        GetComponent<AudioSource>()?.PlayOneShot(CallClip, alarmed ? AlarmedCallVolume : CalmCallVolume);
        _nextCall = RandomSource.Shared.Range(interval.X, interval.Y);
    }
}
