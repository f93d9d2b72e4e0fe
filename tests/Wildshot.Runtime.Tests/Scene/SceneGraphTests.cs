/*
 * Checks the scene tree: transforms, child order, component lookups and finding objects by name or
 * tag. The pose and order tests use bare objects without a host, since transforms work outside a
 * scene. The others build a small tree in the start callback, because they need the log or the
 * active state of a running scene. Several of them deactivate an object and check that searches
 * pass it over unless told to include it.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.SceneGraph;

public class SceneGraphTests
{
    /// <summary>
    /// Lets a lookup ask for an interface and still find the class behind it.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Marker : Component, IMarker
    {
    }

    private sealed class Other : Component
    {
    }

    /// <summary>
    /// Rotation and scale leave rounding errors, so positions are compared within a tolerance and
    /// not exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    [Fact]
    public void World_pose_follows_the_parent_and_reparenting_keeps_it_when_asked()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to 2, turned from z to x by the 90 degree yaw and added to
        // the parent's 5, which gives x = 7.
        Assert.True(Near(new Vector3(7, 0, 0), child.Transform.Position));
        Assert.True(Near(Vector3.UnitX, child.Transform.Forward));
        Assert.True(Near(-Vector3.UnitZ, child.Transform.Right));
        Assert.True(Near(Vector3.UnitY, child.Transform.Up));

        parent.Transform.Position = new Vector3(0, 3, 0);
        Assert.True(Near(new Vector3(2, 3, 0), child.Transform.Position));

        Vector3 before = child.Transform.Position;
        // Keeping the world pose is the default. The parent's scale of 2 therefore has to move
        // into the child's local scale.
        child.Transform.SetParent(null);
        Assert.True(Near(before, child.Transform.Position));
        Assert.True(Near(new Vector3(2, 2, 2), child.Transform.LocalScale));

        child.Transform.Position = new Vector3(1, 1, 1);
        child.Transform.SetParent(parent.Transform);
        Assert.True(Near(new Vector3(1, 1, 1), child.Transform.Position));
        // The local position becomes (-0.5, -1, 0.5), which the parent's scale, rotation and
        // position turn back into (1, 1, 1).
        Assert.True(Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition)));
    }

    [Fact]
    public void Children_keep_their_order_and_a_parent_cannot_move_under_its_descendant()
    {
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (string n in names)
            new SceneObject(n).Transform.SetParent(root.Transform);
        // Moving c to the front shifts a and b back by one and keeps their order.
        root.Transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Children.Select(t => t.Object.Name));
        // Child 0 is now c. Accepting the move would make a cycle in which root is its own
        // ancestor.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(root.Transform.GetChild(0)));
        Assert.Equal("b", root.Transform.Find("b")!.Object.Name);
    }

    [Fact]
    public void Non_finite_positions_are_ignored_with_a_log_line()
    {
        var host = new HeadlessHost();
        SceneObject o = null!;
        host.Start(scene => o = scene.CreateObject("o"));
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        // The assignment is dropped as a whole: the finite zeros for y and z are not applied
        // either.
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "non-finite"));
    }

    [Fact]
    public void Component_lookups_search_the_object_its_ancestors_and_its_descendants()
    {
        var host = new HeadlessHost();
        SceneObject root = null!, mid = null!, leaf = null!, off = null!;
        host.Start(scene =>
        {
            root = scene.CreateObject("root");
            mid = scene.CreateObject("mid", root);
            leaf = scene.CreateObject("leaf", mid);
            off = scene.CreateObject("off", root);
            root.AddComponent<Marker>();
            off.AddComponent<Other>();
            leaf.AddComponent<Other>();
            // With this branch inactive, the tree holds two Other components, of which only the
            // leaf's can be found by default.
            off.SetActive(false);
        });
        // The search climbs from leaf past mid, which has no marker, to root.
        Assert.IsType<Marker>(leaf.GetComponentInParent<IMarker>());
        Assert.Null(mid.GetComponent<Marker>());
        Assert.Same(leaf.GetComponent<Other>(), root.GetComponentInChildren<Other>());
        Assert.Single(root.GetComponentsInChildren<Other>());
        Assert.Equal(2, root.GetComponentsInChildren<Other>(includeInactive: true).Count);
        // The search begins at the object itself, but an inactive starting object hides even its
        // own component unless inactive ones are included.
        Assert.Null(off.GetComponentInChildren<Other>());
        Assert.NotNull(off.GetComponentInChildren<Other>(includeInactive: true));
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects()
    {
        var host = new HeadlessHost();
        host.Start(scene =>
        {
            scene.CreateObject("Player").Tag = "Player";
            SceneObject folder = scene.CreateObject("folder");
            SceneObject sleeping = scene.CreateObject("jeep", folder);
            sleeping.Tag = "jeep";
            // Only the folder is switched off. The jeep counts as inactive through its parent, so
            // neither its name nor its tag finds it.
            folder.SetActive(false);
            scene.CreateObject("deer").Tag = "Body";
            scene.CreateObject("boar").Tag = "Body";
        });
        Assert.Equal("Player", host.Engine.FindWithTag("Player")!.Name);
        Assert.Null(host.Engine.FindObject("jeep"));
        Assert.Null(host.Engine.FindWithTag("jeep"));
        Assert.Equal(2, host.Engine.FindAllWithTag("Body").Count);
        // Tags are matched by case, so "body" does not find the two objects tagged "Body".
        Assert.Null(host.Engine.FindWithTag("body"));
    }
}
