using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// On the melee arms: "melee" strikes what is just ahead of the view, as a short ray from the main
/// camera, and sends it "Damage".
/// </summary>
public sealed class MeleeStrike : Component
{
    /// <summary>Metres the blade reaches from the eye.</summary>
    public float Reach = 2.2f;

    public float StrikeDamage = 100;

    public AudioSource? Audio;
    public AudioClip? StrikeSound;

    /// <summary>Where the strike starts and which way it goes; the player's main camera when empty.</summary>
    public Transform? Origin;

    /// <summary>The object the last strike reached, if any.</summary>
    public SceneObject? LastStruck { get; private set; }

    public void Melee()
    {
        LastStruck = null;
        if (Audio is not null && StrikeSound is not null)
            Audio.PlayOneShot(StrikeSound);
        Transform? from = Origin ?? PlayerController.Instance?.MainCamera?.Transform;
        // Start a little ahead of the eye so the player's own collider is never the one struck.
        const float start = 0.3f;
        if (from is null || !Engine.Physics.Raycast(from.Position + from.Forward * start, from.Forward, Reach - start, out RaycastHit hit))
            return;
        LastStruck = hit.Collider.Object;
        hit.Collider.Object.SendMessage("Damage", StrikeDamage, MessageScope.ObjectAndAncestors, requireReceiver: false);
    }
}
