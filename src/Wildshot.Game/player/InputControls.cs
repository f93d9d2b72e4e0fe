using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The flags of the on-screen aim, shoot, reload and change buttons. The weapons and the weapon
/// inventory read them every frame; the desktop keys and the gamepad feed the same flags through
/// the buttons, so nothing downstream knows which was used. A level's copy clears them on start.
/// </summary>
public sealed class InputControls : Component
{
    /// <summary>Aim mode is on; the aim button toggles it.</summary>
    public static bool AimOn;

    /// <summary>The shoot button is held.</summary>
    public static bool ShootHeld;

    /// <summary>The reload button is held.</summary>
    public static bool ReloadHeld;

    /// <summary>The change button is held.</summary>
    public static bool ChangeHeld;

    public static InputControls? Instance;

    protected override void OnStart()
    {
        Instance = this;
        AimOn = false;
        ShootHeld = false;
        ReloadHeld = false;
        ChangeHeld = false;
    }

    public void AimTrigger() => AimOn = !AimOn;

    public void ShootTrigger(bool held) => ShootHeld = held;

    public void ReloadTrigger(bool held) => ReloadHeld = held;

    public void ChangeTrigger(bool held) => ChangeHeld = held;

    /// <summary>Bound to the buttons' images in the scene; it has nothing to do.</summary>
    public void ImageON() { }
}
