using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Client.Modes.Classic;

namespace Qv.Client.Screens.Classic;

/// <summary>
/// The classic match's panel: a row of score stars per side (blue filled from the left, red from the
/// right end), the point and win texts, and the gold rush coin counters. Driven only by the match's
/// scoring and game-state events and the gold rush pick-ups.
/// </summary>
public sealed partial class ClassicModeUI : Component
{
    /// <summary>Seconds of real time from a point to its star filling, so slow motion plays out first.</summary>
    public const float StarDelay = 2.4f;

    public static readonly Color P1Color = Car.SideMarker.BlueSide;
    public static readonly Color P2Color = Car.SideMarker.RedSide;
    public static readonly Color TieColor = Color.FromBytes(115, 223, 74);
    public static readonly Color MissionCompleteColor = Color.FromBytes(67, 167, 248);
    public static readonly Color WhoopsColor = Color.FromBytes(255, 44, 51);

    public SceneObject[] p1BlancStars = [];
    public SceneObject[] p1ScoreStars = [];
    public SceneObject[] p2BlancStars = [];
    public SceneObject[] p2ScoreStars = [];
    public UIText? scoreText;
    public UIText? winText;
    public SceneObject? redSpinner;
    public SceneObject? blueSpinner;
    public UIText? coinCounterP1;
    public UIText? coinCounterP2;

    /// <summary>The gray star rows, whose places are restored at every game start.</summary>
    public RectLayout? p1GrayStars;
    public RectLayout? p2GrayStars;

    string blueWinsText = "";
    string blueScoresText = "";
    string redWinsText = "";
    string redScoresText = "";
    Color p1Color;
    Color p2Color;
    int coinCountP1;
    int coinCountP2;
    bool _playerWon;
    Vector2 blueStarOrigAnchors;
    Vector2 redStarOrigAnchors;
    LocalizationManager? _lman;
    BaseScene? _sceneScript;
    GameManager? _gman;
    readonly List<Routine> _starRoutines = new();

    public bool PlayerWon => _playerWon;

    public int CoinCountP1 => coinCountP1;

    public int CoinCountP2 => coinCountP2;

    protected override void OnCreate()
    {
        blueWinsText = "blue_wins";
        blueScoresText = "";
        redWinsText = "red_wins";
        redScoresText = "";
        p1Color = P1Color;
        p2Color = P2Color;
        scoreText?.Object.SetActive(false);
        winText?.Object.SetActive(false);
        ResetScores();
        blueStarOrigAnchors = p1GrayStars?.AnchoredPosition ?? Vector2.Zero;
        redStarOrigAnchors = p2GrayStars?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        BaseScene.PlayerScored += PlayerScored;
        BaseScene.GameStateChanged += GameStateChanged;
        Collectable2PItemBehaviour.PlayerCollectedGoldRushCoin += IncrementGoldRushCoinCounter;
    }

    protected override void OnDisable()
    {
        BaseScene.PlayerScored -= PlayerScored;
        BaseScene.GameStateChanged -= GameStateChanged;
        Collectable2PItemBehaviour.PlayerCollectedGoldRushCoin -= IncrementGoldRushCoinCounter;
    }

    protected override void Start()
    {
        _gman = GameManager.Instance;
        _lman = LocalizationManager.Instance;
        _sceneScript = World.FindObject(Loader.SCENE_MANAGER_NAME)?.GetComponent<BaseScene>();
        _sliderPanelScript = sliderPanel?.GetComponent<SliderPanel>();
    }

    string Text(string key) => key.Length == 0 ? "" : _lman?.GetString(key) ?? key;

    static void Show(SceneObject? o, bool visible) => o?.SetActive(visible);

    void ShowText(UIText? text, string key, Color color)
    {
        if (text == null)
            return;
        text.Text = Text(key);
        text.Color = color;
        text.Object.SetActive(true);
    }

    public void ResetScores()
    {
        foreach (SceneObject star in p1ScoreStars)
            star.SetActive(false);
        foreach (SceneObject star in p2ScoreStars)
            star.SetActive(false);
        foreach (SceneObject star in p1BlancStars)
            star.SetActive(true);
        foreach (SceneObject star in p2BlancStars)
            star.SetActive(true);
    }

    public void ToggleCoinCounters()
    {
        bool on = _gman?.coinShowerEnabled ?? GameManager.Instance?.coinShowerEnabled ?? false;
        coinCounterP1?.Object.Transform.Parent?.Object.SetActive(on);
        coinCounterP2?.Object.Transform.Parent?.Object.SetActive(on);
    }

