using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Services;
using Qv.Client.UI.Characters;
using Qv.Shared.Actions;
using Qv.Client.Match;
using Qv.Client.Progression;
using Qv.Client.Saga;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The saga mission's HUD: the start screen, the goal and its progress, the countdown, the boss's health,
/// the classic stars, the score, the enemy damage and the three medals; on pause, a loss or the end of the
/// victory, the result screen with retry, replay, back and the medals.
/// </summary>
public sealed class SagaMissionUI : Component, ISagaMissionHud
{
    public const string EndScreenPath = "EndScreens/SagaEndScreen";
    public const int CanvasOrder = MatchHud.CanvasOrder + 5;
    public static readonly Color Green = Color.Parse("#66BB6A");
    public static readonly Color Blue = Color.FromBytes(25, 111, 181);
    public static readonly Color Red = Color.FromBytes(215, 16, 23);
    static readonly PlayerSagaMapChallengeType[] MedalOrder =
        [PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.CrowdFavorite, PlayerSagaMapChallengeType.DareDevil];

    // Real time since start-up when an end screen was last created: kept across matches of one game on purpose.
    static readonly StateSlot<double> s_endScreenShowTime = new();

    SagaMissionScene? _scene;
    GameUI? _gameUI;
    bool _paused;
    bool _scoreReached;
    int _missionTime;
    bool _clockVisible;

    // Built parts.
    SceneObject? _startMissionScreen;
    UIText? _missionNameText;
    UIText? _startGoalText;
    SceneObject? _goalsParent;
    SceneObject? _goalContainer;
    UIText? _goalIcon;
    UIText? _progress;
    UIText? _missionName;
    SceneObject? _clockObject;
    Qv.Engine.Time.Animator? _clockAnimator;
    UIText? _timer;
    UIText? _enemyDamageText;
    SceneObject? _highScore;
    UIText? _highScoreText;
    SceneObject? _highScoreReachedMark;
    SceneObject? _bossHealthContainer;
    readonly List<SagaMiniBossHealthBar> _sagaMiniBossHealth = new();
    SceneObject? _blueStarContainer;
    SceneObject? _redStarContainer;
    readonly List<SagaStarBehaviour> _blueStars = new();
    readonly List<SagaStarBehaviour> _redStars = new();
    SceneObject? _retryScreen;
    UIText? _resultTitle;
    UIText? _endTime;
    readonly SagaMedalGoal[] _medals = new SagaMedalGoal[3];
    readonly SagaMedalView[] _startMedals = new SagaMedalView[3];
    GameObjectHandle _endScreen;
    SceneObject? _carSelectionPodium;
    UIImage? _podiumPicture;
    PodiumCarsCameraBehaviour? _podiumRig;
    SceneObject? _carSelectionButton;
    Vector2 _carSelectionButtonPausePosition;
    SceneObject? _carSelectionGuide;
    SceneObject? _bottomBar;
    SceneObject? _resumeButton;
    SceneObject? _bottomBarWin;
    SceneObject? _bottomBarLose;
    SceneObject? _replayWinButton;
    SceneObject? _replayLoseButton;
    SceneObject? _carSelectionObject;
    BattleModeCarSelectionMenu? _carSelection;

    public bool Paused => _paused;
    public SceneObject? RetryScreen => _retryScreen;
    public bool StartScreenShown => _startMissionScreen?.ActiveSelf ?? false;
    public string ProgressText => _progress?.Text ?? "";
    public string HighScoreText => _highScoreText?.Text ?? "";
    public int MissionTime => _missionTime;
    public int BossBarCount => _sagaMiniBossHealth.Count;
    public IReadOnlyList<SagaMiniBossHealthBar> BossBars => _sagaMiniBossHealth;
    public IReadOnlyList<SagaStarBehaviour> BlueStars => _blueStars;
    public IReadOnlyList<SagaStarBehaviour> RedStars => _redStars;
    public bool EndScreenCreated => _endScreen.Object != null;
    public bool PodiumShown => _carSelectionPodium?.ActiveInHierarchy ?? false;
    public bool CarSelectionShown => _carSelectionObject?.ActiveSelf ?? false;
    public BattleModeCarSelectionMenu? CarSelection => _carSelection;
    public bool WinBarShown => _bottomBarWin?.ActiveSelf ?? false;
    public bool LoseBarShown => _bottomBarLose?.ActiveSelf ?? false;
    public string ResultTitleText => _resultTitle?.Text ?? "";

    /// <summary>The car the podium shows (content number), 0 before it shows one.</summary>
    public int PodiumCar { get; private set; }

    /// <summary>Far from every arena: the podium's car is filmed there.</summary>
    public static readonly Vector2 PodiumRigPosition = new(6000f, 4000f);

    /// <summary>The new-medal order of each medal (clear, crowd favourite, daredevil) the last medals set-up gave.</summary>
    public int[] NewMedalOrders { get; } = [-1, -1, -1];

