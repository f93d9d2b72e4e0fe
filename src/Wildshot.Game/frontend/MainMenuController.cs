using System.Collections;
using System.Globalization;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The front end's controller: the splash, the main menu and its side panels (settings, inventory, exit
/// confirmation), the five links, the intro walk that leads into the gun shop, and the click sound the
/// level selection and the gun shop share. The commands of the menu's buttons arrive at
/// <see cref="ButtonAction"/>. The splash shows once per run: a return from a level opens the main
/// menu at once, or the level selection when the level had ended (see <see cref="OpenOnLevelSelection"/>).
/// </summary>
public sealed partial class MainMenuController : Component
{
    /// <summary>Seconds the splash stays before the main menu shows.</summary>
    public const float SplashSeconds = 1.5f;

    /// <summary>Scaled seconds the intro character stands with its overlay before it walks.</summary>
    public const float IntroWalkDelay = 2f;

    public const string IdleParameter = "idle";
    public const string WalkParameter = "walk";

    public SceneObject? MainMenuPanel;
    public SceneObject? LevelSelectionPanel;
    public SceneObject? GunShopPanel;
    public SceneObject? ExitPanel;
    public SceneObject? SettingsPanel;
    public SceneObject? Splash;
    public SceneObject? GunCamera;

    /// <summary>Menu scenery shown only while the main menu panel is open.</summary>
    public SceneObject? Volcano;
    public SceneObject? InventoryPanel;

    /// <summary>The intro character, with an animation controller and a disabled <see cref="WaypointWalker"/>.</summary>
    public SceneObject? IntroCharacter;

    /// <summary>Shown with the intro character while it waits to walk.</summary>
    public SceneObject? IntroOverlay;
    public SceneObject? GunShopScenery;
    public SceneObject? MainMenuScenery;

    /// <summary>The inventory's sub-panels: [0] cash, [1] coins, [2] everything.</summary>
    public SceneObject[] InventorySubPanels = [];
    public AudioClip? ClickSound;
    public AudioClip? MainMenuMusic;

    /// <summary>Music of the intro walk and the gun shop.</summary>
    public AudioClip? SelectionMusic;
    public Label? CashText;
    public Label? CoinText;
    public Toggle? SoundToggle;
    public Toggle? MusicToggle;

    /// <summary>The audio sources on this object, taken on start: [0] plays the music, [1] the clicks.</summary>
    public AudioSource[] Sources = [];

    /// <summary>The controller of the menu scene that runs now.</summary>
    public static MainMenuController? Instance;

    /// <summary>Where the intro character stood when the menu started; the walk ends back here.</summary>
    public Vector3 IntroStartPosition;

    /// <summary>True once the splash has been on screen in this run; later menu starts skip it.</summary>
    public static bool SplashShown;

    /// <summary>
    /// Set by the level's "home" after the level has ended (won, lost or out of time): the next menu start
    /// opens the level selection, where the player picks the next hunt, instead of the main menu. Cleared
    /// by that start.
    /// </summary>
    public static bool OpenOnLevelSelection;

    // Links that failed to open in this run: each failure is said once.
    private static readonly HashSet<string> FailedLinks = new(StringComparer.Ordinal);

    protected override void OnStart()
    {
        AdService.ShowBanner(AdPosition.TopRight);
        Time.TimeScale = 1;
        if (IntroCharacter is not null)
            IntroStartPosition = IntroCharacter.Transform.Position;
        Instance = this;
        if (!SplashShown)
            StartSequence(WaitSplash());
        else
            SkipSplash();
        Sources = Object.GetComponents<AudioSource>().ToArray();
        // Back on the level selection the shop's music plays, as it did when the player left.
        if (Sources.Length > 0 && IsOpen(LevelSelectionPanel) && SelectionMusic is not null)
            Sources[0].Clip = SelectionMusic;
        if (SavedProgress.Music == 1 && Sources.Length > 0)
            Sources[0].Play();
        RestoreToggles();
        ShowCashAndCoins();
    }

    protected override void OnFrame()
    {
        if (Volcano is not null && MainMenuPanel is not null)
            Volcano.SetActive(MainMenuPanel.ActiveSelf);
    }

    protected override void OnRemove()
    {
        if (Instance == this)
            Instance = null;
    }

    private IEnumerator WaitSplash()
    {
        Splash?.SetActive(true);
        yield return Wait.Seconds(SplashSeconds);
        MainMenuPanel?.SetActive(true);
        Splash?.SetActive(false);
        SplashShown = true;
    }

