using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>The prices of one gun's three upgrades: entry k buys the step from level k to level k + 1.</summary>
public sealed class UpgradePrices : Component
{
    public int[] StarPrices = [];
}
