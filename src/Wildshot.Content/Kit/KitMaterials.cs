using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The few shared materials of the kit; models carry their colours in their vertices.</summary>
public sealed class KitMaterials
{
    /// <summary>Lit, vertex-coloured: nearly every model.</summary>
    public Material Lit { get; } = new("Lit");

    /// <summary>Lit and drawn from both sides (leaves, grass, flags).</summary>
    public Material LitDoubleSided { get; } = new("LitDoubleSided") { DoubleSided = true };

    /// <summary>Unlit and additive-looking bright parts: muzzle flashes, rocket exhaust, lamp glow.</summary>
    public Material Glow { get; } = new("Glow") { Lit = false, Transparent = true, DoubleSided = true, Emission = new Color(1f, 0.8f, 0.4f) };

    /// <summary>See-through glass of scopes and windscreens.</summary>
    public Material Glass { get; } = new("Glass") { Transparent = true, Color = new Color(1, 1, 1, 0.55f) };

    /// <summary>Smouldering wrecks: lit with a faint ember glow.</summary>
    public Material Charred { get; } = new("Charred") { Emission = new Color(0.12f, 0.04f, 0.0f) };

    public Material Water { get; }

    public Material Lava { get; }

    public KitMaterials(Texture waterTexture, Texture lavaTexture)
    {
        Water = new Material("Water") { Texture = waterTexture, Transparent = true, Color = new Color(1, 1, 1, 0.82f), TextureScale = new(1, 1) };
        Lava = new Material("Lava") { Texture = lavaTexture, Lit = false, Emission = new Color(0.9f, 0.35f, 0.05f) };
    }

    public IEnumerable<Material> All => new[] { Lit, LitDoubleSided, Glow, Glass, Charred, Water, Lava };
}
