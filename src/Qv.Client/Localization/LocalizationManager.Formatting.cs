using System.Globalization;
using System.Text;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Localization;

// Display texts built from values: placeholders, remaining-time texts and inline currency icons.
// Every unit word is a key of the language file, looked up on each call so it follows the language.
public sealed partial class LocalizationManager
{
    /// <summary>The key's text used as a composite format; values are looked up as keys first when asked.</summary>
    public string GetFormattedString(string key, string[] replaceStrings, bool tryLocalizeParameters)
    {
        object[] values = new object[replaceStrings.Length];
        for (int i = 0; i < replaceStrings.Length; i++)
            values[i] = tryLocalizeParameters ? GetString(replaceStrings[i]) : replaceStrings[i];
        return string.Format(CultureInfo.InvariantCulture, GetString(key), values);
    }

    public string GetFormattedString(string key, string replaceString, bool tryLocalizeParameters) =>
        GetFormattedString(key, new[] { replaceString }, tryLocalizeParameters);

    public string GetStringAndReplaceOccurences(string key, string toBeReplaced, string toReplaceWith) =>
        GetString(key).Replace(toBeReplaced, toReplaceWith, StringComparison.Ordinal);

    /// <summary>Turns the two characters backslash and n into a line break.</summary>
    public static string FixLinebreaks(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("\\n", "\n", StringComparison.Ordinal);

    public static string GetSocialPlatformName() => "Google Play";

    public string GetFullLocalizedTimer(DateTime timeNow, DateTime targetTime)
    {
        TimeSpan span = targetTime - timeNow;
        var text = new StringBuilder();
        if (span.Days >= 1)
            text.Append(Number(span.Days)).Append(' ').Append(GetString("days")).Append(' ');
        if (span.Hours > 0)
            text.Append(Number(span.Hours)).Append(' ').Append(GetString("hours")).Append(' ');
        if (span.Minutes < 1)
            text.Append("< 1 ").Append(GetString("minutes")).Append(' ');
        else
            text.Append(Number(span.Minutes)).Append(' ').Append(GetString("minutes")).Append(' ');
        return text.ToString();
    }

    public string GetLocalizedTimer(DateTime timeNow, DateTime targetTime)
    {
        TimeSpan span = targetTime - timeNow;
        if (span.Days >= 1)
            return Number(span.Days) + " " + GetString("days");
        if (span.Hours >= 1)
            return Number(span.Hours) + " " + GetString("hours");
        if (span.Minutes >= 1)
            return Number(span.Minutes) + " " + GetString("minutes");
        return "";
    }

    /// <summary>The largest unit only, never less than one minute (also for a past target).</summary>
    public string GetLocalizedTimerShort(DateTime timeNow, DateTime targetTime)
    {
        TimeSpan span = targetTime - timeNow;
        if (span.Days >= 1)
            return ShortTimer(span.Days, GetString("day_short"));
        if (span.Hours >= 1)
            return ShortTimer(span.Hours, GetString("hour_short"));
        if (span.Minutes >= 1)
            return ShortTimer(span.Minutes, GetString("minute_short"));
        return ShortTimer(1, GetString("minute_short"));
    }

    // Countdowns ask for their text every second and it changes once a minute at most: each text is
    // made once. Keyed by the unit's word too, so another language makes its own.
    readonly Dictionary<(int Value, string Unit), string> _shortTimers = new();

    string ShortTimer(int value, string unit)
    {
        if (!_shortTimers.TryGetValue((value, unit), out string? text))
        {
            // Bounded by the units' ranges, unless the language changes very often.
            if (_shortTimers.Count >= 2048)
                _shortTimers.Clear();
            text = Number(value) + unit;
            _shortTimers[(value, unit)] = text;
        }
        return text;
    }

    /// <summary>A clock text such as 01:00:05:03; units above the largest non-zero one are left out.</summary>
    public static string GetCountdownTimer(TimeSpan timeSpan)
    {
        var text = new StringBuilder();
        bool largerUnitWritten = false;
        if (timeSpan.Days >= 1)
        {
            AppendTwoDigits(text, timeSpan.Days).Append(':');
            largerUnitWritten = true;
        }
        if (timeSpan.Hours > 0)
        {
            AppendTwoDigits(text, timeSpan.Hours).Append(':');
            largerUnitWritten = true;
        }
        else if (largerUnitWritten)
        {
            text.Append("00:");
        }
        if (timeSpan.Minutes > 0)
            AppendTwoDigits(text, timeSpan.Minutes).Append(':');
        else if (largerUnitWritten)
            text.Append("00:");
        if (timeSpan.Seconds < 10)
            text.Append('0');
        text.Append(Number(timeSpan.Seconds));
        return text.ToString();
    }

    public string GetLocalizedTimerWithTwoValues(TimeSpan timeSpan)
    {
        if (timeSpan.Days >= 1)
            return Number(timeSpan.Days) + GetString("day_short") + " " + Number(timeSpan.Hours) + GetString("hour_short");
        if (timeSpan.Hours >= 1)
            return Number(timeSpan.Hours) + GetString("hour_short") + " " + Number(timeSpan.Minutes) + GetString("minute_short");
        if (timeSpan.Minutes >= 1)
            return Number(timeSpan.Minutes) + GetString("minute_short") + " " + Number(timeSpan.Seconds) + GetString("second_short");
        return SecondsAtLeastZero(timeSpan) + GetString("second_short");
    }

    public string GetLocalizedTimerWithTwoValues(DateTime timeNow, DateTime targetTime) =>
        GetLocalizedTimerWithTwoValues(targetTime - timeNow);

    public string GetLocalizedTimerWithTwoValues(MetaTime timeNow, MetaTime targetTime) =>
        GetLocalizedTimerWithTwoValues(timeNow.ToDateTime(), targetTime.ToDateTime());

    public string GetLocalizedTimerShort(MetaTime timeNow, MetaTime targetTime) =>
        GetLocalizedTimerShort(timeNow.ToDateTime(), targetTime.ToDateTime());

    public static string GetCountdownTimer(MetaDuration duration) =>
        GetCountdownTimer(TimeSpan.FromMilliseconds(duration.Milliseconds));

    public string GetLocalizedTimerWithAllValues(DateTime timeNow, DateTime targetTime)
    {
        TimeSpan span = targetTime - timeNow;
        var text = new StringBuilder();
        if (span.Days >= 1)
            text.Append(Number(span.Days)).Append(GetString("day_short")).Append(' ');
        if (span.Days >= 1 || span.Hours >= 1)
            text.Append(Number(span.Hours)).Append(GetString("hour_short")).Append(' ');
        if (span.Days >= 1 || span.Hours >= 1 || span.Minutes >= 1)
            text.Append(Number(span.Minutes)).Append(GetString("minute_short")).Append(' ');
        text.Append(SecondsAtLeastZero(span)).Append(GetString("second_short"));
        return text.ToString();
    }

    /// <summary>Days above 24 hours, hours and minutes above one hour, else minutes and seconds.</summary>
    public string GetLocalizedTimerUsingDefaultRule(TimeSpan timeSpan)
    {
        if (timeSpan.TotalHours > 24.0)
            return GetLocalizedTimerInDays(timeSpan);
        if (timeSpan.TotalHours > 1.0)
            return GetLocalizedTimerInHoursAndMinutes(timeSpan);
        return GetLocalizedTimerInMinutesAndSeconds(timeSpan);
    }

    public string GetLocalizedTimerInDays(TimeSpan timeSpan) =>
        Number((long)Math.Floor(timeSpan.TotalDays)) + " " + GetString("days");

    public string GetLocalizedTimerInHoursAndMinutes(TimeSpan timeSpan) =>
        Number((long)Math.Floor(timeSpan.TotalHours)) + GetString("hour_short") + " " + Number(timeSpan.Minutes) + GetString("minute_short");

    public string GetLocalizedTimerInMinutesAndSeconds(TimeSpan timeSpan) =>
        Number((long)MathF.Floor((float)timeSpan.TotalMinutes)) + GetString("minute_short") + " " + Number(timeSpan.Seconds) + GetString("second_short");

    public string GetLocalizedTimerInDaysAndHours(TimeSpan timeSpan)
    {
        long totalHours = (long)timeSpan.TotalHours;
        long days = totalHours / 24;
        long hours = totalHours - days * 24;
        return Number(days) + GetString("day_short") + " " + Number(hours) + GetString("hour_short");
    }

    /// <summary>The rich-text tag of an inline currency icon; empty for <see cref="CurrencySpriteIndex.None"/>.</summary>
    public static string GetCurrencySpriteText(CurrencySpriteIndex currencyIndex) =>
        currencyIndex == CurrencySpriteIndex.None ? "" : "<sprite=" + Number((int)currencyIndex) + ">";

    public static string GetCurrencySpriteText(LogicRewardType rewardType) => GetCurrencySpriteText(rewardType switch
    {
        LogicRewardType.Gems => CurrencySpriteIndex.Gem,
        LogicRewardType.Coins => CurrencySpriteIndex.Coin,
        LogicRewardType.Wrenches => CurrencySpriteIndex.Wrench,
        LogicRewardType.BasicTickets => CurrencySpriteIndex.BasicTicket,
        LogicRewardType.RiftTickets => CurrencySpriteIndex.EventTicket,
        LogicRewardType.Bolts => CurrencySpriteIndex.Bolt,
        LogicRewardType.RiftBolts => CurrencySpriteIndex.EventBolt,
        LogicRewardType.Tokens or LogicRewardType.BattlePassExperience => CurrencySpriteIndex.Tokens,
        _ => CurrencySpriteIndex.None,
    });

    public static string GetCurrencySpriteText(InAppCurrencyType currencyType) => GetCurrencySpriteText(currencyType switch
    {
        InAppCurrencyType.Gems => CurrencySpriteIndex.Gem,
        InAppCurrencyType.Coins => CurrencySpriteIndex.Coin,
        InAppCurrencyType.Bolts => CurrencySpriteIndex.Bolt,
        InAppCurrencyType.RiftBolts => CurrencySpriteIndex.EventBolt,
        InAppCurrencyType.Tickets => CurrencySpriteIndex.BasicTicket,
        InAppCurrencyType.RiftTickets => CurrencySpriteIndex.EventTicket,
        InAppCurrencyType.Wrenches => CurrencySpriteIndex.Wrench,
        InAppCurrencyType.Tokens => CurrencySpriteIndex.Tokens,
        _ => CurrencySpriteIndex.None,
    });

    /// <summary>
    /// The price of a product with its currency: the real-money price ("¥6.00"), an amount followed by the
    /// gem, coin or event-bolt icon tag, the "free" text, or empty for other currencies.
    /// </summary>
    public string GetCurrencySpriteAndPriceText(InAppProductInfo inAppProductInfo)
    {
        ArgumentNullException.ThrowIfNull(inAppProductInfo);
        return inAppProductInfo.InAppCurrencyType switch
        {
            // No store catalogue runs here; the configured price is what the store would show.
            InAppCurrencyType.RealWorldCurrency => "¥" + inAppProductInfo.Price.ToDouble().ToString("0.00", CultureInfo.InvariantCulture),
            InAppCurrencyType.Gems => Number(inAppProductInfo.Cost) + GetCurrencySpriteText(CurrencySpriteIndex.Gem),
            InAppCurrencyType.Coins => Number(inAppProductInfo.Cost) + GetCurrencySpriteText(CurrencySpriteIndex.Coin),
            InAppCurrencyType.RiftBolts => Number(inAppProductInfo.Cost) + GetCurrencySpriteText(CurrencySpriteIndex.EventBolt),
            InAppCurrencyType.Free => GetString("free"),
            _ => "",
        };
    }

    /// <summary>
    /// The text of a reward bundle shown as <paramref name="rewardType"/> (its main kind): the looked-up
    /// name of its first car, helmet or arena, an amount and the currency noun, a mode's title, or the
    /// part count and car name of its first car parts; empty, with an error, for kinds without a text.
    /// </summary>
    public string GetRewardLocalization(RewardData rewardData, LogicRewardType rewardType)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        SharedGameConfig config = RewardConfig;
        switch (rewardType)
        {
            case LogicRewardType.Car: return GetString(config.CarData[rewardData.Cars![0]].Name);
            case LogicRewardType.Helmet: return GetString(config.HelmetData[rewardData.Helmets![0]].Name);
            case LogicRewardType.Arena: return GetString(config.ArenaData[rewardData.Arenas![0]].Name);
            case LogicRewardType.Gems: return Number(rewardData.Gems) + " " + GetString("gems");
            case LogicRewardType.Coins: return Number(rewardData.Coins) + " " + GetString("coins");
            case LogicRewardType.Wrenches: return Number(rewardData.Wrenches) + " " + GetString("wrenches");
            case LogicRewardType.BasicTickets: return Number(rewardData.BasicTickets) + " " + GetString("tickets");
            case LogicRewardType.RiftTickets: return Number(rewardData.RiftTickets) + " " + GetString("rift_tickets");
            case LogicRewardType.Bolts: return Number(rewardData.Bolts) + " " + GetString("bolts");
            case LogicRewardType.RiftBolts: return Number(rewardData.RiftBolts) + " " + GetString("rift_bolts");
            case LogicRewardType.Tokens: return Number(rewardData.Tokens) + " " + GetString("tokens");
            case LogicRewardType.BattlePassExperience: return Number(rewardData.BattlePassExperience) + " " + GetString("tokens");
            case LogicRewardType.GameMode: return RewardModeTitle(rewardData.GameMode);
            case LogicRewardType.CarParts:
                Qv.Shared.Model.LogicCarPartsInfo parts = rewardData.CarParts![0];
                return Number(parts.NumParts) + "x " + GetString(config.CarData[parts.CarId!].Name);
            default:
                Log.Error("Couldn't get localization for reward " + rewardData.RewardId);
                return "";
        }
    }

