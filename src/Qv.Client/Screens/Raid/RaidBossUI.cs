/*
 * Runs the on-screen panel of a boss-hunt fight and decides how the fight is reported when a round
 * ends. Build creates the scene nodes and wires them into a RaidBossUI and a GameOverMessageBox,
 * which starts hidden. While enabled, Update polls the player model, the match settings and the
 * mission timer and redraws health, countdown and car icons from them. Round events arrive through
 * GameStateChanged, which picks a GameOverReason and passes it to GameOver; that stops the timer,
 * submits the lose action for a lost fight and fills the message box. The next game or round start
 * hides the box again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Raid;

/// <summary>Why a boss-hunt fight ended.</summary>
public enum GameOverReason
{
    Victory = 0,
    BossEscaped = 1,
    OutOfCars = 2,
}

/// <summary>The end-of-fight box: a headline and a line under it.</summary>
public sealed class GameOverMessageBox : Component
{
    public UIText? _headline;
    public UIText? _messageBody;

    public string Headline => _headline?.Text ?? "";
    public string Body => _messageBody?.Text ?? "";

    /// <summary>
    /// Sets both texts before activating the object, so the box does not appear with the previous
    /// fight's wording.
    /// </summary>
    public void Show(string headline, string body)
    {
        SetText(_headline, headline);
        SetText(_messageBody, body);
        Object.SetActive(true);
    }

    public void Hide()
    {
        if (Object.ActiveSelf)
            Object.SetActive(false);
    }
}

/// <summary>
/// The boss-hunt fight's panel: the countdown (shown 3 s short, as the boss leaves with 3 s left),
/// the boss's health in this phase, the player's four cars with the used ones darkened, and at the
/// round's end the message box; a lost fight runs the hunt's lose action.
/// </summary>
public sealed class RaidBossUI : Component
{
    /// <summary>
    /// ShownSeconds casts this to int, so a fractional value would lose its fraction there.
    /// </summary>
    public const float FinalEscapeSeconds = 3f;

    public UIText? _playTimeText;
    /// <summary>Pops the countdown once a second in its last seconds.</summary>
    public PunchableItem? _timerAnimation;
    public UIImage? _healthBar;
    public UIText? _healthText;
    public GameOverMessageBox? _messageBox;
    /// <summary>
    /// One slot per car, left to right. A slot may be null, and DrawCars then skips it.
    /// </summary>
    public UIImage?[] _cars = new UIImage?[4];
    public SceneObject? _replayPanel;
    public SceneObject? _healthGroup;
    public Color activeTimerColor = Color.White;
    public Color inActiveTimerColor = Color.Parse("#9AA5B8");
    /// <summary>
    /// Seconds between countdown redraws. Health and the car index are checked every frame
    /// regardless.
    /// </summary>
    public float updateRate = 0.25f;

    /// <summary>
    /// Car index seen by the last Update. The starting -1 matches no slot, so the first draw leaves
    /// the icons white, and it differs from the default index 0, so the first Update does draw
    /// them.
    /// </summary>
    int _previousCarIndex = -1;
    float _lastUpdate;
    /// <summary>
    /// Last countdown value drawn, used to pop once per value. It starts above the range that pops,
    /// so a first value of 5 or less still counts as a change.
    /// </summary>
    int _oldIntPlayTime = 90;
    readonly BaseScene.GameStateChangedEventHandler _onState;
    readonly BaseScene.PlayerScoredEventHandler _onScored;

    public RaidBossUI()
    {
        _onState = GameStateChanged;
        _onScored = static (_, _, _) => { };
    }

    public string TimerText => _playTimeText?.Text ?? "";
    public string HealthText => _healthText?.Text ?? "";
    public float HealthFill => _healthBar?.FillAmount ?? 0f;

    /// <summary>Times the low-time pop played.</summary>
    public int TimerPops { get; private set; }

    /// <summary>The colour of a car icon.</summary>
    public Color CarColor(int index) => _cars[index]?.Color ?? Color.White;

    /// <summary>
    /// Each handler is removed before it is added, so repeated enabling leaves one subscription.
    /// The events belong to the BaseScene type rather than to an instance, so OnDisable has to
    /// remove the handlers or they would keep this panel referenced and called.
    /// </summary>
    protected override void OnEnable()
    {
        BaseScene.PlayerScored -= _onScored;
        BaseScene.PlayerScored += _onScored;
        BaseScene.GameStateChanged -= _onState;
        BaseScene.GameStateChanged += _onState;
        _replayPanel?.SetActive(false);
        DrawCars(_previousCarIndex);
    }

    protected override void OnDisable()
    {
        BaseScene.PlayerScored -= _onScored;
        BaseScene.GameStateChanged -= _onState;
    }

    static MissionManager? Missions => MissionManager.Instance;

    protected override void Update()
    {
        float now = World.Clock.Time;
        if (now > _lastUpdate + updateRate)
        {
            // Advances by a fixed step instead of jumping to now, so late frames do not stretch
            // the average rate. After a long gap the timer is redrawn every frame until it catches
            // up: 2 s behind at 0.25 s takes about 8 frames.
            _lastUpdate += updateRate;
            RedrawTimer();
        }
        // Without a player or a current hunt, the bar and text keep their last values.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? hunt))
        {
            int max = hunt.GetHealthForStage(player.Events.BossHuntCurrentStage);
            int health = player.Events.BossHuntCurrentHealth;
            // The cast to float avoids integer division, which would give 0 for any health below
            // max. For example, 30 of 120 fills 0.25 of the bar.
            if (_healthBar != null)
                _healthBar.FillAmount = Math.Clamp(health / (float)max, 0f, 1f);
            SetText(_healthText, health.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
        }
        int index = MatchSettings.Instance?.P1CarIndex ?? 0;
        // Redraws only when the index moves, because each DrawCars call can start a fade. Going
        // from 1 to 2 calls DrawCars(1): icon 0 is dark, icon 1 fades, and icons 2 and 3 are
        // white.
        if (_previousCarIndex != index)
        {
            // Drawn with the index left behind: that car's icon is the one that fades.
            DrawCars(_previousCarIndex);
            _previousCarIndex = index;
        }
    }

    /// <summary>The seconds the countdown shows for <paramref name="secondsLeft"/>: 3 s short, never below 0.</summary>
    public static int ShownSeconds(float secondsLeft) => Math.Max((int)secondsLeft - (int)FinalEscapeSeconds, 0);

    public void RedrawTimer()
    {
        // With no running event the last number stays on screen and only its colour changes.
        if (Missions is not { IsEventRunning: true } missions)
        {
            if (_playTimeText != null)
                _playTimeText.Color = inActiveTimerColor;
            return;
        }
        // The fraction is cut off before the 3 s are taken away: 8.9 s left shows 5, and anything
        // under 4 s shows 0.
        int shown = ShownSeconds(missions.EventTime);
        // Redraws come several times a second, so comparing with the previous value limits the pop
        // to one per shown number, including 0.
        if (shown <= 5 && shown != _oldIntPlayTime)
        {
            TimerPops++;
            _timerAnimation?.PunchItem();
        }
        _oldIntPlayTime = shown;
        if (_playTimeText != null)
        {
            _playTimeText.Text = shown.ToString(CultureInfo.InvariantCulture);
            _playTimeText.Color = shown == 0 ? inActiveTimerColor : activeTimerColor;
        }
    }

    /// <summary>
    /// Paints every icon relative to drawnIndex: those before it are dark, the one at it starts to
    /// fade, those after it are white. Passing -1 makes them all white, and 4 or more makes them
    /// all dark with no fade.
    /// </summary>
    void DrawCars(int drawnIndex)
    {
        // The fixed list stands in when there is no player data manager or it returns null. The
        // loop stops at the shorter of the two arrays, so a short list leaves the remaining icons
        // untouched.
        int[] cars = PlayerDataManager.Instance?.GetBossCars() ?? [7, 8, 9, 11];
        for (int i = 0; i < _cars.Length && i < cars.Length; i++)
        {
            if (_cars[i] is not { } icon)
                continue;
            // An id of 0 is drawn with the thumbnail of car 1.
            int id = cars[i] == 0 ? 1 : cars[i];
            // If no thumbnail comes back, the icon keeps the sprite it had.
            icon.Sprite = ResourceManagerMono.Instance?.GetBlueCarThumb(id) ?? icon.Sprite;
            if (i < drawnIndex)
                icon.Color = new Color(0f, 0f, 0f, 0.5f);
            else if (i == drawnIndex)
                StartRoutine(Fade(icon));
            else
                icon.Color = Color.White;
        }
    }

    /// <summary>
    /// Darkens one icon over half a second, with a pale puff that is destroyed after the same time.
    /// Changing the fade rate means changing the puff's lifetime too.
    /// </summary>
    static IEnumerator Fade(UIImage icon)
    {
        SceneObject puff = Node(icon.Object, "CarDisappearEffect", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f));
        Image(puff, Sprite.Ellipse(1f, 1f, Color.Parse("#FFFFFF")), Color.White.WithAlpha(0.6f));
        puff.Destroy(0.5f);
        float t = 1f;
        while (t > 0f)
        {
            t -= 2f * icon.World.Clock.DeltaTime;
            // Brightness falls from 1 to 0 while opacity falls only from 1 to 0.5. At t = 0.5 the
            // icon is mid-grey at 0.75 opacity.
            icon.Color = new Color(t, t, t, t * 0.5f + 0.5f);
            yield return null;
        }
        // The last step can carry t below 0, so the exact end colour is set here. It must match
        // the colour DrawCars gives to used cars, or the icon would change shade at the next
        // redraw.
        icon.Color = new Color(0f, 0f, 0f, 0.5f);
    }

    public void GameStateChanged(GameStateEvent e)
    {
        switch (e)
        {
            case GameStateEvent.RoundEnded:
                // Completion is tested first, so a win with the last car is still a victory.
                // Otherwise an index of 0 to 3 means a car was left and the boss escaped, while 4
                // means all four are used. A missing mission manager counts as not complete.
                GameOverReason reason = Missions?.IsCurrentlyComplete() == true
                    ? GameOverReason.Victory
                    : (MatchSettings.Instance?.P1CarIndex ?? 0) < 4 ? GameOverReason.BossEscaped : GameOverReason.OutOfCars;
                GameOver(reason);
                break;
            case GameStateEvent.RoundStarted:
                _healthGroup?.SetActive(true);
                HideGameOver();
                break;
            case GameStateEvent.GameStarted:
                HideGameOver();
                break;
        }
    }

    /// <summary>
    /// Ends the fight on screen for any reason. The event timer is stopped first, for wins and
    /// losses alike.
    /// </summary>
    public void GameOver(GameOverReason reason)
    {
        Missions?.ToggleEventTimer(false);
        LocalizationManager? texts = LocalizationManager.Instance;
        // Falls back to the key itself when there is no localization manager or it returns null.
        string T(string key) => texts?.GetString(key) ?? key;
        if (reason is GameOverReason.OutOfCars or GameOverReason.BossEscaped)
        {
            // The lost fight must reach the model (and our server), once: a second game over finds no battle.
            UserStateManager users = UserStateManager.Require();
            var lose = new LogicBossHuntBattleLoseAction();
            // The dry run checks whether the model would accept the action before it is really
            // executed. The message box is shown either way.
            if (users.DryExecuteAction(lose))
                users.ExecuteAction(lose);
            _messageBox?.Show(T(reason == GameOverReason.OutOfCars ? "out_of_cars" : "boss_escaped"), T("almost_had_it"));
            return;
        }
        // A win with phases still to play names the current stage. A completed event, or no
        // available player, gets the plain win text.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && !player.Events.BossHuntEventCompleted)
        {
            string headline = string.Format(CultureInfo.InvariantCulture, T("phase_x_completed"), player.Events.BossHuntCurrentStage);
            _messageBox?.Show(headline, T("return_to_lobby_for_next_phase"));
        }
        else
        {
            _messageBox?.Show(T("you_win"), "");
        }
    }

    public void HideGameOver() => _messageBox?.Hide();

    /// <summary>Builds the panel under the match screen <paramref name="root"/>: health at the top, the countdown beside it, the cars below.</summary>
    public static RaidBossUI Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        SceneObject panel = Node(root, "RaidBossUI", new Vector2(0.5f, 1f), new Vector2(640f, 150f), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        RaidBossUI ui = panel.AddComponent<RaidBossUI>();
        SceneObject group = Node(panel, "HealthGroup", new Vector2(0.5f, 1f), new Vector2(520f, 64f), new Vector2(-40f, 0f), new Vector2(0.5f, 1f));
        ui._healthGroup = group;
        SceneObject frame = Node(group, "HealthFrame", new Vector2(0.5f, 0.5f), new Vector2(500f, 44f));
        Image(frame, Panel(Ink.WithAlpha(0.9f), 22f, Gold, 3f), Color.White);
        SceneObject fill = Node(frame, "HealthFill", new Vector2(0.5f, 0.5f), new Vector2(488f, 32f));
        ui._healthBar = Image(fill, Panel(Color.Parse("#E53935"), 16f, Color.Parse("#7F0000"), 1f), Color.White);
        ui._healthBar.FillAmount = 1f;
        ui._healthText = Label(frame, "HealthText", "", 26f, Color.White, new Vector2(480f, 40f));
        SceneObject timer = Node(panel, "Timer", new Vector2(1f, 1f), new Vector2(96f, 64f), new Vector2(0f, 0f), new Vector2(1f, 1f));
        Image(timer, Panel(Ink.WithAlpha(0.9f), 20f, Gold, 3f), Color.White);
        ui._playTimeText = Label(timer, "PlayTime", "", 38f, Color.White, new Vector2(90f, 60f));
        ui._timerAnimation = ui._playTimeText.Object.AddComponent<PunchableItem>();
        ui._timerAnimation._punchScale = PunchableItem.Swell(0.35f);
        ui._timerAnimation._punchDuration = 0.3f;
        SceneObject cars = Node(panel, "Cars", new Vector2(0.5f, 0f), new Vector2(360f, 70f), new Vector2(-40f, 8f), new Vector2(0.5f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // Centres are 90 apart and symmetric about the middle: -135, -45, 45 and 135. With
            // slots 84 wide this leaves gaps of 6.
            SceneObject slot = Node(cars, "Car" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(84f, 60f), new Vector2(-135f + 90f * i, 0f));
            Image(slot, Panel(Ink.WithAlpha(0.6f), 12f, Color.Parse("#6C7A96"), 2f), Color.White);
            SceneObject pic = Node(slot, "Icon", new Vector2(0.5f, 0.5f), new Vector2(74f, 50f));
            ui._cars[i] = Image(pic, null, Color.White);
        }
        // Attached to root rather than to the panel, so deactivating the panel does not hide the
        // box.
        SceneObject box = Node(root, "GameOverMessageBox", new Vector2(0.5f, 0.5f), new Vector2(720f, 220f), new Vector2(0f, 60f));
        Image(box, Panel(Ink.WithAlpha(0.92f), 30f, Gold, 4f), Color.White);
        GameOverMessageBox message = box.AddComponent<GameOverMessageBox>();
        message._headline = Label(box, "Headline", "", 54f, Gold, new Vector2(680f, 90f), new Vector2(0f, 40f));
        message._messageBody = Label(box, "Body", "", 28f, Color.White, new Vector2(680f, 60f), new Vector2(0f, -50f));
        box.SetActive(false);
        ui._messageBox = message;
        return ui;
    }
}
