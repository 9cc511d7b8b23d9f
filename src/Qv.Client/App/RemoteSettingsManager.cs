/*
 * Builds its settings in layers: OnAwake writes the built-in values and adds the shipped popup
 * records, then a routine begun in Start polls each frame until a connected player has a
 * configuration and applies that once. A field read before then gives the built-in value, even
 * though RemoteSettingsLoaded may already be true. Popup records and promotions come from JSON
 * text, and their parsers log bad data instead of passing the error on. Craft and duplicate bolt
 * amounts bypass the fields: they are looked up in the configuration on each call.
 */
using System.Text.Json;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>
/// The client's tunable values that are not the player actions' business: ad cooldowns, rate-us
/// thresholds, event-calendar prices, timed-event rewards, mode unlock levels and popup switches. Each
/// has a built-in default; once the session is first online, ten of them are replaced by the
/// configuration's general settings and the video promotions are read from its first promotion row.
/// Nothing else changes them, and the holder counts as loaded as soon as the client-state facade exists.
/// </summary>
public sealed class RemoteSettingsManager : SingletonBase<RemoteSettingsManager>
{
    /// <summary>
    /// With a player present its own GameConfig is the answer, even when that is null;
    /// SharedGameConfig.Current serves only while there is no player.
    /// </summary>
    static SharedGameConfig? Config => UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;

    /// <summary>
    /// Fields without an initialiser hold zero or false until OnAwake calls WriteDefaults, so a new
    /// setting with another default needs its line there too.
    /// </summary>
    public int RemoteSettingsVersion;
    public int GameOverOfferViewTime;
    public int GameOverOfferShowEveryNth;
    public Dictionary<string, HashSet<string>> ActiveCampaigns = new(StringComparer.Ordinal);
    public DateTime SoccerOfferExpires;
    public int EventCalendarMultiplayerMatchPrize;
    public int EventCalendarOpeningPrizeFutureIncrease;
    public int EventCalendarOpeningPrizePastDay;
    public int EventCalendarOpeningPrizePresentDay;
    public int EventCalendarTicketsFromAd;
    public int EventCurrencyFromAd;
    public int MissionTicketsFromAd;
    public int EventCalendarHoursBetweenAds;
    public int EventCalendarInitialTickets;
    public TimeAttackRemote DefaultTimeAttack = new();
    /// <summary>
    /// ApplyConfiguration writes the next event's prize here and GetTimeAttack returns it;
    /// DefaultTimeAttack keeps its built-in values.
    /// </summary>
    public TimeAttackRemote SpecialTimeAttack = new();
    public float InterstitialCooldownAfterRewardedVideo;
    public float InterstitialCooldownAfterInterstitial;
    public float InterstitialCooldownBeforeFirstOne;
    public bool InterstitialShowDuringTutorial;
    public string InterstitialFrontPlate = "";
    public int InterstitialTrophyRequirement;
    public int RateUsPopupWinStreak;
    public int RateUsPopupMinimumWins;
    public int RateUsPopupCooldownDays;
    public bool DailyGachaEnabled;
    public GachaRemoteData GachaData = new();
    public string ForcedUpdateVersion = "";
    public List<RemotePopupOffer> RemotePopups = [];
    public bool RemotePopupsUseRealMoney;
    public bool RemotePopupsTryWithAd;
    public List<RemoteRewardedVideo> RemoteRewardedVideos = [];
    public int ConsentPopupIndex;
    public int P1WinBaseCoinReward;
    public int P1LossBaseCoinReward;
    public int P2BaseCoinReward;
    public RemoteGameModeUnlockLevel gameModeUnlockLevel = new();
    public List<RemoteYoutubePromo> RemoteYoutubePromos = [];