    /// <summary>The result screen's medal goals: clear, crowd favourite, daredevil.</summary>
    public IReadOnlyList<SagaMedalGoal> MedalGoals => _medals;

    /// <summary>Builds the HUD under its own canvas above the match screen.</summary>
    public static SagaMissionUI Build(World world)
    {
        SceneObject root = world.CreateObject("SagaMissionUI");
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        SagaMissionUI ui = root.AddComponent<SagaMissionUI>();
        ui.BuildGoals(root);
        ui.BuildClock(root);
        ui.BuildBossHealth(root);
        ui.BuildStars(root);
        ui.BuildHighScore(root);
        ui.BuildStartScreen(root);
        ui.BuildResultScreen(root);
        root.SetActive(true);
        return ui;
    }

    void BuildGoals(SceneObject root)
    {
        // One panel holds the mission's name, its goal (or the boss's health) and the enemy damage line.
        _goalsParent = Node(root, "Goals", new Vector2(0f, 1f), new Vector2(380f, 150f), new Vector2(20f, -20f), new Vector2(0f, 1f));
        Image(_goalsParent, Panel(Ink.WithAlpha(0.85f), 22f, Gold.WithAlpha(0.9f)), Color.White);
        _missionName = Label(_goalsParent, "MissionName", "", 24f, Gold, new Vector2(360f, 34f), new Vector2(0f, 50f));
        _goalContainer = Node(_goalsParent, "Goal", new Vector2(0.5f, 0.5f), new Vector2(360f, 56f), new Vector2(0f, 4f));
        _goalIcon = Label(_goalContainer, "Icon", "", 24f, Color.Parse("#BBDEFB"), new Vector2(170f, 46f), new Vector2(-90f, 0f));
        _progress = Label(_goalContainer, "Progress", "0 / 0", 34f, Color.White, new Vector2(170f, 46f), new Vector2(90f, 0f));
        _enemyDamageText = Label(_goalsParent, "EnemyDamage", "", 20f, Color.Parse("#FFCDD2"), new Vector2(360f, 28f), new Vector2(0f, -52f));
    }

