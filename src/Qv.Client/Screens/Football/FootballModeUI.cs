/*
 * Shows a football match's score from two BaseScene events, PlayerScored and GameStateChanged.
 * Build assembles the objects and fills the component's fields while the panel is inactive, then
 * activates it. Each goal sets the texts, one star and a spinner, and Update then runs the goal
 * text's timer and the spinner's fade. When the game ends, the star rows shift and bars are queued
 * on the SliderPanel, depending on game mode, mission and adverts. The next GameStarted must undo
 * all of that, because the same panel serves the new match.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Modes.Football;
using Qv.Client.Screens.Classic;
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
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Football;

/// <summary>
/// The football match's panel: a row of goal stars per side on the scoreboard, the goal and win
/// texts, the spinner that marks the last goal, and at full time the reward bars: the mission's coin
/// choice, or the advert for coins and the prize bar.
/// </summary>
public sealed class FootballModeUI : Component
{
    /// <summary>
    /// Passed to GameManager at full time; when that campaign is to be shown, the prize bar opens
    /// the store link instead of the scene's prize slider.
    /// </summary>
    public const string CrossPromoCampaign = "CrashmoorfieldEndscreen";
    public const float ScoreTextSeconds = 2f;
    /// <summary>
    /// Taken off the alpha on each Update, not scaled by time, so the frame rate sets the length:
    /// from 1 down to 0 is about 200 frames, roughly 3.3 seconds at 60 frames a second.
    /// </summary>
    public const float SpinnerFadePerFrame = 0.005f;
    public const float MissionBarDelay = 0.7f;
    /// <summary>
    /// The advert and prize bars belong to the same full-time set, 0.2 seconds apart, so changing
    /// one delay alone alters their order or spacing.
    /// </summary>
    public const float WatchAdBarDelay = 1.7f;
    public const float PrizeBarDelay = 1.9f;
    public const float ReplayBarDelay = 0.5f;
    public const string WatchAdFrom = "Endscreen";

    /// <summary>How far the star rows drop when the reward bars come in, as the classic rows do.</summary>
    public static readonly Vector2 MoveStarsOffset = ClassicModeUI.MoveStarsOffset;

    /// <summary>
    /// Holds the SliderPanel that carries the bars. It may be null, in which case goals and stars
    /// still work and every bar is skipped.
    /// </summary>
    public SceneObject? sliderPanel;
    /// <summary>
    /// Blank and score stars of a side share their indexes: a slot shows its blank until a goal
    /// fills it, and ResetStars turns all slots back.
    /// </summary>
    public SceneObject[] p1BlancStars = [];
    public SceneObject[] p1ScoreStars = [];
    public SceneObject[] p2BlancStars = [];
    public SceneObject[] p2ScoreStars = [];
    public UIText? scoreText;
    public UIText? winText;
    public SceneObject? redSpinner;
    public SceneObject? blueSpinner;
    public RectLayout? p1GrayStars;
    public RectLayout? p2GrayStars;
    /// <summary>
    /// These tint the goal and win texts only; Build colours the stars and spinners straight from
    /// MatchHud, so a change here does not reach them.
    /// </summary>
    public Color p1Color = MatchHud.P1Color;
    public Color p2Color = MatchHud.P2Color;

    /// <summary>The football game's store page; empty opens nothing.</summary>
    public string crashmoorfieldStoreLink = "";

    SceneObject? _activeSpinner;
    /// <summary>
    /// Non-null only while a spinner is fading; Update works on it each frame and clears it once
    /// the alpha runs out.
    /// </summary>
    SceneObject? _fadeOutSpinner;
    /// <summary>
    /// Resting positions of the two star rows, read once in OnCreate and put back at each
    /// GameStarted.
    /// </summary>
    Vector2 _blueStarOrigAnchors;
    Vector2 _redStarOrigAnchors;
    bool _moveStars;
    /// <summary>
    /// Set when the advert is started and cleared at GameStarted, which limits the bar to one video
    /// a match.
    /// </summary>
    bool _adTaken;
    float _scoreTextLeft;
    /// <summary>
    /// Routines started at full time that must not outlive it; GameStarted stops them. The star pop
    /// is not kept here.
    /// </summary>
    readonly List<Routine> _endRoutines = [];
    readonly BaseScene.PlayerScoredEventHandler _onScored;
    readonly BaseScene.GameStateChangedEventHandler _onState;

    public FootballModeUI()
    {
        // Creating the delegates once lets every enable and disable hand over the same two objects
        // instead of allocating new ones.
        _onScored = PlayerScored;
        _onState = GameStateChanged;
    }

    /// <summary>The reward bars are in and the star rows stand aside for them.</summary>
    public bool MoveStars => _moveStars;

    /// <summary>The spinner fading out on the last goal's star, if any.</summary>
    public SceneObject? FadingSpinner => _fadeOutSpinner;

    /// <summary>
    /// Looked up anew on each use; null when there is no slider object or it has no SliderPanel,
    /// and callers then leave the bars out.
    /// </summary>
    SliderPanel? Panel => sliderPanel?.GetComponent<SliderPanel>();

    /// <summary>Builds the panel under the match screen <paramref name="root"/>, its bars on <paramref name="sliders"/>.</summary>
    public static FootballModeUI Build(SceneObject root, SceneObject? sliders)
    {
        SceneObject panel = Fill(root, "FootballModeUI");
        // OnCreate reads the rows, texts and stars assigned below, so the panel stays inactive
        // until all of them are set; activating it earlier would record zero as the rows' resting
        // positions.
        panel.SetActive(false);
        FootballModeUI ui = panel.AddComponent<FootballModeUI>();
        ui.sliderPanel = sliders;

        // The scoreboard stands at the top, clear of the sudden-death countdown below it.
        SceneObject board = Node(panel, "Scoreboard", new Vector2(0.5f, 1f), new Vector2(520f, 74f), new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        Image(board, UIBuild.Panel(Ink.WithAlpha(0.78f), 24f, Gold.WithAlpha(0.85f)), Color.White);
        SceneObject ballMark = Node(board, "Ball", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f));
        Image(ballMark, Sprite.Circle(0.5f, Color.White) with { OutlineWidth = 3f, Outline = Ink }, Color.White);
        Image(Node(ballMark, "Patch", new Vector2(0.5f, 0.5f), new Vector2(22f, 22f)), Sprite.Circle(0.5f, Ink), Color.White);
        // With each 200-wide row centred at this distance, blue covers -240 to -40 and red 40 to
        // 240. That leaves 20 to each edge of the 520-wide board and an 80 gap for the 56-wide
        // ball.
        const float rowOffset = 140f;
        SceneObject p1Row = Node(board, "P1GrayStars", new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(-rowOffset, 0f));
        SceneObject p2Row = Node(board, "P2GrayStars", new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(rowOffset, 0f));
        // The rows' layouts are kept because full time moves the whole row, stars and spinner
        // included.
        ui.p1GrayStars = p1Row.GetComponent<RectLayout>();
        ui.p2GrayStars = p2Row.GetComponent<RectLayout>();
        (ui.p1BlancStars, ui.p1ScoreStars) = MatchScreenPartsOfGame.StarRow(p1Row, MatchHud.P1Color, FootballScene.GoalsToWin);
        (ui.p2BlancStars, ui.p2ScoreStars) = MatchScreenPartsOfGame.StarRow(p2Row, MatchHud.P2Color, FootballScene.GoalsToWin);
        ui.blueSpinner = MatchScreenPartsOfGame.Spinner(p1Row, MatchHud.P1Color);
        ui.redSpinner = MatchScreenPartsOfGame.Spinner(p2Row, MatchHud.P2Color);

        ui.scoreText = Label(panel, "ScoreText", "", 64f, Color.White, new Vector2(900f, 90f), new Vector2(0f, 40f));
        ui.scoreText.Object.AddComponent<ZoomInText>();
        // The win stays up over the full-time bars, so it stands above them, under the scoreboard and
        // clear of the quest banner that comes in at the end.
        ui.winText = Label(panel, "WinText", "", 60f, Color.White, new Vector2(900f, 50f), new Vector2(0f, 251f));
        ui.winText.Object.AddComponent<ZoomInText>();
        panel.SetActive(true);
        return ui;
    }

    protected override void OnCreate()
    {
        scoreText?.Object.SetActive(false);
        winText?.Object.SetActive(false);
        // Must be read before any shift, since GameStarted restores exactly these values.
        _blueStarOrigAnchors = p1GrayStars?.AnchoredPosition ?? Vector2.Zero;
        _redStarOrigAnchors = p2GrayStars?.AnchoredPosition ?? Vector2.Zero;
        ResetStars();
    }

    protected override void OnEnable()
    {
        // The events belong to the BaseScene type, not to one scene object, so they can outlive
        // this panel. Each subscription here needs its removal in OnDisable, or a discarded panel
        // would go on receiving goals.
        BaseScene.PlayerScored += _onScored;
        BaseScene.GameStateChanged += _onState;
    }

    protected override void OnDisable()
    {
        BaseScene.PlayerScored -= _onScored;
        BaseScene.GameStateChanged -= _onState;
    }

    static string Text(string key) => UIBuild.Text(key);

    static void ShowText(UIText? text, string key, Color color)
    {
        if (text == null)
            return;
        text.Text = Text(key);
        text.Color = color;
        text.Object.SetActive(true);
    }

    void ResetStars()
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

    /// <summary>A goal of <paramref name="player"/> (1 or 2), its side's <paramref name="score"/>; <paramref name="playerWon"/> when it decided the match.</summary>
    public void PlayerScored(int player, int score, bool playerWon)
    {
        if (player is not (1 or 2))
            return;
        bool blue = player == 1;
        Color color = blue ? p1Color : p2Color;
        // A failed mission takes precedence over a win: a red goal then shows "whoops" in the goal
        // text, which times out, even when it decided the match. The win text has no timer and
        // stays until the next GameStarted.
        if (!blue && (MissionManager.Instance?.HasFailed() ?? false))
            ShowText(scoreText, "whoops", color);
        else if (playerWon)
            ShowText(winText, blue ? "blue_wins" : "red_wins", color);
        else
            ShowText(scoreText, blue ? "blue_scores" : "red_scores", color);
        _scoreTextLeft = ScoreTextSeconds;

        SceneObject[] filled = blue ? p1ScoreStars : p2ScoreStars;
        SceneObject[] blanks = blue ? p1BlancStars : p2BlancStars;
        // Blue fills from the left, red from the far end of its row.
        int slot = blue ? score - 1 : filled.Length - score;
        // In a row of three, red's first goal gives slot 3 - 1 = 2 and its third gives slot 0,
        // while blue's run 0 to 2. A score below 1 or above the row's length changes no star,
        // though the text has already been shown.
        if (score < 1 || slot < 0 || slot >= filled.Length)
            return;
        SceneObject star = filled[slot];
        star.SetActive(true);
        if (slot < blanks.Length)
            blanks[slot].SetActive(false);
        StartRoutine(ClassicModeUI.PopStar(star, Clock));
        // The deciding goal gets its star and text but no replay bar or spinner, as the full-time
        // bars follow.
        if (playerWon)
            return;
        // Missing settings count as neither mode, so the replay bar is offered then too.
        if (MatchSettings.Instance?.gameMode is not (GameMode.Multiplayer or GameMode.Football))
            SlideInReplayBar();
        if ((blue ? blueSpinner : redSpinner) is { } spinner)
        {
            ClassicModeUI.ShowSpinnerAtPosition(spinner, star.GetComponent<RectLayout>());
            // Full alpha has to be restored on each goal, because an earlier fade leaves the image
            // nearly transparent.
            SetAlpha(spinner, 1f);
            _activeSpinner = spinner;
            _fadeOutSpinner = spinner;
        }
    }

    static void SetAlpha(SceneObject spinner, float alpha)
    {
        if (spinner.GetComponent<UIImage>() is { } image)
            image.Color = Color.White.WithAlpha(alpha);
    }

    /// <summary>
    /// A spinner without an image reads as 0, so the next Update hides it at once instead of fading
    /// it for ever.
    /// </summary>
    static float AlphaOf(SceneObject spinner) => spinner.GetComponent<UIImage>()?.Color.A ?? 0f;

    void SlideInReplayBar()
    {
        // Needs a panel that has a replay bar and a scene that offers a replay; otherwise nothing
        // slides in.
        if (Panel is not { viewReplayBar: { } replayBar } panel || !BaseScene.ReplayOffered)
            return;
        BaseScene? scene = BaseScene.instance;
        replayBar.Init("", Text("watch_replay"), scene == null ? null : scene.PlayLastRecording);
        panel.RunSlideAction(new SliderPanel.SlideAction(replayBar, SliderPanel.Animations.slideInFromLeft, ReplayBarDelay, panel.position1));
    }

    void GameStateChanged(GameStateEvent state)
    {
        switch (state)
        {
            case GameStateEvent.GameStarted:
                // A return routine left from the last full time would otherwise run on into the
                // new match.
                foreach (Routine routine in _endRoutines)
                    StopRoutine(routine);
                _endRoutines.Clear();
                ResetStars();
                // Comes before the positions are restored: it moves the rows back by the offset
                // and clears the flag. Run afterwards, it would push the restored rows out of
                // place by that offset.
                SetMoveStars(false);
                if (p1GrayStars != null)
                    p1GrayStars.AnchoredPosition = _blueStarOrigAnchors;
                if (p2GrayStars != null)
                    p2GrayStars.AnchoredPosition = _redStarOrigAnchors;
                scoreText?.Object.SetActive(false);
                winText?.Object.SetActive(false);
                _adTaken = false;
                break;
            case GameStateEvent.RoundStarted:
                // Hides both spinners whatever their alpha, since a goal by the other side may
                // have replaced one in mid-fade.
                blueSpinner?.SetActive(false);
                redSpinner?.SetActive(false);
                _activeSpinner = _fadeOutSpinner = null;
                break;
            case GameStateEvent.GameEnded:
                OnGameEnded();
                break;
        }
    }

    void SetMoveStars(bool value)
    {
        // Repeating the same value does nothing, so a second GameEnded cannot shift the rows
        // twice.
        if (_moveStars == value)
            return;
        _moveStars = value;
        Vector2 offset = value ? MoveStarsOffset : -MoveStarsOffset;
        if (p1GrayStars != null)
            p1GrayStars.AnchoredPosition += offset;
        if (p2GrayStars != null)
            p2GrayStars.AnchoredPosition += offset;
    }

    void OnGameEnded()
    {
        SetMoveStars(true);
        if (Panel is not { } panel)
            return;
        BaseScene? scene = BaseScene.instance;
        // Set up only: the replay offer slides in from a bar's button, not by itself here.
        if (panel.viewReplayBar is { } replayBar)
        {
            if (scene == null)
                replayBar.Init("", Text("watch_replay"), null);
            else
                scene.SetUpReplayBar(replayBar, Text("watch_replay"));
        }
        MatchSettings? settings = MatchSettings.Instance;
        // Multiplayer gets the replay set-up above but no mission, advert or prize bar.
        if (settings?.gameMode == GameMode.Multiplayer)
            return;
        // A completed mission replaces the advert and prize bars altogether: this branch returns
        // whether or not the reward choice could be shown.
        if (MissionManager.Instance is { Mission: not null } missions && missions.IsCurrentlyComplete())
        {
            ChooseMissionReward? chooser = panel.missionCompleteBar?.Object.GetComponent<ChooseMissionReward>();
            // Only settings that say the second player is not computer-driven give Classic2P; a
            // computer opponent or missing settings give Classic1P.
            LogicGameMode opened = settings is { p2AIOn: false } ? LogicGameMode.Classic2P : LogicGameMode.Classic1P;
            if (panel.missionCompleteBar is { } rewardBar && chooser != null && chooser.SetMissionRewards(opened))
            {
                // A tap on the bar itself takes the one choice, or shows where the two are.
                rewardBar.Init(Text("choose_reward"), "", chooser.OnClickBar);
                panel.RunSlideAction(new SliderPanel.SlideAction(rewardBar, SliderPanel.Animations.slideInFromRight, MissionBarDelay, panel.doubleMissionRewardPos));
            }
            else if (scene != null)
            {
                // With no reward to choose, there is no bar to tap, so a routine given the scene
                // and 3 seconds runs instead; it is kept so that a new match can stop it.
                _endRoutines.Add(StartRoutine(ClassicModeUI.BackAfter(scene, 3f)));
            }
            return;
        }
        Vector3 prizePosition;
        // Without a resource manager, adverts count as enabled.
        if (Content.ResourceManagerMono.Instance?.IsAdsEnabled() ?? true)
        {
            if (panel.watchAdBar is { } adBar)
            {
                adBar.Init(Text("earn_coins"), "", OnClickWatchAd);
                panel.RunSlideAction(new SliderPanel.SlideAction(adBar, SliderPanel.Animations.slideInFromRight, WatchAdBarDelay, panel.position2));
            }
            // Our top slot lies under the scoreboard: the prize bar comes in below the advert instead.
            prizePosition = panel.position1;
        }
        else
        {
            // With adverts off, the advert and replay bars are hidden and the prize bar takes
            // position2, the place the advert would have had.
            panel.watchAdBar?.Object.SetActive(false);
            panel.viewReplayBar?.Object.SetActive(false);
            prizePosition = panel.position2;
        }
        if (panel.winPrizesBar is not { } prizeBar)
            return;
        if (GameManager.Instance?.ShouldShowCampaign(CrossPromoCampaign) == true)
        {
            prizeBar.Init(Text("get_crashmoorfield"), "", OpenCrashmoorfield);
        }
        else
        {
            prizeBar.Init(Text("win_prizes"), "", scene == null ? null : scene.OnClickWinPrizesSlider);
        }
        panel.RunSlideAction(new SliderPanel.SlideAction(prizeBar, SliderPanel.Animations.slideInFromLeft, PrizeBarDelay, prizePosition));
    }

    /// <summary>The advert for coins at full time: one video a match, paid by the advert's own grant.</summary>
    public void OnClickWatchAd()
    {
        // An advert that is not ready leaves the flag and the bar untouched, so the player can tap
        // again later.
        if (_adTaken || AdsHelper.Instance is not { } ads || !ads.IsAdReady(GameOverPanel.AdPlacement))
            return;
        // Set before the advert is shown, so another tap cannot start a second one.
        _adTaken = true;
        Log.Info("#FootballModeUI - WATCH AD!");
        ads.ShowRewardedAd(AdRewardType.Coins, WatchAdFrom, ClientGrantLimits.MaxRewardedAdCoins, GameOverPanel.AdPlacement, 0);
        Panel?.watchAdBar?.Object.SetActive(false);
    }

    void OpenCrashmoorfield()
    {
        Log.Info("#FootballModeUI - Directing to crashmoorfield page...");
        if (crashmoorfieldStoreLink.Length > 0)
            HelperMethods.OpenUrl(crashmoorfieldStoreLink);
    }

    protected override void Update()
    {
        if (scoreText is { Object.ActiveSelf: true } && _scoreTextLeft > 0f)
        {
            // Unscaled time keeps the text up for the same two seconds when the game clock is
            // slowed or stopped.
            _scoreTextLeft -= Clock.UnscaledDeltaTime;
            if (_scoreTextLeft <= 0f)
                scoreText.Object.SetActive(false);
        }
        if (_fadeOutSpinner is not { } spinner)
            return;
        float alpha = AlphaOf(spinner) - SpinnerFadePerFrame;
        if (alpha <= 0f)
        {
            spinner.SetActive(false);
            _fadeOutSpinner = null;
            return;
        }
        SetAlpha(spinner, alpha);
    }
}
