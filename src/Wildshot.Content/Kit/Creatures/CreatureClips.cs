/*
 * Builds the pose clips for one species' rig, from idle to death. Build passes the rig and the
 * species' measures to one private method per kind of clip, and each of these chains keys onto a
 * PoseClipBuilder and returns what it builds. Key times are fractions of the clip's length, from 0
 * to 1. Most distances scale with the shape, so the same recipe fits a rabbit and a bear, while
 * most angles are fixed. Parts are addressed by paths such as "Body/Neck/Head", which must match
 * the rig's part names. No state is kept between calls.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The clips of a four-legged creature. Walk and run cycles last two strides at the species' speed, so
/// the feet keep pace with the ground; attacks, the flinch and the fall are short and end where the
/// creature's controller expects them to.
/// </summary>
public static class CreatureClips
{
    /// <summary>
    /// Seconds. As a public const it is copied into assemblies that use it, so those must be
    /// rebuilt when it changes.
    /// </summary>
    public const float HitLength = 0.3f;

    public static IReadOnlyList<PoseClip> Build(CreatureKind species, SceneObject rig)
    {
        CreatureShape s = species.Shape;
        var clips = new List<PoseClip>
        {
            Idle(rig, s),
            Walk(rig, species),
            Run(rig, species),
        };
        // Counts from 1 because the number becomes part of the clip name. The attacks shift what
        // follows: "hit" is at index 4 for one variant and at 6 for three, so look clips up by
        // name.
        for (int i = 1; i <= species.AttackVariants; i++)
            clips.Add(Attack(rig, species, i));
        clips.Add(Hit(rig));
        clips.Add(Death(rig, s));
        return clips;
    }

    /// <summary>
    /// Every Turn track starts and ends on the same angles, so the loop closes without a jump.
    /// </summary>
    private static PoseClip Idle(SceneObject rig, CreatureShape s) =>
        new PoseClipBuilder(rig, "idle", 3.2f, loop: true)
            .Bob("Body", new Vector3(0, s.BodyHeight * 0.015f, 0), cycles: 2)
            .Turn("Body/Neck", (0, 0, 0, 0), (0.3f, -4, 14, 0), (0.55f, -4, 14, 0), (0.75f, 3, -10, 0), (1, 0, 0, 0))
            .Turn("Body/Neck/Head", (0, 0, 0, 0), (0.35f, 6, 0, 4), (0.7f, -4, 0, 0), (1, 0, 0, 0))
            .Swing("Body/Tail", new Vector3(0, 18, 0), cycles: 2)
            .Build();

    private static PoseClip Walk(SceneObject rig, CreatureKind species)
    {
        CreatureShape s = species.Shape;
        // The length divides by WalkSpeed, so that must not be zero: float division would yield
        // infinity instead of throwing.
        var clip = new PoseClipBuilder(rig, "walk", species.WalkCycle, loop: true);
        // Lateral sequence: hind left, fore left, hind right, fore right, a quarter cycle apart.
        float[] phase = { 0.25f, 0.75f, 0f, 0.5f };
        // Phases pair with LegNames by index, and the values fit the order fore left, fore right,
        // hind left, hind right. Reordering the names would scramble both gaits and the leg spread
        // in Death.
        for (int i = 0; i < 4; i++)
            clip.Swing("Body/" + CreatureBuilder.LegNames[i], new Vector3(24, 0, 0), phase[i]);
        return clip
            .Bob("Body", new Vector3(0, s.LegLength * 0.025f, 0), cycles: 2)
            .Swing("Body/Neck", new Vector3(4, 0, 0), 0.1f, cycles: 2)
            .Swing("Body/Tail", new Vector3(0, 12, 0))
            .Build();
    }

    private static PoseClip Run(SceneObject rig, CreatureKind species)
    {
        CreatureShape s = species.Shape;
        var clip = new PoseClipBuilder(rig, "run", species.RunCycle, loop: true);
        // Gallop: the fore pair lands together, the hind pair half a cycle later.
        float[] phase = { 0f, 0.08f, 0.5f, 0.58f };
        for (int i = 0; i < 4; i++)
            clip.Swing("Body/" + CreatureBuilder.LegNames[i], new Vector3(42, 0, 0), phase[i]);
        // The tail is held between -25 and -35 degrees instead of swinging through zero; equal
        // first and last keys keep the loop smooth.
        return clip
            .Swing("Body", new Vector3(6, 0, 0), 0.25f)
            .Bob("Body", new Vector3(0, s.LegLength * 0.08f, 0), 0.1f)
            .Swing("Body/Neck", new Vector3(9, 0, 0), 0.35f)
            .Turn("Body/Tail", (0, -25, 0, 0), (0.5f, -35, 0, 0), (1, -25, 0, 0))
            .Build();
    }

    private static PoseClip Attack(SceneObject rig, CreatureKind species, int variant)
    {
        CreatureShape s = species.Shape;
        // Forward travel of the lunge in metres: 1.1 * 0.12 = 0.132 for a body 1.1 long.
        float reach = s.BodyLength * 0.12f;
        switch (variant)
        {
            case 1:
                // Lunge and bite (or butt with antlers): head down and forward, then back.
                return new PoseClipBuilder(rig, "attack1", 0.7f, loop: false)
                    .Move("Body", (0, Vector3.Zero), (0.35f, new Vector3(0, -s.LegLength * 0.05f, reach)), (1, Vector3.Zero))
                    .Turn("Body/Neck", (0, 0, 0, 0), (0.2f, 12, 0, 0), (0.4f, -28, 0, 0), (1, 0, 0, 0))
                    .Turn("Body/Neck/Head", (0, 0, 0, 0), (0.4f, -10, 0, 0), (1, 0, 0, 0))
                    .Turn("Body/LegFL", (0, 0, 0, 0), (0.35f, 20, 0, 0), (1, 0, 0, 0))
                    .Turn("Body/LegFR", (0, 0, 0, 0), (0.35f, 20, 0, 0), (1, 0, 0, 0))
                    .Build();
            case 2:
                // A swing of the head sideways (tusks, antlers, jaws) with a paw raised.
                return new PoseClipBuilder(rig, "attack2", 0.8f, loop: false)
                    .Turn("Body/Neck", (0, 0, 0, 0), (0.25f, -8, 28, 0), (0.55f, -14, -30, 0), (1, 0, 0, 0))
                    .Turn("Body", (0, 0, 0, 0), (0.3f, 0, 6, -4), (0.6f, 0, -6, 4), (1, 0, 0, 0))
                    .Turn("Body/LegFL", (0, 0, 0, 0), (0.35f, 55, 0, 0), (0.6f, 10, 0, 0), (1, 0, 0, 0))
                    .Build();
            // Takes every variant from 3 up, so a fourth would repeat this motion under the name
            // "attack4". The hind legs turn -38 degrees against the body's 38, which keeps them
            // near upright while the trunk they hang from tips back.
            default:
                // Rearing up on the hind legs and coming down with both forepaws.
                return new PoseClipBuilder(rig, "attack" + variant, 1.2f, loop: false)
                    .Turn("Body", (0, 0, 0, 0), (0.4f, 38, 0, 0), (0.55f, 40, 0, 0), (0.8f, -6, 0, 0), (1, 0, 0, 0))
                    .Move("Body", (0, Vector3.Zero), (0.45f, new Vector3(0, s.BodyLength * 0.25f, -s.BodyLength * 0.1f)), (0.8f, Vector3.Zero), (1, Vector3.Zero))
                    .Turn("Body/LegBL", (0, 0, 0, 0), (0.45f, -38, 0, 0), (0.8f, 0, 0, 0))
                    .Turn("Body/LegBR", (0, 0, 0, 0), (0.45f, -38, 0, 0), (0.8f, 0, 0, 0))
                    .Turn("Body/LegFL", (0, 0, 0, 0), (0.45f, 60, 0, 0), (0.8f, -10, 0, 0), (1, 0, 0, 0))
                    .Turn("Body/LegFR", (0, 0, 0, 0), (0.5f, 55, 0, 0), (0.8f, -10, 0, 0), (1, 0, 0, 0))
                    .Turn("Body/Neck", (0, 0, 0, 0), (0.45f, -20, 0, 0), (0.8f, -15, 0, 0), (1, 0, 0, 0))
                    .Build();
        }
    }

    /// <summary>
    /// Uses rotations only, so it needs no shape. The recoil peaks at 0.3 of the length, 0.09 s,
    /// and the rest eases back to neutral.
    /// </summary>
    private static PoseClip Hit(SceneObject rig) =>
        new PoseClipBuilder(rig, "hit", HitLength, loop: false)
            .Turn("Body", (0, 0, 0, 0), (0.3f, 4, 8, -10), (1, 0, 0, 0))
            .Turn("Body/Neck", (0, 0, 0, 0), (0.3f, 15, -20, 0), (1, 0, 0, 0))
            .Build();

    private static PoseClip Death(SceneObject rig, CreatureShape s)
    {
        float lyingHeight = s.BodyWidth * 0.45f;
        // Once rolled on its side the trunk rests on its flank, so its centre lies a little under
        // half the width above ground: 0.18 for a width of 0.4. The drop is what remains of the
        // standing height.
        float drop = CreatureBuilder.TrunkHeight(s) - lyingHeight;
        // Roll and drop share their key times, so the body lands at 0.75, rebounds by 4 degrees
        // and 0.02 m at 0.85, then settles. The last keys stay off zero, leaving the creature
        // lying down.
        var clip = new PoseClipBuilder(rig, "death", 1.3f, loop: false)
            .Turn("Body", (0, 0, 0, 0), (0.25f, -6, 0, 8), (0.75f, 0, 0, 88), (0.85f, 0, 0, 84), (1, 0, 0, 90))
            .Move("Body", (0, Vector3.Zero), (0.25f, new Vector3(0, -drop * 0.15f, 0)), (0.75f, new Vector3(-0.05f, -drop, 0)), (0.85f, new Vector3(-0.05f, -drop + 0.02f, 0)), (1, new Vector3(-0.05f, -drop, 0)))
            .Turn("Body/Neck", (0, 0, 0, 0), (0.3f, -10, 0, 0), (1, -s.NeckPitch * 0.9f, 8, 0))
            .Turn("Body/Neck/Head", (0, 0, 0, 0), (1, 10, 0, 0))
            .Turn("Body/Tail", (0, 0, 0, 0), (1, 10, 0, 0));
        float[] spread = { 25, 10, -20, -30 };
        for (int i = 0; i < 4; i++)
            clip.Turn("Body/" + CreatureBuilder.LegNames[i], (0, 0, 0, 0), (0.4f, spread[i] * 0.3f, 0, 0), (1, spread[i], 0, 0));
        return clip.Build();
    }
}