    // Reward popups name some modes differently from the mode lists.
    string RewardModeTitle(LogicGameMode mode) => mode switch
    {
        LogicGameMode.BattleArena => GetString("battle_arena_title"),
        LogicGameMode.Classic1P => GetString("practice_title"),
        LogicGameMode.Classic2P => GetString("classic_2p_title"),
        LogicGameMode.Missions => GetString("missions_title"),
        LogicGameMode.KOTH => GetString("king_of_the_hill"),
        LogicGameMode.ZaveVodeze => GetString("boss"),
        LogicGameMode.BossHunt => GetString("boss_hunt_title"),
        LogicGameMode.Calendar => GetString("calendar_title"),
        LogicGameMode.SagaMap => GetString("saga_map"),
        _ => "",
    };

    /// <summary>The colour of the count in quest texts.</summary>
    public const string QuestCountColor = "#3AE2FF";

    readonly HashSet<string> _missingQuestTexts = new(StringComparer.Ordinal);

    // "possessive_rare" and the like: a rarity as an adjective.
    const string PossessiveKeyPrefix = "possessive_";

    /// <summary>
    /// A quest's text: "questdesc_{primary}_{secondary}" (or "questdesc_{primary}" without a secondary
    /// condition) filled with the coloured count and, when the quest names one, its mode, car or
    /// rarity. A secondary condition without a text of its own shows the primary text (logged once),
    /// so a new condition in the configuration never shows a bare key.
    /// </summary>
    public string GetQuestDescription(LogicQuest quest) => GetQuestDescription(quest, RewardConfig);

