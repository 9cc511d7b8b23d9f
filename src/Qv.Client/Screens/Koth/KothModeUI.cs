using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Modes.Koth;
using Qv.Client.Screens.Missions;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Koth;

/// <summary>
/// The king-of-the-hill panel: the score and the arena's best during play, the final score with a
/// verdict at a round's end, and at the game's end the arena's name, the mode's play reward when the
/// score reaches its threshold, and the result bars.
/// </summary>
public sealed class KothModeUI : Component
{
    public static readonly Color Blue = Color.FromBytes(67, 167, 248);
    public static readonly Color Red = Color.FromBytes(255, 44, 51);

    public SceneObject? sliderPanel;
    public UIText? levelName;
    public UIText? score;
    public UIText? highScore;
    public UIText? finalScore;
    public SceneObject? highScoreBase;

    /// <summary>Under the final score at the end: what the daily reward asks, when the score fell short of it.</summary>
    public UIText? rewardHint;
    SliderPanel? _sliderPanelScript;
    int _currentHighScore;
    int _currentScore;
    readonly BaseScene.PlayerScoredEventHandler _onScored;
    readonly BaseScene.GameStateChangedEventHandler _onState;

    public KothModeUI()
    {
        _onScored = PlayerScored;
        _onState = GameStateChanged;
    }

    public int CurrentScore => _currentScore;
    public int CurrentHighScore => _currentHighScore;

    /// <summary>Times the play reward was paid by this panel.</summary>
    public int RewardsPaid { get; private set; }

    static RuntimeMission? Mission => MissionManager.Instance?.Mission;

    static int Level => MatchSettings.Instance?.level ?? 0;

    /// <summary>Builds the panel under the match screen <paramref name="root"/>.</summary>
    public static KothModeUI Build(SceneObject root, SceneObject? sliders)
    {
        SceneObject panel = Node(root, "KothModeUI", new Vector2(0f, 1f), new Vector2(420f, 80f), new Vector2(24f, -16f), new Vector2(0f, 1f));
        Image(panel, Panel(Ink.WithAlpha(0.82f), 24f, Gold.WithAlpha(0.9f)), Color.White);
        KothModeUI ui = panel.AddComponent<KothModeUI>();
        ui.sliderPanel = sliders;
        ui.score = Label(panel, "Score", "0", 52f, Color.White, new Vector2(160f, 70f), new Vector2(-90f, 0f));
        ui.score.Object.AddComponent<KothJumpingScore>();
        SceneObject best = Node(panel, "HighScoreBase", new Vector2(0.5f, 0.5f), new Vector2(170f, 56f), new Vector2(100f, 0f));
        Image(best, Panel(Color.Parse("#0E1420"), 18f, Gold.WithAlpha(0.7f), 2f), Color.White);
        ui.highScoreBase = best;
        ui.highScore = Label(best, "HighScore", "", 26f, Gold, new Vector2(160f, 50f));
        // The end's texts stand at the top, clear of the quest banner that comes in at the end below
        // them and of the reward bar and its coin buttons; the reward hint sits under the banner.
        ui.levelName = Label(root, "LevelName", "", 46f, Gold, new Vector2(700f, 58f), new Vector2(0f, 320f));
        ui.finalScore = Label(root, "FinalScore", "", 58f, Blue, new Vector2(700f, 62f), new Vector2(0f, 256f));
        ui.rewardHint = Label(root, "RewardHint", "", 28f, Color.White, new Vector2(900f, 40f), new Vector2(0f, 108f));
        Label(panel, "Objective", "", 20f, Color.Parse("#BBDEFB"), new Vector2(400f, 26f), new Vector2(0f, -58f)).Object.AddComponent<KothObjectiveString>();
        return ui;
    }

    protected override void OnCreate()
    {
        finalScore?.Object.SetActive(false);
        rewardHint?.Object.SetActive(false);
    }

