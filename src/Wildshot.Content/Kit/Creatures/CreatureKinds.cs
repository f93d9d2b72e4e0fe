/*
 * Holds the fixed data of the seven species, from which the clips take their lengths, distances
 * and number of attacks. Each entry is one shared instance with init-only properties, so a
 * variation needs a copy made using "with". Static initialisers run in textual order, so All must
 * stay below the species fields; placed above them it would collect nulls. A new species has to be
 * added to All by hand. No entry sets HitPoints, so all of them have the default of 100.
 */
namespace Wildshot.Content;

/// <summary>The huntable species, measured in metres, kilograms and metres per second.</summary>
public static class CreatureKinds
{
    /// <summary>
    /// Stride and speed together set the clip lengths: walking takes 2 * 0.7 / 1.4 = 1 s and
    /// running 2 * 3.0 / 10 = 0.6 s. Raising RunSpeed alone to 12 would shorten the run to 0.5 s,
    /// so legs move faster; raise RunStride too to keep the rhythm.
    /// </summary>
    public static readonly CreatureKind Deer = new()
    {
        Name = "Deer", IsWild = false, Mass = 60, WalkSpeed = 1.4f, RunSpeed = 10f, AttackDistance = 1.5f, AttackDelay = 2f,
        AttackVariants = 1, WalkStride = 0.7f, RunStride = 3.0f,
        Shape = new CreatureShape
        {
            BodyLength = 1.1f, BodyHeight = 0.5f, BodyWidth = 0.4f, LegLength = 0.8f, LegRadius = 0.04f,
            NeckLength = 0.55f, NeckRadius = 0.09f, NeckPitch = 55, HeadLength = 0.22f, HeadHeight = 0.17f, HeadWidth = 0.15f,
            SnoutLength = 0.14f, SnoutRadius = 0.05f, HeadPitch = -10, EarLength = 0.16f, Ears = CreatureEars.Leaf,
            TailLength = 0.12f, TailRadius = 0.045f, TailDroop = 25, TailTip = Palette.DeerBelly,
            Fur = Palette.DeerFur, Belly = Palette.DeerBelly, Legs = Palette.Shade(Palette.DeerFur, 0.85f), Feet = Palette.Hoof,
        },
    };

    /// <summary>
    /// Unlike the deer it is wild, so it charges when alerted, and its second variant adds the
    /// sideways head swing to the lunge. That lunge carries the body 1.45 * 0.12 = 0.174 m forward.
    /// </summary>
    public static readonly CreatureKind Stag = new()
    {
        Name = "Stag", IsWild = true, Mass = 160, WalkSpeed = 1.5f, RunSpeed = 11f, AttackDistance = 2.2f, AttackDelay = 2f,
        AttackVariants = 2, WalkStride = 0.85f, RunStride = 3.4f,
        Shape = new CreatureShape
        {
            BodyLength = 1.45f, BodyHeight = 0.66f, BodyWidth = 0.52f, LegLength = 1.0f, LegRadius = 0.052f,
            NeckLength = 0.62f, NeckRadius = 0.14f, NeckPitch = 48, HeadLength = 0.28f, HeadHeight = 0.2f, HeadWidth = 0.19f,
            SnoutLength = 0.17f, SnoutRadius = 0.06f, HeadPitch = -8, EarLength = 0.15f, Ears = CreatureEars.Leaf,
            TailLength = 0.13f, TailRadius = 0.05f, TailDroop = 40, Headgear = CreatureHeadgear.Antlers,
            Fur = Palette.StagFur, Belly = Palette.Shade(Palette.DeerBelly, 0.85f), Legs = Palette.Shade(Palette.StagFur, 0.8f), Feet = Palette.Hoof,
        },
    };

