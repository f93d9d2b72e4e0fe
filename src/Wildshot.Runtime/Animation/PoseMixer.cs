using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Blends weighted clip samples into the transforms below one animated object. Each (path, property)
/// the player's clips animate is a channel, bound to its node once and bound again when the node is
/// missing or removed. A channel whose weights in a pass add up to less than 1 takes the rest from the
/// node's rest pose (its value when first bound); a channel that stops being animated returns to it.
/// Channels no clip of the pass animates are left alone, so game code may move those nodes freely.
/// </summary>
internal sealed class PoseMixer
{
    private readonly List<Channel> _channels = new();
    private readonly Dictionary<(string Path, AnimatedProperty Property), int> _index = new();
    private readonly Dictionary<AnimationClip, int[]> _clipChannels = new(ReferenceEqualityComparer.Instance);
    private readonly SceneObject _root;

    public PoseMixer(SceneObject root)
    {
        _root = root;
    }

    public SceneObject Root => _root;

    private sealed class Channel
    {
        public required string Path;
        public required AnimatedProperty Property;
        public Transform? Target;
        public bool MissingReported;
        public Vector3 RestVector;
        public Quaternion RestRotation = Quaternion.Identity;
        public bool RestActive;

        // Sums of the current pass.
        public float Weight;
        public Vector3 Vector;
        public Quaternion Rotation;
        public bool Flag;
        public float FlagWeight;
        public bool AnimatedLastPass;
    }

    /// <summary>Starts a pass: forgets the sums of the previous one.</summary>
    public void Begin()
    {
        foreach (Channel c in _channels)
        {
            c.Weight = 0f;
            c.Vector = Vector3.Zero;
            c.Rotation = default;
            c.FlagWeight = 0f;
        }
    }

    /// <summary>Adds the clip's pose at a time within the clip (already wrapped), with a weight in 0..1.</summary>
    public void Add(AnimationClip clip, float clipTime, float weight)
    {
        if (!(weight > 0f))
            return;
        int[] channels = ChannelsOf(clip);
        IReadOnlyList<AnimationCurve> curves = clip.Curves;
        for (int i = 0; i < channels.Length; i++)
        {
            Channel c = _channels[channels[i]];
            AnimationCurve curve = curves[i];
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                case AnimatedProperty.LocalScale:
                    c.Vector += curve.SampleVector(clipTime) * weight;
                    break;
                case AnimatedProperty.LocalRotation:
                    AddRotation(c, curve.SampleRotation(clipTime), weight);
                    break;
                case AnimatedProperty.Active:
                    if (weight > c.FlagWeight)
                    {
                        c.Flag = curve.SampleFlag(clipTime);
                        c.FlagWeight = weight;
                    }
                    break;
            }
            c.Weight += weight;
        }
    }

    /// <summary>Writes the blended pose of the pass to the nodes.</summary>
    public void Apply(Log? log)
    {
        foreach (Channel c in _channels)
        {
            bool animated = c.Weight > 0f;
            if (!animated && !c.AnimatedLastPass)
                continue;
            c.AnimatedLastPass = animated;
            Transform? target = Resolve(c, log);
            if (target is null)
                continue;
            // Whatever the clips leave of the full weight comes from the rest pose.
            float rest = Math.Max(0f, 1f - c.Weight);
            float total = c.Weight + rest;
            switch (c.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = (c.Vector + c.RestVector * rest) / total;
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = (c.Vector + c.RestVector * rest) / total;
                    break;
                case AnimatedProperty.LocalRotation:
                    if (rest > 0f)
                        AddRotation(c, c.RestRotation, rest);
                    target.LocalRotation = Quaternion.Normalize(c.Rotation);
                    break;
                case AnimatedProperty.Active:
                    target.Object.SetActive(rest > c.FlagWeight ? c.RestActive : c.Flag);
                    break;
            }
        }
    }

    private static void AddRotation(Channel c, Quaternion q, float weight)
    {
        // Keep every addend in one hemisphere, so q and -q (the same rotation) never cancel out.
        if (Quaternion.Dot(c.Rotation, q) < 0f)
            q = -q;
        c.Rotation += q * weight;
    }

    private int[] ChannelsOf(AnimationClip clip)
    {
        if (_clipChannels.TryGetValue(clip, out int[]? known) && known.Length == clip.Curves.Count)
            return known;
        var channels = new int[clip.Curves.Count];
        for (int i = 0; i < channels.Length; i++)
        {
            AnimationCurve curve = clip.Curves[i];
            var key = (curve.Path, curve.Property);
            if (!_index.TryGetValue(key, out int slot))
            {
                slot = _channels.Count;
                _channels.Add(new Channel { Path = curve.Path, Property = curve.Property });
                _index[key] = slot;
            }
            channels[i] = slot;
        }
        _clipChannels[clip] = channels;
        return channels;
    }

    private Transform? Resolve(Channel c, Log? log)
    {
        if (c.Target is { } bound && !bound.Object.IsRemoved && bound.IsChildOf(_root.Transform))
            return bound;
        Transform? found = _root.Transform.Find(c.Path);
        if (found is null)
        {
            c.Target = null;
            if (!c.MissingReported)
            {
                c.MissingReported = true;
                log?.Warning("animation", $"'{_root.Name}' has no node '{c.Path}' for its animated {c.Property}; that curve is skipped until the node appears.");
            }
            return null;
        }
        c.Target = found;
        c.RestVector = c.Property == AnimatedProperty.LocalScale ? found.LocalScale : found.LocalPosition;
        c.RestRotation = found.LocalRotation;
        c.RestActive = found.Object.ActiveSelf;
        return found;
    }
}
