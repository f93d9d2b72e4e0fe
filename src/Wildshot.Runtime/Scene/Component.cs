using System.Collections;
using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Hooks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time the object is active in the hierarchy (also for a disabled component).</item>
/// <item><see cref="OnEnable"/>: each time the component is enabled while its object is active; <see cref="OnDisable"/> the reverse.</item>
/// <item><see cref="OnStart"/>: once, before the first <see cref="OnFrame"/>. For a freshly loaded scene, only after
///       every component of the scene has had OnCreate and OnEnable.</item>
/// <item>Each frame (one <c>Engine.Tick</c>): physics steps with <see cref="OnPhysicsStep"/> and contact and trigger
///       hooks, pending starts, <see cref="OnFrame"/>, due sequences and delayed calls, <see cref="OnLateFrame"/>,
///       removals, then a requested scene switch.</item>
/// <item>Physics hooks, right after the physics step that produced them: <see cref="OnContact"/> when a collision
///       begins, <see cref="OnTriggerEnter"/> and <see cref="OnTriggerExit"/> when a collider enters or leaves a trigger
///       volume. Both sides get them: the components of the touched collider's object and, when the collider belongs to a
///       body on another object (a compound body), the components of the body's object too.</item>
/// <item><see cref="OnRemove"/>: once, when the object or component is removed (after OnDisable), if OnCreate ran.</item>
/// </list>
/// Sequences of a component stop for good when its object is deactivated or removed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal SceneObject? OwnerOrNull { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True while OnEnable has run without a matching OnDisable.</summary>
    internal bool Live { get; set; }

    internal int FrameSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal int PhysicsSlot { get; set; } = -1;

    public bool IsRemoved { get; internal set; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => OwnerOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object; use SceneObject.AddComponent.");

    public Transform Transform => Object.Transform;

    /// <summary>The engine running this component. Valid once the object is in a scene.</summary>
    public Engine Engine => OwnerOrNull?.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{OwnerOrNull?.Name}' is not in a scene; templates have no engine.");

    public GameTime Time => Engine.Time;

    public InputState Input => Engine.Input;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>Enables or disables this component; the change runs OnEnable or OnDisable while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (OwnerOrNull is { ActiveInHierarchy: true } owner && !IsRemoved)
                owner.Scene!.Engine.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && OwnerOrNull is { ActiveInHierarchy: true } && !IsRemoved;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnLateFrame() { }

    /// <summary>A collision of this object's collider (or of its body) with another collider began.</summary>
    protected internal virtual void OnContact(Contact contact) { }

    /// <summary>Another collider entered a trigger volume of this object, or this object's collider entered one (other is the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The reverse of <see cref="OnTriggerEnter"/>; also raised on the remaining side when the other collider goes away.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnRemove() { }

    /// <summary>A field-by-field copy with the engine's bookkeeping reset; links are remapped by the copier.</summary>
    internal Component CloneForCopy()
    {
        var clone = (Component)MemberwiseClone();
        clone.OwnerOrNull = null;
        clone.Created = false;
        clone.Started = false;
        clone.StartQueued = false;
        clone.Live = false;
        clone.FrameSlot = -1;
        clone.LateSlot = -1;
        clone.PhysicsSlot = -1;
        clone.IsRemoved = false;
        return clone;
    }

    /// <summary>Called on the copy after a template was copied and its links remapped.</summary>
    protected internal virtual void OnCopied() { }

    // ---- lookups ------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentsInChildren<T>(includeInactive);

    // ---- sequences and delayed calls ------------------------------------------------------------

    /// <summary>
    /// Starts a sequence; its first step runs inside this call. Yield null (one frame),
    /// <see cref="Wait.Seconds"/>, <see cref="Wait.RealSeconds"/> or another iterator (run to its end first).
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls the named public or private method of this component after a number of scaled seconds.</summary>
    public void CallLater(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds);

    public void CancelCall(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public void CancelAllCalls() => Engine.DelayedCalls.Cancel(this, null);

    public bool IsCallPending(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // ---- scene helpers --------------------------------------------------------------------------

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Copy(template, position, rotation, parent);

    public void Remove(SceneObject target, float delaySeconds = 0) => Engine.Remove(target, delaySeconds);

    public SceneObject? FindObject(string name) => Engine.FindObject(name);

    public SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    public void SendMessage(string method, object? argument = null, MessageScope scope = MessageScope.Object,
        bool requireReceiver = true) => Object.SendMessage(method, argument, scope, requireReceiver);

    public override string ToString() => $"{GetType().Name} on '{OwnerOrNull?.Name}'";
}
