using Qv.Client.App;

namespace Qv.Client.Save;

/// <summary>A popup offer from the remote settings and what the device has done with it.</summary>
[Serializable]
public sealed class RemotePopupOffer
{
    public string? Name;

    /// <summary>Menu location key where the offer may appear.</summary>
    public string? Location;
    public DateTime FirstShown;
    public DateTime ShownLastTime;

    /// <summary>When a shown offer stops being active.</summary>
    public DateTime offerEnds;

    /// <summary>Timed offers: lower-case English weekday name to the duration in minutes when first shown that day.</summary>
    public SerializableDictionary<string, int>? Days;

    /// <summary>Untimed offers: the window in which the popup may appear.</summary>
    public DateTime StartTime;
    public DateTime EndTime;

    /// <summary>Larger wins.</summary>
    public int Priority = 1;
    public string? TitleKey;
    public string? LocalizationKey;

    /// <summary>Seconds between two shows.</summary>
    public int CoolDown;
    public bool isTimedOffer;
    public bool hasBeenShown;
    public bool hasBeenTried;

    /// <summary>The player opened it from the sidebar.</summary>
    public bool hasBeenViewed;

    /// <summary>Shown and not yet ended.</summary>
    public bool IsActive() => IsActive(GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.Now);

    public bool IsActive(DateTime now) => hasBeenShown && now < offerEnds;

    /// <summary>True until <see cref="CoolDown"/> seconds have passed since the last show.</summary>
    public bool IsOnCooldown(DateTime now) => (now - ShownLastTime).TotalSeconds < CoolDown;
}
