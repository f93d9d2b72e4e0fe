/*
 * Plays the main menu scene as a player would: splash, walk to the shop, browsing, buying and
 * upgrading guns, then picking and loading a level. Each test builds its own MenuFixture, which
 * resets the stored progress and the controllers' statics, and brings it to a starting point with
 * Load, AtMainMenu or InShop. It then presses buttons or keys and checks panels, label texts,
 * SavedProgress and the recorded ad calls. Controller methods are called directly for cases such
 * as a repeated command or an index out of range.
 */
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class MainMenuSceneTests
{
    [Fact]
    public void Play_walks_the_hunter_to_the_shop_door_which_opens_the_shop_and_puts_him_back_idle()
    {
        var menu = new MenuFixture().AtMainMenu();
        SceneObject hunter = menu.Find("IntroCharacter");
        // Kept because the hunter must be back at exactly this position once the shop opens.
        var start = hunter.Transform.Position;

        menu.Press("PlayButton");
        Assert.True(menu.Showing("IntroOverlay"));
        Assert.False(menu.Showing("MainMenuPanel"));
        Assert.False(menu.Showing("Volcano"));
        Assert.True(menu.Showing("GunShopScenery"));
        Assert.False(hunter.GetComponent<WaypointWalker>()!.Enabled);

        // The walker stays off while the intro overlay shows; 2.1 s is enough for the overlay to
        // go and the walk to begin.
        menu.Host.StepSeconds(2.1f);
        Assert.True(hunter.GetComponent<WaypointWalker>()!.Enabled);
        Assert.True(hunter.GetComponent<AnimationController>()!.GetBool("walk"));
        Assert.False(menu.Showing("IntroOverlay"));

        // The limit is 1200 frames, which is 20 s at the fixture's 60 frames a second.
        Assert.True(menu.Host.StepUntil(() => menu.Showing("GunShopPanel"), 60 * 20), "the walk never reached the shop");
        Assert.True(menu.Showing("GunCamera"));
        Assert.False(hunter.GetComponent<WaypointWalker>()!.Enabled);
        Assert.Equal(start, hunter.Transform.Position);
        Assert.True(hunter.GetComponent<AnimationController>()!.GetBool("idle"));
        Assert.False(hunter.GetComponent<AnimationController>()!.GetBool("walk"));
    }
}

[Collection(GameStaticsCollection.Name)]
public class MainMenuFlowTests
{
    [Fact]
    public void Splash_shows_from_the_first_frame_for_one_and_a_half_seconds_then_the_menu_with_the_banner()
    {
        var menu = new MenuFixture().Load();
        Assert.True(menu.Showing("Splash"));
        Assert.False(menu.Showing("MainMenuPanel"));
        // The whole list is compared, so the order counts and any extra ad call at start-up fails
        // the test.
        Assert.Equal(["Initialize", "ShowBanner(TopRight)"], menu.Ads.Calls);
        Assert.Equal(1f, menu.Host.Time.TimeScale);

        // The two waits bracket the 1.5 s limit: about 1.42 s have passed at the first check,
        // counting the frame stepped by Load, and about 1.62 s at the second.
        menu.Host.StepSeconds(1.4f);
        Assert.True(menu.Showing("Splash"));
        menu.Host.StepSeconds(0.2f);
        Assert.False(menu.Showing("Splash"));
        Assert.True(menu.Showing("MainMenuPanel"));
        Assert.True(menu.Showing("Volcano"));
        // A fresh store starts the player with 200 cash and no coins; the shop tests build on that
        // 200.
        Assert.Equal("200", menu.Text("MenuCashText"));
        Assert.Equal("0", menu.Text("MenuCoinText"));
    }

    [Theory]
    [InlineData(false, "MainMenuPanel")]
    [InlineData(true, "LevelSelectionPanel")]
    public void A_return_from_a_level_skips_the_splash(bool levelEnded, string opens)
    {
        var menu = new MenuFixture(skipSplash: true);
        // Set between construction and Load, because the fixture's constructor clears the flag and
        // the menu reads it while loading.
        MainMenuController.OpenOnLevelSelection = levelEnded;
        menu.Load();
        Assert.False(menu.Showing("Splash"));
        Assert.True(menu.Showing(opens));
        // The flag works once: the menu clears it after use, so a later load does not open the
        // level selection again.
        Assert.False(MainMenuController.OpenOnLevelSelection);
    }

