using System.Numerics;
using Raylib_cs;
using Wildshot.Runtime;
using Color = Wildshot.Runtime.Color;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Draws the HUD's radar and compass in the interface pass: the radar's blips are one small quad each
/// of a round dot texture (a software rasteriser pays for every triangle it sets up, and a circle of
/// shapes is dozens of them), the compass plain lines and text.
/// </summary>
internal sealed class InstrumentRenderer
{
    // One tick of the compass every this many degrees; every second tick away from a named point gets its number.
    private const int TickDegrees = 15;

    private static readonly Raylib_cs.Color CreatureBlip = new(240, 200, 60, 255);
    private static readonly Raylib_cs.Color EnemyBlip = new(230, 60, 45, 255);
    private static readonly Raylib_cs.Color PickupBlip = new(80, 200, 240, 255);
    private static readonly Raylib_cs.Color VehicleBlip = new(60, 130, 235, 255);
    private static readonly Raylib_cs.Color BlipEdge = new(0, 0, 0, 160);
    private static readonly Raylib_cs.Color Arrow = new(245, 235, 90, 255);
    private static readonly Raylib_cs.Color Ticks = new(235, 235, 225, 230);
    private static readonly Raylib_cs.Color North = new(255, 120, 90, 255);

    // The blip's dot: a white disc inside a dark rim, a texel of soft edge on both.
    private const int DotTexels = 32;
    private const float DotRimFraction = 0.18f;

    private readonly FontCache _fonts;
    private readonly ResourceCache _cache;
    private readonly LabelImages _lines;
    private readonly BoxImages _boxes;
    private readonly Wildshot.Runtime.Texture _dot = MakeDot();

    public InstrumentRenderer(FontCache fonts, ResourceCache cache, LabelImages lines, BoxImages boxes)
    {
        _fonts = fonts;
        _cache = cache;
        _lines = lines;
        _boxes = boxes;
    }

    /// <summary>Draw the compass's strip, names and bearings and the radar's face from pictures of them (see <see cref="PictureCache{TKey}"/>).</summary>
    public bool UsePictures { get; set; } = true;

    /// <summary>A disc whose inner part takes the blip's colour and whose rim stays dark under any tint.</summary>
    internal static Wildshot.Runtime.Texture MakeDot()
    {
        var pixels = new Color32[DotTexels * DotTexels];
        float outer = DotTexels / 2f - 0.5f, inner = outer * (1 - DotRimFraction);
        for (int y = 0; y < DotTexels; y++)
        {
            for (int x = 0; x < DotTexels; x++)
            {
                float d = MathF.Sqrt(MathF.Pow(x + 0.5f - DotTexels / 2f, 2) + MathF.Pow(y + 0.5f - DotTexels / 2f, 2));
                float coverage = Math.Clamp(outer - d + 0.5f, 0, 1);
                float fill = Math.Clamp(inner - d + 0.5f, 0, 1);
                // Over the rim: black at the rim's alpha; inside, white and opaque.
                float alpha = coverage * (BlipEdge.A / 255f * (1 - fill) + fill);
                byte grey = (byte)MathF.Round(255 * (alpha > 0 ? fill / (fill + BlipEdge.A / 255f * (1 - fill)) : 0));
                pixels[y * DotTexels + x] = new Color32(grey, grey, grey, (byte)MathF.Round(alpha * 255));
            }
        }
        return new Wildshot.Runtime.Texture("RadarBlip", DotTexels, DotTexels, pixels) { Wrap = Wildshot.Runtime.TextureWrap.Clamp };
    }

    public void DrawRadar(Radar radar, ScreenRect rect, float scale)
    {
        var centre = rect.Center;
        float radius = MathF.Min(rect.Width, rect.Height) / 2;
        if (radar.Background.A > 0)
        {
            Raylib_cs.Color face = SceneRenderer.ToRaylib(radar.Background);
            if (!UsePictures || !_boxes.TryDraw(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, face))
                Raylib.DrawCircleV(centre, radius, face);
        }
        if (radar.Target is null)
            return;
        float dot = MathF.Max(2.5f, 4.5f * scale);
        Texture2D texture = _cache.Get(_dot);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        float size = 2 * dot / (1 - DotRimFraction);
        foreach (RadarBlip blip in RadarBlip.Active)
        {
            // The followed object is the arrow in the middle, not a blip.
            if (blip.Transform == radar.Target || !radar.TryPlace(blip.Transform.Position, out Vector2 disc))
                continue;
            // North up: east to the right, north to the top of the screen.
            var at = centre + new Vector2(disc.X, -disc.Y) * (radius - dot);
            Raylib.DrawTexturePro(texture, source, new Rectangle(at.X - size / 2, at.Y - size / 2, size, size), Vector2.Zero, 0, blip.Kind switch
            {
                RadarBlipKind.Enemy => EnemyBlip,
                RadarBlipKind.Pickup => PickupBlip,
                RadarBlipKind.Vehicle => VehicleBlip,
                _ => CreatureBlip,
            });
        }
        DrawHeadingArrow(centre, radar.TargetHeading, MathF.Max(7, 13 * scale));
    }