    public string GetQuestDescription(LogicQuest quest, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(config);
        QuestConditionParameters? parameters = quest.ConditionParameters;
        string primaryKey = "questdesc_" + quest.PrimaryType;
        string key = primaryKey;
        if (parameters?.SecondaryCondition is { Type: not QuestCondition.None } secondary)
        {
            key = primaryKey + "_" + secondary.Type;
            if (!TryGetString(key, out _))
            {
                if (_missingQuestTexts.Add(key.ToLowerInvariant()))
                    Log.Warning("#LocalizationManager - No quest text " + key.ToLowerInvariant() + " for secondary condition " + secondary.Type + ", showing " + primaryKey.ToLowerInvariant());
                key = primaryKey;
            }
        }
        string count = "<color=" + QuestCountColor + ">" + Number(Math.Max(quest.GetCompletionsRequired(config), 0)) + "</color>";
        string? value = null;
        if (parameters != null && parameters.GameMode != LogicGameMode.None)
            value = GetLocalizedGameModeName(parameters.GameMode);
        else if (parameters?.CarId is { } car)
            value = config.CarData.TryGetValue(car, out LogicCarInfo? row) ? GetString(row.Name) : GetString("unknown");
        else if (parameters?.Rarity is { } rarity)
            value = GetString(PossessiveKeyPrefix + rarity);
        // A secondary condition whose car, mode or rarity is not named yet (a quest still to be sent to a
        // mate) reads as its primary text, not with a gap where the name goes.
        if (value == null && key != primaryKey)
            key = primaryKey;
        return string.Format(CultureInfo.InvariantCulture, GetString(key), count, value ?? "");
    }

