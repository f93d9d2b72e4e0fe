/*
 * Tests the ad service that draws its own banners, cards and videos as scene objects, the silent
 * service that draws nothing, and the component that initialises whichever service is installed.
 * The offline tests call the service, step a headless engine by 0.1 s frames and look for the
 * service's objects by name. The bootstrap tests install a recording service as the provider and
 * compare its list of calls.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

public class OfflineAdServiceTests
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly OfflineAdService _ads;

    public OfflineAdServiceTests()
    {
        // "Other" has to be registered before a test can load it; the scene started on the next
        // line is the one the ads first appear in.
        _host.Engine.Scenes.Register("Other", scene => scene.CreateObject("Ground"));
        _host.Start(scene => scene.CreateObject("Ground"));
        _ads = new OfflineAdService(_host.Engine);
    }

    private SceneObject? Find(string name) => _host.Engine.FindObject(name);

    [Fact]
    public void Nothing_is_made_until_something_shows()
    {
        // Neither initialising nor hiding a banner that was never shown may create the overlay.
        _ads.Initialize();
        _ads.HideBanner();
        _host.Step();

        Assert.True(_ads.IsInitialized);
        Assert.Null(Find(OfflineAdService.OverlayName));
    }

    [Fact]
    public void Banner_shows_at_the_asked_place_until_hidden_or_replaced()
    {
        _ads.ShowBanner(AdPosition.TopRight);
        _host.Step();
        ScreenRect corner = _host.Engine.UI.RectOf(Find(OfflineAdService.BannerName)!)!.Value;
        // The right edge keeps a margin of 8 on a 1280 wide screen: 1280 - 8 - 320 puts the left
        // edge at 952.
        Assert.Equal(new ScreenRect(1280 - 8 - 320, 8, 320, 50), corner);
        Assert.Equal(OfflineAdService.OverlaySortOrder, Find(OfflineAdService.OverlayName)!.GetComponent<Canvas>()!.SortOrder);

        // No hide comes between, so the second call itself has to replace the first banner.
        _ads.ShowBanner(AdPosition.TopLeftRectangle);
        ScreenRect rectangle = _host.Engine.UI.RectOf(Find(OfflineAdService.BannerName)!)!.Value;
        Assert.Equal(new ScreenRect(8, 8, 300, 250), rectangle);

        _ads.HideBanner();
        Assert.Null(Find(OfflineAdService.BannerName));
        Assert.Null(_ads.Banner);
    }

    [Fact]
    public void Banner_does_not_take_clicks_from_the_game_below()
    {
        _ads.ShowBanner(AdPosition.TopLeftRectangle);
        // No frame has run, so the layout is asked for by hand. The point (100, 100) lies inside
        // the 300x250 banner at (8, 8), yet the hit test must find nothing.
        _host.Engine.UI.Layout();

        Assert.Null(_host.Engine.UI.HitTest(new Vector2(100, 100)));
    }

    [Fact]
    public void Interstitial_card_covers_the_game_until_the_player_closes_it()
    {
        _ads.ShowInterstitial(4);
        // A request made while a card is up is dropped, not queued: the network stays 4 and the
        // count stays 1.
        _ads.ShowInterstitial(0);
        _host.Step();

        Assert.True(_ads.InterstitialShowing);
        Assert.Equal(4, _ads.InterstitialNetwork);
        Assert.Equal(1, _ads.InterstitialsShown);
        // A point near the bottom left corner is covered too, so clicks beside the card cannot
        // reach the game. Time still runs at normal speed, because the service does not pause the
        // game itself.
        Assert.NotNull(_host.Engine.UI.HitTest(new Vector2(20, 700)));
        Assert.Equal(1f, _host.Time.TimeScale);

        ClickThroughPointer(OfflineAdService.InterstitialCloseName);

        Assert.False(_ads.InterstitialShowing);
        Assert.Null(Find(OfflineAdService.InterstitialName));
        Assert.Null(_host.Engine.UI.HitTest(new Vector2(20, 700)));
    }

    [Fact]
    public void Interstitial_asked_for_before_a_scene_load_shows_in_the_new_scene()
    {
        _ads.ShowBanner(AdPosition.TopRight);
        _ads.ShowInterstitial(4);
        // The ads were asked for in the old scene, so they have to be there after the switch, and
        // the close button must still work.
        _host.Engine.LoadScene("Other");
        _host.Step();

        Assert.Equal("Other", _host.Scene.Name);
        Assert.NotNull(Find(OfflineAdService.InterstitialName));
        Assert.NotNull(Find(OfflineAdService.BannerName));
        Find(OfflineAdService.InterstitialCloseName)!.GetComponent<Button>()!.Click();
        Assert.Null(Find(OfflineAdService.InterstitialName));
    }

    [Fact]
    public void Rewarded_video_watched_to_its_end_reports_completed_once()
    {
        var results = new List<(bool, string)>();
        _ads.ShowRewardedVideo((done, network) => results.Add((done, network)));
        // Real time runs the countdown even while the game stands still.
        _host.Time.TimeScale = 0;

        // 49 frames are 4.9 s and must not finish the video; two more make 5.1 s and must. Going
        // one frame past 5.0 keeps rounding in the summed frame times from deciding the result.
        _host.Step(49);
        Assert.Empty(results);
        Assert.Equal("Your reward in 1 s", Find(OfflineAdService.RewardedCountdownName)!.GetComponent<Label>()!.Content);

        _host.Step(2);
        Assert.Equal([(true, OfflineAdService.NetworkName)], results);
        Assert.Null(Find(OfflineAdService.RewardedName));
        // Two further seconds would reveal a second report.
        _host.Step(20);
        Assert.Single(results);
    }

    [Fact]
    public void Rewarded_video_closed_early_reports_not_completed()
    {
        var results = new List<bool>();
        _ads.ShowRewardedVideo((done, _) => results.Add(done));
        _host.Step(30);

        Find(OfflineAdService.RewardedCloseName)!.GetComponent<Button>()!.Click();
        // Closed after 3 s, the video would have ended by itself within these 4 s, so a countdown
        // left running would add a second result.
        _host.Step(40);

        Assert.Equal([false], results);
        Assert.False(_ads.RewardedVideoShowing);
    }

    [Fact]
    public void Second_rewarded_video_while_one_runs_is_answered_at_once_as_not_completed()
    {
        var first = new List<bool>();
        var second = new List<bool>();
        _ads.ShowRewardedVideo((done, _) => first.Add(done));
        // The second caller hears false before the call returns, and the first video keeps its own
        // callback and runs to its end.
        _ads.ShowRewardedVideo((done, _) => second.Add(done));

        Assert.Equal([false], second);
        _host.Step(60);
        Assert.Equal([true], first);
    }

    [Fact]
    public void Silent_service_shows_nothing_and_never_completes_a_video()
    {
        var silent = new SilentAdService();
        var results = new List<(bool, string)>();

        silent.Initialize();
        silent.ShowBanner(AdPosition.TopRight);
        silent.ShowInterstitial(0);
        // The callback is still answered, once and with false, so a caller waiting for it is not
        // left hanging.
        silent.ShowRewardedVideo((done, network) => results.Add((done, network)));

        Assert.Equal([(false, SilentAdService.NetworkName)], results);
        Assert.Null(Find(OfflineAdService.OverlayName));
    }

    /// <summary>
    /// Clicks as a player would. The layout comes first so that the rectangle is current, and press
    /// and release need a frame each for the interface to see the button go down and then up. The
    /// named object must exist.
    /// </summary>
    private void ClickThroughPointer(string name)
    {
        _host.Engine.UI.Layout();
        ScreenRect rect = _host.Engine.UI.RectOf(Find(name)!)!.Value;
        _host.Input.SetPointer(rect.Center, held: true);
        _host.Step();
        _host.Input.SetPointer(rect.Center, held: false);
        _host.Step();
    }
}

/// <summary>
/// The provider is reached through the type and so is shared by the whole process; test classes in
/// one xunit collection do not run in parallel with each other.
/// </summary>
[Collection(SavedProgressCollection.Name)]
public class AdsBootstrapTests
{
    [Fact]
    public void Bootstrap_initialises_the_service_once_when_its_object_first_comes_to_life()
    {
        var ads = new RecordingAdService();
        AdService.Provider = ads;
        var host = new HeadlessHost();
        SceneObject holder = null!;
        host.Start(scene =>
        {
            holder = scene.CreateObject("Ads");
            // Switched off before the component is added, so that adding it cannot initialise
            // anything yet. Of the two activations that follow, only the first may count.
            holder.SetActive(false);
            holder.AddComponent<AdsBootstrap>();
        });
        Assert.Empty(ads.Calls);

        holder.SetActive(true);
        holder.SetActive(false);
        holder.SetActive(true);

        Assert.Equal(["Initialize"], ads.Calls);
    }

    [Fact]
    public void Bootstrap_of_a_front_end_loaded_again_leaves_the_service_initialised_once()
    {
        var ads = new RecordingAdService();
        AdService.Provider = ads;
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Menu", scene => scene.CreateObject("Ads").AddComponent<AdsBootstrap>());

        // Each load builds a new bootstrap component, so a flag inside the component would not be
        // enough to keep the service at one initialisation.
        host.Engine.LoadSceneImmediately("Menu");
        host.Engine.LoadSceneImmediately("Menu");
        host.Step();

        Assert.Equal(["Initialize"], ads.Calls);
    }
}
