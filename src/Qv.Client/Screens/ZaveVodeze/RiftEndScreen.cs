using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Screens.Battle.EndScreen;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Log = Qv.Engine.Log;
using GameState = Qv.Client.Match.EndScreen.GameState;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// The end screen of a timed survival run, built from shapes: the run-over picture (the run's cars with
/// their helmets and the beaten boss), the run's figures rolling in, then the match summary and back
/// to the menu. The standing and the score panels belong to the run's own screen and are not part of it.
/// </summary>
public sealed class RiftEndScreenManager : GameStateManager
{
    public const int CanvasOrder = 200;
    static readonly Vector2[] CarSlots = [new(-360f, 40f), new(0f, 40f), new(360f, 40f)];

    protected override void OnCreate()
    {
        if (_defaultState != null)
            return;
        Canvas canvas = Object.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        SceneObject battleOver = Fill(Object, "BattleOver");
        Image(battleOver, null, Ink.WithAlpha(0.8f));
        RiftBattleOverGameState over = battleOver.AddComponent<RiftBattleOverGameState>();
        over._riftEndScreen = BuildEndScreen(battleOver);
        over._tapToContinueLabel = Label(battleOver, "Tap", Text("tap_to_continue"), 24f, Color.White.WithAlpha(0.8f),
            new Vector2(800f, 34f), new Vector2(0f, -262f)).Object;
        _defaultState = over;
        BuildSummary();
        BuildTrophies();
        // The game-over panel with the run's gain, its navigation, then on past the summary's own bar.
        SceneObject end = Fill(Object, "RiftEnd");
        RiftEndGameState endState = end.AddComponent<RiftEndGameState>();
        // The reward wheel after the run's gain, when one can be offered; closing it moves on.
        SceneObject wheel = Fill(Object, "Spinner");
        wheel.AddComponent<SpinnerGameState>()._spinner = Shop.EndOptions.RewardSpinnerLogic.Build(wheel);
        SceneObject roadTrip = Fill(Object, "RoadTripEnd");
        roadTrip.AddComponent<RoadTripEndGameState>();
        SceneObject summary = Fill(Object, "MatchSummary");
        SummaryGameState matchSummary = summary.AddComponent<SummaryGameState>();
        SummaryLinks.Build(matchSummary, summary);
        matchSummary._navigation = Node(summary, "Navigation", new Vector2(0.5f, 0f), new Vector2(1280f, 120f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        TextButton(matchSummary._navigation, "Lobby", "back_to_lobby", new Vector2(0.5f, 0.5f), new Vector2(320f, 84f), Vector2.Zero,
            Color.Parse("#90A4AE"), Color.Parse("#455A64"), Color.White, matchSummary.ReturnToMainMenu, 32f);
        matchSummary._navigation.SetActive(false);
        BuildEnd(end, endState, matchSummary);
    }

    static void BuildEnd(SceneObject end, RiftEndGameState state, SummaryGameState summary)
    {
        state._summaryState = summary;
        state._endScreenCanvasGO = end;
        Image(end, null, Ink.WithAlpha(0.85f));
        SceneObject window = Node(end, "Window", new Vector2(0.5f, 0.5f), new Vector2(980f, 500f), new Vector2(0f, 40f));
        state._windowController = window.AddComponent<WindowController>();
        TimeAttackGameOver panel = TimeAttackGameOverView.Build(window);
        state._gameOverPanel = panel;
        state._gameOverContainer = panel.gameOverContainer;
        // The run's navigation: another run for its tickets, or the menu.
        SceneObject bar = Node(end, "RiftNavigation", new Vector2(0.5f, 0f), new Vector2(1280f, 110f), new Vector2(0f, -100f), new Vector2(0.5f, 0f));
        state._navigationRT = bar.GetComponent<Qv.Engine.UI.RectLayout>();
        SceneObject buttons = Node(bar, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(1280f, 110f));
        SceneObject retry = TextButton(buttons, "Retry", "zv_retry", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(170f, 0f),
            Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink, state.RetryRift, 32f);
        // The caption and the ticket chip share the button with air between them; inside the chip the count
        // stands clear of the ticket and of the chip's edge.
        if (retry.Transform.Find("Label")?.Object.GetComponent<Qv.Engine.UI.RectLayout>() is { } caption)
            caption.AnchoredPosition = new Vector2(-50f, 0f);
        SceneObject cost = Node(retry, "Cost", new Vector2(1f, 0.5f), new Vector2(76f, 52f), new Vector2(-20f, 0f));
        Image(cost, Panel(Ink.WithAlpha(0.85f), 14f, Color.White, 2f), Color.White);
        Image(Node(cost, "Ticket", new Vector2(0f, 0.5f), new Vector2(28f, 20f), new Vector2(10f, 0f)), Panel(Color.Parse("#FF7043"), 5f, Color.White, 2f), Color.White);
        panel.playButtonTicketCounter = Label(cost, "Count", "1", 26f, Gold, new Vector2(28f, 40f), new Vector2(15f, 0f));
        panel.backButton = TextButton(buttons, "MainMenu", "zv_main_menu", new Vector2(0.5f, 0.5f), new Vector2(260f, 84f), new Vector2(-170f, 0f),
            Color.Parse("#90A4AE"), Color.Parse("#455A64"), Color.White, state.GoToMainMenu, 30f);
        panel.gameOverButtons = buttons;
        // Short of tickets for another run, the offer of more is a tap away beside the retry.
        TextButton(buttons, "MoreTickets", "rift_ticket_offer_title", new Vector2(0.5f, 0.5f), new Vector2(190f, 84f), new Vector2(430f, 0f),
            Color.Parse("#FFAB91"), Color.Parse("#E64A19"), Ink, state.OpenTicketOffer, 22f);
        state._debugNextFlowButton = TextButton(end, "NextFlow", "zv_next_flow", new Vector2(1f, 1f), new Vector2(160f, 44f), new Vector2(-100f, -40f),
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, state.NextFlowStep, 18f);
        end.SetActive(false);
    }

    static RiftEndScreenBehaviour BuildEndScreen(SceneObject parent)
    {
        SceneObject o = Fill(parent, "RiftEndScreen");
        RiftEndScreenBehaviour view = o.AddComponent<RiftEndScreenBehaviour>();
        Label(o, "Title", Text("rift_run_over"), 84f, Gold, new Vector2(1000f, 100f), new Vector2(0f, 270f));
        // The event the run counted for, under the cars.
        Label(o, "EventHeader", "", 30f, Color.Parse("#B39DDB"), new Vector2(900f, 40f), new Vector2(0f, -222f)).Object.AddComponent<ZaveVodezeEventHeaderLabel>();
        view._bossSprite = Image(Node(o, "Boss", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), new Vector2(0f, 150f)), null, Color.White);
        foreach (Vector2 slot in CarSlots)
        {
            SceneObject card = Node(o, "Car", new Vector2(0.5f, 0.5f), new Vector2(300f, 170f), slot + new Vector2(0f, -140f));
            Image(card, Panel(Color.Parse("#1E2A40"), 22f, Color.Parse("#4FC3F7")), Color.White);
            UIImage car = Image(Node(card, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(200f, 100f)), null, Color.White);
            view._carSprites.Add(car);
            view._helmetSprites.Add(Image(Node(car.Object, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f)), null, Color.White));
        }
        o.SetActive(false);
        return view;
    }

