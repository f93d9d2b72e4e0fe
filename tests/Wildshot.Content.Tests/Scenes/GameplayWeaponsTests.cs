/*
 * Checks the equipped gun in a loaded level: which weapon is active, how aiming moves the view to
 * the scope camera and back, and how night vision changes the cameras. Each test stores the
 * equipped index, opens the level, and then drives aim and fire through the input state while
 * stepping the host.
 */
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>The level scene's guns as a player meets them: the equipped gun, its scope and night vision.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameplayWeaponsTests : LevelSceneTest
{
    /// <summary>
    /// The index is saved before the level opens, because the scene picks the active gun from it
    /// while it is built.
    /// </summary>
    private GameManager Start(int equipped)
    {
        SavedProgress.Equiped = equipped;
        return OpenLevel();
    }

    [Fact]
    public void Aiming_the_rifle_swaps_in_the_scope_with_its_reticle_and_night_vision_reaches_the_scope()
    {
        GameManager game = Start(equipped: 0);
        Weapon rifle = game.Weapons[0].GetComponent<Weapon>()!;
        Assert.IsType<SniperRifle>(rifle);
        Assert.True(game.Weapons[0].ActiveSelf);
        Assert.All(game.Weapons.Skip(1), w => Assert.False(w.ActiveSelf));
        SceneObject crosshair = PlayerController.Instance!.GetComponent<WeaponSelector>()!.Crosshair!;
        Assert.True(crosshair.ActiveInHierarchy);

        InputControls.AimOn = true;
        Host.Step(2);
        Camera scope = Find("ScopeCamera").GetComponent<Camera>()!;
        Assert.Equal(((Firearm)rifle).ScopeFieldOfView, scope.FieldOfView);
        Assert.True(scope.IsActiveAndEnabled);
        // Scope and main camera trade places: while aiming only the scope draws the view, and the
        // crosshair gives way to the overlay.
        Assert.False(PlayerController.Instance!.MainCamera!.Enabled);
        Assert.True(game.ScopeOverlay!.Object.ActiveInHierarchy);
        Assert.True(game.ScopeSlider!.Object.ActiveInHierarchy);
        Assert.False(crosshair.ActiveInHierarchy);
        Assert.EndsWith(" m", Find("RangeText").GetComponent<Label>()!.Content);

        game.NightVisionButton();
        Assert.Equal(CameraClear.SolidColor, scope.Clear);
        // Night vision fills the background with a solid colour, so no player camera may be left
        // clearing depth only.
        Assert.DoesNotContain(game.PlayerCameras, c => c.Clear == CameraClear.DepthOnly);
        InputControls.AimOn = false;
        Host.Step(2);
        Assert.False(scope.IsActiveAndEnabled);
        Assert.False(game.ScopeOverlay.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_shot_then_aiming_brings_up_the_scope()
    {
        GameManager game = Start(equipped: 0);
        var rifle = (SniperRifle)game.Weapons[0].GetComponent<Weapon>()!;
        Host.Input.SetButton("Fire1", true);
        Host.Step(2);
        Host.Input.SetButton("Fire1", false);
        Assert.Equal(4, rifle.CurrentAmmo);
        // Lets the shot's own animation run out, so that the later aim is tested from a gun at
        // rest.
        Host.StepSeconds(2);
        Assert.False(rifle.IsScoped);
        InputControls.AimOn = true;
        Host.StepSeconds(1.5f);
        // The message prints the pose flags, since a scope that stays away may be held back by any
        // of them.
        Assert.True(rifle.IsScoped, $"pose flags: aim {rifle.CanAim} fire {rifle.CanFire} retract {rifle.Retract} reloading {rifle.IsReloading} next {rifle.WeaponNextFieldOfView}");
    }
}
