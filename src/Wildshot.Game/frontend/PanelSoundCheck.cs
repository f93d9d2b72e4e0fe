using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Starts a panel's own music each time the panel opens, while music is on.</summary>
public sealed class PanelSoundCheck : Component
{
    private AudioSource? _source;

    protected override void OnEnable()
    {
        _source = GetComponent<AudioSource>();
        if (SavedProgress.Music == 1)
            _source?.Play();
    }
}
