using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// How a surface is drawn: a tint multiplied with the vertex colours and the texture, lit by the sun
/// and ambient light (or unlit), optionally transparent. Materials are shared between renderers;
/// a renderer that needs its own (a scrolling texture) asks for <see cref="MeshRenderer.OwnMaterial"/>.
/// </summary>
public sealed class Material
{
    public Material(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Offset of the main texture in texture units ("_MainTex" offset), scrolled by water and lava.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Lit by the scene's sun and ambient light; unlit surfaces show their colour as is (sky, flashes, effects).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Blended with what lies behind, drawn after the opaque surfaces, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Added light of its own, unaffected by the sun (lava, muzzle flash).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Whether distance fog applies (sky and user-interface overlays turn it off).</summary>
    public bool Fogged { get; set; } = true;

    public bool DoubleSided { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        Lit = Lit,
        Transparent = Transparent,
        Emission = Emission,
        Fogged = Fogged,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => $"Material '{Name}'";
}
