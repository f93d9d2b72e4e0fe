/*
 * Paints small textures with a Painter and hands them out as sprites through two lookups, one by
 * gun index and one by area. Each lookup has its own lazy store, and the first request to a store
 * paints its whole set, so later calls only read from it. Guns are flat shapes on a clear ground;
 * areas get a sky and ground gradient first and then a few shapes on top. Both painters work in
 * pixels with y running downwards from the top edge.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Pictures of the front end painted in code: a side view of each gun for the shop's thumbnails and a
/// small landscape of each area for the level buttons. Painted once and kept.
/// </summary>
public static class MenuSprites
{
    /// <summary>
    /// Range(0, 5) sets how many pictures exist. Another gun needs a larger count here and its own
    /// case in PaintGun, or it is painted as the rocket launcher.
    /// </summary>
    private static readonly Lazy<Sprite[]> GunPictures = new(() => Enumerable.Range(0, 5).Select(PaintGun).ToArray());
    /// <summary>
    /// Covers every value the enum defines, so a new area gets a picture without a change here.
    /// ToDictionary throws on a repeated key, so two enum names must not share a value.
    /// </summary>
    private static readonly Lazy<Dictionary<LevelArea, Sprite>> AreaPictures =
        new(() => Enum.GetValues<LevelArea>().ToDictionary(a => a, PaintArea));

    /// <summary>The side view of the gun at a shop index (0 to 4).</summary>
    public static Sprite Gun(int index) => GunPictures.Value[Math.Clamp(index, 0, GunPictures.Value.Length - 1)];

    /// <summary>
    /// Unlike Gun, which clamps its index, this throws for a value the enum does not define.
    /// </summary>
    public static Sprite Area(LevelArea area) => AreaPictures.Value[area];

    private static Sprite PaintGun(int index)
    {
        var p = new Painter("GunThumb" + index, 192, 96, Color.Clear);
        Color metal = Palette.GunMetal, dark = Palette.GunMetalDark, wood = Palette.Wood;
        switch (index)
        {
            case 0: // scoped rifle: long barrel, wooden stock, scope on top
                p.Polygon([new(10, 50), new(70, 44), new(70, 62), new(22, 72)], wood);
                p.Rect(66, 44, 60, 14, metal);
                p.Rect(120, 47, 64, 6, dark);
                p.Rect(76, 28, 52, 10, dark, 4);
                p.Rect(82, 38, 6, 8, dark);
                p.Rect(116, 38, 6, 8, dark);
                break;
            case 1: // assault rifle: short barrel, curved magazine, carry handle
                p.Rect(14, 44, 40, 16, Palette.Polymer);
                p.Rect(52, 40, 70, 18, metal);
                p.Rect(120, 45, 52, 7, dark);
                p.Polygon([new(82, 56), new(96, 56), new(104, 84), new(90, 86)], dark);
                p.Rect(60, 30, 40, 8, dark, 3);
                p.Polygon([new(56, 56), new(68, 56), new(62, 74), new(52, 72)], Palette.Polymer);
                break;
            case 2: // shotgun: thick barrel and pump
                p.Polygon([new(10, 48), new(60, 44), new(60, 60), new(18, 70)], wood);
                p.Rect(58, 42, 50, 16, metal);
                p.Rect(104, 42, 80, 9, dark);
                p.Rect(118, 51, 40, 9, wood, 3);
                break;
            case 3: // crossbow: stock with a bow across the front
                p.Rect(20, 46, 130, 12, wood, 4);
                p.Line(new(150, 14), new(150, 86), 7, dark);
                // Both string halves run from a limb's tip to (112, 52), which gives the V of a
                // drawn bow. The bolt comes last so that it covers the point where they meet.
                p.Line(new(150, 14), new(112, 52), 2, Color.FromHex(0xDDDDDD));
                p.Line(new(150, 86), new(112, 52), 2, Color.FromHex(0xDDDDDD));
                p.Rect(100, 49, 80, 4, Palette.Antler);
                break;
            // Only index 4 gets here, as the store asks for 0 to 4.
            default: // rocket launcher: a tube with a grip and a warhead
                p.Rect(16, 36, 140, 26, Palette.Olive, 8);
                p.Polygon([new(156, 34), new(184, 49), new(156, 64)], Color.FromHex(0x9A3A2A));
                p.Rect(64, 60, 12, 20, dark);
                p.Rect(96, 60, 10, 16, dark);
                p.Rect(70, 24, 26, 12, dark, 3);
                break;
        }
        return new Sprite(p.Texture.Name, p.Texture);
    }

    private static Sprite PaintArea(LevelArea area)
    {
        SkyColors sky = LevelScenery.SkyOf(area);
        // An area without its own line takes the forest palette, and the switch below likewise
        // gives it the row of trees.
        AreaPalette palette = area switch
        {
            LevelArea.Plains => Palette.Plains,
            LevelArea.Snow => Palette.Snow,
            LevelArea.Desert => Palette.Desert,
            LevelArea.Marsh => Palette.Marsh,
            LevelArea.Volcanic => Palette.Volcanic,
            _ => Palette.Forest,
        };
        var p = new Painter("Area" + area, 128, 80, sky.Horizon);
        // The coordinates are fractions of the picture, with the horizon at 0.6, or 48 of the 80
        // pixels. Each band is rescaled to 0 to 1 for Mix: y = 0.3 lies halfway through the sky, y
        // = 0.8 halfway through the ground. The land shapes below end at 50 or lower, so they
        // overlap the horizon and do not float.
        p.Shade((x, y) => y < 0.6f ? Mix(sky.Top, sky.Horizon, y / 0.6f) : Mix(palette.Ground, palette.GroundDark, (y - 0.6f) / 0.4f));
        switch (area)
        {
            case LevelArea.Volcanic:
                p.Polygon([new(30, 50), new(60, 14), new(74, 14), new(104, 50)], palette.Rock);
                p.Rect(60, 12, 14, 5, Color.FromHex(0xFF6A1A), 2);
                break;
            case LevelArea.Desert:
                p.Rect(40, 26, 8, 26, palette.Foliage, 3);
                p.Rect(30, 32, 20, 5, palette.Foliage, 2);
                p.Circle(new(100, 18), 9, Color.FromHex(0xFFE9A0));
                break;
            case LevelArea.Snow:
                p.Polygon([new(10, 50), new(46, 12), new(82, 50)], Color.FromHex(0xF4F6FA));
                p.Polygon([new(60, 50), new(92, 22), new(124, 50)], Color.FromHex(0xDDE3EC));
                break;
            case LevelArea.Marsh:
                p.Rect(14, 52, 100, 10, Color.FromHex(0x4A6E78), 4);
                p.Line(new(30, 52), new(28, 34), 2, palette.Grass);
                p.Line(new(90, 52), new(93, 32), 2, palette.Grass);
                break;
            case LevelArea.Plains:
                p.Circle(new(92, 44), 10, palette.Foliage);
                p.Rect(90, 44, 4, 10, palette.Bark);
                break;
            default:
                // Each tree is 24 wide and 34 high: x = 22 spans 10 to 34. The centres are at
                // least 26 apart, so neighbours do not touch.
                foreach (float x in new[] { 22f, 50f, 80f, 106f })
                    p.Polygon([new(x - 12, 52), new(x, 18), new(x + 12, 52)], palette.Needles);
                break;
        }
        return new Sprite(p.Texture.Name, p.Texture);
    }

    /// <summary>
    /// Straight blend per channel: from 0.2 to 0.6 at t = 0.25 gives 0.3. It does not clamp t, so
    /// callers keep it within 0 to 1, and the alpha of both inputs is dropped.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
