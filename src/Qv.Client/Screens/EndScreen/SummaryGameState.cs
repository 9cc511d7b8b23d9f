using System.Numerics;
using Qv.Shared.Actions;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.Shop.EndOptions;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using GameState = Qv.Client.Match.EndScreen.GameState;

namespace Qv.Client.Screens.EndScreen;

/// <summary>
/// The screen an end-screen sequence settles on: the summary window and its leave buttons, and one
/// step of the configured end-screen flow (an offer, the spinner, a gacha, a rent-a-car offer, or a
/// tip). Options this build cannot show fall through to the next one, and finally to a tip.
/// </summary>
public sealed class SummaryGameState : GameState
{
    public const string Id = "battle_arena_summary_game_state";

    public const string TipCharacter = "finn";
    public const string SpinnerCharacter = "gemma";

    public SceneObject? _navigation;
    public SceneObject? _linksCanvas;
    public SceneObject? _shopLinkButton;
    public SceneObject? _roadTripLinkButton;
    public SceneObject? _QVTVLinkButton;
    public SceneObject? _carSelectionLinkButton;
    public SceneObject? _2PLinkButton;
    public SceneObject? _playerProfileLinkButton;
    public SceneObject? _debugFlowStepButton;

    bool? _won;
    bool _interstitialQueuedUp;
    bool _hideBottomNavigation;
    bool _shouldGoBackToMenu;
    RewardSpinnerLogic? _spinner;
    RentACarLogic? _rentACar;
    EndScreenGacha? _gacha;

    public override string GameStateId => Id;

    public bool InterstitialQueuedUp => _interstitialQueuedUp;

    public bool ShouldGoBackToMenu => _shouldGoBackToMenu;

    /// <summary>The tip shown by the last flow step, or null.</summary>
    public LogicTips? ShownTip { get; private set; }

