/*
 * Paints two square textures by running a colour function over u and v, then sets the result to
 * repeat so it can scroll without an edge. Both blend colours by tiling noise, and the second
 * noise layer adds wave crests or dark crust.
 */
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>Seamless surface textures that the water and lava scroll.</summary>
public static class SurfaceTextures
{
    public static Texture Water(int size = 128)
    {
        Color deep = Color.FromHex(0x2E6A86), shallow = Color.FromHex(0x4C95B0), crest = Color.FromHex(0xB8DCE6);
        var painter = new Painter("Water", size, size);
        painter.Shade((u, v) =>
        {
            float n = Painter.TileFractal(u, v, 4, 3, 11);
            float ripple = Painter.TileFractal(u + n * 0.25f, v, 8, 2, 12);
            Color c = Color.Lerp(deep, shallow, n);
            return ripple > 0.68f ? Color.Lerp(c, crest, (ripple - 0.68f) * 3) : c;
        });
        painter.Texture.Wrap = TextureWrap.Repeat;
        return painter.Texture;
    }

    public static Texture Lava(int size = 128)
    {
        Color crust = Color.FromHex(0x2A1612), glow = Color.FromHex(0xD8401A), hot = Color.FromHex(0xFFD060);
        var painter = new Painter("Lava", size, size);
        painter.Shade((u, v) =>
        {
            float n = Painter.TileFractal(u, v, 4, 4, 21);
            // Folds the noise about its middle: 0.5 gives 0, while 0.2 and 0.8 both give 0.6.
            // Crust starts above 0.45, so the glow survives as thin veins where the noise is near
            // 0.5.
            float cracks = MathF.Abs(Painter.TileFractal(u, v, 6, 2, 22) - 0.5f) * 2;
            Color c = Color.Lerp(glow, hot, Math.Clamp((n - 0.55f) * 3, 0, 1));
            return cracks > 0.45f ? Color.Lerp(c, crust, Math.Clamp((cracks - 0.45f) * 3f, 0, 1)) : c;
        });
        painter.Texture.Wrap = TextureWrap.Repeat;
        return painter.Texture;
    }
}
