using System.Globalization;
using System.Text.Json;
using Qv.Client.Localization;
using Qv.Engine.Storage;

namespace Qv.Client.Services;

/// <summary>What the identity and play-time service reports later, once per accepted request.</summary>
public enum JadeportRidEvent
{
    UserRightsDetermined = 0,
    RidCheckRequired = 1,
    GuestModeNotGranted = 2,
    GameStartAllowed = 3,
    GuestModeGameTimeDepleted = 4,
    DailyGameTimeDepleted = 5,
    PlayingNotAllowedDueToTimeOfDayConstraints = 6,
    IapAllowed = 7,
    IapNotAllowedSinglePurchaseLimitExceeded = 8,
    IapNotAllowedMonthlyPurchaseLimitExceeded = 9,
    IapNotAllowedInGuestMode = 10,
    IapNotAllowedAgeCriteriaNotMet = 11,
    CompletedIapAcknowledged = 12,
    GeneralError = 40,
}

/// <summary>The answer a request gets at once; anything but <see cref="Success"/> means no report follows.</summary>
public enum JadeportRidError
{
    Success = 0,
    RidInIncorrectFormat = -1,
    NameLengthInvalid = -2,
    NameNotInChineseLetters = -3,
    UserRightsNotDetermined = -4,
    InvalidParameterError = -5,
    AlreadyPlaying = -6,
    AlreadyInGuestMode = -7,
    SdkNotInitilized = -8,
    InternalSdkError = -9,
    SdkBusy = -10,
    UnknownError = -1000,
}

/// <summary>The publisher's identity and play-time service, as the compliance manager calls it.</summary>
public interface IJadeportIdentity
{
    JadeportRidError DoInitialize(string companyId, string serviceUrl, string authParams, Action<JadeportRidEvent> onEvent);

    JadeportRidError DoAttemptRidCheck(string realName, string rid, Action<JadeportRidEvent> onEvent);

    JadeportRidError DoStart(Action<JadeportRidEvent> onEvent);

    JadeportRidError DoRequestInappPurchase(float price, Action<JadeportRidEvent> onEvent);

    JadeportRidError DoAnnounceCompletedInappPurchase(float price, Action<JadeportRidEvent> onEvent);

    /// <summary>Reports the title, body and button texts of notice <paramref name="index"/> (0..8).</summary>
    void DoRequestPromptCallback(int index, Action<string, string, string> onTexts);

    /// <summary>1 when the identified player is an adult.</summary>
    int IsAdult();

    /// <summary>The minutes the player may still play today; -1 when no daily limit applies.</summary>
    int GetRemainingPlayTime();

    /// <summary>What the player may still spend this month; -1 when no limit applies.</summary>
    float GetRemainingPurchaseCredit();
}

/// <summary>The limits our rule set applies to minors; each can be changed in the settings.</summary>
public sealed record RidLimits(int AdultAge, int MinorDailyMinutes, int MinorPlayFromHour, int MinorPlayToHour,
    int MinimumPurchaseAge, float MinorSinglePurchaseLimit, float MinorMonthlyPurchaseLimit)
{
    public const string AdultAgeKey = "RidAdultAge";
    public const string MinorDailyMinutesKey = "RidMinorDailyMinutes";
    public const string MinorPlayFromHourKey = "RidMinorPlayFromHour";
    public const string MinorPlayToHourKey = "RidMinorPlayToHour";
    public const string MinimumPurchaseAgeKey = "RidMinimumPurchaseAge";
    public const string MinorSinglePurchaseLimitKey = "RidMinorSinglePurchaseLimit";
    public const string MinorMonthlyPurchaseLimitKey = "RidMinorMonthlyPurchaseLimit";

    public static readonly RidLimits Default = new(18, 60, 20, 21, 8, 50f, 200f);

    public static RidLimits From(SettingsStore? settings) => settings is null ? Default : new(
        settings.GetInt(AdultAgeKey, Default.AdultAge),
        settings.GetInt(MinorDailyMinutesKey, Default.MinorDailyMinutes),
        settings.GetInt(MinorPlayFromHourKey, Default.MinorPlayFromHour),
        settings.GetInt(MinorPlayToHourKey, Default.MinorPlayToHour),
        settings.GetInt(MinimumPurchaseAgeKey, Default.MinimumPurchaseAge),
        settings.GetFloat(MinorSinglePurchaseLimitKey, Default.MinorSinglePurchaseLimit),
        settings.GetFloat(MinorMonthlyPurchaseLimitKey, Default.MinorMonthlyPurchaseLimit));
}