    protected override void Start()
    {
        _sliderPanelScript = sliderPanel?.GetComponent<SliderPanel>();
        levelName?.Object.SetActive(false);
        if (Mission is { WinByCollectingItems: true } mission)
        {
            highScoreBase?.SetActive(false);
            SetText(score, "0/" + mission.ItemsToCollect.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetText(score, "0");
            highScoreBase?.SetActive(true);
        }
        ShowHighScore();
    }

    protected override void OnEnable()
    {
        BaseScene.PlayerScored += _onScored;
        BaseScene.GameStateChanged += _onState;
    }

    protected override void OnDisable()
    {
        BaseScene.PlayerScored -= _onScored;
        BaseScene.GameStateChanged -= _onState;
    }

    void ShowHighScore()
    {
        _currentHighScore = GameManager.Instance?.GetKothHighScoreForLevel(Level) ?? 0;
        SetText(highScore, string.Format(CultureInfo.InvariantCulture, Text("koth_high_score"), _currentHighScore));
    }

    void PlayerScored(int player, int newScore, bool won)
    {
        if (player != 1)
            return;
        _currentScore = newScore;
        SetText(score, Mission is { WinByCollectingItems: true } mission
            ? newScore.ToString(CultureInfo.InvariantCulture) + "/" + mission.ItemsToCollect.ToString(CultureInfo.InvariantCulture)
            : newScore.ToString(CultureInfo.InvariantCulture));
    }

    void GameStateChanged(GameStateEvent state)
    {
        switch (state)
        {
            case GameStateEvent.GameStarted:
                levelName?.Object.SetActive(false);
                finalScore?.Object.SetActive(false);
                rewardHint?.Object.SetActive(false);
                ShowHighScore();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Highscore set for level {0}: {1}", Level, _currentHighScore));
                break;
            case GameStateEvent.RoundStarted:
                _currentScore = 0;
                score?.Object.SetActive(true);
                SetText(score, "0");
                finalScore?.Object.SetActive(false);
                break;
            case GameStateEvent.RoundEnded:
                RoundEnded();
                break;
            case GameStateEvent.GameEnded:
                GameEnded();
                break;
        }
    }

    void RoundEnded()
    {
        if (finalScore == null)
            return;
        if (MissionComplete)
        {
            finalScore.Text = Text("mission_complete");
            finalScore.Color = Blue;
        }
        else if (Mission == null && _currentScore > _currentHighScore)
        {
            finalScore.Text = Text("new_high_score");
            finalScore.Color = Blue;
        }
        else
        {
            finalScore.Text = SurvivalMission ? SecondsSurvivedText() : Text("your_score") + " " + _currentScore.ToString(CultureInfo.InvariantCulture);
            finalScore.Color = _currentScore != 0 ? Blue : Red;
        }
        finalScore.Object.SetActive(true);
        OfferReplay();
    }

    /// <summary>A mission won by holding out, with the player as the one who must.</summary>
    static bool SurvivalMission => Mission is { WinByTime: true, PlayerToWinByTime: 1 };

    static string SecondsSurvivedText() =>
        string.Format(CultureInfo.InvariantCulture, Text("x_seconds_survived"), GameManager.Instance?.secondsSurvided ?? 0);

    static bool MissionComplete => Mission != null && MissionManager.Instance?.IsCurrentlyComplete() == true;

    /// <summary>The round's replay on the replay bar, slid in when the recorder holds a clip of it.</summary>
    void OfferReplay()
    {
        if (_sliderPanelScript is not { viewReplayBar: { } bar } panel)
            return;
        if (BaseScene.instance is { } scene)
            scene.SetUpReplayBar(bar, Text("watch_replay"));
        else
            bar.Init("", Text("watch_replay"), PlayReplay);
        if (!BaseScene.ReplayOffered)
            return;
        panel.RunSlideAction(new SliderPanel.SlideAction(bar, SliderPanel.Animations.slideInFromLeft, 0.5f, MissionComplete ? panel.position0 : panel.position1));
    }

    /// <summary>Plays the round's recording over the end screen, after the replay's advert while it is offered.</summary>
    public void PlayReplay() => BaseScene.instance?.WatchReplay();

    void GameEnded()
    {
        score?.Object.SetActive(false);
        // The scene stores a new best through the model after this event: the frame after, the label shows it.
        if (Mission == null)
            StartRoutine(RefreshHighScoreLabel());
        if (levelName != null)
        {
            levelName.Text = Mission is { } mission ? Text(mission.MissionName) : ArenaName();
            levelName.Object.SetActive(true);
        }
        if (Mission != null)
        {
            // A won mission offers its coins; any other mission end shows the usual bars.
            if (_sliderPanelScript is { missionCompleteBar: { } bar } panel
                && bar.Object.GetComponent<ChooseMissionReward>() is { } chooser && chooser.SetMissionRewards(LogicGameMode.KOTH))
            {
                bar.Init(Text("choose_reward"), "", chooser.OnClickBar);
                if (World.FindComponent<GameUI>() is { } screen)
                    chooser.NormalCallback = screen.AfterNormalReward(TryShowSpinnerAd);
                // The replay moves down to make room for the reward choice.
                if (panel.viewReplayBar is { } replay && BaseScene.ReplayOffered)
                    panel.RunSlideAction(new SliderPanel.SlideAction(replay, SliderPanel.Animations.slideInFromLeft, 0.5f, panel.replayPosWithDoubleMissionReward));
                panel.RunSlideAction(new SliderPanel.SlideAction(bar, SliderPanel.Animations.slideInFromRight, 0.7f, panel.doubleMissionRewardPos));
                return;
            }
            ShowSliders();
            return;
        }
        LogicGameModePlayRewardInfo? row = PlayRewardRow();
        if (row != null && _currentScore >= row.RewardThreshold && TryPayPlayReward(row))
            return;
        // Short of the daily reward while it can still be had today: say what it asks.
        if (row != null && _currentScore < row.RewardThreshold && rewardHint != null && PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.KOTH))
        {
            rewardHint.Text = string.Format(CultureInfo.InvariantCulture, Text("koth_daily_reward_needs"), row.RewardThreshold);
            rewardHint.Object.SetActive(true);
        }
        ShowSliders();
    }