    static SharedGameConfig RewardConfig => (App.UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current)
        ?? throw new InvalidOperationException("#LocalizationManager - No configuration yet: reward names come from its rows");

    /// <summary>The reward's noun in the current language; empty, with an error, for types without one.</summary>
    public string GetTranslatedRewardString(LogicRewardType rewardType)
    {
        switch (rewardType)
        {
            case LogicRewardType.Car: return GetString("car");
            case LogicRewardType.Helmet: return GetString("helmet");
            case LogicRewardType.Arena: return GetString("arena");
            case LogicRewardType.Gems: return GetString("gems");
            case LogicRewardType.Coins: return GetString("coins");
            case LogicRewardType.Wrenches: return GetString("wrenches");
            case LogicRewardType.BasicTickets: return GetString("tickets");
            case LogicRewardType.RiftTickets: return GetString("rift_tickets");
            case LogicRewardType.Bolts: return GetString("bolts");
            case LogicRewardType.RiftBolts: return GetString("rift_bolts");
            case LogicRewardType.GameMode: return GetString("game_mode");
            case LogicRewardType.CarParts: return GetString("car_parts");
            case LogicRewardType.Tokens:
            case LogicRewardType.BattlePassExperience:
                return GetString("tokens");
            default:
                Log.Error("Couldn't get TranslatedRewardString for reward type " + rewardType);
                return "";
        }
    }

