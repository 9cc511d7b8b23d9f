/*
 * Drives one timer label from two sources: sudden-death ticks and the mission clock, both raised
 * as BaseScene events that the component listens to while it is enabled. _timerUsedForMissions
 * decides which source owns the label, and LocalCountdown can feed the same sudden-death tick
 * method from frame time. ShowTimer and HideTimer place, scale and switch the label, while the
 * shrink routine ends a sudden-death countdown. Pausing borrows the label, so its state is saved
 * in ShowPauseText and put back in HidePauseText. Round and game events reset what the last round
 * left behind.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>
/// The match screen's timer text: the last seconds before sudden death (or the mission clock), the
/// "paused" text while the match is paused, and a coloured start countdown.
/// </summary>
public sealed class HudUI : Component
{
    [Dependency(Optional = true)] GameManager? _game = null;
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] App.Missions.MissionManager? _missions = null;

    public const string SuddenDeathKey = "sudden_death";
    public const string PausedKey = "paused";
    public const string GoKey = "go";
    public const float ShrinkPerFrame = 0.05f;

    static readonly Color TimerColor = Color.FromBytes(0, 198, 88);

    public UIText? suddenDeathTimer;
    public UIText? mpCountdownTimer;
    public SceneObject? pauseText;
    Vector2 suddenDeathTimerOriginalScale = Vector2.One;
    /// <summary>
    /// While true, sudden-death ticks are ignored and ShowTimer uses the mission place. OnEnable
    /// resets it; a new round does not.
    /// </summary>
    bool _timerUsedForMissions;
    /// <summary>
    /// Keeps ticks from showing the label again after a round has ended or the mission clock has
    /// run below zero; the next round or game start clears it.
    /// </summary>
    bool _keepSuddenDeathTimerHidden;
    /// <summary>
    /// Non-null only while the label is shrinking, so it serves both as the handle to stop and as
    /// the "is shrinking" test in ShowPauseText.
    /// </summary>
    Engine.Time.Routine? _scaleDownCoroutine;
    bool _activeBeforePause;
    string _textBeforePause = "";
    Engine.Time.Routine? _suddenDeathCountdownRoutineClient;

    SceneObject? Timer => suddenDeathTimer?.Object;

    bool TimerShown => Timer is { ActiveSelf: true };

    /// <summary>How far below its sudden-death place the mission clock stands: clear of the mission's banner at the start.</summary>
    public static readonly Vector2 MissionClockOffset = new(0f, -70f);

    /// <summary>
    /// The label's laid-out position, read once in OnCreate. ShowTimer computes from it each time,
    /// so the mission offset never adds up.
    /// </summary>
    Vector2 _timerPlace;

    protected override void OnCreate()
    {
        if (Timer != null)
            suddenDeathTimerOriginalScale = Timer.Transform.LocalScale;
        _timerPlace = Timer?.GetComponent<RectLayout>()?.AnchoredPosition ?? Vector2.Zero;
        if (suddenDeathTimer != null)
            suddenDeathTimer.Color = TimerColor;
    }

    protected override void OnEnable()
    {
        // These events are static: without the matching removal in OnDisable they would keep
        // calling a disabled HUD and keep it in memory.
        BaseScene.SuddenDeathTimerTick += SuddenDeathTimerTick;
        BaseScene.MissionTimerTick += MissionTimerTick;
        BaseScene.GameStateChanged += GameStateChanged;
        _timerUsedForMissions = false;
        if (_game is { selectedGameMode: GameMode.TimeAttack })
        {
            HideTimer();
            if (suddenDeathTimer != null)
                suddenDeathTimer.Text = "";
            // Time attack claims the label before any mission tick arrives, so a sudden-death tick
            // cannot show it first.
            _timerUsedForMissions = true;
        }
    }

    protected override void OnDisable()
    {
        BaseScene.SuddenDeathTimerTick -= SuddenDeathTimerTick;
        BaseScene.MissionTimerTick -= MissionTimerTick;
        BaseScene.GameStateChanged -= GameStateChanged;
    }

    // The countdown shows 5 to 0: its texts are made once, not every second of every round.
    static readonly string[] s_countdownTexts = ["0", "1", "2", "3", "4", "5"];

    /// <summary>
    /// Maps the tick to a phase: 6 or more hides the label, 5 to 0 shows the digit with a beep, -1
    /// shows the sudden-death words, -2 starts the shrink, and lower values do nothing.
    /// </summary>
    public void SuddenDeathTimerTick(int secondsLeft)
    {
        if (_timerUsedForMissions || suddenDeathTimer == null)
            return;
        if (secondsLeft >= 6)
        {
            HideTimer();
            return;
        }
        if (secondsLeft < -2)
            return;
        if (!TimerShown && !_keepSuddenDeathTimerHidden)
            ShowTimer();
        // A repeated -2 tick keeps the running shrink instead of starting a second one, which
        // would double the speed.
        if (secondsLeft == -2)
            _scaleDownCoroutine ??= StartRoutine(ScaleDown());
        else if (secondsLeft == -1)
            suddenDeathTimer.Text = Localized(SuddenDeathKey);
        else
        {
            suddenDeathTimer.Text = SecondsText(secondsLeft);
            if (!(MatchSettings.Instance?.demoMode ?? false))
                _audioManager?.FXPlayOneShot("beep3", 0.3f, 1f, 0f);
        }
    }

    /// <summary>
    /// Takes ShrinkPerFrame off both axes each frame until X reaches zero, so from a scale of 1 it
    /// lasts about 20 frames, whatever the frame rate.
    /// </summary>
    IEnumerator ScaleDown()
    {
        SceneObject? timer = Timer;
        while (timer != null && timer.Transform.LocalScale.X > 0f)
        {
            timer.Transform.LocalScale -= new Vector2(ShrinkPerFrame, ShrinkPerFrame);
            yield return null;
        }
        // The handle is cleared on normal completion too; otherwise the ??= in the tick would
        // block the next shrink.
        _scaleDownCoroutine = null;
        timer?.SetActive(false);
    }

    public void MissionTimerTick(int secondsLeft)
    {
        // Set before ShowTimer, which picks the label's position by this flag.
        _timerUsedForMissions = true;
        if (!TimerShown && !_keepSuddenDeathTimerHidden)
            ShowTimer();
        if (secondsLeft < 0)
        {
            _keepSuddenDeathTimerHidden = true;
            HideTimer();
        }
        App.Missions.RuntimeMission? mission = _missions?.Mission;
        // The label may be active with empty text: a mission that doesn't show its timer still
        // counts here, and its survived seconds are still written below. With a WinTime of 60 and
        // 45 seconds left, that is 15.
        if (suddenDeathTimer != null)
            suddenDeathTimer.Text = mission is { ShowTimer: true } && secondsLeft >= 0 ? SecondsText(secondsLeft) : "";
        // The end screens read how long the player held out from here.
        if (mission != null && _game is { } gman)
            gman.secondsSurvided = (int)(mission.WinTime - secondsLeft);
    }

    /// <summary>
    /// Needs zero or more, since a negative value would index outside the array; both callers rule
    /// that out. From 6 up the text is formatted anew.
    /// </summary>
    static string SecondsText(int seconds) =>
        seconds < s_countdownTexts.Length ? s_countdownTexts[seconds] : seconds.ToString(CultureInfo.InvariantCulture);

    public void CountdownTick(int secondsLeft)
    {
        if (mpCountdownTimer == null)
            return;
        if (secondsLeft < 0)
        {
            mpCountdownTimer.Object.SetActive(false);
            return;
        }
        mpCountdownTimer.Object.SetActive(true);
        mpCountdownTimer.Color = secondsLeft switch
        {
            >= 3 => Color.FromBytes(255, 52, 52),
            2 => Color.FromBytes(255, 152, 52),
            1 => Color.FromBytes(255, 248, 52),
            _ => Color.FromBytes(0, 198, 88),
        };
        mpCountdownTimer.Text = secondsLeft == 0 ? Localized(GoKey) : secondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPauseText()
    {
        if (Timer != null)
        {
            // A label in mid-shrink counts as hidden, so it stays away after the pause. This test
            // must come before StopShrink, which clears the handle.
            if (!TimerShown || _scaleDownCoroutine != null)
            {
                _activeBeforePause = false;
                // A hidden timer keeps its last text ("0", the sudden-death words): it must not
                // come back behind the pause panel.
                suddenDeathTimer!.Text = "";
                Timer.SetActive(true);
            }
            else
            {
                _activeBeforePause = true;
                _textBeforePause = suddenDeathTimer!.Text;
            }
            StopShrink();
            Timer.Transform.LocalScale = suddenDeathTimerOriginalScale;
        }
        if (pauseText != null)
        {
            pauseText.SetActive(true);
            if (pauseText.GetComponent<UIText>() is { } text)
                text.Text = Localized(PausedKey);
        }
    }

    public void HidePauseText()
    {
        if (Timer != null)
        {
            // Only a label that was fully shown gets its text back; otherwise it is switched off
            // again.
            if (_activeBeforePause)
            {
                Timer.Transform.LocalScale = suddenDeathTimerOriginalScale;
                suddenDeathTimer!.Text = _textBeforePause;
            }
            else
                HideTimer();
        }
        pauseText?.SetActive(false);
    }

    public void StartSuddenDeathCountdown(int timer)
    {
        if (_suddenDeathCountdownRoutineClient != null)
            StopRoutine(_suddenDeathCountdownRoutineClient);
        _suddenDeathCountdownRoutineClient = StartRoutine(LocalCountdown(timer));
    }

    /// <summary>
    /// Turns frame time into whole-second ticks, sent when the rounded-up value changes: 4.2
    /// seconds left still shows 5, and 4.0 shows 4.
    /// </summary>
    IEnumerator LocalCountdown(float remaining)
    {
        // Starts one above the first value, so a countdown from 5 holds 6 here and sends its 5 at
        // once.
        int shown = (int)(remaining + 1f);
        while (remaining > -5f)
        {
            int seconds = (int)MathF.Ceiling(remaining);
            if (seconds != shown)
            {
                shown = seconds;
                SuddenDeathTimerTick(seconds);
            }
            yield return null;
            float frame = Clock.UnscaledDeltaTime;
            // A frame of a second or longer is not counted, so a long stall doesn't skip digits.
            if (frame < 1f)
                remaining -= frame;
        }
        _suddenDeathCountdownRoutineClient = null;
    }

    public void GameStateChanged(GameStateEvent gameStateEvent)
    {
        switch (gameStateEvent)
        {
            case GameStateEvent.RoundStarted:
            case GameStateEvent.GameStarted:
                // A new round (a retry too) starts with no countdown left over from the last one.
                _keepSuddenDeathTimerHidden = false;
                // Stops a later HidePauseText from bringing back the previous round's text.
                _activeBeforePause = false;
                HideTimer();
                if (suddenDeathTimer != null)
                    suddenDeathTimer.Text = "";
                if (_suddenDeathCountdownRoutineClient != null)
                {
                    StopRoutine(_suddenDeathCountdownRoutineClient);
                    _suddenDeathCountdownRoutineClient = null;
                }
                break;
            case GameStateEvent.RoundEnded:
            case GameStateEvent.GameEnded:
                _keepSuddenDeathTimerHidden = true;
                HideTimer();
                if (_suddenDeathCountdownRoutineClient != null)
                {
                    StopRoutine(_suddenDeathCountdownRoutineClient);
                    _suddenDeathCountdownRoutineClient = null;
                }
                break;
        }
    }

    void ShowTimer()
    {
        if (Timer == null)
            return;
        if (Timer.GetComponent<RectLayout>() is { } place)
            place.AnchoredPosition = _timerUsedForMissions ? _timerPlace + MissionClockOffset : _timerPlace;
        Timer.Transform.LocalScale = suddenDeathTimerOriginalScale;
        Timer.SetActive(true);
    }

    void HideTimer()
    {
        // A shrink left running would go on to shrink and switch off a label shown again later.
        StopShrink();
        Timer?.SetActive(false);
    }

    void StopShrink()
    {
        if (_scaleDownCoroutine == null)
            return;
        StopRoutine(_scaleDownCoroutine);
        _scaleDownCoroutine = null;
    }

    /// <summary>
    /// Falls back to the key itself when there is no localization manager or it returns null.
    /// </summary>
    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>Adds the timer text and the paused text to a match screen's canvas.</summary>
    public static HudUI AddTo(SceneObject canvasRoot)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        SceneObject root = UI.UIBuild.Fill(canvasRoot, nameof(HudUI));
        // OnCreate reads the label's scale and place, and OnEnable may hide it, so the root stays
        // inactive until the texts are built and assigned.
        root.SetActive(false);
        HudUI hud = root.AddComponent<HudUI>();
        hud.suddenDeathTimer = UI.UIBuild.Label(root, "SuddenDeathTimer", "", 96f, TimerColor, new Vector2(700f, 120f), new Vector2(0f, 190f));
        hud.suddenDeathTimer.Object.SetActive(false);
        UIText paused = UI.UIBuild.Label(root, "PauseText", "", 72f, Color.White, new Vector2(700f, 100f), new Vector2(0f, 60f));
        hud.pauseText = paused.Object;
        hud.pauseText.SetActive(false);
        root.SetActive(true);
        return hud;
    }
}
