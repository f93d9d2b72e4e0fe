using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>Stands in for a weapon's component: writes down the inventory's messages with the time they came.</summary>
public sealed class HeardMessages : Component
{
    public readonly List<(string Message, float Time)> Heard = new();

    public void DoRetract() => Heard.Add(("doRetract", (float)Time.TimeSinceSceneLoad));

    public void DoNormal() => Heard.Add(("doNormal", (float)Time.TimeSinceSceneLoad));

    public void PickAmmo(int total) => Heard.Add(($"pickAmmo {total}", (float)Time.TimeSinceSceneLoad));

    public int Count(string message) => Heard.Count(h => h.Message == message);
}

/// <summary>
/// A player holding five weapon models that record the inventory's messages, with the ammunition text
/// and the switch sound. The stored "Equiped" is set before the scene starts.
/// </summary>
public sealed class InventoryFixture
{
    public static readonly AudioClip SwitchClip = AudioClip.FromSamples("Switch", new float[13230]);

    public InventoryFixture(int equipped = 0, float frameTime = 0.05f, int weaponCount = 5)
    {
        SavedProgress.Store = new MemoryProgressStore();
        SavedProgress.Equiped = equipped;
        InputControls.ChangeHeld = false;
        Host = new HeadlessHost(frameTime);
        Host.Start(scene =>
        {
            SceneObject player = scene.CreateObject("Player");
            player.Tag = "Player";
            Player = player.AddComponent<PlayerController>();
            // Only the fields the inventory reads: a live controller would set the put-away flag itself every frame.
            Player.Enabled = false;
            Inventory = player.AddComponent<WeaponSelector>();
            SceneObject camera = scene.CreateObject("PlayerCamera", player);
            Weapons = Enumerable.Range(0, weaponCount).Select(i =>
            {
                SceneObject weapon = scene.CreateObject($"Weapon{i}", camera);
                weapon.AddComponent<HeardMessages>();
                return weapon;
            }).ToArray();
            Inventory.Weapons = Weapons;
            Inventory.SwitchSound = SwitchClip;
            Inventory.SwitchSource = player.AddComponent<AudioSource>();
            Inventory.PickupSource = player.AddComponent<AudioSource>();
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Controls = canvas.AddComponent<InputControls>();
            Inventory.AmmoText = scene.CreateObject("AmmoText", canvas).AddComponent<Label>();
        });
    }

    public HeadlessHost Host { get; }

    public PlayerController Player { get; private set; } = null!;

    public WeaponSelector Inventory { get; private set; } = null!;

    public SceneObject[] Weapons { get; private set; } = [];

    /// <summary>The on-screen buttons' flags (the change button calls its trigger).</summary>
    public InputControls Controls { get; private set; } = null!;

    public HeardMessages Ears(int weapon) => Weapons[weapon].GetComponent<HeardMessages>()!;

    /// <summary>Indices of the weapons now shown.</summary>
    public int[] Shown => Enumerable.Range(0, Weapons.Length).Where(i => Weapons[i].ActiveSelf).ToArray();

    /// <summary>Starts the scene and lets the first switch finish (0.5 s hidden, then 1 s settling).</summary>
    public InventoryFixture Settled()
    {
        Host.StepSeconds(1.6f);
        return this;
    }
}