    /// <summary>Back from a level: no splash; the main menu, or the level selection after a finished level.</summary>
    private void SkipSplash()
    {
        Splash?.SetActive(false);
        if (OpenOnLevelSelection && LevelSelectionPanel is not null)
        {
            MainMenuPanel?.SetActive(false);
            GunShopScenery?.SetActive(true);
            MainMenuScenery?.SetActive(false);
            GunCamera?.SetActive(false);
            LevelSelectionPanel.SetActive(true);
        }
        else
            MainMenuPanel?.SetActive(true);
        OpenOnLevelSelection = false;
    }

    /// <summary>
    /// Runs a command of the menu's buttons. "inventory" acts in any state; every other command is looked
    /// up only in the first open panel of: main menu, inventory, exit, level selection, settings.
    /// </summary>
    public void ButtonAction(string command)
    {
        if (command == "inventory")
        {
            PlayClickSound();
            // Leaving the shop or the level selection this way also puts the showcase away, so the
            // main menu that the inventory returns to shows the clearing and not the shop's camera.
            if (IsOpen(GunShopPanel) || IsOpen(LevelSelectionPanel))
            {
                GunCamera?.SetActive(false);
                ReturnFromGunShop();
            }
            MainMenuPanel?.SetActive(false);
            GunShopPanel?.SetActive(false);
            LevelSelectionPanel?.SetActive(false);
            InventoryPanel?.SetActive(true);
            return;
        }
        if (IsOpen(MainMenuPanel))
            MainMenuCommand(command);
        else if (IsOpen(InventoryPanel))
            InventoryCommand(command);
        else if (IsOpen(ExitPanel))
            ExitCommand(command);
        else if (IsOpen(LevelSelectionPanel))
            LevelSelectionCommand(command);
        else if (IsOpen(SettingsPanel))
            SettingsCommand(command);
    }

    private void MainMenuCommand(string command)
    {
        switch (command)
        {
            case "play":
                PlayClickSound();
                MainMenuPanel!.SetActive(false);
                GunShopScenery?.SetActive(true);
                MainMenuScenery?.SetActive(false);
                if (SavedProgress.Music == 1 && Sources.Length > 0)
                {
                    Sources[0].Clip = SelectionMusic;
                    Sources[0].Play();
                }
                IntroCharacter?.SetActive(true);
                IntroOverlay?.SetActive(true);
                CallLater(nameof(StartIntroWalk), IntroWalkDelay);
                break;
            case "setting":
                PlayClickSound();
                MainMenuPanel!.SetActive(false);
                SettingsPanel?.SetActive(true);
                AdService.ShowBanner(AdPosition.TopLeftRectangle);
                break;
            case "exit":
                AdService.ShowBanner(AdPosition.TopLeftRectangle);
                AdService.ShowInterstitial(6);
                PlayClickSound();
                MainMenuPanel!.SetActive(false);
                ExitPanel?.SetActive(true);
                break;
            case "privacy" or "rateus" or "moregame" or "fb" or "youtube":
                PlayClickSound();
                OpenLink(GameLinks.ForCommand(command)!);
                break;
        }
    }

    private void InventoryCommand(string command)
    {
        switch (command)
        {
            case "cash":
                PlayClickSound();
                SetSubPanel(0);
                break;
            case "coins":
                PlayClickSound();
                SetSubPanel(1);
                break;
            case "everything":
                PlayClickSound();
                SetSubPanel(2);
                break;
            case "everything1":
                PlayClickSound();
                break;
            case "back":
                PlayClickSound();
                InventoryPanel!.SetActive(false);
                MainMenuPanel?.SetActive(true);
                if (Sources.Length > 0)
                {
                    Sources[0].Clip = MainMenuMusic;
                    if (SavedProgress.Music == 1)
                        Sources[0].Play();
                }
                break;
            case "backs":
                PlayClickSound();
                foreach (SceneObject subPanel in InventorySubPanels)
                    subPanel?.SetActive(false);
                break;
        }
    }

    private void ExitCommand(string command)
    {
        switch (command)
        {
            case "yes":
                PlayClickSound();
                if (Engine.Services.Find<IApplication>() is { } application)
                    application.Quit();
                else
                    Engine.Log.Info("menu", "No application to quit; the menu stays.");
                break;
            case "no":
                PlayClickSound();
                ExitPanel!.SetActive(false);
                MainMenuPanel?.SetActive(true);
                AdService.ShowBanner(AdPosition.TopRight);
                break;
        }
    }

