/*
 * Draws the interface's pictures with Painter and hands them out as sprites. BuildAll runs the
 * drawing methods and files each texture under its own name, so the string given to the Painter is
 * the key that users look up. Each drawing method starts from a clear texture and works from back
 * to front: shadow, body, then details, because later shapes blend over earlier ones. Shapes that
 * Painter has no method for are passed to Fill as distance functions. Coordinates are pixels with
 * y down, mostly written as offsets from a centre c.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The user interface's images, drawn in code. White shapes are tinted by the image colour.</summary>
public static class SpriteBuilder
{
    private static readonly Color White = Color.White;
    private static readonly Color Shadow = new(0, 0, 0, 0.55f);
    private static readonly Color Gold = Color.FromHex(0xF2C230);
    private static readonly Color GoldDark = Color.FromHex(0xB07E10);
    private static readonly Color Money = Color.FromHex(0x5FA04A);

    /// <summary>
    /// Each entry must match a case in Icon exactly, and its sprite is stored with "Icon" appended:
    /// "Fire" becomes "FireIcon".
    /// </summary>
    public static readonly string[] ButtonIcons =
        { "Fire", "Aim", "Reload", "SwitchWeapon", "Jump", "Crouch", "Grenade", "Melee", "Pause", "Jeep", "NightVision", "ZoomIn", "ZoomOut", "Play", "Home", "Restart", "Next", "Settings", "Back" };

    /// <summary>
    /// Draws everything again on each call and returns a new dictionary, so a caller should keep
    /// the result.
    /// </summary>
    public static IReadOnlyDictionary<string, Sprite> BuildAll()
    {
        var all = new Dictionary<string, Sprite>();
        // The key comes from the texture, not from the method that drew it. Assigning through the
        // indexer means a repeated name silently replaces the earlier sprite.
        void Add(Texture t) => all[t.Name] = new Sprite(t.Name, t);
        Add(Crosshair());
        Add(ScopeOverlay(512));
        Add(JoystickBase());
        Add(JoystickKnob());
        Add(LookPad());
        foreach (string icon in ButtonIcons)
            Add(Icon(icon));
        Add(Star(filled: true));
        Add(Star(filled: false));
        Add(Lock());
        Add(Cash());
        Add(Coin());
        Add(RadarFrame());
        Add(Blip("BlipEnemy", Color.FromHex(0xE03A2A)));
        Add(Blip("BlipVehicle", Color.FromHex(0x3AA0E0)));
        Add(PlayerArrow());
        Add(PainOverlay());
        Add(Panel());
        return all;
    }

    public static Texture Crosshair()
    {
        var p = new Painter("Crosshair", 64, 64, Color.Clear);
        Vector2 c = new(32, 32);
        foreach (Vector2 d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            // The dark line is twice as wide as the white one, leaving 1.25 pixels of outline on
            // each side. It has to be drawn first or it would cover the white.
            p.Line(c + d * 8, c + d * 24, 5, Shadow);
            p.Line(c + d * 8, c + d * 24, 2.5f, White);
        }
        p.Circle(c, 2.5f, Shadow).Circle(c, 1.5f, White);
        return p.Texture;
    }

    /// <summary>The scope's view: black outside the lens, a thin ring, fine cross hairs with thick outer posts and range marks.</summary>
    public static Texture ScopeOverlay(int size)
    {
        // The lens, ring, posts and mark positions scale with size, but line widths and the centre
        // dot are fixed in pixels, so another size changes how heavy the lines look.
        var p = new Painter("ScopeOverlay", size, size, Color.Clear);
        Vector2 c = new(size / 2f);
        float r = size * 0.47f;
        // The distance is reversed, negative outside the circle, so this fills all that lies
        // beyond the lens. It relies on Fill's default bounds, which cover the whole texture.
        p.Fill(q => r - Vector2.Distance(q, c), Color.Black);
        // The second term is half the ring's width: at size 512 it is about 6 pixels, for a ring
        // about 12 wide centred on the lens edge.
        p.Fill(q => MathF.Abs(Vector2.Distance(q, c) - r) - size * 0.012f, new Color(0.05f, 0.05f, 0.05f));
        // Darken the lens edge a little.
        p.Fill(q => r * 0.9f - Vector2.Distance(q, c), new Color(0, 0, 0, 0.18f), softness: size * 0.08f);
        Color line = new(0, 0, 0, 0.95f);
        p.Line(new Vector2(c.X - r, c.Y), new Vector2(c.X + r, c.Y), 1.5f, line);
        p.Line(new Vector2(c.X, c.Y - r), new Vector2(c.X, c.Y + r), 1.5f, line);
        // The posts run from the lens edge in to 0.55 r on the left, right and bottom. The lower
        // one starts below the last range mark, which sits at 0.4 r.
        float post = r * 0.55f;
        p.Line(new Vector2(c.X - r, c.Y), new Vector2(c.X - post, c.Y), 6, line);
        p.Line(new Vector2(c.X + post, c.Y), new Vector2(c.X + r, c.Y), 6, line);
        p.Line(new Vector2(c.X, c.Y + post), new Vector2(c.X, c.Y + r), 6, line);
        for (int i = 1; i <= 4; i++)
        {
            // Marks get shorter going down. At size 512, r is about 241, so half falls from about
            // 12.5 pixels at i = 1 to 6.7 at i = 4. It would turn negative from i = 8.
            float y = c.Y + i * r * 0.1f, half = r * (0.06f - i * 0.008f);
            p.Line(new Vector2(c.X - half, y), new Vector2(c.X + half, y), 1.5f, line);
        }
        // Drawn last so that the dot covers the crossing of the hairs.
        p.Circle(c, 2.2f, new Color(0.9f, 0.1f, 0.1f));
        return p.Texture;
    }

    public static Texture JoystickBase()
    {
        var p = new Painter("JoystickBase", 192, 192, Color.Clear);
        Vector2 c = new(96);
        // The ring covers 86 to 90, so its outer edge is flush with the disc.
        p.Circle(c, 90, new Color(0, 0, 0, 0.28f)).Ring(c, 88, 4, new Color(1, 1, 1, 0.6f));
        foreach (float angle in new[] { 0f, 90f, 180f, 270f })
        {
            float a = angle * MathF.PI / 180;
            // n is d turned by a quarter, so c + d * along + n * across places points relative to
            // the arrow's direction. For angle 0 the tip is at (176, 96) and the base corners are
            // at (162, 105) and (162, 87).
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a)), n = new(-d.Y, d.X);
            p.Polygon(new[] { c + d * 80, c + d * 66 + n * 9, c + d * 66 - n * 9 }, new Color(1, 1, 1, 0.6f));
        }
        return p.Texture;
    }

    public static Texture JoystickKnob()
    {
        var p = new Painter("JoystickKnob", 96, 96, Color.Clear);
        Vector2 c = new(48);
        // The shadow is the same disc moved 3 pixels down. Its lowest point is 48 + 3 + 42 = 93,
        // still inside the 96-pixel texture; a larger radius or offset must keep within that.
        p.Circle(c + new Vector2(0, 3), 42, Shadow).Circle(c, 42, new Color(0.92f, 0.92f, 0.92f, 0.85f)).Ring(c, 30, 3, new Color(0.6f, 0.6f, 0.6f, 0.6f));
        return p.Texture;
    }

    public static Texture LookPad()
    {
        var p = new Painter("LookPad", 256, 256, Color.Clear);
        p.Rect(4, 4, 248, 248, new Color(1, 1, 1, 0.06f), 24);
        p.Fill(q =>
        {
            // The same rounded-box distance as in Painter.Rect, for a square of half-size 120 with
            // corner radius 24. It spans 8 to 248, 4 pixels inside the filled pad.
            Vector2 d = Vector2.Abs(q - new Vector2(128)) - new Vector2(120 - 24);
            float box = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - 24;
            // Taking the absolute value turns the filled box into an outline, 1.5 pixels to each
            // side of its edge.
            return MathF.Abs(box) - 1.5f;
        }, new Color(1, 1, 1, 0.35f));
        Vector2 c = new(128);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a)), n = new(-d.Y, d.X);
            p.Polygon(new[] { c + d * 40, c + d * 28 + n * 8, c + d * 28 - n * 8 }, new Color(1, 1, 1, 0.4f));
        }
        return p.Texture;
    }

    /// <summary>A round button with a white pictogram.</summary>
    public static Texture Icon(string name)
    {
        const int size = 128;
        var p = new Painter(name + "Icon", size, size, Color.Clear);
        Vector2 c = new(64);
        // The shadow reaches down to 64 + 3 + 60 = 127, just inside the texture. The pictograms
        // below are placed around c and have to stay within the ring's inner edge, 55 pixels out.
        p.Circle(c + new Vector2(0, 3), 60, Shadow).Circle(c, 60, new Color(0.14f, 0.16f, 0.14f, 0.7f)).Ring(c, 57, 4, new Color(1, 1, 1, 0.85f));
        Color w = White;
        // There is no default case: a name without a match, including one in different case,
        // yields the bare button.
        switch (name)
        {
            case "Fire":
                p.Ring(c, 26, 6, w).Line(c - new Vector2(40, 0), c - new Vector2(14, 0), 6, w).Line(c + new Vector2(14, 0), c + new Vector2(40, 0), 6, w)
                    .Line(c - new Vector2(0, 40), c - new Vector2(0, 14), 6, w).Line(c + new Vector2(0, 14), c + new Vector2(0, 40), 6, w).Circle(c, 5, w);
                break;
            case "Aim":
                p.Ring(c, 30, 5, w).Ring(c, 14, 4, w).Circle(c, 4, w);
                break;
            case "Reload":
                p.Fill(q =>
                {
                    // A band from 22 to 30 pixels around the centre.
                    float d = MathF.Abs(Vector2.Distance(q, c) - 26) - 4;
                    float angle = MathF.Atan2(q.Y - c.Y, q.X - c.X);
                    // With y down, negative angles lie in the upper half, so this opens a gap of
                    // about 52 degrees at the upper right. Raising the distance to at least 3
                    // gives zero coverage there, since the edge fades out at 0.5. The arrowhead
                    // below sits in the gap.
                    return angle > -0.9f && angle < 0 ? MathF.Max(d, 3) : d;
                }, w);
                p.Polygon(new[] { c + new Vector2(26, -30), c + new Vector2(40, -6), c + new Vector2(12, -4) }, w);
                break;
            case "SwitchWeapon":
                // Each shaft runs on under its arrowhead, ending at 24 while the head starts at
                // 20, so no seam shows between them.
                p.Line(c + new Vector2(-32, -12), c + new Vector2(24, -12), 7, w).Polygon(new[] { c + new Vector2(36, -12), c + new Vector2(20, -26), c + new Vector2(20, 2) }, w);
                p.Line(c + new Vector2(32, 14), c + new Vector2(-24, 14), 7, w).Polygon(new[] { c + new Vector2(-36, 14), c + new Vector2(-20, 0), c + new Vector2(-20, 28) }, w);
                break;
            case "Jump":
                p.Polygon(new[] { c + new Vector2(0, -36), c + new Vector2(30, 0), c + new Vector2(12, 0), c + new Vector2(12, 30), c + new Vector2(-12, 30), c + new Vector2(-12, 0), c + new Vector2(-30, 0) }, w);
                break;
            case "Crouch":
                // The Jump arrow with each y offset negated; a change to one shape should be made
                // in both.
                p.Polygon(new[] { c + new Vector2(0, 36), c + new Vector2(30, 0), c + new Vector2(12, 0), c + new Vector2(12, -30), c + new Vector2(-12, -30), c + new Vector2(-12, 0), c + new Vector2(-30, 0) }, w);
                break;
            case "Grenade":
                p.Circle(c + new Vector2(0, 8), 24, w).Rect(c.X - 10, c.Y - 26, 20, 12, w, 2).Ring(c + new Vector2(18, -26), 8, 3, w);
                break;
            case "Melee":
                p.Polygon(new[] { c + new Vector2(-30, 30), c + new Vector2(22, -22), c + new Vector2(34, -34), c + new Vector2(28, -14), c + new Vector2(-22, 36) }, w)
                    .Line(c + new Vector2(-22, 14), c + new Vector2(-6, 30), 7, w);
                break;
            case "Pause":
                p.Rect(c.X - 22, c.Y - 28, 14, 56, w, 3).Rect(c.X + 8, c.Y - 28, 14, 56, w, 3);
                break;
            case "Jeep":
                // Painter can only blend over, not erase, so the wheel hubs are painted in the
                // button's own colour, made opaque. Home's door and the hole in Settings do the
                // same, so all of them must follow a change to the disc colour.
                p.Rect(c.X - 38, c.Y - 6, 76, 22, w, 5).Polygon(new[] { c + new Vector2(-26, -6), c + new Vector2(-16, -26), c + new Vector2(14, -26), c + new Vector2(22, -6) }, w)
                    .Circle(c + new Vector2(-22, 20), 11, w).Circle(c + new Vector2(22, 20), 11, w)
                    .Circle(c + new Vector2(-22, 20), 5, new Color(0.14f, 0.16f, 0.14f)).Circle(c + new Vector2(22, 20), 5, new Color(0.14f, 0.16f, 0.14f));
                break;
            case "NightVision":
                p.Ring(c + new Vector2(-16, 0), 14, 6, w).Ring(c + new Vector2(16, 0), 14, 6, w).Rect(c.X - 6, c.Y - 4, 12, 8, w);
                break;
            case "ZoomIn":
            case "ZoomOut":
                p.Ring(c + new Vector2(-6, -6), 22, 6, w).Line(c + new Vector2(10, 10), c + new Vector2(32, 32), 9, w).Line(c + new Vector2(-18, -6), c + new Vector2(6, -6), 5, w);
                // Both icons share the lens, handle and horizontal bar; this upright bar through
                // the same middle, (-6, -6), turns the minus into a plus.
                if (name == "ZoomIn")
                    p.Line(c + new Vector2(-6, -18), c + new Vector2(-6, 6), 5, w);
                break;
            case "Play":
            case "Next":
                p.Polygon(new[] { c + new Vector2(-18, -28), c + new Vector2(30, 0), c + new Vector2(-18, 28) }, w);
                // Next is the Play triangle plus a bar that overlaps its tip: the bar starts at 26
                // and the tip is at 30.
                if (name == "Next")
                    p.Rect(c.X + 26, c.Y - 26, 8, 52, w);
                break;
            case "Home":
                p.Polygon(new[] { c + new Vector2(0, -34), c + new Vector2(34, -2), c + new Vector2(-34, -2) }, w).Rect(c.X - 24, c.Y - 4, 48, 34, w).Rect(c.X - 8, c.Y + 10, 16, 20, new Color(0.14f, 0.16f, 0.14f));
                break;
            case "Restart":
                p.Fill(q =>
                {
                    float d = MathF.Abs(Vector2.Distance(q, c) - 26) - 4;
                    float angle = MathF.Atan2(q.Y - c.Y, q.X - c.X);
                    // The gap lies at the upper left. It stops short of -π, where Atan2 jumps to
                    // π, so a plain range test is enough.
                    return angle < -1.8f && angle > -2.8f ? MathF.Max(d, 3) : d;
                }, w);
                p.Polygon(new[] { c + new Vector2(-30, -30), c + new Vector2(-4, -30), c + new Vector2(-22, -8) }, w);
                break;
            case "Settings":
                // An inner radius close to the outer one makes the eight points blunt, like the
                // teeth of a gear.
                p.Star(c, 34, 24, 8, w).Circle(c, 11, new Color(0.14f, 0.16f, 0.14f));
                break;
            case "Back":
                // The Play triangle mirrored left to right.
                p.Polygon(new[] { c + new Vector2(18, -28), c + new Vector2(-30, 0), c + new Vector2(18, 28) }, w);
                break;
        }
        return p.Texture;
    }

    public static Texture Star(bool filled)
    {
        var p = new Painter(filled ? "Star" : "StarEmpty", 96, 96, Color.Clear);
        // The centre is 2 pixels low because a star reaches further up than down: with radius 44
        // the top point is at y = 6, while the lower points end near 50 + 35.6 = 85.6.
        Vector2 c = new(48, 50);
        p.Star(c + new Vector2(0, 3), 44, 19, 5, Shadow);
        // The larger star shows as a rim around the smaller one, so the order of the calls
        // matters.
        if (filled)
            p.Star(c, 44, 19, 5, GoldDark).Star(c, 38, 16, 5, Gold).Star(c + new Vector2(-4, -6), 14, 6, 5, new Color(1, 1, 0.8f, 0.6f));
        else
            p.Star(c, 44, 19, 5, new Color(0.35f, 0.35f, 0.35f)).Star(c, 38, 16, 5, new Color(0.55f, 0.55f, 0.55f));
        return p.Texture;
    }

    public static Texture Lock()
    {
        var p = new Painter("Lock", 96, 96, Color.Clear);
        // The larger of two distances keeps only what lies in both shapes: a ring from 14 to 26
        // pixels and the area above y = 44. The body drawn next starts at y = 40 and hides the cut
        // ends.
        p.Fill(q => MathF.Max(MathF.Abs(Vector2.Distance(q, new Vector2(48, 40)) - 20) - 6, q.Y - 44), Color.FromHex(0xB8BCC4));
        // The last two rectangles share their top edge, so the dark one shows 2 pixels at the
        // sides and bottom only, like a bevel.
        p.Rect(20, 42, 56, 44, Shadow, 8).Rect(20, 40, 56, 44, Gold, 8).Rect(24, 44, 48, 36, GoldDark, 6).Rect(26, 44, 44, 34, Gold, 6);
        p.Circle(new Vector2(48, 58), 7, Color.FromHex(0x3A2A10)).Rect(45, 60, 6, 14, Color.FromHex(0x3A2A10), 2);
        return p.Texture;
    }

    public static Texture Cash()
    {
        var p = new Painter("Cash", 128, 80, Color.Clear);
        // The rear note is the front one moved 4 pixels left and 4 down.
        p.Rect(10, 18, 110, 56, Shadow, 6).Rect(6, 12, 110, 56, Color.FromHex(0x3E7A34), 6).Rect(10, 8, 110, 56, Money, 6);
        // The inner panel is inset by 6 pixels on each side, and (65, 36) is the middle of the
        // front note. These positions are absolute, so moving the note means moving them all.
        p.Rect(16, 14, 98, 44, Color.FromHex(0x4E9040), 4).Circle(new Vector2(65, 36), 16, Color.FromHex(0x8ACB6A));
        p.Line(new Vector2(65, 24), new Vector2(65, 48), 3, Color.FromHex(0x2E5A24)).Ring(new Vector2(65, 36), 8, 3, Color.FromHex(0x2E5A24));
        return p.Texture;
    }

    public static Texture Coin()
    {
        var p = new Painter("Coin", 96, 96, Color.Clear);
        Vector2 c = new(48);
        // Gold over the wider dark disc leaves a rim 6 pixels wide.
        p.Circle(c + new Vector2(0, 3), 42, Shadow).Circle(c, 42, GoldDark).Circle(c, 36, Gold).Ring(c, 28, 3, GoldDark);
        p.Star(c, 18, 8, 5, GoldDark);
        return p.Texture;
    }

    public static Texture RadarFrame()
    {
        var p = new Painter("RadarFrame", 256, 256, Color.Clear);
        Vector2 c = new(128);
        p.Circle(c, 120, new Color(0.05f, 0.12f, 0.06f, 0.55f));
        // The rings stand at one and two thirds of the disc's radius of 120.
        p.Ring(c, 80, 1.5f, new Color(0.5f, 1f, 0.5f, 0.35f)).Ring(c, 40, 1.5f, new Color(0.5f, 1f, 0.5f, 0.35f));
        p.Line(c - new Vector2(118, 0), c + new Vector2(118, 0), 1.5f, new Color(0.5f, 1f, 0.5f, 0.3f)).Line(c - new Vector2(0, 118), c + new Vector2(0, 118), 1.5f, new Color(0.5f, 1f, 0.5f, 0.3f));
        // The frame covers 117.5 to 124.5, hiding the disc's edge and the ends of the cross lines,
        // so it must follow them.
        p.Ring(c, 121, 7, Color.FromHex(0x2A2E28)).Ring(c, 121, 3, Color.FromHex(0x8A9080));
        p.Polygon(new[] { c + new Vector2(0, -126), c + new Vector2(-8, -112), c + new Vector2(8, -112) }, White);
        return p.Texture;
    }

    public static Texture Blip(string name, Color color)
    {
        var p = new Painter(name, 24, 24, Color.Clear);
        // The dark disc shows as a rim 2 pixels wide around the coloured one.
        p.Circle(new Vector2(12), 10, new Color(0, 0, 0, 0.5f)).Circle(new Vector2(12), 8, color).Circle(new Vector2(10, 10), 3, new Color(1, 1, 1, 0.5f));
        return p.Texture;
    }

    public static Texture PlayerArrow()
    {
        // The sprite's key is "BlipPlayer", not the method's name.
        var p = new Painter("BlipPlayer", 32, 32, Color.Clear);
        // The black arrow is slightly larger than the yellow one and serves as its outline. Both
        // point up and have a notch at the back, which Polygon allows because outlines may be
        // concave.
        p.Polygon(new[] { new Vector2(16, 2), new Vector2(28, 28), new Vector2(16, 21), new Vector2(4, 28) }, Color.Black);
        p.Polygon(new[] { new Vector2(16, 6), new Vector2(25, 25), new Vector2(16, 19), new Vector2(7, 25) }, Color.FromHex(0xF0E040));
        return p.Texture;
    }

    /// <summary>A red vignette with streaks, shown when the player is hurt.</summary>
    public static Texture PainOverlay()
    {
        var p = new Painter("PainOverlay", 256, 144, Color.Clear);
        p.Shade((u, v) =>
        {
            float dx = (u - 0.5f) * 2, dy = (v - 0.5f) * 2;
            // Distance from the centre in units of half the texture, so the vignette follows its
            // proportions: 0 in the middle, about 0.89 at the side edges, 1 at the top and about
            // 1.34 in the corners.
            float r = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
            float n = Painter.TileFractal(u, v, 6, 3, 77);
            // The noise moves alpha by at most 0.25 either way. In the middle, -0.88 + 0.25 stays
            // below 0, so the view is clear; in the corners about 1.27 is capped at 0.85, so the
            // picture still shows through.
            float a = Math.Clamp((r - 0.55f) * 1.6f + (n - 0.5f) * 0.5f, 0, 0.85f);
            return new Color(0.6f, 0.02f, 0.02f, a);
        });
        return p.Texture;
    }

    /// <summary>A rounded dark panel for dialogs, stretched by the image.</summary>
    public static Texture Panel()
    {
        var p = new Painter("Panel", 128, 128, Color.Clear);
        // The shadow has the panel's size and lies 2 pixels lower, ending at y = 126 inside the
        // texture.
        p.Rect(2, 4, 124, 122, Shadow, 16).Rect(2, 2, 124, 122, new Color(0.12f, 0.14f, 0.12f, 0.88f), 16);
        p.Fill(q =>
        {
            Vector2 d = Vector2.Abs(q - new Vector2(64, 63)) - new Vector2(58 - 14);
            float box = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - 14;
            return MathF.Abs(box) - 1.2f;
        }, new Color(0.9f, 0.8f, 0.5f, 0.7f));
        return p.Texture;
    }
}
