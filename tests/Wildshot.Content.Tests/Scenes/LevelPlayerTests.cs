/*
 * Runs the real level scene headlessly and checks how the player, weapons, jeep, creatures and
 * tutorial affect one another. Each test opens level 1 through StartLevel, which clicks the
 * objective's OK and plays on for 1.5 seconds. It then injects button presses, sends a message or
 * moves a scene object, steps some frames and reads components back by object name. The static
 * instances are read only after StartLevel, once the scene that supplies them has loaded.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>
/// The player in a real level: where the player, weapons, jeep and creatures meet (the HUD's health,
/// the crosshair over a creature, the jeep key during a reload, the first level's tutorial).
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class LevelPlayerTests : LevelSceneTest
{
    [Fact]
    public void A_bite_in_the_level_leaves_the_health_number_the_controller_holds_beside_its_label()
    {
        StartLevel(1);
        PlayerController player = PlayerController.Instance!;
        player.Object.SendMessage("Damage", CreatureAI.BiteDamage);
        Host.Step();

        // The range accepts a loss from 5 up to the full BiteDamage, so the exact reduction a bite
        // undergoes is left open.
        Assert.InRange(player.HitPoints, PlayerController.MaxHitPoints - CreatureAI.BiteDamage, PlayerController.MaxHitPoints - 5);
        Assert.Equal(PlayerController.HealthDisplay(player.HitPoints), Find("HealthText").GetComponent<Label>()!.Content);
        // The line above would pass with any HealthDisplay formula; this literal pins the text
        // itself.
        Assert.Equal("99", Find("HealthText").GetComponent<Label>()!.Content);
        Assert.Equal("HEALTH", Find("HealthCaption").GetComponent<Label>()!.Content);
    }

    [Fact]
    public void The_crosshair_turns_red_over_a_level_creatures_zone_and_back_when_it_moves_away()
    {
        StartLevel(1);
        RaycastShot shot = RaycastShot.Instance!;
        Image crosshair = shot.AimImage!;
        // Taken before the creature is moved, as the baseline that the crosshair must return to at
        // the end.
        Color normal = crosshair.Color;
        Assert.Same(Find(WeaponRig.CrosshairName).GetComponent<Image>(), crosshair);
        Assert.NotEqual(RaycastShot.AimOnTargetColor, normal);

        // A creature of the level's own herd, held still with its body 12 m ahead on the line of sight.
        CreatureAI creature = Find("Level1").GetComponentsInChildren<CreatureAI>().First();
        // Stopping and disabling the creature first keeps its own updates from carrying it off the
        // sight line during the steps below.
        creature.StopMovement();
        creature.Enabled = false;
        Collider body = creature.Object.GetComponentsInChildren<Collider>().First(c => c.Object.Tag == "Body");
        Vector3 target = shot.Transform.Position + 12 * shot.Transform.Forward;
        // The root moves by the body collider's offset from the target, not to the target itself.
        // With a body 1 m above its root, the root ends 1 m below the target and the body exactly
        // on it.
        creature.Transform.Position += target - body.Transform.Position;
        Host.Step(3);
        Assert.Equal(RaycastShot.AimOnTargetColor, crosshair.Color);
        Assert.True(GameManager.IsEnemyDetected);

        // Lifting the creature leaves the camera alone, so only its position differs between the
        // red and the normal check.
        creature.Transform.Position += new Vector3(0, 30, 0);
        Host.Step(3);
        Assert.Equal(normal, crosshair.Color);
        Assert.False(GameManager.IsEnemyDetected);
    }

    [Fact]
    public void The_jeep_key_does_nothing_while_a_reload_hides_the_enter_button_and_enters_once_it_is_back()
    {
        GameManager game = StartLevel(1);
        Assert.True(Find("EnterButton").ActiveInHierarchy);

        // One shot, and the reload once the shot's clip has played.
        Press("Fire1");
        Host.StepSeconds(1.5f);
        Press("Reload");
        // The button's Image is switched off here, and the jeep key must respect that: the player
        // object stays active and the jeep camera stays off.
        Assert.False(game.EnterButton!.GetComponent<Image>()!.Enabled);
        Press(JeepHud.VehicleKey);
        Assert.True(game.Player!.Object.ActiveInHierarchy);
        Assert.False(Find(JeepRig.CameraName).ActiveInHierarchy);

        // The extra 0.2 s steps clearly past the hiding time, so the same key press now has a
        // visible button behind it.
        Host.StepSeconds(Weapon.EnterButtonHiddenSeconds + 0.2f);
        Assert.True(game.EnterButton.GetComponent<Image>()!.Enabled);
        Press(JeepHud.VehicleKey);
        Assert.False(game.Player.Object.ActiveInHierarchy);
        Assert.True(Find(JeepRig.CameraName).ActiveInHierarchy);
    }

    [Fact]
    public void The_on_foot_controls_and_crosshair_hide_while_the_player_drives_and_come_back_on_foot()
    {
        GameManager game = StartLevel(1);
        SceneObject onFoot = Find(PlayerHud.OnFootGroupName);
        SceneObject crosshair = Find(WeaponRig.CrosshairName);
        // The crosshair sits inside the on-foot group, so switching off the group hides it too.
        // That is why the group is checked by ActiveSelf and the crosshair by ActiveInHierarchy.
        Assert.True(crosshair.Transform.IsChildOf(onFoot.Transform));
        Assert.True(Find("ShootButton").ActiveInHierarchy);
        Assert.True(crosshair.ActiveInHierarchy);

        Press(JeepHud.VehicleKey);
        Assert.False(game.Player!.Object.ActiveInHierarchy);
        Assert.False(onFoot.ActiveSelf);
        Assert.False(crosshair.ActiveInHierarchy);
        Assert.True(game.JeepControl!.ActiveInHierarchy);
        // The crouch key has no button to press while the player drives.
        Press("Crouch");
        Assert.False(PlayerController.Instance!.IsCrouching);

        // The same key leaves the jeep again, and everything hidden above must be restored.
        Press(JeepHud.VehicleKey);
        Assert.True(game.Player.Object.ActiveInHierarchy);
        Assert.True(onFoot.ActiveSelf);
        Assert.True(crosshair.ActiveInHierarchy);
        Assert.True(Find("ShootButton").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("W A S D")]
    [InlineData("mouse")]
    [InlineData("AIM (right button)")]
    [InlineData("SHOOT (left button)")]
    [InlineData("RELOAD (R)")]
    [InlineData("CHANGE (Q)")]
    [InlineData("CROUCH (C)")]
    [InlineData("ENTER (E)")]
    [InlineData("Shift")]
    [InlineData("Space")]
    public void The_first_levels_tutorial_names_the_desktop_key_beside_each_button(string words)
    {
        StartLevel(1);
        SceneObject tutorial = Find("TutorialText");
        Assert.True(tutorial.ActiveInHierarchy);
        // Each phrase is its own case, so a missing one is reported by name. The check reads the
        // typer's Message, not a label.
        Assert.Contains(words, tutorial.GetComponent<TextTyper>()!.Message);
        Assert.NotNull(tutorial.GetComponent<AudioSource>()!.Clip);
    }
}