/// <summary>The checks our rule set makes of a legal name and an 18-character identity number.</summary>
public static class RidRules
{
    public const int MinNameLength = 2;
    public const int MaxNameLength = 20;

    static readonly int[] s_weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    const string CheckDigits = "10X98765432";

    /// <summary><see cref="JadeportRidError.Success"/>, or the first rule the name breaks.</summary>
    public static JadeportRidError CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < MinNameLength || name.Length > MaxNameLength)
            return JadeportRidError.NameLengthInvalid;
        foreach (char c in name)
        {
            // The middle dot joins the parts of transliterated names.
            if (!IsChineseLetter(c) && c != '·')
                return JadeportRidError.NameNotInChineseLetters;
        }
        return name[0] == '·' || name[^1] == '·' ? JadeportRidError.NameNotInChineseLetters : JadeportRidError.Success;
    }

    static bool IsChineseLetter(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF';

    /// <summary>The birth date the number holds, when it has 17 digits, a valid check character and a real, past date.</summary>
    public static bool TryParseRid(string? rid, DateTime today, out DateTime birthDate)
    {
        birthDate = default;
        if (rid is not { Length: 18 })
            return false;
        int sum = 0;
        for (int i = 0; i < 17; i++)
        {
            if (!char.IsAsciiDigit(rid[i]))
                return false;
            sum += (rid[i] - '0') * s_weights[i];
        }
        if (char.ToUpperInvariant(rid[17]) != CheckDigits[sum % 11])
            return false;
        if (!DateTime.TryParseExact(rid.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out birthDate))
            return false;
        return birthDate.Date <= today.Date && birthDate.Year >= 1900;
    }

    /// <summary>Full years between the birth date and <paramref name="today"/>.</summary>
    public static int AgeOn(DateTime birthDate, DateTime today)
    {
        int age = today.Year - birthDate.Year;
        if (today.Month < birthDate.Month || (today.Month == birthDate.Month && today.Day < birthDate.Day))
            age--;
        return age;
    }
}

/// <summary>
/// The desktop's identity and play-time service, with our rule set: the name and number are checked
/// here and only the player's age is kept, in memory; nothing of them is logged or written. Minors
/// play only within the settings' hours and daily minutes and spend within its limits; a minor's
/// play time today and spending this month are kept in the data folder, so a restart does not reset
/// them. Reports come from a worker thread, as a real service's would.
/// </summary>
public sealed class DesktopJadeportIdentity : IJadeportIdentity, IDisposable
{
    public const string PlayTimeFileName = "rid-play-time";

    /// <summary>How often a minor's running play time is written, so a crash loses at most this much.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(30);

    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly Lock _lock = new();
    readonly Func<RidLimits> _limits;
    readonly string? _playTimePath;
    bool _initialized;
    bool _loaded;
    int? _age;
    DateTime _playDay;
    TimeSpan _playedEarlierToday;
    DateTime? _playingSince;
    bool _countingMinor;
    string _spendMonth = "";
    float _spentThisMonth;
    Timer? _checkpoints;

