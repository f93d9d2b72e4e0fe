/*
 * Keeps what should show as plain state and mirrors it onto scene objects. The banner,
 * interstitial and video methods change that state and then call Refresh, which builds the overlay
 * when the active scene lacks one and switches its parts on or off. Refresh also runs on each
 * scene start, so a banner or card outlives a load although its objects do not. A rewarded video
 * needs Advance to be called with the elapsed real seconds; both a finished countdown and the
 * Close button end in FinishRewardedVideo, which reports to the waiting callback.
 */
using System.Globalization;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Advertising without a network: house banners, an interstitial card the player closes and a
/// rewarded "video" card that counts down in real time. The cards are ordinary user-interface
/// objects on an overlay canvas above the game's own, made in the running scene and made again after
/// each scene load while something still shows. The game's state never waits for them.
/// </summary>
public sealed class OfflineAdService : IAdService
{
    public const string NetworkName = "house";

    /// <summary>Real seconds a rewarded video runs before it counts as watched.</summary>
    public const float RewardedVideoSeconds = 5f;

    public const int OverlaySortOrder = 1000;

    public const string OverlayName = "AdOverlay";
    public const string BannerName = "AdBanner";
    public const string InterstitialName = "AdInterstitial";
    public const string InterstitialCloseName = "AdInterstitialClose";
    public const string RewardedName = "AdRewardedVideo";
    public const string RewardedCountdownName = "AdRewardedCountdown";
    public const string RewardedCloseName = "AdRewardedClose";

    private static readonly Vector2 StandardBannerSize = new(320, 50);
    private static readonly Vector2 RectangleBannerSize = new(300, 250);

    /// <summary>Where the top-left rectangle banner lies on the 1280 by 720 reference canvas.</summary>
    public static ScreenRect RectangleBannerArea => new(BannerMargin, BannerMargin, RectangleBannerSize.X, RectangleBannerSize.Y);

    /// <summary>
    /// Shared by RectangleBannerArea and PlaceBanner, so the reported area and the banner's actual
    /// place agree; change the margin or the size here rather than in either of them.
    /// </summary>
    private const float BannerMargin = 8;
    private static readonly Color BackdropColour = new(0, 0, 0, 0.8f);
    private static readonly Color CardColour = new(0.16f, 0.27f, 0.16f);
    private static readonly Color BannerColour = new(0.2f, 0.33f, 0.18f, 0.95f);
    private static readonly Color AccentColour = new(0.95f, 0.78f, 0.25f);

    private readonly Engine _engine;
    /// <summary>
    /// Doubles as the running flag: non-null exactly while a rewarded video shows.
    /// </summary>
    private Action<bool, string>? _rewardedClosed;
    /// <summary>
    /// The object fields from here on are filled together by BuildOverlay and belong to one scene.
    /// After a load they may still point at the old scene's objects, so Refresh tests _overlay
    /// before it touches the others.
    /// </summary>
    private SceneObject? _overlay;
    private SceneObject? _banner;
    private RectTransform? _bannerRect;
    private Label? _bannerText;
    private SceneObject? _interstitial;
    private SceneObject? _rewarded;
    private Label? _countdown;

