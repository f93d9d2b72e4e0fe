using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived on demand. World values are cached and invalidated down the tree when a local value
/// changes: if a transform is stale, so is every transform below it.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldStale = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public ListView<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => Parent is null ? Object.Scene?.RootIndexOf(Object) ?? 0 : Parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value))
            {
                Object.ReportBadValue("local position", value);
                return;
            }
            if (value == _localPosition)
                return;
            _localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value))
            {
                Object.ReportBadValue("local rotation", value);
                return;
            }
            Quaternion normalized = NormalizeSafe(value);
            if (normalized == _localRotation)
                return;
            _localRotation = normalized;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value))
            {
                Object.ReportBadValue("local scale", value);
                return;
            }
            if (value == _localScale)
                return;
            _localScale = value;
            LocalChanged();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (!IsFinite(value))
            {
                Object.ReportBadValue("position", value);
                return;
            }
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (!IsFinite(value))
            {
                Object.ReportBadValue("rotation", value);
                return;
            }
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * NormalizeSafe(value);
        }
    }

    /// <summary>Local rotation as Euler degrees (x pitch, y yaw, z roll); see <see cref="Rotations"/> for the convention.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World rotation as Euler degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Maps local points to world points (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }

    /// <summary>Moves by a vector in world space, or in this transform's own axes when local is true.</summary>
    public void Translate(Vector3 offset, bool local = false)
    {
        Position += local ? TransformDirection(offset) : offset;
    }

    /// <summary>Rotates by a rotation about this transform's own axes (local) or the world axes.</summary>
    public void Rotate(Quaternion rotation, bool local = true)
    {
        Rotation = local ? Rotation * rotation : rotation * Rotation;
    }

    /// <summary>Turns the forward axis towards a world point, keeping the world up axis up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>
    /// Finds a descendant by name; a path such as "Arms/Rifle" walks child by child, and the empty
    /// path is this transform itself.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            if (slash == rest.Length - 1)
                return null;
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (part.SequenceEqual(child.Object.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant with the given name anywhere below this transform, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.Object.Name == name)
                return child;
            Transform? found = child.FindDeep(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under a new parent (null: to the scene root). With keepWorldPose the object
    /// stays where it is in the world; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        Object.Reparent(parent, keepWorldPose);
    }

    /// <summary>Moves this transform to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            Object.Scene?.MoveRoot(Object, index);
            return;
        }
        List<Transform> siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    internal void AttachChild(Transform child, int index = -1)
    {
        if (index < 0 || index > _children.Count)
            _children.Add(child);
        else
            _children.Insert(index, child);
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    internal void SetParentRaw(Transform? parent)
    {
        Parent = parent;
        LocalStamp = Interlocked.Increment(ref _lastStamp);
        MarkStale();
    }

    private static long _lastStamp;

    /// <summary>
    /// Rises (across all transforms) whenever this transform's local pose or parent changes, so that a
    /// cache of a pose relative to an ancestor can tell by the largest stamp on the way up whether it still holds.
    /// </summary>
    internal long LocalStamp { get; private set; }

    private void LocalChanged()
    {
        LocalStamp = Interlocked.Increment(ref _lastStamp);
        MarkStale();
    }

    private void MarkStale()
    {
        if (_worldStale)
            return;
        _worldStale = true;
        foreach (Transform child in _children)
            child.MarkStale();
    }

    private void Refresh()
    {
        if (!_worldStale)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            _worldRotation = NormalizeSafe(Parent.Rotation * _localRotation);
        }
        _worldStale = false;
    }

    private static Quaternion NormalizeSafe(Quaternion q)
    {
        float length = q.Length();
        return length < 1e-8f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / length);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
