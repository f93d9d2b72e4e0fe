namespace Wildshot.Game;

/// <summary>No advertising at all: nothing shows and a rewarded video is never completed.</summary>
public sealed class SilentAdService : IAdService
{
    public const string NetworkName = "none";

    public void Initialize()
    {
    }

    public void ShowBanner(AdPosition position)
    {
    }

    public void HideBanner()
    {
    }

    public void ShowInterstitial(int network)
    {
    }

    public void ShowRewardedVideo(Action<bool, string> closed) => closed?.Invoke(false, NetworkName);
}
