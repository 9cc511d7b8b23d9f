using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>
/// Lays out and slides in the end-of-match prompt bars. Each slide waits its delay in match time and
/// can be cancelled until it starts; a round start or <see cref="HideBars"/> cancels the waiting ones.
/// </summary>
public sealed class SliderPanel : Component
{
    [Dependency(Optional = true)] App.GameManager? _game = null;

    public static class Animations
    {
        public const string slideInFromLeft = "SlideInFromLeft";
        public const string slideInFromRight = "SlideInFromRight";
    }

    public sealed class SlideAction(Slider target, string animation, float delay, Vector3 position)
    {
        public bool HasStarted { get; internal set; }
        public Slider target { get; } = target ?? throw new ArgumentNullException(nameof(target));
        public string animation { get; } = animation;
        public float delay { get; } = delay;
        public Vector3 position { get; } = position;
        public bool canceled { get; internal set; }
    }

    public SceneObject? canvasObj;
    Slider? _winPrizesBar, _watchAdBar, _viewReplayBar, _scoreBar, _missionCompleteBar, _buyFromStoreBar;
    Slider?[] _bars = [];
    Button? _watchAdButton, _viewReplayButton;
    Action<SliderPanel>? _makeBars;
    bool _started;

    // Reading any bar or its button makes the bars: most matches end without one shown.
    public Slider? winPrizesBar { get { MakeBars(); return _winPrizesBar; } set => _winPrizesBar = value; }
    public Slider? watchAdBar { get { MakeBars(); return _watchAdBar; } set => _watchAdBar = value; }
    public Slider? viewReplayBar { get { MakeBars(); return _viewReplayBar; } set => _viewReplayBar = value; }
    public Slider? scoreBar { get { MakeBars(); return _scoreBar; } set => _scoreBar = value; }
    public Slider? missionCompleteBar { get { MakeBars(); return _missionCompleteBar; } set => _missionCompleteBar = value; }
    public Slider? buyFromStoreBar { get { MakeBars(); return _buyFromStoreBar; } set => _buyFromStoreBar = value; }
    public Slider?[] bars { get { MakeBars(); return _bars; } set => _bars = value; }
    public Button? watchAdButton { get { MakeBars(); return _watchAdButton; } set => _watchAdButton = value; }
    public Button? viewReplayButton { get { MakeBars(); return _viewReplayButton; } set => _viewReplayButton = value; }

    /// <summary>What makes the bars (hidden) and sets them here, run at the first read of one of them.</summary>
    public void SetBarMaker(Action<SliderPanel> makeBars) => _makeBars = makeBars;

    /// <summary>Whether the bars are made yet.</summary>
    public bool BarsMade => _makeBars == null;

    void MakeBars()
    {
        if (_makeBars is not { } make || IsDestroyed)
            return;
        _makeBars = null;
        make(this);
        _bars = [_viewReplayBar, _winPrizesBar, _scoreBar, _watchAdBar, _missionCompleteBar, _buyFromStoreBar];
        if (_started)
            AllowReplayWhereRecorded();
    }
    public Vector3 position0, position1, position2, position3, position4, position5;
    public Vector3 doubleMissionRewardPos, replayPosWithDoubleMissionReward;
    public UIImage? watchAdImage;
    public Sprite? watchAdImageDisabled;
    public Sprite? watchAdImageEnabled;
    public readonly List<SlideAction> actions = new(3);

    protected override void OnCreate()
    {
        actions.Clear();
        if (_makeBars == null)
            _bars = [_viewReplayBar, _winPrizesBar, _scoreBar, _watchAdBar, _missionCompleteBar, _buyFromStoreBar];
    }

    protected override void Start()
    {
        _started = true;
        AllowReplayWhereRecorded();
        PlaceSlots();
        HideBars();
    }

    // The replay can be viewed only where a recorder can record.
    void AllowReplayWhereRecorded()
    {
        if (_viewReplayButton != null)
            _viewReplayButton.Interactable = _game?.VideoRecordingManager.IsSupported() == true;
    }

    float _slotsForHeight = -1f;

    // The canvas is laid out after the panel starts and whenever the window changes size, so the
    // slots follow its height rather than keeping the height of the first frame (0).
    protected override void Update()
    {
        if (CanvasHeight != _slotsForHeight)
            PlaceSlots();
    }

    float CanvasHeight => canvasObj?.GetComponent<RectLayout>()?.Rect.Height ?? canvasObj?.GetComponent<Canvas>()?.Rect.Height ?? 0f;

    void PlaceSlots()
    {
        float h = CanvasHeight;
        _slotsForHeight = h;
        position0 = Vector3.Zero;
        // The replay bar's slot: between the game-over panel's ad row and the win-prizes bar.
        position1 = new Vector3(0f, 0.37f * h, 0f);
        position2 = new Vector3(0f, 0.5f * h, 0f);
        position3 = new Vector3(0f, 0.7f * h, 0f);
        position4 = new Vector3(0f, 0.9f * h, 0f);
        position5 = new Vector3(0f, 1.1f * h, 0f);
        doubleMissionRewardPos = new Vector3(0f, 0.6f * h, 0f);
        replayPosWithDoubleMissionReward = new Vector3(0f, 0.3f * h, 0f);
    }

    protected override void OnEnable() => BaseScene.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => BaseScene.GameStateChanged -= OnGameStateChanged;

    void OnGameStateChanged(GameStateEvent gameStateEvent)
    {
        if (gameStateEvent == GameStateEvent.RoundStarted)
            HideBars();
    }

    public void HideBars()
    {
        foreach (SlideAction action in actions)
        {
            if (!action.HasStarted)
                action.canceled = true;
        }
        actions.Clear();
        // Bars not made yet are not shown.
        foreach (Slider? bar in _bars)
            bar?.Object.SetActive(false);
    }

    public void RunSlideAction(SlideAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Log.Info("<color=red>RunSlideAction</color>");
        actions.Add(action);
        StartRoutine(Slide(action));
    }

    IEnumerator Slide(SlideAction action)
    {
        if (action.delay > 0f)
            yield return Wait.Seconds(action.delay);
        if (action.canceled)
            yield break;
        action.HasStarted = true;
        SceneObject bar = action.target.Object;
        bar.SetActive(true);
        if (bar.GetComponent<RectLayout>() is { } layout)
            layout.AnchoredPosition = new Vector2(action.position.X, action.position.Y);
        CanvasGroup group = bar.GetComponent<CanvasGroup>() ?? bar.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        yield return Wait.EndOfFrame;
        bar.GetComponent<Animator>()?.SetTrigger(action.animation);
        yield return null;
        group.Alpha = 1f;
    }
}