    public Dictionary<string, string> BobbleheadCloudMessage = new(StringComparer.Ordinal);
    public string BobbleheadCloudMessageGuideName = "";
    public int BobbleheadCloudMessagePriority;
    public bool BobbleheadCloudMessageActive;
    public Dictionary<string, string> YoutubeContent = new(StringComparer.Ordinal);
    public Dictionary<DateTime, int> DailyRewardTickets = [];
    public Dictionary<DateTime, int> DailyRewardHotTickets = [];
    public Dictionary<string, string> DisabledIAPsByWeekdays = new(StringComparer.Ordinal);
    public string VavaviZaVevivozevInfoPopup1 = "";
    public List<string> PushNotifications = [];
    public List<string> BackgroundScenesByWeekdays = [];
    public string DailyGachaCoinRange = "";
    public string DailyGachaTicketRange = "";
    public string DailyGachaHotTicketRange = "";
    public string DailyGachaSpecialCarPool = "";
    public DateTime HWIAPBundleExpires;
    public bool ZipStreakPlayNowPopupEnabled;
    public bool BattleModePlayNowPopupEnabled;
    public int BattleModePlayNowPopupImageIndex;
    public bool BattleModePlayNowPopupSkippable;
    public bool ConsentPopupNative;
    public bool PrizeMachineAdEnabled;
    public string BattleLeaderboardName = "";
    public bool ShowLeaderboardToPlayers;
    public bool SendScoresToLeaderboard;
    public bool IOSReplaysEnabled;
    public Dictionary<Rarity, int> DuplicateBoltRewardsByRarity = [];
    public Dictionary<Rarity, int> CraftPricesByRarity = [];

    /// <summary>True once the client-state facade exists; screens check it before they use a setting.</summary>
    public bool RemoteSettingsLoaded => UserStateManager.Instance != null;

    /// <summary>Answers the same as <see cref="RemoteSettingsLoaded"/>; the version is not compared.</summary>
    public bool RemoteSettingsVersionIsValid(int version) => RemoteSettingsLoaded;

    /// <summary>Raised when the settings change; this client has no source that changes them after the first replacement.</summary>
#pragma warning disable CS0067 // subscribers exist; the only replacement happens before any of them can miss it
    public event Action? OnRemoteSettingsUpdatedEvent;
#pragma warning restore CS0067

    /// <summary>The shipped remote popup records, among the resources.</summary>
    public const string RemotePopupsPath = "Records/RemotePopups.json";

    /// <summary>
    /// IncludeFields lets public fields of a record be filled, not just properties. Disallowing
    /// unmapped members turns a misspelt key into a JsonException, which ParseRemotePopups logs,
    /// instead of a silently ignored value.
    /// </summary>
    static readonly JsonSerializerOptions s_recordOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    protected override void OnAwake()
    {
        // Must come before the popup records are added: WriteDefaults replaces RemotePopups with
        // an empty list and would drop them. Without an asset store or the resource the list
        // simply stays empty.
        WriteDefaults();
        if (World.GetSystem<Qv.Engine.Assets.AssetStore>()?.LoadResourceText(RemotePopupsPath) is { } records)
            RemotePopups.AddRange(ParseRemotePopups(records, RemotePopupsPath));
    }

