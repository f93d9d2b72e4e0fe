using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// A set of root objects built by code. A scene being built (or loaded in the background) is not
/// running: its objects are inactive in the hierarchy until the engine switches to it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>True while this is the engine's current scene and its objects run.</summary>
    public bool IsRunning { get; internal set; }

    public ListView<SceneObject> RootObjects => new(_roots);

    /// <summary>Ambient light, fog and sky of this scene; changeable while it runs.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>Creates an object in this scene, at the root or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Adds a loose object (and its subtree) to this scene, at the root or under a parent.</summary>
    public SceneObject Add(SceneObject obj, SceneObject? parent = null)
    {
        if (obj.IsRemoved)
            throw new InvalidOperationException($"'{obj.Name}' was removed and cannot be added again.");
        if (parent is not null && parent.Scene != this)
            throw new InvalidOperationException($"Parent '{parent.Name}' is not in scene '{Name}'.");
        if (obj.Scene is not null && obj.Scene != this)
            throw new InvalidOperationException($"'{obj.Name}' already belongs to scene '{obj.Scene.Name}'.");
        if (obj.Transform.Parent is not null)
            throw new InvalidOperationException($"'{obj.Name}' has a parent; add its root object instead.");
        if (parent is null)
        {
            if (obj.Scene == this)
                return obj;
            foreach (SceneObject o in obj.SelfAndDescendants())
                o.Scene = this;
            _roots.Add(obj);
            obj.RefreshActiveInHierarchy();
        }
        else
        {
            foreach (SceneObject o in obj.SelfAndDescendants())
                o.Scene = this;
            _roots.Add(obj);
            obj.Reparent(parent.Transform, keepWorldPose: false);
        }
        return obj;
    }

    /// <summary>Places a copy of a template in this scene (see <see cref="Engine.Copy"/>).</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = ObjectCopier.CopyTree(template);
        copy.Transform.SetLocalPose(position, rotation);
        if (parent is not null)
        {
            Add(copy, parent.Object);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        else
        {
            Add(copy);
        }
        return copy;
    }

    /// <summary>Every object of the scene, depth first in child order (a snapshot).</summary>
    public List<SceneObject> AllObjects(bool includeInactive = true)
    {
        var result = new List<SceneObject>();
        foreach (SceneObject root in _roots.ToArray())
            Collect(root, result, includeInactive);
        return result;
    }

    /// <summary>The first active object with this name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindIn(root, o => o.Name == name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindIn(root, o => o.CompareTag(tag));
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (SceneObject root in _roots)
            CollectWhere(root, o => o.CompareTag(tag), result);
        return result;
    }

    /// <summary>The first component of a type on an active object of the scene, in the order <see cref="FindComponents{T}"/> lists them.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject root in _roots)
        {
            if (root.GetComponentInChildren<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Every component of a type on active objects of the scene.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (SceneObject root in _roots.ToArray())
            root.GetComponentsInChildren(result, includeInactive);
        return result;
    }

    /// <summary>Adds every component of a type on active objects to a list (no allocation of its own).</summary>
    public void FindComponentsInto<T>(List<T> results) where T : class
    {
        foreach (SceneObject root in _roots)
            root.GetComponentsInChildren(results, includeInactive: false);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    private static void Collect(SceneObject obj, List<SceneObject> result, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
            return;
        result.Add(obj);
        foreach (Transform child in obj.Transform.Children)
            Collect(child.Object, result, includeInactive);
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (match(obj))
            return obj;
        foreach (Transform child in obj.Transform.Children)
        {
            SceneObject? found = FindIn(child.Object, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectWhere(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> result)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (match(obj))
            result.Add(obj);
        foreach (Transform child in obj.Transform.Children)
            CollectWhere(child.Object, match, result);
    }

    public override string ToString() => $"Scene '{Name}'";
}