    void BuildSummary()
    {
        SceneObject o = Fill(Object, "Summary");
        RiftSummaryGameState summary = o.AddComponent<RiftSummaryGameState>();
        summary._statsCanvas = Node(o, "Stats", new Vector2(0.5f, 0.5f), new Vector2(760f, 300f), new Vector2(0f, 40f));
        Image(summary._statsCanvas, Panel(Color.Parse("#26324A"), 26f, Gold), Color.White);
        Label(summary._statsCanvas, "Title", Text("rift_run_summary"), 34f, Gold, new Vector2(700f, 50f), new Vector2(0f, 110f));
        RollingElementsController rolling = summary._statsCanvas.AddComponent<RollingElementsController>();
        rolling._offsetAmount = 40f;
        rolling._animationDuration = 0.35f;
        rolling._delayBetweenItems = 0.15f;
        summary._statsParent = rolling;
        summary._timeLabel = StatRow(summary._statsCanvas, rolling, "Time", "rift_run_time", 30f);
        summary._carsLabel = StatRow(summary._statsCanvas, rolling, "Cars", "rift_run_cars", -40f);
        Label(o, "Tap", Text("tap_to_continue"), 24f, Color.White.WithAlpha(0.8f), new Vector2(800f, 34f), new Vector2(0f, -262f));
        summary._statsCanvas.SetActive(false);
    }

    // The player's standing in the event before this run's gain is counted in.
    void BuildTrophies()
    {
        SceneObject o = Fill(Object, "Trophies");
        RiftTrophiesGameState state = o.AddComponent<RiftTrophiesGameState>();
        SceneObject window = Node(o, "Window", new Vector2(0.5f, 0.5f), new Vector2(980f, 500f), new Vector2(0f, 40f));
        TimeAttackGameOver panel = TimeAttackGameOverView.Build(window);
        state._gameOverPanel = panel;
        state._gameOverContainer = panel.gameOverContainer;
        Label(panel.Object, "Tap", Text("tap_to_continue"), 24f, Color.White.WithAlpha(0.8f), new Vector2(800f, 34f), new Vector2(0f, -302f));
        o.SetActive(false);
    }

