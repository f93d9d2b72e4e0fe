using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// A creature's hit zones are colliders on child objects whose tags name the zone ("Head", "Body", "Leg",
/// "Heart", "Lung"). The creature's root carries the one rigid body they all belong to, so a ray that
/// strikes a zone reports the zone's collider (its tag) and the creature's root as the node.
/// </summary>
public static class HitZones
{
    public static readonly IReadOnlyList<string> Tags = new[] { "Head", "Body", "Leg", "Heart", "Lung" };

    /// <summary>A box zone of full <paramref name="size"/> centred on a new child at a local position.</summary>
    public static BoxCollider AddBox(SceneObject parent, string name, string tag, Vector3 position, Vector3 size)
    {
        BoxCollider box = AddZone<BoxCollider>(parent, name, tag, position, default);
        box.Size = size;
        return box;
    }

    /// <summary>A capsule zone standing on the new child's y axis (tip to tip <paramref name="height"/>), turned by Euler degrees.</summary>
    public static CapsuleCollider AddCapsule(SceneObject parent, string name, string tag, Vector3 position, float radius, float height, Vector3 eulerDegrees = default)
    {
        CapsuleCollider capsule = AddZone<CapsuleCollider>(parent, name, tag, position, eulerDegrees);
        capsule.Radius = radius;
        capsule.Height = Math.Max(height, radius * 2);
        return capsule;
    }

    /// <summary>
    /// Gives a creature's root its rigid body and puts the whole tree on the "Creature" layer. The body
    /// is kinematic: the navigation agent moves the creature by its transform, and a kinematic body follows
    /// the transform and shoves dynamic bodies aside instead of being knocked off its path by hits.
    /// Gravity stays on, so a body that game code switches to dynamic falls as it should.
    /// </summary>
    public static RigidBody AddBody(SceneObject root, CreatureKind species)
    {
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = species.Mass;
        body.IsKinematic = true;
        body.UseGravity = true;
        Models.SetLayer(root, Layers.Creature);
        return body;
    }

    private static T AddZone<T>(SceneObject parent, string name, string tag, Vector3 position, Vector3 eulerDegrees)
        where T : Collider, new()
    {
        SceneObject zone = Models.Node(parent, name, position, eulerDegrees);
        zone.Tag = tag;
        return zone.AddComponent<T>();
    }
}