    /// <summary>
    /// Short strides give quick legs: the run cycle is 2 * 1.6 / 8 = 0.4 s. Ridge is in metres,
    /// unlike Hump, which is a fraction of body height. Snout and HeadgearColor are set because
    /// their defaults are the nose and antler colours.
    /// </summary>
    public static readonly CreatureKind Boar = new()
    {
        Name = "Boar", IsWild = true, Mass = 90, WalkSpeed = 1.2f, RunSpeed = 8f, AttackDistance = 1.6f, AttackDelay = 1.5f,
        AttackVariants = 2, WalkStride = 0.45f, RunStride = 1.6f,
        Shape = new CreatureShape
        {
            BodyLength = 1.2f, BodyHeight = 0.62f, BodyWidth = 0.5f, LegLength = 0.42f, LegRadius = 0.055f, HindThighFactor = 1.2f,
            NeckLength = 0.22f, NeckRadius = 0.22f, NeckPitch = 5, HeadLength = 0.34f, HeadHeight = 0.3f, HeadWidth = 0.27f,
            SnoutLength = 0.24f, SnoutRadius = 0.085f, HeadPitch = -22, EarLength = 0.11f, Ears = CreatureEars.Pointed,
            TailLength = 0.2f, TailRadius = 0.018f, TailDroop = 70, Headgear = CreatureHeadgear.Tusks, Ridge = 0.08f, RumpFactor = 0.88f,
            Fur = Palette.BoarBristle, Belly = Palette.Shade(Palette.BoarBristle, 0.8f), Legs = Palette.Shade(Palette.BoarBristle, 0.75f),
            Feet = Palette.Hoof, Snout = Palette.BoarSnout, HeadgearColor = Palette.Tusk,
        },
    };

    /// <summary>
    /// Muzzle is set to the pale colour because the default, Color.Clear, would give the snout the
    /// grey of the fur. The walk cycle is 2 * 0.7 / 1.6 = 0.875 s.
    /// </summary>
    public static readonly CreatureKind Wolf = new()
    {
        Name = "Wolf", IsWild = true, Mass = 45, WalkSpeed = 1.6f, RunSpeed = 10f, AttackDistance = 1.8f, AttackDelay = 1.2f,
        AttackVariants = 2, WalkStride = 0.7f, RunStride = 2.6f,
        Shape = new CreatureShape
        {
            BodyLength = 1.0f, BodyHeight = 0.4f, BodyWidth = 0.32f, LegLength = 0.56f, LegRadius = 0.036f,
            NeckLength = 0.3f, NeckRadius = 0.11f, NeckPitch = 30, HeadLength = 0.22f, HeadHeight = 0.17f, HeadWidth = 0.18f,
            SnoutLength = 0.16f, SnoutRadius = 0.045f, HeadPitch = -6, EarLength = 0.11f, Ears = CreatureEars.Pointed,
            TailLength = 0.45f, TailRadius = 0.065f, TailDroop = 35, TailTip = Palette.WolfDark, RumpFactor = 0.85f,
            Fur = Palette.WolfGrey, Belly = Palette.WolfPale, Legs = Palette.Shade(Palette.WolfPale, 0.85f), Feet = Palette.WolfDark,
            Muzzle = Palette.WolfPale,
        },
    };

    /// <summary>
    /// The only species with three variants, hence the only one that rears up. Its body length
    /// lifts the trunk by 1.75 * 0.25 = 0.44 m and moves it back 0.175 m in that attack. Hump 0.22
    /// means 0.22 * 0.95, about 0.21 m. Its walk cycle, 2 * 0.8 / 1.3 = 1.23 s, is the longest of
    /// all.
    /// </summary>
    public static readonly CreatureKind Bear = new()
    {
        Name = "Bear", IsWild = true, Mass = 300, WalkSpeed = 1.3f, RunSpeed = 9f, AttackDistance = 2.6f, AttackDelay = 1.8f,
        AttackVariants = 3, WalkStride = 0.8f, RunStride = 2.4f,
        Shape = new CreatureShape
        {
            BodyLength = 1.75f, BodyHeight = 0.95f, BodyWidth = 0.85f, LegLength = 0.62f, LegRadius = 0.1f,
            NeckLength = 0.32f, NeckRadius = 0.26f, NeckPitch = 12, HeadLength = 0.36f, HeadHeight = 0.32f, HeadWidth = 0.36f,
            SnoutLength = 0.17f, SnoutRadius = 0.1f, HeadPitch = -12, EarLength = 0.1f, Ears = CreatureEars.Round,
            TailLength = 0.1f, TailRadius = 0.06f, TailDroop = 40, Hump = 0.22f,
            Fur = Palette.BearBrown, Belly = Palette.Shade(Palette.BearBrown, 0.85f), Legs = Palette.Shade(Palette.BearBrown, 0.78f),
            Feet = Palette.Shade(Palette.BearBrown, 0.55f), Muzzle = Palette.BearMuzzle,
        },
    };

