/*
 * Runs a chest cell through three looks: locked, closed but unlocked, and open while its mission
 * card is up. Setup stores the month, threshold and mission and locks the chest; the first Update
 * counts the won days and, if they suffice, sets Unlocked, whose setter plays the opening. A tap
 * goes through Open, either to the hint bubble or to OpenUnlocked, which asks the player model to
 * open the chest before showing the card. Events of the shared mission card then switch between
 * the open and closed pictures, guided by _active.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Localization;
using Qv.Client.Save;
using Qv.Client.Screens.Missions;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Calendar;

/// <summary>
/// A chest after a calendar month's last day: locked until enough of the month's days are won, then
/// open with a bonus mission the player plays through the calendar's mission card.
/// </summary>
public sealed class CalendarSlotChest : Component
{
    public UIImage? OpenChest;
    public UIImage? ClosedChest;
    public UIImage? LockImage;
    public UIImage? PulsingStar;
    public UIImage? checkMark;
    public List<SceneObject> TouchEffects = [];
    public List<SceneObject> ClosedChestEffects = [];
    public List<SceneObject> OpeningEffects = [];
    public List<SceneObject> FinishOpeneningEffects = [];
    public SceneObject? UnlockMoreMissionsBubble;
    public UIText? UnlockMoreMissionsText;
    public string UnlockMoreLocalizationKey = "complete_x_more_missions";
    public UIText? CurrentlyUnlockedText;
    public Curve? openingShakeCurve;
    public Curve? openingSizeCurve;
    public float shakeTime = 0.6f;
    public float InfoShowTimeMax = 5f;
    /// <summary>
    /// Copied from the parent calendar in CheckIfReachedThreshold; it decides which calendar's days
    /// are counted and is sent with the opening action.
    /// </summary>
    public CalendarType type;
    public int UnlockThreshold;
    public int MissionsAlreadyCompleted;

    RuntimeMission? _mission;
    DateTime _date;
    bool _unlocked;
    /// <summary>
    /// True from the moment this chest opens its card until the card closes. The card is shared, so
    /// this tells the chest whether a card event concerns it.
    /// </summary>
    bool _active;
    bool _started;
    /// <summary>
    /// Kept after the first lookup so that OnDestroy unsubscribes from the same card that was
    /// subscribed to.
    /// </summary>
    DailyMissionCard? _dailyMissionCard;
    /// <summary>
    /// Holds the bubble's timer only; the shake and opening routines are not tracked here.
    /// </summary>
    Routine? _routine;

    public RuntimeMission? Mission => _mission;

    public bool Active => _active;

    public bool Unlocked
    {
        get => _unlocked;
        set
        {
            // Stored before the looks are updated. Setting true again on an unfinished chest would
            // replay the opening, which is why CheckIfReachedThreshold returns early once
            // unlocked.
            _unlocked = value;
            // Reads _mission, so the mission has to be assigned before this property is set, as
            // Setup does.
            bool done = IsMissionCompleted();
            if (!value)
            {
                LockImage?.Object.SetActive(true);
                ClosedChest?.Object.SetActive(false);
            }
            else if (done)
            {
                LockImage?.Object.SetActive(false);
                ClosedChest?.Object.SetActive(true);
                CurrentlyUnlockedText?.Object.SetActive(false);
                checkMark?.Object.SetActive(true);
            }
            else
            {
                // The lock stays visible here; OpenBox swaps it for the closed chest when its
                // animation ends.
                StartRoutine(OpenBox());
            }
            foreach (SceneObject effect in ClosedChestEffects)
                effect.SetActive(!value);
            // Only a finished chest gets its star here. For an unfinished one the star is lit by
            // OpenUnlocked when the player taps it.
            if (done)
                PulsingStar?.Object.SetActive(value);
            if (!value)
            {
                OpenChest?.Object.SetActive(false);
                // Two switches act on the closed chest: its object's active state says whether the
                // lock is gone, while Enabled hides the picture when the open chest takes its
                // place. Relocking restores Enabled so the picture can show again later.
                if (ClosedChest != null)
                    ClosedChest.Enabled = true;
            }
        }
    }

    public void Setup(DateTime month, int unlockThreshold, RuntimeMission? mission)
    {
        _date = month;
        UnlockThreshold = unlockThreshold;
        _mission = mission;
        Unlocked = false;
        // The days are not counted yet, so a new chest's bubble names the full threshold until the
        // first Update corrects it.
        if (UnlockMoreMissionsBubble != null)
            SetUnlockMoreBubbleText();
    }

    protected override void Update()
    {
        // The check waits for the first Update because the slot calls Setup just after making the
        // chest. Before Setup the threshold is 0, and 0 won days would already count as enough.
        if (_started)
            return;
        _started = true;
        CheckIfReachedThreshold();
        SubscribeDailyCardEvents(true);
    }

    protected override void OnDestroy() => SubscribeDailyCardEvents(false);

    CalendarController? Controller => Object.GetComponentInParent<CalendarController>();

    /// <summary>Counts the month's won days of this calendar; at the threshold the chest opens.</summary>
    public bool CheckIfReachedThreshold()
    {
        if (Controller is { } controller)
            type = controller.Type;
        if (_unlocked)
            return true;
        // Without a player the count is 0, so a chest with a positive threshold stays locked.
        MissionsAlreadyCompleted = UserStateManager.TryGetPlayer(out PlayerModel? player)
            ? PlayerOpenCalendarChestAction.CompletedDays(player, _date.Year, _date.Month, type == CalendarType.Event)
            : 0;
        // With 3 days won and a threshold of 7 the label reads "3/7" and the bubble asks for 4
        // more.
        if (MissionsAlreadyCompleted < UnlockThreshold)
        {
            Log.Info("Not quite there yet. Current situation: " + MissionsAlreadyCompleted.ToString(CultureInfo.InvariantCulture) + "/" + UnlockThreshold.ToString(CultureInfo.InvariantCulture));
            SetChestUnlockText();
            SetUnlockMoreBubbleText();
            return false;
        }
        Log.Info("Unlock Threshold reached. Unlocking StarChest!");
        Unlocked = true;
        SetChestUnlockText();
        return true;
    }

    /// <summary>
    /// Done once the chest's mission is won. A won chest mission is also kept in the save's set of
    /// completed chests, so the set and the model agree.
    /// </summary>
    public bool IsMissionCompleted()
    {
        if (_mission == null)
            return false;
        // Creates the saved set when the save has none. Without save data the set stays null and
        // only MissionManager is asked.
        SerializableSet<int>? done = PlayerDataManager.Instance?.PlayerData is { } data ? data.CompletedChestMissions ??= [] : null;
        if (done != null && done.Contains(_mission.MissionID))
            return true;
        if (MissionManager.Instance?.IsMissionCompleted(_mission.BackendCompliantId) != true)
            return false;
        // This query also writes: a win known to MissionManager is copied into the save's set, so
        // the next call is answered from there.
        done?.Add(_mission.MissionID);
        return true;
    }

    public void SetChestUnlockText()
    {
        // Capped at the threshold: 9 won days of 7 read "7/7".
        if (CurrentlyUnlockedText != null)
            CurrentlyUnlockedText.Text = Math.Min(MissionsAlreadyCompleted, UnlockThreshold).ToString(CultureInfo.InvariantCulture) + "/" + UnlockThreshold.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUnlockMoreBubbleText()
    {
        if (UnlockMoreMissionsText != null)
            UnlockMoreMissionsText.Text = LocalizationManager.Instance?.GetFormattedString(UnlockMoreLocalizationKey,
                (UnlockThreshold - MissionsAlreadyCompleted).ToString(CultureInfo.InvariantCulture), true) ?? "";
    }

    /// <summary>The chest's button: an open chest opens its mission, a locked one shakes and says how many days are missing.</summary>
    public void Open()
    {
        if (_unlocked)
        {
            StartRoutine(OpenUnlocked());
            return;
        }
        AudioManager.Instance?.FXPlayOneShot("ButtonBack", true);
        // Stops the timer of an earlier tap, which would otherwise hide the bubble before the new
        // tap's full time is over.
        StopRoutine(_routine);
        _routine = StartRoutine(ShowInfoPopUp());
        StartRoutine(ShakeBox());
        foreach (SceneObject effect in TouchEffects)
            Replay(effect);
    }

    public void CloseBubble()
    {
        StopRoutine(_routine);
        UnlockMoreMissionsBubble?.SetActive(false);
    }

    public void ResetChest()
    {
        Unlocked = false;
        UnlockMoreMissionsBubble?.SetActive(false);
    }

    public void SubscribeDailyCardEvents(bool subscribe)
    {
        _dailyMissionCard ??= Controller?.dailyMissionCard;
        if (_dailyMissionCard == null)
        {
            if (subscribe)
                Log.Error("Daily mission card not found!");
            return;
        }
        // Removing before adding keeps a single handler however often this is called with true.
        _dailyMissionCard.OnDailyMissionCardEvent -= OnDailyCardEvent;
        if (subscribe)
            _dailyMissionCard.OnDailyMissionCardEvent += OnDailyCardEvent;
    }

    public void OnDailyCardEvent(DailyMissionCard.DailyMissionCardEvent cardEvent)
    {
        // Close puts the closed picture back on this chest whether or not it was active; other
        // events show the open picture only on the active chest.
        if (cardEvent == DailyMissionCard.DailyMissionCardEvent.Close)
        {
            _active = false;
            OpenChest?.Object.SetActive(false);
            if (ClosedChest != null)
                ClosedChest.Enabled = true;
        }
        else if (_active)
        {
            OpenChest?.Object.SetActive(true);
            if (ClosedChest != null)
                ClosedChest.Enabled = false;
        }
    }

    static void Replay(SceneObject effect)
    {
        // Switching off first makes an effect that is already active start from its beginning.
        effect.SetActive(false);
        effect.SetActive(true);
    }

    // The lock shakes and grows by its curves, then gives way to the closed chest.
    IEnumerator OpenBox()
    {
        yield return Wait.Seconds(0.5f);
        foreach (SceneObject effect in OpeningEffects)
            Replay(effect);
        if (LockImage == null)
            yield break;
        RectLayout? rect = LockImage.GetComponent<RectLayout>();
        Vector2 position = rect?.AnchoredPosition ?? Vector2.Zero;
        Vector2 scale = LockImage.Transform.LocalScale;
        float t = 0f;
        float d = 1f;
        while (t < 1f)
        {
            // Advances t from 0 to 1 over shakeTime seconds; the lower bound of 0.01 prevents a
            // division by zero.
            t += Clock.DeltaTime / MathF.Max(0.01f, shakeTime);
            d = -d;
            // The sign flips each frame, so the lock jumps from side to side. Without a curve the
            // swing fades: at t = 0.5 it is 0.5 * 0.15 * 40 = 3 units, and the size below is 1.15
            // times the normal one.
            float shake = (openingShakeCurve?.Evaluate(t) ?? 1f - Math.Clamp(t, 0f, 1f)) * d * 0.15f * ShakeUnit;
            if (rect != null)
                rect.AnchoredPosition = position + new Vector2(shake, 0f);
            LockImage.Transform.LocalScale = scale * (openingSizeCurve?.Evaluate(t) ?? 1f + 0.3f * Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        // The last frame leaves the lock shifted and enlarged, so both values are put back before
        // it is hidden; a later relock then shows it in place.
        if (rect != null)
            rect.AnchoredPosition = position;
        LockImage.Transform.LocalScale = scale;
        LockImage.Object.SetActive(false);
        ClosedChest?.Object.SetActive(true);
        foreach (SceneObject effect in FinishOpeneningEffects)
            Replay(effect);
    }

    // Screen units of one world unit of shake: the lock moves a few pixels.
    const float ShakeUnit = 40f;

    IEnumerator OpenUnlocked()
    {
        // An open chest's mission is offered once the server agrees the month's days open it.
        if (_mission != null && !IsMissionCompleted() && MissionManager.Instance?.GetMissionStatus(_mission.BackendCompliantId) is not (LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed))
        {
            var action = new PlayerOpenCalendarChestAction(_mission.BackendCompliantId, _date.Year, _date.Month, UnlockThreshold, type == CalendarType.Event);
            // The dry run tests the action without applying it. With no session or a refusal the
            // routine ends here, leaving the chest closed and its card unopened.
            if (UserStateManager.Instance is not { } users || !users.DryExecuteAction(action, out MetaActionResult _))
            {
                Log.Warning("Calendar chest not opened: " + (UserStateManager.Instance == null ? "no session" : "refused"));
                yield break;
            }
            users.ExecuteAction(action);
        }
        OpenChest?.Object.SetActive(true);
        if (ClosedChest != null)
            ClosedChest.Enabled = false;
        if (PulsingStar != null)
        {
            PulsingStar.Object.SetActive(true);
            float alpha = 0.25f;
            PulsingStar.Color = new Color(1f, 1f, 1f, alpha);
            // Fades the star in from 0.25 to 1 at 5 per second, about 0.15 seconds; the card opens
            // only afterwards.
            while (alpha < 1f)
            {
                yield return null;
                alpha = MathF.Min(1f, alpha + Clock.DeltaTime * 5f);
                PulsingStar.Color = new Color(1f, 1f, 1f, alpha);
            }
        }
        // Set before the card opens, so that an event raised during the opening already finds this
        // chest active.
        _active = true;
        if (_mission != null)
            Controller?.dailyMissionCard?.OpenDailyMissionCard(_mission);
    }

    IEnumerator ShowInfoPopUp()
    {
        UnlockMoreMissionsBubble?.SetActive(true);
        yield return Wait.Seconds(InfoShowTimeMax);
        UnlockMoreMissionsBubble?.SetActive(false);
    }

    IEnumerator ShakeBox()
    {
        if (LockImage?.GetComponent<RectLayout>() is not { } rect)
            yield break;
        // The steps add up to zero, taking the lock 6 units right, back, 6 units left and back.
        // Each round therefore ends where it began, and five rounds last 20 frames.
        float[] steps = [0.15f, -0.15f, -0.15f, 0.15f];
        for (int round = 0; round < 5; round++)
        {
            foreach (float step in steps)
            {
                rect.AnchoredPosition += new Vector2(step * ShakeUnit, 0f);
                yield return null;
            }
        }
    }
}
