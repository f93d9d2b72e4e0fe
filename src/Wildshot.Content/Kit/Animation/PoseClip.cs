using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

public enum PoseChannel
{
    Position,
    Rotation,
    Scale,
    Active,
}

/// <summary>One key of a track: a time and a local position, scale, rotation or active flag (X above 0.5).</summary>
public readonly record struct PoseKey(float Time, Vector3 Value, Quaternion Rotation);

/// <summary>The keys of one channel of one node, addressed by its path below the model's root ("Body/Neck/Head").</summary>
public sealed record PoseTrack(string Path, PoseChannel Channel, PoseKey[] Keys);

/// <summary>
/// A keyframe clip on the child nodes of a model: absolute local poses by time, eased between keys.
/// Models are built with their clips, so the keys are written as offsets from the rest pose and stored
/// here as absolute values.
/// </summary>
public sealed class PoseClip
{
    public PoseClip(string name, float length, bool loop, IReadOnlyList<PoseTrack> tracks)
    {
        if (!(length > 0))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        Clip = ToAnimationClip();
    }

    /// <summary>The same clip for the runtime's clip players and animation controllers.</summary>
    public AnimationClip Clip { get; }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<PoseTrack> Tracks { get; }

    /// <summary>
    /// The runtime clip: the keys plus eased points between them (its curves interpolate linearly),
    /// so both play the same motion.
    /// </summary>
    private AnimationClip ToAnimationClip()
    {
        var clip = new AnimationClip(Name, Length, Loop ? WrapMode.Loop : WrapMode.Once);
        float[] between = { 0.25f, 0.5f, 0.75f };
        foreach (PoseTrack track in Tracks)
        {
            if (track.Channel == PoseChannel.Active)
            {
                clip.SetActive(track.Path, track.Keys.Select(k => (k.Time, k.Value.X > 0.5f)).ToArray());
                continue;
            }
            var times = new List<float>();
            var values = new List<Vector3>();
            var rotations = new List<Quaternion>();
            for (int i = 0; i < track.Keys.Length; i++)
            {
                PoseKey a = track.Keys[i];
                times.Add(a.Time);
                values.Add(a.Value);
                rotations.Add(a.Rotation);
                if (i + 1 == track.Keys.Length)
                    break;
                PoseKey b = track.Keys[i + 1];
                if (b.Time - a.Time <= 1e-4f)
                    continue;
                foreach (float f in between)
                {
                    float k = Ease(f);
                    times.Add(a.Time + (b.Time - a.Time) * f);
                    values.Add(Vector3.Lerp(a.Value, b.Value, k));
                    rotations.Add(Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, k)));
                }
            }
            switch (track.Channel)
            {
                case PoseChannel.Position:
                    clip.Move(track.Path, times.Zip(values).ToArray());
                    break;
                case PoseChannel.Scale:
                    clip.Scale(track.Path, times.Zip(values).ToArray());
                    break;
                default:
                    clip.Rotate(track.Path, times.Zip(rotations).ToArray());
                    break;
            }
        }
        return clip;
    }

    private static float Ease(float k) => k * k * (3 - 2 * k);

    public override string ToString() => $"Clip '{Name}' ({Length:0.00} s{(Loop ? ", loop" : "")})";
}

/// <summary>Writes a clip for a model, keys given as offsets from the model's rest pose.</summary>
public sealed class PoseClipBuilder
{
    private readonly SceneObject _rig;
    private readonly string _name;
    private readonly float _length;
    private readonly bool _loop;
    private readonly List<PoseTrack> _tracks = new();

    public PoseClipBuilder(SceneObject rig, string name, float length, bool loop)
    {
        _rig = rig;
        _name = name;
        _length = length;
        _loop = loop;
    }

    private Transform Node(string path) =>
        _rig.Transform.Find(path)
        ?? throw new InvalidOperationException($"Clip '{_name}' of '{_rig.Name}' names a node '{path}' that does not exist.");

    /// <summary>Turns a node by Euler offsets (pitch, yaw, roll in degrees) at fractions 0..1 of the clip.</summary>
    public PoseClipBuilder Turn(string path, params (float At, float Pitch, float Yaw, float Roll)[] keys)
    {
        Quaternion rest = Node(path).LocalRotation;
        _tracks.Add(new PoseTrack(path, PoseChannel.Rotation,
            keys.Select(k => new PoseKey(k.At * _length, Vector3.Zero, Quaternion.Normalize(rest * Rotations.FromEuler(k.Pitch, k.Yaw, k.Roll)))).ToArray()));
        return this;
    }

    /// <summary>Moves a node by offsets from its rest position (in its parent's axes) at fractions of the clip.</summary>
    public PoseClipBuilder Move(string path, params (float At, Vector3 Offset)[] keys)
    {
        Vector3 rest = Node(path).LocalPosition;
        _tracks.Add(new PoseTrack(path, PoseChannel.Position,
            keys.Select(k => new PoseKey(k.At * _length, rest + k.Offset, Quaternion.Identity)).ToArray()));
        return this;
    }

    /// <summary>Scales a node by factors of its rest scale at fractions of the clip.</summary>
    public PoseClipBuilder Scale(string path, params (float At, Vector3 Factor)[] keys)
    {
        Vector3 rest = Node(path).LocalScale;
        _tracks.Add(new PoseTrack(path, PoseChannel.Scale,
            keys.Select(k => new PoseKey(k.At * _length, rest * k.Factor, Quaternion.Identity)).ToArray()));
        return this;
    }

    /// <summary>Shows or hides a node at fractions of the clip.</summary>
    public PoseClipBuilder Show(string path, params (float At, bool Visible)[] keys)
    {
        Node(path);
        _tracks.Add(new PoseTrack(path, PoseChannel.Active,
            keys.Select(k => new PoseKey(k.At * _length, new Vector3(k.Visible ? 1 : 0, 0, 0), Quaternion.Identity)).ToArray()));
        return this;
    }

    /// <summary>A sine swing of a node about one Euler axis over the clip: amplitude in degrees, phase in turns.</summary>
    public PoseClipBuilder Swing(string path, Vector3 amplitude, float phase = 0, int cycles = 1, int keysPerCycle = 8)
    {
        int count = cycles * keysPerCycle;
        var keys = new (float, float, float, float)[count + 1];
        for (int i = 0; i <= count; i++)
        {
            float at = i / (float)count;
            float s = MathF.Sin(MathF.Tau * (at * cycles + phase));
            keys[i] = (at, amplitude.X * s, amplitude.Y * s, amplitude.Z * s);
        }
        return Turn(path, keys);
    }

    /// <summary>A sine bob of a node's position over the clip.</summary>
    public PoseClipBuilder Bob(string path, Vector3 amplitude, float phase = 0, int cycles = 1, int keysPerCycle = 8)
    {
        int count = cycles * keysPerCycle;
        var keys = new (float, Vector3)[count + 1];
        for (int i = 0; i <= count; i++)
        {
            float at = i / (float)count;
            keys[i] = (at, amplitude * MathF.Sin(MathF.Tau * (at * cycles + phase)));
        }
        return Move(path, keys);
    }

    public PoseClip Build() => new(_name, _length, _loop, _tracks.ToArray());
}
