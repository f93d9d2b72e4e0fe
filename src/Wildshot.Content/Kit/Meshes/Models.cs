using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>Helpers for assembling model trees: nodes, renderers and one-call meshes.</summary>
public static class Models
{
    /// <summary>A loose root object (a template) at the origin.</summary>
    public static SceneObject Root(string name, string tag = SceneObject.Untagged) => new(name) { Tag = tag };

    /// <summary>A child node at a local position and rotation (Euler degrees).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 position = default, Vector3 eulerDegrees = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotations.FromEuler(eulerDegrees);
        return obj;
    }

    /// <summary>Puts an object and everything below it on a layer.</summary>
    public static void SetLayer(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (Transform child in root.Transform.Children)
            SetLayer(child.Object, layer);
    }

    /// <summary>Gives an object a box collider with its centre and size in the object's space.</summary>
    public static BoxCollider Box(SceneObject obj, Vector3 center, Vector3 size)
    {
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>Gives an object a renderer drawing a mesh with a material.</summary>
    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material, Mesh? farMesh = null)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.FarMesh = farMesh;
        return renderer;
    }

    /// <summary>A child node that draws a mesh.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position = default, Vector3 eulerDegrees = default)
    {
        SceneObject node = Node(parent, name, position, eulerDegrees);
        Draw(node, mesh, material);
        return node;
    }

    /// <summary>
    /// A child node that draws the near mesh, and the far one beyond <paramref name="farDistance"/> (scaled
    /// by the view's zoom): see <see cref="NearAndFar"/>.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, (Mesh Near, Mesh Far) meshes, float farDistance, Material material,
        Vector3 position = default, Vector3 eulerDegrees = default)
    {
        SceneObject node = Node(parent, name, position, eulerDegrees);
        Draw(node, meshes.Near, material, meshes.Far).FarDistance = farDistance;
        return node;
    }

    /// <summary>
    /// A mesh and its far version, built by the same callback with <paramref name="farDetail"/> of its
    /// round faces (the far one named with ".Far").
    /// </summary>
    public static (Mesh Near, Mesh Far) NearAndFar(string name, Action<MeshBuilder> build, float farDetail, int seed = 1, float faceJitter = 0.05f) => (
        Mesh(name, build, seed, faceJitter),
        Mesh(name + ".Far", b =>
        {
            b.Detail = farDetail;
            build(b);
        }, seed, faceJitter));

    /// <summary>Builds a mesh with a builder callback.</summary>
    public static Mesh Mesh(string name, Action<MeshBuilder> build, int seed = 1, float faceJitter = 0.05f)
    {
        var builder = new MeshBuilder(seed) { FaceJitter = faceJitter };
        build(builder);
        return builder.ToMesh(name);
    }

    /// <summary>Every mesh drawn anywhere in a tree (near and far), each once.</summary>
    public static IEnumerable<Mesh> MeshesOf(SceneObject root)
    {
        var seen = new HashSet<Mesh>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not null && seen.Add(r.Mesh))
                yield return r.Mesh;
            if (r.FarMesh is not null && seen.Add(r.FarMesh))
                yield return r.FarMesh;
        }
    }
}
