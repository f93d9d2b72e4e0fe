/*
 * Checks how the player takes damage, shows it, heals and dies. Each test builds a PlayerFixture,
 * usually lets it settle, calls Damage or sets HitPoints on the controller, and steps the headless
 * host so that timers and per-frame updates run. Results are read back from the controller, its
 * audio sources and the game objects. The class sits in the saved-progress collection, so xUnit
 * does not run it in parallel with the other classes there.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class PlayerHealthTests
{
    [Fact]
    public void A_bite_while_standing_kicks_the_view_plays_a_fresh_hurt_clip_and_flashes_the_pain_overlay()
    {
        var f = new PlayerFixture().Settle();
        // Slot 0 holds the clip the next bite may not pick. Afterwards the clip that did play is
        // expected in slot 0, which is how a repeat is prevented.
        AudioClip? last = f.Controller.HurtSounds[0];
        float pitchBefore = f.Pitch.Pitch;
        f.Controller.Damage(10);

        Assert.Equal(990f, f.Controller.HitPoints);
        Assert.Equal(pitchBefore + 0.02f * (10f / 3f) * 20f, f.Pitch.Pitch, 1e-4f);
        AudioSource voice = f.Controller.BodySoundSource!;
        Assert.True(voice.IsPlaying);
        Assert.NotSame(last, voice.Clip);
        Assert.Same(voice.Clip, f.Controller.HurtSounds[0]);
        Assert.InRange(voice.Pitch, 0.9f, 1.0f);
        Assert.True(f.Controller.PainOverlay!.Object.ActiveSelf);
        Assert.False(f.Controller.PainFlashReady);

        // The two steps bracket the flash: the overlay is still on at 0.48 s and gone by 0.52 s.
        f.Host.StepSeconds(0.48f);
        Assert.True(f.Controller.PainOverlay.Object.ActiveSelf);
        f.Host.StepSeconds(0.04f);
        Assert.False(f.Controller.PainOverlay.Object.ActiveSelf);
        Assert.True(f.Controller.PainFlashReady);
    }

    [Fact]
    public void Hurt_clips_never_repeat_back_to_back()
    {
        var f = new PlayerFixture().Settle();
        f.Controller.RegenerationRate = 0;
        AudioClip? previous = null;
        // The 0.6 s pause outlasts the pain flash, so each bite may play a sound. On the first
        // pass previous is null, so the check also proves that a clip was set.
        for (int i = 0; i < 12; i++)
        {
            f.Controller.Damage(1);
            AudioClip? played = f.Controller.BodySoundSource!.Clip;
            Assert.NotSame(previous, played);
            previous = played;
            f.Host.StepSeconds(0.6f);
        }
    }

    [Fact]
    public void A_bite_while_walking_only_kicks_the_view_and_subtracts()
    {
        var f = new PlayerFixture().Settle();
        f.Input.SetAxis("Vertical", 1);
        f.Host.Step(5);
        Assert.True(f.Controller.FootstepSource!.IsPlaying);
        Assert.Same(PlayerFixture.WalkLoop, f.Controller.FootstepSource.Clip);
        float hp = f.Controller.HitPoints;
        float pitch = f.Pitch.Pitch;

        f.Controller.Damage(10);

        Assert.Equal(hp - 10, f.Controller.HitPoints);
        Assert.True(f.Pitch.Pitch > pitch);
        Assert.Null(f.Controller.BodySoundSource!.Clip);
        Assert.False(f.Controller.PainOverlay!.Object.ActiveSelf);
    }

    /// <summary>
    /// 25 gives 2.5 and shows 2, while 35 gives 3.5 and shows 4; rounding halves up would show 3
    /// for the first.
    /// </summary>
    [Theory]
    [InlineData(1000f, "100")]
    [InlineData(25f, "2")]
    [InlineData(35f, "4")]
    [InlineData(994f, "99")]
    public void The_health_text_is_the_hit_points_over_ten_halves_to_even(float hitPoints, string shown)
    {
        var f = new PlayerFixture();
        f.Controller.RegenerationRate = 0;
        f.Controller.HitPoints = hitPoints;
        f.Host.Step();
        Assert.Equal(shown, f.Controller.HealthText!.Content);
    }

    [Fact]
    public void Regeneration_from_995_ends_one_frame_above_the_cap_and_stays()
    {
        var f = new PlayerFixture(frameTime: 0.1f);
        f.Controller.HitPoints = 995;
        // One 0.1 s frame adds 10 to 995. The sum is not clamped, and from 1005 no further frame
        // adds anything.
        f.Host.Step();
        Assert.Equal(1005f, f.Controller.HitPoints, 1e-3f);
        f.Host.Step(5);
        Assert.Equal(1005f, f.Controller.HitPoints, 1e-3f);
    }

    [Fact]
    public void Death_removes_the_player_and_fails_the_level_once()
    {
        var f = new PlayerFixture().Settle();
        f.Controller.Damage(2000);
        // This second hit lands before the frame is stepped, when the player is already out of hit
        // points, and must not fail the level again.
        f.Controller.Damage(5);
        f.Host.Step();

        Assert.True(f.Player.IsRemoved);
        Assert.True(f.Game.GameOverPanel!.ActiveSelf);
        // The view stays where the player fell.
        Assert.Same(f.Controller.MainCamera, Camera.Main(f.Host.Engine));
        // With time running at normal speed for ten more frames, a repeated failure would show up
        // as a second interstitial call.
        f.Host.Time.TimeScale = 1;
        f.Host.Step(10);
        Assert.Equal(1, f.Ads.Calls.Count(c => c.StartsWith("ShowInterstitial")));
    }

    [Fact]
    public void Damage_that_is_not_a_number_is_ignored()
    {
        // Subtracting NaN would leave the hit points NaN for good, and every later comparison with
        // them would be false.
        var f = new PlayerFixture().Settle();
        f.Controller.Damage(float.NaN);
        f.Controller.Damage(float.PositiveInfinity);
        Assert.Equal(1000f, f.Controller.HitPoints);
    }
}
