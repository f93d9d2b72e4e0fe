// Temporary stand-in until the runtime's audio sources land; removed on that merge.
namespace Wildshot.Runtime;

public sealed class AudioClip
{
    public string Name { get; set; } = "";
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public int OneShots { get; private set; }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(AudioClip clip) => OneShots++;
}

public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
}
