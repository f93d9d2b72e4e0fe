using System.Numerics;
using Wildshot.Runtime;
using Material = Wildshot.Runtime.Material;
using Mesh = Wildshot.Runtime.Mesh;

namespace Wildshot.Desktop.Rendering;

// Point lights on surfaces lit per vertex: small faces take the per-vertex light program, larger faces on
// meshes of about the lights' size the per-pixel one. The ground (large faces on meshes far larger than a
// light's reach) is left to the sun: adding a light over it per pixel cost as much as lighting the whole
// ground per pixel.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// A mesh lit per vertex shows a point light per vertex when its faces are no longer than this share
    /// of the light's range; beyond that the light would fall between its vertices.
    /// </summary>
    public const float PerVertexLightShare = 0.4f;

    private int _pointCount;

    private bool PerVertexFor(bool onGround) => VertexLighting switch
    {
        VertexLighting.All => true,
        VertexLighting.Ground => onGround,
        _ => false,
    };

    /// <summary>How a mesh lit per vertex shows the point lights that reach it.</summary>
    private enum PointLighting : byte
    {
        /// <summary>None reaches it, or it is far larger than their reach (the ground's chunks): the sun's light only.</summary>
        None,

        /// <summary>Its faces are small against every light that reaches it: the per-vertex program adds them.</summary>
        PerVertex,

        /// <summary>Larger faces on a mesh not much larger than the lights' reach, or a textured surface one reaches: drawn lit per pixel with them.</summary>
        PerPixel,
    }

    /// <summary>A mesh whose faces are too large to show a light per vertex is drawn lit per pixel up to this many times the light's range across.</summary>
    public const float PerPixelLightReach = 2f;

    /// <summary>
    /// How one drawn mesh shows the view's point lights. Surfaces lit per pixel (textured) take the program
    /// with the lights only where one reaches them; of the rest, small faces take the per-vertex light
    /// program, larger ones are lit per pixel where the mesh is not much larger than the lights' reach.
    /// </summary>
    private PointLighting LightsFor(Mesh mesh, Material material, Vector3 center, float radius, float scale, bool onGround)
    {
        if (material.Texture is not null || !PerVertexFor(onGround))
            return AnyLightReaches(material, center, radius) ? PointLighting.PerPixel : PointLighting.None;
        if (_pointCount == 0 || !material.Lit)
            return PointLighting.None;
        float edge = mesh.LongestEdge * scale;
        bool any = false, small = true;
        float smallestRange = float.MaxValue;
        for (int i = 0; i < _pointCount; i++)
        {
            if (!Reaches(i, center, radius))
                continue;
            float range = _pointPositions[i].W;
            any = true;
            small &= FogPerVertex && edge <= MathF.Min(range * PerVertexLightShare, FogPerVertexEdge);
            smallestRange = MathF.Min(smallestRange, range);
        }
        if (!any)
            return PointLighting.None;
        if (small)
            return PointLighting.PerVertex;
        return radius <= smallestRange * PerPixelLightReach ? PointLighting.PerPixel : PointLighting.None;
    }

    /// <summary>Whether a surface lit per pixel needs the program that adds the point lights.</summary>
    private bool AnyLightReaches(Material material, Vector3 center, float radius)
    {
        if (!material.Lit)
            return false;
        for (int i = 0; i < _pointCount; i++)
        {
            if (Reaches(i, center, radius))
                return true;
        }
        return false;
    }

    private bool Reaches(int light, Vector3 center, float radius)
    {
        Vector4 l = _pointPositions[light];
        float reach = radius + l.W;
        return Vector3.DistanceSquared(center, new Vector3(l.X, l.Y, l.Z)) < reach * reach;
    }
}
