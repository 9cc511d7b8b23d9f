/*
 * Reads shop offers from a flat sheet and converts them to ShopOfferInfo. ReadSheet lets
 * SheetRowReader fill one source item per row, then calls ToConfigData on each, which checks the
 * required cells, joins the precursor lists into conditions and builds the activation parameters.
 * ParseSchedule and ParsePeriod decode the schedule text for offers that use one. Conversion
 * errors are rethrown with the sheet line of the offer, and the first one ends the read.
 */
using System.Globalization;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>
/// A sheet row of the shop offers. The activation is written in plain cells: a lifetime and a
/// cooldown as durations (an empty lifetime lasts until used up), precursors as parallel lists, and
/// a schedule as "start=2026-01-05T00:00:00Z; duration=2d; every=7d; repeats=10; local" (periods
/// in y, M, d, h, m, s; every, repeats and local are optional).
/// </summary>
public sealed class ShopOfferSourceConfigItem : IGameConfigData<ShopOfferId>
{
    /// <summary>
    /// The field names are the column names of the sheet: SheetRowReader matches headers to tagged
    /// members by name, so renaming a field changes the sheet format. OfferId is also the column
    /// searched when a conversion error needs its line.
    /// </summary>
    [MetaMember(1)] public ShopOfferId? OfferId;
    [MetaMember(2)] public string? DisplayName;
    [MetaMember(3)] public string? Description;
    [MetaMember(4)] public MetaRef<InAppProductInfo>? InAppProduct;
    [MetaMember(5)] public List<PlayerReward>? Rewards;
    [MetaMember(6)] public OfferEnabledState EnabledState;
    [MetaMember(7)] public List<MetaRef<PlayerSegmentInfo>>? Segments;
    /// <summary>
    /// The three limits are passed on as they are, null included; MaxPurchases becomes
    /// MaxTotalConsumes.
    /// </summary>
    [MetaMember(8)] public int? MaxPurchases;
    [MetaMember(9)] public int? MaxActivations;
    [MetaMember(10)] public int? MaxConsumesPerActivation;
    /// <summary>
    /// Lifetime and Cooldown take effect only without a schedule; with UseSchedule set, both cells
    /// are read but the schedule decides instead.
    /// </summary>
    [MetaMember(11)] public MetaDuration? Lifetime;
    [MetaMember(12)] public MetaDuration? Cooldown;
    /// <summary>
    /// Entry i of this list and of the next three together describes one precursor condition.
    /// </summary>
    [MetaMember(13)] public List<ShopOfferId>? PrecursorId;
    [MetaMember(14)] public List<bool>? PrecursorConsumed;
    [MetaMember(15)] public List<int>? PrecursorConsumptionsRequired;
    [MetaMember(16)] public List<MetaDuration>? PrecursorDelay;
    [MetaMember(17)] public bool UseSchedule;
    /// <summary>
    /// Parsed only when UseSchedule is true; otherwise the text is carried unread and a malformed
    /// one raises no error.
    /// </summary>
    [MetaMember(18)] public string? Schedule;
    [MetaMember(19)] public List<ShopOfferId>? ExclusionIds;
    [MetaMember(20)] public string? TitleKey;
    [MetaMember(21)] public string? DescriptionKey;
    [MetaMember(22)] public MetaRef<OfferAppearanceInfo>? Appearance;
    [MetaMember(23)] public List<string>? TypeSorting;
    [MetaMember(24)] public List<OfferPlacement>? Placements;
    [MetaMember(25)] public int RewardLayoutIndex;

    public ShopOfferId ConfigKey => OfferId!;

