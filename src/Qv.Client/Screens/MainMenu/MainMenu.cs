/*
 * Builds the older main screen in code and runs it: which buttons and "!" markers show, what each
 * click opens, and how coin changes reach the counter. Create makes the node tree, fills the
 * component's fields and wires the clicks, so the fields are null until it has run.
 * LegacyMainMenus.Open then calls WillEnterMenu, which sets the markers from the player's state,
 * followed by Show; DidEnterMenu brings in the bobblehead and a one-time notice. Clicks that go on
 * to another menu pass through Leave, which opens it and hides this screen. The coin subscription
 * lives from OnEnable to OnDisable.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.MainMenu;

/// <summary>
/// The older main screen: the play button, the garage and prize-machine buttons with their guide markers,
/// the logo, a slot for the bobblehead, and the ways on to multiplayer, the modes, the collection book,
/// the daily challenge, the shop, achievements and the social page.
/// </summary>
public sealed class MainMenu : MenuScreenBase
{
    /// <summary>
    /// Settings key for the cloud sign-in notice. DidEnterMenu acts on the value 1 and then writes
    /// 2, so the notice comes once; a missing key reads as 0 and shows nothing.
    /// </summary>
    public const string AuthStateKey = "QV.googleplay.authstate";
    public const string PreviousSocialIdKey = "QV.previoussocialid";
    /// <summary>
    /// Inclusive threshold: 500 coins can light the prize machine's marker, 499 cannot.
    /// </summary>
    public const int PrizeMachineGuideCoins = 500;
    /// <summary>
    /// The same kind of inclusive threshold for the garage marker, counted in bolts.
    /// </summary>
    public const int GarageGuideBolts = 250;

    public SceneObject? playButton;
    public SceneObject? settingsButton;
    public SceneObject? socialMediaDropDownButton;
    public SceneObject? statsButton;
    public SceneObject? casinoButton;
    public SceneObject? garageButton;
    public SceneObject? logo;
    public SceneObject? garageGuide;
    public SceneObject? prizeMachineGuide;
    public SceneObject? cloudsaveGuide;
    public SceneObject? bobblehead;
    /// <summary>
    /// Built at the same place and size as playButton, so the two must not be active together;
    /// _showingZipstreakPlayButton tells which one ShowItemsFromUnderPromo may switch.
    /// </summary>
    public SceneObject? _zipStreakPlayButton;
    public SceneObject? _smallPlayButtonLeft;
    public SceneObject? dailyChallengeButton;
    public Social.Bobblehead.BobbleheadController? _bobbleheadController;
    public Coins.CoinCounterAnimation? coinCounter;
    /// <summary>
    /// Null until the first OnEnable, then kept for the component's life, so adding and removing
    /// use the same handler.
    /// </summary>
    PlayerDataManager.ValueChanged? _coinsChanged;
    LocalizationManager? _lman;
    /// <summary>
    /// Starts true and turns false when HandleZipStreakPlayButton runs, which the first OnEnable
    /// already does.
    /// </summary>
    bool _showingZipstreakPlayButton = true;

    public bool ShowingZipstreakPlayButton => _showingZipstreakPlayButton;

    // The legacy popups: the handler above the screen, else the menu scene's own.
    MenuHandler? Popups_ => MenuHandlerScript ?? MenuHandler.Instance;

    protected override void Start()
    {
        base.Start();
        _lman = LocalizationManager.Instance;
    }

    /// <summary>
    /// Also runs inside Create, when the component is added and the button fields are still null.
    /// The null-conditional calls then do nothing, but the flag is still set.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowItemsFromUnderPromo(true);
        // Must follow the call above: while the flag is true that call switches the brand play
        // pair on, and this one turns the pair off again in favour of the plain button.
        HandleZipStreakPlayButton();
        _coinsChanged ??= OnCoinsChanged;
        // Removing first makes a repeated enable harmless: removing an absent handler does
        // nothing, while a second subscription would play each coin change twice.
        PlayerDataManager.CoinsChanged -= _coinsChanged;
        PlayerDataManager.CoinsChanged += _coinsChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The handler is null if the screen was never enabled, and then there is nothing to
        // remove.
        if (_coinsChanged != null)
            PlayerDataManager.CoinsChanged -= _coinsChanged;
    }

    // Coins won while the screen shows fly in and count up; a spend counts down at once.
    void OnCoinsChanged(int change) => coinCounter?.PlayCoins(change, change > 0);

    /// <summary>
    /// Undoes what DidEnterMenu did for the bobblehead, so the figure stays away until the screen
    /// is entered again.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        _bobbleheadController?.Hide();
        bobblehead?.SetActive(false);
    }

    /// <summary>
    /// Switches the garage, prize machine, logo and current play button together. The play variant
    /// not in use is left as it was, so this method does not choose between them.
    /// </summary>
    public void ShowItemsFromUnderPromo(bool show)
    {
        garageButton?.SetActive(show);
        casinoButton?.SetActive(show);
        logo?.SetActive(show);
        if (_showingZipstreakPlayButton)
        {
            _zipStreakPlayButton?.SetActive(show);
            _smallPlayButtonLeft?.SetActive(show);
        }
        else
            playButton?.SetActive(show);
    }

    /// <summary>
    /// Settles on the plain play button and records it in the flag. It turns that button on
    /// whatever ShowItemsFromUnderPromo last set, so a call made while the items are hidden would
    /// bring it back.
    /// </summary>
    public void HandleZipStreakPlayButton()
    {
        _smallPlayButtonLeft?.SetActive(false);
        _zipStreakPlayButton?.SetActive(false);
        playButton?.SetActive(true);
        _showingZipstreakPlayButton = false;
    }

    /// <summary>
    /// Works out the markers afresh on each entry, since coins, bolts and the challenge may have
    /// changed while the screen was away.
    /// </summary>
    public override void WillEnterMenu()
    {
        base.WillEnterMenu();
        // Without a player this is null, both patterns below fail to match, and both markers stay
        // off.
        PlayerModel? player = UserStateManager.TryGetPlayer(out PlayerModel? p) ? p : null;
        // Any missing link in the chain counts as 0 smashed helmets, which also keeps both markers
        // off.
        int smashed = PlayerDataManager.Instance?.PlayerData?.statistics?.helmetSmashed ?? 0;
        GameManager? game = GameManager.Instance;
        // All three conditions must hold. With 500 coins, 1 smashed helmet and the popup flag set
        // the marker shows; with no helmet smashed it stays hidden however many coins there are.
        prizeMachineGuide?.SetActive(player is { Inventory.NumCoins: >= PrizeMachineGuideCoins } && smashed > 0 && (game?.showPrizeMachinePopup ?? false));
        garageGuide?.SetActive(player is { Inventory.NumBolts: >= GarageGuideBolts } && smashed > 0 && (game?.showGaragePopup ?? false));
        // Cloud saving needs the platform's game services, which this platform does not sign in to.
        cloudsaveGuide?.SetActive(false);
        // Only saves of earlier releases hold a daily challenge; the button shows for those alone.
        dailyChallengeButton?.SetActive(game?.CurrentDailyChallenge != null);
    }

    public override void DidEnterMenu()
    {
        base.DidEnterMenu();
        // Hide left the node inactive, so it is switched on before its entrance animation is
        // started.
        bobblehead?.SetActive(true);
        _bobbleheadController?.AppearAnimation();
        // An unfinished tutorial leaves the stored 1 untouched, so the notice waits and is tried
        // again on a later entry.
        if (World.GetSystem<SettingsStore>() is { } store && store.GetInt(AuthStateKey, 0) == 1 && (TutorialSteps.Instance?.IsTutorialCompleted() ?? false))
        {
            if (Popups_?.GetPopup(Popups.Info) is { } popup)
            {
                string platform = LocalizationManager.GetSocialPlatformName();
                popup.Init("", string.Format(CultureInfo.InvariantCulture, Text("login_to_platform_to_enable_cloud"), platform), "", "", "", null, Vector2.Zero, popup.Hide, null, -1f);
                Popups_.ShowPopup(popup, false, false);
            }
            // Written even when no popup was found, so the notice is attempted once and not on
            // each entry.
            store.SetInt(AuthStateKey, 2);
        }
    }

    /// <summary>
    /// The mode and match settings are written before the car selection opens, so that menu already
    /// finds them in place. A missing manager or settings object only skips its own part.
    /// </summary>
    public void OnClickMultiplayer()
    {
        if (GameManager.Instance is { } game)
            game.selectedGameMode = GameMode.Multiplayer;
        if (MatchSettings.Instance is { } settings)
        {
            // The match settings are shared and keep earlier values; the king-of-the-hill demo,
            // for one, turns both of these on, so they are cleared here.
            settings.p1AIOn = false;
            settings.p2AIOn = false;
            settings.randomObjectsEnabled = true;
        }
        Leave(LogicMenuType.LegacyCarSelection);
    }

    /// <summary>Opens a menu of the menu stack and steps aside for it.</summary>
    public void Leave(LogicMenuType menu)
    {
        // Opened before hiding: if opening throws, this screen is still there to use.
        AsyncMenuHandler.Require().OpenMenu(menu, null);
        Hide();
    }

    public void OnClickModeSelection()
    {
        Leave(LogicMenuType.ModeSelection);
        // A running tutorial moves on only after the mode menu has been asked for; with no current
        // step nothing happens.
        TutorialSteps.CurrentStepObject?.NextPhase();
    }

    public void OnClickInventory() => Leave(LogicMenuType.LegacyInventory);

    /// <summary>The held daily challenge's popup, from level 2 on.</summary>
    public void OnClickDailyChallenge()
    {
        // WillEnterMenu shows the button for a held challenge without looking at the level, so the
        // level is checked here: a click at level 1 does nothing, at level 2 it goes on.
        if (PlayerDataManager.PlayerLevel < 2 || GameManager.Instance?.CurrentDailyChallenge == null)
            return;
        if (Popups_?.GetPopup(Popups.DailyChallengePopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, Vector2.Zero, null, null, -1f);
        Popups_.ShowPopup(popup, false, false);
    }

    public static void OnClickSpecialTimeAttackMenu()
    {
    }

    public void IAPOnClick()
    {
        // Set before Leave so the shop can read it on opening. The prize machine button opens the
        // same shop without touching this value.
        GameManager.CurrentIapTarget = "special";
        Leave(LogicMenuType.Shop);
    }

    /// <summary>
    /// Static, like OnClickMoreGames, because SocialDropDown wires it without having a menu
    /// instance.
    /// </summary>
    public static void OnClickFacebook()
    {
        Log.Info("Facebook selected");
        HelperMethods.OpenFacebook();
    }

    public static void OnClickMoreGames()
    {
        Log.Info("More Games selected");
        HelperMethods.OpenAppStore();
    }

    /// <summary>No platform game services sign in here: the screen says so, as for a player who switched them off.</summary>
    public void OnClickAchievements()
    {
        if (Popups_?.GetPopup(Popups.Info) is not { } popup)
            return;
        // The platform's name fills the placeholder in both texts below.
        string platform = LocalizationManager.GetSocialPlatformName();
        popup.Init(string.Format(CultureInfo.InvariantCulture, Text("platform_disabled"), platform),
            string.Format(CultureInfo.InvariantCulture, Text("login_to_enable_cloud"), platform), "", "", "", null, Vector2.Zero, popup.Hide, null, -1f);
        Popups_.ShowPopup(popup, false, false);
    }

    public static bool InitNewContentPopUp() => false;

    /// <summary>
    /// Asks for nothing, despite its name: it congratulates the player, and the popup's first
    /// callback leads on to the licence.
    /// </summary>
    public void AskPlayerAgeAndName()
    {
        if (Popups_?.GetPopup(Popups.driversLisenceAchievedPopup) is not { } popup)
            return;
        popup.Init(Text("congrats"), Text("youve_now_earned_your_lisence"), "", "", "", null, Vector2.Zero, () =>
        {
            // The licence popup is requested before this one is hidden.
            ShowDriversLisencePopup();
            popup.Hide();
        }, () => { }, -1f);
        Popups_.ShowPopup(popup, false, false);
    }

    public void ShowDriversLisencePopup()
    {
        if (Popups_?.GetPopup(Popups.driversLisencePopup) is not { } popup)
            return;
        popup.Init(Text("crashmoor_racing_lisence"), "", "", "", "", null, Vector2.Zero, () => { }, () => { }, -1f);
        // Passes true as the last argument, where the other popups of this class pass false.
        Popups_.ShowPopup(popup, false, true);
    }

    /// <summary>The screen built in code over <paramref name="parent"/>.</summary>
    public static MainMenu Create(SceneObject parent)
    {
        SceneObject root = Fill(parent, "MainMenu");
        // Takes the pointer itself, so clicks between the buttons do not fall through to the menus
        // this screen is laid over.
        Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#2E7D32"), 0f) with { GradientEnd = Color.Parse("#0D2B12") }, Color.White, raycast: true);
        // Added before the buttons because their clicks are bound to this instance's methods.
        var menu = root.AddComponent<MainMenu>();
        menu.logo = Node(root, "Logo", new Vector2(0.5f, 1f), new Vector2(520f, 120f), new Vector2(0f, -90f));
        Sprite logoPanel = Panel(Ink.WithAlpha(0.85f), 36f, Gold, 4f);
        Image(menu.logo, logoPanel, Color.White);
        // Its title is a localized text, so the regional logo is the same panel; the region still decides the achievements button.
        LogoHelper logoHelper = menu.logo.AddComponent<LogoHelper>();
        logoHelper.normalLogo = logoHelper.localizedLogo = logoPanel;
        Label(menu.logo, "Title", Text("main_menu_title"), 54f, Gold, new Vector2(500f, 110f));

        menu.playButton = TextButton(root, "Play", "play", new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), new Vector2(0f, 10f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), menu.OnClickMultiplayer, 48f);
        // Same place, size and click as the plain button; the last lines of this method make sure
        // only one of the two is left on.
        menu._zipStreakPlayButton = TextButton(root, "BrandPlay", "play", new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), new Vector2(0f, 10f),
            Color.Parse("#FF8A65"), Color.Parse("#D84315"), Color.White, menu.OnClickMultiplayer, 48f);
        menu._smallPlayButtonLeft = TextButton(root, "SmallPlay", "play", new Vector2(0f, 0.5f), new Vector2(160f, 70f), new Vector2(120f, 10f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), menu.OnClickMultiplayer, 30f);

        menu.garageButton = TextButton(root, "Garage", "main_menu_garage", new Vector2(0.5f, 0.5f), new Vector2(240f, 90f), new Vector2(-330f, -150f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, menu.OnClickInventory, 34f);
        // The marker is a child of its button, so hiding the button hides the marker too.
        menu.garageGuide = Guide(menu.garageButton);
        menu.casinoButton = TextButton(root, "Casino", "main_menu_prize_machine", new Vector2(0.5f, 0.5f), new Vector2(240f, 90f), new Vector2(330f, -150f),
            Color.Parse("#4FC3F7"), Color.Parse("#0277BD"), Color.White, () => menu.Leave(LogicMenuType.Shop), 34f);
        menu.prizeMachineGuide = Guide(menu.casinoButton);
        TextButton(root, "Modes", "main_menu_modes", new Vector2(0.5f, 0.5f), new Vector2(240f, 90f), new Vector2(0f, -150f),
            Color.Parse("#9CCC65"), Color.Parse("#558B2F"), Color.White, menu.OnClickModeSelection, 34f);

        SceneObject row = Node(root, "Row", new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 60f));
        (string Key, Action Click)[] small = [("main_menu_shop", menu.IAPOnClick), ("main_menu_achievements", menu.OnClickAchievements)];
        for (int i = 0; i < small.Length; i++)
        {
            // Steps of 178 for buttons 168 wide leave gaps of 10: shop at -178, achievements at 0.
            // The social cog at 178 and the daily challenge at 356 continue the row, so a third
            // entry here would land on the cog.
            SceneObject button = TextButton(row, "Small" + i.ToString(CultureInfo.InvariantCulture), small[i].Key, new Vector2(0.5f, 0.5f), new Vector2(168f, 60f),
                new Vector2((i - 1f) * 178f, 0f), Color.Parse("#ECEFF1"), Color.Parse("#B0BEC5"), Ink, small[i].Click, 22f);
            // Matched by key rather than index, so reordering the list keeps the right button.
            if (small[i].Key == "main_menu_achievements")
                logoHelper.achievementButton = button;
        }
        // What comes back is the cog, not the drop-down it unfolds.
        menu.socialMediaDropDownButton = SocialDropDown(row, new Vector2(178f, 0f));
        menu.dailyChallengeButton = TextButton(row, "DailyChallenge", "daily_challenge", new Vector2(0.5f, 0.5f), new Vector2(168f, 60f),
            new Vector2(356f, 0f), Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink, menu.OnClickDailyChallenge, 22f);
        // Off until WillEnterMenu finds a held challenge.
        menu.dailyChallengeButton.SetActive(false);

        // The settings and the statistics, top left, as on the profile.
        menu.settingsButton = TextButton(root, "Settings", "settings_button", new Vector2(0f, 1f), new Vector2(150f, 56f), new Vector2(95f, -40f),
            Color.Parse("#ECEFF1"), Color.Parse("#B0BEC5"), Ink, () => menu.Leave(LogicMenuType.Settings), 24f);
        menu.statsButton = TextButton(root, "Statistics", "statistics_button", new Vector2(0f, 1f), new Vector2(150f, 56f), new Vector2(255f, -40f),
            Color.Parse("#ECEFF1"), Color.Parse("#B0BEC5"), Ink, () => menu.Leave(LogicMenuType.Statistics), 24f);

        menu.coinCounter = CoinCounter(root);
        menu.cloudsaveGuide = Guide(menu.logo);
        menu.bobblehead = Node(root, "Bobblehead", new Vector2(1f, 0.5f), new Vector2(180f, 260f), new Vector2(-140f, 20f));
        menu._bobbleheadController = Social.Bobblehead.BobbleheadFigure.Build(menu.bobblehead);
        root.AddComponent<Garage.MainMenuGameModePositionSetter>();
        // Its parts exist only now: the enable hook's choice of play button is made again.
        menu.ShowItemsFromUnderPromo(true);
        // The brand play pair now exists and has to be turned off here; the call above leaves it
        // alone because the flag is already false.
        menu.HandleZipStreakPlayButton();
        return menu;
    }

    // The coin balance, top left under the settings: the icon bounces and a "+N" rises when coins come.
    static Coins.CoinCounterAnimation CoinCounter(SceneObject root)
    {
        SceneObject box = Node(root, "CoinCounter", new Vector2(0f, 1f), new Vector2(170f, 56f), new Vector2(175f, -108f));
        Image(box, Panel(Ink.WithAlpha(0.85f), 18f, Gold, 2f), Color.White);
        SceneObject icon = Node(box, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(38f, 38f), new Vector2(28f, 0f));
        Image(icon, Sprite.Circle(0.5f, Color.Parse("#FFD54F")) with { OutlineWidth = 3f, Outline = Color.Parse("#FB8C00") }, Color.White);
        Coins.CoinAnimation bounce = icon.AddComponent<Coins.CoinAnimation>();
        // The icon rests until something starts the bounce; the counter receives it below for
        // that.
        bounce.isAnimating = false;
        bounce.jumpSize = 8f;
        SceneObject plus = Node(box, "PlusCoins", new Vector2(0.5f, 0f), new Vector2(120f, 34f), new Vector2(20f, -20f));
        UIText plusText = plus.AddComponent<UIText>();
        plusText.FontSize = 24f;
        // Fully transparent, so nothing shows before the first gain.
        plusText.Color = Gold.WithAlpha(0f);
        Coins.ShowCoinUpdate update = plus.AddComponent<Coins.ShowCoinUpdate>();
        update.maxSize = 1.6f;
        update.startFadingAtSize = 1.3f;
        SceneObject flying = Node(box, "FlyingCoins", new Vector2(0f, 0.5f), new Vector2(10f, 10f), new Vector2(28f, 0f));
        ParticleSystem particles = flying.AddComponent<ParticleSystem>();
        // Neither starting by itself nor looping, the coins fly only when they are triggered.
        particles.PlayOnStart = false;
        particles.Looping = false;
        particles.StartColor = Color.Parse("#FFD54F");
        UIText amount = Label(box, "Amount", "", 28f, Color.White, new Vector2(110f, 46f), new Vector2(24f, 0f));
        // The counter sits on the amount label's own object and is handed the icon, the "+N" text
        // and the flying coins, which it needs before OnCoinsChanged calls PlayCoins.
        Coins.CoinCounterAnimation counter = amount.Object.AddComponent<Coins.CoinCounterAnimation>();
        counter.coinImage = bounce;
        counter.plusCoinsText = update;
        counter._flyingCoins = flying;
        return counter;
    }

    // The social cog: its drop-down of the social page, the video channel and the maker's other games slides up over it.
    static SceneObject SocialDropDown(SceneObject row, Vector2 at)
    {
        // The pivot is the middle of the bottom edge, so growing the Y scale unfolds the panel
        // upwards from just above the cog.
        SceneObject drop = Node(row, "SocialDropDown", new Vector2(0.5f, 0.5f), new Vector2(190f, 210f), at + new Vector2(0f, 36f), new Vector2(0.5f, 0f));
        Image(drop, Panel(Ink.WithAlpha(0.9f), 18f, Gold.WithAlpha(0.8f), 2f), Color.White, raycast: true);
        (string Name, string Key, Action Click)[] links =
        [
            ("Facebook", "settings_link_facebook", OnClickFacebook), ("Video", "settings_link_youtube", HelperMethods.OpenYoutube),
            ("MoreGames", "main_menu_more_games", OnClickMoreGames),
        ];
        var buttons = new SceneObject[links.Length];
        // The buttons stand at -38, -104 and -170 in a panel 210 high; a fourth would come at
        // -236, outside it, so a new link needs a taller panel.
        for (int i = 0; i < links.Length; i++)
            buttons[i] = TextButton(drop, links[i].Name, links[i].Key, new Vector2(0.5f, 1f), new Vector2(168f, 56f), new Vector2(0f, -38f - i * 66f),
                Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, links[i].Click, 22f);
        // Folded flat until the cog opens it.
        drop.Transform.LocalScale = new Vector2(1f, 0f);
        Animator animator = drop.AddComponent<Animator>();
        // Each state is a single clip moving the Y scale between two values. Hidden goes from 0 to
        // 0 and so holds the panel flat.
        AnimatorState Fold(string name, float from, float to) => new()
        {
            Name = name,
            Clip = new AnimationClip { Length = SlideSeconds, Tracks = [new AnimationTrack { Property = AnimatedProperty.ScaleY, Curve = Curve.EaseInOut(0f, from, SlideSeconds, to) }] },
        };
        animator.States = [Fold("Hidden", 0f, 0f), Fold("Shown", 0f, 1f), Fold("Hiding", 1f, 0f)];
        // "*" lets either trigger act from any state. Nothing leads back to Hidden, and nothing
        // needs to, as Hiding also ends at scale 0.
        animator.Transitions =
        [
            new AnimatorTransition { From = "*", To = "Shown", Trigger = MenuSlider.ShowTrigger },
            new AnimatorTransition { From = "*", To = "Hiding", Trigger = MenuSlider.HideTrigger },
        ];
        animator.DefaultState = "Hidden";
        // Its states came after it was made: it starts folded.
        animator.Play("Hidden");
        // The menus keep moving while a match behind them is paused.
        animator.UnscaledTime = true;
        MenuSlider slider = drop.AddComponent<MenuSlider>();
        slider._myAnimator = animator;
        // These indices follow the order of the links above, so reordering that list means
        // changing them too; the video link goes into everyplayButton.
        slider.facebookButton = buttons[0];
        slider.everyplayButton = buttons[1];
        slider.MoreGamesButton = buttons[2];
        // Made last because its click is the slider's Toggle.
        SceneObject cog = TextButton(row, "Social", "main_menu_social", new Vector2(0.5f, 0.5f), new Vector2(168f, 60f), at,
            Color.Parse("#ECEFF1"), Color.Parse("#B0BEC5"), Ink, slider.Toggle, 22f);
        return cog;
    }

    /// <summary>
    /// Serves as both the clip's length and the curve's end time, which must agree for the fold to
    /// reach its final scale.
    /// </summary>
    const float SlideSeconds = 0.2f;

    // A bouncing "!" above a button.
    static SceneObject Guide(SceneObject button)
    {
        SceneObject guide = Node(button, "Guide", new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(-6f, -6f));
        Image(guide, Sprite.Circle(22f, Color.Parse("#E53935")) with { Outline = Color.White, OutlineWidth = 3f }, Color.White);
        Label(guide, "Mark", "!", 30f, Color.White, new Vector2(44f, 44f));
        // Hidden at first; WillEnterMenu decides on each entry whether it shows.
        guide.SetActive(false);
        return guide;
    }
}
