/*
 * Writes the saved totals to the labels once at start and does not poll, so a later change needs
 * another UpdateCashAndCoins call, reachable through Instance.
 */
using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Shows the stored cash and coins on the inventory panel.</summary>
public sealed class InventoryPanelController : Component
{
    public Label? CashText;
    public Label? CoinsText;

    public static InventoryPanelController? Instance;

    protected override void OnStart()
    {
        Instance = this;
        UpdateCashAndCoins();
    }

    protected override void OnRemove()
    {
        // A panel started later may have replaced this one; its reference must survive this
        // removal.
        if (Instance == this)
            Instance = null;
    }

    public void UpdateCashAndCoins()
    {
        // Each label is optional; a missing one does not stop the other.
        if (CashText is not null)
            CashText.Content = SavedProgress.TotalCash.ToString(CultureInfo.InvariantCulture);
        if (CoinsText is not null)
            CoinsText.Content = SavedProgress.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }
}