    [Fact]
    public void Toggles_store_sound_and_music_and_show_them_again_on_the_next_start()
    {
        var menu = new MenuFixture().AtMainMenu();
        AudioSource music = menu.Menu.Sources[0];
        Assert.True(music.IsPlaying);
        menu.Press("SettingsButton");
        Assert.True(menu.Showing("SettingsPanel"));
        Assert.Equal("ShowBanner(TopLeftRectangle)", menu.Ads.Calls[^1]);

        menu.Press("SoundToggle");
        menu.Press("MusicToggle");
        Assert.Equal(0, SavedProgress.Sound);
        Assert.Equal(0, SavedProgress.Music);
        Assert.False(music.IsPlaying);
        // Going back to the main menu must not restart music that was switched off.
        menu.Press("SettingsBackButton");
        Assert.True(menu.Showing("MainMenuPanel"));
        Assert.False(music.IsPlaying);

        // Clearing SplashShown and loading again imitates a new start on the same store. The
        // controller is then a new one, so the toggles and the source are read through menu.Menu
        // and not from the earlier music variable.
        MainMenuController.SplashShown = false;
        menu.AtMainMenu();
        Assert.False(menu.Menu.SoundToggle!.IsOn);
        Assert.False(menu.Menu.MusicToggle!.IsOn);
        Assert.False(menu.Menu.Sources[0].IsPlaying);
        menu.Press("PlayButton");
        Assert.False(menu.Menu.Sources[0].IsPlaying);
    }

    [Fact]
    public void Inventory_opens_from_anywhere_and_its_back_returns_to_the_main_menu()
    {
        var menu = new MenuFixture().InShop();
        // The command is given from the shop, so it must also close a panel other than the main
        // menu.
        menu.Menu.ButtonAction("inventory");
        Assert.False(menu.Showing("GunShopPanel"));
        Assert.True(menu.Showing("InventoryPanel"));
        Assert.Equal("200", menu.Text("InventoryCashText"));
        menu.Press("EverythingTab");
        Assert.True(menu.Showing("InventorySubPanel2"));
        // Esc goes back one layer at a time: first the sub-panel, then the inventory itself.
        menu.Key("Pause");
        Assert.False(menu.Showing("InventorySubPanel2"));
        Assert.True(menu.Showing("InventoryPanel"));
        menu.Key("Pause");
        Assert.True(menu.Showing("MainMenuPanel"));
        Assert.False(menu.Showing("GunCamera"));
        Assert.True(menu.Showing("MainMenuScenery"));
        Assert.True(menu.Showing("Volcano"));
    }

    [Fact]
    public void Exit_asks_first_and_no_returns_to_the_menu()
    {
        var menu = new MenuFixture().AtMainMenu();
        // Drops the calls made at start-up so that the list below holds only what the exit panel
        // causes.
        menu.Ads.Calls.Clear();
        menu.Key("Pause");
        Assert.True(menu.Showing("ExitPanel"));
        Assert.Equal(["ShowBanner(TopLeftRectangle)", "ShowInterstitial(6)"], menu.Ads.Calls);
        // On the exit panel Esc answers no, so a second press returns to the menu and does not
        // quit.
        menu.Key("Pause");
        Assert.True(menu.Showing("MainMenuPanel"));
        Assert.Equal("ShowBanner(TopRight)", menu.Ads.Calls[^1]);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_is_said_once_and_the_menu_goes_on()
    {
        var menu = new MenuFixture().AtMainMenu();
        // Pressed twice on purpose: the count of 1 below shows that the warning is given once for
        // a link, not once for a press.
        menu.Press("PrivacyButton");
        menu.Press("PrivacyButton");
        menu.Press("VideosButton");
        Assert.Equal(1, menu.Host.Log.Count(LogLevel.Warning, GameLinks.PrivacyPolicy));
        Assert.Equal(1, menu.Host.Log.Count(LogLevel.Warning, GameLinks.VideoChannel));
        Assert.True(menu.Showing("MainMenuPanel"));
        Assert.Equal(GameLinks.StorePage, GameLinks.ForCommand("rateus"));
        Assert.All(new[] { "privacy", "rateus", "moregame", "fb", "youtube" }, c => Assert.StartsWith(GameLinks.Domain + "/", GameLinks.ForCommand(c)));
    }
}

[Collection(GameStaticsCollection.Name)]
public class GunShopTests
{
    [Fact]
    public void Shop_opens_on_the_owned_rifle_and_browsing_wraps_and_shows_locks_and_prices()
    {
        var menu = new MenuFixture().InShop();
        // Nothing in the test unlocked gun 0; with a fresh store it is already owned by the time
        // the shop is open.
        Assert.Equal(1, SavedProgress.GetGunUnlocked(0));
        Assert.Equal("55/100", menu.Text("ShopStat0"));
        Assert.Equal(GunShopController.NoPriceText, menu.Text("ShopPrice"));
        Assert.True(menu.Showing("ShopSelectButton"));
        Assert.False(menu.Showing("ShopLocked"));

        menu.Key("Pause");                        // no: Esc from the shop is "backmm"
        Assert.True(menu.Showing("MainMenuPanel"));
        Assert.False(menu.Showing("GunCamera"));
        menu.Press("PlayButton");
        Assert.True(menu.Host.StepUntil(() => menu.Showing("GunShopPanel"), 60 * 20));

        menu.Press("ShopNextButton");
        Assert.Equal(1, menu.Shop.Pointer);
        Assert.True(menu.Showing("ShopLocked"));
        Assert.True(menu.Showing("ShopBuyButton"));
        Assert.False(menu.Showing("ShopSelectButton"));
        Assert.Equal("350", menu.Text("ShopPrice"));
        Assert.True(menu.Showing("ShopThumbOutline1"));
        Assert.False(menu.Showing("ShopThumbOutline0"));

        // From gun 1, two steps back go to 0 and then wrap to 4, the last of five. The next step
        // wraps from 4 to 0.
        menu.Press("ShopPreviousButton");
        menu.Press("ShopPreviousButton");
        Assert.Equal(4, menu.Shop.Pointer);
        menu.Shop.ButtonActions("next");
        Assert.Equal(0, menu.Shop.Pointer);
        // Index 5 is one past the last gun; the call is ignored and the pointer stays at 0.
        menu.Shop.SelectGun(5);
        Assert.Equal(0, menu.Shop.Pointer);
    }

