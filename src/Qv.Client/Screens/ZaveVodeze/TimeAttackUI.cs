/*
 * Shows a rift run while it is played and closes it at its end. Build creates the panels under the
 * match screen, SetScene connects the run, and damage, levels and phases arrive through the Update
 * methods. UpdateDealtDamage starts the one routine that animates the bar; after a level-up that
 * routine also stops the clock, waits for the power-up choice and lets time run again. The end of
 * the round, heard through BaseScene.GameStateChanged, records score, points and phase and asks
 * for the end screens. RestartMatch clears the results of the finished run before the match screen
 * restarts it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Shop;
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
using Qv.Client.Services.Payments;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>The game-over panel of a rift run as the HUD drives it: reset at every start, its score bar filled from the event's rewards.</summary>
public interface IRiftGameOverPanel
{
    void ResetPanel();

    void FillProgressBar();
}

/// <summary>
/// The HUD of a rift run: the rage (dealt damage) bar with its limit and score, the enemies' evolution
/// badge with their damage, the strip of the player's cars, and the level-up show after a rage rise. At
/// the run's end it records the score, points and phase reached and loads the end screens; it also holds
/// the retry (which pays the ticket cost first), the refill dialog and the ticket offer.
/// </summary>
public sealed class TimeAttackUI : Component, ITimeAttackHud
{
    /// <summary>The fill's width: its anchored x runs from minus this (empty) to 0 (full).</summary>
    public const float BarWidth = 384f;
    public const string EventCurrencySku = "sku_event_currency_pack";
    public const string MissionTicketsSku = "sku_mission_tickets_pack";
    public const string EventCurrencyReward = "reward_event_currency_pack";
    public const string NoEventError = "Completed Zave Vodeze match but no event was found in configs! Unable to give rewards etc";
    static readonly Color Rage = Color.Parse("#FF4D6D");
    static readonly Color Violet = Color.Parse("#7C4DFF");

    public SceneObject? _bossHealthBar;
    public SceneObject? _bossBadge;
    public SceneObject? _playerCars;
    public UIText? _dealtDamageText;
    public RectLayout? _damageBar;
    public ParticleSystem? _damageBarFillEffect;
    public UIText? _bossDamageText;
    public TimeAttackBadgeSwitcher? badgeSwitcher;
    public Animator? _badgeAnimator;
    public UIText? _scoreCounter;
    public UIText? _phaseText;
    public readonly List<UIImage> _carImages = new();
    public ParticleSystem? _carDisappearParticles;
    public IRiftGameOverPanel? gameOverPanel;
    public SceneObject? _powerUpSelectionPanel;
    public SceneObject? ticketPopup;
    public UIText? ticketAmountText;
    public UIText? prizeText;
    public SceneObject? _levelUpBanner;
    public UIText? _levelUpText;

    /// <summary>
    /// Fills per second of unscaled time: 2 takes the bar from start to end in half a second.
    /// </summary>
    public float _fillSpeed = 2f;
    /// <summary>
    /// The score the bar was last sent to; the next fill starts from it, even if the earlier one
    /// was cut short.
    /// </summary>
    int _dealtDamage;
    /// <summary>
    /// The lower end of the bar's segment, which is the damage limit passed last. A level-up show
    /// moves it on; ResetDealtDamage and SetStartingDamage set it anew.
    /// </summary>
    int _previousBarLimit;
    Routine? _dealtDamageCoroutine;
    int _bossLevel;
    int _currentPhase;
    /// <summary>
    /// Number of cars already hidden, and so also the index of the next one to hide.
    /// </summary>
    int _currentCar;
    TimeAttackScene? _scene;
    SceneObject? _rageIntermission;
    float _shownDamage;
    float _shownMin;
    float _shownMax;
    /// <summary>
    /// The whole numbers last written to the two texts, shared by UpdateDealtDamageBar and
    /// ShowCountUpStep so that either knows what the other wrote. They start at -1 so that a first
    /// value of 0 still counts as a change.
    /// </summary>
    int _barTextDamage = -1, _barTextMax = -1, _barTextScore = -1;

    public bool IsGameOver { get; private set; }

    /// <summary>
    /// Points before the run was recorded, with -1 for not recorded. They are set before the score
    /// is checked, so after a refused score this holds a value while GameOverNewPoints is still -1.
    /// </summary>
    public int GameOverPreviousPoints { get; private set; } = -1;

    public int GameOverNewPoints { get; private set; } = -1;

    public bool GameOverHighScoreUpdated { get; private set; }

    /// <summary>Seconds of play the finished run lasted, kept at its end for the statistics; the match clock restarts after it.</summary>
    public float GameOverRunSeconds { get; private set; }

    /// <summary>The run's score: the scene's dealt damage.</summary>
    public float DealtDamage => _scene?.DealtDamage ?? 0f;

    public int BossLevel => _scene?.BossRage ?? _bossLevel;

    public int CurrentPhase => _currentPhase;

    public TimeAttackScene? Scene => _scene;

    /// <summary>What the rage bar draws now: the value, the segment's lower and upper end.</summary>
    public (float Damage, float Min, float Max) ShownBar => (_shownDamage, _shownMin, _shownMax);

    /// <summary>The bar's fill as the anchored x of its fill: −125 empty, 0 full.</summary>
    public float BarX => _damageBar?.AnchoredPosition.X ?? 0f;

    /// <summary>Level-up shows started and intermissions shown, for the screens and checks that follow them.</summary>
    public int LevelUpShows { get; private set; }

    public int Intermissions { get; private set; }

    /// <summary>The power-up choice the level-up show opens.</summary>
    public PowerUpSelectionBehaviour? PowerUpChoice => _powerUpSelectionPanel?.GetComponent<PowerUpSelectionBehaviour>();

    /// <summary>
    /// True for the whole routine, not just while the bar moves: after a level-up it covers the
    /// waits, the power-up choice and the return to normal speed.
    /// </summary>
    public bool IsFillingBar => _dealtDamageCoroutine is { IsRunning: true };

    public bool EndScreensRequested { get; private set; }

    static MatchSettings? Settings => MatchSettings.Instance;

    /// <summary>Builds the panel under the match screen and names it the match screen's timed survival panel.</summary>
    public static TimeAttackUI Build(GameUI gameUI)
    {
        ArgumentNullException.ThrowIfNull(gameUI);
        SceneObject root = UIBuild.Fill(gameUI.Object, "panelTimeAttackUI");
        TimeAttackUI ui = root.AddComponent<TimeAttackUI>();
        gameUI.panelTimeAttackUI = root;

        SceneObject bar = Node(root, "BossHealthBar", new Vector2(0f, 1f), new Vector2(470f, 112f), new Vector2(20f, -14f), new Vector2(0f, 1f));
        Image(bar, Panel(Ink.WithAlpha(0.86f), 22f, Rage.WithAlpha(0.9f)), Color.White);
        ui._bossHealthBar = bar;
        Label(bar, "RageTitle", Text("rift_rage"), 22f, Color.Parse("#FFB3C1"), new Vector2(200f, 30f), new Vector2(-110f, 34f));
        // The clip inside is inset by 3 on each side, so a track of 390 by 26 leaves 384 by 20,
        // just the size of the fill. Both widths come from BarWidth and have to stay tied to it.
        SceneObject track = Node(bar, "Track", new Vector2(0.5f, 0.5f), new Vector2(BarWidth + 6f, 26f), new Vector2(0f, 2f));
        Image(track, Panel(Color.Parse("#2A0F1A"), 12f, Color.Parse("#55202F"), 2f), Color.White);
        SceneObject clip = UIBuild.Fill(track, "Clip");
        clip.GetComponent<RectLayout>()!.Stretch(3f, 3f, 3f, 3f);
        clip.AddComponent<RectMask>();
        // The fill keeps its size and is moved, and the mask on the clip cuts off what lies
        // outside. At x = -BarWidth it lies wholly to the left, so the bar starts empty.
        SceneObject fill = Node(clip, "Fill", new Vector2(0f, 0.5f), new Vector2(BarWidth, 20f), new Vector2(-BarWidth, 0f), new Vector2(0f, 0.5f));
        Image(fill, Pill(Color.Parse("#FF8FA3"), Rage, Color.Parse("#B0003A"), 10f), Color.White);
        ui._damageBar = fill.GetComponent<RectLayout>();
        ui._dealtDamageText = Label(bar, "DealtDamage", "0/0", 22f, Color.White, new Vector2(300f, 28f), new Vector2(0f, -32f));
        ui._scoreCounter = Label(bar, "Score", "0", 30f, Gold, new Vector2(160f, 34f), new Vector2(140f, 34f));

        SceneObject badge = Node(root, "BossBadge", new Vector2(0f, 1f), new Vector2(150f, 112f), new Vector2(500f, -14f), new Vector2(0f, 1f));
        Image(badge, Panel(Color.Parse("#24103F").WithAlpha(0.9f), 22f, Violet), Color.White);
        ui._bossBadge = badge;
        // The enemies' level as the evolution badge the lobby and the boards show, its number inside.
        ui.badgeSwitcher = TimeAttackBadgeSwitcher.Build(badge, "RageBadge", new Vector2(0.5f, 0.5f), 48f, new Vector2(0f, 2f));
        ui._bossDamageText = Label(badge, "EnemyDamage", "0", 22f, Color.Parse("#FF8A80"), new Vector2(140f, 30f), new Vector2(0f, -34f));
        Label(badge, "LevelTitle", Text("rift_enemy_level"), 16f, Color.Parse("#B39DDB"), new Vector2(140f, 20f), new Vector2(0f, 44f));
        ui._badgeAnimator = badge.AddComponent<Animator>();

        SceneObject strip = Node(root, "PlayerCars", new Vector2(0f, 1f), new Vector2(300f, 84f), new Vector2(20f, -134f), new Vector2(0f, 1f));
        Image(strip, Panel(Ink.WithAlpha(0.7f), 18f, Color.Parse("#90CAF9"), 2f), Color.White);
        ui._playerCars = strip;
        // The slots are 88 wide and 96 apart: they start at 12, 108 and 204, and the last ends at
        // 292 in a strip of 300. They stay off until UpdateCarImages finds a car for them.
        for (int i = 0; i < 3; i++)
        {
            SceneObject slot = Node(strip, "Car" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(88f, 70f), new Vector2(12f + i * 96f, 0f), new Vector2(0f, 0.5f));
            UIImage image = Image(slot, null, Color.White);
            slot.SetActive(false);
            ui._carImages.Add(image);
        }

        SceneObject phase = Node(root, "PhasePlate", new Vector2(0f, 1f), new Vector2(170f, 44f), new Vector2(664f, -14f), new Vector2(0f, 1f));
        Image(phase, Panel(Ink.WithAlpha(0.8f), 16f, Color.Parse("#80D8FF"), 2f), Color.White);
        ui._phaseText = Label(phase, "Phase", "", 24f, Color.Parse("#E1F5FE"), new Vector2(160f, 36f));

        SceneObject banner = Node(root, "LevelUp", new Vector2(0.5f, 0.5f), new Vector2(640f, 120f), new Vector2(0f, 120f));
        Image(banner, Panel(Color.Parse("#2B0A3D").WithAlpha(0.92f), 30f, Rage, 4f), Color.White);
        ui._levelUpText = Label(banner, "Text", "", 46f, Gold, new Vector2(620f, 100f));
        ui._levelUpBanner = banner;
        banner.SetActive(false);

        ui._powerUpSelectionPanel = BuildPowerUpChoice(root);

        SceneObject popup = Node(root, "TicketPopup", new Vector2(0.5f, 0.5f), new Vector2(560f, 300f), Vector2.Zero);
        // Opened from the end screen as well, so it is drawn over that.
        popup.AddComponent<Canvas>().SortOrder = RiftEndScreenManager.CanvasOrder + 20;
        Image(popup, Panel(Ink.WithAlpha(0.96f), 28f, Gold), Color.White, raycast: true);
        Label(popup, "Title", Text("rift_ticket_offer_title"), 34f, Gold, new Vector2(520f, 50f), new Vector2(0f, 100f));
        ui.ticketAmountText = Label(popup, "Amount", "", 40f, Color.White, new Vector2(520f, 60f), new Vector2(0f, 30f));
        ui.prizeText = Label(popup, "Price", "", 28f, Color.Parse("#A5D6A7"), new Vector2(520f, 40f), new Vector2(0f, -30f));
        TextButton(popup, "Close", "close", new Vector2(0.5f, 0.5f), new Vector2(200f, 64f), new Vector2(0f, -100f),
            Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink, ui.CloseTicketOffer, 28f);
        ui.ticketPopup = popup;
        popup.SetActive(false);
        return ui;
    }

    // The choice of two power-ups after a level-up: two cards, each a button.
    static SceneObject BuildPowerUpChoice(SceneObject root)
    {
        SceneObject panel = UIBuild.Fill(root, "PowerUpSelection");
        // The run is stopped while the player chooses, so the arena behind is kept still under the shade.
        Image(panel, null, Color.Black.WithAlpha(0.55f), raycast: true).HoldsWhatIsBelow = true;
        Label(panel, "Title", Text("rift_choose_powerup"), 44f, Gold, new Vector2(900f, 70f), new Vector2(0f, 230f));
        PowerUpSelectionBehaviour choice = panel.AddComponent<PowerUpSelectionBehaviour>();
        choice._maxIconSize = 120f;
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -230f : 230f;
            SceneObject card = Node(panel, "Card" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(380f, 380f), new Vector2(x, -20f));
            Image(card, Panel(Color.Parse("#1E2A44"), 28f, i == 0 ? Color.Parse("#4FC3F7") : Color.Parse("#FF8A65"), 4f), Color.White, raycast: true);
            // The copy is needed because a lambda in a for loop shares the loop variable: both
            // cards would read it after the loop, when it is 2, and both would take the second
            // power-up.
            int index = i;
            ClickButton(card, () =>
            {
                if (index == 0)
                    choice.GetPowerUp1();
                else
                    choice.GetPowerUp2();
            });
            SceneObject icon = Node(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(0f, 85f));
            UIImage image = Image(icon, null, Color.White);
            UIText name = Label(card, "Name", "", 34f, Color.White, new Vector2(350f, 50f), new Vector2(0f, -10f));
            UIText description = Label(card, "Description", "", 22f, Color.Parse("#CFD8DC"), new Vector2(340f, 110f), new Vector2(0f, -100f));
            UIText stack = Label(card, "Stack", "", 30f, Gold, new Vector2(120f, 40f), new Vector2(130f, 160f));
            if (i == 0)
            {
                choice._image1 = image;
                choice._name1 = name;
                choice._description1 = description;
                choice._stack1 = stack;
            }
            else
            {
                choice._image2 = image;
                choice._name2 = name;
                choice._description2 = description;
                choice._stack2 = stack;
            }
        }
        panel.SetActive(false);
        return panel;
    }

    protected override void OnEnable()
    {
        // The event is static and so outlives this HUD. OnDisable has to take the handler off
        // again, or the event would hold on to the panel and go on calling it.
        BaseScene.GameStateChanged += OnGameStateChanged;
        SetGameUIVisibility(true);
        gameOverPanel?.ResetPanel();
        SetText(prizeText, IAPManager.Current?.GetPriceAndCurrency(EventCurrencySku) ?? "");
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && RewardId.FromString(EventCurrencyReward) is { } id
            && player.GameConfig.RewardData.TryGetValue(id, out RewardData? reward) && reward != null)
            SetText(ticketAmountText, reward.BasicTickets.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDisable() => BaseScene.GameStateChanged -= OnGameStateChanged;

    /// <summary>
    /// Without a scene the score and the run time read as 0 and the car effects are passed over, so
    /// it has to be set before the run's end is recorded.
    /// </summary>
    public void SetScene(TimeAttackScene scene) => _scene = scene;

    /// <summary>
    /// Switches the bar, the badge and the car strip together; the phase plate, the banner and the
    /// popups are not touched.
    /// </summary>
    public void SetGameUIVisibility(bool visible)
    {
        _bossHealthBar?.SetActive(visible);
        _bossBadge?.SetActive(visible);
        _playerCars?.SetActive(visible);
    }

    public void UpdateCarImages()
    {
        List<int> ids = Settings?.GetP1Cars() ?? [];
        for (int i = 0; i < _carImages.Count; i++)
        {
            bool used = i < ids.Count && i < 3;
            _carImages[i].Object.SetActive(used);
            if (used)
                _carImages[i].Sprite = ResourceManagerMono.Instance?.GetBlueCarThumb(ids[i]);
        }
    }

    public void HideCarImage()
    {
        if (Object.ActiveInHierarchy)
            StartRoutine(HideCarImageRoutine());
    }

    IEnumerator HideCarImageRoutine()
    {
        // The particles are moved to the car before they play. The wait runs on real time, so a
        // stopped match clock does not hold it up; after it the slot goes off and the car is
        // counted as hidden.
        int index = _currentCar;
        if (index < _carImages.Count && _carDisappearParticles != null)
        {
            _carDisappearParticles.Transform.LocalPosition = _carImages[index].Transform.LocalPosition;
            _carDisappearParticles.Play();
        }
        yield return Wait.RealSeconds(0.25f);
        if (index < _carImages.Count)
            _carImages[index].Object.SetActive(false);
        _currentCar++;
    }

    public int HiddenCars => _currentCar;

    /// <summary>
    /// Draws a state at once, without animation. Damage 150 between 100 and 200 gives the text
    /// 150/200, the score 150 and a half-full bar; damage 250 gives 250/200, but the score stops at
    /// 200 because it is clamped to the segment.
    /// </summary>
    public void UpdateDealtDamageBar(float damage, float min, float max)
    {
        float k = MoveDamageBar(damage, min, max);
        // Its texts are made again only when a whole number they show changes.
        if ((int)damage != _barTextDamage || (int)max != _barTextMax)
        {
            _barTextDamage = (int)damage;
            _barTextMax = (int)max;
            SetText(_dealtDamageText, _barTextDamage.ToString(CultureInfo.InvariantCulture) + "/" + _barTextMax.ToString(CultureInfo.InvariantCulture));
        }
        if ((int)k != _barTextScore)
        {
            _barTextScore = (int)k;
            SetText(_scoreCounter, _barTextScore.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Places the bar's fill; the shown score, clamped to the bar's span, is returned for its counter.
    float MoveDamageBar(float damage, float min, float max)
    {
        _shownDamage = damage;
        _shownMin = min;
        _shownMax = max;
        // Clamp throws when its lower bound is above the upper one, so the upper bound is raised
        // to at least min.
        float k = Math.Clamp(damage, min, MathF.Max(min, max));
        // A segment without width would divide by zero and is drawn full instead. Damage 150
        // between 100 and 200 gives 0.5, which puts the fill at 0.5 * 384 - 384 = -192.
        float fraction = max > min ? (k - min) / (max - min) : 1f;
        if (_damageBar != null)
            _damageBar.AnchoredPosition = new Vector2(fraction * BarWidth - BarWidth, _damageBar.AnchoredPosition.Y);
        return k;
    }

    /// <summary>The values a count-up's texts step through: its texts are made when it starts, so none of its frames makes one.</summary>
    public const int CountUpSteps = 32;

    /// <summary>
    /// One entry more than there are steps, as both ends are shown: 0 is the start and 32 the end.
    /// The arrays are reused by each fill, so two fills must not run at once; UpdateDealtDamage
    /// stops the old routine first.
    /// </summary>
    readonly string[] _countUpBarTexts = new string[CountUpSteps + 1];
    readonly string[] _countUpScoreTexts = new string[CountUpSteps + 1];
    readonly int[] _countUpDamage = new int[CountUpSteps + 1];
    readonly int[] _countUpScore = new int[CountUpSteps + 1];

    void PrepareCountUp(int from, int to, int min, int max)
    {
        string maxText = max.ToString(CultureInfo.InvariantCulture);
        for (int step = 0; step <= CountUpSteps; step++)
        {
            // The cast drops the fraction. Counting from 10 to 12, step 15 gives 10.9375 and so
            // 10, step 16 gives 11 and step 32 gives 12, so the 33 entries need just three
            // different texts.
            int damage = (int)(from + (float)step / CountUpSteps * (to - from));
            int score = (int)Math.Clamp(damage, min, Math.Max(min, max));
            // A short count repeats values: a repeated value keeps the text already made for it.
            bool same = step > 0 && damage == _countUpDamage[step - 1];
            _countUpDamage[step] = damage;
            _countUpBarTexts[step] = same ? _countUpBarTexts[step - 1] : damage.ToString(CultureInfo.InvariantCulture) + "/" + maxText;
            // Compared apart from the damage: once the damage has passed max, the score stays
            // there and keeps its text while the damage text still changes.
            bool sameScore = step > 0 && score == _countUpScore[step - 1];
            _countUpScore[step] = score;
            _countUpScoreTexts[step] = sameScore ? _countUpScoreTexts[step - 1] : score.ToString(CultureInfo.InvariantCulture);
        }
    }

    void ShowCountUpStep(int step, int max)
    {
        if (_countUpDamage[step] != _barTextDamage || max != _barTextMax)
        {
            _barTextDamage = _countUpDamage[step];
            _barTextMax = max;
            SetText(_dealtDamageText, _countUpBarTexts[step]);
        }
        if (_countUpScore[step] != _barTextScore)
        {
            _barTextScore = _countUpScore[step];
            SetText(_scoreCounter, _countUpScoreTexts[step]);
        }
    }

    /// <summary>
    /// Sets the start of the next fill and the lower end of its segment to the same value. Nothing
    /// is drawn here.
    /// </summary>
    public void SetStartingDamage(int damage)
    {
        _dealtDamage = damage;
        _previousBarLimit = damage;
    }

    public void ResetDealtDamage(int limit)
    {
        // The running routine goes first, otherwise it would draw its old values over the emptied
        // bar in a later frame.
        StopRoutine(_dealtDamageCoroutine);
        _dealtDamageCoroutine = null;
        _dealtDamage = 0;
        _previousBarLimit = 0;
        UpdateDealtDamageBar(0f, 0f, limit);
    }

    /// <summary>
    /// Below level 1 the badge keeps its picture, but the damage text and the remembered level
    /// change all the same. The animation is played when the animator has states to play.
    /// </summary>
    public void UpdateBossLevel(int level, int damage)
    {
        SetText(_bossDamageText, damage.ToString(CultureInfo.InvariantCulture));
        if (level >= 1)
            badgeSwitcher?.SetEvolution(level);
        if (_badgeAnimator != null && _badgeAnimator.States.Count > 0)
            _badgeAnimator.Play("levelup");
        _bossLevel = level;
    }

    /// <summary>
    /// Phases are counted from 0 and shown from 1, so phase 0 reads as 1. RecordRun stores the
    /// number counted from 0.
    /// </summary>
    public void UpdatePhase(int phase)
    {
        _currentPhase = phase;
        SetText(_phaseText, string.Format(CultureInfo.InvariantCulture, Text("rift_phase"), phase + 1));
    }

    public void FillProgressBar() => gameOverPanel?.FillProgressBar();

    public void UpdateDealtDamage(int value, int levelUps, IReadOnlyList<int> limits, int level, float enemyDamage)
    {
        // One routine at a time may draw the bar. The new value is remembered before the check for
        // an active HUD, so an update that cannot be shown still sets the start of the next fill.
        StopRoutine(_dealtDamageCoroutine);
        int start = _dealtDamage;
        _dealtDamage = value;
        if (!Object.ActiveInHierarchy)
            return;
        // The limits are the scene's reused list: the show keeps its own copy.
        int[] copy = [.. limits];
        _dealtDamageCoroutine = StartRoutine(BarAnimation(start, value, levelUps, copy, level, (int)enemyDamage));
    }

    /// <summary>
    /// limits[0] ends the segment the bar was in, and limits[i] the one reached after i level-ups.
    /// Example: lower end 0, start 80, value 250, two level-ups, limits 100, 200 and 300. The bar
    /// fills from 80 to 100, the intermission appears, the loop fills from 100 to 200, and the last
    /// fill goes from 200 to 250 in the segment 200 to 300. A call with level-ups needs at least
    /// one limit, as the last segment is read from the array.
    /// </summary>
    IEnumerator BarAnimation(int start, int value, int levelUps, int[] limits, int level, int enemyDamage)
    {
        // A run that is over gets no show; the clock is set to normal speed in case an earlier
        // show had stopped it.
        if (IsGameOver)
        {
            World.Clock.TimeScale = 1f;
            yield break;
        }
        int first = limits.Length > 0 ? limits[0] : value;
        if (levelUps <= 0)
        {
            yield return Fill(start, value, _previousBarLimit, first, _fillSpeed);
            UpdateDealtDamageBar(value, _previousBarLimit, first);
            yield break;
        }
        LevelUpShows++;
        // Stops the match during the show. The routine itself goes on because its waits use real
        // time and its fills the unscaled frame time; a wait on match time would not end here.
        World.Clock.TimeScale = 0f;
        // More level-ups make the fills before the last one quicker: with a speed of 2, two
        // level-ups give 6, about 0.17 seconds for each fill.
        float fast = _fillSpeed * (levelUps + 1);
        yield return Fill(start, first, _previousBarLimit, first, fast);
        _damageBarFillEffect?.Play();
        yield return Wait.RealSeconds(1f);
        ShowIntermission(level);
        UpdateBossLevel(level, enemyDamage);
        _scene?.PlayCarLevelUpEffects();
        for (int i = 1; i < levelUps && i < limits.Length; i++)
        {
            _previousBarLimit = limits[i - 1];
            yield return Fill(limits[i - 1], limits[i], _previousBarLimit, limits[i], fast);
        }
        // The index is held inside the array. With one level-up and a single limit of 100 it is 0,
        // so both ends of the segment are 100 and the bar is drawn full.
        int lastIndex = Math.Min(levelUps, limits.Length - 1);
        int from = limits[Math.Max(0, lastIndex - 1)];
        _previousBarLimit = from;
        int last = limits[lastIndex];
        yield return Fill(from, value, _previousBarLimit, last, _fillSpeed);
        UpdateDealtDamageBar(value, _previousBarLimit, last);
        yield return Wait.RealSeconds(1.5f);
        HideIntermission();
        if (IsGameOver)
        {
            World.Clock.TimeScale = 1f;
            yield break;
        }
        _powerUpSelectionPanel?.SetActive(true);
        yield return Wait.RealSeconds(0.66f);
        SetGameUIVisibility(false);
        PowerUpSelectionBehaviour? selection = _powerUpSelectionPanel?.GetComponent<PowerUpSelectionBehaviour>();
        selection?.Init(this, levelUps);
        // Waits frame by frame until the panel is switched off. Without its behaviour there is
        // nothing to make the choice with, so the wait is skipped and the run goes on.
        while (_powerUpSelectionPanel is { ActiveSelf: true } && selection != null)
            yield return null;
        _powerUpSelectionPanel?.SetActive(false);
        SetGameUIVisibility(true);
        _scene?.SetControlsVisible(true);
        // Speed returns over about one second of real time: frames of 0.02 seconds take some 50
        // steps from 0 to 1. Unscaled time is needed, since scaled time stands still at 0.
        float scale = 0f;
        while (scale < 1f)
        {
            scale = MathF.Min(1f, scale + Clock.UnscaledDeltaTime);
            World.Clock.TimeScale = scale;
            yield return null;
        }
        World.Clock.TimeScale = 1f;
    }

    /// <summary>
    /// Moves the bar smoothly while the texts step through the prepared values: at t = 0.5 step 16
    /// is shown. Inside the loop t stays below 1, so the lines after it draw the exact end,
    /// whatever the frame times were.
    /// </summary>
    IEnumerator Fill(int from, int to, int min, int max, float speed)
    {
        PrepareCountUp(from, to, min, max);
        float t = 0f;
        while (t < 1f)
        {
            MoveDamageBar(from + t * (to - from), min, max);
            ShowCountUpStep((int)(t * CountUpSteps), max);
            yield return null;
            t += Clock.UnscaledDeltaTime * speed;
        }
        MoveDamageBar(to, min, max);
        ShowCountUpStep(CountUpSteps, max);
    }

    void ShowIntermission(int level)
    {
        Intermissions++;
        if (_levelUpBanner != null)
        {
            _levelUpBanner.SetActive(true);
            SetText(_levelUpText, string.Format(CultureInfo.InvariantCulture, Text("rift_level_up"), level));
        }
        // The spawned object is kept in a field so that GameOverActions can destroy it. Sprite and
        // sound come from the mission's boss; without one the object is left as it was spawned and
        // a warning is logged.
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.BossRageIntermission) is { } template)
        {
            _rageIntermission = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f);
            if (MissionManager.Instance?.Mission?.BossInfo is { } boss)
            {
                _rageIntermission.GetComponentInChildren<Qv.Client.Bosses.Kit.BossRageIntermissionBehaviour>()?.SetBossSprite(boss.RageSprite);
                if (!string.IsNullOrEmpty(boss.RageSound))
                    Audio.AudioManager.Instance?.FXPlayOneShot(boss.RageSound);
            }
            else
                Log.Warning("No boss info set!");
        }
    }

    /// <summary>
    /// Hides the banner alone; the spawned intermission object is left to GameOverActions.
    /// </summary>
    void HideIntermission()
    {
        _levelUpBanner?.SetActive(false);
    }

    void OnGameStateChanged(GameStateEvent gameStateEvent)
    {
        if (gameStateEvent == GameStateEvent.RoundEnded)
        {
            IsGameOver = true;
            GameOverActions();
        }
        else if (gameStateEvent == GameStateEvent.RoundStarted)
            IsGameOver = false;
    }

    /// <summary>Records the run (score, rift points, phase), tidies the HUD and loads the end screens.</summary>
    public void GameOverActions()
    {
        GameOverRunSeconds = _scene?.RunTime ?? 0f;
        UserStateManager? users = UserStateManager.Instance;
        PlayerModel? player = users?.PlayerModel;
        if (player == null || !player.Events.TryGetCurrentZaveVodezeEvent(player, out _))
            // Without a current event nothing is recorded, but the player still leaves the finished run.
            Log.Error(NoEventError);
        else
            RecordRun(users!, player);
        _powerUpSelectionPanel?.SetActive(false);
        // The show is stopped before its banner and intermission are cleared, so that it cannot
        // bring them back. The intermission object may already be destroyed by then, hence the
        // check on it.
        StopRoutine(_dealtDamageCoroutine);
        _dealtDamageCoroutine = null;
        if (_rageIntermission is { IsDestroyed: false } intermission)
            intermission.Destroy();
        _rageIntermission = null;
        HideIntermission();
        SetGameUIVisibility(false);
        LoadEndScreens();
    }

    void RecordRun(UserStateManager users, PlayerModel player)
    {
        // Points and high score are read before the action, as executing it changes the same
        // player model and the comparison below needs the old values.
        GameOverPreviousPoints = player.Events.NumZaveVodezePoints;
        int highScore = player.Events.NumZaveVodezeAllTimeHighscore;
        int score = (int)DealtDamage;
        int level = BossLevel;
        // A score that does not fit its level leaves the method here, so neither points nor phase
        // are recorded.
        if (!TimeAttackScene.IsPlausibleScore(score, level, player.GameConfig.GetSortedZaveVodezeEvolutionData()))
        {
            Log.Error($"#TimeAttackUI - A score of {score} at level {level} does not fit the evolution rows; nothing is recorded");
            return;
        }
        var points = new LogicGiveZaveVodezePointsAction(score, level);
        if (users.DryExecuteAction(points))
        {
            users.ExecuteAction(new LogicGiveZaveVodezePointsAction(score, level));
            GameOverNewPoints = player.Events.NumZaveVodezePoints;
            GameOverHighScoreUpdated = player.Events.NumZaveVodezeAllTimeHighscore > highScore;
        }
        // Recorded apart from the points: a refusal of those does not hold back the phase.
        var phase = new LogicSetZaveVodezePhaseAction(_currentPhase);
        if (users.DryExecuteAction(phase))
            users.ExecuteAction(new LogicSetZaveVodezePhaseAction(_currentPhase));
    }

    void LoadEndScreens()
    {
        EndScreensRequested = true;
        // The additive load leaves the match scene in place beneath the end screens. If they are
        // already loaded nothing more is done, and a scene missing from the registry is logged.
        if (World.SceneRegistry.Contains(EndScreenManager.SceneName) && World.FindScene(EndScreenManager.SceneName) == null)
            World.LoadSceneAsync(EndScreenManager.SceneName, SceneLoadMode.Additive);
        else if (!World.SceneRegistry.Contains(EndScreenManager.SceneName))
            Log.Error("#TimeAttackUI - No end screen scene to load");
    }

    /// <summary>Retry from the HUD: with enough rift tickets the cost is paid and the run restarts; without, the refill dialog opens and nothing restarts.</summary>
    public void OnClickRetry()
    {
        UserStateManager? users = UserStateManager.Instance;
        PlayerModel? player = users?.PlayerModel;
        if (users != null && player != null)
        {
            // The dry run asks whether the cost can be taken before anything changes. The recorder
            // is cleared once that has passed, so a refused retry leaves its progress alone.
            var pay = new LogicTakeRiftTicketsDebugAction(PlayerEventModel.GetRiftTicketCost(player.GameConfig), "retry");
            if (!users.DryExecuteAction(pay))
            {
                ShowZaveVodezeRefillPopup();
                return;
            }
            StuntProgressRecorder.Instance?.Clear();
            users.ExecuteAction(pay);
        }
        RestartMatch();
    }

    /// <summary>
    /// Puts the results of the finished run back to not recorded and, as the last step, hands over
    /// to the match screen's retry. The bar and IsGameOver are not reset here: ResetDealtDamage and
    /// the RoundStarted event do that.
    /// </summary>
    public void RestartMatch()
    {
        _currentCar = 0;
        gameOverPanel?.ResetPanel();
        ticketPopup?.SetActive(false);
        SetGameUIVisibility(false);
        GameOverPreviousPoints = GameOverNewPoints = -1;
        GameOverHighScoreUpdated = false;
        EndScreensRequested = false;
        World.FindComponent<GameUI>()?.OnClickRetry();
    }

    public void OnClickBack() => World.FindComponent<GameUI>()?.OnClickBack();

    public void ShowZaveVodezeRefillPopup()
    {
        // Without a GameStateManager in the world no dialog is opened, and the player is sent back
        // to the menu instead.
        if (World.FindComponent<GameStateManager>() == null)
        {
            Log.Warning("Unable to locate RR GameStateManager. Going back to menu.");
            OnClickBack();
            return;
        }
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.RiftTicketsRefillDialog, false,
            dialog => (dialog as RiftTicketsRefillDialog)?.Setup(false, null));
    }

    public void OpenTicketOffer()
    {
        AnalyticsController.GenericAnalyticsEventV2("PopupEventCurrencyShown", []);
        ticketPopup?.SetActive(true);
    }

    public void CloseTicketOffer() => ticketPopup?.SetActive(false);

    /// <summary>
    /// Name and coins are not used: a purchase of the event currency pack is reported, and any
    /// other sku passes without an event.
    /// </summary>
    public void HandleEventCurrencyIapAnalytics(string sku, string name, int coins)
    {
        _ = name;
        _ = coins;
        if (sku == EventCurrencySku)
            AnalyticsController.GenericAnalyticsEventV2("PopupEventCurrencyConverted", []);
    }

    public void HandleMissionTicketsIapAnalytics(string sku, string name, int coins)
    {
        _ = name;
        _ = coins;
        if (sku == MissionTicketsSku)
            AnalyticsController.GenericAnalyticsEventV2("PopupMissionTicketsConverted", []);
    }
}
