/*
 * Starts level 2 of the gameplay scene on a headless host and checks the player built there: its
 * camera and weapon nesting, walk animation, health text, vertical look and crouch toggle. The
 * constructor does the shared setup, so each test begins with the objective panel already accepted
 * and the level running. Tests then feed axes or buttons to the host's input, step the simulation
 * and read components found by node name. Stores, providers and overrides are static, which is why
 * the class belongs to the game statics collection.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class PlayerRigTests
{
    private readonly HeadlessHost _host = new(GameTime.PhysicsStep);

    public PlayerRigTests()
    {
        // These statics must be in place before the scene loads, because the level is built and
        // started while the constructor runs.
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = 600;
        GameplayScene.Register(_host.Engine);
        Assert.True(GameplayScene.PrepareLevel(2));
        _host.Engine.LoadSceneImmediately(GameplayScene.Name);
        // The level opens paused behind its objective panel. Waiting for both the OK button and a
        // time scale of 0 ensures that Ok is pressed on a finished panel; the step after it lets
        // the game take up the change.
        Assert.True(_host.StepUntil(() => ObjectivePanelController.Instance is { OkButton.ActiveSelf: true } && _host.Time.TimeScale == 0, 2000));
        ObjectivePanelController.Instance!.Ok();
        _host.Step();
    }

    // Looked up under the player first: the level's creatures have "Head" nodes of their own.
    private SceneObject Find(string name) =>
        _host.Engine.FindWithTag("Player")?.Transform.FindDeep(name)?.Object
        ?? _host.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    [Fact]
    public void The_player_rig_nests_the_cameras_and_the_weapon_under_the_looks()
    {
        SceneObject player = _host.Engine.FindWithTag("Player")!;
        Transform? root = player.Transform.Find("Head/RecoilCamera/PlayerCamera/WeaponCamera/WeaponRoot");
        Assert.NotNull(root);
        Assert.NotNull(player.GetComponent<CharacterMover>());
        Assert.NotNull(player.GetComponent<WeaponSelector>());
        Assert.NotNull(player.GetComponent<YawLook>());
        Assert.NotNull(Find("RecoilCamera").GetComponent<PitchLook>());

        Camera main = Camera.Main(_host.Engine)!;
        Assert.Same(Find("PlayerCamera"), main.Object);
        Assert.Same(main, PlayerController.Instance!.MainCamera);
        Assert.Equal(1.75f, main.Transform.LocalPosition.Y, 0.01f);
        // The two cameras split the work: the main one skips the weapon layer, and the weapon one
        // sees that single layer bit. With a higher depth and a depth-only clear, the weapon is
        // drawn over the world picture instead of wiping it.
        Assert.False(main.SeesLayer(Layers.Weapon));
        Camera weapon = Find("WeaponCamera").GetComponent<Camera>()!;
        Assert.Equal(CameraClear.DepthOnly, weapon.Clear);
        Assert.True(weapon.Depth > main.Depth);
        Assert.Equal(1 << Layers.Weapon, weapon.CullingMask);
    }

    [Fact]
    public void Walking_drives_the_weapon_and_head_animation_and_the_hud_shows_the_health_number()
    {
        _host.Input.SetAxis("Vertical", 1);
        _host.StepSeconds(2);
        // Both nodes have an animator of their own, so the same walk must reach the two of them.
        // The node name is passed as the message to tell which one failed.
        foreach (string node in new[] { "WeaponRoot", "Head" })
        {
            AnimationController animator = Find(node).GetComponent<AnimationController>()!;
            Assert.True(animator.GetBool(PlayerAnimations.Grounded), node);
            Assert.True(animator.GetFloat(PlayerAnimations.Speed) > 1f, $"{node} speed {animator.GetFloat(PlayerAnimations.Speed)}");
        }
        // The constructor sets PlayerHealth to 500, so the expected 100 shows that the label does
        // not print that static as it stands.
        Assert.Equal("100", Find("HealthText").GetComponent<Label>()!.Content);
        Assert.Equal("HEALTH", Find("HealthCaption").GetComponent<Label>()!.Content);
    }

    [Fact]
    public void Looking_up_and_down_tilts_the_eye_in_place()
    {
        InputControls.AimOn = true;
        _host.Step(5);
        // The eye is measured after five steps with aiming on, so that only the pitch change can
        // account for a later shift.
        Vector3 eye = Find("PlayerCamera").Transform.Position;
        _host.Input.NudgeAxis("MouseY", 30);
        _host.StepSeconds(1);
        // A nudge of 30 must give about 60 degrees of pitch, two degrees per unit, with 5 degrees
        // of tolerance.
        Assert.InRange(Find("RecoilCamera").GetComponent<PitchLook>()!.Pitch, 55f, 65f);
        Assert.True(Vector3.Distance(eye, Find("PlayerCamera").Transform.Position) < 0.08f,
            $"the eye moved from {eye} to {Find("PlayerCamera").Transform.Position}");
        InputControls.AimOn = false;
    }

    [Fact]
    public void The_crouch_key_crouches_once_per_press_through_its_button()
    {
        _host.Input.SetButton("Crouch", true);
        // Ten steps is an even number: a crouch that toggled on each held step would end standing,
        // so a crouching player here proves one toggle per press.
        _host.Step(10);
        Assert.True(PlayerController.Instance!.IsCrouching);
        _host.Input.SetButton("Crouch", false);
        // The release needs a step of its own, or the tap would look like the same press still
        // held.
        _host.Step();
        _host.Input.Tap("Crouch");
        _host.Step(2);
        Assert.False(PlayerController.Instance.IsCrouching);
    }
}