    void BuildClock(SceneObject root)
    {
        _clockObject = Node(root, "Clock", new Vector2(0.5f, 1f), new Vector2(150f, 70f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        Image(_clockObject, Pill(Color.Parse("#37474F"), Color.Parse("#1B2333"), Gold, 30f), Color.White);
        _timer = Label(_clockObject, "Time", "0", 40f, Color.White, new Vector2(140f, 60f));
        _clockAnimator = ClockAnimator(_clockObject);
        _clockObject.SetActive(false);
    }

    // The clock rests in "base" and shakes in "ring" when the time runs out.
    static Qv.Engine.Time.Animator ClockAnimator(SceneObject clock)
    {
        var animator = clock.AddComponent<Qv.Engine.Time.Animator>();
        animator.States.Add(new Qv.Engine.Time.AnimatorState { Name = ClockBaseState, Clip = new Qv.Engine.Time.AnimationClip { Length = 0.01f } });
        Qv.Engine.Time.Curve swing = Qv.Engine.Time.Curve.FromPoints([(0f, 0f), (0.08f, 12f), (0.16f, -12f), (0.24f, 9f), (0.32f, -9f), (0.4f, 5f), (0.48f, -5f), (0.56f, 0f)]);
        Qv.Engine.Time.Curve swell = Qv.Engine.Time.Curve.FromPoints([(0f, 1f), (0.28f, 1.2f), (0.56f, 1f)]);
        animator.States.Add(new Qv.Engine.Time.AnimatorState
        {
            Name = ClockRingState,
            Clip = new Qv.Engine.Time.AnimationClip
            {
                Length = 0.56f,
                Tracks =
                [
                    new Qv.Engine.Time.AnimationTrack { Property = Qv.Engine.Time.AnimatedProperty.Rotation, Curve = swing },
                    new Qv.Engine.Time.AnimationTrack { Property = Qv.Engine.Time.AnimatedProperty.ScaleX, Curve = swell },
                    new Qv.Engine.Time.AnimationTrack { Property = Qv.Engine.Time.AnimatedProperty.ScaleY, Curve = swell },
                ],
            },
        });
        animator.DefaultState = ClockBaseState;
        animator.Play(ClockBaseState);
        return animator;
    }

    public const string ClockBaseState = "base";
    public const string ClockRingState = "ring";

    /// <summary>The clock's animation state, or null before it has one.</summary>
    public string? ClockState => _clockAnimator?.CurrentState;

    void BuildBossHealth(SceneObject root)
    {
        // In the goal row, where a boss mission hides the progress count: the label over the bars.
        _bossHealthContainer = Node(_goalContainer ?? root, "BossHealth", new Vector2(0.5f, 0.5f), new Vector2(170f, 56f), new Vector2(90f, 0f), new Vector2(0.5f, 0.5f));
        Label(_bossHealthContainer, "Label", Text("saga_boss_health"), 18f, Color.Parse("#FFCDD2"), new Vector2(170f, 24f), new Vector2(0f, 15f));
        _bossHealthContainer.SetActive(false);
    }

    void BuildStars(SceneObject root)
    {
        _blueStarContainer = Node(root, "BlueStars", new Vector2(0.5f, 1f), new Vector2(260f, 50f), new Vector2(-170f, -40f), new Vector2(0.5f, 0.5f));
        _redStarContainer = Node(root, "RedStars", new Vector2(0.5f, 1f), new Vector2(260f, 50f), new Vector2(170f, -40f), new Vector2(0.5f, 0.5f));
    }

    void BuildHighScore(SceneObject root)
    {
        _highScore = Node(root, "HighScore", new Vector2(1f, 1f), new Vector2(240f, 80f), new Vector2(-20f, -20f), new Vector2(1f, 1f));
        Image(_highScore, Panel(Ink.WithAlpha(0.85f), 22f, Gold.WithAlpha(0.9f)), Color.White);
        Label(_highScore, "Title", Text("saga_score"), 18f, Gold, new Vector2(220f, 24f), new Vector2(0f, 22f));
        _highScoreText = Label(_highScore, "Score", "0", 34f, Color.White, new Vector2(220f, 44f), new Vector2(0f, -10f));
        _highScoreReachedMark = Label(_highScore, "Reached", "✔", 30f, Green, new Vector2(40f, 40f), new Vector2(95f, -10f)).Object;
        _highScoreReachedMark.SetActive(false);
        _highScore.SetActive(false);
    }

    void BuildStartScreen(SceneObject root)
    {
        _startMissionScreen = Fill(root, "StartMission");
        Image(_startMissionScreen, null, Ink.WithAlpha(0.72f), raycast: true);
        SceneObject card = Node(_startMissionScreen, "Card", new Vector2(0.5f, 0.5f), new Vector2(720f, 460f));
        Image(card, Panel(Color.Parse("#26324A"), 30f, Gold), Color.White);
        _missionNameText = Label(card, "Name", "", 44f, Gold, new Vector2(660f, 60f), new Vector2(0f, 180f));
        _startGoalText = Label(card, "Goal", "", 28f, Color.White, new Vector2(660f, 44f), new Vector2(0f, 120f));
        for (int i = 0; i < 3; i++)
            _startMedals[i] = SagaMedalView.Build(card, MedalOrder[i], new Vector2(-220f + 220f * i, 10f));
        TextButton(card, "Play", "saga_start_mission", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -160f),
            Color.Parse("#81C784"), Color.Parse("#2E7D32"), Color.White, CloseStartMissionScreen, 34f);
        _startMissionScreen.SetActive(false);
    }

    void BuildResultScreen(SceneObject root)
    {
        _retryScreen = Fill(root, "Result");
        // Shown once the mission is over or paused: nothing moves behind it, so that is kept still under the shade.
        Image(_retryScreen, null, Ink.WithAlpha(0.78f), raycast: true).HoldsWhatIsBelow = true;
        SceneObject card = Node(_retryScreen, "Card", new Vector2(0.5f, 0.5f), new Vector2(1100f, 560f));
        Image(card, Panel(Color.Parse("#26324A"), 30f, Gold), Color.White);
        _resultTitle = Label(card, "Title", "", 56f, Gold, new Vector2(760f, 80f), new Vector2(0f, 215f));
        _endTime = Label(card, "EndTime", "", 28f, Color.White, new Vector2(400f, 40f), new Vector2(0f, 160f));
        Sprite[] claimed = [SagaMapElements.MedalGold, SagaMapElements.MedalRed, SagaMapElements.MedalBlue];
        string[] names = ["WinGoal", "CrowdFavouriteGoal", "DaredevilGoal"];
        for (int i = 0; i < 3; i++)
        {
            _medals[i] = SagaMapElements.Goal(card, names[i], -90f + 230f * i, claimed[i], 5f);
            // A goal that asks for a trait opens the car selection filtered by it.
            _medals[i].MissionTraitSelection = OpenCarSelection;
        }

        // The podium: the saga car, filmed on a rig far from the arena, with the button that changes it.
        _carSelectionPodium = Node(card, "Podium", new Vector2(0.5f, 0.5f), new Vector2(330f, 220f), new Vector2(-360f, 45f));
        Image(_carSelectionPodium, Panel(Color.Parse("#37474F"), 22f, Color.Parse("#90A4AE"), 2f), Color.White);
        _podiumPicture = Image(Node(_carSelectionPodium, "Car", new Vector2(0.5f, 0.5f), new Vector2(320f, 200f)), null, Color.White);
        _carSelectionButton = TextButton(card, "ChangeCar", "saga_change_car", new Vector2(0.5f, 0.5f), new Vector2(250f, 60f), new Vector2(-360f, -100f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, OpenCarSelection, 26f);
        _carSelectionButtonPausePosition = _carSelectionButton.GetComponent<RectLayout>()!.AnchoredPosition;
        _carSelectionGuide = Label(card, "Guide", Text("saga_change_car_guide"), 18f, Color.Parse("#BBDEFB"), new Vector2(320f, 26f), new Vector2(-360f, -145f)).Object;

        _bottomBar = Node(card, "BottomBar", new Vector2(0.5f, 0f), new Vector2(1060f, 110f), new Vector2(0f, 18f), new Vector2(0.5f, 0f));
        _bottomBarWin = Node(_bottomBar, "WinBar", new Vector2(0.5f, 0.5f), new Vector2(1060f, 110f));
        Image(_bottomBarWin, Panel(Color.Parse("#2E7D32").WithAlpha(0.55f), 24f, Color.Parse("#66BB6A"), 2f), Color.White);
        _bottomBarLose = Node(_bottomBar, "LoseBar", new Vector2(0.5f, 0.5f), new Vector2(1060f, 110f));
        Image(_bottomBarLose, Panel(Color.Parse("#B71C1C").WithAlpha(0.55f), 24f, Color.Parse("#EF9A9A"), 2f), Color.White);
        TextButton(_bottomBar, "Back", "saga_back_to_map", new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), new Vector2(-330f, 0f),
            Color.Parse("#90A4AE"), Color.Parse("#455A64"), Color.White, BackPressed, 30f);
        _replayWinButton = TextButton(_bottomBarWin, "Replay", "saga_replay", new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), Vector2.Zero,
            Color.Parse("#CE93D8"), Color.Parse("#6A1B9A"), Color.White, PlayReplay, 30f);
        _replayLoseButton = TextButton(_bottomBarLose, "Replay", "saga_replay", new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), Vector2.Zero,
            Color.Parse("#CE93D8"), Color.Parse("#6A1B9A"), Color.White, PlayReplay, 30f);
        TextButton(_bottomBar, "Retry", "saga_retry", new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), new Vector2(330f, 0f),
            Color.Parse("#FFB74D"), Color.Parse("#EF6C00"), Color.White, RetryPressed, 30f);
        // The card covers the match's own pause menu: paused, its resume stands here, in the replay's place.
        _resumeButton = TextButton(_bottomBar, "Resume", "resume", new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), Vector2.Zero,
            Color.Parse("#C5E1A5"), Color.Parse("#558B2F"), Color.White, ResumePressed, 30f);
        _resumeButton.SetActive(false);
        _retryScreen.SetActive(false);

        // The car selection fills the screen over the match while the saga car is changed.
        _carSelectionObject = Fill(root, "CarSelection");
        _carSelection = _carSelectionObject.AddComponent<BattleModeCarSelectionMenu>();
        _carSelection.Initialize();
        _carSelection.SetBackButtonAction(CloseCarSelection);
        _carSelectionObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        _bottomBarLose?.SetActive(false);
        _bottomBarWin?.SetActive(false);
        _replayWinButton?.SetActive(false);
        _replayLoseButton?.SetActive(false);
        _bottomBar?.SetActive(false);
        _carSelectionObject?.SetActive(false);
        _carSelectionPodium?.SetActive(false);
        _retryScreen?.SetActive(false);
        SetText(_endTime, "");
        _gameUI = World.FindComponent<GameUI>();
        _scoreReached = false;
    }

    protected override void Start() => ChangeCar();

    protected override void OnDestroy() => ReleasePodium();

    // ---- start screen ----

    public void ShowStartMissionScreen(SagaMissionScene scene)
    {
        _scene = scene;
        if (scene.Info is { } info)
        {
            SetText(_missionNameText, Text(info.MissionName));
            SetText(_startGoalText, GoalText(info));
        }
        _startMissionScreen?.SetActive(true);
    }

    public void CloseStartMissionScreen()
    {
        _startMissionScreen?.SetActive(false);
        _scene?.StartScreenTapped();
    }

    static string GoalText(SagaMissionInfo info)
    {
        string n = info.WinRequirement.ToString(CultureInfo.InvariantCulture);
        string key = info.WinCondition switch
        {
            SagaMissionWinCondition.Kills => "saga_goal_kills",
            SagaMissionWinCondition.Time => "saga_goal_time",
            SagaMissionWinCondition.KillBoss => "saga_goal_boss",
            SagaMissionWinCondition.Collect => info.CollectableID == SagaCollectableID.SoccerBall ? "saga_goal_goals" : "saga_goal_collect",
            SagaMissionWinCondition.Classic => "saga_goal_classic",
            _ => info.HighscoreType == SagaHighscoreType.Distance ? "saga_goal_distance" : "saga_goal_score",
        };
        string shown = info.WinCondition == SagaMissionWinCondition.HighScore && info.HighscoreType == SagaHighscoreType.Distance
            ? SagaMissionScene.ScoreText(SagaHighscoreType.Distance, info.WinRequirement)
            : n;
        return string.Format(CultureInfo.InvariantCulture, Text(key), shown);
    }

    // ---- goals ----

    public void SetWinCondition(SagaMissionWinCondition condition)
    {
        _goalContainer?.SetActive(true);
        _progress?.Object.SetActive(true);
        _bossHealthContainer?.SetActive(false);
        _highScore?.SetActive(false);
        SetText(_goalIcon, "");
        switch (condition)
        {
            case SagaMissionWinCondition.Kills:
                SetText(_goalIcon, Text("saga_hud_kills"));
                break;
            case SagaMissionWinCondition.Time:
                _goalContainer?.SetActive(false);
                break;
            case SagaMissionWinCondition.KillBoss:
                SetText(_goalIcon, Text("saga_hud_boss"));
                _progress?.Object.SetActive(false);
                _bossHealthContainer?.SetActive(true);
                break;
            case SagaMissionWinCondition.Collect:
                SetText(_goalIcon, Text("saga_hud_collect"));
                break;
            case SagaMissionWinCondition.HighScore:
                _goalContainer?.SetActive(false);
                _highScore?.SetActive(true);
                break;
        }
    }

    public void UpdateProgress(int progress, int requirement) =>
        SetText(_progress, progress.ToString(CultureInfo.InvariantCulture) + " / " + requirement.ToString(CultureInfo.InvariantCulture));

    public void SetMissionName(string missionName) => SetText(_missionName, missionName);

    public void SetEnemyDamage(int damage) =>
        SetText(_enemyDamageText, string.Format(CultureInfo.InvariantCulture, Text("saga_hud_enemy_damage"), damage.ToString(CultureInfo.InvariantCulture)));

    // No challenge rows are built: the medals show the challenges.
    public void ShowChallenges(bool value)
    {
    }

    // ---- clock ----

    public void SetInitialTime(int time)
    {
        _missionTime = time;
        SetText(_timer, time.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowClock(bool show)
    {
        _clockVisible = show;
        _clockObject?.SetActive(show);
        if (show)
            _clockAnimator?.Play(ClockBaseState);
    }

    public void SubstractTime()
    {
        if (_missionTime < 1)
            return;
        _missionTime--;
        SetText(_timer, _missionTime.ToString(CultureInfo.InvariantCulture));
        if (_missionTime == 0 && _timer != null)
        {
            _timer.Color = Red;
            _clockAnimator?.Play(ClockRingState);
        }
    }

    // ---- score ----

    public void ResetHighScore() => _scoreReached = false;

    public void UpdateHighSCore(string score, bool goalReached)
    {
        SetText(_highScoreText, score);
        _highScoreReachedMark?.SetActive(goalReached);
        if (_highScoreText != null)
            _highScoreText.Color = goalReached ? Green : Color.White;
        _scoreReached |= goalReached;
    }

    // ---- boss health ----

    public void UpdateBossHealth(int max, int current)
    {
        if (_sagaMiniBossHealth.Count < max)
            CreateBossHealth(max);
        for (int i = 0; i < _sagaMiniBossHealth.Count; i++)
            _sagaMiniBossHealth[i].SetValue(i < current);
    }

    /// <summary>Where boss bar <paramref name="index"/> of <paramref name="amount"/> sits.</summary>
    public static float BossBarX(int index, int amount) => (amount <= 5 ? 25f : 110f / amount) * index - 50f;

    void CreateBossHealth(int amount)
    {
        _sagaMiniBossHealth.Clear();
        if (_bossHealthContainer == null)
            return;
        for (int i = 0; i < amount; i++)
        {
            SceneObject bar = Node(_bossHealthContainer, "Bar", new Vector2(0.5f, 0.5f), new Vector2(20f, 26f), new Vector2(BossBarX(i, amount), -14f));
            _sagaMiniBossHealth.Add(SagaMiniBossHealthBar.Create(bar));
        }
    }

    // ---- classic stars ----

    public void UpdateClassicStars(int max, int p1Score, int p2Score)
    {
        _goalContainer?.SetActive(false);
        if (_blueStars.Count < max)
            CreateClassicStars(max);
        for (int i = 0; i < _blueStars.Count; i++)
            _blueStars[i].SetValue(i < p1Score);
        for (int i = 0; i < _redStars.Count; i++)
            _redStars[i].SetValue(i < p2Score);
    }

    void CreateClassicStars(int max)
    {
        _blueStars.Clear();
        _redStars.Clear();
        for (int i = 0; i < max; i++)
        {
            _blueStars.Add(SagaStarBehaviour.Create(_blueStarContainer!, KothBlue, new Vector2(-45f * (max - 1) / 2f + 45f * i, 0f)));
            _redStars.Add(SagaStarBehaviour.Create(_redStarContainer!, Red, new Vector2(-45f * (max - 1) / 2f + 45f * i, 0f)));
        }
    }

    static readonly Color KothBlue = Color.FromBytes(67, 167, 248);

    public void ShowStarEffect(int player) =>
        Qv.Client.Audio.AudioManager.Instance?.FXPlayOneShot(player == 1 ? "win1" : "CrowdSad");

    // ---- medals ----

    /// <summary>-1 when the medal is not new, else how many new medals come before it in the medal order.</summary>
    public static int NewMedalOrder(PlayerSagaMapChallengeType medal, IReadOnlyList<PlayerSagaMapChallengeType>? newMedals)
    {
        if (newMedals == null || !newMedals.Contains(medal))
            return -1;
        int order = 0;
        foreach (PlayerSagaMapChallengeType earlier in MedalOrder)
        {
            if (earlier == medal)
                return order;
            if (newMedals.Contains(earlier))
                order++;
        }
        return order;
    }

    public void SetupMedals(SagaMissionInfo info, IReadOnlyList<PlayerSagaMapChallengeType>? newMedals)
    {
        List<PlayerSagaMapChallengeType> recorded = [];
        SharedGameConfig? config = SharedGameConfig.Current;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            config = player.GameConfig;
            if (player.Events.CurrentSagaMap() is { ActiveNode: { } node } run)
                recorded = run.CompletedChallenges(node);
        }
        string[] rows = ["CompleteMission", "CrowdFavourite", "Daredevil"];
        for (int i = 0; i < 3; i++)
        {
            PlayerSagaMapChallengeType medal = MedalOrder[i];
            NewMedalOrders[i] = NewMedalOrder(medal, newMedals);
            int tokens = config == null ? 0 : SagaMissionScene.RewardTokens(config, rows[i]);
            // The same goal texts as the mission popup's and the result screen's medal goals.
            string goal = medal switch
            {
                PlayerSagaMapChallengeType.ClearLevel => SagaMapNode.WinConditionText(info),
                PlayerSagaMapChallengeType.CrowdFavorite => ChallengeText(info.ChallengeCrowdFavorite, info),
                _ => ChallengeText(info.ChallengeDaredevil, info),
            };
            _medalTokens[i] = tokens;
            _medalRecorded[i] = recorded.Contains(medal);
            _startMedals[i]?.Set(goal, recorded.Contains(medal), false, tokens);
        }
        _medalInfo = info;
        // The goals play their claim on the result screen: they are set up once it shows.
        if (_retryScreen is { ActiveInHierarchy: true })
            ApplyMedalGoals();
    }

    SagaMissionInfo? _medalInfo;
    readonly int[] _medalTokens = new int[3];
    readonly bool[] _medalRecorded = new bool[3];

    void ApplyMedalGoals()
    {
        if (_medalInfo is not { } info)
            return;
        for (int i = 0; i < 3; i++)
            _medals[i]?.Setup(info, true, MedalOrder[i], _medalRecorded[i], NewMedalOrders[i], _medalTokens[i], null);
        _medalInfo = null;
    }

    static string ChallengeText(SagaMissionInfo.Challenge? challenge, SagaMissionInfo info) =>
        challenge == null ? "" : SagaMedalGoal.ChallengeDescription(challenge, info);

    // ---- pause and result ----

    public void SetPause(bool pause)
    {
        _paused = pause;
        if (pause)
        {
            SetText(_resultTitle, Text("saga_paused"));
            _resultTitle!.Color = Gold;
            SetText(_endTime, "");
            _bottomBarWin?.SetActive(false);
            _bottomBarLose?.SetActive(false);
        }
        // Paused, the player may go on, go back or start over.
        _bottomBar?.SetActive(pause);
        _resumeButton?.SetActive(pause);
        _retryScreen?.SetActive(pause);
        ShowPodium(pause);
        if (pause)
            ApplyMedalGoals();
    }

    /// <summary>Resume: the match's own unpause, which hides its pause menu and this pause view.</summary>
    public void ResumePressed() => _gameUI?.OnClickUnpause();

    public void ShowRetryScreen(SagaMissionScene scene, bool win, float endTime)
    {
        // A finished attempt has nothing to resume.
        _resumeButton?.SetActive(false);
        // The end flow reads the outcome from the match result; a saga run needs no earlier battle to have made one.
        MatchResultBase result = MatchResultBase.Instance ?? World.CreateObject("MatchResult").AddComponent<MatchResultBase>();
        result.PlayerWon = win;
        SetText(_endTime, endTime > 0f ? endTime.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "");
        if (endTime > 0f)
            _clockObject?.SetActive(false);
        MoveCarSelectionButton(end: true);
        _scene = scene;
        SetText(_resultTitle, Text(win ? "saga_mission_won" : "saga_mission_lost"));
        _resultTitle!.Color = win ? Gold : Color.Parse("#EF9A9A");
        _retryScreen?.SetActive(true);
        ShowPodium(true);
        ApplyMedalGoals();
        _bottomBar?.SetActive(true);
        _bottomBarLose?.SetActive(!win);
        _bottomBarWin?.SetActive(win);
        // Both bars offer the replay: it plays the mission again from its start.
        _replayWinButton?.SetActive(true);
        _replayLoseButton?.SetActive(true);
        double now = World.Clock.RealTimeSinceStartup;
        int cooldown = (UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current)?.GeneralSettings.RoadTripEndScreenCooldownSec ?? 0;
        if (!win && now <= s_endScreenShowTime.Value + cooldown && s_endScreenShowTime.Value > 0f)
        {
            Log.Info("road trip end screen is on cooldown");
            return;
        }
        s_endScreenShowTime.Value = now;
        DestroyEndScreen();
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(EndScreenPath) is { } template)
            _endScreen = new GameObjectHandle(TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f));
    }

    // On pause the button sits lower, with its guide; on the end screen it takes the guide's place.
    void MoveCarSelectionButton(bool end)
    {
        if (_carSelectionButton?.GetComponent<RectLayout>() is { } layout)
            layout.AnchoredPosition = end ? _carSelectionButtonPausePosition + new Vector2(0f, 10f) : _carSelectionButtonPausePosition;
        _carSelectionGuide?.SetActive(!end);
    }

    // ---- podium ----

    /// <summary>Shows or hides the podium; shown, it films the saga car, the one the match plays.</summary>
    void ShowPodium(bool show)
    {
        _carSelectionPodium?.SetActive(show);
        _carSelectionButton?.SetActive(show);
        if (!show)
            return;
        int car = MatchSettings.Instance?.GetP1Cars() is [var first, ..] ? first : 0;
        if (car <= 0 || (car == PodiumCar && _podiumRig is { IsDestroyed: false }))
            return;
        FilmPodiumCar(car, MatchSettings.Instance?.p1Helmet ?? 1);
    }

    void FilmPodiumCar(int car, int helmet)
    {
        if (_podiumRig is not { IsDestroyed: false })
        {
            if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(Qv.Client.Content.ObjectSpawner.Spawnable.PodiumCarsCamera) is not { } template)
            {
                Log.Error("#SagaMissionUI - No podium rig to film the saga car");
                return;
            }
            SceneObject rig = TemplateLoader.Instantiate(template, World, PodiumRigPosition, 0f);
            _podiumRig = rig.GetComponent<PodiumCarsCameraBehaviour>();
            if (_podiumRig == null)
            {
                rig.Destroy();
                return;
            }
        }
        _podiumRig.SetCarToPodium(car, helmet, 0, true, 1);
        PodiumCar = car;
        if (_podiumPicture != null && _podiumRig.GetCameraTexture(0) is { } texture)
            _podiumPicture.Sprite = Sprite.FromTexture(texture);
    }

    void ReleasePodium()
    {
        if (_podiumRig is { IsDestroyed: false } rig)
            rig.Object.Destroy();
        _podiumRig = null;
        PodiumCar = 0;
    }

    void DestroyEndScreen()
    {
        if (_endScreen.Object is { IsDestroyed: false } screen)
            screen.Destroy();
        _endScreen = default;
    }

    // ---- buttons ----

    public void RetryPressed()
    {
        SetText(_endTime, "");
        MoveCarSelectionButton(end: false);
        StuntProgressRecorder.Instance?.Clear();
        CharacterSingleton.Instance?.HideCharacterSingleton(false, null);
        if (InterstitialQueued() && _scene != null)
        {
            AdsHelper.SpinnerSkipped = false;
            if (AdsHelper.TryToShowInterstitialAndAdRemovalOffer(_scene, OnRetry, false))
                return;
        }
        OnRetry();
    }

    bool InterstitialQueued() =>
        _endScreen.Object is { IsDestroyed: false } screen
        && screen.GetComponentInChildren<Qv.Client.Screens.EndScreen.SummaryGameState>(includeInactive: true) is { InterstitialQueuedUp: true };

    public void OnRetry()
    {
        DestroyEndScreen();
        HideRetryUI();
        _paused = false;
        _scene?.Retry();
        _gameUI?.SetPauseMenuVisibility(false);
        _gameUI?.SetCurrentControlPanelActive(true);
    }

    /// <summary>The bottom bar, the result screen, the podium and both bars go.</summary>
    public void HideRetryUI()
    {
        _bottomBar?.SetActive(false);
        _retryScreen?.SetActive(false);
        ShowPodium(false);
        _bottomBarLose?.SetActive(false);
        _bottomBarWin?.SetActive(false);
    }

    public void BackPressed()
    {
        CharacterSingleton.Instance?.HideCharacterSingleton(true, null);
        // The queued interstitial plays on the way out as it does before a retry; the map comes when it closes.
        if (InterstitialQueued() && _scene != null)
        {
            AdsHelper.SpinnerSkipped = false;
            if (AdsHelper.TryToShowInterstitialAndAdRemovalOffer(_scene, LeaveMission, false))
                return;
        }
        LeaveMission();
    }

    void LeaveMission()
    {
        DestroyEndScreen();
        World.Clock.TimeScale = 1f;
        (_scene ?? BaseScene.instance)?.Back();
    }

    /// <summary>Plays the mission again from its start: the end screen goes and a fresh attempt begins.</summary>
    public void PlayReplay()
    {
        if (_scene == null)
            return;
        DestroyEndScreen();
        SetText(_endTime, "");
        MoveCarSelectionButton(end: false);
        HideRetryUI();
        _paused = false;
        _scene.PlayReplay();
        _gameUI?.SetPauseMenuVisibility(false);
        _gameUI?.SetCurrentControlPanelActive(true);
    }

    // ---- the saga car ----

    /// <summary>The saga deck's car on the podium; the car selection opens from its button.</summary>
    public void ChangeCar()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        if (deck.Count > 0 && _carSelectionPodium is { ActiveInHierarchy: true })
            FilmPodiumCar(LegacyId.GetFor(deck[0]), MatchSettings.Instance?.p1Helmet ?? 1);
    }

    public void OnClickDeckButton(int slot) => OpenCarSelection(CarTraits.None);

    public void OpenCarSelection() => OpenCarSelection(CarTraits.None);

    public void OpenCarSelection(CarTraits trait)
    {
        if (_carSelection == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        SetText(_endTime, "");
        DestroyEndScreen();
        CharacterSingleton.Instance?.HideCharacterSingleton(true, null);
        if (_paused)
            _gameUI?.SetPauseMenuVisibility(false);
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        var payload = new BattleModeCarSelectionPayload
        {
            indexInDeck = 0,
            onSelect = SelectNewCar,
            scrollToContentId = deck.Count > 0 ? LegacyId.GetFor(deck[0]) : -1,
            gameMode = LogicGameMode.SagaMap,
            carTrait = trait,
        };
        if (deck.Count > 0 && ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(deck[0])) is { } first)
            payload.selectedItems.Add(first);
        _carSelectionObject!.SetActive(true);
        _carSelection.SetPayload(payload);
        _carSelection.SetBackButtonAction(CloseCarSelection);
        _bottomBar?.SetActive(false);
        _goalsParent?.SetActive(false);
        _retryScreen?.SetActive(false);
        ShowPodium(false);
        _gameUI?.SetCurrentControlPanelActive(false);
        _gameUI?.SetPauseButtonVisible(false);
        _clockObject?.SetActive(false);
    }

    public void CloseCarSelection()
    {
        if (_paused)
            _gameUI?.SetPauseMenuVisibility(true);
        _carSelectionObject?.SetActive(false);
        _bottomBar?.SetActive(true);
        _goalsParent?.SetActive(true);
        _retryScreen?.SetActive(true);
        ShowPodium(true);
        _gameUI?.SetCurrentControlPanelActive(true);
        if (_scene?.CanPause == true)
            _gameUI?.SetPauseButtonVisible(true);
        _clockObject?.SetActive(_clockVisible);
        if (MatchSettings.Instance is { } settings)
            settings.demoMode = false;
    }

    /// <summary>The pick becomes the saga deck and the match's car; from the pause screen the mission starts again with it.</summary>
    public void SelectNewCar(ContentInfoScriptable? selectedCar, int indexInDeck, int playerIndex)
    {
        CloseCarSelection();
        if (selectedCar is CarContentInfoScriptable car)
        {
            var change = new PlayerChangeBattleDeck(LogicGameMode.SagaMap, [LogicCarId.FromContentNumber(car.ID)]);
            if (UserStateManager.Instance is { } users && users.DryExecuteAction(change, logFailed: true))
            {
                users.ExecuteAction(change);
                if (MatchSettings.Instance is { } settings)
                {
                    List<int> cars = settings.GetP1Cars();
                    settings.SetP1Cars(cars.Count > 1 ? [car.ID, .. cars.Skip(1)] : [car.ID]);
                }
            }
        }
        ChangeCar();
        if (!_paused)
            return;
        if (World.GetSystem<Qv.Engine.Storage.SettingsStore>()?.GetInt(Qv.Client.Audio.AudioManager.SoundFxEnabledKey, 1) == 1)
            Qv.Client.Audio.AudioManager.Instance?.UnMuteFX();
        RetryPressed();
        _gameUI?.SetCurrentControlPanelActive(true);
        _retryScreen?.SetActive(false);
        World.Clock.TimeScale = 0f;
    }

    readonly record struct GameObjectHandle(SceneObject? Object);
}