    IEnumerator RefreshHighScoreLabel()
    {
        yield return null;
        int best = GameManager.Instance?.GetKothHighScoreForLevel(Level) ?? _currentHighScore;
        SetText(highScore, string.Format(CultureInfo.InvariantCulture, Text("koth_high_score"), best));
    }

    static string ArenaName() =>
        Content.ResourceManagerMono.Instance?.GetArenaContentInfo(Level) is { } arena ? Text(arena.LocalizationKey) : "";

    static LogicGameModePlayRewardInfo? PlayRewardRow()
    {
        SharedGameConfig? config = (UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null) ?? SharedGameConfig.Current;
        return config != null && config.GameModePlayRewardInfos.TryGetValue(LogicGameMode.KOTH, out LogicGameModePlayRewardInfo? row) ? row : null;
    }

    // The experience, then the coin choice of a chest row, paid once per collectable reward.
    bool TryPayPlayReward(LogicGameModePlayRewardInfo row)
    {
        if (UserStateManager.Instance is not { } users)
            return false;
        users.ExecuteAction(new LogicAddExperienceDebugAction(users.PlayerModel?.GameConfig.ExperienceInfo.ExpGainKoth ?? 0));
        if (!PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.KOTH))
            return false;
        if (row.RewardType == LogicGameModePlayRewardType.Chest
            && _sliderPanelScript is { missionCompleteBar: { } bar } panel
            && bar.Object.GetComponent<ChooseMissionReward>() is { } chooser)
        {
            chooser.SetRewards(row.Reward?.MaybeRef?.Coins ?? 0, row.RewardWithAd?.MaybeRef?.Coins ?? 0, "koth", ClassicScene.GameEndCoinSource, GrantProofs.OfMatch(LogicGameMode.KOTH));
            // The bar says what the reward is for: the day's first game with enough smashed helmets.
            chooser.Topic = string.Format(CultureInfo.InvariantCulture, Text("koth_daily_reward_earned"), row.RewardThreshold);
            if (World.FindComponent<GameUI>() is { } screen)
                chooser.NormalCallback = screen.AfterNormalReward(TryShowSpinnerAd);
            bar.Init(Text("choose_reward"), "", chooser.OnClickBar);
            panel.RunSlideAction(new SliderPanel.SlideAction(bar, SliderPanel.Animations.slideInFromRight, 0.7f, panel.doubleMissionRewardPos));
            users.ExecuteAction(new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.KOTH));
            RewardsPaid++;
            return true;
        }
        if (row.RewardType == LogicGameModePlayRewardType.RewardSpinner && (GameManager.Instance?.HasInternetConnection ?? false))
        {
            StartRoutine(ShowRewardSpinner());
            RewardsPaid++;
            return true;
        }
        return false;
    }

    IEnumerator ShowRewardSpinner()
    {
        yield return Wait.RealSeconds(2f);
        if (World.FindComponent<GameUI>()?.ShowRewardSpinner(ShowSliders) != true)
            ShowSliders();
    }

    /// <summary>The score bar: the score, the seconds held out, or the new best, which only the player model's action stores.</summary>
    public void ShowSliders()
    {
        if (_sliderPanelScript is not { scoreBar: { } bar } panel)
            return;
        if (SurvivalMission)
            bar.Init(SecondsSurvivedText(), "", null);
        else if (Mission != null || _currentScore <= _currentHighScore)
            bar.Init(_currentScore.ToString(CultureInfo.InvariantCulture), Text("your_score"), null);
        else
        {
            // The scene stored the best through the model already; a rejected action leaves the old one shown.
            bar.Init(_currentScore.ToString(CultureInfo.InvariantCulture), Text("new_high_score").Replace('\n', ' '), null);
        }
        // The middle slot: the top ones lie under the level name and the panel, the replay bar has the one below.
        panel.RunSlideAction(new SliderPanel.SlideAction(bar, SliderPanel.Animations.slideInFromLeft, 0.9f, panel.position2));
        if (!BaseScene.ReplayOffered)
            TryShowSpinnerAd();
    }

    /// <summary>
    /// Offers the wheel after a game that reached the daily reward's helmets, unless the reward is the
    /// wheel already; closing it goes back to the menu. False when not offered.
    /// </summary>
    public bool TryShowSpinnerAd()
    {
        Log.Info("#KothModeUI - TryShowSpinnerAd");
        if (PlayRewardRow() is not { } row || _currentScore < row.RewardThreshold || row.RewardType == LogicGameModePlayRewardType.RewardSpinner)
            return false;
        if (World.FindComponent<GameUI>() is not { } screen)
            return false;
        return screen.TryShowSpinnerAd(() =>
        {
            if (BaseScene.instance is { } scene)
                scene.LoadMenuScene();
            else if (GameManager.Instance is { } gman)
                gman.activeScene = GameManager.Scenes.Menu;
        });
    }
}

