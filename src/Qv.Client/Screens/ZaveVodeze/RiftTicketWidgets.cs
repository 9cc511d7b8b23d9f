using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>The player's rift tickets as a number, refreshed whenever they change.</summary>
public sealed class TicketCounter : Component
{
    public UIText? _ticketCountText;
    readonly PlayerDataManager.ValueChanged _changed;

    public TicketCounter() => _changed = OnRiftTicketsChanged;

    protected override void OnEnable()
    {
        PlayerDataManager.RiftTicketsChanged -= _changed;
        PlayerDataManager.RiftTicketsChanged += _changed;
        Refresh();
    }

    protected override void OnDisable() => PlayerDataManager.RiftTicketsChanged -= _changed;

    // A counter built before the session reads the balance again once the screen starts.
    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (_ticketCountText != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            _ticketCountText.Text = player.Inventory.NumRiftTickets.ToString(CultureInfo.InvariantCulture);
    }

    public void OnRiftTicketsChanged(int amount) => Refresh();

    public void OnTicketsChanged(int amount) => Refresh();
}

/// <summary>The rift ticket pool: its count over its cap and, while not full, when the next tickets come.</summary>
public sealed class ZaveVodezeTicketUI : Component
{
    public UIRichText? _ticketAmountText;
    public UIText? _ticketMaxText;
    public UIText? _ticketRefreshText;
    public Color _ticketAmountHighlightColor = Color.Parse("#FFD54F");
    int _shownCount = -1;
    long _shownSecond = -1;

    protected override void Start()
    {
        if (_ticketMaxText != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            _ticketMaxText.Text = "/" + player.GameConfig.CurrencyPoolInfo.RiftTicketPoolMax.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || player.Inventory.RiftTicketPool is not { } pool)
            return;
        if (World.GetSystem<InputSystem>()?.GetKeyDown(Key.B) == true)
            Log.Info(player.Inventory.NumRiftTickets.ToString(CultureInfo.InvariantCulture) + " - " + pool.NumCurrency.ToString(CultureInfo.InvariantCulture));
        // Texts change once a second at most, so the frame builds no strings in between.
        long second = player.CurrentTime.MillisecondsSinceEpoch / 1000;
        if (pool.NumCurrency == _shownCount && second == _shownSecond)
            return;
        _shownCount = pool.NumCurrency;
        _shownSecond = second;
        if (_ticketAmountText != null)
            _ticketAmountText.Text = AmountText(_ticketAmountHighlightColor, pool.NumCurrency);
        if (_ticketRefreshText != null)
            _ticketRefreshText.Text = RefreshText(player);
    }

    public static string AmountText(Color highlight, int count) =>
        string.Format(CultureInfo.InvariantCulture, "<#{0}>{1}</color>", Hex(highlight), count);

    /// <summary>Empty for a full pool; otherwise "+N in" and the time to the next recharge.</summary>
    public static string RefreshText(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.Inventory.RiftTicketPool is not { } pool || pool.IsFull(player))
            return "";
        string amount = player.GameConfig.CurrencyPoolInfo.RiftTicketRechargeAmount.ToString(CultureInfo.InvariantCulture);
        string head = LocalizationManager.Instance?.GetFormattedString("x_available_in", amount, false) ?? amount;
        string timer = LocalizationManager.Instance?.GetLocalizedTimerWithAllValues(player.CurrentTime.ToDateTime(), pool.NextRechargeAt.ToDateTime()) ?? "";
        return head + "\n" + timer;
    }
}

/// <summary>The bet button: shows the multiplier, and a tap moves the bet to its next step.</summary>
public sealed class TicketBetButton : Component
{
    public const float BubbleSeconds = 0.75f;

    public UIText? _multiplierText;
    public UIText? _rewardsText;
    /// <summary>The bubble that the "showBubble" flag shows.</summary>
    public SceneObject? _bubble;
    Routine? _hideRoutine;

    public bool BubbleShown => _bubble?.ActiveSelf == true;

    protected override void OnEnable() => UpdateMultiplier(false);

    public void OnClick()
    {
        TimeAttackMenu.ToggleMultiplier();
        UpdateMultiplier(true);
    }

    public void UpdateMultiplier(bool animate)
    {
        if (_hideRoutine != null)
        {
            StopRoutine(_hideRoutine);
            _hideRoutine = null;
        }
        int multiplier = UserStateManager.TryGetPlayer(out PlayerModel? player) ? PlayerEventModel.GetRiftTicketMultiplier(player.GameConfig) : 1;
        string text = multiplier.ToString(CultureInfo.InvariantCulture) + "X";
        if (_multiplierText != null)
            _multiplierText.Text = text;
        if (_rewardsText != null)
            _rewardsText.Text = text;
        if (!animate)
            return;
        _bubble?.SetActive(true);
        _hideRoutine = StartRoutine(Hide());
    }

    IEnumerator Hide()
    {
        yield return Wait.RealSeconds(BubbleSeconds);
        _bubble?.SetActive(false);
        _hideRoutine = null;
    }
}

/// <summary>
/// Keeps one local notification for the moment the rift ticket pool is full again: every change of
/// the player's data cancels the one scheduled before and schedules a new one while the pool is short.
/// </summary>
public sealed class ZaveVodezeNotifications : Component
{
    public int NOTIFICATION_ID = 28489;
    public string PLAYER_PREF_KEY = "QV.zave_vodeze_max_tickets_reached";
    public const string Title = "Crashmoor";
    static readonly Color Background = new(14, 90, 196, 255);
    GameManager? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = GameManager.Instance;
        if (_subscribed != null)
        {
            _subscribed.OnPlayerDataChange -= UpdateNotificationState;
            _subscribed.OnPlayerDataChange += UpdateNotificationState;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
            _subscribed.OnPlayerDataChange -= UpdateNotificationState;
        _subscribed = null;
    }

    protected override void Start() => UpdateNotificationState();

    /// <summary>Milliseconds from now until the pool is full, one recharge interval per missing ticket; null when full.</summary>
    public static long? DelayUntilFull(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.Inventory.RiftTicketPool is not { } pool)
            return null;
        int missing = player.GameConfig.CurrencyPoolInfo.RiftTicketPoolMax - pool.NumCurrency;
        if (missing < 1)
            return null;
        MetaTime fire = pool.NextRechargeAt + MetaDuration.FromMilliseconds((long)(missing - 1) * player.GameConfig.CurrencyPoolInfo.RiftTicketRechargeTimeMinutes * 60000L);
        return (fire - player.CurrentTime).Milliseconds;
    }

    public void UpdateNotificationState()
    {
        SettingsStore? store = World.GetSystem<SettingsStore>();
        if (store != null && store.GetString(PLAYER_PREF_KEY).Length > 0)
        {
            LocalNotification.CancelNotification(NOTIFICATION_ID);
            store.SetString(PLAYER_PREF_KEY, "");
        }
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || DelayUntilFull(player) is not { } delay)
            return;
        string message = LocalizationManager.Instance?.GetString("zave_vodeze_tickets_recharge_full") ?? "zave_vodeze_tickets_recharge_full";
        LocalNotification.SendNotification(NOTIFICATION_ID, delay, Title, message, Background, true, true, true, "", "", LocalNotification.DEFAULT_CHANNEL, null);
        if (store == null)
            return;
        store.SetString(PLAYER_PREF_KEY, NOTIFICATION_ID.ToString(CultureInfo.InvariantCulture));
        store.Save();
    }
}
