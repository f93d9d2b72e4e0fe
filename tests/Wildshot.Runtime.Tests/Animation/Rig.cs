using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.Animation;

/// <summary>A rifle-like node tree: "Rifle" with "Arms", and "Bolt" under the arms.</summary>
internal sealed class Rig
{
    public Rig(Scene? scene = null)
    {
        if (scene is not null)
        {
            Root = scene.CreateObject("Rifle");
            Arms = scene.CreateObject("Arms", Root);
            Bolt = scene.CreateObject("Bolt", Arms);
            return;
        }
        Root = new SceneObject("Rifle");
        Arms = new SceneObject("Arms");
        Arms.Transform.SetParent(Root.Transform, keepWorldPose: false);
        Bolt = new SceneObject("Bolt");
        Bolt.Transform.SetParent(Arms.Transform, keepWorldPose: false);
    }

    public SceneObject Root { get; }

    public SceneObject Arms { get; }

    public SceneObject Bolt { get; }

    /// <summary>Slides the bolt 0.1 m back and forth along −Z over the clip.</summary>
    public static AnimationClip Slide(string name, float length, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name, length, wrap).Move("Arms/Bolt", (0f, Vector3.Zero), (length / 2, new Vector3(0, 0, -0.1f)), (length, Vector3.Zero));

    /// <summary>Moves the arms from x = 0 to x = 1 over the clip.</summary>
    public static AnimationClip Sweep(string name, float length, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name, length, wrap).Move("Arms", (0f, Vector3.Zero), (length, Vector3.UnitX));

    /// <summary>Holds the arms at one x.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f) =>
        new AnimationClip(name, length, WrapMode.Loop).Move("Arms", (0f, new Vector3(x, 0, 0)));
}