    // The numbered bearings, every 30 degrees, made once rather than on every frame they show.
    private static readonly string[] BearingLabels = Enumerable.Range(0, 12).Select(i => (i * 30).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public void DrawCompass(Compass compass, ScreenRect rect, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var area = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (compass.Background.A > 0)
        {
            // A roundness of 0.4: corners of a fifth of the shorter side.
            Raylib_cs.Color strip = SceneRenderer.ToRaylib(compass.Background);
            if (!UsePictures || !_boxes.TryDraw(area, 0.2f * MathF.Min(rect.Width, rect.Height), strip))
                Raylib.DrawRectangleRounded(area, 0.4f, 6, strip);
        }
        float heading = compass.Heading, span = compass.VisibleDegrees;
        float pixelsPerDegree = rect.Width / span;
        float size = MathF.Max(8, 18 * scale);
        Font font = _fonts.Get(bold: true, size);
        float spacing = size / 24f;
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        int first = (int)MathF.Floor((heading - span / 2) / TickDegrees) * TickDegrees;
        for (int bearing = first; bearing <= heading + span / 2 + TickDegrees; bearing += TickDegrees)
        {
            float x = rect.Center.X + (bearing - heading) * pixelsPerDegree;
            string? name = Compass.PointName(bearing);
            int wrapped = ((bearing % 360) + 360) % 360;
            string? text = name ?? (wrapped % 30 == 0 ? BearingLabels[wrapped / 30] : null);
            float tick = rect.Height * (name is not null ? 0.3f : 0.18f);
            Raylib.DrawLineEx(new Vector2(x, rect.Bottom - tick), new Vector2(x, rect.Bottom), MathF.Max(1, 2 * scale), Ticks);
            if (text is null)
                continue;
            float textSize = name is null ? size * 0.75f : size;
            Font used = name is null ? _fonts.Get(bold: false, textSize) : font;
            Vector2 measured = Raylib.MeasureTextEx(used, text, textSize, spacing);
            var position = new Vector2(MathF.Round(x - measured.X / 2), MathF.Round(rect.Y + (rect.Height - tick - measured.Y) / 2));
            Raylib_cs.Color colour = wrapped == 0 ? North : Ticks;
            if (!UsePictures || !_lines.TryDraw(new LabelImages.Key(text, name is not null, textSize, Shadow: false), used, spacing, 0, position, colour))
                Raylib.DrawTextEx(used, text, position, textSize, spacing, colour);
        }
        Raylib.EndScissorMode();
        // The heading mark under the strip's middle.
        float half = MathF.Max(4, 7 * scale);
        var tip = new Vector2(rect.Center.X, rect.Bottom - half);
        Triangle(tip, new Vector2(tip.X - half, rect.Bottom + half * 0.6f), new Vector2(tip.X + half, rect.Bottom + half * 0.6f), Arrow);
    }

    private static void DrawHeadingArrow(Vector2 centre, float headingDegrees, float length)
    {
        float a = headingDegrees * MathF.PI / 180f;
        // Screen space: the heading turns clockwise from straight up.
        var forward = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var right = new Vector2(-forward.Y, forward.X);
        // A dark arrow a little larger behind the bright one, so it reads over any ground colour.
        Arrowhead(centre, forward, right, length * 1.3f, BlipEdge);
        Arrowhead(centre, forward, right, length, Arrow);
    }

    private static void Arrowhead(Vector2 centre, Vector2 forward, Vector2 right, float length, Raylib_cs.Color colour)
    {
        // A slim pointer: its sharp end reads as the heading even a few pixels across.
        Vector2 tip = centre + forward * length * 1.1f;
        Vector2 back = centre - forward * length * 0.7f;
        Triangle(tip, back - right * length * 0.5f, back + right * length * 0.5f, colour);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color colour)
    {
        // Raylib draws a triangle only when its corners run one way round; give both and one shows.
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
    }
}
