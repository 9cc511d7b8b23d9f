/*
 * Limits how many rewarded videos a player may watch at one placement, by joining a remote record
 * (batch size and cooldown) with a count and refill time held in the player's save. Enabling the
 * component looks up the record, refills a batch whose time has passed and starts the countdown
 * routine; if the remote settings are not loaded yet, it shows a no-internet text and waits for
 * their update event. Callers ask IsAdAvailable before a video and call ReduceAvailableAdsAmount
 * after it, which lowers the count and may start the countdown that later refills it.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Services;

/// <summary>The places whose rewarded videos come in limited batches; their names are the remote records' keys.</summary>
public enum RewardedVideoPlacement
{
    TimeAttack = 0,
    SpecialTimeAttack = 1,
    DoubleMissionReward = 2,
    Spinner = 3,
    EventCurrencyPopup = 4,
    MissionTicketsPopup = 5,
}

/// <summary>
/// A batch of rewarded videos for one placement: the videos left out of the batch, and after the
/// first video of a full batch a countdown to its refill. An amount of −1 is unlimited, 0 none.
/// The count and refill time are kept in the save record, written with its next save.
/// </summary>
public sealed class LimitedRewardedVideo : Component
{
    public UIText? _amount;
    public UIText? _timer;
    public RewardedVideoPlacement _placementId;
    public Button? _button;
    string _placementIdString = "";
    Routine? _countdown;
    RemoteRewardedVideo? _remoteRewardedVideo;

    public string AmountText => _amount?.Text ?? "";

    public string TimerText => _timer?.Text ?? "";

    public bool CountdownRunning => _countdown is { IsRunning: true };

    protected override void OnEnable()
    {
        // The enum member's name also keys the count and refill time in the save, so renaming a
        // member loses sight of what players have stored.
        _placementIdString = _placementId.ToString();
        if (RemoteSettingsManager.Instance is { RemoteSettingsLoaded: true })
        {
            UpdateRecord();
            StartCountdown();
            // Matches a missing record as well as an amount of 0; −1 passes and stays visible.
            if (_remoteRewardedVideo is not { Amount: not 0 })
                Object.SetActive(false);
            return;
        }
        if (RemoteSettingsManager.Instance is { } remote)
        {
            // Removing the handler first keeps it subscribed once, however often the component is
            // enabled while settings are missing.
            remote.OnRemoteSettingsUpdatedEvent -= UpdateRecord;
            remote.OnRemoteSettingsUpdatedEvent += UpdateRecord;
        }
        SetLabel(_amount, "");
        SetLabel(_timer, LocalizationManager.Instance?.GetString("no_internet_short") ?? "no_internet_short");
        if (_button != null)
            _button.Interactable = false;
        Log.Warning("RemoteSettings not loaded!");
    }

    protected override void OnDisable()
    {
        if (RemoteSettingsManager.Instance is { } remote)
            remote.OnRemoteSettingsUpdatedEvent -= UpdateRecord;
        StopCountdown();
    }

    static Save.PlayerDataObject? Save => PlayerDataManager.Instance?.PlayerData;

    static DateTime Now => GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.UtcNow;

    void UpdateRecord()
    {
        foreach (RemoteRewardedVideo record in RemoteSettingsManager.Instance?.RemoteRewardedVideos ?? [])
        {
            // There is no early exit, so the last of several matching records wins, and a record
            // found earlier is kept when none matches now.
            if (record.PlacementId == _placementIdString)
                _remoteRewardedVideo = record;
        }
        if (_remoteRewardedVideo == null)
        {
            Object.SetActive(false);
            return;
        }
        // Catches a refill time that passed while no countdown was running, for example while the
        // game was closed.
        if (Save?.remoteRewardedVideoCooldowns?.TryGetValue(_placementIdString, out DateTime refill) == true && refill < Now)
            Refill();
        RefreshLabels();
    }

    void StopCountdown()
    {
        if (_countdown != null)
            StopRoutine(_countdown);
        _countdown = null;
    }

    void StartCountdown()
    {
        StopCountdown();
        if (_remoteRewardedVideo is not { } record || record.Amount == -1 || !IsActiveAndEnabled)
            return;
        // With no saved time, MinValue makes the countdown end on its first check and refill
        // straight away.
        DateTime refill = Save?.remoteRewardedVideoCooldowns?.TryGetValue(_placementIdString, out DateTime saved) == true ? saved : DateTime.MinValue;
        _countdown = StartRoutine(Countdown(refill));
    }

    IEnumerator Countdown(DateTime refill)
    {
        while (true)
        {
            TimeSpan remaining = refill - Now;
            if (remaining <= TimeSpan.Zero)
                break;
            // With 1:00:30 left the text next changes after 60 seconds, at 59:30, and from there
            // every second.
            SetLabel(_timer, LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(Now, refill) ?? "");
            // A minute at a time while an hour or more is left, then every second.
            yield return Wait.RealSeconds(remaining >= TimeSpan.FromHours(1) ? 60f : 1f);
        }
        SetLabel(_timer, "");
        Refill();
        _countdown = null;
    }

    void Refill()
    {
        if (_remoteRewardedVideo is { } record && Save is { } save)
            (save.remoteRewardedVideoAmounts ??= [])[_placementIdString] = record.Amount;
        RefreshLabels();
    }

    /// <summary>
    /// Returns 0 both for a used-up batch and for no entry; the out flag tells them apart.
    /// </summary>
    int SavedLeft(out bool saved)
    {
        saved = Save?.remoteRewardedVideoAmounts?.TryGetValue(_placementIdString, out int left) == true;
        return saved ? Save!.remoteRewardedVideoAmounts![_placementIdString] : 0;
    }

    void RefreshLabels()
    {
        if (_remoteRewardedVideo is not { } record)
            return;
        int left = SavedLeft(out _);
        // Zero without a refill time means the batch was never started, so it is filled; zero with
        // one means used up and stays. Without a save the label reads 0 of the amount.
        if (left == 0 && Save?.remoteRewardedVideoCooldowns?.ContainsKey(_placementIdString) != true && Save is { } save)
        {
            (save.remoteRewardedVideoAmounts ??= [])[_placementIdString] = record.Amount;
            left = record.Amount;
        }
        SetLabel(_amount, record.Amount == -1 ? "" : left + "/" + record.Amount);
    }

    /// <summary>One video of the batch watched: the first of a full batch starts the refill countdown.</summary>
    public void ReduceAvailableAdsAmount()
    {
        if (_remoteRewardedVideo is not { } record || Save is not { } save)
            return;
        int left = SavedLeft(out _);
        // With an amount of 5 and a cooldown of 30, the first video sets the refill 30 minutes
        // ahead and leaves 4; later ones do not move that time. It must be saved before
        // StartCountdown, which reads it back from there.
        if (left == record.Amount)
        {
            (save.remoteRewardedVideoCooldowns ??= [])[_placementIdString] = Now.AddMinutes(record.Cooldown);
            StartCountdown();
        }
        (save.remoteRewardedVideoAmounts ??= [])[_placementIdString] = left - 1;
        RefreshLabels();
    }

    public bool IsAdAvailable()
    {
        if (_placementIdString.Length == 0 || RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true } || _remoteRewardedVideo is not { } record)
            return false;
        int left = SavedLeft(out bool saved);
        // A placement with no stored count starts with a full batch; without a save the count
        // stays 0, so a limited placement is refused.
        if (!saved && Save is { } save)
            (save.remoteRewardedVideoAmounts ??= [])[_placementIdString] = left = record.Amount;
        return record.Amount switch
        {
            -1 => true,
            0 => false,
            _ => left > 0,
        };
    }

    static void SetLabel(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