    /// <param name="dataFolder">Where a minor's play time and spending are kept; null keeps them for this run only.</param>
    public DesktopJadeportIdentity(Func<RidLimits> limits, string? dataFolder = null)
    {
        _limits = limits ?? throw new ArgumentNullException(nameof(limits));
        _playTimePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, PlayTimeFileName);
    }

    public DesktopJadeportIdentity(SettingsStore? settings) : this(() => RidLimits.From(settings), settings?.DataFolder) { }

    /// <summary>Local time; tests set their own.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Runs a report off the caller's thread; tests may run it inline.</summary>
    public Action<Action> ReportOnWorker { get; set; } = work => ThreadPool.QueueUserWorkItem(_ => work());

    public JadeportRidError DoInitialize(string companyId, string serviceUrl, string authParams, Action<JadeportRidEvent> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        if (string.IsNullOrEmpty(companyId) || !Uri.TryCreate(serviceUrl, UriKind.Absolute, out _) || !HasToken(authParams))
            return JadeportRidError.InvalidParameterError;
        JadeportRidEvent answer;
        lock (_lock)
        {
            _initialized = true;
            answer = _age is null ? JadeportRidEvent.RidCheckRequired : PlayRule() ?? JadeportRidEvent.UserRightsDetermined;
        }
        Report(onEvent, answer);
        return JadeportRidError.Success;
    }

    public JadeportRidError DoAttemptRidCheck(string realName, string rid, Action<JadeportRidEvent> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        JadeportRidEvent answer;
        lock (_lock)
        {
            if (!_initialized)
                return JadeportRidError.SdkNotInitilized;
            JadeportRidError name = RidRules.CheckName(realName);
            if (name != JadeportRidError.Success)
                return name;
            DateTime today = Now();
            if (!RidRules.TryParseRid(rid, today, out DateTime birthDate))
                return JadeportRidError.RidInIncorrectFormat;
            _age = RidRules.AgeOn(birthDate, today);
            answer = PlayRule() ?? JadeportRidEvent.UserRightsDetermined;
        }
        Report(onEvent, answer);
        return JadeportRidError.Success;
    }

    public JadeportRidError DoStart(Action<JadeportRidEvent> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        JadeportRidEvent answer;
        lock (_lock)
        {
            if (!_initialized)
                return JadeportRidError.SdkNotInitilized;
            if (_playingSince is not null)
                return JadeportRidError.AlreadyPlaying;
            // The desktop grants no guest time: play starts only after the identity check.
            answer = _age is null ? JadeportRidEvent.GuestModeGameTimeDepleted : PlayRule() ?? JadeportRidEvent.GameStartAllowed;
            if (answer == JadeportRidEvent.GameStartAllowed)
            {
                _playingSince = Now();
                // Decided here, so the checkpoints on the timer's thread never read the settings.
                _countingMinor = IsMinor();
                if (_countingMinor)
                    _checkpoints ??= new Timer(_ => CheckpointOnTimer(), null, CheckpointInterval, CheckpointInterval);
            }
        }
        Report(onEvent, answer);
        return JadeportRidError.Success;
    }

    public JadeportRidError DoRequestInappPurchase(float price, Action<JadeportRidEvent> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        if (!float.IsFinite(price) || price < 0f)
            return JadeportRidError.InvalidParameterError;
        JadeportRidEvent answer;
        lock (_lock)
        {
            if (!_initialized)
                return JadeportRidError.SdkNotInitilized;
            RidLimits limits = _limits();
            if (_age is not { } age)
                answer = JadeportRidEvent.IapNotAllowedInGuestMode;
            else if (age >= limits.AdultAge)
                answer = JadeportRidEvent.IapAllowed;
            else if (age < limits.MinimumPurchaseAge)
                answer = JadeportRidEvent.IapNotAllowedAgeCriteriaNotMet;
            else if (price > limits.MinorSinglePurchaseLimit)
                answer = JadeportRidEvent.IapNotAllowedSinglePurchaseLimitExceeded;
            else if (SpentThisMonth() + price > limits.MinorMonthlyPurchaseLimit)
                answer = JadeportRidEvent.IapNotAllowedMonthlyPurchaseLimitExceeded;
            else
                answer = JadeportRidEvent.IapAllowed;
        }
        Report(onEvent, answer);
        return JadeportRidError.Success;
    }

    public JadeportRidError DoAnnounceCompletedInappPurchase(float price, Action<JadeportRidEvent> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        if (!float.IsFinite(price) || price < 0f)
            return JadeportRidError.InvalidParameterError;
        lock (_lock)
        {
            if (!_initialized)
                return JadeportRidError.SdkNotInitilized;
            if (_age is null)
                return JadeportRidError.UserRightsNotDetermined;
            // Only a minor's spending is limited, so only theirs is counted.
            if (IsMinor())
            {
                _spentThisMonth = SpentThisMonth() + price;
                Save(Now());
            }
        }
        Report(onEvent, JadeportRidEvent.CompletedIapAcknowledged);
        return JadeportRidError.Success;
    }

    public void DoRequestPromptCallback(int index, Action<string, string, string> onTexts)
    {
        ArgumentNullException.ThrowIfNull(onTexts);
        LocalizationManager? texts = LocalizationManager.Instance;
        string Text(string key) => texts?.GetString(key) ?? key;
        string prefix = "rid_notice_" + index.ToString(CultureInfo.InvariantCulture);
        string title = Text(prefix + "_title"), body = Text(prefix + "_body"), button = Text("rid_notice_ok");
        ReportOnWorker(() => onTexts(title, body, button));
    }

    public int IsAdult()
    {
        lock (_lock)
            return _age is { } age && age >= _limits().AdultAge ? 1 : 0;
    }

    public int GetRemainingPlayTime()
    {
        lock (_lock)
        {
            if (!IsMinor())
                return -1;
            TimeSpan left = TimeSpan.FromMinutes(_limits().MinorDailyMinutes) - PlayedToday(Now());
            return left > TimeSpan.Zero ? (int)left.TotalMinutes : 0;
        }
    }

    public float GetRemainingPurchaseCredit()
    {
        lock (_lock)
            return IsMinor() ? MathF.Max(0f, _limits().MinorMonthlyPurchaseLimit - SpentThisMonth()) : -1f;
    }

    /// <summary>Adds a minor's running play time to today's and writes it; runs every <see cref="CheckpointInterval"/> while they play.</summary>
    public void Checkpoint()
    {
        lock (_lock)
        {
            DateTime now = Now();
            _playedEarlierToday = PlayedToday(now);
            if (_playingSince is not null)
                _playingSince = now;
            Save(now);
        }
    }

    void CheckpointOnTimer()
    {
        try
        {
            Checkpoint();
        }
        catch (Exception e)
        {
            // A failure on the timer's thread would end the process; the next checkpoint tries again.
            Qv.Engine.Log.Warning($"#DesktopJadeportIdentity - Play time checkpoint failed: {e.Message}");
        }
    }

    /// <summary>Stops the checkpoints and writes the play time counted so far.</summary>
    public void Dispose()
    {
        Interlocked.Exchange(ref _checkpoints, null)?.Dispose();
        Checkpoint();
    }

    bool IsMinor() => _age is { } age && age < _limits().AdultAge;

    // Null when a minor may play now; otherwise the rule that stops them. Adults always may.
    JadeportRidEvent? PlayRule()
    {
        RidLimits limits = _limits();
        if (_age is not { } age || age >= limits.AdultAge)
            return null;
        DateTime now = Now();
        if (now.Hour < limits.MinorPlayFromHour || now.Hour >= limits.MinorPlayToHour)
            return JadeportRidEvent.PlayingNotAllowedDueToTimeOfDayConstraints;
        return PlayedToday(now) >= TimeSpan.FromMinutes(limits.MinorDailyMinutes) ? JadeportRidEvent.DailyGameTimeDepleted : null;
    }

    // A minor's play today: earlier runs and checkpoints, plus the running session. Play that started
    // yesterday counts from midnight; a clock set back counts nothing.
    TimeSpan PlayedToday(DateTime now)
    {
        Load();
        if (_playDay != now.Date)
        {
            _playDay = now.Date;
            _playedEarlierToday = TimeSpan.Zero;
            if (_playingSince is not null)
                _playingSince = now.Date;
        }
        TimeSpan running = _playingSince is { } since && _countingMinor && now > since ? now - since : TimeSpan.Zero;
        return _playedEarlierToday + running;
    }

    float SpentThisMonth()
    {
        Load();
        string month = Now().ToString("yyyy-MM", CultureInfo.InvariantCulture);
        if (month != _spendMonth)
        {
            _spendMonth = month;
            _spentThisMonth = 0f;
        }
        return _spentThisMonth;
    }

    // Read once, on first use; an unreadable file counts from zero rather than stopping play.
    void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (_playTimePath is null || !File.Exists(_playTimePath))
            return;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(_playTimePath));
            JsonElement root = document.RootElement;
            if (DateTime.TryParseExact(root.GetProperty("day").GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime day))
            {
                _playDay = day;
                _playedEarlierToday = TimeSpan.FromSeconds(Math.Max(0d, root.GetProperty("played_seconds").GetDouble()));
            }
            _spendMonth = root.GetProperty("month").GetString() ?? "";
            _spentThisMonth = Math.Max(0f, root.GetProperty("spent").GetSingle());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Qv.Engine.Log.Warning($"#DesktopJadeportIdentity - Play time file unreadable, counting from zero: {e.Message}");
        }
    }

    void Save(DateTime now)
    {
        if (_playTimePath is null)
            return;
        PlayedToday(now);
        SpentThisMonth();
        var record = new System.Text.Json.Nodes.JsonObject
        {
            ["day"] = _playDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["played_seconds"] = Math.Round(_playedEarlierToday.TotalSeconds, 3),
            ["month"] = _spendMonth,
            ["spent"] = _spentThisMonth,
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_playTimePath)!);
            Qv.Shared.IO.DataFiles.WriteAllBytesAtomic(_playTimePath, System.Text.Encoding.UTF8.GetBytes(record.ToJsonString()), UserOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Qv.Engine.Log.Warning($"#DesktopJadeportIdentity - Play time not written: {e.Message}");
        }
    }

    static bool HasToken(string? authParams)
    {
        if (string.IsNullOrEmpty(authParams))
            return false;
        try
        {
            using JsonDocument document = JsonDocument.Parse(authParams);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("jwt", out JsonElement jwt)
                && jwt.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(jwt.GetString());
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void Report(Action<JadeportRidEvent> onEvent, JadeportRidEvent answer) => ReportOnWorker(() => onEvent(answer));
}
