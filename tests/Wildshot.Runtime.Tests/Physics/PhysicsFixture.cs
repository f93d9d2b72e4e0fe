/*
 * Supplies physics tests with a headless host, ready-made colliders and bodies, and a component
 * that logs physics hooks. A test creates the host, builds its scene with these helpers in the
 * start callback, then casts rays or steps the host and checks the outcome. HookRecorder appends
 * to its lists in the order the hooks arrive and does not clear them itself, so entries add up
 * over the steps of a test.
 */
using System.Numerics;

namespace Wildshot.Runtime.Tests.Physics;

/// <summary>Records the physics hooks an object's components receive.</summary>
internal sealed class HookRecorder : Component
{
    public List<Contact> Contacts { get; } = new();

    public List<Collider> Entered { get; } = new();

    public List<Collider> Exited { get; } = new();

    protected internal override void OnContact(Contact contact) => Contacts.Add(contact);

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected internal override void OnTriggerExit(Collider other) => Exited.Add(other);
}

/// <summary>Small scenes for the physics tests: one physics step per frame.</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Host() => new(frameTime: GameTime.PhysicsStep);

    /// <summary>
    /// The position is set after parenting and is in world space, so a child box lands at these
    /// coordinates wherever its parent stands.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public static RigidBody Body(SceneObject obj, float mass = 1, bool gravity = true)
    {
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A terrain of the given samples and cell size, heights from a function of world (x, z).</summary>
    public static TerrainCollider Terrain(Scene scene, int samples, float cellSize, Func<float, float, float> height, Vector3 origin)
    {
        SceneObject obj = scene.CreateObject("Terrain");
        obj.Layer = Layers.Terrain;
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.HeightField = HeightField.FromFunction(samples, samples, cellSize, height, origin);
        return terrain;
    }

    /// <summary>
    /// Cells are 2 wide, so size 64 gives 32 + 1 = 33 samples running from -32 to 32, centred on
    /// the world origin. The division truncates, so the ground spans the full size only for even
    /// whole sizes.
    /// </summary>
    public static TerrainCollider FlatTerrain(Scene scene, float size = 64, float height = 0) =>
        Terrain(scene, (int)(size / 2) + 1, 2, (_, _) => height, new Vector3(-size / 2, 0, -size / 2));

    public static int Warnings(HeadlessHost host, string fragment) => host.Log.Count(LogLevel.Warning, fragment);
}
