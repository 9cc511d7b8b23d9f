using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Calendar;

/// <summary>
/// One cell of the event calendar: a day the event has a mission for, bought with basic tickets at a
/// price that grows with its distance from today; days without an event mission are invisible.
/// </summary>
public sealed class QVEventCalendarSlot : QVCalendarSlot
{
    public const string EventCurrencyProduct = "sku_event_currency_pack";

    public int ticketPrice = 2;
    public UIText? ticketPriceText;
    public UIImage? ticketImage;
    public UIImage? ticketBase;

    /// <summary>Basic tickets the day costs now, by the configuration's prices (the server charges the same).</summary>
    public static int CalculatePrize(DateTime currentTime, DateTime missionDate)
    {
        RemoteSettingsManager? remote = RemoteSettingsManager.Instance;
        return CalendarDays.EventDayPrice(currentTime, missionDate, remote?.EventCalendarOpeningPrizePastDay ?? 4,
            remote?.EventCalendarOpeningPrizePresentDay ?? 2, remote?.EventCalendarOpeningPrizeFutureIncrease ?? 1);
    }

    public override void InitializeCalendarSlot(DateTime currentTime, DateTime missionDate, CalendarType type)
    {
        ResetSlot();
        _type = type;
        ticketPrice = CalculatePrize(currentTime, missionDate);
        if (ticketPriceText != null)
            ticketPriceText.Text = ticketPrice.ToString(CultureInfo.InvariantCulture);
        // A day without an event mission is hidden: no need to roll the generator's mission for it.
        RuntimeMission? mission = CalendarManager.IsEventDay(missionDate) ? MissionManager.Instance?.GetDailyMission(missionDate, type) : null;
        if (mission is null or { IsGeneratedMission: true })
        {
            HideSlot();
            return;
        }
        KeepDay(missionDate, mission);
        CheckLockStatus(currentTime, missionDate);
        FinishInitialization();
    }

    /// <summary>No event mission that day: the cell stays in the grid, unseen.</summary>
    public void HideSlot()
    {
        // The button's looks would tint a clear image back: the image is switched off instead.
        if (SlotImage is { } image)
        {
            image.Color = image.Color with { A = 0f };
            image.Enabled = false;
        }
        if (SlotButton is { } button)
            button.Interactable = false;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetActive(false);
        _hasDate = false;
    }

    LogicMissionId DayId => MissionManager.GetMissionIDFromDate(myMissionDate, _type);

    public void CheckLockStatus(DateTime currentTime, DateTime missionDate)
    {
        _ = currentTime;
        _ = missionDate;
        ShowTicketParts(false);
        LogicMissionId id = DayId;
        if (MissionManager.Instance?.IsMissionCompleted(id) == true)
        {
            DailyMissionStatus = DailyMissionStatus.Completed;
            return;
        }
        if (IsUnlocked(id))
        {
            DailyMissionStatus = DailyMissionStatus.Open;
            return;
        }
        ShowTicketParts(true);
        DailyMissionStatus = DailyMissionStatus.Locked;
    }

    protected override void OnReset() => ShowTicketParts(false);

    void ShowTicketParts(bool show)
    {
        ticketPriceText?.Object.SetActive(show);
        ticketImage?.Object.SetActive(show);
        ticketBase?.Object.SetActive(show);
    }

    public override void UpdateCalendarSlotInfo()
    {
        if (!IsUnlocked(DayId))
            return;
        ShowTicketParts(false);
        DailyMissionStatus = DailyMissionStatus.Open;
        OnQVCalendarSlotOnClick();
    }

    public override void OnQVCalendarSlotOnClick()
    {
        if (DailyMissionStatus is DailyMissionStatus.None or DailyMissionStatus.Chest || !_hasDate)
            return;
        CalendarController? controller = Controller;
        if (DailyMissionStatus != DailyMissionStatus.Locked)
        {
            if (MissionManager.Instance?.GetDailyMission(myMissionDate, _type) is { } mission)
                controller?.dailyMissionCard?.OpenDailyMissionCard(mission);
            if (GameManager.Instance is { } gman)
                gman.SelectedEventMission = myMissionDate;
            if (controller != null)
                controller.SelectedQVSlot = this;
            return;
        }
        int tickets = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumBasicTickets : 0;
        if (tickets < ticketPrice)
        {
            AsyncMenuHandler.Require().ShowEventCurrencyPopup();
            return;
        }
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.unlockEventMission) is not { } popup)
            return;
        popup.Init("", "", UIBuild.Text("open"), ticketPrice.ToString(CultureInfo.InvariantCulture), "", null, default, popup.Hide, () =>
        {
            popup.Hide();
            Buy(controller);
        }, -1f);
        menus.ShowPopup(popup, true, false);
    }

    // One action takes the tickets and opens the day; a refused dry run changes nothing.
    void Buy(CalendarController? controller)
    {
        LogicMissionId id = DayId;
        var action = new PlayerUnlockEventMissionAction(id);
        UserStateManager users = UserStateManager.Require();
        if (!users.DryExecuteAction(action, out MetaActionResult result))
        {
            Log.Warning("Event day " + id + " not bought: " + result);
            if (result == ActionResult.NotEnoughBasicTickets)
                AsyncMenuHandler.Require().ShowEventCurrencyPopup();
            return;
        }
        users.ExecuteAction(action);
        if (controller != null)
        {
            controller.SetPendingDailyMission(MissionManager.MissionNumber(id), this);
            controller.ResolvePendingDailyMission();
        }
        else
        {
            UpdateCalendarSlotInfo();
        }
    }

    /// <summary>The converted purchase of the event tickets pack, for the analytics.</summary>
    public static void HandleEventCurrencyIapAnalytics(string sku, string name, int coinAmount)
    {
        _ = name;
        _ = coinAmount;
        if (sku == EventCurrencyProduct)
            AnalyticsController.GenericAnalyticsEventV2("PopupEventCurrencyConverted", []);
    }

    public override void RefreshSlotTheme()
    {
        if (!_hasDate && DailyMissionStatus != DailyMissionStatus.None)
            return;
        base.RefreshSlotTheme();
    }
}
