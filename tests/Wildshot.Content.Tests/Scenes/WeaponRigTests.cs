/*
 * Checks the player's guns, the shared firing point, the crosshair, impact effects, surface tags
 * and ammunition boxes. Some tests load the real gameplay or shooting range scene; others call
 * BuildRange, which puts a player rig with a HUD on flat ground and lets the caller add targets. A
 * typical test turns the camera, steps the host so that the aim is refreshed, fires, and reads the
 * results from the scene or from a DamageEar on the target. The constructor resets the static
 * state these scenes share.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>Hears "Damage" on a kit creature's root.</summary>
public sealed class DamageEar : Component
{
    /// <summary>
    /// One entry is added per call, so comparing the whole list also catches a shot that hurts
    /// twice.
    /// </summary>
    public readonly List<float> Amounts = new();

    public void Damage(float amount) => Amounts.Add(amount);
}

[Collection(GameStaticsCollection.Name)]
public class WeaponRigTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static ContentKit Kit => ContentKit.Shared;

    public WeaponRigTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        // Other test classes set a countdown override and leave it in the static; null clears it
        // for the scenes loaded here.
        GameplayScene.CountdownOverrideSeconds = null;
        GameManager.Instance = null;
        GameManager.IsEnemyDetected = false;
    }

    /// <summary>
    /// Holds what a test needs after the scene is built: the host to step, the rig to fire, the
    /// camera to aim and the text to read.
    /// </summary>
    private sealed class Range
    {
        public required HeadlessHost Host;
        public required WeaponRig Rig;
        public required SceneObject Camera;
        public required SceneObject Player;
        public required Label AmmoText;
    }

    /// <summary>A player rig on flat ground as the level builds it, with a canvas for its HUD.</summary>
    private static Range BuildRange(Action<Scene>? more = null)
    {
        var host = new HeadlessHost(0.02f);
        WeaponRig? rig = null;
        SceneObject? camera = null, player = null;
        Label? ammo = null;
        host.Start(scene =>
        {
            SceneObject ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // The box is 1 high with its centre at -0.5, so its top lies at y = 0 and heights in
            // these tests count from the ground.
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            player = scene.CreateObject("Player");
            player.Tag = "Player";
            camera = scene.CreateObject("PlayerCamera", player);
            camera.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            SceneObject weapons = scene.CreateObject("Weapons", camera);
            rig = WeaponRig.Build(scene, Kit, player, camera, weapons);
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            ammo = scene.CreateObject("AmmoText", canvas).AddComponent<Label>();
            ammo.Content = "5 / 20";
            // The HUD is attached to a rig that already exists, and the caller's additions come
            // last, when the player and the camera are in place.
            rig.BuildHud(scene, canvas, ammo, Kit);
            more?.Invoke(scene);
        });
        return new Range { Host = host, Rig = rig!, Camera = camera!, Player = player!, AmmoText = ammo! };
    }

    [Fact]
    public void The_level_holds_the_kit_guns_in_shop_order_shows_the_equipped_one_and_one_firing_point_under_the_camera()
    {
        // Index 3 is chosen before the scene loads, because the rig reads the equipped weapon
        // while it is being set up.
        SavedProgress.Equiped = 3;
        var host = new HeadlessHost(0.05f);
        GameplayScene.Register(host.Engine);
        host.Engine.LoadSceneImmediately(GameplayScene.Name);
        host.StepSeconds(0.7f);

        SceneObject player = host.Engine.FindWithTag("Player")!;
        WeaponSelector inventory = player.GetComponent<WeaponSelector>()!;
        Assert.Equal(Kit.Guns.Select(g => g.Name), inventory.Weapons.Select(w => w.Name));
        Assert.All(inventory.Weapons, w => Assert.Equal("WeaponRoot", w.Parent!.Name));
        // Collects the indexes of the active weapons; the result must be 3 alone, so the other
        // guns are hidden.
        Assert.Equal([3], Enumerable.Range(0, 5).Where(i => inventory.Weapons[i].ActiveSelf));
        Assert.Same(inventory.Weapons, GameManager.Instance!.Weapons);

        // Inactive objects are searched too, so a second firing point hidden on an unequipped gun
        // would also fail the test.
        RaycastShot shot = Assert.Single(host.Engine.FindComponents<RaycastShot>(includeInactive: true));
        Assert.Equal(WeaponRig.FiringPointName, shot.Name);
        Assert.Equal("PlayerCamera", shot.Object.Parent!.Name);
        Assert.Same(shot, RaycastShot.Instance);
        Assert.Same(inventory.Crosshair!.GetComponent<Image>(), shot.AimImage);
        Assert.Equal(WeaponRig.CrosshairColor, shot.AimDefaultColor);
        // The crossbow shown reports its clip and its reserve (the level's kill target plus ten).
        Assert.Equal($"{GunRigs.Settings[3].ClipSize} / {GameManager.Instance.TotalKills + 10}", inventory.AmmoText!.Content);
        // A missing template would otherwise show only when a shot hit that kind of surface.
        Assert.All([shot.ImpactNormal, shot.ImpactConcrete, shot.ImpactWood, shot.ImpactBlood, shot.ImpactWater, shot.ImpactMetal,
            shot.ImpactGlass, shot.ImpactNoDecal, shot.LineTemplate], t => Assert.NotNull(t));
    }

    [Fact]
    public void The_crosshair_turns_red_over_a_kit_creatures_head_and_the_shot_hurts_the_creature_by_the_head()
    {
        SceneObject? deer = null;
        Range range = BuildRange(scene =>
        {
            // The deer stands 12 m ahead and is turned 90 degrees, side on to the player, so its
            // head is not in front of its trunk.
            deer = scene.Copy(Kit.Creature("Deer").Template, new Vector3(0, 0, 12), Rotations.FromEuler(0, 90, 0));
            deer.AddComponent<DamageEar>();
        });
        Transform head = deer!.SelfAndDescendants().First(o => o.CompareTag("Head")).Transform;
        // The first step settles the creature before its head is aimed at; the second, after the
        // turn, lets the firing point look along the new direction and colour the crosshair.
        range.Host.Step();
        range.Camera.Transform.Rotation = Rotations.LookRotation(head.Position - range.Camera.Transform.Position);
        range.Host.Step();

        Image crosshair = range.Rig.Shot.AimImage!;
        Assert.Equal(Red, crosshair.Color);
        Assert.True(GameManager.IsEnemyDetected);

        // Spread is switched off so that the shot goes where the crosshair points and the result
        // does not depend on chance.
        range.Rig.Shot.Inaccuracy = 0;
        range.Rig.Shot.Fire();
        // A head hit pays twice the default damage, and the creature's root hears of it once.
        Assert.Equal([2 * WeaponRig.DefaultDamage], deer.GetComponent<DamageEar>()!.Amounts);

        // Facing away from the deer must undo both signs of detection, the colour and the static
        // flag.
        range.Camera.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ);
        range.Host.Step();
        Assert.Equal(WeaponRig.CrosshairColor, crosshair.Color);
        Assert.False(GameManager.IsEnemyDetected);
    }

    [Fact]
    public void A_shot_into_a_kit_tree_and_the_ground_leaves_wood_chips_and_dust_that_remove_themselves_with_the_tracer()
    {
        Range range = BuildRange(scene => scene.Copy(Kit.Scenery["Pine"], new Vector3(0, 0, 8), Quaternion.Identity));
        range.Host.Step();
        RaycastShot shot = range.Rig.Shot;
        shot.Inaccuracy = 0;

        shot.Fire();
        // The camera turns its back on the tree and tilts 30 degrees down. From 1.7 m up, the shot
        // meets the ground about 2.9 m away, well inside the 200 m slab.
        range.Camera.Transform.Rotation = Rotations.FromEuler(-30, 180, 0);
        range.Host.Step();
        shot.Fire();
        range.Host.Step();

        List<SceneObject> all = range.Host.Scene.AllObjects();
        // One impact of each kind shows that each shot chose its effect by the surface it struck;
        // the two tracers show that both shots were drawn.
        Assert.Single(all, o => o.Name == "ImpactWood");
        Assert.Single(all, o => o.Name == "ImpactNormal");
        Assert.Equal(2, all.Count(o => o.Name == "Tracer"));
        Assert.True(all.Any(o => o.Name == "WoodChips"), "the wood impact sprays its chips");

        // A tenth of a second past the effects' lifetime, nothing that the shots created may
        // remain in the scene.
        range.Host.StepSeconds(ShotEffects.ImpactSeconds + 0.1f);
        Assert.DoesNotContain(range.Host.Scene.AllObjects(), o => o.Name is "ImpactWood" or "ImpactNormal" or "Tracer" or "WoodChips");
    }

    [Theory]
    [InlineData("Pine", "wood")]
    [InlineData("Oak", "wood")]
    [InlineData("Cactus", "wood")]
    [InlineData("Cabin", "wood")]
    [InlineData("Boulder", "concrete")]
    [InlineData("LavaRock", "concrete")]
    [InlineData("WaterSurface", "water")]
    public void Kit_scenery_carries_the_surface_tag_on_every_object_with_a_collider(string template, string tag)
    {
        SceneObject root = Kit.Scenery[template];
        // A shot meets a collider and not the root, so each object that has one needs the tag; a
        // single untagged part would give the wrong impact effect.
        List<SceneObject> solid = root.SelfAndDescendants().Where(o => o.GetComponent<Collider>() is not null).ToList();
        Assert.NotEmpty(solid);
        Assert.All(solid, o => Assert.Equal(tag, o.Tag));
        Assert.Equal(tag, root.Tag);
    }

    [Fact]
    public void Walking_into_an_ammunition_box_adds_its_rounds_once_and_the_ammunition_text_shows_them()
    {
        AmmoPickup? box = null;
        Range range = BuildRange(scene => box = Pickups.Create(scene, null, new Vector3(0, 0, 3)));
        // The mover is a capsule 1.8 high with its centre at 0.9, so its feet are at the player's
        // origin, on the ground.
        var mover = range.Player.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.4f;
        mover.Center = new Vector3(0, 0.9f, 0);
        // The reserve starts at 4, a small known number, so that the rounds added by the box stand
        // out in the text.
        range.Rig.Inventory.UpdateCurrentWeaponAmmo(4);
        range.Host.StepSeconds(0.6f);
        Assert.Equal("10 / 4", range.AmmoText.Content);

        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of 0.1 carry the player up to 6 m, through the box at 3 m and out beyond
            // it. The small downward part keeps the mover on the ground.
            mover.Move(new Vector3(0, -0.02f, 0.1f));
            range.Host.Step();
        }

        Assert.True(box!.Taken);
        Assert.False(box.Object.ActiveSelf);
        // The total grows by one box's rounds although the player spends several steps inside it,
        // so the box pays out once.
        Assert.Equal(4 + Pickups.RoundsPerBox, range.Rig.Inventory.AmmoTotals[0]);
        Assert.Equal($"10 / {4 + Pickups.RoundsPerBox}", range.AmmoText.Content);
    }

    [Fact]
    public void Every_level_has_its_ammunition_boxes_on_the_ground_under_its_own_content()
    {
        var host = new HeadlessHost(0.05f);
        GameplayScene.Register(host.Engine);
        host.Engine.LoadSceneImmediately(GameplayScene.Name);
        host.Step();

        foreach (LevelEntry level in LevelTable.Levels)
        {
            // The loaded scene holds the content of each level under a node such as Level7, so one
            // load serves the whole loop.
            SceneObject content = host.Engine.ActiveScene.AllObjects().First(o => o.Name == $"Level{level.Number}");
            List<AmmoPickup> boxes = content.GetComponentsInChildren<AmmoPickup>(includeInactive: true);
            Assert.Equal(Pickups.Placements.Length, boxes.Count);
            // Only direct children whose first collider is solid count as props. Triggers and
            // objects without a collider do not block the way to a box.
            List<Vector3> props = content.Transform.Children.Where(c => c.Object.GetComponentInChildren<Collider>(true) is { IsTrigger: false })
                .Select(c => c.Position).ToList();
            Assert.All(boxes, b =>
            {
                Vector3 p = b.Transform.Position;
                // The box must sit at the terrain's height for its own x and z, equal to three
                // decimals.
                Assert.Equal(LevelTerrain.Ground(new Vector2(p.X, p.Z)).Y, p.Y, 3);
                Assert.All(props, prop => Assert.True(Vector2.Distance(new Vector2(prop.X, prop.Z), new Vector2(p.X, p.Z)) >= Pickups.PropClearance,
                    $"a box of level {level.Number} stands in a prop"));
                // The pools lie 28 m east and 22 m north of the start, 40 m across.
                Vector2 fromPool = new Vector2(p.X, p.Z) - (level.Start + new Vector2(28, 22));
                // Half of the 40 m width is 20, so a box is clear when it is more than 20 m from
                // the pool's centre on either axis. With a start at (0, 0) the centre is (28, 22),
                // and a box at (50, 22) passes by 2 m. Other areas skip the check.
                if (level.Area is LevelArea.Marsh or LevelArea.Volcanic)
                    Assert.True(MathF.Abs(fromPool.X) > 20 || MathF.Abs(fromPool.Y) > 20, $"a box of level {level.Number} stands in its pool");
            });
        }
    }

    [Fact]
    public void The_shooting_range_opens_with_the_crosshair_red_on_its_deer_and_fire_one_bloodies_it()
    {
        var host = new HeadlessHost(0.02f);
        ShotRangeScene.Register(host.Engine.Scenes);
        host.Engine.LoadSceneImmediately(ShotRangeScene.Name);
        host.Step(2);

        Assert.Equal(Red, RaycastShot.Instance!.AimImage!.Color);
        // The button is down for one step and released in the next, which makes a single press.
        host.Input.SetButton("Fire1", true);
        host.Step();
        host.Input.SetButton("Fire1", false);
        host.Step();

        // The blood impact shows that the ray struck the deer, and the detection flag must still
        // be set after the shot.
        Assert.Contains(host.Scene.AllObjects(), o => o.Name == "ImpactBlood");
        Assert.True(GameManager.IsEnemyDetected);
    }
}
