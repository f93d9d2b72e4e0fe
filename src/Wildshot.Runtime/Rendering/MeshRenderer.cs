namespace Wildshot.Runtime;

/// <summary>
/// Draws a mesh with a material at its object's pose. Renderers that share a mesh and a material
/// are drawn together (instanced) by the host. An optional far mesh is drawn beyond
/// <see cref="FarDistance"/> (low-poly versions of trees and rocks).
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _ownMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material, usually shared with other renderers.</summary>
    public Material? Material { get; set; }

    /// <summary>Simplified mesh used beyond <see cref="FarDistance"/>; null draws <see cref="Mesh"/> at every distance.</summary>
    public Mesh? FarMesh { get; set; }

    public float FarDistance { get; set; } = 80f;

    /// <summary>
    /// The far mesh is turned about the object's up axis so that its +Z faces the camera: a far mesh that
    /// stands for something round (a cone of leaves) can then be a flat card of its outline.
    /// </summary>
    public bool FarMeshFacesCamera { get; set; }

    /// <summary>Beyond this distance from the camera the renderer is not drawn (0: only fog limits it).</summary>
    public float CullDistance { get; set; }

    /// <summary>
    /// This renderer's own material: a copy of the shared one made on first use, so that changing it
    /// (scrolling a texture) leaves other renderers alone.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (_ownMaterial is null || !ReferenceEquals(Material, _ownMaterial))
            {
                _ownMaterial = (Material ?? new Material("Default")).Clone();
                Material = _ownMaterial;
            }
            return _ownMaterial;
        }
    }

    protected internal override void OnCopied()
    {
        // A copy starts sharing the template's material; it makes its own again when asked.
        if (_ownMaterial is not null)
        {
            _ownMaterial = _ownMaterial.Clone();
            Material = _ownMaterial;
        }
    }
}