    public void IncrementGoldRushCoinCounter(int player, int value)
    {
        int multiplier = _sceneScript?.CoinItemToCoinsMultiplier ?? 1;
        if (player == 1)
        {
            coinCountP1 += value * multiplier;
            if (coinCounterP1 != null)
                coinCounterP1.Text = coinCountP1.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            coinCountP2 += value * multiplier;
            if (coinCounterP2 != null)
                coinCounterP2.Text = coinCountP2.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A point (player 1 or 2), or a tie (player 0); <paramref name="playerWon"/> when it won the match.</summary>
    public void PlayerScored(int player, int score, bool playerWon)
    {
        _playerWon = playerWon && player == 1;
        int index = score - 1;
        if (player > 0)
            BigWinStar.PlayStarAnimation(player, StarSlot(player, index));
        MissionManager? missions = MissionManager.Instance;
        if (playerWon && missions is { Mission: not null } && missions.IsCurrentlyComplete())
        {
            ShowText(scoreText, "mission_complete", MissionCompleteColor);
            if (index >= 0 && index < p1ScoreStars.Length)
                FillStar(p1ScoreStars, p1BlancStars, index, null);
            return;
        }
        switch (player)
        {
            case 0:
                ShowText(scoreText, "tie", TieColor);
                break;
            case 1:
                if (playerWon)
                    ShowText(winText, blueWinsText, p1Color);
                else
                    ShowText(scoreText, blueScoresText, p1Color);
                if (index >= 0 && index < p1ScoreStars.Length)
                    _starRoutines.Add(StartRoutine(ActivateP1Star(index, playerWon)));
                break;
            case 2:
                if (missions is { Mission: not null } && missions.HasFailed())
                    ShowText(scoreText, "whoops", WhoopsColor);
                else if (playerWon)
                    ShowText(winText, redWinsText, p2Color);
                else
                    ShowText(scoreText, redScoresText, p2Color);
                if (index >= 0 && index < p2ScoreStars.Length)
                    _starRoutines.Add(StartRoutine(ActivateP2Star(index, playerWon)));
                break;
        }
    }

    // The star a point fills: blue from the left, red from the far end of its row.
    Qv.Engine.UI.RectLayout? StarSlot(int player, int index)
    {
        SceneObject[] row = player == 1 ? p1BlancStars : p2BlancStars;
        int slot = player == 1 ? index : row.Length - 1 - index;
        return slot >= 0 && slot < row.Length ? row[slot].GetComponent<Qv.Engine.UI.RectLayout>() : null;
    }

    IEnumerator ActivateP1Star(int index, bool playerWon)
    {
        yield return Wait.RealSeconds(StarDelay);
        FillStar(p1ScoreStars, p1BlancStars, index, playerWon ? null : blueSpinner);
    }

    IEnumerator ActivateP2Star(int index, bool playerWon)
    {
        yield return Wait.RealSeconds(StarDelay);
        // Red fills from the far end of its row.
        FillStar(p2ScoreStars, p2BlancStars, p2BlancStars.Length - 1 - index, playerWon ? null : redSpinner);
    }

    void FillStar(SceneObject[] filled, SceneObject[] blanks, int slot, SceneObject? spinner)
    {
        if (slot < 0 || slot >= filled.Length)
            return;
        SceneObject star = filled[slot];
        star.SetActive(true);
        if (slot < blanks.Length)
            blanks[slot].SetActive(false);
        StartRoutine(Pop(star));
        if (spinner != null)
            ShowSpinnerAtPosition(spinner, star.GetComponent<RectLayout>());
    }

    // The star pops in: a quick overshoot back to its size, in real time.
    IEnumerator Pop(SceneObject star) => PopStar(star, Clock);

    /// <summary>A filled star's entrance: a quick overshoot back to its size, in real time (the football panel's stars too).</summary>
    public static IEnumerator PopStar(SceneObject star, Qv.Engine.Time.Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        const float duration = 0.35f;
        float elapsed = 0f;
        while (elapsed < duration && !star.IsDestroyed)
        {
            float t = elapsed / duration;
            float s = 1f + 0.8f * (1f - t) * (1f - t);
            star.Transform.LocalScale = new Vector2(s, s);
            yield return null;
            elapsed += clock.UnscaledDeltaTime;
        }
        if (!star.IsDestroyed)
            star.Transform.LocalScale = Vector2.One;
    }

    /// <summary>Moves the spinner onto a star (same parent row, same anchors and place) and shows it.</summary>
    public static void ShowSpinnerAtPosition(SceneObject spinner, RectLayout? position)
    {
        if (position != null && spinner.GetComponent<RectLayout>() is { } layout)
        {
            layout.AnchorMin = position.AnchorMin;
            layout.AnchorMax = position.AnchorMax;
            layout.AnchoredPosition = position.AnchoredPosition;
        }
        spinner.SetActive(true);
    }

    /// <summary>The tutorial's scripted point fills player 1's star at once, with the spinner on it.</summary>
    public void PlayerScoredTutorial(int score)
    {
        int index = score - 1;
        if (index < 0 || index >= p1ScoreStars.Length)
            return;
        FillStar(p1ScoreStars, p1BlancStars, index, blueSpinner);
    }

    void GameStateChanged(GameStateEvent gameStateEvent)
    {
        switch (gameStateEvent)
        {
            case GameStateEvent.GameStarted:
                foreach (Routine routine in _starRoutines)
                    StopRoutine(routine);
                _starRoutines.Clear();
                StopEndRoutines();
                ResetScores();
                _playerWon = false;
                // The end moved the star rows aside; back first, then to where they started, so a retry
                // does not move them twice.
                SetMoveStars(false);
                if (p1GrayStars != null)
                    p1GrayStars.AnchoredPosition = blueStarOrigAnchors;
                if (p2GrayStars != null)
                    p2GrayStars.AnchoredPosition = redStarOrigAnchors;
                scoreText?.Object.SetActive(false);
                winText?.Object.SetActive(false);
                ToggleCoinCounters();
                break;
            case GameStateEvent.RoundStarted:
                Show(redSpinner, false);
                Show(blueSpinner, false);
                // One not made yet is not shown.
                _soccerOffer.IfMade?.Hide();
                break;
            case GameStateEvent.GameEnded:
                OnGameEnded();
                break;
        }
    }
}
