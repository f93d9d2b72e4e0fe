/*
 * Turns each ad call into one string in Calls and does nothing more, so a test that starts a
 * rewarded video gets no answer: the closed callback is never invoked.
 */
namespace Wildshot.Game.Tests;

/// <summary>Keeps the advertising calls in order, as text, for assertions.</summary>
public sealed class RecordingAdService : IAdService
{
    public List<string> Calls { get; } = new();

    public void Initialize() => Calls.Add("Initialize");

    public void ShowBanner(AdPosition position) => Calls.Add($"ShowBanner({position})");

    public void HideBanner() => Calls.Add("HideBanner");

    public void ShowInterstitial(int network) => Calls.Add($"ShowInterstitial({network})");

    public void ShowRewardedVideo(Action<bool, string> closed) => Calls.Add("ShowRewardedVideo");
}
