using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>Picks the game's platform services from the launch options: the offline house advertising, or none with --no-ads.</summary>
public static class GameServices
{
    public static void Install(Engine engine)
    {
        bool noAds = engine.Services.Find<LaunchOptions>()?.NoAds ?? false;
        AdService.Provider = noAds ? new SilentAdService() : new OfflineAdService(engine);
    }
}