    /// <summary>
    /// The popup records of a JSON array; a record that does not read is logged with the file, its
    /// index and the field, and the others still load.
    /// </summary>
    public static List<RemotePopupOffer> ParseRemotePopups(string text, string file)
    {
        var offers = new List<RemotePopupOffer>();
        JsonDocument document;
        try
        {
            // The leniency about comments and trailing commas has to be given here as well as in
            // the record options, because this call reads the raw text; a strict parse would
            // reject the whole file for one trailing comma.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"#RemoteSettingsManager - {file}: not a JSON array of popup records ({e.Message})");
            return offers;
        }
        // The elements are views into the document and become invalid once it is disposed, so
        // every record is deserialised inside this block.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"#RemoteSettingsManager - {file}: not a JSON array of popup records");
                return offers;
            }
            int index = 0;
            foreach (JsonElement record in document.RootElement.EnumerateArray())
            {
                // The try sits inside the loop so that a failing record costs only itself; around
                // the loop, the first failure would end the reading.
                try
                {
                    // A JSON null deserialises to null and is passed over without a log line,
                    // though it still counts in the index.
                    if (record.Deserialize<RemotePopupOffer>(s_recordOptions) is { } offer)
                        offers.Add(offer);
                }
                catch (JsonException e)
                {
                    // Turns the exception's JSON path into a field name: "$.items[1].id" becomes
                    // "items[1].id", while an absent path or a bare "$" means the record as a
                    // whole and is shown as "(record)".
                    string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(record)" : e.Path.TrimStart('$', '.');
                    Log.Error($"#RemoteSettingsManager - {file} record {index}, field {field}: {FirstSentence(e.Message)}");
                }
                // Counts failed and null records too, so the logged number is the zero-based
                // position in the array: the third record is 2.
                index++;
            }
        }
        return offers;
    }

    /// <summary>
    /// Shortens a JsonException message, whose tail repeats the path and position, to its first
    /// sentence for the log.
    /// </summary>
    static string FirstSentence(string message)
    {
        // Looks for a full stop followed by a space, so "1.5" does not cut the text. In "Bad
        // value. Path: $.x" it is found at 9 and the first 10 characters, "Bad value.", are kept;
        // without a match the whole message is returned.
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    /// <summary>Puts every setting at its built-in value.</summary>
    public void WriteDefaults()
    {
        // Collections are replaced by new instances, not cleared, so a reference taken earlier
        // keeps the old content. A later call also discards the popup records and applied
        // configuration, and nothing in this method brings them back.
        RemoteSettingsVersion = 1;
        GameOverOfferViewTime = 20;
        GameOverOfferShowEveryNth = 1;
        ActiveCampaigns = new(StringComparer.Ordinal);
        SoccerOfferExpires = DateTime.MinValue;
        EventCalendarMultiplayerMatchPrize = 1;
        EventCalendarOpeningPrizeFutureIncrease = 1;
        EventCalendarOpeningPrizePastDay = 4;
        EventCalendarOpeningPrizePresentDay = 2;
        EventCalendarTicketsFromAd = 4;
        EventCurrencyFromAd = 1;
        MissionTicketsFromAd = 1;
        EventCalendarHoursBetweenAds = 8;
        EventCalendarInitialTickets = 12;
        DefaultTimeAttack = new TimeAttackRemote();
        SpecialTimeAttack = new TimeAttackRemote();
        InterstitialCooldownAfterRewardedVideo = 900f;
        InterstitialCooldownAfterInterstitial = 180f;
        InterstitialCooldownBeforeFirstOne = 60f;
        InterstitialShowDuringTutorial = false;
        InterstitialFrontPlate = "InterstitialPopup";
        InterstitialTrophyRequirement = 200;
        RateUsPopupWinStreak = 3;
        RateUsPopupMinimumWins = 3;
        RateUsPopupCooldownDays = 1;
        DailyGachaEnabled = false;
        GachaData = new GachaRemoteData();
        ForcedUpdateVersion = "";
        RemotePopups = [];
        RemotePopupsUseRealMoney = true;
        RemotePopupsTryWithAd = true;
        RemoteRewardedVideos = [];
        ConsentPopupIndex = 2;
        P1WinBaseCoinReward = 0;
        P1LossBaseCoinReward = 0;
        P2BaseCoinReward = 0;
        // The levels come from the initialisers of RemoteGameModeUnlockLevel, such as 4 for KOTH
        // and 0 for classic1P; ApplyConfiguration does not touch them.
        gameModeUnlockLevel = new RemoteGameModeUnlockLevel();
        RemoteYoutubePromos = [];
        BobbleheadCloudMessage = new(StringComparer.Ordinal);
        BobbleheadCloudMessageGuideName = "";
        BobbleheadCloudMessagePriority = 50;
        BobbleheadCloudMessageActive = false;
        YoutubeContent = new(StringComparer.Ordinal);
        DailyRewardTickets = [];
        DailyRewardHotTickets = [];
        DisabledIAPsByWeekdays = new(StringComparer.Ordinal);
        VavaviZaVevivozevInfoPopup1 = "";
        PushNotifications = [];
        BackgroundScenesByWeekdays = [];
        DailyGachaCoinRange = "300-500";
        DailyGachaTicketRange = "1-3";
        DailyGachaHotTicketRange = "1-2";
        DailyGachaSpecialCarPool = "";
        HWIAPBundleExpires = DateTime.MinValue;
        ZipStreakPlayNowPopupEnabled = true;
        BattleModePlayNowPopupEnabled = true;
        BattleModePlayNowPopupImageIndex = 0;
        BattleModePlayNowPopupSkippable = false;
        ConsentPopupNative = false;
        PrizeMachineAdEnabled = false;
        BattleLeaderboardName = "";
        ShowLeaderboardToPlayers = false;
        SendScoresToLeaderboard = false;
        IOSReplaysEnabled = true;
        DuplicateBoltRewardsByRarity = [];
        CraftPricesByRarity = [];
    }

    protected override void Start() => StartRoutine(WaitForSessionThenApply());

    // The values come once, the first time the client is online; offline the defaults stay.
    System.Collections.IEnumerator WaitForSessionThenApply()
    {
        Qv.Shared.Model.PlayerModel? player;
        // A missing online manager counts as not connected. All three conditions must hold in the
        // same frame, and the player is asked for again each time, so the one used below is
        // current and has a configuration.
        while (OnlineManager.Instance is not { IsConnected: true } || !UserStateManager.TryGetPlayer(out player) || player.GameConfig is null)
            yield return null;
        // The routine ends after this call, so a later reconnection does not apply the
        // configuration again.
        ApplyConfiguration(player.GameConfig);
    }

    /// <summary>Takes the general settings and the first promotion row of <paramref name="config"/>.</summary>
    public void ApplyConfiguration(SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // First in the dictionary's enumeration order; null when there are no promotion rows, in
        // which case no promotions are read.
        LogicPromotionInfo? promotion = config.PromotionInfos.Values.FirstOrDefault();
        ParsePromotions(promotion?.json ?? "");
        // Logs the whole list, not just the new entries. Since ParsePromotions appends, applying a
        // configuration twice would list its promotions twice.
        foreach (RemoteYoutubePromo promo in RemoteYoutubePromos)
            Log.Info(DescribePromotion(promo));

        // The next event's announced prize comes with the mode's settings.
        SpecialTimeAttack.NextItemReward = config.ZaveVodezeSettings.NextItemReward;
        // The type is replaced only when the configuration names one, whereas the reward above is
        // overwritten in any case.
        if (config.ZaveVodezeSettings.NextItemRewardType is { Length: > 0 } prizeType)
            SpecialTimeAttack.NextItemRewardType = prizeType;
        // Promotions and the event prize are already in place here; without general settings only
        // the ten values below keep their defaults.
        if (config.GeneralSettings is not { } general)
            return;
        // The values are copied without a range check: a configured 0 replaces the built-in 20.
        GameOverOfferViewTime = general.GameOverOfferViewTime;
        InterstitialCooldownAfterRewardedVideo = general.InterstitialCooldownAfterRewardedVideo;
        InterstitialCooldownAfterInterstitial = general.InterstitialCooldownAfterInterstitial;
        InterstitialCooldownBeforeFirstOne = general.InterstitialCooldownBeforeFirstOne;
        InterstitialShowDuringTutorial = general.InterstitialShowDuringTutorial;
        // A null name becomes an empty one instead of leaving the built-in "InterstitialPopup" in
        // place.
        InterstitialFrontPlate = general.InterstitialFrontPlate ?? "";
        InterstitialTrophyRequirement = general.InterstitialTrophyRequirement;
        RateUsPopupWinStreak = general.RateUsWinStreak;
        RateUsPopupMinimumWins = general.RateUsMinWins;
        RateUsPopupCooldownDays = general.RateUsCooldown;
    }

    /// <summary>Appends the promotions of a JSON array; a malformed text is logged and what was read before it stays.</summary>
    public void ParsePromotions(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // A root that is not an array makes EnumerateArray throw InvalidOperationException,
            // which is caught below like a bad element.
            foreach (JsonElement element in document.RootElement.EnumerateArray())
            {
                var promo = new RemoteYoutubePromo();
                CopyTexts(element, "titles", promo.titles);
                CopyTexts(element, "descriptions", promo.descriptions);
                // An absent property or a JSON null gives empty text, but a value of another kind,
                // such as a number, makes GetString throw and ends the parse.
                promo.videoId = element.TryGetProperty("videoId", out JsonElement video) ? video.GetString() ?? "" : "";
                // Absent means 0. A quoted "7" throws InvalidOperationException and 1.5 throws
                // FormatException, hence both types in the catch.
                promo.daysBetweenPromotion = element.TryGetProperty("daysBetweenPromotion", out JsonElement days) ? days.GetInt32() : 0;
                promo.theme = element.TryGetProperty("theme", out JsonElement theme) ? theme.GetString() ?? "" : "";
                // Added only once all its fields have been read, so no half-filled promotion
                // enters the list. If the second of three elements fails, the first stays and the
                // third is not reached.
                RemoteYoutubePromos.Add(promo);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("Exception encountered while parsing youtube promotion data from RemoteSettings: " + e.Message);
        }
    }

    /// <summary>
    /// An absent object leaves the dictionary empty; a value that is not an object throws, and
    /// ParsePromotions catches it.
    /// </summary>
    static void CopyTexts(JsonElement element, string name, Dictionary<string, string> into)
    {
        if (!element.TryGetProperty(name, out JsonElement texts))
            return;
        // Lower-casing is invariant so that keys do not depend on the device's culture. "EN" and
        // "en" meet in one key and the later one wins, where Add would throw.
        foreach (JsonProperty member in texts.EnumerateObject())
            into[member.Name.ToLowerInvariant()] = member.Value.GetString() ?? "";
    }

    /// <summary>
    /// Joins one promotion into a single log line. Each text ends with a comma and a space so the
    /// next part can follow directly: one title gives "title key: en, title: Hi, video id: ...".
    /// </summary>
    static string DescribePromotion(RemoteYoutubePromo promo)
    {
        var line = new System.Text.StringBuilder();
        foreach (var (key, title) in promo.titles)
            line.Append("title key: ").Append(key).Append(", title: ").Append(title).Append(", ");
        foreach (var (key, desc) in promo.descriptions)
            line.Append("desc key: ").Append(key).Append(", desc: ").Append(desc).Append(", ");
        line.Append("video id: ").Append(promo.videoId).Append(", ")
            .Append("days between promotion: ").Append(promo.daysBetweenPromotion).Append(", ")
            .Append("theme: ").Append(promo.theme);
        return line.ToString();
    }

    /// <summary>No per-key remote switches exist in this client.</summary>
    public bool CheckRemoteSetting(string key) => false;

    /// <summary>There is no remote source beyond the configuration; kept for the developer date picker.</summary>
    public void ForceRemoteSettingUpdate()
    {
    }

    /// <summary>
    /// Returns the special settings as they currently stand; before the configuration is applied
    /// they lack its announced prize.
    /// </summary>
    public TimeAttackRemote GetTimeAttack() => SpecialTimeAttack;

    /// <summary>The value a <see cref="RemoteSettingValueInserter"/> shows.</summary>
    public int GetValue(RemoteValue value) => value switch
    {
        RemoteValue.EventCurrentDayCost => EventCalendarOpeningPrizePresentDay,
        RemoteValue.EventPreviousDayCost => EventCalendarOpeningPrizePastDay,
        RemoteValue.EventFutureCostIncrease => EventCalendarOpeningPrizeFutureIncrease,
        _ => 0,
    };

    /// <summary>The bolts that crafting an item of this rarity and source costs; 0 without a row. The theme does not change it.</summary>
    public int GetCraftRarityBoltPrice(LogicRarity rarity, LogicRewardSource rewardSource, LevelTheme theme) =>
        Row(rarity, rewardSource)?.CraftBoltPrice ?? 0;

    /// <summary>The bolts given for a duplicate helmet or arena of this rarity and source; 0 without a row.</summary>
    public int GetDuplicateBoltReward(LogicRarity rarity, LogicRewardSource rewardSource) =>
        Row(rarity, rewardSource)?.DuplicateBoltReward ?? 0;

    /// <summary>
    /// Null without a configuration or without a row for exactly this rarity and source. Both
    /// callers turn that into 0, so a 0 from them can also be a configured amount. It reads Config
    /// directly and so does not depend on ApplyConfiguration having run.
    /// </summary>
    static LogicRaritySourceInfo? Row(LogicRarity rarity, LogicRewardSource rewardSource) =>
        Config is { } config && config.RaritySourceInfos.TryGetValue(new LogicRaritySource(rarity, rewardSource), out LogicRaritySourceInfo? row) ? row : null;
}
