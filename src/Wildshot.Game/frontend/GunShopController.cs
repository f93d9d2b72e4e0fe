using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The gun shop: one gun at a time with its five statistics, its price while locked, or its upgrade
/// stars and next upgrade price once owned. Guns are bought after a confirmation, upgraded up to three
/// times and equipped with "select", which stores "Equiped" and opens the level selection; a rewarded
/// video watched to its end pays 200 cash. Sits on the shop panel; its start runs at the first opening.
/// </summary>
public sealed class GunShopController : Component
{
    public const int MaxUpgradeLevel = 3;
    public const int RewardedVideoCash = 200;
    public const string NoPriceText = "-----";

    // Scene content, one entry per gun index unless said otherwise.
    public SceneObject[] Guns = [];

    /// <summary>Highlight frames of the thumbnails.</summary>
    public SceneObject[] Outlines = [];

    /// <summary>The thumbnails; only their count is used.</summary>
    public SceneObject[] Thumbnails = [];

    /// <summary>Star holders of the thumbnails: child k is the star of upgrade level k + 1.</summary>
    public SceneObject[] ThumbnailStars = [];

    /// <summary>Each carries the <see cref="UpgradePrices"/> of its gun.</summary>
    public SceneObject[] UpgradePriceHolders = [];

    public int[] Mobility = [];
    public int[] Accuracy = [];
    public int[] Range = [];
    public int[] FireRate = [];
    public int[] Damage = [];

    /// <summary>Bonus added to all five statistics by upgrade level, 0 to 3.</summary>
    public int[] UpgradeBonus = [];

    /// <summary>Price of each gun.</summary>
    public int[] Prices = [];

    /// <summary>Star holder of the shown gun; its children 0, 1, 2 are the three stars.</summary>
    public SceneObject? Stars;

    public Label? MobilityText;
    public Label? AccuracyText;
    public Label? RangeText;
    public Label? FireRateText;
    public Label? DamageText;

    /// <summary>Names of the guns, shown above the statistics (optional).</summary>
    public string[] GunNames = [];

    public Label? GunNameText;

    /// <summary>Price of the shown gun, or "-----" once owned.</summary>
    public Label? PriceText;

    /// <summary>The player's cash.</summary>
    public Label? CashText;

    /// <summary>Price of the next upgrade.</summary>
    public Label? UpgradePriceText;

    public SceneObject? LockedImage;
    public SceneObject? BuyButton;
    public SceneObject? SelectButton;
    public SceneObject? UpgradeButton;

    /// <summary>Purchase confirmation with the commands "yes" and "no".</summary>
    public SceneObject? ConfirmPanel;

    /// <summary>Not-enough-cash message with the command "back".</summary>
    public SceneObject? NotEnoughCashPanel;

    /// <summary>Shown when an upgrade is refused; its OK button closes it.</summary>
    public SceneObject? UpgradeRefusedPanel;

    /// <summary>Camera of the gun display; hidden when the shop is left.</summary>
    public SceneObject? GunCamera;

    /// <summary>The browsing click.</summary>
    public AudioClip? BrowseClip;

    /// <summary>The shop panel; defaults to this component's own object.</summary>
    public SceneObject? ShopPanel;

    /// <summary>Index of the shown gun.</summary>
    public int Pointer;

    /// <summary>The audio source on the shop's own object, taken on start.</summary>
    public AudioSource? Source;

    public static GunShopController? Instance;

    /// <summary>Number of guns in the shop.</summary>
    public int GunCount => Guns.Length;

    protected override void OnStart()
    {
        ShopPanel ??= Object;
        Source = GetComponent<AudioSource>();
        SavedProgress.SetGunUnlocked(0, 1);
        Instance = this;
        ShowCash();
        if (Pointer < 0 || Pointer >= GunCount)
            Pointer = 0;
        At(Guns, Pointer)?.SetActive(true);
        ShowStatistics(Pointer);
        if (PriceText is not null)
            PriceText.Content = Format(At(Prices, Pointer));
        BuyButton?.SetActive(false);
        if (IsOwned(Pointer))
        {
            LockedImage?.SetActive(false);
            SelectButton?.SetActive(true);
            SetPrice(NoPriceText);
        }
        else
        {
            BuyButton?.SetActive(true);
            LockedImage?.SetActive(true);
            SelectButton?.SetActive(false);
        }
        int level = UpgradeLevel(Pointer);
        ShowNextUpgradePrice(Pointer, level);
        ShowStars(level);
        ShowThumbnailStars();
    }

