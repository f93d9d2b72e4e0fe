/*
 * Holds the shared colours in fields that are filled once, when the class is initialised, and stay
 * the same for the rest of the run. Fixed colours are read directly by name, as the cabin and
 * watchtower builders do, while an AreaPalette is handed as a whole to a scenery method that picks
 * the slots it needs, so one method can serve several areas. Static initialisers run from top to
 * bottom, which makes the order of the area palettes matter: Forest comes before Plains, which
 * copies it, and Areas comes after the palettes it lists.
 */
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The game's colours. Animals, guns and vehicles use the fixed colours below; scenery takes its
/// foliage, ground and rock colours from one of the area palettes, so forest, snow, desert, marsh and
/// volcanic areas differ while keeping one muted, warm look.
/// </summary>
public static class Palette
{
    // Animals
    public static readonly Color DeerFur = Color.FromHex(0xA0683A);
    public static readonly Color DeerBelly = Color.FromHex(0xE2CFAE);
    public static readonly Color StagFur = Color.FromHex(0x7A4E2C);
    public static readonly Color Antler = Color.FromHex(0xD9C9A0);
    public static readonly Color Hoof = Color.FromHex(0x2E2622);
    public static readonly Color BoarBristle = Color.FromHex(0x4A3A30);
    public static readonly Color BoarSnout = Color.FromHex(0x9C6E64);
    public static readonly Color Tusk = Color.FromHex(0xF0EAD8);
    public static readonly Color WolfGrey = Color.FromHex(0x73767A);
    public static readonly Color WolfPale = Color.FromHex(0xC8C6C0);
    public static readonly Color WolfDark = Color.FromHex(0x3E4044);
    public static readonly Color BearBrown = Color.FromHex(0x5A3B24);
    public static readonly Color BearMuzzle = Color.FromHex(0x8E6A48);
    public static readonly Color FoxOrange = Color.FromHex(0xD46A22);
    public static readonly Color FoxWhite = Color.FromHex(0xF2ECE2);
    public static readonly Color FoxDark = Color.FromHex(0x2C2420);
    public static readonly Color RabbitGrey = Color.FromHex(0xA89A88);
    public static readonly Color RabbitPale = Color.FromHex(0xEDE6DA);
    public static readonly Color EarPink = Color.FromHex(0xD8A09A);
    public static readonly Color Nose = Color.FromHex(0x1E1A1A);
    public static readonly Color Eye = Color.FromHex(0x101010);
    public static readonly Color Blood = Color.FromHex(0x8A0F0F);

    // Guns and gear
    public static readonly Color GunMetal = Color.FromHex(0x3A3D42);
    public static readonly Color GunMetalDark = Color.FromHex(0x222428);
    public static readonly Color GunMetalLight = Color.FromHex(0x6A6E75);
    public static readonly Color Wood = Color.FromHex(0x8A5A32);
    public static readonly Color WoodDark = Color.FromHex(0x5C3A20);
    public static readonly Color Polymer = Color.FromHex(0x2B2B2B);
    public static readonly Color Olive = Color.FromHex(0x55603A);
    public static readonly Color Brass = Color.FromHex(0xC8A040);
    public static readonly Color Copper = Color.FromHex(0xB06A3A);
    public static readonly Color Lens = Color.FromHex(0x4A7FA8);
    public static readonly Color Skin = Color.FromHex(0xD9A47E);
    public static readonly Color Glove = Color.FromHex(0x3A3226);
    public static readonly Color Sleeve = Color.FromHex(0x5E6B3E);
    public static readonly Color Camo = Color.FromHex(0x4C5A34);
    public static readonly Color Steel = Color.FromHex(0xB8BCC2);
    /// <summary>
    /// Given as channel values from 0 to 1 instead of a hex number; 0.85 is about 217 on the 0 to
    /// 255 scale of the hex colours.
    /// </summary>
    public static readonly Color Flash = new(1f, 0.85f, 0.45f);
    public static readonly Color RocketRed = Color.FromHex(0xB0352A);

    // Vehicles
    public static readonly Color JeepGreen = Color.FromHex(0x5B6B35);
    public static readonly Color Tyre = Color.FromHex(0x1F1F1F);
    public static readonly Color Chrome = Color.FromHex(0xC9CCD0);
    public static readonly Color Seat = Color.FromHex(0x3B2A1E);
    /// <summary>
    /// The fourth value is an alpha of 0.55, so this colour looks see-through only when it is drawn
    /// with a material that blends by alpha.
    /// </summary>
    public static readonly Color Glass = new(0.55f, 0.72f, 0.8f, 0.55f);
    public static readonly Color TankOlive = Color.FromHex(0x6B6A3C);
    public static readonly Color TankDark = Color.FromHex(0x3C3C28);
    public static readonly Color Track = Color.FromHex(0x2A2A26);
    public static readonly Color HeliGrey = Color.FromHex(0x5C6670);
    public static readonly Color HeliDark = Color.FromHex(0x2C3238);
    public static readonly Color Charred = Color.FromHex(0x262220);
    public static readonly Color Rust = Color.FromHex(0x6A3A22);
    public static readonly Color Ember = new(1f, 0.45f, 0.1f);

    // People
    public static readonly Color Shirt = Color.FromHex(0xA8442E);
    public static readonly Color Trousers = Color.FromHex(0x3C4A5E);
    public static readonly Color Boot = Color.FromHex(0x3A2A1E);
    public static readonly Color Hair = Color.FromHex(0x3A2618);
    public static readonly Color Hat = Color.FromHex(0x6E5A3A);

