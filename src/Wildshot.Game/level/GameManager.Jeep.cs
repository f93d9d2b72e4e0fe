using Wildshot.Runtime;

namespace Wildshot.Game;

// The switch between walking and driving the jeep.
public sealed partial class GameManager
{
    /// <summary>The player stands close enough to enter the jeep within this many units of it.</summary>
    public const float JeepReach = 5f;

    public const string JeepTag = "jeep";
    public const string PlayerTag = "Player";

    /// <summary>The HUD's minimap; it follows the player on foot and the jeep while driving.</summary>
    public Radar? Radar;

    /// <summary>From walking to driving: the chase view and the pedals take over and physics drives the jeep.</summary>
    public void EnterJeep()
    {
        // Entered before it settled: the set-up's hold must not freeze the jeep under its driver.
        CancelCall(nameof(JeepStop));
        PlayerCamera?.SetActive(false);
        VehicleCamera?.SetActive(true);
        JeepControl?.SetActive(true);
        FirstPersonController?.SetActive(false);
        if (JeepBody is not null)
            JeepBody.IsKinematic = false;
        EnterButton?.SetActive(false);
        ExitButton?.SetActive(true);
        JeepDriver?.SetActive(true);
        Radar?.Follow(FindWithTag(JeepTag));
    }

    /// <summary>
    /// From driving to walking: the player steps out at the jeep's exit point and the jeep is held
    /// where it stands. The enter button stays hidden until the player is near the jeep again.
    /// </summary>
    public void ExitJeep()
    {
        if (PlayerTransform is not null && JeepExitPoint is not null)
            PlayerTransform.Position = JeepExitPoint.Position;
        PlayerCamera?.SetActive(true);
        VehicleCamera?.SetActive(false);
        JeepControl?.SetActive(false);
        FirstPersonController?.SetActive(true);
        Radar?.Follow(FindWithTag(PlayerTag));
        JeepDriver?.SetActive(false);
        if (JeepBody is not null)
            JeepBody.IsKinematic = true;
        ExitButton?.SetActive(false);
    }
}
