using Qv.Shared.Config.Sheets;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A named group of players and the condition that decides who belongs.</summary>
[MetaSerializable]
public sealed partial class PlayerSegmentInfo : IGameConfigData<PlayerSegmentId>
{
    [MetaMember(100)] public PlayerSegmentId? SegmentId;
    [MetaMember(101)] public string? Description;
    [MetaMember(102)] public string? DisplayName;
    [MetaMember(103)] public PlayerCondition? PlayerCondition;

    public PlayerSegmentId ConfigKey => SegmentId!;

    /// <summary>Whether the segment's condition holds for <paramref name="player"/>; a segment without a condition holds nobody.</summary>
    public bool MatchesPlayer(PlayerModelBase player) => PlayerCondition switch
    {
        null => false,
        PlayerSegmentBasicCondition basic => basic.MatchesPlayer(player),
        _ => throw new InvalidOperationException($"segment {SegmentId} has a {PlayerCondition.GetType().Name}, which is not a segment condition"),
    };

    /// <summary>Whether the player is in the segment <paramref name="id"/> of the player's configuration; an unknown segment holds nobody.</summary>
    public static bool IsPlayerInSegment(PlayerModelBase player, PlayerSegmentId id) =>
        player.GameConfig.PlayerSegments.TryGetValue(id, out PlayerSegmentInfo? segment) && segment != null && segment.MatchesPlayer(player);
}

/// <summary>
/// A sheet row of the segments: property ids with parallel lower and upper bounds, and segments of
/// which the player must be in any or all. Bounds are comma-separated cells, an empty one open, so
/// "Coins,Gems" with the bounds "100," and ",50" asks for at least 100 coins and at most 50 gems.
/// </summary>
public sealed class PlayerSegmentInfoSourceItem : IGameConfigData<PlayerSegmentId>
{
    [MetaMember(1)] public PlayerSegmentId? SegmentId;
    [MetaMember(2)] public string? DisplayName;
    [MetaMember(3)] public string? Description;
    [MetaMember(4)] public List<PlayerPropertyId>? PropId;
    [MetaMember(5)] public string? PropMin;
    [MetaMember(6)] public string? PropMax;
    [MetaMember(7)] public List<PlayerSegmentId>? RequireAnySegment;
    [MetaMember(8)] public List<PlayerSegmentId>? RequireAllSegments;

    public PlayerSegmentId ConfigKey => SegmentId!;

    public static PlayerSegmentInfo CreateSegmentInfo(PlayerSegmentId segmentId, PlayerCondition playerCondition, string? displayName, string? description) =>
        new() { SegmentId = segmentId, PlayerCondition = playerCondition, DisplayName = displayName, Description = description };

    /// <summary>The segment row; a bound that does not fit its property, or more bounds than properties, is a <see cref="FormatException"/>.</summary>
    public PlayerSegmentInfo ToSegmentInfo()
    {
        List<PlayerPropertyId> properties = PropId ?? [];
        string?[] mins = Bounds(PropMin, properties.Count, nameof(PropMin));
        string?[] maxes = Bounds(PropMax, properties.Count, nameof(PropMax));
        var requirements = new List<PlayerPropertyRequirement>(properties.Count);
        for (int i = 0; i < properties.Count; i++)
        {
            requirements.Add(new PlayerPropertyRequirement
            {
                Id = properties[i],
                Min = Bound(properties[i], mins[i], nameof(PropMin)),
                Max = Bound(properties[i], maxes[i], nameof(PropMax)),
            });
        }
        var condition = new PlayerSegmentBasicCondition
        {
            PropertyRequirements = requirements,
            RequireAnySegment = RequireAnySegment ?? [],
            RequireAllSegments = RequireAllSegments ?? [],
        };
        return CreateSegmentInfo(SegmentId!, condition, DisplayName, Description);
    }

    private static string?[] Bounds(string? cell, int count, string column)
    {
        var bounds = new string?[count];
        if (string.IsNullOrWhiteSpace(cell))
            return bounds;
        string[] parts = cell.Split(',');
        if (parts.Length > count)
            throw new FormatException($"{column} lists {parts.Length} bounds for {count} properties in PropId");
        for (int i = 0; i < parts.Length; i++)
            bounds[i] = parts[i].Trim().Length == 0 ? null : parts[i].Trim();
        return bounds;
    }

    private static PlayerPropertyConstant? Bound(PlayerPropertyId property, string? text, string column)
    {
        if (text is null)
            return null;
        try
        {
            return PlayerPropertyConstant.Parse(property.PropertyType, text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{column} of {property.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads the segment sheet into segment rows. Each row's bounds must fit its properties, and no
    /// segment may name itself, a missing segment or one further down the sheet.
    /// </summary>
    public static List<PlayerSegmentInfo> ReadSheet(ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references)
    {
        List<PlayerSegmentInfoSourceItem> items = SheetRowReader.ReadLibrary<PlayerSegmentId, PlayerSegmentInfoSourceItem>(sheet, options, references);
        var segments = new List<PlayerSegmentInfo>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            try
            {
                segments.Add(items[i].ToSegmentInfo());
            }
            catch (FormatException e)
            {
                throw new ConfigSheetException(new SheetLocation(sheet.Name, SheetRowReader.LineOfKey(sheet, nameof(SegmentId), items[i].SegmentId!.ToString()), null), e.Message, e);
            }
        }
        CheckReferences(sheet, items);
        return segments;
    }

    private static void CheckReferences(ConfigSheet sheet, List<PlayerSegmentInfoSourceItem> items)
    {
        var rows = items.Select(i => (i.SegmentId!, (IEnumerable<PlayerSegmentId>)[.. i.RequireAnySegment ?? [], .. i.RequireAllSegments ?? []]));
        if (FindBadReference(rows) is ({ } segment, { } problem))
            throw new ConfigSheetException(new SheetLocation(sheet.Name, SheetRowReader.LineOfKey(sheet, nameof(SegmentId), segment.ToString()), null), problem);
    }

    /// <summary>
    /// The first segment, in sheet order, that names a segment that does not exist, itself, or one
    /// further down, with the problem; nothing when every reference points back up the sheet. Only
    /// backward references keep evaluation finite (no segment can require itself through others).
    /// </summary>
    public static (PlayerSegmentId? Segment, string? Problem) FindBadReference(IEnumerable<(PlayerSegmentId Id, IEnumerable<PlayerSegmentId> References)> segmentsInOrder)
    {
        ArgumentNullException.ThrowIfNull(segmentsInOrder);
        List<(PlayerSegmentId Id, IEnumerable<PlayerSegmentId> References)> rows = [.. segmentsInOrder];
        var all = new HashSet<PlayerSegmentId>(rows.Select(r => r.Id));
        var earlier = new HashSet<PlayerSegmentId>();
        foreach ((PlayerSegmentId id, IEnumerable<PlayerSegmentId> references) in rows)
        {
            foreach (PlayerSegmentId other in references)
            {
                if (!all.Contains(other))
                    return (id, $"Player segment {id} refers to nonexistent segment {other}");
                if (other.Equals(id))
                    return (id, $"Player segment {id} refers to itself. {BackwardOnly}");
                if (!earlier.Contains(other))
                    return (id, $"Player segment {id} refers to other segment {other} that comes later in the sheet. {BackwardOnly}");
            }
            earlier.Add(id);
        }
        return (null, null);
    }

    private const string BackwardOnly = "An internal reference can only refer to a row that has been encountered before it in the sheet.";
}