    public bool? Won
    {
        get => _won;
        set => _won = value;
    }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>The dialogue the last tip or spinner step handed the story character, or null.</summary>
    public string? SpokenDialogue { get; private set; }

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _navigation?.SetActive(false);
        _linksCanvas?.SetActive(false);
        _debugFlowStepButton?.SetActive(false);
        if (MatchResultBase.Instance is { } result)
            _won = result.PlayerWon;
    }

    public override void OnBackButtonOnClick() => ReturnToMainMenu();

    public override void EnterGameState()
    {
        if (!_hideBottomNavigation)
            _navigation?.SetActive(true);
        ListenToProPass(true);
        ShowNextEndScreenFlow();
    }

    public override void ExitGameState()
    {
        ListenToProPass(false);
        _linksCanvas?.SetActive(false);
        _spinner?.SetupOnCloseAction(null);
        _gacha?.SetupOnCloseAction(null);
        CharacterSingleton.Instance?.HideCharacterSingleton(false, null);
        RestoreCharacterOrder();
        RestoreBubbleSize();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ListenToProPass(false);
    }

    Progression.BattlePassPurchaseDialogBase.PremiumPurchased? _onProPass;
    bool _proPassListening;

    // A pro pass bought from the wheel's pass button ends in the purchase dialog closing: the next tip follows.
    void ListenToProPass(bool on)
    {
        _onProPass ??= OnProPassDialogueClosed;
        if (_proPassListening)
            Progression.BattlePassPurchaseDialogBase.OnPremiumPurchased -= _onProPass;
        _proPassListening = on;
        if (on)
            Progression.BattlePassPurchaseDialogBase.OnPremiumPurchased += _onProPass;
    }

    public void OnProPassDialogueClosed(InAppProductInfo productInfo) => ShowNextTip();

    /// <summary>Development control: the open dialog goes and the next flow step runs.</summary>
    public void DebugNextFlowStep()
    {
        QVDialogManager.Instance?.CloseCurrentDialog();
        ShowNextEndScreenFlow();
    }

    public void HideBottomNavigation() => _hideBottomNavigation = true;

    public void ShowNextEndScreenFlow()
    {
        _interstitialQueuedUp = false;
        ShownTip = null;
        LogicEndScreenFlow? row = GetNextRow();
        if (row != null)
        {
            LogicEndScreenFlow.Option? outcomeOption = _won switch
            {
                true => row.WinOption,
                false => row.LoseOption,
                null => null,
            };
            if (outcomeOption != null && ShowEndScreenOption(outcomeOption))
                return;
            if (ShowEndScreenOption(row.PrimaryDefault) || ShowEndScreenOption(row.SecondaryDefault))
                return;
        }
        Log.Info("No end screen flow option available. Show a tip.");
        ShowNextTip();
        _shouldGoBackToMenu = true;
    }

    public LogicEndScreenFlow? GetNextRow()
    {
        if (Player is not { } player)
            return null;
        int progress = player.Tutorial.EndScreenFlowProgress;
        Log.Info("End screen flow row : " + progress);
        var rows = player.GameConfig.EndScreenFlow.Values;
        LogicEndScreenFlow? row = NextRow(rows, progress, segment => segment.MatchesPlayer(player));
        // The fallback row of an empty candidate list is not recorded, so the next screen looks again.
        if (row != null && HasCandidates(rows, player))
            UserStateManager.Require().ExecuteAction(new EndScreenFlowProgressAction(row.Ordinal));
        return row;
    }

    /// <summary>
    /// The row after the one last shown, among the rows of the first segment that matches the player
    /// (or the rows without a segment); the first candidate when the last shown is unknown or last.
    /// </summary>
    public static LogicEndScreenFlow? NextRow(IEnumerable<LogicEndScreenFlow> rows, int progress, Func<PlayerSegmentInfo, bool> matches)
    {
        List<LogicEndScreenFlow> all = rows.ToList();
        PlayerSegmentInfo? segment = all.Select(r => r.SegmentId?.MaybeRef).FirstOrDefault(s => s != null && matches(s));
        if (segment != null)
            Log.Info("EndScreenFlow segment match: " + segment.SegmentId);
        else
            Log.Info("No EndScreenFlow segment match.");
        List<LogicEndScreenFlow> candidates = segment != null
            ? all.Where(r => r.SegmentId?.MaybeRef == segment).ToList()
            : all.Where(r => r.SegmentId == null).ToList();
        if (candidates.Count == 0)
        {
            Log.Error("EndScreenFlow: empty candidate list...");
            return all.FirstOrDefault();
        }
        int index = candidates.FindIndex(r => r.Ordinal == progress);
        if (index >= 0 && index + 1 < candidates.Count)
        {
            Log.Info("EndScreenFlow: next candidate: " + candidates[index + 1].Ordinal);
            return candidates[index + 1];
        }
        Log.Info("EndScreenFlow: first candidate: " + candidates[0].Ordinal);
        return candidates[0];
    }

    static bool HasCandidates(IEnumerable<LogicEndScreenFlow> rows, PlayerModel player)
    {
        List<LogicEndScreenFlow> all = rows.ToList();
        PlayerSegmentInfo? segment = all.Select(r => r.SegmentId?.MaybeRef).FirstOrDefault(s => s != null && s.MatchesPlayer(player));
        return segment != null || all.Exists(r => r.SegmentId == null);
    }

    /// <summary>True when the option showed something (a tip, or nothing on purpose for <c>Empty</c>).</summary>
    public bool ShowEndScreenOption(LogicEndScreenFlow.Option? option)
    {
        if (option is not { } chosen)
            return false;
        Log.Info("ShowEndScreenOption: " + chosen);
        switch (chosen)
        {
            case LogicEndScreenFlow.Option.Tip:
                ShowNextTip();
                return true;
            case LogicEndScreenFlow.Option.Spinner when AdsHelper.SpinnerSkipped
                && AdsHelper.Instance is { } ads && ads.IsTimeToShowInterstitial(false)
                && ads.IsInterstitialEnabledForPlayer(AdsHelper.EndScreenInterstitialPlacement):
                Log.Info("spinner has been skipped: show interstitial");
                _interstitialQueuedUp = true;
                ShowNextTip();
                return true;
            case LogicEndScreenFlow.Option.Spinner:
                return ShowSpinner();
            case LogicEndScreenFlow.Option.RentACar:
                return ShowRentACar();
            case LogicEndScreenFlow.Option.Gacha:
                return ShowGacha();
            case LogicEndScreenFlow.Option.WinOffer:
            case LogicEndScreenFlow.Option.LoseOffer:
            case LogicEndScreenFlow.Option.GeneralOffer:
                return TryShowingContextualOffer();
            case LogicEndScreenFlow.Option.Empty:
                return true;
            default:
                Log.Error("unknown end screen flow option: " + chosen);
                return true;
        }
    }

    Shop.ContextualOfferDialog? _contextualOffer;

    /// <summary>The dialog of the offer the last flow step showed, or null.</summary>
    public Shop.ContextualOfferDialog? ContextualOffer => _contextualOffer;

    /// <summary>
    /// Fires the mode's end-of-match trigger (its chance rolled through player actions) and shows the
    /// offer it started in the contextual offer dialog, presented by the trigger's character.
    /// </summary>
    public bool TryShowingContextualOffer()
    {
        LogicContextualTriggerId? triggerId = MatchSettings.Instance?.gameMode switch
        {
            GameMode.SagaMission => GetRoadTripOfferTriggerId(),
            GameMode.TimeAttack => GetZaveVodezeOfferTriggerId(),
            GameMode.Battle => GetBatteArenaOfferTriggerId(_won),
            _ => null,
        };
        if (triggerId == null || Player is not { } player)
            return false;
        Log.Info("TryShowingContextualOffer, trigger ID: " + triggerId);
        // A mode whose default trigger is not configured simply has no offer here.
        if (!player.GameConfig.ContextualTriggers.ContainsKey(triggerId) || GameManager.Instance is not { } game
            || !game.TryGetTriggeredContextualOfferInfo(player, triggerId, out _))
        {
            Log.Info("offer not available");
            return false;
        }
        Log.Info("show offer");
        player.ContextualTriggers.TriggerStates!.TryGetValue(triggerId, out ContextualTriggerState? state);
        if (PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(player, state) is not { } offerId)
            return false;
        _offerPlaceholder?.SetActive(false);
        _contextualOffer = Shop.ContextualOfferDialog.Create(World);
        _contextualOffer.Setup(triggerId, offerId, true, OnCloseContextualOffer);
        return true;
    }

    public SceneObject? _offerPlaceholder;

    /// <summary>The offer closed: its dialog goes and the next tip shows.</summary>
    public void OnCloseContextualOffer()
    {
        _contextualOffer = null;
        ShowNextTip();
    }

    public const string DefaultTheme = "default";

    /// <summary>"player_won_", "player_lost_" or "general_" battle arena trigger of the running event's theme, else of the default.</summary>
    public static LogicContextualTriggerId GetBatteArenaOfferTriggerId(bool? won)
    {
        string theme = DefaultTheme;
        if (Player is { } player && Modes.Battle.BattleEventManager.ActiveBattleEvent(player.GameConfig.BattleEventInfos.Values, player.CurrentTime) is { } battleEvent)
        {
            int index = battleEvent.GetThemeIndex(player);
            if (index >= 0 && index < battleEvent.BattleThemes.Count && battleEvent.BattleThemes[index] is { } id)
                theme = id.ToString();
        }
        Log.Info($"GetOfferTriggerId: won? {won}, theme: {theme}");
        return GetBatteArenaOfferTriggerIdForTheme(won, theme, false);
    }

    public static LogicContextualTriggerId GetBatteArenaOfferTriggerIdForTheme(bool? won, string theme, bool isDefault)
    {
        string prefix = won switch { true => "player_won_battle_arena_", false => "player_lost_battle_arena_", null => "general_battle_arena_" };
        LogicContextualTriggerId id = LogicContextualTriggerId.FromString(prefix + (isDefault ? DefaultTheme : theme))!;
        if (!isDefault && Player is { } player && !player.GameConfig.ContextualTriggers.ContainsKey(id))
        {
            Log.Info($"GetOfferTriggerId: not found theme {id}, so get default");
            return GetBatteArenaOfferTriggerIdForTheme(won, theme, true);
        }
        return id;
    }

    public static LogicContextualTriggerId GetZaveVodezeOfferTriggerId()
    {
        string eventName = Player is { } player && player.Events.TryFindActiveZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? active) && active.EventId is { } id
            ? id.ToString() : DefaultTheme;
        Log.Info("Rift GetOfferTriggerId: " + eventName);
        return GetZaveVodezeTriggerIdForEvent(eventName, false);
    }

    public static LogicContextualTriggerId GetZaveVodezeTriggerIdForEvent(string eventName, bool isDefault)
    {
        LogicContextualTriggerId id = LogicContextualTriggerId.FromString("rift_ended_" + (isDefault ? DefaultTheme : eventName))!;
        if (!isDefault && Player is { } player && !player.GameConfig.ContextualTriggers.ContainsKey(id))
        {
            Log.Info($"GetOfferTriggerId: not found event {id}, so get default");
            return GetZaveVodezeTriggerIdForEvent(eventName, true);
        }
        return id;
    }

    /// <summary>"player_{won|lost}_saga_map_node_{node}" of the running saga map's active node.</summary>
    public LogicContextualTriggerId GetRoadTripOfferTriggerId()
    {
        string outcome = _won == true ? "won" : "lost";
        if (_won == null)
            Log.Warning("GetRoadTripOfferTriggerId: SagaMissionScene not found");
        string node = "";
        if (Player is { } player)
        {
            foreach (PlayerSagaEvent? run in player.Events.RunningSagaMapEvents)
            {
                if (run?.ActiveNode is { } active)
                {
                    node = active.ToString();
                    break;
                }
            }
        }
        return LogicContextualTriggerId.FromString($"player_{outcome}_saga_map_node_{node}")!;
    }

    /// <summary>The wheel, when it can be offered; closing it shows the next tip.</summary>
    public bool ShowSpinner()
    {
        _spinner ??= RewardSpinnerLogic.Build(Object);
        if (_spinner.WhyNotOffered() is { } reason)
        {
            Log.Info("#SummaryGameState - spinner not offered: " + reason);
            return false;
        }
        _spinner.Setup(_gameStateManager);
        if (!_spinner.Object.ActiveSelf)
            return false;
        _spinner.SetupOnCloseAction(ShowNextTip);
        string key = _won switch
        {
            true => "ads_spinner_speechbubble_win",
            false => "ads_spinner_speechbubble_lose",
            null => "ads_spinner_speechbubble_general",
        };
        // One bubble at a time: the wheel's own host waits while gemma speaks for it.
        RewardSpinnerLogic spinner = _spinner;
        if (Say(SpinnerCharacter, key, () => spinner.ShowOwnSpeech(true)))
            spinner.ShowOwnSpeech(false);
        return true;
    }

    /// <summary>The free box for an advert, when the shop sells it now and an advert is ready; closing it shows the next tip.</summary>
    public bool ShowGacha()
    {
        EndScreenGacha.GetIDs(out LogicShopId? shopId, out IShopItem? item);
        // The box's shop has no kiosk page to switch its free purchases on, so its first offer does.
        if (shopId != null && UserStateManager.Instance is { PlayerModel: { } player } users)
            Shop.KioskShopMenu.EnableFreePurchases(users, player, shopId);
        if (shopId == null || item == null || !EndScreenGacha.CheckAvailability(shopId, item))
            return false;
        _gacha ??= EndScreenGacha.Build(Object);
        _gacha.Object.SetActive(true);
        _gacha.Setup();
        _gacha.SetupOnCloseAction(ShowNextTip);
        return true;
    }

    public EndScreenGacha? Gacha => _gacha;

    /// <summary>The rent-a-car offer after a fresh offer check; renting returns to the menu.</summary>
    public bool ShowRentACar()
    {
        if (Player is not { } player || UserStateManager.Instance is not { } state)
            return false;
        state.ExecuteAction(new PlayerRentACarRefreshAction());
        if (!RentACarLogic.CanOffer(player))
            return false;
        _rentACar ??= RentACarLogic.Build(Object);
        _rentACar.Object.SetActive(true);
        _rentACar.Initialize(ReturnToMainMenu, null);
        return true;
    }

    public RewardSpinnerLogic? Spinner => _spinner;

    public RentACarLogic? RentACar => _rentACar;

    public void ShowNextTip()
    {
        _linksCanvas?.SetActive(false);
        if (Player is not { } player)
            return;
        int progress = player.Tutorial.TipProgress;
        Log.Info("ShowNextTip: " + progress);
        List<LogicTips> all = player.GameConfig.Tips.Values.ToList();
        List<LogicTips> story = all.Where(t => Has(t, LogicTips.TipCondition.Story)).ToList();
        Log.Info("tips.Count: " + story.Count);
        if (progress < story.Count)
        {
            Log.Info("Show story tip: " + progress);
            ShowTip(story[progress]);
            UserStateManager.Require().ExecuteAction(new TipProgressAction());
            return;
        }
        Log.Info("Show random tip");
        LogicTips.TipCondition wanted = MatchSettings.Instance?.gameMode == GameMode.SagaMission
            ? LogicTips.TipCondition.RoadTrip
            : _won switch
            {
                true => LogicTips.TipCondition.Win,
                false => LogicTips.TipCondition.Lose,
                null => LogicTips.TipCondition.General,
            };
        bool roadTrip = IsRoadTripOpen(player);
        bool twoPlayers = Garage.TwoPlayerEntries.IsOpen();
        List<LogicTips> candidates = all.Where(t => Has(t, wanted)
            && (t.Link != LogicTips.DeepLink.RoadTrip || roadTrip)
            && (t.Link != LogicTips.DeepLink.TwoPlayersMode || twoPlayers)).ToList();
        if (candidates.Count > 0)
            ShowTip(candidates[GameRandom.Range(0, candidates.Count)]);
    }

    static bool Has(LogicTips tip, LogicTips.TipCondition condition) => tip.Condition?.Contains(condition) == true;

    /// <summary>The saga map is open to the player and has a running road trip to show.</summary>
    public static bool IsRoadTripOpen(PlayerModel player) =>
        player.GameModes.AvailableGameModesContains(LogicGameMode.SagaMap) && player.Events.RunningSagaMapEvents.Exists(run => run != null);


    /// <summary>The story character tells the tip; its link buttons show under it.</summary>
    public void ShowTip(LogicTips tip)
    {
        ArgumentNullException.ThrowIfNull(tip);
        ShownTip = tip;
        Say(TipCharacter, tip.TextId ?? "");
        _linksCanvas?.SetActive(true);
        _shopLinkButton?.SetActive(tip.Link == LogicTips.DeepLink.Shop);
        _roadTripLinkButton?.SetActive(tip.Link == LogicTips.DeepLink.RoadTrip);
        // A tip that points at the two-player mode needs its button; the other links have no tip that names them.
        _2PLinkButton?.SetActive(tip.Link == LogicTips.DeepLink.TwoPlayersMode);
        _QVTVLinkButton?.SetActive(false);
        _carSelectionLinkButton?.SetActive(false);
        _playerProfileLinkButton?.SetActive(false);
    }

    Canvas? _characterCanvas;
    int _characterOrder;

    // The character's line, marked with its speaker; the presenter is drawn over this screen while it speaks.
    // False when there is no presenter to speak it; <paramref name="tappedAway"/> runs when the line is tapped away.
    bool Say(string character, string key, Action? tappedAway = null)
    {
        string text = LocalizationManager.Instance?.GetString(key) ?? key;
        SpokenDialogue = "ch=" + character + " " + text;
        if (CharacterSingleton.EnsureIn(Object.Scene) is not { } presenter)
            return false;
        LiftCharacter(presenter);
        FitBubbleBesideNavigation(presenter);
        // A tap on the bubble after the line sends the character away, so the buttons it covers are in reach.
        presenter.SetLocalizedDialogue(SpokenDialogue, () =>
        {
            presenter.HideCharacterSingleton(true, null);
            tappedAway?.Invoke();
        });
        StartRoutine(SayAfterStart(presenter, SpokenDialogue));
        return true;
    }

    // A presenter made just now hides its canvas when it starts, so the first line waits for that frame.
    System.Collections.IEnumerator SayAfterStart(CharacterSingleton presenter, string dialogue)
    {
        yield return null;
        yield return null;
        // A later step may have handed the character another line meanwhile.
        if (!presenter.IsDestroyed && SpokenDialogue == dialogue)
        {
            FitBubbleBesideNavigation(presenter);
            presenter.SayNextLine();
        }
    }

    /// <summary>The gap kept between the character's bubble and the navigation buttons, in the bubble's canvas units.</summary>
    public const float BubbleNavigationGap = 12f;

    /// <summary>The narrowest the bubble is made for the navigation; a screen narrower still leaves the tap-away.</summary>
    public const float MinBubbleWidth = 320f;

    RectLayout? _fittedBubble;
    Vector2 _bubbleSize;

    // On a narrow screen the bubble would run under the retry and back buttons: it ends short of them.
    void FitBubbleBesideNavigation(CharacterSingleton presenter)
    {
        if (presenter.Canvas?.CharacterSpeechBubble?.Object.GetComponent<RectLayout>() is not { } bubble
            || presenter.Canvas.Object.GetComponent<Canvas>() is not { } bubbleCanvas
            || _navigation?.GetComponent<RectLayout>() is not { } navigation
            || Object.GetComponentInParent<Canvas>() is not { } ownCanvas)
            return;
        if (_fittedBubble != bubble)
        {
            RestoreBubbleSize();
            _fittedBubble = bubble;
            _bubbleSize = bubble.SizeDelta;
        }
        // The leftmost of the navigation's buttons, as laid out.
        float buttonsLeft = float.MaxValue;
        _navigationButtons.Clear();
        navigation.Object.GetComponentsInChildren(_navigationButtons);
        foreach (Button button in _navigationButtons)
        {
            if (button.Object.GetComponent<RectLayout>() is { Rect.Width: > 0f } place)
                buttonsLeft = Math.Min(buttonsLeft, place.Rect.Min.X);
        }
        if (bubble.Rect.Width <= 0f || buttonsLeft == float.MaxValue)
            return;
        // Both rectangles to pixels: the two canvases may scale differently.
        float bubbleLeft = bubble.Rect.Min.X * bubbleCanvas.ScaleFactor;
        float room = (buttonsLeft * ownCanvas.ScaleFactor - bubbleLeft) / bubbleCanvas.ScaleFactor - BubbleNavigationGap;
        // Buttons that stand where no narrower bubble clears them keep the bubble's own size and the tap-away.
        float width = room >= MinBubbleWidth ? Math.Min(room, _bubbleSize.X) : _bubbleSize.X;
        bubble.SizeDelta = new Vector2(width, _bubbleSize.Y);
    }

    readonly List<Button> _navigationButtons = [];

    void RestoreBubbleSize()
    {
        if (_fittedBubble != null && !_fittedBubble.IsDestroyed)
            _fittedBubble.SizeDelta = _bubbleSize;
        _fittedBubble = null;
    }

    void LiftCharacter(CharacterSingleton presenter)
    {
        if (_characterCanvas != null || presenter.Canvas?.Object.GetComponent<Canvas>() is not { } canvas)
            return;
        int own = Object.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
        _characterCanvas = canvas;
        _characterOrder = canvas.SortOrder;
        canvas.SortOrder = Math.Max(_characterOrder, own + 1);
    }

    void RestoreCharacterOrder()
    {
        if (_characterCanvas != null && !_characterCanvas.IsDestroyed)
            _characterCanvas.SortOrder = _characterOrder;
        _characterCanvas = null;
    }

    public void ReturnToMainMenu()
    {
        if (_interstitialQueuedUp)
        {
            Log.Info("RetryBattleArena: try to show interstitials");
            AdsHelper.SpinnerSkipped = false;
            _navigation?.SetActive(false);
            AdsHelper.TryToShowInterstitialAndAdRemovalOffer(BaseScene.instance, () => _gameStateManager?.GoToLoadedMenu(), false);
            return;
        }
        _gameStateManager?.GoToLoadedMenu();
    }

    public void LinkToShop() => HideCharacterAndLoad(Shop.KioskShopScene.Name);

    public void LinkToRoadTrip()
    {
        // No menu deep link: the map never reads it, and the menu its back button returns to would take it
        // and send the player straight back to the map.
        GameManager.Require().selectedGameMode = GameMode.SagaMission;
        HideCharacterAndLoad(AsyncMenuHandler.SagaMapSceneName);
    }

    public void LinkTwoPlayersMode()
    {
        RuntimeSettings.Require().QuestGameModeDeepLink = LogicGameMode.Classic2P;
        GameManager.Require().selectedGameMode = GameMode.Multiplayer;
        HideCharacterAndLoad(AsyncMenuHandler.MenuSceneName);
    }

    /// <summary>The collection book, opened in the menu scene.</summary>
    public void LinkCarCollection() => LinkToMenu(LogicMenuType.Collection);

    /// <summary>The community hub and its videos, opened in the menu scene.</summary>
    public void LinkQVTV() => LinkToMenu(LogicMenuType.CommunityHub);

    /// <summary>The player's profile window, over this screen.</summary>
    public void LinkPlayerProfile()
    {
        CharacterSingleton.Instance?.HideCharacterSingleton(true, null);
        if (!Social.PlayerProfileController.IsActive)
            Social.PlayerProfileController.Open(Object.Scene);
    }

    void LinkToMenu(LogicMenuType menu)
    {
        RuntimeSettings.Require().MenuDeepLink = menu;
        HideCharacterAndLoad(AsyncMenuHandler.MenuSceneName);
    }

    void HideCharacterAndLoad(string scene)
    {
        if (!World.SceneRegistry.Contains(scene))
        {
            Log.Error("#SummaryGameState - No scene named " + scene + " to load");
            return;
        }
        World world = World;
        if (CharacterSingleton.Instance is { } presenter)
            presenter.HideCharacterSingleton(true, () => world.LoadScene(scene));
        else
            world.LoadScene(scene);
    }
}
