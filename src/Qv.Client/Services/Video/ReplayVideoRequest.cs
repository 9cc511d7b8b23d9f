/*
 * Builds the text of one video search from public fields, which a caller fills directly or through
 * RequestWithAction. QueryString joins what FilterString, RangeString and SortString return with
 * ampersands and leaves out a part that comes back null. The text is rebuilt on each call, so a
 * field changed in between shows in the next one. MissionVideoQuery hands the result to its
 * fetcher.
 */
using System.Globalization;
using System.Text;

namespace Qv.Client.Services.Video;

/// <summary>One video search, written in the query language our server's video search reads.</summary>
public sealed class ReplayVideoRequest
{
    public enum SortElement
    {
        None = 0,
        CreatedAt = 1,
        Views = 2,
        Likes = 3,
        Custom = 4,
        KothScore = 5,
        GameTime = 6,
        KillStreak = 7,
        MassKill = 8,
        HeadShots = 9,
    }

    public enum RangeElement
    {
        None = 0,
        Day = 1,
        Week = 2,
    }

    public enum SinceDateType
    {
        None = 0,
        Day = 1,
        Week = 2,
        Month = 3,
        Custom = 4,
    }

    public enum SpecialContentType
    {
        None = 0,
        Normal = 1,
        BestReplays = 2,
        DeveloperWeekly = 3,
        Other = 4,
    }

    /// <summary>
    /// The member names are part of the query: FilterString writes them in lower case, so renaming
    /// one changes what is sent.
    /// </summary>
    public enum MissionCompletionType
    {
        Any = 0,
        False = 1,
        True = 2,
    }

    /// <summary>A negative id means no mission filter.</summary>
    public int missionId = -1;
    public string missionLocalizationKey = "";
    public SortElement sortElement = SortElement.CreatedAt;
    public RangeElement rangeElement = RangeElement.None;
    public SinceDateType sinceDateType = SinceDateType.None;
    public MissionCompletionType missionCompletion = MissionCompletionType.Any;
    /// <summary>
    /// Read only when sortElement is Custom or a value SortString does not list.
    /// </summary>
    public string? customSortElement;
    /// <summary>
    /// Read for SinceDateType.Custom; only the year, month and day reach the query, the time of day
    /// is dropped.
    /// </summary>
    public DateTime customSinceDate;
    public bool sortAscending;
    public int limit = 10;
    public int offset;
    /// <summary>
    /// Normal by default, so even an untouched request carries a content type filter; None removes
    /// it.
    /// </summary>
    public SpecialContentType specialContentType = SpecialContentType.Normal;

    /// <summary>Further filter members, appended as they stand.</summary>
    public string? filters;

    /// <summary>Today's date for the since-date bound; the server-or-device date unless a test sets it.</summary>
    public Func<DateTime> Today { get; set; } = () => App.GameManager.Instance is { } game ? game.GetServerOrDeviceTime().Date : DateTime.Now.Date;

    /// <summary>
    /// The callback starts from the defaults, so whatever it leaves alone keeps its value, such as
    /// a limit of 10.
    /// </summary>
    public static ReplayVideoRequest RequestWithAction(Action<ReplayVideoRequest> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        var request = new ReplayVideoRequest();
        fill(request);
        return request;
    }

    /// <summary>
    /// With the defaults this gives
    /// filter={"metadata.contentType":"normal"}&amp;limit=10&amp;sort=created_at:desc. The limit is
    /// written unconditionally, which is why the later parts can each begin with an ampersand.
    /// </summary>
    public string QueryString()
    {
        var query = new StringBuilder();
        if (FilterString() is { } filter)
            query.Append(filter).Append('&');
        query.Append("limit=").Append(limit.ToString(CultureInfo.InvariantCulture));
        if (RangeString() is { } range)
            query.Append('&').Append(range);
        if (offset > 0)
            query.Append("&offset=").Append(offset.ToString(CultureInfo.InvariantCulture));
        if (SortString() is { } sort)
            query.Append("&sort=").Append(sort);
        return query.ToString();
    }

    /// <summary>The filter as a JSON object without spaces; none when it has no member.</summary>
    public string? FilterString()
    {
        var members = new List<string>();
        // Mission 0 is a valid filter. The completion filter sits inside this branch, so it has no
        // effect without a mission id.
        if (missionId >= 0)
        {
            members.Add($"\"metadata.missionId\":\"{missionId.ToString(CultureInfo.InvariantCulture)}\"");
            if (missionCompletion != MissionCompletionType.Any)
                members.Add($"\"metadata.missionCompleted\":\"{missionCompletion.ToString().ToLowerInvariant()}\"");
        }
        if (specialContentType != SpecialContentType.None)
        {
            string type = specialContentType switch
            {
                SpecialContentType.DeveloperWeekly => "developerWeekly",
                SpecialContentType.BestReplays => "bestReplays",
                SpecialContentType.Normal => "normal",
                _ => "other",
            };
            members.Add($"\"metadata.contentType\":\"{type}\"");
        }
        if (sinceDateType != SinceDateType.None)
        {
            DateTime today = Today().Date;
            // A month counts as 30 days, not a calendar month: from 31 March the bound is 1 March.
            DateTime bound = sinceDateType switch
            {
                SinceDateType.Day => today.AddDays(-1),
                SinceDateType.Week => today.AddDays(-7),
                SinceDateType.Month => today.AddDays(-30),
                _ => customSinceDate,
            };
            members.Add(string.Create(CultureInfo.InvariantCulture, $"\"created_at\":{{\"gt\":\"{bound.Year}-{bound.Month}-{bound.Day}T00:00:00.000Z\"}}"));
        }
        // The text must be whole JSON members without a comma at either end, because the join
        // below puts the commas between members.
        if (filters != null)
            members.Add(filters);
        return members.Count == 0 ? null : "filter={" + string.Join(",", members) + "}";
    }

    public string? SortString()
    {
        if (sortElement == SortElement.None)
            return null;
        string key = sortElement switch
        {
            SortElement.CreatedAt => "created_at",
            SortElement.Views => "views",
            SortElement.Likes => "likes_count",
            SortElement.KothScore => "metadata.intKothScore",
            SortElement.GameTime => "metadata.intGameTime",
            SortElement.KillStreak => "metadata.killStreak",
            SortElement.MassKill => "metadata.massKill",
            SortElement.HeadShots => "metadata.headShots",
            _ => customSortElement ?? "",
        };
        // For example, MissionVideoQuery's custom key with sortAscending set gives
        // metadata.gameTime:asc.
        return key + ":" + (sortAscending ? "asc" : "desc");
    }

    /// <summary>
    /// Independent of sinceDateType: this becomes a parameter of its own, while that one adds a
    /// created_at bound inside the filter, and a request may carry both.
    /// </summary>
    public string? RangeString() => rangeElement switch
    {
        RangeElement.Day => "range=day",
        RangeElement.Week => "range=week",
        _ => null,
    };
}