    public OfflineAdService(Engine engine)
    {
        _engine = engine;
        // A newly started scene has no overlay yet; Refresh builds one there only if something
        // still shows.
        engine.SceneStarted += _ => Refresh();
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Where the banner shows, or null while none does.</summary>
    public AdPosition? Banner { get; private set; }

    public bool InterstitialShowing { get; private set; }

    /// <summary>The network number of the last interstitial asked for.</summary>
    public int InterstitialNetwork { get; private set; }

    /// <summary>
    /// Counts accepted requests only; one made while a card already shows is not added.
    /// </summary>
    public int InterstitialsShown { get; private set; }

    public bool RewardedVideoShowing => _rewardedClosed is not null;

    /// <summary>
    /// Runs from RewardedVideoSeconds down to 0, and is 0 while no video shows.
    /// </summary>
    public float RewardedSecondsLeft { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ShowBanner(AdPosition position)
    {
        Banner = position;
        Refresh();
    }

    public void HideBanner()
    {
        Banner = null;
        Refresh();
    }

    /// <summary>Shows the card unless one already shows; asking again while it shows changes nothing.</summary>
    public void ShowInterstitial(int network)
    {
        if (InterstitialShowing)
            return;
        InterstitialShowing = true;
        InterstitialNetwork = network;
        InterstitialsShown++;
        Refresh();
    }

    /// <summary>
    /// Also the handler of the card's Close button. Calling it with no card showing leaves the
    /// state as it was.
    /// </summary>
    public void CloseInterstitial()
    {
        InterstitialShowing = false;
        Refresh();
    }

    /// <summary>Starts the countdown card. A request while one runs is answered at once as not completed.</summary>
    public void ShowRewardedVideo(Action<bool, string> closed)
    {
        if (closed is null)
            return;
        if (RewardedVideoShowing)
        {
            // The refused caller gets its answer before this method returns; the running video
            // keeps its own callback and remaining time.
            closed(false, NetworkName);
            return;
        }
        _rewardedClosed = closed;
        RewardedSecondsLeft = RewardedVideoSeconds;
        Refresh();
    }

    /// <summary>The player closes the video card; only a video that ran to its end counts.</summary>
    public void CloseRewardedVideo()
    {
        // Advance finishes the video itself once the time reaches 0, so a press on Close normally
        // finds time left and reports false. A second close finds no callback and does nothing.
        if (RewardedVideoShowing)
            FinishRewardedVideo(completed: RewardedSecondsLeft <= 0);
    }

    /// <summary>Runs the rewarded video's countdown by real seconds; at its end the card closes as watched.</summary>
    public void Advance(float realSeconds)
    {
        // A NaN step would turn the remaining time into NaN, which never compares as <= 0, so the
        // card would never finish; an infinite step would complete it at once.
        if (!RewardedVideoShowing || !float.IsFinite(realSeconds) || realSeconds <= 0)
            return;
        // Clamped so that an overlong step ends exactly at 0: with 0.3 s left, a step of 0.5 s
        // gives 0 and completes the video.
        RewardedSecondsLeft = Math.Max(0, RewardedSecondsLeft - realSeconds);
        if (RewardedSecondsLeft <= 0)
            FinishRewardedVideo(completed: true);
        else
            ShowCountdown();
    }

    private void FinishRewardedVideo(bool completed)
    {
        // The callback is taken out and the state cleared before it is invoked. It may therefore
        // ask for another video straight away: that request is accepted, and nothing here
        // overwrites its fresh countdown afterwards.
        Action<bool, string>? closed = _rewardedClosed;
        _rewardedClosed = null;
        RewardedSecondsLeft = 0;
        Refresh();
        closed?.Invoke(completed, NetworkName);
    }

    // ---- the overlay --------------------------------------------------------------------------

    private bool AnythingShows => Banner is not null || InterstitialShowing || RewardedVideoShowing;

    private void Refresh()
    {
        // An overlay counts as alive only if it was not removed and lies in the active scene; one
        // left in another scene is replaced.
        bool overlayAlive = _overlay is { IsRemoved: false } && _overlay.Scene == _engine.ActiveScene;
        if (!overlayAlive)
        {
            _overlay = null;
            if (!AnythingShows)
                return;
            BuildOverlay();
        }
        // The null-forgiving marks here hold because a live overlay implies that BuildOverlay has
        // filled every part.
        _banner!.SetActive(Banner is not null);
        if (Banner is { } position)
            PlaceBanner(position);
        _interstitial!.SetActive(InterstitialShowing);
        _rewarded!.SetActive(RewardedVideoShowing);
        ShowCountdown();
    }

    private void PlaceBanner(AdPosition position)
    {
        // Any value other than TopRight gets the rectangle at the top left.
        if (position == AdPosition.TopRight)
        {
            _bannerRect!.Place(new Vector2(1, 0), StandardBannerSize, new Vector2(-BannerMargin, BannerMargin));
            _bannerText!.Content = "WILDSHOT GUN CLUB  -  new rifles in the shop";
            _bannerText.FontSize = 14;
        }
        else
        {
            _bannerRect!.Place(new Vector2(0, 0), RectangleBannerSize, new Vector2(BannerMargin, BannerMargin));
            _bannerText!.Content = "WILDSHOT\nGUN CLUB\n\nNew rifles, scopes and crossbows in the shop";
            _bannerText.FontSize = 22;
        }
    }

    private void ShowCountdown()
    {
        if (_countdown is null)
            return;
        // Rounded up, so 4.2 s left reads "5 s" and "1 s" stays until the time is really over.
        int seconds = (int)MathF.Ceiling(RewardedSecondsLeft);
        _countdown.Content = "Your reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>
    /// Sets _overlay first, since Card hangs its root under it. Texts and visibility that depend on
    /// state are left to Refresh, which must follow.
    /// </summary>
    private void BuildOverlay()
    {
        Scene scene = _engine.ActiveScene;
        _overlay = scene.CreateObject(OverlayName);
        _overlay.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
        _overlay.AddComponent<RectTransform>().Stretch();
        _overlay.AddComponent<AdOverlay>().Service = this;

        _banner = Node(scene, BannerName, _overlay);
        _bannerRect = _banner.GetComponent<RectTransform>()!;
        var bannerImage = _banner.AddComponent<Image>();
        bannerImage.Color = BannerColour;
        bannerImage.CornerRadius = 6;
        // The banner's image does not catch pointer hits, unlike a card's backdrop.
        bannerImage.RaycastTarget = false;
        _bannerText = Text(scene, "AdBannerText", _banner, "", 14, AccentColour);
        _bannerText.Object.GetComponent<RectTransform>()!.Stretch(6);
        Label mark = Text(scene, "AdBannerMark", _banner, "Ad", 11, Color.White);
        mark.Object.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(24, 14), new Vector2(-2, -2));

        _interstitial = Card(scene, InterstitialName, "WILDSHOT GUN CLUB",
            "Twenty hunts, one rifle at a time.\nUpgrade your gear in the shop.", InterstitialCloseName, "Close", CloseInterstitial, out _);
        _rewarded = Card(scene, RewardedName, "REWARDED VIDEO",
            "Watch to the end for your cash reward.\nClosing early pays nothing.", RewardedCloseName, "Close", CloseRewardedVideo, out SceneObject card);
        // Placed under the card, so it appears and disappears with the video's root.
        _countdown = Text(scene, RewardedCountdownName, card, "", 30, AccentColour);
        _countdown.Object.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(560, 50), new Vector2(0, -40));
    }

    /// <summary>
    /// Builds a full-canvas backdrop with a centred card on it and returns the backdrop as the
    /// root, so switching the root switches everything. The inner card is handed out for callers
    /// that add more to it, as the countdown does.
    /// </summary>
    private SceneObject Card(Scene scene, string name, string title, string body, string closeName, string closeText,
        Action close, out SceneObject card)
    {
        // The backdrop takes every click meant for the game below until the card is closed.
        SceneObject root = Node(scene, name, _overlay!);
        root.GetComponent<RectTransform>()!.Stretch();
        root.AddComponent<Image>().Color = BackdropColour;

        card = Node(scene, name + "Card", root);
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 400), pivot: new Vector2(0.5f, 0.5f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = CardColour;
        cardImage.CornerRadius = 14;

        Label heading = Text(scene, name + "Title", card, title, 40, AccentColour);
        heading.Bold = true;
        heading.Object.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(440, 70), new Vector2(0, 70));
        Label text = Text(scene, name + "Text", card, body, 24, Color.White);
        text.Object.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 120), pivot: new Vector2(0.5f, 0.5f));

        SceneObject button = Node(scene, closeName, card);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(120, 48), new Vector2(-16, 16));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = new Color(0.85f, 0.85f, 0.85f);
        buttonImage.CornerRadius = 8;
        // The button calls the service's own close method instead of hiding the card; the state
        // changes first and Refresh then hides it. Hiding only the object would let the next
        // Refresh bring it back.
        button.AddComponent<Button>().Clicked += close;
        // Esc closes the card, as it closes any pop-up.
        ButtonShortcut.Bind(button, "Pause");
        Text(scene, closeName + "Text", button, closeText, 22, Color.Black).Shadow = false;
        // Starts hidden; Refresh shows the root when the state asks for it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds a RectTransform to each node, which is why callers can look it up without a null check.
    /// </summary>
    private static SceneObject Node(Scene scene, string name, SceneObject parent)
    {
        SceneObject node = scene.CreateObject(name, parent);
        node.AddComponent<RectTransform>();
        return node;
    }

    /// <summary>
    /// The label fills its parent at first; callers wanting another layout call Place or Stretch
    /// again on its object.
    /// </summary>
    private static Label Text(Scene scene, string name, SceneObject parent, string content, float size, Color colour)
    {
        SceneObject node = Node(scene, name, parent);
        node.GetComponent<RectTransform>()!.Stretch();
        var label = node.AddComponent<Label>();
        label.Content = content;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}
