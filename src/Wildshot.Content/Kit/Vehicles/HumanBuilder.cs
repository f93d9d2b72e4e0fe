/*
 * Builds a jointed low-poly person in code, together with the idle, walk and sit clips that move
 * it. Build first makes one mesh per body part, each modelled round its own joint, then hangs the
 * parts in a tree from root to hips to torso, with head and arms under the torso and legs under
 * the hips. Turning a node therefore carries everything below it. The clips come last because
 * their builder is given the finished root and finds nodes by path, so a renamed part needs the
 * same change in the clip strings.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// A low-poly person: the menu's intro character and the jeep's driver. Nodes "Hips", "Hips/Torso",
/// "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR"; faces +z, feet at y = 0.
/// </summary>
public static class HumanBuilder
{
    /// <summary>
    /// Height of the hip joint above the root. Other nodes stack on it: the head pivot, for
    /// example, rests at 0.92 + 0.06 + 0.62 = 1.6.
    /// </summary>
    public const float HipHeight = 0.92f;

    public static (SceneObject Template, IReadOnlyList<PoseClip> Clips) Build(string name, KitMaterials materials, Color shirt, bool hat, float walkSpeed = 1.4f)
    {
        Mesh torso = Models.Mesh(name + ".Torso", b =>
        {
            b.Block(new Vector3(0, 0.28f, 0), new Vector2(0.34f, 0.2f), new Vector2(0.42f, 0.24f), 0.56f, shirt);
            b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.1f, 0.08f, 0.1f), Palette.Skin);
            // A panel on the back in the hat's colour; it is there whether or not hat is set,
            // since that flag only affects the head mesh.
            b.Box(new Vector3(0.12f, 0.3f, -0.14f), new Vector3(0.16f, 0.3f, 0.08f), Palette.Hat);
        });
        Mesh head = Models.Mesh(name + ".Head", b =>
        {
            b.Block(new Vector3(0, 0.12f, 0), new Vector2(0.2f, 0.22f), new Vector2(0.19f, 0.2f), 0.24f, Palette.Skin);
            b.Block(new Vector3(0, 0.25f, -0.015f), new Vector2(0.21f, 0.22f), new Vector2(0.18f, 0.18f), 0.05f, Palette.Hair);
            b.Box(new Vector3(-0.05f, 0.15f, 0.11f), new Vector3(0.03f, 0.03f, 0.01f), Palette.Eye);
            b.Box(new Vector3(0.05f, 0.15f, 0.11f), new Vector3(0.03f, 0.03f, 0.01f), Palette.Eye);
            b.Box(new Vector3(0, 0.1f, 0.12f), new Vector3(0.04f, 0.05f, 0.03f), Palette.Shade(Palette.Skin, 0.92f));
            if (hat)
            {
                b.Cylinder(new Vector3(0, 0.27f, 0), 0.2f, 0.03f, Palette.Hat, 10);
                b.Tube(new Vector3(0, 0.27f, 0), new Vector3(0, 0.38f, 0), 0.12f, 0.1f, Palette.Shade(Palette.Hat, 0.85f), 8);
            }
        });
        // The origin is the shoulder and the arm hangs down -y, so rotating the node swings it
        // from the shoulder. The shape is symmetric in x, which lets one mesh serve both sides;
        // the leg works the same way from the hip.
        Mesh arm = Models.Mesh(name + ".Arm", b =>
        {
            b.Tube(new Vector3(0, 0, 0), new Vector3(0, -0.32f, 0), 0.055f, 0.048f, shirt, 6);
            b.Tube(new Vector3(0, -0.32f, 0), new Vector3(0, -0.58f, 0.02f), 0.045f, 0.04f, shirt, 6);
            b.Box(new Vector3(0, -0.63f, 0.02f), new Vector3(0.07f, 0.1f, 0.05f), Palette.Skin);
        });
        Mesh leg = Models.Mesh(name + ".Leg", b =>
        {
            b.Tube(new Vector3(0, 0, 0), new Vector3(0, -0.45f, 0), 0.085f, 0.07f, Palette.Trousers, 6);
            b.Tube(new Vector3(0, -0.45f, 0), new Vector3(0, -0.84f, 0), 0.065f, 0.055f, Palette.Trousers, 6);
            b.Box(new Vector3(0, -0.87f, 0.04f), new Vector3(0.11f, 0.09f, 0.25f), Palette.Boot);
        });
        Mesh hips = Models.Mesh(name + ".Hips", b => b.Box(new Vector3(0, 0, 0), new Vector3(0.34f, 0.16f, 0.2f), Palette.Trousers));

        SceneObject root = Models.Root(name);
        SceneObject hipNode = Models.Part(root, "Hips", hips, materials.Lit, new Vector3(0, HipHeight, 0));
        SceneObject torsoNode = Models.Part(hipNode, "Torso", torso, materials.Lit, new Vector3(0, 0.06f, 0));
        Models.Part(torsoNode, "Head", head, materials.Lit, new Vector3(0, 0.62f, 0));
        Models.Part(torsoNode, "ArmL", arm, materials.Lit, new Vector3(-0.25f, 0.52f, 0), new Vector3(0, 0, -6));
        Models.Part(torsoNode, "ArmR", arm, materials.Lit, new Vector3(0.25f, 0.52f, 0), new Vector3(0, 0, 6));
        Models.Part(hipNode, "LegL", leg, materials.Lit, new Vector3(-0.1f, -0.04f, 0));
        Models.Part(hipNode, "LegR", leg, materials.Lit, new Vector3(0.1f, -0.04f, 0));

        // Ground covered by one step. A walk cycle is two steps, so the clip lasts 2 * 0.7 /
        // walkSpeed: 1 s at the default 1.4, 0.5 s at 2.8. walkSpeed must be above zero, as zero
        // gives an infinite length, and should match the real movement or the feet slide.
        float stride = 0.7f;
        // In the walk each arm runs half a cycle apart from the leg on its own side, and the hips
        // bob twice per cycle, once per step. Sit plays once and ends with the hips 0.4 lower; its
        // z keys of 6 and -6 are opposite to the arms' resting splay.
        var clips = new[]
        {
            new PoseClipBuilder(root, "idle", 3f, loop: true)
                .Bob("Hips/Torso", new Vector3(0, 0.008f, 0), cycles: 2)
                .Turn("Hips/Torso/Head", (0, 0, 0, 0), (0.4f, 0, 20, 0), (0.6f, 0, 20, 0), (0.8f, 0, -15, 0), (1, 0, 0, 0))
                .Swing("Hips/Torso/ArmL", new Vector3(3, 0, 0), cycles: 2)
                .Swing("Hips/Torso/ArmR", new Vector3(3, 0, 0), 0.5f, cycles: 2)
                .Build(),
            new PoseClipBuilder(root, "walk", 2 * stride / walkSpeed, loop: true)
                .Swing("Hips/LegL", new Vector3(28, 0, 0))
                .Swing("Hips/LegR", new Vector3(28, 0, 0), 0.5f)
                .Swing("Hips/Torso/ArmL", new Vector3(22, 0, 0), 0.5f)
                .Swing("Hips/Torso/ArmR", new Vector3(22, 0, 0))
                .Bob("Hips", new Vector3(0, 0.025f, 0), 0.25f, cycles: 2)
                .Swing("Hips/Torso", new Vector3(0, 5, 0))
                .Build(),
            new PoseClipBuilder(root, "sit", 0.5f, loop: false)
                .Move("Hips", (0, Vector3.Zero), (1, new Vector3(0, -0.4f, 0)))
                .Turn("Hips/LegL", (0, 0, 0, 0), (1, 85, 0, 0))
                .Turn("Hips/LegR", (0, 0, 0, 0), (1, 85, 0, 0))
                .Turn("Hips/Torso/ArmL", (0, 0, 0, 0), (1, 60, 0, 6))
                .Turn("Hips/Torso/ArmR", (0, 0, 0, 0), (1, 60, 0, -6))
                .Build(),
        };
        return (root, clips);
    }
}
