using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The level selection panel: one button per level, a lock over each level beyond the highest unlocked
/// one, the stored pick, cash and coins, and two pages of the grid turned by the arrows.
/// </summary>
public sealed class LevelSelectionController : Component
{
    public const string PageParameter = "IsRight";

    /// <summary>The level buttons; button i picks level i + 1.</summary>
    public Button[] Levels = [];

    /// <summary>The lock over each level button, in the same order; a shown lock takes the button's clicks.</summary>
    public SceneObject[] LevelLocks = [];

    public Label? TotalCash;
    public Label? TotalCoins;

    /// <summary>Turns the grid's pages by its bool "IsRight".</summary>
    public AnimationController? PageAnimator;

    public Button? LeftButton;
    public Button? RightButton;

    /// <summary>The panel's controller, set each time the panel opens.</summary>
    public static LevelSelectionController? Instance;

    protected override void OnEnable()
    {
        Instance = this;
        if (TotalCash is not null)
            TotalCash.Content = SavedProgress.TotalCash.ToString(CultureInfo.InvariantCulture);
        if (TotalCoins is not null)
            TotalCoins.Content = SavedProgress.TotalCoins.ToString(CultureInfo.InvariantCulture);
        int unlocked = SavedProgress.LevelCompleted;
        for (int a = 0; a < LevelLocks.Length; a++)
        {
            if (a < unlocked)
            {
                LevelLocks[a]?.SetActive(false);
                if (a < Levels.Length && Levels[a] is not null)
                    Levels[a].Interactable = true;
            }
            else
                LevelLocks[a]?.SetActive(true);
        }
    }

    protected override void OnRemove()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Stores the picked level (1-based); its button cannot be pressed again until another is picked.</summary>
    public void SelectLevel(int level)
    {
        MainMenuController.Instance?.PlayClickSound();
        SavedProgress.LevelNo = level;
        foreach (Button button in Levels)
        {
            if (button is not null)
                button.Interactable = true;
        }
        if (level >= 1 && level <= Levels.Length && Levels[level - 1] is { } chosen)
            chosen.Interactable = false;
    }

    /// <summary>Turns to the right-hand page.</summary>
    public void Right()
    {
        if (RightButton is not null)
            RightButton.Interactable = false;
        if (LeftButton is not null)
            LeftButton.Interactable = true;
        MainMenuController.Instance?.PlayClickSound();
        PageAnimator?.SetBool(PageParameter, true);
    }

    /// <summary>Turns to the left-hand page.</summary>
    public void Left()
    {
        if (RightButton is not null)
            RightButton.Interactable = true;
        if (LeftButton is not null)
            LeftButton.Interactable = false;
        MainMenuController.Instance?.PlayClickSound();
        PageAnimator?.SetBool(PageParameter, false);
    }
}