/// <summary>The score's pop: it grows back from nothing along its curve at every point.</summary>
public sealed class KothJumpingScore : Component
{
    public Curve scaleCurve = Curve.Linear(0f, 0f, 0.25f, 1.3f);
    public float scaleSpeed = 1f;
    float _timer = 1f;
    readonly BaseScene.PlayerScoredEventHandler _onScored;

    public KothJumpingScore() => _onScored = (_, _, _) => { _timer = 0f; Transform.LocalScale = Vector2.Zero; };

    protected override void OnEnable() => BaseScene.PlayerScored += _onScored;

    protected override void OnDisable() => BaseScene.PlayerScored -= _onScored;

    protected override void Update()
    {
        if (_timer >= 1f)
            return;
        _timer += Clock.DeltaTime;
        float s = _timer >= 1f ? 1f : MathF.Min(scaleCurve.Evaluate(_timer), 1.3f);
        if (_timer > 0.25f)
            s = MathF.Max(1f, 1.3f - (_timer - 0.25f));
        Transform.LocalScale = new Vector2(s, s);
    }
}

/// <summary>The mode's objective: crash as many helmets as the play reward asks.</summary>
public sealed class KothObjectiveString : Component
{
    protected override void Start()
    {
        if (Object.GetComponent<UIText>() is not { } label)
            return;
        SharedGameConfig? config = (UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null) ?? SharedGameConfig.Current;
        label.Text = config != null && config.GameModePlayRewardInfos.TryGetValue(LogicGameMode.KOTH, out LogicGameModePlayRewardInfo? row)
            ? string.Format(CultureInfo.InvariantCulture, Text("crash_x_helmets"), row.RewardThreshold)
            : "";
    }
}
