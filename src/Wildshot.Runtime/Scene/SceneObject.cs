using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// An object that belongs to no scene is a template: it keeps its components but never runs them.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The object's tag, compared exactly ("Player", "Bullet", "Head"...).</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer number 0..31, used by cameras and ray masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31; look names up with Layers.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates and removed objects.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The engine running this object's scene, or null for templates.</summary>
    public Engine? Engine => Scene?.Engine;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and its scene is running.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>True once removal has been requested; the object goes at the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    public ListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>
    /// Sets the object's own active flag. Activation runs creation (first time) and enable hooks at once;
    /// deactivation runs disable hooks and stops every sequence of the object and the objects below it.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsRemoved)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    // ---- components ---------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete Component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere (for example a copy). It must not belong to another object.</summary>
    public void Attach(Component component)
    {
        if (component.OwnerOrNull is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.OwnerOrNull.Name}'; add a new component instead.");
        if (IsRemoved)
            throw new InvalidOperationException($"'{Name}' was removed; components cannot be added to it.");
        component.OwnerOrNull = this;
        _components.Add(component);
        if (ActiveInHierarchy)
            Scene!.Engine.Lifecycle.ComponentAddedToActiveObject(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>The first component of the given type (or implementing the given interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsRemoved)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsRemoved)
                results.Add(match);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The component on this object, or else on the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.Object.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in Transform.Children)
        {
            if (!includeInactive && !child.Object.ActiveSelf)
                continue;
            T? found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    // ---- messages -----------------------------------------------------------------------------

    /// <summary>
    /// Calls the public method of this name on every component of this object (and, by scope, its
    /// ancestors or descendants), passing the argument when the method takes one. When a receiver is
    /// required and none has the method, one line is logged; nothing throws.
    /// </summary>
    public void SendMessage(string method, object? argument = null, MessageScope scope = MessageScope.Object,
        bool requireReceiver = true)
    {
        Messages.Send(this, method, argument, scope, requireReceiver);
    }

    // ---- hierarchy ----------------------------------------------------------------------------

    /// <summary>Every object of the tree rooted here, this one first, depth first, as the tree stands now.</summary>
    public List<SceneObject> SelfAndDescendants()
    {
        var result = new List<SceneObject>();
        CollectSubtree(result);
        return result;
    }

    private void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (Transform child in Transform.Children)
            child.Object.CollectSubtree(into);
    }

    internal void Reparent(Transform? newParent, bool keepWorldPose)
    {
        if (newParent == Transform.Parent)
            return;
        if (newParent is not null && newParent.IsChildOf(Transform))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Object.Name}'.");
        if (IsRemoved)
            return;

        Vector3 worldPosition = Transform.Position;
        Quaternion worldRotation = Transform.Rotation;
        Vector3 worldScale = Transform.LossyScale;

        if (Transform.Parent is not null)
            Transform.Parent.DetachChild(Transform);
        else
            Scene?.RemoveRoot(this);

        Scene? newScene = newParent is null ? Scene : newParent.Object.Scene;
        if (newParent is not null)
            newParent.AttachChild(Transform);
        else
            newScene?.AddRoot(this);
        Transform.SetParentRaw(newParent);

        if (newScene != Scene)
        {
            foreach (SceneObject o in SelfAndDescendants())
                o.Scene = newScene;
        }

        if (keepWorldPose)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and runs the hooks that follow.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null ? Scene is { IsRunning: true } : Transform.Parent.Object.ActiveInHierarchy;
        bool nowActive = _activeSelf && parentActive && !IsRemoved;
        if (nowActive == ActiveInHierarchy)
            return;
        ActiveInHierarchy = nowActive;
        Engine? engine = Scene?.Engine;
        if (nowActive)
        {
            engine?.Lifecycle.ObjectActivated(this);
            foreach (Transform child in Transform.Children.ToArray())
                child.Object.RefreshActiveInHierarchy();
        }
        else
        {
            foreach (Transform child in Transform.Children.ToArray())
                child.Object.RefreshActiveInHierarchy();
            engine?.Lifecycle.ObjectDeactivated(this);
        }
    }

    internal void ReportBadValue(string what, object value)
    {
        Engine?.Log.Warning("transform", $"'{Name}': ignored a non-finite {what} {value}.");
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public override string ToString() => $"SceneObject '{Name}'";
}

/// <summary>Which objects a named message reaches.</summary>
public enum MessageScope
{
    /// <summary>The components of the object itself.</summary>
    Object,

    /// <summary>The object, then its parent, up to the root.</summary>
    ObjectAndAncestors,

    /// <summary>The object and every active object below it.</summary>
    ObjectAndDescendants,
}
