/*
 * Builds the whole menu as one tree of scene objects and wires it to the controllers that run it.
 * Build creates the canvas, then calls one private method per screen; each makes its objects,
 * attaches click handlers and key shortcuts, and stores what the controllers need in their fields.
 * Clicks travel back as command strings to the menu or shop controller, or as direct method calls.
 * The code keeps no state of its own beyond constants and colours. Build order decides drawing
 * order, and arrays handed to the controllers are matched by index, so both must be kept when
 * adding anything.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;
using static Wildshot.Content.UiNodes;

namespace Wildshot.Content;

/// <summary>
/// The menu's interface on one canvas: the splash, the main menu with its links, settings, inventory,
/// exit confirmation, the intro caption, the gun shop with its pop-ups, the level selection and the
/// loading screen. Later children draw on top. Keys: Esc goes back one panel (and on the main menu asks
/// to quit), Enter presses the panel's main button, the arrow keys and the wheel browse guns and pages.
/// </summary>
public static class MainMenuInterface
{
    public const string CanvasName = "MenuCanvas";

    /// <summary>
    /// Fills the full-canvas root that Panel makes. With an alpha of 0.6, whatever is drawn before
    /// the pop-up stays visible but dimmed.
    /// </summary>
    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.03f, 0.6f);
    private static readonly Color CardColour = new(0.1f, 0.13f, 0.1f, 0.94f);
    /// <summary>
    /// More than a colour: ButtonWith compares a button's colour with this value to choose dark
    /// text without a shadow. A button given a different bright colour gets white, shadowed text.
    /// It also fills the loading bar.
    /// </summary>
    private static readonly Color ButtonColour = new(0.93f, 0.7f, 0.2f);
    private static readonly Color QuietButton = new(0.32f, 0.4f, 0.3f);
    private static readonly Color Gold = new(1f, 0.84f, 0.3f);
    private static readonly Color Pale = new(0.85f, 0.88f, 0.8f);

    /// <summary>
    /// Returns nothing; the results are left in fields of the menu controller. Its GunCamera has to
    /// be set before this call, because BuildGunShop copies the reference into the shop at once.
    /// The guns in showcaseGuns should follow the order of MainMenuScene.ShopGuns, since the shop
    /// receives them beside names, statistics and prices taken from that table.
    /// </summary>
    public static void Build(Scene scene, ContentKit kit, MainMenuController menu, SceneObject[] showcaseGuns)
    {
        SceneObject canvas = scene.CreateObject(CanvasName);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();

        BuildMainMenu(scene, kit, canvas, menu);
        BuildSettings(scene, canvas, menu);
        BuildInventory(scene, kit, canvas, menu);
        BuildExit(scene, canvas, menu);

        // Built between the first four panels and the shop, so it draws over the former and under
        // the latter. Anchored to the bottom centre and lifted by 40, and hidden until the menu
        // controller, which gets the reference below, shows it.
        SceneObject overlay = Node(scene, "IntroOverlay", canvas, anchor: new Vector2(0.5f, 1), size: new Vector2(760, 70), offset: new Vector2(0, -40));
        overlay.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        overlay.GetComponent<Image>()!.CornerRadius = 12;
        Text(Node(scene, "IntroOverlayText", overlay, stretch: true), "Off to the gun shop to pick your gear...", 30, Color.White);
        overlay.SetActive(false);
        menu.IntroOverlay = overlay;

        BuildGunShop(scene, kit, canvas, menu, showcaseGuns);
        BuildLevelSelection(scene, kit, canvas, menu);
        BuildLoading(scene, canvas);
        // Last on purpose: as the final child of the canvas the splash covers the screens built
        // before it, and the loading screen just before it covers the panels. A new panel belongs
        // above these two calls.
        BuildSplash(scene, canvas, menu);
    }

    // ---- main menu, settings, inventory, exit ---------------------------------------------------

    private static void BuildMainMenu(Scene scene, ContentKit kit, SceneObject canvas, MainMenuController menu)
    {
        // A bare stretched node without an image, unlike the panels made by Panel, so nothing dims
        // or hides the 3D scene behind the main menu.
        SceneObject panel = Node(scene, "MainMenuPanel", canvas, stretch: true);
        SceneObject title = Node(scene, "MenuTitle", panel, anchor: new Vector2(0, 0), size: new Vector2(560, 110), offset: new Vector2(60, 60));
        Text(title, "WILDSHOT", 84, Gold, bold: true).Alignment = TextAlignment.Left;
        Text(Node(scene, "MenuSubtitle", panel, anchor: new Vector2(0, 0), size: new Vector2(560, 40), offset: new Vector2(64, 160)),
            "Twenty hunts. One steady hand.", 26, Pale).Alignment = TextAlignment.Left;

        // These three arrays are read with the same index, so a new button needs an entry in each
        // at the same position. Index 0 is special below: it gets the larger size, the bright
        // colour and the Submit shortcut.
        string[] commands = ["play", "setting", "inventory", "exit"];
        string[] names = ["PlayButton", "SettingsButton", "InventoryButton", "ExitButton"];
        string[] labels = ["PLAY", "SETTINGS", "INVENTORY", "EXIT"];
        for (int i = 0; i < commands.Length; i++)
        {
            // The handler must capture a copy made inside the loop. A for loop has one shared i,
            // so a handler reading commands[i] when clicked would see 4, past the end of the
            // array. In the next statement, y is 250 for the first button and 250 + 20 + i * 76
            // for the others: 346, 422 and 498. The first is 84 high and ends at 334, which leaves
            // 12 before the second.
            string command = commands[i];
            SceneObject button = ButtonWith(scene, panel, names[i], labels[i], new Vector2(0, 0), new Vector2(i == 0 ? 320 : 280, i == 0 ? 84 : 62),
                new Vector2(60, 250 + (i == 0 ? 0 : 20 + i * 76)), () => menu.ButtonAction(command), i == 0 ? ButtonColour : QuietButton,
                i == 0 ? 40 : 28);
            if (i == 0)
                ButtonShortcut.Bind(button, "Submit");
        }
        // Esc on the main menu asks to quit.
        ButtonShortcut.Bind(panel.Transform.Find("ExitButton")!.Object, "Pause");

        (string Command, string Name, string Text)[] links =
        [
            ("privacy", "PrivacyButton", "Privacy"), ("rateus", "RateButton", "Rate us"), ("moregame", "MoreGamesButton", "More games"),
            ("fb", "CommunityButton", "Community"), ("youtube", "VideosButton", "Videos"),
        ];
        for (int i = 0; i < links.Length; i++)
        {
            // Copied per pass for the same reason as in the button loop above. The row is laid out
            // from the right edge: the last link sits at x -24 and each earlier one 162 further
            // left, which is the 150 width plus a gap of 12. The first of the five is therefore at
            // -24 - 4 * 162 = -672.
            string command = links[i].Command;
            ButtonWith(scene, panel, links[i].Name, links[i].Text, new Vector2(1, 1), new Vector2(150, 44),
                new Vector2(-24 - (links.Length - 1 - i) * 162, -20), () => menu.ButtonAction(command), QuietButton, 20);
        }

        // The contents are placed by hand inside the 300 width: cash text spans 66 to 166, the
        // coin icon 172 to 204 and the coin text 210 to 290. Widening one of them means shifting
        // those to its right.
        SceneObject wallet = Box(scene, "MenuWallet", panel, new Vector2(1, 0), new Vector2(300, 56), new Vector2(-24, 76), new Color(0, 0, 0, 0.45f));
        wallet.GetComponent<Image>()!.CornerRadius = 10;
        Icon(scene, kit, wallet, "MenuCashIcon", "Cash", new Vector2(0, 0.5f), new Vector2(52, 32), new Vector2(10, 0));
        menu.CashText = Text(Node(scene, "MenuCashText", wallet, anchor: new Vector2(0, 0.5f), size: new Vector2(100, 40), offset: new Vector2(66, 0)), "200", 28, Gold, bold: true);
        menu.CashText.Alignment = TextAlignment.Left;
        Icon(scene, kit, wallet, "MenuCoinIcon", "Coin", new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(172, 0));
        menu.CoinText = Text(Node(scene, "MenuCoinText", wallet, anchor: new Vector2(0, 0.5f), size: new Vector2(80, 40), offset: new Vector2(210, 0)), "0", 28, Gold, bold: true);
        menu.CoinText.Alignment = TextAlignment.Left;
        // Hidden once complete. The splash is what shows first, and the menu controller holds the
        // reference it needs to switch this panel on.
        panel.SetActive(false);
        menu.MainMenuPanel = panel;
    }

    private static void BuildSettings(Scene scene, SceneObject canvas, MainMenuController menu)
    {
        SceneObject panel = Panel(scene, canvas, "SettingsPanel", "SETTINGS", SettingsScreen.CardSize, out SceneObject card);
        // The two switches take rows 0 and 1 of the settings card. Their handlers discard the
        // value passed in, so the menu's methods are told that something changed but not what it
        // changed to.
        menu.SoundToggle = SettingsScreen.TopRowSwitch(scene, card, "SoundToggle", "Sound", 0, _ => menu.SoundToggleChanged());
        menu.MusicToggle = SettingsScreen.TopRowSwitch(scene, card, "MusicToggle", "Music", 1, _ => menu.MusicToggleChanged());
        // Has to exist before SettingsScreen.Build runs, because its Button is passed in there.
        // Both Esc and Enter are bound to it, as this panel has no separate confirm action.
        SceneObject back = ButtonWith(scene, card, "SettingsBackButton", "BACK", SettingsScreen.BackAnchor, SettingsScreen.BackSize, SettingsScreen.BackOffset,
            () => menu.ButtonAction("back"), ButtonColour, 28);
        ButtonShortcut.Bind(back, "Pause");
        ButtonShortcut.Bind(back, "Submit");
        // The volumes, view, look, keys and window, under the Sound and Music switches.
        SettingsScreen.Build(scene, card, back.GetComponent<Button>()!);
        menu.SettingsPanel = panel;
    }

    private static void BuildInventory(Scene scene, ContentKit kit, SceneObject canvas, MainMenuController menu)
    {
        // Panel returns the full-canvas root and hands out the card through the out parameter. The
        // controller goes on the root, while visible content goes on the card.
        SceneObject panel = Panel(scene, canvas, "InventoryPanel", "INVENTORY", new Vector2(760, 480), out SceneObject card);
        var inventory = panel.AddComponent<InventoryPanelController>();
        Icon(scene, kit, card, "InventoryCashIcon", "Cash", Centre, new Vector2(70, 44), new Vector2(-200, -80));
        inventory.CashText = Text(Node(scene, "InventoryCashText", card, anchor: Centre, size: new Vector2(180, 50), offset: new Vector2(-80, -80)), "200", 36, Gold, bold: true);
        Icon(scene, kit, card, "InventoryCoinIcon", "Coin", Centre, new Vector2(44, 44), new Vector2(80, -80));
        inventory.CoinsText = Text(Node(scene, "InventoryCoinsText", card, anchor: Centre, size: new Vector2(180, 50), offset: new Vector2(180, -80)), "0", 36, Gold, bold: true);

        (string Command, string Name, string Text)[] tabs = [("cash", "CashTab", "CASH"), ("coins", "CoinsTab", "COINS"), ("everything", "EverythingTab", "EVERYTHING")];
        // Three tabs 200 wide at x -220, 0 and 220 leave gaps of 20. Each command is copied into a
        // local before its handler captures it.
        for (int i = 0; i < tabs.Length; i++)
        {
            string command = tabs[i].Command;
            ButtonWith(scene, card, tabs[i].Name, tabs[i].Text, Centre, new Vector2(200, 56), new Vector2(-220 + i * 220, 10),
                () => menu.ButtonAction(command), QuietButton, 24);
        }
        string[] subTitles = ["Cash is paid for every hit in a hunt.\nHead, heart and lung shots pay best.",
            "Coins are kept for later seasons.", "Everything you own, at a glance."];
        // Filled in the order of the tabs: 0 cash, 1 coins, 2 everything. The texts in subTitles
        // are matched by the same index, so all three lists have to be reordered together.
        var subPanels = new SceneObject[3];
        for (int i = 0; i < subPanels.Length; i++)
        {
            // Centred at y 100 with a height of 200, each sub-panel reaches over the lower part of
            // the card, including the space of the BACK button. The three share one position and
            // start hidden, so they are to be shown one at a time.
            SceneObject sub = Box(scene, $"InventorySubPanel{i}", card, Centre, new Vector2(700, 200), new Vector2(0, 100), new Color(0.16f, 0.2f, 0.15f, 0.98f));
            sub.GetComponent<Image>()!.CornerRadius = 12;
            Text(Node(scene, $"InventorySubText{i}", sub, anchor: Centre, size: new Vector2(640, 100), offset: new Vector2(0, -20)), subTitles[i], 24, Color.White);
            // Of the three, just the last sub-panel carries a second button, at the lower left,
            // opposite its CLOSE button at the lower right.
            if (i == 2)
                ButtonWith(scene, sub, "EverythingItemButton", "DETAILS", new Vector2(0, 1), new Vector2(160, 48), new Vector2(16, -14),
                    () => menu.ButtonAction("everything1"), QuietButton, 20);
            // Sends "backs", not "back": the first concerns a sub-panel, the second is what the
            // BACK button of the whole inventory sends. Swapping them would send the menu the
            // command for the wrong level.
            SceneObject close = ButtonWith(scene, sub, $"InventorySubClose{i}", "CLOSE", new Vector2(1, 1), new Vector2(140, 48), new Vector2(-16, -14),
                () => menu.ButtonAction("backs"), ButtonColour, 22);
            ButtonShortcut.Bind(close, "Pause");
            sub.SetActive(false);
            subPanels[i] = sub;
        }
        menu.InventorySubPanels = subPanels;
        SceneObject back = ButtonWith(scene, card, "InventoryBackButton", "BACK", new Vector2(0.5f, 1), new Vector2(200, 60), new Vector2(0, -20),
            () => menu.ButtonAction("back"), ButtonColour, 28);
        // BACK is created after the sub-panels and would therefore draw on top of them. Moving it
        // to index 1, just after the card's title, puts it beneath, so an open sub-panel covers
        // it. BACK and the CLOSE buttons are both bound to Pause, which makes this order matter
        // all the more.
        back.Transform.SetSiblingIndex(1);
        ButtonShortcut.Bind(back, "Pause");
        menu.InventoryPanel = panel;
    }

    private static void BuildExit(Scene scene, SceneObject canvas, MainMenuController menu)
    {
        // Enter quits and Esc stays. Since Esc on the main menu presses EXIT, a second Esc backs
        // out of the question instead of confirming it. The bright colour is on STAY, not on the
        // button bound to Submit.
        SceneObject panel = Panel(scene, canvas, "ExitPanel", "LEAVE THE HUNT?", new Vector2(600, 300), out SceneObject card);
        Text(Node(scene, "ExitText", card, anchor: Centre, size: new Vector2(520, 50)), "Your progress is saved.", 26, Color.White);
        SceneObject yes = ButtonWith(scene, card, "ExitYesButton", "QUIT", new Vector2(0.5f, 1), new Vector2(200, 60), new Vector2(-120, -24),
            () => menu.ButtonAction("yes"), QuietButton, 28);
        ButtonShortcut.Bind(yes, "Submit");
        SceneObject no = ButtonWith(scene, card, "ExitNoButton", "STAY", new Vector2(0.5f, 1), new Vector2(200, 60), new Vector2(120, -24),
            () => menu.ButtonAction("no"), ButtonColour, 28);
        ButtonShortcut.Bind(no, "Pause");
        menu.ExitPanel = panel;
    }

    private static void BuildSplash(Scene scene, SceneObject canvas, MainMenuController menu)
    {
        // The zero size is a placeholder for Box; Stretch on the next line makes it fill the
        // canvas. Unlike the panels, it is not deactivated here, so it is visible as soon as the
        // menu is built.
        SceneObject splash = Box(scene, "Splash", canvas, Centre, Vector2.Zero, Vector2.Zero, new Color(0.06f, 0.09f, 0.05f));
        splash.GetComponent<RectTransform>()!.Stretch();
        Text(Node(scene, "SplashTitle", splash, anchor: Centre, size: new Vector2(900, 140), offset: new Vector2(0, -30)), "WILDSHOT", 120, Gold, bold: true);
        Text(Node(scene, "SplashSubtitle", splash, anchor: Centre, size: new Vector2(900, 50), offset: new Vector2(0, 70)), "a hunting game", 32, Pale);
        menu.Splash = splash;
    }

    // ---- gun shop ------------------------------------------------------------------------------

    private static void BuildGunShop(Scene scene, ContentKit kit, SceneObject canvas, MainMenuController menu, SceneObject[] showcaseGuns)
    {
        // The row number in this table is the gun's index throughout the shop: in the statistics
        // arrays, the thumbnails, the outlines and the upgrade prices. Reordering the table
        // changes which gun each index means.
        ShopGun[] guns = MainMenuScene.ShopGuns;
        SceneObject panel = Node(scene, "GunShopPanel", canvas, stretch: true);
        var shop = panel.AddComponent<GunShopController>();
        panel.AddComponent<AudioSource>();
        shop.BrowseClip = kit.Sounds["WeaponSwitch"].Clip;
        // Copies the reference held by the menu at this moment. A camera assigned to the menu
        // later would not reach the shop.
        shop.GunCamera = menu.GunCamera;
        shop.Guns = showcaseGuns;
        // Each line from here to the prices turns one column of the gun table into an array of its
        // own. They come from the same sequence, so entry i in each describes the same gun.
        shop.GunNames = guns.Select(g => g.Name.ToUpperInvariant()).ToArray();
        shop.Mobility = guns.Select(g => g.Mobility).ToArray();
        shop.Accuracy = guns.Select(g => g.Accuracy).ToArray();
        shop.Range = guns.Select(g => g.Range).ToArray();
        shop.FireRate = guns.Select(g => g.FireRate).ToArray();
        shop.Damage = guns.Select(g => g.Damage).ToArray();
        // Cloned so that the controller has its own array: a change to it cannot reach the static
        // table, which would otherwise carry over to the next time the menu is built.
        shop.UpgradeBonus = (int[])MainMenuScene.UpgradeBonus.Clone();
        shop.Prices = guns.Select(g => g.Price).ToArray();

        // Header: cash and the way back.
        SceneObject header = Box(scene, "ShopHeader", panel, new Vector2(0.5f, 0), new Vector2(1280, 70), Vector2.Zero, new Color(0, 0, 0, 0.5f));
        Text(Node(scene, "ShopTitle", header, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(400, 60)), "GUN SHOP", 40, Gold, bold: true);
        // Shop buttons report to the shop controller rather than to the menu. Leaving the shop is
        // "backmm", because "back" is already used in this method to close the pop-up about
        // missing cash.
        SceneObject back = ButtonWith(scene, header, "ShopBackButton", "BACK", new Vector2(0, 0.5f), new Vector2(150, 50), new Vector2(16, 0),
            () => shop.ButtonActions("backmm"), QuietButton, 24);
        ButtonShortcut.Bind(back, "Pause");
        // Cash beside the title, clear of the banner in the top-right corner.
        Icon(scene, kit, header, "ShopCashIcon", "Cash", new Vector2(0.5f, 0.5f), new Vector2(52, 32), new Vector2(150, 0));
        shop.CashText = Text(Node(scene, "ShopCashText", header, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(140, 50), offset: new Vector2(260, 0)), "200", 32, Gold, bold: true);
        shop.CashText.Alignment = TextAlignment.Left;

        // Statistics card on the left.
        SceneObject stats = Box(scene, "ShopStats", panel, new Vector2(0, 0), new Vector2(380, 420), new Vector2(24, 90), CardColour);
        stats.GetComponent<Image>()!.CornerRadius = 14;
        shop.GunNameText = Text(Node(scene, "ShopGunName", stats, anchor: new Vector2(0.5f, 0), size: new Vector2(360, 50), offset: new Vector2(0, 12)), "", 32, Gold, bold: true);
        // The order here has to match the tuple assignment after the loop, which hands
        // statTexts[0] to MobilityText and so on to DamageText. Changing one without the other
        // shows a value beside the wrong caption without any error.
        string[] statNames = ["MOBILITY", "ACCURACY", "RANGE", "FIRE RATE", "DAMAGE"];
        var statTexts = new Label[5];
        for (int i = 0; i < statNames.Length; i++)
        {
            // Rows sit 44 apart from y 78, so the fifth is at 78 + 4 * 44 = 254 and, being 40
            // high, ends at 294, just above the stars at 302. A sixth row would need the stars
            // moved and the card made taller.
            float y = 78 + i * 44;
            Text(Node(scene, $"ShopStatCaption{i}", stats, anchor: new Vector2(0, 0), size: new Vector2(180, 40), offset: new Vector2(24, y)), statNames[i], 22, Pale)
                .Alignment = TextAlignment.Left;
            statTexts[i] = Text(Node(scene, $"ShopStat{i}", stats, anchor: new Vector2(1, 0), size: new Vector2(150, 40), offset: new Vector2(-24, y)), "", 26, Color.White, bold: true);
            statTexts[i].Alignment = TextAlignment.Right;
        }
        (shop.MobilityText, shop.AccuracyText, shop.RangeText, shop.FireRateText, shop.DamageText) = (statTexts[0], statTexts[1], statTexts[2], statTexts[3], statTexts[4]);

        SceneObject stars = Node(scene, "ShopStars", stats, anchor: new Vector2(0.5f, 0), size: new Vector2(180, 50), offset: new Vector2(0, 302));
        // Empty stars form the background row. Three of 48 in steps of 60 start at 6, 66 and 126
        // and end at 174, leaving 6 on either side of the 180 width.
        for (int k = 0; k < 3; k++)
        {
            Icon(scene, kit, stars, $"ShopStarEmpty{k}", "StarEmpty", new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(6 + k * 60, 0));
        }
        // The filled stars have a parent of their own, stretched over the row, so the same offsets
        // land exactly on the empty ones. The shop gets this parent and not the outer row: its
        // children are the three filled stars in order, all hidden at first. Any other child added
        // here would disturb that count.
        SceneObject filled = Node(scene, "ShopStarsFilled", stars, stretch: true);
        for (int k = 0; k < 3; k++)
            Icon(scene, kit, filled, $"ShopStar{k}", "Star", new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(6 + k * 60, 0)).SetActive(false);
        shop.Stars = filled;
        SceneObject priceRow = Node(scene, "ShopPriceRow", stats, anchor: new Vector2(0.5f, 1), size: new Vector2(340, 50), offset: new Vector2(0, -14));
        Text(Node(scene, "ShopPriceCaption", priceRow, anchor: new Vector2(0, 0.5f), size: new Vector2(140, 44)), "PRICE", 24, Pale).Alignment = TextAlignment.Left;
        shop.PriceText = Text(Node(scene, "ShopPrice", priceRow, anchor: new Vector2(1, 0.5f), size: new Vector2(200, 44)), "", 32, Gold, bold: true);
        shop.PriceText.Alignment = TextAlignment.Right;

        // The lock over the showcase while the gun is not owned.
        SceneObject locked = Box(scene, "ShopLocked", panel, new Vector2(0.5f, 0), new Vector2(220, 64), new Vector2(120, 96), new Color(0.55f, 0.1f, 0.08f, 0.85f));
        locked.GetComponent<Image>()!.CornerRadius = 10;
        // The sign lies over the showcase purely as a notice, so it must not catch the pointer.
        // Its icon gets the same treatment inside Icon.
        locked.GetComponent<Image>()!.RaycastTarget = false;
        Icon(scene, kit, locked, "ShopLockIcon", "Lock", new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(10, 0));
        Text(Node(scene, "ShopLockedText", locked, anchor: new Vector2(1, 0.5f), size: new Vector2(150, 50), offset: new Vector2(-10, 0)), "LOCKED", 28, Color.White, bold: true);
        shop.LockedImage = locked;

        // Browsing arrows over the showcase.
        SceneObject previous = ButtonWith(scene, panel, "ShopPreviousButton", "<", new Vector2(0, 0.5f), new Vector2(70, 90), new Vector2(420, -40),
            () => shop.ButtonActions("previous"), QuietButton, 48);
        // The arrows frame the showcase. The previous one starts at x 420, 16 beyond the
        // statistics card, whose right edge is at 24 + 380 = 404; this one is held 24 from the
        // right edge of the screen.
        SceneObject next = ButtonWith(scene, panel, "ShopNextButton", ">", new Vector2(1, 0.5f), new Vector2(70, 90), new Vector2(-24, -40),
            () => shop.ButtonActions("next"), QuietButton, 48);
        ButtonShortcut.BindAxis(previous, "Horizontal", -1);
        ButtonShortcut.BindAxis(next, "Horizontal", 1);
        // The signs are reversed compared with Horizontal: a positive Zoom goes to the previous
        // gun and a negative one to the next. The level pages use the same signs, so the wheel
        // behaves alike in both places.
        ButtonShortcut.BindAxis(previous, "Zoom", 1);
        ButtonShortcut.BindAxis(next, "Zoom", -1);

        // Actions along the bottom right.
        shop.BuyButton = ButtonWith(scene, panel, "ShopBuyButton", "BUY", new Vector2(1, 1), new Vector2(220, 70), new Vector2(-24, -150),
            () => shop.ButtonActions("buy"), ButtonColour, 34);
        ButtonShortcut.Bind(shop.BuyButton, "Submit");
        // Takes exactly the same rectangle as BUY and the same Submit shortcut. The two are
        // alternatives, so the shop controller, which holds both, has to keep just one of them
        // active for the shown gun.
        shop.SelectButton = ButtonWith(scene, panel, "ShopSelectButton", "SELECT", new Vector2(1, 1), new Vector2(220, 70), new Vector2(-24, -150),
            () => shop.ButtonActions("select"), ButtonColour, 34);
        ButtonShortcut.Bind(shop.SelectButton, "Submit");
        // Placed left of BUY and SELECT: their offset of 24 plus their width of 220 plus a gap of
        // 20 gives 264. The price label created next is a child of this button, so it is hidden
        // and shown with it.
        shop.UpgradeButton = ButtonWith(scene, panel, "ShopUpgradeButton", "UPGRADE", new Vector2(1, 1), new Vector2(220, 70), new Vector2(-264, -150),
            shop.UpgradeGun, QuietButton, 30);
        // The shop opens on gun 0, which is always owned: its upgrade button shows from the start.
        shop.UpgradePriceText = Text(Node(scene, "ShopUpgradePrice", shop.UpgradeButton, anchor: new Vector2(0.5f, 0), size: new Vector2(220, 30), offset: new Vector2(0, -32)),
            "", 24, Gold, bold: true);
        ButtonWith(scene, panel, "WatchVideoButton", "WATCH VIDEO  +200", new Vector2(1, 0), new Vector2(300, 56), new Vector2(-24, 90),
            shop.WatchVideo, new Color(0.3f, 0.55f, 0.85f), 24);

        // Thumbnails: a picture of each gun with its upgrade stars; the shown one is outlined.
        int count = guns.Length;
        var thumbnails = new SceneObject[count];
        var outlines = new SceneObject[count];
        var thumbnailStars = new SceneObject[count];
        var priceHolders = new SceneObject[count];
        // Each gun gets a slot of 150, so the strip widens with the table. It is 120 high and 14
        // above the bottom edge, reaching 134, which keeps it under the action buttons that begin
        // at 150.
        SceneObject strip = Node(scene, "ShopThumbnails", panel, anchor: new Vector2(0, 1), size: new Vector2(count * 150, 120), offset: new Vector2(24, -14));
        for (int i = 0; i < count; i++)
        {
            // A copy for the click handler; i itself would equal the number of guns by the time a
            // thumbnail is pressed.
            int index = i;
            // Created before the thumbnail so that it draws behind it, and 6 larger in both
            // directions, so a gold rim of 3 shows all round. For gun 2 the outline spans x 297 to
            // 443 and the thumbnail 300 to 440.
            SceneObject outline = Box(scene, $"ShopThumbOutline{i}", strip, new Vector2(0, 0.5f), new Vector2(146, 116), new Vector2(i * 150 - 3, 0), Gold);
            outline.GetComponent<Image>()!.CornerRadius = 12;
            outline.GetComponent<Image>()!.RaycastTarget = false;
            // The shop opens on gun 0, so its outline alone starts visible.
            outline.SetActive(i == 0);
            outlines[i] = outline;
            SceneObject thumb = ButtonWith(scene, strip, $"ShopThumb{i}", "", new Vector2(0, 0.5f), new Vector2(140, 110), new Vector2(i * 150, 0),
                () => shop.SelectGun(index), CardColour, 18);
            Box(scene, $"ShopThumbPicture{i}", thumb, new Vector2(0.5f, 0), new Vector2(128, 64), new Vector2(0, 6), Color.White)
                .GetComponent<Image>()!.Sprite = MenuSprites.Gun(i);
            // The picture covers much of the thumbnail and would take the clicks meant for the
            // button below it. It is found again by name because the statement above keeps no
            // reference, so the two names must stay the same.
            thumb.Transform.Find($"ShopThumbPicture{i}")!.Object.GetComponent<Image>()!.RaycastTarget = false;
            Text(Node(scene, $"ShopThumbName{i}", thumb, anchor: new Vector2(0.5f, 1), size: new Vector2(136, 22), offset: new Vector2(0, -22)), guns[i].Name, 15, Pale);
            SceneObject holder = Node(scene, $"ShopThumbStars{i}", thumb, anchor: new Vector2(0.5f, 1), size: new Vector2(66, 20), offset: new Vector2(0, -2));
            // Hidden stars in steps of 23, ending at 2 * 23 + 20 = 66, the width of the holder. As
            // with the large stars, the holder has no other children, and the shop receives the
            // holder.
            for (int k = 0; k < 3; k++)
                Icon(scene, kit, holder, $"ShopThumbStar{i}_{k}", "Star", new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(k * 23, 0)).SetActive(false);
            thumbnailStars[i] = holder;
            thumbnails[i] = thumb;
            // An object with nothing to draw, which carries one gun's upgrade prices as a
            // component. The prices are cloned, so changes made through the component leave the
            // gun table as it was.
            SceneObject prices = scene.CreateObject($"GunUpgradePrices{i}", panel);
            prices.AddComponent<UpgradePrices>().StarPrices = (int[])guns[i].UpgradePrices.Clone();
            priceHolders[i] = prices;
        }
        shop.Thumbnails = thumbnails;
        shop.Outlines = outlines;
        shop.ThumbnailStars = thumbnailStars;
        shop.UpgradePriceHolders = priceHolders;

        // Pop-ups above the shop.
        shop.ConfirmPanel = Panel(scene, panel, "ConfirmPurchasePanel", "BUY THIS GUN?", new Vector2(560, 280), out SceneObject confirm);
        Text(Node(scene, "ConfirmText", confirm, anchor: Centre, size: new Vector2(480, 50)), "The price is taken from your cash.", 24, Color.White);
        // The pop-ups are children of the shop panel and created after its other content, so they
        // draw above it and vanish with it. Enter answers YES and Esc answers NO.
        ButtonShortcut.Bind(ButtonWith(scene, confirm, "ConfirmYesButton", "YES", new Vector2(0.5f, 1), new Vector2(180, 60), new Vector2(-110, -24),
            () => shop.ButtonActions("yes"), ButtonColour, 28), "Submit");
        ButtonShortcut.Bind(ButtonWith(scene, confirm, "ConfirmNoButton", "NO", new Vector2(0.5f, 1), new Vector2(180, 60), new Vector2(110, -24),
            () => shop.ButtonActions("no"), QuietButton, 28), "Pause");

        // With a single button there is nothing to choose, so both Esc and Enter are bound to it.
        // The refused upgrade below follows the same pattern but calls its closing method directly
        // instead of sending a command.
        shop.NotEnoughCashPanel = Panel(scene, panel, "NotEnoughCashPanel", "NOT ENOUGH CASH", new Vector2(600, 300), out SceneObject poor);
        Text(Node(scene, "NotEnoughCashText", poor, anchor: Centre, size: new Vector2(520, 70)), "Win hunts or watch a video\nto earn more cash.", 24, Color.White);
        SceneObject poorBack = ButtonWith(scene, poor, "NotEnoughCashBackButton", "OK", new Vector2(0.5f, 1), new Vector2(180, 60), new Vector2(0, -24),
            () => shop.ButtonActions("back"), ButtonColour, 28);
        ButtonShortcut.Bind(poorBack, "Pause");
        ButtonShortcut.Bind(poorBack, "Submit");

        SceneObject refused = Panel(scene, panel, "UpgradeRefusedPanel", "NO UPGRADE", new Vector2(600, 300), out SceneObject refusedCard);
        Text(Node(scene, "UpgradeRefusedText", refusedCard, anchor: Centre, size: new Vector2(520, 70)),
            "Not enough cash, or this gun is fully upgraded.", 24, Color.White);
        SceneObject refusedOk = ButtonWith(scene, refusedCard, "UpgradeRefusedOkButton", "OK", new Vector2(0.5f, 1), new Vector2(180, 60), new Vector2(0, -24),
            shop.CloseUpgradeRefused, ButtonColour, 28);
        ButtonShortcut.Bind(refusedOk, "Pause");
        ButtonShortcut.Bind(refusedOk, "Submit");
        shop.UpgradeRefusedPanel = refused;

        panel.SetActive(false);
        menu.GunShopPanel = panel;
    }

    // ---- level selection and loading -----------------------------------------------------------

    private static void BuildLevelSelection(Scene scene, ContentKit kit, SceneObject canvas, MainMenuController menu)
    {
        SceneObject panel = Box(scene, "LevelSelectionPanel", canvas, Centre, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.08f, 0.05f, 0.92f));
        panel.GetComponent<RectTransform>()!.Stretch();
        var selection = panel.AddComponent<LevelSelectionController>();
        Text(Node(scene, "LevelsTitle", panel, anchor: new Vector2(0.5f, 0), size: new Vector2(600, 70), offset: new Vector2(0, 18)), "CHOOSE YOUR HUNT", 48, Gold, bold: true);
        // Cash and coins at the top left, clear of the banner in the top-right corner.
        Icon(scene, kit, panel, "LevelsCashIcon", "Cash", new Vector2(0, 0), new Vector2(52, 32), new Vector2(24, 36));
        selection.TotalCash = Text(Node(scene, "LevelsCashText", panel, anchor: new Vector2(0, 0), size: new Vector2(110, 44), offset: new Vector2(84, 30)), "200", 28, Gold, bold: true);
        Icon(scene, kit, panel, "LevelsCoinIcon", "Coin", new Vector2(0, 0), new Vector2(32, 32), new Vector2(200, 36));
        selection.TotalCoins = Text(Node(scene, "LevelsCoinText", panel, anchor: new Vector2(0, 0), size: new Vector2(90, 44), offset: new Vector2(236, 30)), "0", 28, Gold, bold: true);

        SceneObject pages = Node(scene, "LevelPages", panel, anchor: Centre, size: new Vector2(1000, 430), offset: new Vector2(0, -10));
        var animator = pages.AddComponent<AnimationController>();
        // The machine serves as a two-position switch: the page parameter being true leads to
        // "right" and false leads back to "left", each over 0.2. Both states are given null, so
        // they are told apart by name alone. The selection controller and the page switcher share
        // this one animator.
        animator.StateMachine = new AnimationStateMachine()
            .Bool(LevelSelectionController.PageParameter)
            .State("left", null).State("right", null)
            .Transition("left", "right", When.True(LevelSelectionController.PageParameter), 0.2f)
            .Transition("right", "left", When.False(LevelSelectionController.PageParameter), 0.2f);
        selection.PageAnimator = animator;
        var switcher = pages.AddComponent<LevelPageSwitcher>();
        switcher.Animator = animator;
        var pageObjects = new SceneObject[2];
        // Sized by the level table, while the loops below run over exactly 2 pages of 10. The
        // table therefore needs at least 20 entries, or the lookup throws; entries beyond 20 would
        // get no button and leave null in both arrays.
        var buttons = new Button[LevelTable.Levels.Count];
        var locks = new SceneObject[LevelTable.Levels.Count];
        for (int page = 0; page < 2; page++)
        {
            SceneObject pageObject = Node(scene, $"LevelPage{page + 1}", pages, stretch: true);
            pageObjects[page] = pageObject;
            for (int slot = 0; slot < 10; slot++)
            {
                // Pages follow table order: slot 3 of the second page reads entry 13. The button
                // and lock arrays are indexed by the level's number minus one instead, so numbers
                // have to be unique and run from 1 to the size of the table.
                LevelEntry level = LevelTable.Levels[page * 10 + slot];
                int number = level.Number;
                // Five columns 200 apart and two rows 215 apart, with integer division giving the
                // row. Slot 7 is column 2, row 1: x = -400 + 2 * 200 = 0 and y = -105 + 215 = 110.
                var offset = new Vector2(-400 + slot % 5 * 200, -105 + slot / 5 * 215);
                SceneObject button = ButtonWith(scene, pageObject, $"Level{number}Button", "", Centre, new Vector2(180, 190), offset,
                    () => selection.SelectLevel(number), CardColour, 20);
                // The tint set next has to come after ButtonWith, which gives each button the
                // common dimmed tint for its disabled state.
                Button widget = button.GetComponent<Button>()!;
                // The picked level stands out: its button is not interactable until another is picked.
                widget.DisabledTint = Gold;
                SceneObject picture = Box(scene, $"Level{number}Picture", button, new Vector2(0.5f, 0), new Vector2(164, 104), new Vector2(0, 8), Color.White);
                picture.GetComponent<Image>()!.Sprite = MenuSprites.Area(level.Area);
                // Lets a click on the picture reach the level button under it.
                picture.GetComponent<Image>()!.RaycastTarget = false;
                Text(Node(scene, $"Level{number}Number", button, anchor: new Vector2(0.5f, 1), size: new Vector2(170, 44), offset: new Vector2(0, -32)),
                    "LEVEL " + number, 28, Color.White, bold: true);
                Text(Node(scene, $"Level{number}Area", button, anchor: new Vector2(0.5f, 1), size: new Vector2(170, 24), offset: new Vector2(0, -8)),
                    level.Area.ToString(), 18, Pale);
                // The lock covers its button and takes its clicks; pressing it only shows its own pressed look.
                SceneObject lockObject = Box(scene, $"Level{number}Lock", button, Centre, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.05f, 0.05f, 0.78f));
                // Replaces the zero size so that the lock fills the button. It is created after
                // the picture and captions and so covers them. Locks start visible for each level,
                // the first included; the selection controller receives them to decide which to
                // remove.
                lockObject.GetComponent<RectTransform>()!.Stretch();
                lockObject.GetComponent<Image>()!.CornerRadius = 10;
                lockObject.AddComponent<Button>();
                Icon(scene, kit, lockObject, $"Level{number}LockIcon", "Lock", Centre, new Vector2(72, 72), new Vector2(0, -14));
                buttons[number - 1] = widget;
                locks[number - 1] = lockObject;
            }
        }
        // The first page is the starting one. This agrees with the left arrow being disabled below
        // and with "left" being the first state added to the machine; change them together.
        pageObjects[1].SetActive(false);
        switcher.Pages = pageObjects;
        selection.Levels = buttons;
        selection.LevelLocks = locks;
        // Runs after the loops because it takes the finished button array; any earlier, the
        // entries would still be null.
        LevelStarsRig.Build(scene, kit, buttons);

        SceneObject left = ButtonWith(scene, panel, "LevelsLeftButton", "<", new Vector2(0, 0.5f), new Vector2(70, 110), new Vector2(20, -10),
            selection.Left, QuietButton, 48);
        SceneObject right = ButtonWith(scene, panel, "LevelsRightButton", ">", new Vector2(1, 0.5f), new Vector2(70, 110), new Vector2(-20, -10),
            selection.Right, QuietButton, 48);
        selection.LeftButton = left.GetComponent<Button>();
        selection.LeftButton!.Interactable = false;
        selection.RightButton = right.GetComponent<Button>();
        ButtonShortcut.BindAxis(left, "Horizontal", -1);
        ButtonShortcut.BindAxis(right, "Horizontal", 1);
        ButtonShortcut.BindAxis(left, "Zoom", 1);
        ButtonShortcut.BindAxis(right, "Zoom", -1);

        // Settings and inventory send the same "back" command, so the menu cannot tell from the
        // string alone which panel it came from.
        SceneObject back = ButtonWith(scene, panel, "LevelsBackButton", "BACK", new Vector2(0, 1), new Vector2(180, 64), new Vector2(24, -20),
            () => menu.ButtonAction("back"), QuietButton, 28);
        ButtonShortcut.Bind(back, "Pause");
        // Sends no level number. The choice was made earlier, when a level button called
        // SelectLevel on the selection controller; this just tells the menu to go ahead.
        SceneObject play = ButtonWith(scene, panel, "LevelsPlayButton", "HUNT!", new Vector2(1, 1), new Vector2(240, 70), new Vector2(-24, -20),
            () => menu.ButtonAction("select"), ButtonColour, 36);
        ButtonShortcut.Bind(play, "Submit");
        panel.SetActive(false);
        menu.LevelSelectionPanel = panel;
    }

    private static void BuildLoading(Scene scene, SceneObject canvas)
    {
        // The controller sits on a holder that stays active, and the screen it shows is a child
        // that starts hidden. Were the component on the screen itself, hiding the screen would
        // deactivate the controller too.
        SceneObject holder = Node(scene, "LoadingController", canvas, stretch: true);
        var loading = holder.AddComponent<LoadingController>();
        SceneObject screen = Box(scene, "LoadingScreen", holder, Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.06f, 0.04f));
        screen.GetComponent<RectTransform>()!.Stretch();
        Text(Node(scene, "LoadingTitle", screen, anchor: Centre, size: new Vector2(600, 80), offset: new Vector2(0, -60)), "LOADING THE HUNT...", 48, Gold, bold: true);
        SceneObject track = Box(scene, "LoadingTrack", screen, Centre, new Vector2(720, 34), new Vector2(0, 30), new Color(0.2f, 0.22f, 0.2f));
        track.GetComponent<Image>()!.CornerRadius = 8;
        SceneObject bar = Box(scene, "LoadingBar", track, Centre, Vector2.Zero, Vector2.Zero, ButtonColour);
        bar.GetComponent<RectTransform>()!.Stretch(4);
        // The fill amount drives the bar, not its width, and zero makes it start empty. The
        // controller gets this image as its progress bar.
        Image fill = bar.GetComponent<Image>()!;
        fill.FillAmount = 0;
        loading.LoadingImage = screen;
        loading.ProgressBar = fill;
        screen.SetActive(false);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static SceneObject Panel(Scene scene, SceneObject parent, string name, string title, Vector2 size, out SceneObject card)
    {
        // Shared frame of the pop-ups: a dimmed full-canvas root, a centred card and a title 20 in
        // from either side, so a card 600 wide gets a title of 560. The root is returned already
        // hidden; callers go on filling the card and need not hide it themselves.
        SceneObject panel = Node(scene, name, parent, stretch: true);
        panel.AddComponent<Image>().Color = Backdrop;
        card = Box(scene, name + "Card", panel, Centre, size, Vector2.Zero, CardColour);
        card.GetComponent<Image>()!.CornerRadius = 16;
        Text(Node(scene, name + "Title", card, anchor: new Vector2(0.5f, 0), size: new Vector2(size.X - 40, 64), offset: new Vector2(0, 20)), title, 40, Gold, bold: true);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the scene object, so callers fetch the Button from it when they need the widget. A
    /// null action leaves the button without a handler, and an empty text leaves out the label, as
    /// the thumbnails and level buttons do before adding their own pictures and captions.
    /// </summary>
    private static SceneObject ButtonWith(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset,
        Action? clicked, Color colour, float fontSize)
    {
        SceneObject button = Box(scene, name, parent, anchor, size, offset, colour);
        button.GetComponent<Image>()!.CornerRadius = 10;
        var widget = button.AddComponent<Button>();
        Tints(widget);
        if (clicked is not null)
            widget.Clicked += clicked;
        if (text.Length > 0)
        {
            // Dark ink suits the bright button colour and drops the shadow; any other colour gets
            // white text with one.
            Color ink = colour == ButtonColour ? new Color(0.12f, 0.1f, 0.05f) : Color.White;
            Text(Node(scene, name + "Text", button, stretch: true), text, fontSize, ink, bold: true).Shadow = colour != ButtonColour;
        }
        return button;
    }

    /// <summary>Hover brightens a button, a press darkens it; the image keeps its own colour as the base.</summary>
    private static void Tints(Selectable widget)
    {
        // Tints multiply the image's colour, so the resting state has to be below white for
        // hovering to look brighter. A red of 0.93 shows as about 0.82 at rest, 0.93 under the
        // pointer and 0.56 when pressed.
        widget.NormalTint = new Color(0.88f, 0.88f, 0.88f);
        widget.HighlightedTint = Color.White;
        widget.PressedTint = new Color(0.6f, 0.6f, 0.6f);
        widget.DisabledTint = new Color(0.5f, 0.5f, 0.5f, 0.7f);
    }

    private static SceneObject Icon(Scene scene, ContentKit kit, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        SceneObject icon = Box(scene, name, parent, anchor, size, offset, Color.White);
        Image image = icon.GetComponent<Image>()!;
        // A sprite name missing from the kit yields null instead of an exception, so a misspelt
        // name goes unnoticed until the screen is looked at.
        image.Sprite = kit.Sprites.GetValueOrDefault(sprite);
        image.PreserveAspect = true;
        // Icons often lie on something clickable, such as a thumbnail or a level's lock, and must
        // let the pointer through to it.
        image.RaycastTarget = false;
        return icon;
    }
}
