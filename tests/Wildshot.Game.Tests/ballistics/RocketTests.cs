using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class RocketTests
{
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Body")]
    public void A_rocket_explodes_where_it_strikes_whatever_the_tag_and_the_blast_goes_after_its_wait(string tag)
    {
        var range = new RangeFixture(tag, hitPoints: 10_000);
        SceneObject rocket = range.Fire(range.Rocket);
        RocketEffect effect = rocket.GetComponent<RocketEffect>()!;
        Assert.True(range.Host.StepUntil(() => rocket.IsRemoved, 200));

        SceneObject blast = Assert.Single(range.All("Explosion"));
        Assert.Same(effect.PlacedExplosion, blast);
        Assert.InRange(blast.Transform.Position.Z, RangeFixture.TargetDistance - 0.4f, RangeFixture.TargetDistance - 0.29f);
        range.Host.StepSeconds(effect.WaitTime - 0.1f);
        Assert.False(blast.IsRemoved);
        range.Host.StepSeconds(0.2f);
        Assert.True(blast.IsRemoved);
    }

    [Fact]
    public void A_rocket_alone_that_strikes_nothing_goes_after_five_seconds()
    {
        var range = new RangeFixture();
        SceneObject template = RangeFixture.Projectile("Rocket", 0.1f, withCamera: false, p => p.AddComponent<RocketEffect>());
        SceneObject rocket = range.Fire(template, rotation: Rotations.FromEuler(0, 180, 0));
        range.Host.StepSeconds(4.9f);
        Assert.False(rocket.IsRemoved);
        range.Host.StepSeconds(0.2f);
        Assert.True(rocket.IsRemoved);
        Assert.Empty(range.All("Explosion"));
    }
}