    static UIText StatRow(SceneObject parent, RollingElementsController rolling, string name, string key, float y)
    {
        // The roll-in slides a row to y 0 of its own place, so each row sits in a place of its own.
        SceneObject place = Node(parent, name + "Place", new Vector2(0.5f, 0.5f), new Vector2(660f, 56f), new Vector2(0f, y));
        SceneObject row = Node(place, name, new Vector2(0.5f, 0.5f), new Vector2(660f, 56f), Vector2.Zero);
        row.AddComponent<CanvasGroup>();
        Label(row, "Name", Text(key), 30f, Color.White, new Vector2(320f, 50f), new Vector2(-160f, 0f));
        rolling._elements.Add(row.GetComponent<RectLayout>()!);
        return Label(row, "Value", "", 34f, Gold, new Vector2(300f, 50f), new Vector2(170f, 0f));
    }
}

/// <summary>
/// The run-over picture: the run's cars (player one's cars of the match) with player one's helmet seated
/// on each, and the boss the run ended on. A short timeline plays the boss's hit sound and then reports
/// that it is over; skipping jumps to its last pose.
/// </summary>
public sealed class RiftEndScreenBehaviour : Component
{
    public readonly List<UIImage> _carSprites = new();
    public readonly List<UIImage> _helmetSprites = new();
    public UIImage? _bossSprite;
    public string _audioHit = "";
    public float _hitAt = 0.6f;
    public float _finishAt = 2.4f;
    Action? _onCompleteCallback;
    float _time;
    bool _hitPlayed;
    bool _finished;

    public bool IsFinished => _finished;

    public void Initialise(Action? onCompleteCallback)
    {
        MatchSettings? settings = MatchSettings.Instance;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        List<int> cars = settings?.GetP1Cars() ?? [];
        HelmetContentInfoScriptable? helmet = registry?.GetHelmetContentInfo(Math.Max(1, settings?.p1Helmet ?? 1));
        Log.Info("#RiftEndScreen - cars " + string.Join(",", cars.Select(c => c.ToString(CultureInfo.InvariantCulture))));
        for (int i = 0; i < _carSprites.Count; i++)
        {
            CarContentInfoScriptable? car = i < cars.Count ? registry?.GetCarContentInfo(cars[i]) : null;
            _carSprites[i].Object.SetActive(car?.Thumb != null);
            if (car?.Thumb is not { } thumb)
                continue;
            Log.Info("info for: " + car.LocalizationKey);
            _carSprites[i].Sprite = thumb;
            if (i < _helmetSprites.Count)
            {
                UIImage head = _helmetSprites[i];
                head.Sprite = helmet?.Thumb;
                if (helmet?.Thumb is { } helmetThumb && head.GetComponent<RectLayout>() is { } layout)
                {
                    // The helmet is the car picture's child, seated on the picture as the card shows it.
                    (Vector2 seat, Vector2 size) = car.ThumbHelmetSeat(_carSprites[i].GetComponent<RectLayout>()?.SizeDelta ?? thumb.Size, false, helmetThumb);
                    layout.SizeDelta = size;
                    layout.AnchoredPosition = seat;
                }
            }
        }
        _onCompleteCallback = onCompleteCallback;
        // A run's boss comes with its mission; a run without one shows none.
        SetBoss(Qv.Client.App.Missions.MissionManager.Instance?.Mission?.BossInfo);
    }

    public void SetBoss(BossContentInfoScriptable? bossInfo)
    {
        if (_bossSprite != null)
        {
            _bossSprite.Sprite = bossInfo?.DefeatSprite;
            _bossSprite.Object.SetActive(bossInfo?.DefeatSprite != null);
        }
        _audioHit = bossInfo?.RageSound ?? "";
    }

    /// <summary>Starts the timeline from its beginning.</summary>
    public void Play()
    {
        _time = 0f;
        _hitPlayed = false;
        _finished = false;
        Object.SetActive(true);
    }

    protected override void Update()
    {
        if (_finished)
            return;
        _time += Clock.DeltaTime;
        if (!_hitPlayed && _time >= _hitAt)
        {
            _hitPlayed = true;
            PlayBossDamageSound();
        }
        if (_time >= _finishAt)
        {
            _finished = true;
            OnAnimationFinished();
        }
    }