    protected override void OnFrame() => ShowCash();

    protected override void OnRemove()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Runs a command of the shop's buttons; any other string does nothing.</summary>
    public void ButtonActions(string name)
    {
        switch (name)
        {
            case "next":
                PlayBrowseClick();
                Pointer = Pointer + 1 >= GunCount ? 0 : Pointer + 1;
                ShowGun();
                break;
            case "previous":
                PlayBrowseClick();
                Pointer = Pointer - 1 < 0 ? GunCount - 1 : Pointer - 1;
                ShowGun();
                break;
            case "select":
                // One equip per visit: a second click on the way out finds the shop closed.
                if (!IsShopOpen)
                    return;
                Click();
                SavedProgress.Equiped = Pointer;
                MainMenuController.Instance?.LevelSelectionPanel?.SetActive(true);
                GunCamera?.SetActive(false);
                AdService.ShowInterstitial(0);
                ShopPanel?.SetActive(false);
                break;
            case "buy":
                Click();
                if (SavedProgress.TotalCash >= At(Prices, Pointer))
                    ConfirmPanel?.SetActive(true);
                else
                    NotEnoughCashPanel?.SetActive(true);
                AdService.ShowBanner(AdPosition.TopLeftRectangle);
                break;
            case "back":
                Click();
                NotEnoughCashPanel?.SetActive(false);
                AdService.ShowBanner(AdPosition.TopRight);
                break;
            case "backmm":
                BackToMainMenu();
                break;
            case "yes":
                Purchase();
                break;
            case "no":
                Click();
                ConfirmPanel?.SetActive(false);
                AdService.ShowBanner(AdPosition.TopRight);
                break;
        }
    }

    /// <summary>Shows gun <paramref name="index"/> (0 to the gun count; the count itself shows gun 0), without a sound.</summary>
    public void SelectGun(int index)
    {
        if (index < 0 || index > GunCount || GunCount == 0)
            return;
        Pointer = index == GunCount ? 0 : index;
        ShowGun();
    }

    /// <summary>Buys the next upgrade of the shown gun when the cash is more than its price; otherwise says it is refused.</summary>
    public void UpgradeGun()
    {
        int gun = Pointer;
        int level = UpgradeLevel(gun);
        int cash = SavedProgress.TotalCash;
        int price = StarPrice(gun, level);
        if (level <= MaxUpgradeLevel - 1 && price >= 0 && cash > price)
        {
            SavedProgress.TotalCash = cash - price;
            SavedProgress.SetGunUpgrade(gun, level + 1);
            if (level + 1 <= MaxUpgradeLevel - 1 && UpgradePriceText is not null)
                UpgradePriceText.Content = Format(StarPrice(gun, level + 1));
            ShowStars(level + 1);
            ShowThumbnailStars();
            ShowStatistics(gun);
        }
        else
            UpgradeRefusedPanel?.SetActive(true);
    }

    /// <summary>Closes the refused-upgrade message.</summary>
    public void CloseUpgradeRefused()
    {
        if (UpgradeRefusedPanel is not { ActiveSelf: true })
            return;
        Click();
        UpgradeRefusedPanel.SetActive(false);
    }

    public void WatchVideo() => AdService.ShowRewardedVideo(RewardedVideoClosed);

    /// <summary>The rewarded video closed: only one watched to its end pays.</summary>
    public void RewardedVideoClosed(bool completed, string network)
    {
        if (completed)
            SavedProgress.TotalCash += RewardedVideoCash;
    }

    /// <summary>The gun display of the gun at <see cref="Pointer"/>.</summary>
    public void ShowGun()
    {
        int gun = Pointer;
        At(Guns, gun)?.SetActive(true);
        foreach (SceneObject outline in Outlines)
            outline?.SetActive(false);
        At(Outlines, gun)?.SetActive(true);
        ShowStatistics(gun);
        SetPrice(Format(At(Prices, gun)));
        BuyButton?.SetActive(false);
        if (IsOwned(gun))
        {
            int level = UpgradeLevel(gun);
            UpgradeButton?.SetActive(true);
            ShowStars(0);
            ShowNextUpgradePrice(gun, level);
            ShowStars(level);
            ShowThumbnailStars();
            LockedImage?.SetActive(false);
            SelectButton?.SetActive(true);
            SetPrice(NoPriceText);
        }
        else
        {
            BuyButton?.SetActive(true);
            UpgradeButton?.SetActive(false);
            LockedImage?.SetActive(true);
            SelectButton?.SetActive(false);
        }
    }

