/*
 * Checks what ContentKit.Shared hands out: meshes, clips, sounds, guns, projectiles and creatures.
 * The tests up to the projectile one only read the kit, looping over its assets and putting the
 * failing asset's name into many of the messages. The last two copy a template into a scene on
 * their own HeadlessHost, step it and look at the poses, the ray hit or the camera that result.
 * All share one static kit, so a test must not change a template; anything that has to move is a
 * scene copy.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

public class ContentKitTests
{
    /// <summary>
    /// Static because xUnit makes a new object of this class for each test, while the kit is the
    /// same for all of them.
    /// </summary>
    private static readonly ContentKit Kit = ContentKit.Shared;

    [Fact]
    public void Every_mesh_has_whole_triangles_indices_in_range_and_finite_data()
    {
        List<Mesh> meshes = Kit.AllMeshes().ToList();
        // Keeps the loop below from passing on a list that has shrunk or is empty; 50 meshes fail,
        // 51 pass.
        Assert.True(meshes.Count > 50, $"only {meshes.Count} meshes");
        foreach (Mesh mesh in meshes)
        {
            Assert.True(mesh.TriangleCount > 0, $"{mesh} is empty");
            // Three indices make a triangle, so a remainder would leave the last one without all
            // its corners.
            Assert.True(mesh.Indices.Length % 3 == 0, $"{mesh} has a broken triangle");
            Assert.True(mesh.VertexCount <= Mesh.MaxVertices, $"{mesh} is too large");
            // Indices count from zero: a mesh of 4 vertices may use 0 to 3.
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            // Normals, colours and texture coordinates run parallel to the positions, one entry
            // for each vertex.
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
            Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
            Assert.True(mesh.Positions.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)), $"{mesh} has a non-finite position");
            // A NaN normal fails here too, because a comparison with NaN is false.
            Assert.True(mesh.Normals.All(n => MathF.Abs(n.Length() - 1) < 1e-3f), $"{mesh} has a normal that is not unit length");
        }
    }

    [Fact]
    public void Every_creature_part_has_a_lighter_far_version_of_the_same_size()
    {
        foreach (CreatureKind species in CreatureKinds.All)
        {
            MeshRenderer[] parts = Kit.Templates[species.Name].GetComponentsInChildren<MeshRenderer>().ToArray();
            // A part lost from or added to a creature's template fails here, before the sizes are
            // compared.
            Assert.Equal(8, parts.Length);
            foreach (MeshRenderer part in parts)
            {
                // IsType also fails on null, so this proves that the part has a far mesh at all.
                Mesh near = part.Mesh!, far = Assert.IsType<Mesh>(part.FarMesh);
                // The far mesh must save more than a fifth: a near part of 100 triangles allows 79
                // at most.
                Assert.True(far.TriangleCount < near.TriangleCount * 0.8f, $"{near}: {far.TriangleCount} far triangles of {near.TriangleCount}");
                // Fewer faces round the same shape: the far part fills nearly the same sphere.
                Assert.InRange(far.BoundsRadius, near.BoundsRadius * 0.85f, near.BoundsRadius * 1.05f);
                // The allowed shift grows with the part: a radius of 0.5 permits less than 0.1.
                Assert.True(Vector3.Distance(far.BoundsCenter, near.BoundsCenter) < near.BoundsRadius * 0.2f, $"{far} is off centre");
            }
        }
    }

    [Fact]
    public void Every_clip_has_a_positive_length_and_names_nodes_of_its_model()
    {
        foreach ((string name, SceneObject template) in Kit.Templates)
        {
            foreach (PoseClip clip in Kit.ClipsOf(name))
            {
                Assert.True(clip.Length > 0, $"{name}: {clip} has no length");
                // Guns and arms play their clips on their "Rig".
                Transform clipRoot = template.Transform.Find("Rig") ?? template.Transform;
                // Paths are looked up from clipRoot, so a track on a template with a "Rig" leaves
                // "Rig" out of its path. An empty path is accepted without a lookup.
                foreach (PoseTrack track in clip.Tracks)
                {
                    Assert.True(track.Path.Length == 0 || clipRoot.Find(track.Path) is not null, $"{name}: {clip} animates a missing node '{track.Path}'");
                    Assert.NotEmpty(track.Keys);
                    // The small margin lets a last key land just past the clip's end through float
                    // rounding.
                    Assert.All(track.Keys, k => Assert.InRange(k.Time, 0, clip.Length + 1e-4f));
                }
            }
        }
    }

    [Fact]
    public void Every_sound_has_its_claimed_length_is_audible_and_stays_below_full_scale()
    {
        List<SoundData> sounds = Kit.AllSounds().ToList();
        foreach (SoundData sound in sounds)
        {
            Assert.True(sound.Samples.Length > 0, $"{sound} has no samples");
            // The length is rounded to the nearest sample, not cut off: 0.5 s at 22050 Hz must
            // give 11025 samples, even if the product comes out a hair below.
            Assert.Equal((int)MathF.Round(sound.Seconds * sound.SampleRate), sound.Samples.Length);
            Assert.True(sound.Samples.All(float.IsFinite), $"{sound} has a non-finite sample");
            float peak = sound.Peak;
            Assert.True(peak < 1f, $"{sound} clips (peak {peak})");
            // Root mean square, the average strength rather than the highest point, so one loud
            // click in a silent sound does not pass for audible. The squares are summed as doubles
            // to keep small terms, and the division is sound because an empty sound has already
            // failed above.
            double rms = Math.Sqrt(sound.Samples.Sum(s => (double)s * s) / sound.Samples.Length);
            Assert.True(rms > 0.005, $"{sound} is nearly silent (rms {rms:0.0000})");
        }
    }

    [Fact]
    public void The_kit_holds_each_sound_the_game_asks_for()
    {
        string[] expected =
        {
            "SniperShot", "RifleShot", "ShotgunShot", "CrossbowShot", "RocketShot", "Reload", "Bolt", "EmptyClick", "Ready", "WeaponSwitch",
            "ShellDrop", "StepsWalk", "StepsRun", "StepsCrouch", "StepsClimb", "Jump", "Land", "Hurt1", "Hurt2", "Hurt3", "Explosion", "Splash",
            "UiClick", "Typing", "TallyCount", "LevelEnd", "Zoom",
        };
        // Each species adds three names to the fixed list: one named "Bear" needs "BearCall",
        // "BearBite" and "BearDeath".
        foreach (string name in expected.Concat(CreatureKinds.All.SelectMany(s => new[] { s.Name + "Call", s.Name + "Bite", s.Name + "Death" })))
            Assert.True(Kit.Sounds.ContainsKey(name), $"no sound {name}");
        // The indexer throws on a missing key, so this line also proves that the three tracks
        // exist.
        Assert.All(new[] { "MenuMusic", "GunShopMusic", "LevelMusic" }, m => Assert.InRange(Kit.Music[m].Seconds, 3f, 21f));
        Assert.All(Kit.Music.Values, m => Assert.True(m.Loop));
    }

    [Fact]
    public void Guns_come_in_shop_order_with_their_named_parts_and_clips()
    {
        string[] order = { "SniperRifle", "AssaultRifle", "Shotgun", "Crossbow", "RocketLauncher" };
        // Compares order as well as content, so a gun added, dropped or moved fails.
        Assert.Equal(order, Kit.Guns.Select(g => g.Name));
        foreach (GunModel gun in Kit.Guns)
        {
            // Index must equal the place in the list: 0 for "SniperRifle", 3 for "Crossbow".
            Assert.Equal(Array.IndexOf(order, gun.Name), gun.Index);
            Transform rig = gun.Template.Transform.Find("Rig")!;
            Assert.NotNull(rig.Find("Model/Muzzle"));
            Assert.NotNull(rig.Find("ArmL"));
            Assert.NotNull(rig.Find("ArmR"));
            foreach (string clip in new[] { "fire", "reload", "ready", "hide" })
                Assert.Contains(gun.Clips, c => c.Name == clip);
        }
        // Shell ejection and the bolt are asked only of gun 0, and the loaded arrow only of gun 3,
        // so they stay out of the loop.
        Assert.Contains(Kit.Gun(0).Clips, c => c.Name == "ejectshell");
        Assert.NotNull(Kit.Gun(0).Template.Transform.Find("Rig/Model/Bolt"));
        Assert.NotNull(Kit.Gun(3).Template.Transform.Find("Rig/Model/LoadedArrow"));
    }

    [Fact]
    public void Each_projectile_carries_an_inactive_action_camera()
    {
        Assert.Equal(new[] { "Bullet", "Arrow", "Rocket", "TankShell", "AircraftShell" }, Kit.Projectiles.Select(p => p.Name));
        foreach (ProjectileModel p in Kit.Projectiles)
        {
            Transform? camera = p.Template.Transform.Find("ActionCamera");
            Assert.NotNull(camera);
            // Off in the template, so that a copied projectile does not take over the view until
            // its camera is switched on.
            Assert.False(camera!.Object.ActiveSelf);
            Assert.NotNull(camera.Object.GetComponent<Camera>());
            Assert.NotNull(camera.Object.GetComponent<AnimationController>());
            Assert.True(p.CameraClip.Length > 0);
        }
    }

    [Fact]
    public void A_placed_creature_walks_and_attacks_on_its_controller_bools_and_keeps_its_zones()
    {
        var host = new HeadlessHost();
        CreatureModel bear = Kit.Creature("Bear");
        SceneObject? copy = null;
        host.Start(scene =>
        {
            // Kept in an outer variable because the creature is made inside the start callback but
            // examined after it.
            copy = scene.Copy(bear.Template, new Vector3(5, 0, 5), Quaternion.Identity);
            CreatureAnimation.Attach(copy, bear);
        });
        AnimationController animator = copy!.GetComponent<AnimationController>()!;
        // Idle is cleared as walk is set, so the two bools do not ask for different states; 30
        // steps then leave time for the change.
        animator.SetBool("isIdle", false);
        animator.SetBool("isWalk", true);
        host.Step(30);
        Assert.True(animator.IsInState("walk"));
        // The leg is sampled only once the walk state is confirmed, then again 7 steps later;
        // equal rotations would mean that the clip is not driving the leg.
        Quaternion a = copy.Transform.Find("Body/LegFL")!.LocalRotation;
        host.Step(7);
        Assert.NotEqual(a, copy.Transform.Find("Body/LegFL")!.LocalRotation);
        animator.SetBool("isAttack3", true);
        host.Step(10);
        Assert.True(animator.IsInState("attack3"));
        animator.SetBool("isAttack3", false);
        // Waits the whole clip and half a second more, so the attack can finish and blend out
        // after its bool is cleared.
        host.StepSeconds(bear.Clip("attack3").Length + 0.5f);
        Assert.False(animator.IsInState("attack3"));
        // The bear stands at (5, 0, 5). The ray starts at x = 15 and runs 20 units towards -X,
        // ending at x = -5, so it crosses the trunk from the side at z = 4.5.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(15, CreatureBuilder.TrunkHeight(bear.Species.Shape), 5 - 0.5f), -Vector3.UnitX, 20, out RaycastHit hit));
        Assert.Equal("Body", hit.Collider.Object.Tag);
        // The collider's tag tells which zone was struck, while Node must lead back to the copied
        // creature itself.
        Assert.Same(copy, hit.Node);
    }

    [Fact]
    public void A_switched_on_action_camera_swings_round_its_projectile()
    {
        var host = new HeadlessHost();
        SceneObject? rocket = null;
        host.Start(scene => rocket = scene.Copy(Kit.Projectile("Rocket").Template, new Vector3(0, 2, 0), Quaternion.Identity));
        Transform camera = rocket!.Transform.Find("ActionCamera")!;
        // Measured in the projectile's own axes, so movement of the rocket itself does not count
        // as the camera swinging.
        Vector3 start = camera.LocalPosition;
        camera.Object.SetActive(true);
        host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(start, camera.LocalPosition) > 0.5f, $"the camera stayed at {camera.LocalPosition}");
    }
}