    /// <summary>
    /// Flees rather than charges, yet still needs the attack values, since they are required
    /// members; one variant yields just "attack1". The run cycle is 2 * 1.4 / 8 = 0.35 s.
    /// </summary>
    public static readonly CreatureKind Fox = new()
    {
        Name = "Fox", IsWild = false, Mass = 7, WalkSpeed = 1.2f, RunSpeed = 8f, AttackDistance = 1f, AttackDelay = 1.5f,
        AttackVariants = 1, WalkStride = 0.35f, RunStride = 1.4f,
        Shape = new CreatureShape
        {
            BodyLength = 0.62f, BodyHeight = 0.25f, BodyWidth = 0.2f, LegLength = 0.3f, LegRadius = 0.022f,
            NeckLength = 0.16f, NeckRadius = 0.065f, NeckPitch = 35, HeadLength = 0.14f, HeadHeight = 0.11f, HeadWidth = 0.13f,
            SnoutLength = 0.12f, SnoutRadius = 0.022f, HeadPitch = -5, EarLength = 0.09f, Ears = CreatureEars.Pointed,
            TailLength = 0.42f, TailRadius = 0.065f, TailDroop = 25, TailTip = Palette.FoxWhite,
            Fur = Palette.FoxOrange, Belly = Palette.FoxWhite, Legs = Palette.FoxDark, Feet = Palette.FoxDark, Muzzle = Palette.FoxOrange,
        },
    };

    /// <summary>
    /// TailDroop counts degrees below the backward direction, so -20 points the tail upwards.
    /// HindThighFactor 2.2 and RumpFactor 1.25 put the bulk at the rear. The run cycle of 2 * 1.0 /
    /// 6 = 0.33 s is the shortest here, and the lunge is only 0.34 * 0.12 = 0.04 m.
    /// </summary>
    public static readonly CreatureKind Rabbit = new()
    {
        Name = "Rabbit", IsWild = false, Mass = 2, WalkSpeed = 0.8f, RunSpeed = 6f, AttackDistance = 0.6f, AttackDelay = 2f,
        AttackVariants = 1, WalkStride = 0.2f, RunStride = 1.0f,
        Shape = new CreatureShape
        {
            BodyLength = 0.34f, BodyHeight = 0.22f, BodyWidth = 0.19f, LegLength = 0.12f, LegRadius = 0.02f, HindThighFactor = 2.2f,
            NeckLength = 0.06f, NeckRadius = 0.065f, NeckPitch = 45, HeadLength = 0.1f, HeadHeight = 0.095f, HeadWidth = 0.095f,
            SnoutLength = 0.04f, SnoutRadius = 0.03f, HeadPitch = 0, EarLength = 0.13f, Ears = CreatureEars.Long,
            TailLength = 0.04f, TailRadius = 0.04f, TailDroop = -20, TailTip = Palette.RabbitPale, RumpFactor = 1.25f,
            Fur = Palette.RabbitGrey, Belly = Palette.RabbitPale, Legs = Palette.RabbitGrey, Feet = Palette.RabbitPale, Snout = Palette.EarPink,
        },
    };

    /// <summary>Every species, in the order the gallery shows them.</summary>
    public static IReadOnlyList<CreatureKind> All { get; } = new[] { Deer, Stag, Boar, Wolf, Bear, Fox, Rabbit };
}