    [Fact]
    public void Not_enough_cash_then_a_watched_video_pays_and_the_gun_is_bought_once_with_exactly_its_price()
    {
        var menu = new MenuFixture().InShop();
        // Gun 1 costs 350 and the fresh store holds 200, so the purchase is refused before any
        // confirmation is asked.
        menu.Press("ShopNextButton");
        menu.Press("ShopBuyButton");
        Assert.True(menu.Showing("NotEnoughCashPanel"));
        Assert.False(menu.Showing("ConfirmPurchasePanel"));
        menu.Key("Submit");
        Assert.False(menu.Showing("NotEnoughCashPanel"));

        menu.Press("WatchVideoButton");
        // Rewarded is the callback the shop handed to the ad service, and calling it ends the
        // video. False pays nothing; true adds 200, taking the cash from 200 to 400.
        menu.Ads.Rewarded!(false, "house");
        Assert.Equal(200, SavedProgress.TotalCash);
        menu.Press("WatchVideoButton");
        menu.Ads.Rewarded!(true, "house");
        Assert.Equal(400, SavedProgress.TotalCash);
        // The cash label catches up on the next frame, not inside the callback.
        menu.Host.Step();
        Assert.Equal("400", menu.Text("ShopCashText"));

        // Exactly the price, to show that equal cash is enough for a gun. Upgrades differ: they
        // need more than their price.
        SavedProgress.TotalCash = 350;
        menu.Press("ShopBuyButton");
        Assert.True(menu.Showing("ConfirmPurchasePanel"));
        menu.Press("ConfirmYesButton");
        // The second yes must find nothing left to confirm; if it charged again, the cash would
        // fall below 0.
        menu.Shop.ButtonActions("yes");           // a double click
        Assert.Equal(0, SavedProgress.TotalCash);
        Assert.Equal(1, SavedProgress.GetGunUnlocked(1));
        Assert.False(menu.Showing("ShopLocked"));
        Assert.True(menu.Showing("ShopSelectButton"));
        Assert.True(menu.Showing("ShopUpgradeButton"));
        Assert.Equal("250", menu.Text("ShopUpgradePrice"));
    }

