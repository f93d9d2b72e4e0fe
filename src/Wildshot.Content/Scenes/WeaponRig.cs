using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The player's weapons: the kit's five guns in the gun shop's order under the weapon parent, the
/// weapon inventory on the player object with its switch sounds, and the one firing point under the
/// camera that carries the ray-cast shot. The firing point stays enabled whatever gun is shown, so the
/// aim image's default colour is read once, before anything can turn it red. <see cref="BuildHud"/>
/// adds the crosshair (the shot's aim image) and hands the inventory the ammunition text.
/// </summary>
public sealed class WeaponRig
{
    public const string FiringPointName = "FiringPoint";
    public const string CrosshairName = "Crosshair";

    /// <summary>Where a gun's trigger hand sits in front of the camera until the weapons pose it themselves.</summary>
    public static readonly Vector3 HipPose = new(0.24f, -0.3f, 0.4f);

    public const float CrosshairSize = 48;
    public static readonly Color CrosshairColor = new(1f, 1f, 1f, 0.9f);

    // The shot's values until a weapon, when shown, writes its own.
    public const float DefaultForce = 40f;
    public const float DefaultDamage = 50f;
    public const float DefaultRange = 300f;
    public const float DefaultInaccuracy = 0.01f;

    private WeaponRig(WeaponSelector inventory, RaycastShot shot, SceneObject[] guns)
    {
        Inventory = inventory;
        Shot = shot;
        Guns = guns;
    }

    public WeaponSelector Inventory { get; }

    public RaycastShot Shot { get; }

    /// <summary>The gun copies in shop order (the inventory's weapons).</summary>
    public SceneObject[] Guns { get; }

    /// <param name="player">The object tagged "Player" that carries the inventory.</param>
    /// <param name="camera">The main camera the firing point looks along.</param>
    /// <param name="weaponParent">The node the guns hang under (the weapon animation's root).</param>
    public static WeaponRig Build(Scene scene, ContentKit kit, SceneObject player, SceneObject camera, SceneObject weaponParent)
    {
        var guns = new SceneObject[kit.Guns.Count];
        foreach (GunModel gun in kit.Guns)
        {
            SceneObject copy = scene.Copy(gun.Template, Vector3.Zero, Quaternion.Identity, weaponParent.Transform);
            copy.Transform.LocalPosition = HipPose;
            copy.Transform.LocalRotation = Quaternion.Identity;
            Models.SetLayer(copy, Layers.Weapon);
            guns[gun.Index] = copy;
        }

        // The player rig may already carry the inventory; the guns and sounds are ours to give it.
        WeaponSelector inventory = player.GetComponent<WeaponSelector>() ?? player.AddComponent<WeaponSelector>();
        inventory.Weapons = guns;
        inventory.SwitchSound = kit.Sounds["WeaponSwitch"].Clip;
        inventory.SwitchSource = player.AddComponent<AudioSource>();
        inventory.PickupSource = player.AddComponent<AudioSource>();

        SceneObject firingPoint = scene.CreateObject(FiringPointName, camera);
        var shot = firingPoint.AddComponent<RaycastShot>();
        shot.Force = DefaultForce;
        shot.Damage = DefaultDamage;
        shot.Range = DefaultRange;
        shot.ProjectileCount = 1;
        shot.Inaccuracy = DefaultInaccuracy;
        shot.Mask = Layers.DefaultRaycastMask;
        shot.CurrentMuzzle = firingPoint.Transform;
        ShotEffects.Build(kit).ApplyTo(shot);

        return new WeaponRig(inventory, shot, guns);
    }

    /// <summary>The crosshair in the middle of the canvas, and the ammunition text the inventory writes.</summary>
    public void BuildHud(Scene scene, SceneObject canvas, Label ammoText, ContentKit kit)
    {
        ammoText.Content = "";
        Inventory.AmmoText = ammoText;

        SceneObject crosshair = scene.CreateObject(CrosshairName, canvas);
        crosshair.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(CrosshairSize, CrosshairSize), Vector2.Zero);
        var image = crosshair.AddComponent<Image>();
        image.Sprite = kit.Sprites["Crosshair"];
        image.Color = CrosshairColor;
        image.RaycastTarget = false;
        Inventory.Crosshair = crosshair;
        Shot.AimImage = image;
    }
}