    /// <summary>The figure shown for a statistic: its base plus the bonus of the gun's upgrade level, over 100.</summary>
    public string ShownStatistic(int[] baseValues, int gun) =>
        Format(At(baseValues, gun) + At(UpgradeBonus, UpgradeLevel(gun))) + "/100";

    /// <summary>The stored upgrade level of a gun, taken to the nearest level between 0 and 3.</summary>
    public static int UpgradeLevel(int gun) => Math.Clamp(SavedProgress.GetGunUpgrade(gun), 0, MaxUpgradeLevel);

    public static bool IsOwned(int gun) => SavedProgress.GetGunUnlocked(gun) != 0;

    private bool IsShopOpen => (ShopPanel ?? Object).ActiveInHierarchy;

    /// <summary>Buys the shown gun; acts only while the confirmation that "buy" opened is showing.</summary>
    private void Purchase()
    {
        if (ConfirmPanel is not { ActiveInHierarchy: true })
            return;
        AdService.ShowBanner(AdPosition.TopRight);
        Click();
        SavedProgress.TotalCash -= At(Prices, Pointer);
        ShowCash();
        SavedProgress.SetGunUnlocked(Pointer, 1);
        ConfirmPanel.SetActive(false);
        BuyButton?.SetActive(false);
        UpgradeButton?.SetActive(true);
        ShowStars(0);
        int level = UpgradeLevel(Pointer);
        ShowNextUpgradePrice(Pointer, level);
        ShowStars(level);
        LockedImage?.SetActive(false);
        SelectButton?.SetActive(true);
    }

    private void BackToMainMenu()
    {
        GunCamera?.SetActive(false);
        Click();
        ShopPanel?.SetActive(false);
        MainMenuController? menu = MainMenuController.Instance;
        if (menu is null)
            return;
        menu.MainMenuPanel?.SetActive(true);
        menu.ReturnFromGunShop();
        if (menu.Sources.Length > 0)
        {
            menu.Sources[0].Clip = menu.MainMenuMusic;
            if (SavedProgress.Music == 1)
                menu.Sources[0].Play();
        }
    }

    private void ShowStatistics(int gun)
    {
        if (At(GunNames, gun) is { } gunName)
            SetText(GunNameText, gunName);
        SetText(MobilityText, ShownStatistic(Mobility, gun));
        SetText(AccuracyText, ShownStatistic(Accuracy, gun));
        SetText(RangeText, ShownStatistic(Range, gun));
        SetText(FireRateText, ShownStatistic(FireRate, gun));
        SetText(DamageText, ShownStatistic(Damage, gun));
    }

    /// <summary>The next upgrade's price; at level 3 the text keeps what it showed.</summary>
    private void ShowNextUpgradePrice(int gun, int level)
    {
        if (level <= MaxUpgradeLevel - 1 && UpgradePriceText is not null)
            UpgradePriceText.Content = Format(StarPrice(gun, level));
    }

    /// <summary>Stars 0 to level − 1 of the shown gun on, the rest off.</summary>
    private void ShowStars(int level)
    {
        if (Stars is null)
            return;
        for (int k = 0; k < Stars.Transform.ChildCount && k < MaxUpgradeLevel; k++)
            Stars.Transform.GetChild(k).Object.SetActive(k < level);
    }

    private void ShowThumbnailStars()
    {
        for (int j = 0; j < Thumbnails.Length && j < ThumbnailStars.Length; j++)
        {
            if (ThumbnailStars[j] is not { } holder)
                continue;
            int level = UpgradeLevel(j);
            for (int k = 0; k < holder.Transform.ChildCount; k++)
                holder.Transform.GetChild(k).Object.SetActive(k < level);
        }
    }

    private int StarPrice(int gun, int level)
    {
        if (At(UpgradePriceHolders, gun)?.GetComponent<UpgradePrices>() is not { } prices)
            return -1;
        return level >= 0 && level < prices.StarPrices.Length ? prices.StarPrices[level] : -1;
    }

    private void ShowCash() => SetText(CashText, Format(SavedProgress.TotalCash));

    private void SetPrice(string text) => SetText(PriceText, text);

    private void PlayBrowseClick()
    {
        // Browsing clicks follow the sound switch, as every other click does.
        if (BrowseClip is not null && SavedProgress.Sound == 1)
            Source?.PlayOneShot(BrowseClip);
    }

    private static void Click() => MainMenuController.Instance?.PlayClickSound();

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Content = text;
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static T? At<T>(T[] items, int index) => index >= 0 && index < items.Length ? items[index] : default;
}