    [Fact]
    public void Upgrades_need_more_than_their_price_stop_at_three_and_raise_the_figures()
    {
        var menu = new MenuFixture().InShop();
        // The first upgrade costs 150, and cash equal to the price is refused.
        SavedProgress.TotalCash = 150;
        menu.Press("ShopUpgradeButton");
        Assert.True(menu.Showing("UpgradeRefusedPanel"));
        Assert.Equal(0, SavedProgress.GetGunUpgrade(0));
        menu.Key("Pause");
        Assert.False(menu.Showing("UpgradeRefusedPanel"));

        SavedProgress.TotalCash = 2000;
        for (int i = 0; i < 3; i++)
            menu.Press("ShopUpgradeButton");
        Assert.Equal(3, SavedProgress.GetGunUpgrade(0));
        // The three upgrades cost 150, 300 and 500, which leaves 1050.
        Assert.Equal(2000 - 150 - 300 - 500, SavedProgress.TotalCash);
        // With no fourth level to price, the label keeps the last price. The figure above the
        // stars rose from 55 to 70, the bonus of 15 for level 3.
        Assert.Equal("500", menu.Text("ShopUpgradePrice"));
        Assert.Equal("70/100", menu.Text("ShopStat0"));
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(menu.Showing($"ShopStar{k}")));
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(menu.Showing($"ShopThumbStar0_{k}")));

        // Cash of 1050 would cover another 500, so this refusal comes from the limit of three and
        // not from the price.
        menu.Press("ShopUpgradeButton");
        Assert.True(menu.Showing("UpgradeRefusedPanel"));
        Assert.Equal(3, SavedProgress.GetGunUpgrade(0));
        Assert.Equal(1050, SavedProgress.TotalCash);
    }

    [Theory]
    [InlineData(2, "45/100", 2)]     // a base of 35 at bonus 10
    [InlineData(7, "50/100", 3)]     // a hand-edited level above 3 shows as 3
    [InlineData(-2, "35/100", 0)]    // and one below 0 as 0
    public void Shown_figures_add_the_bonus_of_the_stored_level_taken_to_the_nearest_valid_one(int stored, string range, int stars)
    {
        var menu = new MenuFixture().InShop();
        // Written straight to the store, since purchases cannot reach levels such as 7 or -2.
        // SelectGun then makes the shop show gun 2 from the stored values.
        SavedProgress.SetGunUnlocked(2, 1);
        SavedProgress.SetGunUpgrade(2, stored);
        menu.Shop.SelectGun(2);
        Assert.Equal(range, menu.Text("ShopStat2"));
        Assert.Equal(stars, Enumerable.Range(0, 3).Count(k => menu.Showing($"ShopStar{k}")));
    }

    [Fact]
    public void Select_stores_the_shown_gun_once_and_opens_the_level_selection()
    {
        var menu = new MenuFixture().InShop();
        SavedProgress.SetGunUnlocked(3, 1);
        menu.Shop.SelectGun(3);
        menu.Ads.Calls.Clear();
        menu.Press("ShopSelectButton");
        // A second select after the shop has closed must do nothing; the single interstitial below
        // proves it.
        menu.Shop.ButtonActions("select");
        Assert.Equal(3, SavedProgress.Equiped);
        Assert.Equal(["ShowInterstitial(0)"], menu.Ads.Calls);
        Assert.True(menu.Showing("LevelSelectionPanel"));
        Assert.False(menu.Showing("GunShopPanel"));
        Assert.False(menu.Showing("GunCamera"));

        menu.Key("Pause");
        Assert.True(menu.Showing("GunShopPanel"));
        Assert.True(menu.Showing("GunCamera"));
    }

    [Fact]
    public void Showcase_camera_glides_to_the_shown_gun_and_turns_to_its_wall()
    {
        var menu = new MenuFixture().InShop();
        Transform camera = menu.Find("GunCamera").Transform;
        menu.Shop.SelectGun(4);
        menu.Host.StepSeconds(3);
        // Exact equality holds because the glide ends on the viewpoint itself instead of only
        // nearing it.
        Assert.Equal(menu.Find("ShowcaseViewpoint4").Transform.Position, camera.Position);
        Assert.True(Rotations.Angle(camera.Rotation, ShowcaseMover.SecondWallHeading) < 0.1f);
        menu.Shop.SelectGun(2);
        // After one frame the camera must still be on its way, which tells a glide from a jump.
        menu.Host.Step();
        Assert.NotEqual(menu.Find("ShowcaseViewpoint2").Transform.Position, camera.Position);
        menu.Host.StepSeconds(3);
        Assert.Equal(menu.Find("ShowcaseViewpoint2").Transform.Position, camera.Position);
        Assert.True(Rotations.Angle(camera.Rotation, ShowcaseMover.FirstWallHeading) < 0.1f);
    }
}

