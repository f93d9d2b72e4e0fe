using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

public class CreatureZoneTests
{
    public static TheoryData<string> SpeciesNames()
    {
        var data = new TheoryData<string>();
        foreach (SpeciesDescription s in Species.All)
            data.Add(s.Name);
        return data;
    }

    private static CreatureModel Model(string name) => ContentKit.Shared.Creature(name);

    /// <summary>Where a hunter would aim from the creature's right side, from its measures, and the zone expected there.</summary>
    private static IEnumerable<(string Aim, Vector3 Point, string Tag)> AimPoints(CreatureModel model)
    {
        CreatureShape s = model.Species.Shape;
        float trunk = CreatureBuilder.TrunkHeight(s);
        Transform head = model.Template.Transform.Find("Body/Neck/Head")!;
        yield return ("head", head.TransformPoint(new Vector3(0, 0, s.HeadLength * 0.4f)), "Head");
        yield return ("lungs behind the shoulder", new Vector3(0, trunk + s.BodyHeight * 0.06f, s.BodyLength * 0.22f), "Lung");
        yield return ("heart low behind the shoulder", new Vector3(0, trunk - s.BodyHeight * 0.26f, s.BodyLength * 0.22f), "Heart");
        yield return ("flank", new Vector3(0, trunk, -s.BodyLength * 0.25f), "Body");
        yield return ("back above the lungs", new Vector3(0, trunk + s.BodyHeight * 0.36f, s.BodyLength * 0.2f), "Body");
        for (int i = 0; i < 4; i++)
        {
            Transform leg = model.Template.Transform.Find("Body/" + CreatureBuilder.LegNames[i])!;
            Vector3 knee = leg.TransformPoint(new Vector3(0, -s.LegLength * 0.55f, 0));
            yield return (CreatureBuilder.LegNames[i], knee, "Leg");
        }
    }

    [Theory]
    [MemberData(nameof(SpeciesNames))]
    public void A_shot_from_either_side_hits_the_zone_under_the_aim(string species)
    {
        CreatureModel model = Model(species);
        foreach ((string aim, Vector3 point, string tag) in AimPoints(model))
        {
            foreach (float side in new[] { 1f, -1f })
            {
                // Legs on the far side hide behind the near ones; aim at them from their own side.
                if (aim.StartsWith("Leg") && (aim.EndsWith('L') ? side > 0 : side < 0))
                    continue;
                Vector3 origin = point + new Vector3(side * 10, 0, 0);
                ZoneHit? hit = ZoneRay.Cast(model.Template, origin, new Vector3(-side, 0, 0));
                Assert.True(hit is not null, $"{species}: a shot at the {aim} from x {side * 10} missed");
                Assert.True(tag == hit!.Value.Tag, $"{species}: a shot at the {aim} hit {hit.Value.Tag} ({hit.Value.Zone.Object.Name}), expected {tag}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SpeciesNames))]
    public void A_shot_over_the_back_or_under_the_belly_misses(string species)
    {
        CreatureModel model = Model(species);
        CreatureShape s = model.Species.Shape;
        float trunk = CreatureBuilder.TrunkHeight(s);
        float overBack = trunk + s.BodyHeight * (0.6f + s.Hump * 1.6f);
        Assert.Null(ZoneRay.Cast(model.Template, new Vector3(10, overBack, -s.BodyLength * 0.2f), -Vector3.UnitX));
        Assert.Null(ZoneRay.Cast(model.Template, new Vector3(10, s.LegLength * 0.5f, 0), -Vector3.UnitX));
    }

    [Theory]
    [MemberData(nameof(SpeciesNames))]
    public void Each_species_has_one_head_heart_and_lung_zone_and_four_leg_zones(string species)
    {
        CreatureModel model = Model(species);
        List<string> tags = model.Template.GetComponentsInChildren<ZoneShape>(true).Select(z => z.Object.Tag).ToList();
        Assert.Equal(1, tags.Count(t => t == "Head"));
        Assert.Equal(1, tags.Count(t => t == "Heart"));
        Assert.Equal(1, tags.Count(t => t == "Lung"));
        Assert.Equal(4, tags.Count(t => t == "Leg"));
        Assert.Empty(model.DeadBody.GetComponentsInChildren<ZoneShape>(true));
    }
}
