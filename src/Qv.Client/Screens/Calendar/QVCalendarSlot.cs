/*
 * Builds and updates a calendar cell whose content follows from its DailyMissionStatus. For a day,
 * InitializeCalendarSlot resets the cell, stores the mission's look through KeepDay, works out the
 * status and finishes with label, click handler and theme; empty and chest cells only set the
 * status, and RefreshStatus does the rest. A tap either opens the mission card and selects the day
 * or, on a locked day, offers an advert. UpdateCalendarSlotInfo opens such a day once the player
 * model holds its unlock. Cells are reused between builds, so ResetSlot has to undo whatever an
 * earlier content changed.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Calendar;

/// <summary>The button pictures of a slot besides its normal one.</summary>
public record struct SlotSpriteState(Sprite? highlightedSprite, Sprite? pressedSprite, Sprite? selectedSprite, Sprite? disabledSprite);

/// <summary>A rarity's slot looks: unselected and selected.</summary>
public sealed class QVCalendarSlotSprites
{
    public Rarity rarity;
    /// <summary>
    /// For the common rarity, RefreshSlotTheme overwrites this and its state with the theme's
    /// pictures, so deselecting a cell returns to the themed look.
    /// </summary>
    public Sprite? defaultSprite;
    public SlotSpriteState defaultSpriteState;
    public Sprite? selectedSprite;
    public SlotSpriteState selectedSpriteState;
}

/// <summary>The icon a slot shows for a mission theme.</summary>
public sealed class QvCalendarSlotMissionThemeSprites
{
    public MissionTheme missionTheme;
    public Sprite? missionThemeIcon;
}

/// <summary>The status icons: won, and behind an advert.</summary>
public sealed class QvCalendarSlotComponentIcons
{
    public Sprite? checkMark;
    public Sprite? videoLock;
}

/// <summary>
/// One cell of the daily calendar: a day with its mission's look and status (a past day may need an
/// advert, a future day is closed), an empty cell, or a cell holding a chest. Tapping an open day opens
/// its mission card.
/// </summary>
public class QVCalendarSlot : CalendarUIElement
{
    static readonly Color DisabledTint = new(0.4f, 0.4f, 0.4f, 1f);

    public UIText? dateLabel;
    public UIImage? statusIcon;
    public UIImage? missionThemeIcon;
    public QVCalendarSlotSprites[] slotSprites = [];
    public Sprite? emptySlotSprite;
    /// <summary>
    /// Stays at its last value when the cell turns empty, so a match on the day needs a check of
    /// the status as well.
    /// </summary>
    public int dayNumber = -1;
    public QvCalendarSlotMissionThemeSprites[] missionThemeSprites = [];
    /// <summary>Makes the chest of a chest cell under the given parent.</summary>
    public Func<SceneObject, CalendarSlotChest>? ChestSlot;
    public QvCalendarSlotComponentIcons slotComponentIcons = new();
    public int ChestUnlockThreshold;
    public DateTime ChestMonth;
    public RuntimeMission? chestMission;

    protected CalendarType _type;
    protected bool _isSelected;
    protected Rarity _missionRarity = Rarity.Common;
    /// <summary>
    /// False for empty and chest cells; RefreshSlotTheme then gives the cell the empty picture.
    /// </summary>
    protected bool _hasDate = true;
    protected MissionTheme _missionTheme;
    protected DateTime myMissionDate;
    DailyMissionStatus _dailyMissionStatus;
    /// <summary>
    /// A list reused by Tint and refilled on each call, which saves an allocation.
    /// </summary>
    readonly List<Graphic> _graphics = [];

    public DateTime MissionDate => myMissionDate;

    public CalendarType Type => _type;

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            _isSelected = value;
            foreach (QVCalendarSlotSprites entry in slotSprites)
            {
                // Only the look of the cell's own rarity applies; without a matching entry the
                // selection is stored but nothing changes on screen.
                if (entry.rarity != _missionRarity)
                    continue;
                if (value)
                    ChangeSlotSprites(entry.selectedSprite, entry.selectedSpriteState);
                else if (_dailyMissionStatus == DailyMissionStatus.None)
                    SetNoDateForCalendarSlot();
                else
                    ChangeSlotSprites(entry.defaultSprite, entry.defaultSpriteState);
            }
        }
    }

    /// <summary>
    /// Setting this refreshes the cell even when the value is unchanged. For a chest cell that
    /// means the chest is removed and built again.
    /// </summary>
    public DailyMissionStatus DailyMissionStatus
    {
        get => _dailyMissionStatus;
        set
        {
            _dailyMissionStatus = value;
            RefreshStatus();
        }
    }

    protected CalendarController? Controller => Object.GetComponentInParent<CalendarController>();

    protected UIImage? SlotImage => GetComponent<UIImage>();

    protected Button? SlotButton => GetComponent<Button>();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (dateLabel == null || statusIcon == null)
            Log.Error("ERROR! Calendar slot's components not set! " + Object.Name);
    }

    public void InitializeEmptyCalendarSlot() => DailyMissionStatus = DailyMissionStatus.None;

    /// <summary>
    /// Setting the status builds the chest at once from the chest fields, so SetChestSlotVariables
    /// has to be called first.
    /// </summary>
    public void InitializeChestCalendarSlot() => DailyMissionStatus = DailyMissionStatus.Chest;

    public void SetChestSlotVariables(DateTime date, int openThreshold, RuntimeMission? mission)
    {
        ChestMonth = date;
        ChestUnlockThreshold = openThreshold;
        chestMission = mission;
    }

    /// <summary>The day's mission, rarity and theme; its status from today, the player's wins and unlocks.</summary>
    public virtual void InitializeCalendarSlot(DateTime currentTime, DateTime missionDate, CalendarType type)
    {
        // Comes first because it clears the tint, hidden parts and chest of the cell's previous
        // content, which the steps below do not.
        ResetSlot();
        _type = type;
        // The mission and the id below are looked up in the SuperStar calendar; the type argument
        // is only stored.
        RuntimeMission? mission = MissionManager.Instance?.GetDailyMission(missionDate, CalendarType.SuperStar);
        KeepDay(missionDate, mission);
        DateTime today = currentTime.Date;
        LogicMissionId id = MissionManager.GetMissionIDFromDate(missionDate, CalendarType.SuperStar);
        bool completed = MissionManager.Instance?.IsMissionCompleted(id) ?? false;
        // Writes the field directly so that the cell is refreshed once, below. With today the
        // 10th, an unwon 9th is Locked while adverts are enabled and no unlock exists, and Open
        // otherwise; an unwon 10th is Open and the 11th is Disabled. A won day up to today is
        // Completed.
        if (missionDate.Date < today)
            _dailyMissionStatus = completed ? DailyMissionStatus.Completed
                : AdsEnabled() && !IsUnlocked(id) ? DailyMissionStatus.Locked : DailyMissionStatus.Open;
        else if (missionDate.Date == today)
            _dailyMissionStatus = completed ? DailyMissionStatus.Completed : DailyMissionStatus.Open;
        else
            _dailyMissionStatus = DailyMissionStatus.Disabled;
        RefreshStatus();
        FinishInitialization();
    }

    protected void KeepDay(DateTime missionDate, RuntimeMission? mission)
    {
        myMissionDate = missionDate.Date;
        // A day without a mission counts as common with the calendar's own theme, so it still gets
        // a complete look.
        _missionRarity = mission?.Rarity ?? Rarity.Common;
        _missionTheme = mission?.MissionTheme ?? MissionTheme.CalendarDefined;
        dayNumber = missionDate.Day;
        // Every rarity, common too: a cell keeps no look of the month built before.
        if (slotSprites.FirstOrDefault(s => s.rarity == _missionRarity) is { } look)
            ChangeSlotSprites(look.defaultSprite, look.defaultSpriteState);
    }

    protected void FinishInitialization()
    {
        if (dateLabel != null)
            dateLabel.Text = dayNumber.ToString(CultureInfo.InvariantCulture);
        if (SlotButton is { } button)
        {
            // The cell can be initialised many times; without clearing, one tap would run the
            // handler once for each build.
            button.RemoveAllListeners();
            button.Clicked += OnQVCalendarSlotOnClick;
        }
        // Last, because it needs the rarity and theme stored by KeepDay and replaces the common
        // look set there.
        RefreshSlotTheme();
    }

    /// <summary>
    /// Without a resource manager adverts count as enabled, so unwon past days stay locked unless
    /// the player has unlocked them.
    /// </summary>
    static bool AdsEnabled() => ResourceManagerMono.Instance?.IsAdsEnabled() ?? true;

    protected static bool IsUnlocked(LogicMissionId id) =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Missions.IsDailyMissionUnlocked(id);

    public void RefreshStatus()
    {
        switch (_dailyMissionStatus)
        {
            case DailyMissionStatus.None:
                SetNoDateForCalendarSlot();
                break;
            case DailyMissionStatus.Disabled:
                statusIcon?.Object.SetActive(false);
                // The dark tint stays on the parts until ResetSlot turns them white again.
                Tint(DisabledTint);
                SetInteractable(false);
                break;
            case DailyMissionStatus.Locked:
                ShowStatusIcon(slotComponentIcons.videoLock);
                // A locked day stays tappable, since the tap is what offers the advert.
                SetInteractable(true);
                break;
            case DailyMissionStatus.Open:
                statusIcon?.Object.SetActive(false);
                SetInteractable(true);
                break;
            case DailyMissionStatus.Completed:
                ShowStatusIcon(slotComponentIcons.checkMark);
                SetInteractable(true);
                break;
            case DailyMissionStatus.Chest:
                // Has to run before the new chest is made: its ResetSlot destroys any chest under
                // this cell, and would take the new one with it.
                SetNoDateForCalendarSlot();
                if (SlotImage is { } image)
                    image.Enabled = false;
                if (ChestSlot != null)
                {
                    CalendarSlotChest chest = ChestSlot(Object);
                    // Called straight after creation, so the chest has its month and threshold
                    // before its first Update counts the days.
                    chest.Setup(ChestMonth, ChestUnlockThreshold, chestMission);
                }
                break;
        }
    }

    void ShowStatusIcon(Sprite? sprite)
    {
        if (statusIcon == null)
            return;
        statusIcon.Object.SetActive(true);
        statusIcon.Sprite = sprite;
        // The icon takes the size of its sprite, so two status pictures of different sizes are not
        // stretched into one frame.
        if (sprite != null && statusIcon.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = sprite.Size;
    }

    void SetInteractable(bool on)
    {
        if (SlotButton is { } button)
            button.Interactable = on;
    }

    void Tint(Color colour)
    {
        _graphics.Clear();
        // Hidden parts are included, so that they do not reappear later in an old tint. Each
        // graphic under the cell gets this colour, whatever it had before.
        Object.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (Graphic graphic in _graphics)
            graphic.Color = colour;
    }

    public void ResetSlot()
    {
        dateLabel?.Object.SetActive(true);
        statusIcon?.Object.SetActive(true);
        missionThemeIcon?.Object.SetActive(true);
        if (SlotButton is { } button)
        {
            button.Interactable = true;
            button.Enabled = true;
        }
        if (SlotImage is { } image)
            image.Enabled = true;
        Tint(Color.White);
        // A chest of an earlier build: out of the layout at once, so the new month's cell is drawn alone.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            // The loop runs from the last child so that a removal cannot shift those still to be
            // visited. Children already being destroyed are skipped.
            if (Transform.GetChild(i).Object is { IsDestroying: false } child && child.GetComponent<CalendarSlotChest>() != null)
            {
                child.SetActive(false);
                child.Destroy();
                Log.Info("Destroyed child");
            }
        }
        _hasDate = true;
        OnReset();
    }

    /// <summary>What a kind of slot shows besides the common parts, put back with them.</summary>
    protected virtual void OnReset()
    {
    }

    public void SetNoDateForCalendarSlot()
    {
        ResetSlot();
        // Comes before the picture is set below, because it may replace emptySlotSprite with the
        // theme's. The ResetSlot call above also shows all parts again, so the hiding has to
        // follow it.
        RefreshSlotTheme();
        Tint(Color.White);
        dateLabel?.Object.SetActive(false);
        statusIcon?.Object.SetActive(false);
        missionThemeIcon?.Object.SetActive(false);
        if (SlotButton is { } button)
            button.Enabled = false;
        if (SlotImage is { } image)
        {
            // Without an empty picture the cell keeps the one it has.
            image.Sprite = emptySlotSprite ?? image.Sprite;
            image.Enabled = false;
        }
        // Set at the end, since ResetSlot has just made it true.
        _hasDate = false;
    }

    public void DisableCalendarSlot() => DailyMissionStatus = DailyMissionStatus.Disabled;

    public void ChangeSlotSprites(Sprite? sprite, SlotSpriteState state)
    {
        // A null sprite leaves the image as it is, while the button's normal state below does take
        // the null.
        if (SlotImage is { } image && sprite != null)
            image.Sprite = sprite;
        if (SlotButton is { } button)
        {
            button.Normal = button.Normal with { Sprite = sprite };
            // Highlighting falls back to the selected picture. The themed state (null, down, null,
            // up) has neither, so it gives no highlight picture, down when pressed and up when
            // disabled.
            button.Highlighted = button.Highlighted with { Sprite = state.highlightedSprite ?? state.selectedSprite };
            button.Pressed = button.Pressed with { Sprite = state.pressedSprite };
            button.Disabled = button.Disabled with { Sprite = state.disabledSprite };
        }
    }

    /// <summary>After an advert opened the day: the day opens and its card shows.</summary>
    public virtual void UpdateCalendarSlotInfo()
    {
        // Asks the player model rather than trusting the caller: until the unlock is recorded
        // there, the day stays locked.
        if (!IsUnlocked(MissionManager.GetMissionIDFromDate(myMissionDate, CalendarType.SuperStar)))
            return;
        // Has to precede the click, which would otherwise find the day Locked and offer the advert
        // again.
        DailyMissionStatus = DailyMissionStatus.Open;
        OnQVCalendarSlotOnClick();
    }

    public virtual void OnQVCalendarSlotOnClick()
    {
        if (_dailyMissionStatus is DailyMissionStatus.None or DailyMissionStatus.Disabled or DailyMissionStatus.Chest)
            return;
        CalendarController? controller = Controller;
        // A locked day only leads to the offer; it is neither selected nor shown on the card.
        if (_dailyMissionStatus == DailyMissionStatus.Locked)
        {
            OfferAdvert(controller);
            return;
        }
        if (MissionManager.Instance?.GetDailyMission(myMissionDate, CalendarType.SuperStar) is { } mission)
            controller?.dailyMissionCard?.OpenDailyMissionCard(mission);
        // The day is selected even when no mission was found and no card opened.
        if (GameManager.Instance is { } gman)
            gman.SelectedDailyMission = myMissionDate;
        if (controller != null)
            controller.SelectedQVSlot = this;
    }

    // The advert's grant names the day, so the day opens even when the calendar is gone by the time it pays.
    void OfferAdvert(CalendarController? controller)
    {
        // Without a menu handler or this popup the tap has no effect.
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.UnlockDailyMission) is not { } popup)
            return;
        int number = MissionManager.MissionNumber(MissionManager.GetMissionIDFromDate(myMissionDate, CalendarType.SuperStar));
        popup.Init("", UIBuild.Text("watch_a_video_to_unlock"), "", "", "", null, default, popup.Hide, () =>
        {
            popup.Hide();
            // Recorded before the advert starts, so that the pending day is already known when
            // ResolvePendingInLoadedScenes is called.
            controller?.SetPendingDailyMission(number, this);
            LogicMissionId id = MissionManager.GetMissionIDFromDate(myMissionDate, CalendarType.SuperStar);
            AdsHelper.Require().ShowRecordedRewardedAd("UnlockDailyMission", "unlockDailyMission",
                proof => new PlayerUnlockDailyMissionAction(id, proof), CalendarController.ResolvePendingInLoadedScenes);
        }, -1f);
        menus.ShowPopup(popup, true, false);
    }

    public override void RefreshSlotTheme()
    {
        // Without a theme the cell keeps the pictures it was given.
        if (GameManager.Instance?.ThemeManager is not { HasTheme: true })
            return;
        bool eventSlot = this is QVEventCalendarSlot;
        // The theme supplies slot pictures, the empty one included, only while the cell's rarity
        // is common; other rarities keep their own from slotSprites.
        if (_missionRarity == Rarity.Common)
        {
            Sprite? up = Themed(eventSlot ? Content.CalendarUIElementID.EventCalendarDefaultSlotUp : Content.CalendarUIElementID.CalendarDefaultSlotUp);
            Sprite? down = Themed(eventSlot ? Content.CalendarUIElementID.EventCalendarDefaultSlotDown : Content.CalendarUIElementID.CalendarDefaultSlotDown);
            var state = new SlotSpriteState(null, down, null, up);
            foreach (QVCalendarSlotSprites entry in slotSprites)
            {
                // Changes the stored entry as well as the visible picture, because IsSelected
                // takes the unselected look from there. A theme without an up picture leaves the
                // entries alone.
                if (entry.rarity != Rarity.Common || up == null)
                    continue;
                entry.defaultSprite = up;
                entry.defaultSpriteState = state;
            }
            emptySlotSprite = Themed(eventSlot ? Content.CalendarUIElementID.EventCalendarSlotEmpty : Content.CalendarUIElementID.CalendarSlotEmpty) ?? emptySlotSprite;
            // A selected cell keeps its selected look; the themed one appears when it is
            // deselected.
            if (!_isSelected && up != null)
                ChangeSlotSprites(up, state);
        }
        // Comes after the common look was applied, which would otherwise leave a day's picture on
        // a cell without a date.
        if (!_hasDate && SlotImage is { } image && emptySlotSprite != null)
            image.Sprite = emptySlotSprite;
        if (missionThemeIcon == null)
            return;
        if (_missionTheme is MissionTheme.CalendarDefined or MissionTheme.CalendarDefinedGolden)
        {
            if (Themed(eventSlot ? Content.CalendarUIElementID.EventCalendarDefaultSlotIcon : Content.CalendarUIElementID.CalendarDefaultSlotIcon) is { } icon)
                missionThemeIcon.Sprite = icon;
            return;
        }
        foreach (QvCalendarSlotMissionThemeSprites entry in missionThemeSprites)
        {
            // A theme with no entry leaves the icon unchanged; if several entries match, the last
            // one wins.
            if (entry.missionTheme == _missionTheme)
                missionThemeIcon.Sprite = entry.missionThemeIcon;
        }
    }
}
