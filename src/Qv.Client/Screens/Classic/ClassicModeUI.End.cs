using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Modes.Classic;
using Qv.Client.Screens.Missions;

namespace Qv.Client.Screens.Classic;

/// <summary>What the classic panel opens once a match has ended.</summary>
public enum ClassicEndChoice
{
    SoccerOffer,
    EndGameOffer,
    CoinOffer,
    Nothing,
    Sliders,
    RewardSpinner,
}

/// <summary>Everything the end-of-match choice depends on, read once when the match ends.</summary>
public readonly record struct ClassicEndFacts(
    bool SoccerPreview,
    bool ShowEndGameOffer,
    bool GameModeRewardsEnabled,
    bool FirstBattleOver,
    bool PlayerWon,
    bool Classic1PCollectable,
    bool ModeNameIsClassic1P,
    LogicGameModePlayRewardType Classic1PRewardType,
    bool MissionRunning,
    bool Online,
    bool SpinnerFreeOrAdReady,
    bool GoldRush);

// The end of a match: offers, the reward spinner or the reward bars.
public sealed partial class ClassicModeUI
{
    public const float EndPanelDelay = 2f;
    public const float RewardBarDelay = 0.7f;
    public const string Classic1PName = "classic-1p";
    public const string Classic2PName = "classic-2p";

    /// <summary>How far the star rows drop when the reward bars come in: within the scoreboard, whose plate a longer drop left them hanging below.</summary>
    public static readonly Vector2 MoveStarsOffset = new(0f, -12f);

    public SceneObject? sliderPanel;
    MadeAtFirstRead<GameOverOffer> _offer;
    MadeAtFirstRead<TrySoccerOverOffer> _soccerOffer;

    /// <summary>The coin offer after the match, made at the first read: few matches end on it.</summary>
    public GameOverOffer? _gameOverOffer
    {
        get => _offer.Value;
        set => _offer.Value = value;
    }

    /// <summary>What makes the coin offer (hidden, in its place on the screen) when it is first needed.</summary>
    public void SetGameOverOffer(Func<GameOverOffer> make) => _offer.MakeWith(make);

    /// <summary>The football preview's offer, made at the first read: only a preview match ends on it.</summary>
    public TrySoccerOverOffer? _trySoccerOverOffer
    {
        get => _soccerOffer.Value;
        set => _soccerOffer.Value = value;
    }

    /// <summary>What makes the football offer (hidden, in its place on the panel) when it is first needed.</summary>
    public void SetTrySoccerOffer(Func<TrySoccerOverOffer> make) => _soccerOffer.MakeWith(make);
    public SceneObject[] _endGameOffers = [];
    SliderPanel? _sliderPanelScript;
    bool _moveStars;

    /// <summary>The reward bars are in and the star rows stand aside for them.</summary>
    public bool MoveStars => _moveStars;

    /// <summary>The first rule that applies, in order.</summary>
    public static ClassicEndChoice Choose(in ClassicEndFacts f)
    {
        if (f.SoccerPreview)
            return ClassicEndChoice.SoccerOffer;
        if (f.ShowEndGameOffer)
            return ClassicEndChoice.EndGameOffer;
        if (!f.GameModeRewardsEnabled)
            return ClassicEndChoice.CoinOffer;
        if (!f.FirstBattleOver)
            return ClassicEndChoice.Nothing;
        bool classicReward = f.PlayerWon && f.Classic1PCollectable && f.ModeNameIsClassic1P;
        if (classicReward && f.Classic1PRewardType == LogicGameModePlayRewardType.Chest)
            return ClassicEndChoice.Sliders;
        if (classicReward && !f.MissionRunning && f.Online && f.SpinnerFreeOrAdReady && !f.GoldRush
            && f.Classic1PRewardType == LogicGameModePlayRewardType.RewardSpinner)
            return ClassicEndChoice.RewardSpinner;
        return ClassicEndChoice.Sliders;
    }

