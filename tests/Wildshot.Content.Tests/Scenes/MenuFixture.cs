using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>
/// The real "MainMenu" scene on a headless host with a fresh store and recorded advertising, and a small
/// stand-in level scene built in four steps (0.3, 0.6, 0.9, 1) so the loading bar can be watched. Clicks go through the
/// pointer, keys through injected input, as a player's would.
/// </summary>
public sealed class MenuFixture
{
    public MenuFixture(bool skipSplash = false)
    {
        SavedProgress.Store = new MemoryProgressStore();
        Ads = new RecordedAds();
        AdService.Provider = Ads;
        MainMenuController.SplashShown = skipSplash;
        MainMenuController.OpenOnLevelSelection = false;
        MainMenuController.Instance = null;
        GunShopController.Instance = null;
        LoadingController.Instance = null;
        Host = new HeadlessHost(1f / 60f);
        MainMenuScene.Register(Host.Engine);
        Host.Engine.Scenes.Register(GameManager.LevelScene, BuildLevelInSteps);
    }

    public HeadlessHost Host { get; }

    public RecordedAds Ads { get; }

    public Engine Engine => Host.Engine;

    public MainMenuController Menu => MainMenuController.Instance!;

    public GunShopController Shop => GunShopController.Instance!;

    public MenuFixture Load()
    {
        Engine.LoadSceneImmediately(MainMenuScene.Name);
        Host.Step();
        return this;
    }

    /// <summary>Loads the menu and waits out the splash.</summary>
    public MenuFixture AtMainMenu()
    {
        Load();
        Assert.True(Host.StepUntil(() => Showing("MainMenuPanel"), 200));
        return this;
    }

    /// <summary>From the main menu: "play", the walk, and the shop open.</summary>
    public MenuFixture InShop()
    {
        AtMainMenu();
        Press("PlayButton");
        Assert.True(Host.StepUntil(() => Showing("GunShopPanel"), 60 * 20), "the walk never reached the shop");
        Host.Step();
        return this;
    }

    public SceneObject Find(string name) =>
        Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    public bool Showing(string name) => Find(name).ActiveInHierarchy;

    public string Text(string name) => Find(name).GetComponent<Label>()!.Content;

    /// <summary>Presses a button through the pointer: down in one frame, up in the next.</summary>
    public void Press(string name)
    {
        Engine.UI.Layout();
        ScreenRect rect = Engine.UI.RectOf(Find(name)) ?? throw new InvalidOperationException($"{name} is not on screen.");
        Host.Input.SetPointer(rect.Center, held: true);
        Host.Step();
        Host.Input.SetPointer(rect.Center, held: false);
        Host.Step();
    }

    /// <summary>Taps a named input button for one frame ("Pause" is Esc, "Submit" is Enter).</summary>
    public void Key(string button)
    {
        Host.Input.SetButton(button, true);
        Host.Step();
        Host.Input.SetButton(button, false);
        Host.Step();
    }

    private static IEnumerable<float> BuildLevelInSteps(Scene scene)
    {
        foreach (float progress in new[] { 0.3f, 0.6f, 0.9f, 1f })
        {
            scene.CreateObject("LevelPart" + progress);
            yield return progress;
        }
    }

    public sealed class RecordedAds : IAdService
    {
        public List<string> Calls { get; } = new();

        public Action<bool, string>? Rewarded { get; private set; }

        public void Initialize() => Calls.Add("Initialize");

        public void ShowBanner(AdPosition position) => Calls.Add($"ShowBanner({position})");

        public void HideBanner() => Calls.Add("HideBanner");

        public void ShowInterstitial(int network) => Calls.Add($"ShowInterstitial({network})");

        public void ShowRewardedVideo(Action<bool, string> closed)
        {
            Calls.Add("ShowRewardedVideo");
            Rewarded = closed;
        }
    }
}