    /// <summary>The offer row; unequal precursor lists are an <see cref="InvalidOperationException"/>, a bad schedule a <see cref="FormatException"/>.</summary>
    public ShopOfferInfo ToConfigData()
    {
        // The null checks throw ArgumentNullException, which derives from ArgumentException and is
        // therefore among the types ReadSheet turns into a sheet error.
        if (OfferId is null)
            throw new ArgumentNullException("offerId");
        if (InAppProduct is null)
            throw new ArgumentNullException("inAppProduct", $"Shop offer {OfferId}: an in-app product is required");
        if (Rewards is null)
            throw new ArgumentNullException("rewards", $"Shop offer {OfferId}: rewards are required");
        if (Rewards.Contains(null!))
            throw new ArgumentException($"Shop offer {OfferId}: a reward cannot be null", "rewards");

        // A missing list counts as length 0, so an offer without precursors may leave the four
        // cells empty. Two ids with only one delay give 2 against 1 and are refused.
        int count = PrecursorId?.Count ?? 0;
        if ((PrecursorConsumed?.Count ?? 0) != count || (PrecursorDelay?.Count ?? 0) != count || (PrecursorConsumptionsRequired?.Count ?? 0) != count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2} and {3} lists don't have equal lengths",
                OfferId, nameof(PrecursorId), nameof(PrecursorConsumed), nameof(PrecursorDelay)));
        }
        var conditions = new List<PlayerCondition>(count);
        // The null-forgiving operators rely on the length check above: when count is above 0, none
        // of the four lists can be null.
        for (int i = 0; i < count; i++)
        {
            conditions.Add(new ShopOfferPrecursorCondition
            {
                Id = PrecursorId![i],
                Consumed = PrecursorConsumed![i],
                PrecursorConsumptionsRequired = PrecursorConsumptionsRequired![i],
                Delay = PrecursorDelay![i],
            });
        }

        // A schedule that is asked for but empty or malformed throws here, before any part of the
        // offer is built.
        MetaScheduleBase? schedule = UseSchedule ? ParseSchedule(Schedule) : null;
        // Lifetime and cooldown switch to their schedule-based forms together, matching the
        // schedule set here. Without one, an empty lifetime means forever and an empty cooldown
        // means zero. Triggered offers count as enabled here; the exact state is kept in the
        // offer's own EnabledState.
        var activation = new MetaActivableParams
        {
            IsEnabled = EnabledState is OfferEnabledState.Enabled or OfferEnabledState.Triggered,
            Segments = Segments ?? [],
            AdditionalConditions = conditions,
            Lifetime = UseSchedule ? new MetaActivableLifetimeSpecScheduleBased()
                : Lifetime is { } lifetime ? new MetaActivableLifetimeSpecFixed { Duration = lifetime }
                : new MetaActivableLifetimeSpecForever(),
            IsTransient = false,
            Schedule = schedule,
            MaxActivations = MaxActivations,
            MaxTotalConsumes = MaxPurchases,
            MaxConsumesPerActivation = MaxConsumesPerActivation,
            Cooldown = UseSchedule ? new MetaActivableCooldownSpecScheduleBased()
                : new MetaActivableCooldownSpecFixed { Duration = Cooldown ?? MetaDuration.Zero },
            AllowActivationAdjustment = true,
        };
        // An offer without a display name shows its id in angle brackets. Missing lists become
        // empty ones, while the text keys and the appearance may stay null.
        return new ShopOfferInfo
        {
            OfferId = OfferId,
            DisplayName = string.IsNullOrEmpty(DisplayName) ? "<" + OfferId + ">" : DisplayName,
            Description = Description ?? "",
            InAppProduct = InAppProduct,
            Rewards = Rewards,
            ActivableParams = activation,
            TitleKey = TitleKey,
            DescriptionKey = DescriptionKey,
            Appearance = Appearance,
            TypeSorting = TypeSorting ?? [],
            Placements = Placements ?? [],
            RewardLayoutIndex = RewardLayoutIndex,
            EnabledState = EnabledState,
            ExclusionIds = ExclusionIds ?? [],
        };
    }

    /// <summary>A recurring schedule from its cell; see the class summary for the form.</summary>
    public static MetaRecurringCalendarSchedule ParseSchedule(string? cell)
    {
        if (string.IsNullOrWhiteSpace(cell))
            throw new FormatException("UseSchedule is TRUE but the Schedule cell is empty; write start=...; duration=...");
        var schedule = new MetaRecurringCalendarSchedule();
        bool hasStart = false, hasDuration = false;
        // Parts may come in any order, and empty ones are skipped, so a trailing semicolon does no
        // harm. When a name is repeated, the last value wins.
        foreach (string raw in cell.Split(';'))
        {
            string part = raw.Trim();
            if (part.Length == 0)
                continue;
            // Compared with case and as a whole part, since this flag has no value. It changes
            // only the time mode; the start fields keep the numbers that were parsed.
            if (part.Equals("local", StringComparison.Ordinal))
            {
                schedule.TimeMode = MetaScheduleTimeMode.Local;
                continue;
            }
            // Splits at the first equals sign: "every=7d" has eq = 5, giving the name "every" and
            // the value "7d".
            int eq = part.IndexOf('=');
            if (eq < 0)
                throw new FormatException($"schedule part '{part}' is not name=value");
            string name = part[..eq].Trim();
            string value = part[(eq + 1)..].Trim();
            switch (name)
            {
                case "start":
                    var time = (MetaTime)SheetCellParser.Parse(typeof(MetaTime), value)!;
                    DateTime t = time.ToDateTime();
                    // The schedule holds calendar fields instead of an instant, and fractions of a
                    // second are dropped.
                    schedule.Start = new MetaCalendarDateTime { Year = t.Year, Month = t.Month, Day = t.Day, Hour = t.Hour, Minute = t.Minute, Second = t.Second };
                    hasStart = true;
                    break;
                case "duration":
                    schedule.Duration = ParsePeriod(value);
                    hasDuration = true;
                    break;
                case "every":
                    schedule.Recurrence = ParsePeriod(value);
                    break;
                // Optional, and not tested for being empty, unlike duration and every.
                case "preview":
                    schedule.Preview = ParsePeriod(value);
                    break;
                case "repeats":
                    // NumberStyles.None admits digits only, so a sign fails, as does a number too
                    // large for an int; 0 parses but is refused by the second test.
                    schedule.NumRepeats = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                        ? n : throw new FormatException($"schedule repeats '{value}' is not a whole number above 0");
                    break;
                default:
                    throw new FormatException($"schedule part '{name}' is unknown; use start, duration, every, repeats, preview or local");
            }
        }
        // Can be tested only after the loop, because the parts have no fixed order.
        if (!hasStart || !hasDuration)
            throw new FormatException("a schedule needs start= and duration=");
        // Catches both "duration=0d" and "duration=", since ParsePeriod returns an all-zero period
        // for empty text.
        if (IsEmpty(schedule.Duration))
            throw new FormatException("a schedule's duration must be longer than 0");
        if (schedule.Recurrence is { } every && IsEmpty(every))
            throw new FormatException("a schedule's every= must be longer than 0");
        return schedule;
    }

    /// <summary>"1y 2M 3d 4h 5m 6s", any subset in any order.</summary>
    public static MetaCalendarPeriod ParsePeriod(string text)
    {
        // Repeated units add up, so "1d 2d" is 3 days, and nothing is carried over: "90m" stays 90
        // minutes.
        var period = new MetaCalendarPeriod();
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character is the unit and the rest the amount: "10m" gives 10 and 'm'.
            // Parts need spaces between them, as "1y2M" leaves "1y2", which is not a number.
            if (part.Length < 2 || !int.TryParse(part[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out int amount))
                throw new FormatException($"period part '{part}' should be a whole number and one of y, M, d, h, m, s");
            // Case decides between M for months and m for minutes.
            switch (part[^1])
            {
                case 'y': period.Years += amount; break;
                case 'M': period.Months += amount; break;
                case 'd': period.Days += amount; break;
                case 'h': period.Hours += amount; break;
                case 'm': period.Minutes += amount; break;
                case 's': period.Seconds += amount; break;
                default: throw new FormatException($"period part '{part}' should end in one of y, M, d, h, m, s");
            }
        }
        return period;
    }

    private static bool IsEmpty(MetaCalendarPeriod p) =>
        p.Years == 0 && p.Months == 0 && p.Days == 0 && p.Hours == 0 && p.Minutes == 0 && p.Seconds == 0;

    /// <summary>Reads the offer sheet into offer rows; a row that cannot be converted fails at its line.</summary>
    public static List<ShopOfferInfo> ReadSheet(ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references)
    {
        // This has already refused rows without a key and repeated keys, so each item below has an
        // OfferId of its own.
        List<ShopOfferSourceConfigItem> items = SheetRowReader.ReadLibrary<ShopOfferId, ShopOfferSourceConfigItem>(sheet, options, references);
        var offers = new List<ShopOfferInfo>(items.Count);
        foreach (ShopOfferSourceConfigItem item in items)
        {
            try
            {
                offers.Add(item.ToConfigData());
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
            {
                // The items do not keep their line, so it is looked up again by the offer id. The
                // column is null because the error may concern several cells of the row.
                throw new ConfigSheetException(new SheetLocation(sheet.Name, SheetRowReader.LineOfKey(sheet, nameof(OfferId), item.OfferId!.ToString()), null), e.Message, e);
            }
        }
        return offers;
    }
}