    private void LevelSelectionCommand(string command)
    {
        switch (command)
        {
            case "select":
                PlayClickSound();
                LoadingController.Instance?.LoadLevel(GameManager.LevelScene);
                break;
            case "back":
                PlayClickSound();
                GunCamera?.SetActive(true);
                LevelSelectionPanel!.SetActive(false);
                GunShopPanel?.SetActive(true);
                break;
        }
    }

    private void SettingsCommand(string command)
    {
        if (command != "back")
            return;
        PlayClickSound();
        SettingsPanel!.SetActive(false);
        MainMenuPanel?.SetActive(true);
        if (Sources.Length > 0 && Sources[0].Clip == MainMenuMusic && MainMenuMusic is not null && SavedProgress.Music == 1)
        {
            Sources[0].Clip = MainMenuMusic;
            Sources[0].Play();
        }
        AdService.ShowBanner(AdPosition.TopRight);
    }

    /// <summary>The intro character starts its walk to the shop, and its overlay goes.</summary>
    public void StartIntroWalk()
    {
        if (IntroCharacter is null)
            return;
        if (IntroCharacter.GetComponent<AnimationController>() is { } animation)
        {
            animation.SetBool(IdleParameter, false);
            animation.SetBool(WalkParameter, true);
        }
        if (IntroCharacter.GetComponent<WaypointWalker>() is { } walker)
            walker.Enabled = true;
        IntroOverlay?.SetActive(false);
    }

    /// <summary>The intro character reached the shop: the gun shop opens and the character stands idle at its start again.</summary>
    public void IntroWalkEnded()
    {
        GunCamera?.SetActive(true);
        GunShopPanel?.SetActive(true);
        if (IntroCharacter is null)
            return;
        if (IntroCharacter.GetComponent<WaypointWalker>() is { } walker)
            walker.Enabled = false;
        IntroCharacter.Transform.Position = IntroStartPosition;
        if (IntroCharacter.GetComponent<AnimationController>() is { } animation)
        {
            animation.SetBool(WalkParameter, false);
            animation.SetBool(IdleParameter, true);
        }
    }

    /// <summary>The gun shop hands the view back to the main menu's scenery.</summary>
    public void ReturnFromGunShop()
    {
        GunShopScenery?.SetActive(false);
        MainMenuScenery?.SetActive(true);
    }

    /// <summary>The button click, while button sounds are on.</summary>
    public void PlayClickSound()
    {
        if (SavedProgress.Sound == 1 && ClickSound is not null && Sources.Length > 1)
            Sources[1].PlayOneShot(ClickSound);
    }

    public void SoundToggleChanged()
    {
        if (SoundToggle is not null)
            SavedProgress.Sound = SoundToggle.IsOn ? 1 : 0;
    }

    public void MusicToggleChanged()
    {
        if (MusicToggle is null)
            return;
        if (MusicToggle.IsOn)
        {
            SavedProgress.Music = 1;
            if (Sources.Length > 0)
                Sources[0].Play();
        }
        else
        {
            SavedProgress.Music = 0;
            if (Sources.Length > 0)
                Sources[0].Stop();
        }
    }

    /// <summary>The toggles show the stored switches: on for any value but 0.</summary>
    public void RestoreToggles()
    {
        SoundToggle?.SetWithoutNotify(SavedProgress.Sound != 0);
        MusicToggle?.SetWithoutNotify(SavedProgress.Music != 0);
    }

    public void ShowCashAndCoins()
    {
        if (CashText is not null)
            CashText.Content = SavedProgress.TotalCash.ToString(CultureInfo.InvariantCulture);
        if (CoinText is not null)
            CoinText.Content = SavedProgress.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Opens an address through the application's URL service (http and https only). When it cannot be
    /// opened (no browser, no application) the log says so once per address and the menu goes on.
    /// </summary>
    public void OpenLink(string link)
    {
        bool opened = Engine.Services.Find<IApplication>() is { } application && application.OpenUrl(link);
        if (!opened && FailedLinks.Add(link))
            Engine.Log.Warning("link", $"Could not open {link}; the menu goes on.");
    }

    private void SetSubPanel(int index)
    {
        if (index < InventorySubPanels.Length)
            InventorySubPanels[index]?.SetActive(true);
    }

    private static bool IsOpen(SceneObject? panel) => panel is { ActiveSelf: true };
}