    /// <summary>The mode's title in the current language; "-" for a value that is no mode.</summary>
    public string GetLocalizedGameModeName(LogicGameMode mode) => mode switch
    {
        LogicGameMode.BattleArena => GetString("battle"),
        LogicGameMode.Classic1P => GetString("practice_title"),
        LogicGameMode.Classic2P => GetString("local_two_player"),
        LogicGameMode.Missions => GetString("missions_title"),
        LogicGameMode.KOTH => GetString("king_of_the_hill"),
        LogicGameMode.ZaveVodeze => GetString("boss"),
        LogicGameMode.BossHunt => GetString("boss_hunt_title"),
        LogicGameMode.Calendar => GetString("calendar_title"),
        LogicGameMode.SagaMap => GetString("saga_map_title"),
        _ => "-",
    };

    /// <summary>The car's name in the current language, through its content record; null when the registry has no record.</summary>
    public static string? GetLocalizedCarName(LogicCarId carId) =>
        ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(carId))?.LocalizedName;

    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    static string SecondsAtLeastZero(TimeSpan span) => span.TotalSeconds < 1 ? "0" : Number(span.Seconds);

    static StringBuilder AppendTwoDigits(StringBuilder text, int value)
    {
        if (value <= 9)
            text.Append('0');
        return text.Append(Number(value));
    }
}
