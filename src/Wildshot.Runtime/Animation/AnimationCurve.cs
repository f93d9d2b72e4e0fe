using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// The keys of one property of one node in a clip, in time order. Made by the authoring methods of
/// <see cref="AnimationClip"/>; read-only afterwards.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly Vector3[]? _vectors;
    private readonly Quaternion[]? _rotations;
    private readonly bool[]? _flags;

    private AnimationCurve(string path, AnimatedProperty property, float[] times, Vector3[]? vectors, Quaternion[]? rotations, bool[]? flags)
    {
        Path = path;
        Property = property;
        _times = times;
        _vectors = vectors;
        _rotations = rotations;
        _flags = flags;
    }

    /// <summary>The node's path from the animated object; "" is the object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public int KeyCount => _times.Length;

    public float LastTime => _times[^1];

    public float KeyTime(int index) => _times[index];

    internal static AnimationCurve OfVectors(string path, AnimatedProperty property, (float Time, Vector3 Value)[] keys, string clip)
    {
        var sorted = Sorted(path, property, keys, clip, static v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        return new AnimationCurve(path, property, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray(), null, null);
    }

    internal static AnimationCurve OfRotations(string path, (float Time, Quaternion Value)[] keys, string clip)
    {
        var sorted = Sorted(path, AnimatedProperty.LocalRotation, keys, clip,
            static q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f);
        Quaternion[] rotations = sorted.Select(k => Quaternion.Normalize(k.Value)).ToArray();
        return new AnimationCurve(path, AnimatedProperty.LocalRotation, sorted.Select(k => k.Time).ToArray(), null, rotations, null);
    }

    internal static AnimationCurve OfFlags(string path, (float Time, bool Value)[] keys, string clip)
    {
        var sorted = Sorted(path, AnimatedProperty.Active, keys, clip, static _ => true);
        return new AnimationCurve(path, AnimatedProperty.Active, sorted.Select(k => k.Time).ToArray(), null, null, sorted.Select(k => k.Value).ToArray());
    }

    private static List<(float Time, T Value)> Sorted<T>(string path, AnimatedProperty property, (float Time, T Value)[] keys, string clip, Func<T, bool> valid)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys is null || keys.Length == 0)
            throw new ArgumentException($"The {property} curve for '{path}' in clip '{clip}' needs at least one key.");
        foreach ((float time, T value) in keys)
        {
            if (!float.IsFinite(time) || time < 0f)
                throw new ArgumentException($"The {property} curve for '{path}' in clip '{clip}' has a key at time {time}; times are seconds of 0 or more.");
            if (!valid(value))
                throw new ArgumentException($"The {property} curve for '{path}' in clip '{clip}' has an unusable value {value} at {time} s.");
        }
        // Stable: keys given at the same time keep their order, so a step can be written as two keys.
        return keys.OrderBy(k => k.Time).ToList();
    }

    /// <summary>The position or scale at a time within the clip.</summary>
    public Vector3 SampleVector(float time)
    {
        Vector3[] values = _vectors ?? throw new InvalidOperationException($"The {Property} curve for '{Path}' holds no vectors.");
        int i = Segment(time, out float fraction);
        return fraction <= 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], fraction);
    }

    /// <summary>The rotation at a time within the clip.</summary>
    public Quaternion SampleRotation(float time)
    {
        Quaternion[] values = _rotations ?? throw new InvalidOperationException($"The {Property} curve for '{Path}' holds no rotations.");
        int i = Segment(time, out float fraction);
        return fraction <= 0f ? values[i] : Rotations.Slerp(values[i], values[i + 1], fraction);
    }

    /// <summary>The active flag at a time: the value of the last key at or before it (the first key before any).</summary>
    public bool SampleFlag(float time)
    {
        bool[] values = _flags ?? throw new InvalidOperationException($"The {Property} curve for '{Path}' holds no flags.");
        return values[Segment(time, out _)];
    }

    /// <summary>The index of the last key at or before the time, and how far the time lies towards the next key.</summary>
    private int Segment(float time, out float fraction)
    {
        fraction = 0f;
        float[] times = _times;
        if (times.Length == 1 || !(time > times[0]))
            return 0;
        int last = times.Length - 1;
        if (time >= times[last])
            return last;
        // The last key whose time is at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 1f;
        return lo;
    }
}
