using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class BulletLaunchTests
{
    /// <summary>Fires a template from inside a frame, as a gun does.</summary>
    private sealed class Trigger : Component
    {
        public SceneObject? Template;
        public bool Fired;

        protected override void OnFrame()
        {
            if (Fired || Template is null)
                return;
            Fired = true;
            Copy(Template, RangeFixture.Muzzle, Quaternion.Identity);
        }
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("Arrow")]
    public void A_projectile_fired_in_a_slow_frame_starts_its_flight_on_the_line_of_sight(string projectile)
    {
        // A tenth of a second per frame: five physics steps pass between the shot and the bullet's start.
        var range = new RangeFixture("Head", hitPoints: 10_000, frameTime: 0.1f, extra: scene =>
            scene.CreateObject("Trigger").AddComponent<Trigger>());
        Trigger trigger = range.Level.Find("Trigger").GetComponent<Trigger>()!;
        trigger.Template = projectile == "Bullet" ? range.Bullet : range.Arrow;
        range.Host.Step();
        Assert.True(trigger.Fired);
        range.Host.Step();
        SceneObject bullet = Assert.Single(range.All(projectile));
        // On its way along +z from the muzzle's height; gravity alone before the start would have
        // pulled it about 12 cm down and left it where it was fired.
        Assert.InRange(bullet.Transform.Position.Y, RangeFixture.Muzzle.Y - 0.01f, RangeFixture.Muzzle.Y + 0.01f);
    }
}
