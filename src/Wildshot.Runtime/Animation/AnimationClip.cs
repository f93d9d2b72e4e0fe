using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once: a clip player stops at the end, holding the last pose.</summary>
    Once,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Holds the last pose and keeps playing (a clip player never stops it by itself).</summary>
    ClampForever,
}

/// <summary>The local value of a node that a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,

    /// <summary>The node's own active flag; steps at each key (no interpolation).</summary>
    Active,
}

/// <summary>A method sent as a named message to the animated object when playback passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Method, object? Argument = null);

/// <summary>
/// A keyframe clip: curves on the animated object and its descendants, each naming a node by its path
/// from the animated object ("" is the object itself, "Arms/Bolt" walks child by child) and one
/// <see cref="AnimatedProperty"/>. Positions and scales interpolate linearly, rotations by spherical
/// interpolation; before the first key a curve holds the first value, after the last the last value.
/// <para>
/// Clips are authored in code with the chaining methods, for example
/// <c>new AnimationClip("fire", 0.3f).Rotate("Arms", (0, Vector3.Zero), (0.1f, new Vector3(12, 0, 0)), (0.3f, Vector3.Zero))</c>.
/// Rotation keys given as <see cref="Vector3"/> are Euler degrees in the world's convention
/// (x pitch, y yaw, z roll; roll first, then pitch, then yaw; positive pitch looks up), see
/// <see cref="Rotations.FromEuler(Vector3)"/>. A clip is shared data: many players may play it at once,
/// so change it only while nothing plays it.
/// </para>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    /// <param name="name">The name a clip player plays it by.</param>
    /// <param name="length">Seconds; 0 or less means "up to the last key or event".</param>
    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length.");
        Name = name;
        _length = Math.Max(0f, length);
        ExplicitLength = length > 0f;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds from the first to the last frame of the clip.</summary>
    public float Length => _length;

    public WrapMode WrapMode { get; set; }

    public bool IsLooping => WrapMode == WrapMode.Loop;

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    private bool ExplicitLength { get; }

    // ---- authoring ----------------------------------------------------------------------------

    /// <summary>Keys of the node's local position.</summary>
    public AnimationClip Move(string path, params (float Time, Vector3 Position)[] keys) =>
        AddCurve(AnimationCurve.OfVectors(path, AnimatedProperty.LocalPosition, keys, Name));

    /// <summary>Keys of the node's local rotation as Euler degrees (x pitch, y yaw, z roll).</summary>
    public AnimationClip Rotate(string path, params (float Time, Vector3 Degrees)[] keys) =>
        AddCurve(AnimationCurve.OfRotations(path, keys.Select(k => (k.Time, Rotations.FromEuler(k.Degrees))).ToArray(), Name));

    /// <summary>Keys of the node's local rotation.</summary>
    public AnimationClip Rotate(string path, params (float Time, Quaternion Rotation)[] keys) =>
        AddCurve(AnimationCurve.OfRotations(path, keys, Name));

    /// <summary>Keys of the node's local scale.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Scale)[] keys) =>
        AddCurve(AnimationCurve.OfVectors(path, AnimatedProperty.LocalScale, keys, Name));

    /// <summary>Keys of the node's active flag; each key holds until the next.</summary>
    public AnimationClip SetActive(string path, params (float Time, bool Active)[] keys) =>
        AddCurve(AnimationCurve.OfFlags(path, keys, Name));

    /// <summary>Sends <paramref name="method"/> (with an optional argument) to the animated object when playback passes the time.</summary>
    public AnimationClip Event(float time, string method, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{method}' of clip '{Name}' needs a time of 0 or more.");
        int at = _events.FindLastIndex(e => e.Time <= time) + 1;
        _events.Insert(at, new AnimationEvent(time, method, argument));
        GrowTo(time);
        return this;
    }

    /// <summary>Makes the clip loop.</summary>
    public AnimationClip Looping()
    {
        WrapMode = WrapMode.Loop;
        return this;
    }

    private AnimationClip AddCurve(AnimationCurve curve)
    {
        int existing = _curves.FindIndex(c => c.Path == curve.Path && c.Property == curve.Property);
        if (existing >= 0)
            throw new ArgumentException($"Clip '{Name}' already has a {curve.Property} curve for '{curve.Path}'.");
        _curves.Add(curve);
        GrowTo(curve.LastTime);
        return this;
    }

    private void GrowTo(float time)
    {
        if (!ExplicitLength && time > _length)
            _length = time;
    }

    // ---- sampling -----------------------------------------------------------------------------

    /// <summary>Maps a playback time (seconds since the clip started, any size) into the clip by its wrap mode.</summary>
    public float WrapTime(float time)
    {
        if (!(_length > 0f))
            return 0f;
        return WrapMode == WrapMode.Loop ? Numbers.Repeat(time, _length) : Numbers.Clamp(time, 0f, _length);
    }

    /// <summary>
    /// Poses <paramref name="root"/> and its descendants as the clip stands at a playback time, without
    /// a player (tools, galleries, tests). Paths that name no node are skipped.
    /// </summary>
    public void SampleInto(SceneObject root, float time)
    {
        float t = WrapTime(time);
        foreach (AnimationCurve curve in _curves)
        {
            Transform? target = root.Transform.Find(curve.Path);
            if (target is null)
                continue;
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = curve.SampleVector(t);
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = curve.SampleVector(t);
                    break;
                case AnimatedProperty.LocalRotation:
                    target.LocalRotation = curve.SampleRotation(t);
                    break;
                case AnimatedProperty.Active:
                    target.Object.SetActive(curve.SampleFlag(t));
                    break;
            }
        }
    }

    /// <summary>
    /// Sends the events whose times fall in [from, to) of playback time (seconds since the clip started;
    /// looping clips repeat their events each turn). <paramref name="includeEnd"/> also takes an event
    /// at exactly <paramref name="to"/>, for the last step of a clip that ends.
    /// </summary>
    internal void SendEvents(SceneObject target, float from, float to, bool includeEnd)
    {
        if (_events.Count == 0 || !(to > from) && !includeEnd)
            return;
        // A long frame on a short loop would fire an event many times over; a few turns are plenty.
        const int MaxTurnsPerStep = 4;
        foreach (AnimationEvent e in _events)
        {
            if (WrapMode == WrapMode.Loop && _length > 0f)
            {
                float turn = MathF.Ceiling((from - e.Time) / _length);
                for (int i = 0; i < MaxTurnsPerStep; i++, turn++)
                {
                    float at = e.Time + turn * _length;
                    if (at < from)
                        continue;
                    if (at > to || at == to && !includeEnd)
                        break;
                    target.SendMessage(e.Method, e.Argument);
                }
            }
            else if (e.Time >= from && (e.Time < to || includeEnd && e.Time <= to))
            {
                target.SendMessage(e.Method, e.Argument);
            }
        }
    }

    public override string ToString() => $"AnimationClip '{Name}' ({_length:0.###} s, {WrapMode})";
}