    ClassicEndFacts ReadEndFacts()
    {
        MatchSettings? settings = MatchSettings.Instance;
        SharedGameConfig? config = (UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : null) ?? SharedGameConfig.Current;
        return new ClassicEndFacts(
            settings?.soccerPreview ?? false,
            settings?.showEndGameOffer ?? false,
            settings?.gameModeRewardsEnabled ?? true,
            FirstBattleOver(),
            _playerWon,
            PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P),
            settings?.gameModeName == Classic1PName,
            PlayerDataManager.GetGameModeRewardType(LogicGameMode.Classic1P),
            MissionManager.Instance?.Mission != null,
            _gman?.HasInternetConnection ?? false,
            (config?.RewardSpinnerSettings.FreeSpin ?? false) || (AdsHelper.Instance?.IsAdReady("rewardSpinner") ?? false),
            _gman?.coinShowerEnabled ?? false);
    }

    // Only the first battle goes without play rewards: the menu steps after it may stay open for
    // many sessions, and a player who plays classic meanwhile has the mode's rewards like anyone.
    static bool FirstBattleOver() =>
        UserStateManager.TryGetPlayer(out var player) && player.Tutorial.CurrentTutorialStep != Qv.Shared.Model.LogicTutorialStep.InitialTutorial;

    void OnGameEnded()
    {
        MatchSettings? settings = MatchSettings.Instance;
        ClassicEndChoice choice = Choose(ReadEndFacts());
        switch (choice)
        {
            case ClassicEndChoice.SoccerOffer:
                settings!.soccerPreview = false;
                _endRoutines.Add(StartRoutine(ShowSoccerOffer()));
                break;
            case ClassicEndChoice.EndGameOffer:
                settings!.showEndGameOffer = false;
                _endRoutines.Add(StartRoutine(ShowEndGameOffer(settings.endGameOfferName)));
                break;
            case ClassicEndChoice.CoinOffer:
                _endRoutines.Add(StartRoutine(ShowOffer()));
                break;
            case ClassicEndChoice.Nothing:
                break;
            case ClassicEndChoice.RewardSpinner:
                ShowRewardSpinner();
                break;
            default:
                ShowSliders();
                break;
        }
    }

    GameUI? MatchScreen => Transform.Parent?.Object.GetComponent<GameUI>() ?? World.FindComponent<GameUI>();

    /// <summary>After the end delay the wheel opens; the reward bars follow when it closes.</summary>
    public void ShowRewardSpinner() => _endRoutines.Add(StartRoutine(ShowRewardSpinnerAfterDelay()));

    // The end panels still on their way when a retry starts the next match: they belong to the match
    // before and must not open (the wheel sets time running) over the next one's start view.
    readonly List<Routine> _endRoutines = [];

    void StopEndRoutines()
    {
        foreach (Routine routine in _endRoutines)
            StopRoutine(routine);
        _endRoutines.Clear();
    }

    IEnumerator ShowRewardSpinnerAfterDelay()
    {
        yield return Wait.RealSeconds(EndPanelDelay);
        if (MatchScreen?.ShowRewardSpinner(ShowSliders) != true)
        {
            Log.Info("#ClassicModeUI - The reward spinner did not open; showing the reward bars");
            ShowSliders();
        }
    }

    /// <summary>
    /// Offers the wheel after a won match whose reward is not the wheel already; closing it goes back to
    /// the menu. False when not offered or the match screen refused.
    /// </summary>
    public bool TryShowSpinnerAd()
    {
        if (!_playerWon)
            return false;
        bool p2Computer = MatchSettings.Instance?.p2AIOn ?? true;
        if (p2Computer && PlayerDataManager.GetGameModeRewardType(LogicGameMode.Classic2P) == LogicGameModePlayRewardType.RewardSpinner)
            return false;
        if (PlayerDataManager.GetGameModeRewardType(LogicGameMode.Classic1P) == LogicGameModePlayRewardType.RewardSpinner)
            return false;
        BaseScene? scene = _sceneScript ?? BaseScene.instance;
        return MatchScreen?.TryShowSpinnerAd(() =>
        {
            if (scene != null)
                scene.LoadMenuScene();
            else if (_gman != null)
                _gman.activeScene = GameManager.Scenes.Menu;
        }) ?? false;
    }

    IEnumerator ShowSoccerOffer()
    {
        yield return Wait.RealSeconds(EndPanelDelay);
        _trySoccerOverOffer?.Show();
    }

    IEnumerator ShowEndGameOffer(string offerName)
    {
        yield return Wait.RealSeconds(EndPanelDelay);
        foreach (SceneObject offer in _endGameOffers)
        {
            if (offer != null && offer.Name == offerName)
            {
                offer.SetActive(true);
                // Its second button leaves the match for the menu.
                if (offer.GetComponentInChildren<Popup>() is { } popup)
                {
                    BaseScene? scene = _sceneScript ?? BaseScene.instance;
                    popup.SetButton2(() =>
                    {
                        scene?.Back();
                        popup.Hide();
                    });
                }
                yield break;
            }
        }
        Log.Warning("#ClassicModeUI - No end-of-match offer named " + offerName);
    }

    IEnumerator ShowOffer()
    {
        yield return Wait.RealSeconds(EndPanelDelay);
        if (_gameOverOffer != null)
            _gameOverOffer.Show(ShowSliders);
        else
            ShowSliders();
    }

    void SetMoveStars(bool value)
    {
        if (_moveStars == value)
            return;
        _moveStars = value;
        Vector2 offset = value ? MoveStarsOffset : -MoveStarsOffset;
        if (p1GrayStars != null)
            p1GrayStars.AnchoredPosition += offset;
        if (p2GrayStars != null)
            p2GrayStars.AnchoredPosition += offset;
    }

    // The reward bar's coin choice: the play reward's coins, or its bigger amount with an ad.
    void SetChooserRewards(MatchSettings? settings, SliderPanel panel)
    {
        if (panel.missionCompleteBar?.Object.GetComponent<ChooseMissionReward>() is not { } chooser)
            return;
        LogicGameMode mode;
        string placement;
        if (PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P) && settings?.GetGameMode() == LogicGameMode.Classic1P)
            (mode, placement) = (LogicGameMode.Classic1P, "classic1p");
        else if (PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P) && settings?.gameModeName == Classic2PName)
            (mode, placement) = (LogicGameMode.Classic2P, "classic2p");
        else
            return;
        SharedGameConfig? config = (UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : null) ?? SharedGameConfig.Current;
        if (config == null || !config.GameModePlayRewardInfos.TryGetValue(mode, out LogicGameModePlayRewardInfo? row)
            || row.RewardType != LogicGameModePlayRewardType.Chest)
            return;
        // A mode's play reward is paid at the match's end, under the source the server bounds by these rows.
        chooser.SetRewards(row.Reward?.MaybeRef?.Coins ?? 0, row.RewardWithAd?.MaybeRef?.Coins ?? 0, placement, ClassicScene.GameEndCoinSource, GrantProofs.OfMatch(mode));
        if (MatchScreen is { } screen)
            chooser.NormalCallback = screen.AfterNormalReward(TryShowSpinnerAd);
    }

    // A mission's end: the coin choice of a won mission, back to the menu after one that pays nothing,
    // and the win-prizes bar after a lost one.
    void ShowMissionSliders(MissionManager missions, SliderPanel panel)
    {
        BaseScene? scene = _sceneScript ?? BaseScene.instance;
        if (missions.IsCurrentlyComplete())
        {
            ChooseMissionReward? chooser = panel.missionCompleteBar?.Object.GetComponent<ChooseMissionReward>();
            if (chooser != null && panel.missionCompleteBar is { } rewardBar && chooser.SetMissionRewards(LogicGameMode.Classic1P))
            {
                rewardBar.Init(Text("choose_reward"), "", null);
                panel.RunSlideAction(new SliderPanel.SlideAction(rewardBar, SliderPanel.Animations.slideInFromRight, RewardBarDelay, panel.doubleMissionRewardPos));
                return;
            }
            if (scene != null)
                _endRoutines.Add(StartRoutine(BackAfter(scene, 3f)));
            return;
        }
        if (panel.winPrizesBar is { } winBar)
        {
            winBar.Init(Text("win_prizes"), "", scene == null ? null : scene.OnClickWinPrizesSlider);
            panel.RunSlideAction(new SliderPanel.SlideAction(winBar, SliderPanel.Animations.slideInFromLeft, RewardBarDelay, panel.position2));
        }
    }

    /// <summary>With a recording of the match, the replay bar offers to watch it.</summary>
    void ShowReplayBar(SliderPanel panel)
    {
        if (panel.viewReplayBar is not { } replayBar || !BaseScene.ReplayOffered)
            return;
        BaseScene? scene = _sceneScript ?? BaseScene.instance;
        if (scene == null)
            replayBar.Init("", Text("watch_replay"), null);
        else
            scene.SetUpReplayBar(replayBar, Text("watch_replay"));
        panel.RunSlideAction(new SliderPanel.SlideAction(replayBar, SliderPanel.Animations.slideInFromLeft, 0.5f, panel.position1));
    }

    /// <summary>Leaves the match for the menu after <paramref name="seconds"/> of real time (a won mission that pays nothing).</summary>
    public static IEnumerator BackAfter(BaseScene scene, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        scene.Back();
    }

    /// <summary>Slides in the reward bars: the chest choice after a rewarded classic win, else the win-prizes bar.</summary>
    public void ShowSliders()
    {
        SetMoveStars(true);
        MatchSettings? settings = MatchSettings.Instance;
        if (settings?.gameMode == GameMode.Multiplayer || _sliderPanelScript is not { } panel)
            return;
        ShowReplayBar(panel);
        if (MissionManager.Instance is { Mission: not null } missions)
        {
            ShowMissionSliders(missions, panel);
            return;
        }
        SetChooserRewards(settings, panel);
        bool chest = _playerWon
            && PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P)
            && settings?.gameModeName == Classic1PName
            && PlayerDataManager.GetGameModeRewardType(LogicGameMode.Classic1P) == LogicGameModePlayRewardType.Chest;
        if (chest && panel.missionCompleteBar is { } rewardBar)
        {
            rewardBar.Init(Text("choose_reward"), "", null);
            panel.RunSlideAction(new SliderPanel.SlideAction(rewardBar, SliderPanel.Animations.slideInFromRight, RewardBarDelay, panel.doubleMissionRewardPos));
            if (settings?.GetGameMode() == LogicGameMode.Classic1P)
                UserStateManager.Require().ExecuteAction(new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic1P));
            return;
        }
        if (panel.winPrizesBar is { } winBar)
        {
            BaseScene? scene = _sceneScript ?? BaseScene.instance;
            winBar.Init(Text("win_prizes"), "", scene == null ? null : scene.OnClickWinPrizesSlider);
            panel.RunSlideAction(new SliderPanel.SlideAction(winBar, SliderPanel.Animations.slideInFromLeft, RewardBarDelay, panel.position2));
        }
        // Where ads are off for the player's region, nothing offers to watch one.
        if (!(Content.ResourceManagerMono.Instance?.IsAdsEnabled() ?? true))
        {
            panel.watchAdBar?.Object.SetActive(false);
            panel.viewReplayBar?.Object.SetActive(false);
        }
        else if (FirstBattleOver())
        {
            TryShowSpinnerAd();
        }
    }
}