[Collection(GameStaticsCollection.Name)]
public class LevelSelectionTests
{
    /// <summary>
    /// Relies on the shop opening on an owned gun, since the select button is not shown for a
    /// locked one.
    /// </summary>
    private static MenuFixture AtLevelSelection()
    {
        var menu = new MenuFixture().InShop();
        menu.Press("ShopSelectButton");
        return menu;
    }

    /// <summary>
    /// The stored number is the highest open level, not the last finished one: 5 opens levels 1 to
    /// 5 and locks 6. Null leaves the store untouched, which opens level 1, and 25 opens all 20.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(5, 5)]
    [InlineData(25, 20)]
    public void Levels_beyond_the_highest_unlocked_one_are_locked(int? completed, int open)
    {
        var menu = new MenuFixture();
        if (completed is { } c)
            SavedProgress.LevelCompleted = c;
        menu.InShop();
        menu.Press("ShopSelectButton");
        // ActiveSelf is used because the levels from 11 on sit on a page that is not showing,
        // where ActiveInHierarchy would be false for locked and open alike.
        for (int n = 1; n <= 20; n++)
            Assert.Equal(n > open, menu.Find($"Level{n}Lock").ActiveSelf);
    }

    [Fact]
    public void A_locked_level_takes_no_pick_and_an_open_one_is_stored_with_its_button_held()
    {
        var menu = AtLevelSelection();
        menu.Press("Level2Button");
        Assert.Equal(1, SavedProgress.LevelNo);
        // LevelNo reads 1 when nothing is stored, so the raw key is read with a default of -1 to
        // prove that the locked press wrote nothing.
        Assert.Equal(-1, SavedProgress.Store.GetInt(ProgressKeys.LevelNo, -1));

        SavedProgress.LevelCompleted = 5;
        // Leaves for the shop and comes back, so that the selection opens afresh with five levels
        // unlocked.
        menu.Key("Pause");
        menu.Press("ShopSelectButton");
        menu.Press("Level3Button");
        Assert.Equal(3, SavedProgress.LevelNo);
        // The picked button is held by making it non-interactable; picking another level releases
        // it.
        Assert.False(menu.Find("Level3Button").GetComponent<Button>()!.Interactable);
        menu.Press("Level5Button");
        Assert.True(menu.Find("Level3Button").GetComponent<Button>()!.Interactable);
        Assert.Equal(5, SavedProgress.LevelNo);
    }

    [Fact]
    public void Arrows_and_keys_turn_the_pages()
    {
        var menu = AtLevelSelection();
        Assert.True(menu.Showing("Level1Button"));
        Assert.False(menu.Showing("Level11Button"));
        // The axis is held for two frames and then released, and must turn a single page. The
        // right arrow is off there because it is the last page.
        menu.Host.Input.SetAxis("Horizontal", 1);
        menu.Host.Step(2);
        menu.Host.Input.SetAxis("Horizontal", 0);
        menu.Host.Step();
        Assert.True(menu.Showing("Level11Button"));
        Assert.False(menu.Showing("Level1Button"));
        Assert.False(menu.Find("LevelsRightButton").GetComponent<Button>()!.Interactable);
        menu.Press("LevelsLeftButton");
        Assert.True(menu.Showing("Level1Button"));
    }

    [Fact]
    public void Select_loads_the_level_behind_a_bar_that_fills_to_one_and_a_second_select_is_dropped()
    {
        var menu = AtLevelSelection();
        menu.Press("LevelsPlayButton");
        Assert.True(menu.Showing("LoadingScreen"));
        menu.Menu.ButtonAction("select");
        Image bar = menu.Find("LoadingBar").GetComponent<Image>()!;
        float last = 0;
        // The bar is sampled each frame until the scene changes, so last ends as the fill in the
        // menu's final frame. It must never fall and must reach 1 before the level takes over.
        while (menu.Engine.ActiveScene.Name == MainMenuScene.Name)
        {
            Assert.True(bar.FillAmount >= last);
            last = bar.FillAmount;
            menu.Host.Step();
        }
        Assert.Equal(1f, last);
        Assert.Equal(GameManager.LevelScene, menu.Engine.ActiveScene.Name);
        Assert.Equal(0, menu.Host.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The rows fit progress divided by 0.9 and capped at 1: 0.45 gives 0.5, 0.9 gives 1, and 1
    /// would give 1.11 but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void Bar_is_full_from_nine_tenths_of_the_load(float progress, float fill) =>
        Assert.Equal(fill, LoadingController.FillFor(progress), 4);
}
