/*
 * Shows the player's basic ticket count beside a button that trades a rewarded ad for more.
 * Refresh is the centre: it reads the player model and leaves the button open, counting down to
 * the end of the cooldown, or closed with a new look two seconds later. Ticket changes, the
 * recheck routine and a closed ad all lead back to it. A click runs the ad, and the ad's callback
 * stamps the watch time and then hands back the ticket grant. Enabling only subscribes to ticket
 * changes, so whoever builds the indicator must call Refresh for the first real values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Raid;

/// <summary>
/// The boss hunt's basic tickets in its lobby, with the ad that gives more once per cooldown and the
/// button that offers the event-currency pack. The watch time is stamped when the ad has played, so
/// an ad that fails costs no cooldown.
/// </summary>
public sealed class RaidTicketIndicator : Component
{
    public const string RAID_TICKET_PLACEMENT = "RaidBossGetTicketsForAd";
    public const float RecheckSeconds = 2f;

    public UIText? _ticketCountText;
    public Button? _adButton;
    public UIText? _adTimerText;

    /// <summary>
    /// Handles of the pending routines, kept so that a new start can stop the old one; null means
    /// none is pending.
    /// </summary>
    Routine? _countdown;
    Routine? _recheck;
    /// <summary>
    /// One delegate held for the component's life, so that subscribing and unsubscribing name the
    /// same handler.
    /// </summary>
    readonly PlayerDataManager.ValueChanged _onTickets;

    public RaidTicketIndicator() => _onTickets = TicketsChanged;

    public string CountText => _ticketCountText?.Text ?? "";
    public string TimerText => _adTimerText?.Text ?? "";
    public bool AdButtonInteractable => _adButton?.Interactable ?? false;

    /// <summary>Ads started from this indicator whose grant the server has not yet recorded.</summary>
    public int AdsShown { get; private set; }

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription even if the handler is already attached.
        PlayerDataManager.TicketsChanged -= _onTickets;
        PlayerDataManager.TicketsChanged += _onTickets;
    }

    protected override void OnDisable()
    {
        // The event is static and would otherwise keep this object reachable and refreshing after
        // it is disabled.
        PlayerDataManager.TicketsChanged -= _onTickets;
        _countdown = null;
        _recheck = null;
    }

    /// <summary>
    /// The size of the change is ignored; Refresh reads the new total from the model.
    /// </summary>
    void TicketsChanged(int change)
    {
        Log.Info("Ticket amount changed");
        Refresh();
    }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// The first moment the next ad is allowed: a watch at 10:00 with a cooldown of 4 hours gives
    /// 14:00, and 14:00 itself already counts as ready.
    /// </summary>
    static MetaTime ReadyTime(PlayerModel player) =>
        player.Events.BossHuntTicketAdWatchTime + player.GameConfig.BossHuntSettings.TicketAdCooldownDuration;

    /// <summary>
    /// Does nothing while no player is loaded, leaving the last texts and button state in place.
    /// </summary>
    public void Refresh()
    {
        if (Player is not { } player)
            return;
        SetText(_ticketCountText, player.Inventory.NumBasicTickets.ToString(CultureInfo.InvariantCulture));
        string reward = player.GameConfig.BossHuntSettings.TicketAdReward.ToString(CultureInfo.InvariantCulture);
        if (GameManager.Instance is { HasInternetConnection: true } && AdsHelper.Instance is { } ads && ads.IsAdReady(RAID_TICKET_PLACEMENT))
        {
            MetaTime ready = ReadyTime(player);
            if (player.CurrentTime >= ready)
            {
                SetInteractable(true);
                SetText(_adTimerText, reward);
            }
            else
            {
                SetInteractable(false);
                StartCountdown(ready);
            }
            return;
        }
        // Offline, without the ads helper or without a loaded ad, the cooldown is not looked at;
        // the reward stays visible on a closed button.
        SetText(_adTimerText, reward);
        SetInteractable(false);
        if (!IsActiveAndEnabled)
            return;
        // Stopping the pending recheck keeps repeated refreshes from piling up parallel loops;
        // each one restarts the wait instead.
        if (_recheck is { IsRunning: true })
            StopRoutine(_recheck);
        _recheck = StartRoutine(RecheckLater());
    }

    IEnumerator RecheckLater()
    {
        yield return Wait.Seconds(RecheckSeconds);
        // Cleared before Refresh, which would otherwise find this very routine running and stop it
        // from within.
        _recheck = null;
        Refresh();
    }

    void StartCountdown(MetaTime ready)
    {
        if (!IsActiveAndEnabled)
            return;
        if (_countdown is { IsRunning: true })
            StopRoutine(_countdown);
        // The ready time is fixed at the start, so a later watch time needs a new countdown, which
        // replaces this one.
        _countdown = StartRoutine(Countdown(ready));
    }

    IEnumerator Countdown(MetaTime ready)
    {
        // The player is fetched anew on each pass, so the loop reads the current model time and
        // ends if the player is gone.
        while (Player is { } player && player.CurrentTime < ready)
        {
            SetText(_adTimerText, LocalizationManager.Instance?.GetLocalizedTimerShort(player.CurrentTime, ready) ?? "");
            // The text moves once a minute, so the button may open up to a minute late: with 90 s
            // left, passes run at 0 and 60 s, and the one at 120 s ends the loop.
            yield return Wait.RealSeconds(60f);
        }
        _countdown = null;
        SetInteractable(true);
        SetText(_adTimerText, "");
    }

    void SetInteractable(bool on)
    {
        if (_adButton != null)
            _adButton.Interactable = on;
    }

    public void OnClickWatchAd()
    {
        Log.Info("Watch ticket ad");
        UserStateManager users = UserStateManager.Require();
        // The dry run asks the model whether the watch would be accepted, so no ad starts during
        // the cooldown.
        if (Player is not { } player || !users.DryExecuteAction(new LogicBossHuntWatchTicketAdAction()))
            return;
        if (AdsHelper.Instance is not { } ads || !ads.IsAdReady(RAID_TICKET_PLACEMENT))
            return;
        // Closed before the ad starts so that a second click cannot start another; Refresh decides
        // when it opens again.
        SetInteractable(false);
        int amount = player.GameConfig.BossHuntSettings.TicketAdReward;
        // Rises once per started ad and is not lowered here, whatever becomes of the ad.
        AdsShown++;
        // The cooldown starts when the server has recorded the watched ad, just before its tickets.
        ads.ShowRecordedRewardedAd(RAID_TICKET_PLACEMENT, RAID_TICKET_PLACEMENT, proof =>
        {
            // Checked again because the model may have changed while the ad played.
            if (users.DryExecuteAction(new LogicBossHuntWatchTicketAdAction()))
                users.ExecuteAction(new LogicBossHuntWatchTicketAdAction());
            return new LogicGiveBasicTicketsDebugAction(amount, AdsHelper.RewardedAdSource) { Proof = proof };
        }, Refresh);
        // A failed or closed ad leaves the button as the model says.
        ads.RewardedAdClosed -= OnAdClosed;
        // Attached for one closing only: OnAdClosed detaches itself, and the removal before this
        // keeps a repeated click from attaching it twice.
        ads.RewardedAdClosed += OnAdClosed;
    }

    void OnAdClosed()
    {
        if (AdsHelper.Instance is { } ads)
            ads.RewardedAdClosed -= OnAdClosed;
        if (IsActiveAndEnabled)
            Refresh();
    }

    public void OnClickMoreTickets() => AsyncMenuHandler.Require().ShowEventCurrencyPopup();

    /// <summary>The indicator's own pill: ticket count, the ad button with its timer and a plus for the pack.</summary>
    public static RaidTicketIndicator Build(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Node(parent, "RaidTicketIndicator", anchor, new Vector2(330f, 70f), offset, new Vector2(0.5f, 0.5f));
        Image(root, Pill(Color.Parse("#2B3A67"), Color.Parse("#1A2448"), Color.Parse("#0B1230"), 35f), Color.White);
        // The component can be added before its labels and button exist because OnEnable touches
        // none of them.
        RaidTicketIndicator indicator = root.AddComponent<RaidTicketIndicator>();
        SceneObject icon = Node(root, "TicketIcon", new Vector2(0f, 0.5f), new Vector2(46f, 34f), new Vector2(36f, 0f), new Vector2(0.5f, 0.5f));
        Image(icon, Panel(Color.Parse("#FFB300"), 6f, Color.Parse("#7A4A00")), Color.White);
        // The zero is only a placeholder until the first Refresh.
        indicator._ticketCountText = Label(root, "Count", "0", 32f, Color.White, new Vector2(80f, 60f), new Vector2(-70f, 0f));
        SceneObject ad = Node(root, "AdButton", new Vector2(1f, 0.5f), new Vector2(120f, 56f), new Vector2(-110f, 0f), new Vector2(0.5f, 0.5f));
        Image(ad, Pill(Color.Parse("#7CD957"), Color.Parse("#3C9A2C"), Ink, 26f), Color.White, raycast: true);
        indicator._adButton = ClickButton(ad, indicator.OnClickWatchAd);
        // A tint would only darken the green; while the ad cools down or is not ready the pill turns grey.
        indicator._adButton.Disabled = new ButtonLook(Color.White, Pill(Color.Parse("#A7ADB8"), Color.Parse("#6B7280"), Ink, 26f));
        Label(ad, "Play", "▶", 22f, Color.White, new Vector2(30f, 40f), new Vector2(-38f, 0f));
        indicator._adTimerText = Label(ad, "Timer", "", 26f, Color.White, new Vector2(80f, 50f), new Vector2(12f, 0f));
        SceneObject more = Node(root, "MoreTickets", new Vector2(1f, 0.5f), new Vector2(50f, 50f), new Vector2(-30f, 0f), new Vector2(0.5f, 0.5f));
        Image(more, Sprite.Ellipse(1f, 1f, Color.Parse("#FFC83D")), Color.White, raycast: true);
        ClickButton(more, indicator.OnClickMoreTickets);
        Label(more, "Plus", "+", 34f, Color.Parse("#5A3400"), new Vector2(50f, 50f));
        return indicator;
    }
}
