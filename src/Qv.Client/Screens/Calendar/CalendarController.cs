using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Client.Screens.Missions;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Calendar;

/// <summary>
/// Builds one month of a calendar into its grid of slots: the days, then the month's chests after
/// the last day, then empty cells; keeps the selected day and a day waiting for its unlock.
/// </summary>
public sealed class CalendarController : Component
{
    public DailyMissionCard? dailyMissionCard;
    public SelectedSlot? selectedSlotFrame;
    public UIText? monthText;
    public CalendarType type;
    public int chestStartSlot = 37;
    public int pendingDailyMissionID = -1;
    public QVCalendarSlot? pendingQVSlot;
    QVCalendarSlot? _selectedQVSlot;
    readonly List<QVCalendarSlot> _slots = [];

    static readonly string[] s_monthKeys =
    [
        "january_month", "february_month", "march_month", "april_month", "may_month", "june_month",
        "july_month", "august_month", "september_month", "october_month", "november_month", "december_month",
    ];

    public CalendarType Type => type;

    public IReadOnlyList<QVCalendarSlot> Slots
    {
        get
        {
            CollectSlots();
            return _slots;
        }
    }

    public QVCalendarSlot? SelectedQVSlot
    {
        get => _selectedQVSlot;
        set
        {
            if (_selectedQVSlot != null && !ReferenceEquals(_selectedQVSlot, value))
                _selectedQVSlot.IsSelected = false;
            _selectedQVSlot = value;
            if (value == null)
                return;
            if (GameManager.Instance is { } gman)
            {
                if (type == CalendarType.Event)
                    gman.SelectedEventMission = value.MissionDate;
                else
                    gman.SelectedDailyMission = value.MissionDate;
            }
            value.IsSelected = true;
            if (selectedSlotFrame == null)
                return;
            // Cells and frame share the grid: its layout is the cell's, also before the first layout pass.
            if (selectedSlotFrame.GetComponent<RectLayout>() is { } frame && value.GetComponent<RectLayout>() is { } cell
                && selectedSlotFrame.Transform.Parent == value.Transform.Parent)
                frame.AnchoredPosition = cell.AnchoredPosition;
            else
                selectedSlotFrame.MoveToPosition(value.Transform.Position);
        }
    }

    protected override void OnEnable()
    {
        InitCalendar();
        foreach (QVCalendarSlot slot in _slots)
            slot.RefreshSlotTheme();
    }

    void CollectSlots()
    {
        _slots.Clear();
        Object.GetComponentsInChildren(_slots, includeInactive: true);
    }

    DateTime SelectedDate(GameManager? gman) =>
        gman == null ? DateTime.UtcNow : type == CalendarType.Event ? gman.SelectedEventMission : gman.SelectedDailyMission;

    public void InitCalendar()
    {
        GameManager? gman = GameManager.Instance;
        DateTime shown = SelectedDate(gman);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "InitCalendar - {0}", type));
        DateTime now = gman?.GetServerOrDeviceTime() ?? DateTime.UtcNow;
        // A leap year every fourth year: right for every year the calendars can show (2016 to 2099).
        int days = shown.Month == 2 ? (shown.Year % 4 == 0 ? 29 : 28) : DateTime.DaysInMonth(shown.Year, shown.Month);
        if (monthText != null)
            monthText.Text = GetMonthName(shown.Month);
        var month = new YearMonth(shown.Year, shown.Month);
        var calendar = (type == CalendarType.Event ? MissionManager.Instance?.EventCalendarManager : MissionManager.Instance?.CalendarManager) as CalendarManager;
        int chests = calendar?.GetChestAmountInMonth(month) ?? 0;
        int[] amounts = calendar?.GetUnlockAmountsForChests(month) ?? [];
        RuntimeMission?[] chestMissions = calendar?.GetChestMissions(month) ?? [];
        CollectSlots();
        _selectedQVSlot = null;
        int d = 1;
        int placed = 0;
        foreach (QVCalendarSlot slot in _slots)
        {
            slot.IsSelected = false;
            if (d <= days)
            {
                slot.InitializeCalendarSlot(now, new DateTime(shown.Year, shown.Month, d), type);
                if (d == shown.Day)
                    SelectedQVSlot = slot;
                d++;
            }
            else if (chests > 0 && d > chestStartSlot && placed < chests)
            {
                Log.Info("Placing chest");
                slot.SetChestSlotVariables(shown, placed < amounts.Length ? amounts[placed] : 0, placed < chestMissions.Length ? chestMissions[placed] : null);
                slot.InitializeChestCalendarSlot();
                placed++;
            }
            else
            {
                slot.InitializeEmptyCalendarSlot();
                d++;
            }
        }
    }

    public void RefreshCalendar() => InitCalendar();

    public static string GetMonthName(int month) =>
        month is >= 1 and <= 12 ? LocalizationManager.Instance?.GetString(s_monthKeys[month - 1]) ?? s_monthKeys[month - 1] : "";

    public void SetPendingDailyMission(int missionID, QVCalendarSlot slot)
    {
        pendingDailyMissionID = missionID;
        pendingQVSlot = slot;
    }

    /// <summary>
    /// The waiting day's unlock has been recorded (the advert's or the tickets' action names the day
    /// itself): the save is written and the day's slot opens.
    /// </summary>
    public void ResolvePendingDailyMission()
    {
        if (pendingDailyMissionID < 1)
        {
            Log.Error("ERROR! pending daily mission not set");
            return;
        }
        PlayerDataManager.Require().SaveGame();
        pendingQVSlot?.UpdateCalendarSlotInfo();
        pendingDailyMissionID = -1;
        pendingQVSlot = null;
    }

    /// <summary>The advert of a day has paid: the calendar on screen, if any, opens its waiting day.</summary>
    public static void ResolvePendingInLoadedScenes()
    {
        var controllers = new List<CalendarController>();
        GameManager.Instance?.World.FindComponents(controllers);
        int resolved = 0;
        // The daily and the event calendar share the screen: the one with the waiting day resolves it.
        foreach (CalendarController controller in controllers)
        {
            if (controller.pendingDailyMissionID > 0)
            {
                controller.ResolvePendingDailyMission();
                resolved++;
            }
        }
        if (resolved == 0)
            Log.Info("No calendar waits for the day; the day opened by the advert shows open next time");
    }
}