    public void PlayBossDamageSound()
    {
        if (_audioHit.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(_audioHit);
    }

    public void OnAnimationFinished() => _onCompleteCallback?.Invoke();

    /// <summary>Jumps to the last pose without reporting the end again.</summary>
    public void SkipAnimation()
    {
        _hitPlayed = true;
        _finished = true;
        _time = _finishAt;
    }
}

/// <summary>The run-over state: after its waits a tap, or the end of the picture's timeline, moves on.</summary>
public sealed class RiftBattleOverGameState : GameState
{
    public const string Id = "rift_battle_over_game_state";

    public float _introMovieDelay = 0.5f;
    public float _enableInputAfter = 0.5f;
    public RiftEndScreenBehaviour? _riftEndScreen;
    public SceneObject? _tapToContinueLabel;

    bool _entered;
    bool _shown;
    bool _listening;
    float _enteredAt;

    public override string GameStateId => Id;

    public bool Listening => _listening;

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _riftEndScreen?.Initialise(OnAnimationFinished);
        _tapToContinueLabel?.SetActive(false);
    }

    public override void EnterGameState()
    {
        BAGameOverGameState.RestoreNormalTime(World);
        Object.SetActive(true);
        _entered = true;
        _shown = false;
        _listening = false;
        _enteredAt = World.Clock.Time;
    }

    protected override void Update()
    {
        if (!_entered)
            return;
        float since = World.Clock.Time - _enteredAt;
        if (!_shown && since >= _introMovieDelay)
        {
            _shown = true;
            _riftEndScreen?.Play();
        }
        if (!_listening && since >= _introMovieDelay + _enableInputAfter)
        {
            _listening = true;
            _tapToContinueLabel?.SetActive(true);
        }
        if (_listening && World.GetSystem<InputSystem>()?.PointerWentDown == true)
            Touched();
    }

    /// <summary>A tap once the waits are over: the picture skips to its end and the next screen comes.</summary>
    public void Touched()
    {
        if (_listening)
            Advance();
    }

    public void OnAnimationFinished()
    {
        if (_entered)
            Advance();
    }

    void Advance()
    {
        _listening = false;
        _riftEndScreen?.SkipAnimation();
        MoveToNextGameState();
    }

    public override void ExitGameState()
    {
        _entered = false;
        _listening = false;
        _riftEndScreen?.Object.SetActive(false);
        Object.SetActive(false);
    }
}

/// <summary>The run's figures roll in; a tap moves on.</summary>
public sealed class RiftSummaryGameState : GameState
{
    public const string Id = "rift_summary_game_state";

    public SceneObject? _statsCanvas;
    public RollingElementsController? _statsParent;
    public UIText? _timeLabel;
    public UIText? _carsLabel;
    readonly TapToContinue _tap = new(TapToContinue.Arming.FirstFrame);

    public override string GameStateId => Id;

    public bool Listening => _tap.Listening;

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _statsParent?.InitialiseElements();
        _statsCanvas?.SetActive(false);
    }

    public override void EnterGameState()
    {
        Object.SetActive(true);
        if (_timeLabel != null)
        {
            _timeLabel.Text = RunTimeText(RunSeconds());
        }
        if (_carsLabel != null)
            _carsLabel.Text = (MatchSettings.Instance?.GetP1Cars().Count ?? 0).ToString(CultureInfo.InvariantCulture);
        _statsCanvas?.SetActive(true);
        _statsParent?.AnimateElements(null);
        _tap.Open();
    }

    // The run's own length as its screen kept it: the match clock starts again once the run has ended,
    // so by the time this screen shows it holds only the seconds since.
    float RunSeconds()
    {
        if (World.FindComponent<TimeAttackUI>() is { IsGameOver: true } hud)
            return hud.GameOverRunSeconds;
        Log.Warning("#RiftSummaryGameState - No finished run screen; the match clock is shown");
        return RuntimeSettings.Instance?.matchTime ?? 0f;
    }

    /// <summary>Minutes and seconds, "m:ss", of <paramref name="seconds"/>, truncated; nothing below 0.</summary>
    public static string RunTimeText(float seconds)
    {
        var time = TimeSpan.FromSeconds(float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        return ((int)time.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + time.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (_tap.Step(World.GetSystem<InputSystem>()))
            Touched();
    }

    public void Touched()
    {
        if (!_tap.Listening)
            return;
        _tap.Close();
        MoveToNextGameState();
    }

    public override void ExitGameState()
    {
        _tap.Close();
        _statsParent?.CancelAnimations();
        _statsCanvas?.SetActive(false);
        Object.SetActive(false);
    }
}
