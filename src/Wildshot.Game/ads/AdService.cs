namespace Wildshot.Game;

/// <summary>Where a banner shows: a standard banner in the top-right corner, or a rectangle banner at the top left.</summary>
public enum AdPosition
{
    TopRight,
    TopLeftRectangle,
}

/// <summary>
/// An advertising service: banners, full-screen interstitials and rewarded videos. The game only
/// calls it and never waits for it; every operation may quietly do nothing (no fill, no network).
/// </summary>
public interface IAdService
{
    /// <summary>Prepares the service; called once, when the front end starts.</summary>
    void Initialize();

    /// <summary>Shows a banner at a place until it is hidden or another banner is asked for.</summary>
    void ShowBanner(AdPosition position);

    void HideBanner();

    /// <summary>Shows a full-screen advertisement of one of the service's networks; returns at once.</summary>
    void ShowInterstitial(int network);

    /// <summary>
    /// Shows a rewarded video. The callback runs once when it closes, with completed true only when it
    /// was watched to its end, and the name of the network that served it.
    /// </summary>
    void ShowRewardedVideo(Action<bool, string> closed);
}

/// <summary>
/// The game's calls into the advertising service. The host picks the service at start-up (the
/// offline house ads, or the silent one for runs without advertising); until then nothing shows.
/// </summary>
public static class AdService
{
    private static IAdService _provider = new SilentAdService();

    /// <summary>The service already prepared; the front end comes up again after every level, the service only once.</summary>
    private static IAdService? _initialized;

    public static IAdService Provider
    {
        get => _provider;
        set => _provider = value ?? throw new ArgumentNullException(nameof(value), "Use SilentAdService for runs without advertising.");
    }

    public static void Initialize()
    {
        if (ReferenceEquals(_initialized, _provider))
            return;
        _initialized = _provider;
        _provider.Initialize();
    }

    public static void ShowBanner(AdPosition position) => _provider.ShowBanner(position);

    public static void HideBanner() => _provider.HideBanner();

    public static void ShowInterstitial(int network) => _provider.ShowInterstitial(network);

    public static void ShowRewardedVideo(Action<bool, string> closed) => _provider.ShowRewardedVideo(closed);
}
