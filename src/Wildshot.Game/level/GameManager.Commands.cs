using Wildshot.Runtime;

namespace Wildshot.Game;

// In-level commands: the button dispatcher, clicks, night vision and the zoom slider sound.
public sealed partial class GameManager
{
    public const string MainMenuScene = "MainMenu";
    public const string LevelScene = "Gameplay";

    /// <summary>The name the restart command asks for; scene names ignore letter case.</summary>
    public const string RestartScene = "GamePlay";

    /// <summary>
    /// Runs a command of the level's buttons: "home", "restart", "next", "resume", "pause", "now",
    /// "later". Strings match exactly; anything else does nothing. While the time-up panel shows,
    /// only "next", "home" and "restart" act.
    /// </summary>
    public void ButtonAction(string name)
    {
        switch (name)
        {
            case "home":
                // Without a menu scene the command only reports it; the level stays as it was.
                if (!Engine.Scenes.Contains(MainMenuScene))
                {
                    Engine.LoadScene(MainMenuScene);
                    return;
                }
                Time.TimeScale = 1;
                PlayClick();
                AdService.HideBanner();
                AdService.ShowInterstitial(4);
                // After a finished level the menu opens on the level selection, for the next hunt.
                MainMenuController.OpenOnLevelSelection = LevelEnded;
                Engine.LoadScene(MainMenuScene);
                break;
            case "restart":
                Time.TimeScale = 1;
                PlayClick();
                Engine.LoadScene(RestartScene);
                AdService.HideBanner();
                break;
        }

        if (TimeUpPanel is { ActiveInHierarchy: true })
        {
            if (name == "next")
            {
                PlayClick();
                Time.TimeScale = 1;
                AdService.HideBanner();
                NextLevel();
            }
            return;
        }

        switch (name)
        {
            case "next":
                Time.TimeScale = 1;
                PlayClick();
                NextLevel();
                break;
            case "resume":
                if (LevelEnded)
                    break;
                Time.TimeScale = 1;
                PlayClick();
                AdService.HideBanner();
                GamePausePanel?.SetActive(false);
                break;
            case "pause":
                // Once a result panel shows, pause and resume (from a keyboard shortcut, say) would
                // restart the game behind it.
                if (LevelEnded)
                    break;
                Time.TimeScale = 0;
                PlayClick();
                AdService.ShowBanner(AdPosition.TopLeftRectangle);
                AdService.ShowInterstitial(0);
                GamePausePanel?.SetActive(true);
                break;
            case "now":
                PlayClick();
                OpenStorePage();
                RateNowPanel?.SetActive(false);
                SavedProgress.Rated = 1;
                break;
            case "later":
                PlayClick();
                RateNowPanel?.SetActive(false);
                break;
        }
    }

    /// <summary>Plays the click once, over earlier clicks, while button sounds are on.</summary>
    public void PlayClick()
    {
        if (SavedProgress.Sound == 1 && ClickSound is not null && Sources.Length > 1)
            Sources[1].PlayOneShot(ClickSound);
    }

    public void NightVisionButton() => NightVisionToggle(!IsNightVision);

    /// <summary>Night vision on: solid backgrounds instead of the sky, the night ambient colour, no sun.</summary>
    public void NightVisionToggle(bool toggle)
    {
        IsNightVision = toggle;
        foreach (Camera camera in PlayerCameras)
        {
            if (camera is not null)
                camera.Clear = toggle ? CameraClear.SolidColor : CameraClear.Sky;
        }
        Engine.ActiveScene.Render.AmbientColor = toggle ? NightVisionAmbientColor : NormalAmbientColor;
        Sun?.SetActive(!toggle);
    }

    /// <summary>The zoom slider's click as its value changes.</summary>
    public void ScopeSliderChanged()
    {
        if (ZoomSound is not null && ZoomClip is not null)
            ZoomSound.PlayOneShot(ZoomClip);
    }

    private void OpenStorePage()
    {
        if (Engine.Services.Find<IApplication>() is { } application)
            application.OpenUrl(GameLinks.StorePage);
        else
            Engine.Log.Info("link", $"No application service to open {GameLinks.StorePage}.");
    }

    /// <summary>Moves on to the next level, or plays the last one again; locked levels are not consulted.</summary>
    private void NextLevel()
    {
        if (SavedProgress.LevelNo < LevelCount)
            SavedProgress.LevelNo += 1;
        Engine.LoadScene(LevelScene);
    }
}
