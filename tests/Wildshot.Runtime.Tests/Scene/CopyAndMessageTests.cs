/*
 * Checks how the engine copies an object tree and how messages find their receivers. The copy
 * tests build a template outside any scene, copy it into a running host and compare references and
 * pose. The message tests send a method name with an argument and read what each Receiver wrote
 * down. Receivers keep their entries until cleared, so the scope test empties them between sends.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.SceneGraph;

public class CopyAndMessageTests
{
    /// <summary>
    /// Holds a reference of each kind the copy has to treat: object, transform, component, array
    /// and list, plus plain numbers and a start counter.
    /// </summary>
    private sealed class Links : Component
    {
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Links? InsideComponent;
        public SceneObject? Outside;
        public SceneObject[] Mixed = Array.Empty<SceneObject>();
        public List<Transform> Points = new();
        public float[] Numbers = { 1, 2 };
        public int StartCount;

        protected internal override void OnStart() => StartCount++;
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();

        public void Damage(float amount) => Got.Add($"{Name}:Damage {amount}");

        public void Ping() => Got.Add($"{Name}:Ping");
    }

    [Fact]
    public void A_copy_points_its_internal_links_into_the_copy_and_keeps_external_ones()
    {
        var host = new HeadlessHost();
        SceneObject outside = null!;
        host.Start(scene => outside = scene.CreateObject("outside"));

        var template = new SceneObject("bullet");
        var trail = new SceneObject("trail");
        trail.Transform.SetParent(template.Transform);
        Links links = template.AddComponent<Links>();
        Links trailLinks = trail.AddComponent<Links>();
        links.Inside = trail;
        links.InsideTransform = trail.Transform;
        links.InsideComponent = trailLinks;
        links.Outside = outside;
        // The array and the list each mix a link into the template with one to the outside, so the
        // copy must decide element by element.
        links.Mixed = new[] { trail, outside };
        links.Points = new List<Transform> { template.Transform, outside.Transform };

        SceneObject copy = host.Engine.Copy(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Links copied = copy.GetComponent<Links>()!;
        // The trail is looked up by name in the copy's own children, which gives the expected
        // target without relying on the links under test.
        SceneObject copiedTrail = copy.Transform.Find("trail")!.Object;

        Assert.Same(copiedTrail, copied.Inside);
        Assert.Same(copiedTrail.Transform, copied.InsideTransform);
        Assert.Same(copiedTrail.GetComponent<Links>(), copied.InsideComponent);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new[] { copiedTrail, outside }, copied.Mixed);
        // The array itself must be new, or a change made through the copy would also alter the
        // template. The same goes for the plain numbers below.
        Assert.NotSame(links.Mixed, copied.Mixed);
        Assert.Equal(new[] { copy.Transform, outside.Transform }, copied.Points);
        Assert.NotSame(links.Numbers, copied.Numbers);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // The template is untouched and never runs.
        Assert.Same(trail, links.Inside);
        // Two frames are run so that a second start would show up in the count.
        host.Step(2);
        Assert.Equal(1, copied.StartCount);
        Assert.Equal(0, links.StartCount);
        // The template was never put in a scene, and copying it must not do so.
        Assert.Null(template.Scene);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_world_pose_asked_for()
    {
        var host = new HeadlessHost();
        SceneObject holder = null!;
        host.Start(scene =>
        {
            holder = scene.CreateObject("holder");
            holder.Transform.Position = new Vector3(10, 0, 0);
            holder.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        });
        // The holder stands at x = 10, turned by 90 degrees, so the pose has to be converted to a
        // local one of about (-5, 1, 0). Taken as local, the same numbers would put the copy at
        // (15, 1, -10).
        SceneObject copy = host.Engine.Copy(new SceneObject("effect"), new Vector3(10, 1, 5), Quaternion.Identity, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 5), copy.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, copy.Transform.Rotation) < 1e-2f);
    }

    [Fact]
    public void Messages_reach_the_object_its_ancestors_or_its_descendants_by_scope()
    {
        var host = new HeadlessHost();
        Receiver root = null!, middle = null!, leaf = null!, hidden = null!;
        host.Start(scene =>
        {
            SceneObject r = scene.CreateObject("root");
            SceneObject m = scene.CreateObject("middle", r);
            SceneObject l = scene.CreateObject("leaf", m);
            SceneObject h = scene.CreateObject("hidden", m);
            root = r.AddComponent<Receiver>();
            middle = m.AddComponent<Receiver>();
            leaf = l.AddComponent<Receiver>();
            hidden = h.AddComponent<Receiver>();
            // Switched off after its receiver was added, so the descendant test has a fitting
            // receiver that must be passed over.
            h.SetActive(false);
        });
        var all = new[] { root, middle, leaf, hidden };

        middle.Object.SendMessage("Damage", 5f);
        // Entries are gathered in the order of the array, not of delivery, so this checks who
        // received the message and not when. With no scope given, only the object itself is
        // reached.
        Assert.Equal(new[] { "middle:Damage 5" }, all.SelectMany(r => r.Got));
        foreach (Receiver r in all)
            r.Got.Clear();

        // The argument is an int while Damage takes a float, so delivery has to convert it.
        leaf.Object.SendMessage("Damage", 3, MessageScope.ObjectAndAncestors);
        Assert.Equal(new[] { "leaf:Damage 3", "middle:Damage 3", "root:Damage 3" }, all.SelectMany(r => r.Got).OrderBy(s => s, StringComparer.Ordinal));
        foreach (Receiver r in all)
            r.Got.Clear();

        // A null argument goes with a method that takes no parameter.
        root.Object.SendMessage("Ping", null, MessageScope.ObjectAndDescendants);
        Assert.Equal(new[] { "root:Ping", "middle:Ping", "leaf:Ping" }, all.SelectMany(r => r.Got));
        Assert.Empty(hidden.Got);
    }

    [Fact]
    public void A_missing_required_receiver_is_one_log_line_and_an_optional_one_is_silent()
    {
        var host = new HeadlessHost();
        SceneObject target = null!;
        host.Start(scene => target = scene.CreateObject("rock"));
        // The optional send comes first, so the check for no warnings covers it alone. The rock
        // has no components that could answer.
        target.SendMessage("Damage", 10f, requireReceiver: false);
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
        target.SendMessage("Damage", 10f);
        // A receiver is required by default, and the warning must quote the method name.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'Damage'"));
    }
}
