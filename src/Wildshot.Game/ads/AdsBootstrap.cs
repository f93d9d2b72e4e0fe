using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Starts the advertising service when its object first comes to life in the front end.</summary>
public sealed class AdsBootstrap : Component
{
    protected override void OnCreate() => AdService.Initialize();
}