    // Buildings
    public static readonly Color Plank = Color.FromHex(0x9A7048);
    /// <summary>
    /// Set against Plank to tell neighbouring parts apart: cabin logs alternate the two, and fence
    /// posts and ladder rungs use this one beside Plank rails. Bringing the two colours closer
    /// would blur those parts together.
    /// </summary>
    public static readonly Color PlankDark = Color.FromHex(0x6A4A2E);
    public static readonly Color Roof = Color.FromHex(0x6E3B2E);
    public static readonly Color Stone = Color.FromHex(0x8A8580);

    /// <summary>The palette of an area of the level terrain.</summary>
    public static readonly AreaPalette Forest = new("Forest",
        Ground: Color.FromHex(0x5E7A36), GroundDark: Color.FromHex(0x4A6030), Foliage: Color.FromHex(0x3F6B2E),
        FoliageLight: Color.FromHex(0x6E8E3A), Needles: Color.FromHex(0x2E5230), Bark: Color.FromHex(0x5A4030),
        Rock: Color.FromHex(0x7E7A72), RockDark: Color.FromHex(0x5E5A54), Grass: Color.FromHex(0x76963E));

    /// <summary>
    /// Copies Forest and replaces five members, so Foliage, Needles, Bark, Rock and RockDark follow
    /// any later change to Forest. Forest must stay above this field: if it were moved below, it
    /// would still be null when the copy is made and the class would fail to initialise.
    /// </summary>
    public static readonly AreaPalette Plains = Forest with
    {
        Name = "Plains", Ground = Color.FromHex(0x8E9A48), GroundDark = Color.FromHex(0x74803C),
        Grass = Color.FromHex(0xB2A850), FoliageLight = Color.FromHex(0x8E9E44),
    };

    /// <summary>
    /// FoliageLight is nearly white here because the snowy pine uses it as its snow: it colours the
    /// cap on each tier and is mixed by 0.4 into the needles of the far mesh. A greener value would
    /// turn that snow green.
    /// </summary>
    public static readonly AreaPalette Snow = new("Snow",
        Ground: Color.FromHex(0xE8EEF2), GroundDark: Color.FromHex(0xC4CED8), Foliage: Color.FromHex(0x355A44),
        FoliageLight: Color.FromHex(0xDDE6EC), Needles: Color.FromHex(0x2C4A3C), Bark: Color.FromHex(0x4A3A30),
        Rock: Color.FromHex(0x8C9096), RockDark: Color.FromHex(0x6A6E76), Grass: Color.FromHex(0xB8C4B0));

    /// <summary>
    /// The dry bush alternates Foliage and FoliageLight from lump to lump, so the two need enough
    /// contrast to keep its lumps readable.
    /// </summary>
    public static readonly AreaPalette Desert = new("Desert",
        Ground: Color.FromHex(0xD6B478), GroundDark: Color.FromHex(0xB8935C), Foliage: Color.FromHex(0x7A8A48),
        FoliageLight: Color.FromHex(0x9AA656), Needles: Color.FromHex(0x5E7040), Bark: Color.FromHex(0x7A5A3A),
        Rock: Color.FromHex(0xB07A50), RockDark: Color.FromHex(0x8A5C3C), Grass: Color.FromHex(0xC8B066));

    /// <summary>
    /// The reeds blend from Grass towards Foliage by 0, 0.3 or 0.6, so those two slots set the
    /// whole range of their colours.
    /// </summary>
    public static readonly AreaPalette Marsh = new("Marsh",
        Ground: Color.FromHex(0x56603A), GroundDark: Color.FromHex(0x3E4830), Foliage: Color.FromHex(0x4A5E30),
        FoliageLight: Color.FromHex(0x6E7A40), Needles: Color.FromHex(0x34482C), Bark: Color.FromHex(0x4A4234),
        Rock: Color.FromHex(0x6A6A60), RockDark: Color.FromHex(0x4E4E46), Grass: Color.FromHex(0x6E8040));

    /// <summary>
    /// Bark is dark enough that the dead tree brightens it by 1.3 through Shade: its red value
    /// 0x2E, which is 46, comes out near 60. A change to the bark here reaches those trees with the
    /// same factor.
    /// </summary>
    public static readonly AreaPalette Volcanic = new("Volcanic",
        Ground: Color.FromHex(0x3E3634), GroundDark: Color.FromHex(0x2A2422), Foliage: Color.FromHex(0x4A4A30),
        FoliageLight: Color.FromHex(0x5E5A3A), Needles: Color.FromHex(0x363A2A), Bark: Color.FromHex(0x2E2622),
        Rock: Color.FromHex(0x4A4240), RockDark: Color.FromHex(0x2E2828), Grass: Color.FromHex(0x5A5638));

    /// <summary>
    /// Must stay below the six palettes, since an entry declared later would be stored as null. The
    /// list is built once and each read returns the same one, with Forest at index 0 and Volcanic
    /// at index 5; inserting a palette in the middle shifts the index of those after it.
    /// </summary>
    public static IReadOnlyList<AreaPalette> Areas { get; } = new[] { Forest, Plains, Snow, Desert, Marsh, Volcanic };

    /// <summary>A colour made lighter (k above 1) or darker (below 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => c * k;
}

/// <summary>The ground, foliage, bark and rock colours of one area.</summary>
public sealed record AreaPalette(string Name, Color Ground, Color GroundDark, Color Foliage, Color FoliageLight,
    Color Needles, Color Bark, Color Rock, Color RockDark, Color Grass);
