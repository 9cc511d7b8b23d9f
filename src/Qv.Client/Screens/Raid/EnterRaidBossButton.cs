using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Raid;

/// <summary>
/// The way into the boss hunt from the battle arena lobby: below the unlock level it names the level,
/// without a connection it says so, else it counts down to the running event's end (tappable) or to
/// the next one's start. When the countdown reaches the end of the running event the button turns
/// inactive too, so it never leads into a lobby without an event.
/// </summary>
public sealed class EnterRaidBossButton : Component
{
    public const float TickSeconds = 60f;
    public static readonly TimeSpan StartSpan = TimeSpan.FromDays(10);
    public static readonly TimeSpan EndSpan = TimeSpan.FromDays(99);

    public List<SceneObject> _objectsToDisableOutsideEvent = [];
    public UIText? _timerText;
    public UIText? _titleText;
    public SceneObject? _disabled;
    public Button? _btn;

    Routine? _countdown;

    public bool IsActiveButton => _btn?.Interactable ?? false;
    public bool TimerShown => _timerText?.Object.ActiveSelf ?? false;
    public string TimerText => _timerText?.Text ?? "";
    public string TitleText => _titleText?.Text ?? "";

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnEnable() => SetUp();

    protected override void OnDisable() => _countdown = null;

    public void SetUp()
    {
        _btn ??= GetComponent<Button>();
        if (_btn != null)
            _btn.Interactable = false;
        int unlock = RemoteSettingsManager.Instance?.gameModeUnlockLevel.raidBoss ?? 0;
        PlayerModel? player = Player;
        if (player == null || player.PlayerLevel < unlock)
        {
            SetText(_titleText, string.Format(CultureInfo.InvariantCulture, Text("opens_at_level_x"), unlock));
            _timerText?.Object.SetActive(false);
            SetActiveLook(false);
            return;
        }
        SetText(_titleText, Text("boss_hunt"));
        if (GameManager.Instance is not { HasInternetConnection: true })
        {
            _timerText?.Object.SetActive(false);
            SetText(_timerText, Text("no_internet"));
            SetActiveLook(false);
            return;
        }
        if (!player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
        {
            _timerText?.Object.SetActive(false);
            SetActiveLook(false);
            return;
        }
        bool running = info.IsEventActive(player);
        SetActiveLook(running);
        if (_countdown != null)
            StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown(running ? info.EndDate : info.StartDate, running ? EndSpan : StartSpan, running ? "ends_in" : "starts_in", running));
    }

    void SetActiveLook(bool active)
    {
        foreach (SceneObject o in _objectsToDisableOutsideEvent)
            o.SetActive(active);
        _disabled?.SetActive(!active);
        if (_btn != null)
            _btn.Interactable = active;
    }

    IEnumerator Countdown(MetaTime target, TimeSpan longest, string caption, bool running)
    {
        while (Player is { } player)
        {
            MetaTime now = player.CurrentTime;
            TimeSpan remaining = TimeSpan.FromMilliseconds((target - now).Milliseconds);
            if (remaining <= TimeSpan.Zero || remaining >= longest)
                break;
            _timerText?.Object.SetActive(true);
            SetText(_timerText, Text(caption) + "\n" + (LocalizationManager.Instance?.GetLocalizedTimerShort(now, target) ?? ""));
            yield return Wait.RealSeconds(TickSeconds);
        }
        _timerText?.Object.SetActive(false);
        // The running event is over: the lobby behind the button would have nothing to show.
        if (running && Player is { } after && after.CurrentTime >= target)
            SetActiveLook(false);
        _countdown = null;
    }

    public void OnClick()
    {
        if (_btn is { Interactable: false })
            return;
        GameModeContainer.OpenModeLobby(LogicGameMode.BossHunt);
    }

    /// <summary>The button as the battle arena lobby shows it.</summary>
    public static EnterRaidBossButton Build(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Node(parent, "EnterRaidBossButton", anchor, new Vector2(210f, 80f), offset, new Vector2(0.5f, 0.5f));
        Image(root, Pill(Color.Parse("#80D8FF"), Color.Parse("#1A3D8F"), Ink, 22f), Color.White, raycast: true);
        EnterRaidBossButton button = root.AddComponent<EnterRaidBossButton>();
        button._btn = ClickButton(root, button.OnClick);
        button._btn.Disabled = new ButtonLook(Color.Parse("#9E9E9E"));
        button._titleText = Label(root, "Title", Text("boss_hunt"), 26f, Color.White, new Vector2(200f, 34f), new Vector2(0f, 20f));
        button._timerText = Label(root, "Timer", "", 18f, Color.Parse("#FFF59D"), new Vector2(200f, 44f), new Vector2(0f, -14f));
        button._timerText.WordWrap = true;
        SceneObject badge = Node(root, "EventBadge", new Vector2(1f, 1f), new Vector2(34f, 34f), new Vector2(-6f, -6f));
        Image(badge, Sprite.Ellipse(1f, 1f, Color.Parse("#FF5252")), Color.White);
        button._objectsToDisableOutsideEvent.Add(badge);
        SceneObject off = Node(root, "Disabled", new Vector2(0.5f, 0.5f), new Vector2(210f, 80f));
        Image(off, Panel(Color.Black.WithAlpha(0.35f), 22f, Color.Black.WithAlpha(0f), 0f), Color.White);
        button._disabled = off;
        // Built on a shown lobby the button was enabled before its parts were set: set it up again with them.
        if (root.ActiveInHierarchy)
            button.SetUp();
        return button;
    }
}

/// <summary>The countdown of the hunt-or-wait popup: the time until the announced hunt starts.</summary>
public sealed class HuntBossDialog : Component
{
    public UIText? _timerText;
    Routine? _run;

    public string TimerText => _timerText?.Text ?? "";

    public void SetTimer(MetaTime target)
    {
        if (_run != null)
            StopRoutine(_run);
        _run = StartRoutine(Run(target));
    }

    IEnumerator Run(MetaTime target)
    {
        while (UserStateManager.TryGetPlayer(out PlayerModel? player) && target - player.CurrentTime > MetaDuration.Zero)
        {
            SetText(_timerText, LocalizationManager.Instance?.GetLocalizedTimerShort(player.CurrentTime, target) ?? "");
            yield return Wait.RealSeconds(EnterRaidBossButton.TickSeconds);
        }
        _run = null;
    }

    /// <summary>Opens the hunt-or-wait popup with its countdown to the announced hunt's start.</summary>
    public static void ShowHuntOrWait()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player)
            || !(player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info) || player.Events.TryGetNextBossHuntEvent(player, out info)))
            return;
        Popup? popup = RaidPopups.Open(Popups.raidBossHuntOrWait, Text("boss_hunt_title"), Text("raid_hunt_or_wait_body"), null);
        popup?.Object.GetComponentInChildren<HuntBossDialog>()?.SetTimer(info.StartDate);
    }
}
