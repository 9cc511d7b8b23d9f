using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Server.Crews;

/// <summary>
/// Bounds what a member's crew quest reports count by what the server knows of that member: a match
/// report counts only inside the member's own open match and no more than that match gives, a box
/// only for a box the member's model claimed, a pass level only for a level the model gained; and
/// holds feed posts to a per-member and a per-crew rate. The tallies are kept per player for the
/// server's life, so a new connection does not reset them.
/// </summary>
public sealed class CrewReportGate
{
    private sealed class Tally
    {
        public readonly CrewReportTally Play = new();
        public int BoxesCounted = -1;
        public int PassLevelCounted = -1;
    }

    /// <summary>Feed posts a member may send in a burst; then one a second.</summary>
    public const int MemberPostBurst = 5;
    public const int MemberPostsPerSecond = 1;

    /// <summary>Feed posts one crew's members together may send in a burst, then a second, so a crew's readers get a bounded stream.</summary>
    public const int CrewPostBurst = 20;
    public const int CrewPostsPerSecond = 5;

    // A token bucket: posts it may still pass, as of a time.
    private sealed class Bucket
    {
        public double Tokens = -1;
        public MetaTime At;
    }

    private readonly Lock _gate = new();
    private readonly Dictionary<EntityId, Tally> _tallies = new();
    private readonly Dictionary<EntityId, Bucket> _memberPosts = new();
    private readonly Dictionary<EntityId, Bucket> _crewPosts = new();

    /// <summary>Null when a feed post of <paramref name="playerId"/> in crew <paramref name="guildId"/> is within the member's and the crew's rate now (and takes its place); else why not.</summary>
    public string? AdmitPost(EntityId playerId, EntityId guildId, MetaTime now)
    {
        lock (_gate)
        {
            Bucket member = BucketOf(_memberPosts, playerId, MemberPostBurst, MemberPostsPerSecond, now);
            if (member.Tokens < 1)
                return $"more than {MemberPostBurst} posts at once or {MemberPostsPerSecond} a second from the member";
            Bucket crew = BucketOf(_crewPosts, guildId, CrewPostBurst, CrewPostsPerSecond, now);
            if (crew.Tokens < 1)
                return $"more than {CrewPostBurst} posts at once or {CrewPostsPerSecond} a second in the crew";
            member.Tokens--;
            crew.Tokens--;
            return null;
        }
    }

    private static Bucket BucketOf(Dictionary<EntityId, Bucket> buckets, EntityId id, int burst, int perSecond, MetaTime now)
    {
        if (!buckets.TryGetValue(id, out Bucket? bucket))
            buckets[id] = bucket = new Bucket { Tokens = burst, At = now };
        double seconds = Math.Max(0, (now - bucket.At).Milliseconds) / 1000.0;
        bucket.Tokens = Math.Min(burst, bucket.Tokens + seconds * perSecond);
        bucket.At = now;
        return bucket;
    }

    /// <summary>
    /// Null when <paramref name="report"/> of <paramref name="playerId"/> may count now (its progress
    /// cut to what it may add); else why not. Counts what it admits.
    /// </summary>
    public string? Admit(EntityId playerId, PlayerModel player, GuildCheckAndIncrementQuestConditionsAction report)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(report);
        lock (_gate)
        {
            if (!_tallies.TryGetValue(playerId, out Tally? tally))
                _tallies[playerId] = tally = new Tally();
            switch (report.Condition)
            {
                case QuestCondition.OpenBox:
                    return AdmitCounted(ref tally.BoxesCounted, player.Gacha.NumGachaUsed, "box", report);
                case QuestCondition.PassLevel:
                    int level = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season)
                        ? player.InApps.GetBattlePassLevel(player, season.SeasonId) : 0;
                    return AdmitCounted(ref tally.PassLevelCounted, level, "pass level", report);
            }
            int progress = report.Progress;
            if (tally.Play.Admit(player, report.Condition, report.GameMode, ref progress) is { } refusal)
                return refusal;
            report.Progress = progress;
            return null;
        }
    }

    // One report per box claimed or pass level gained that the model shows and no report counted yet;
    // on first sight the last one the model shows may still be reported.
    private static string? AdmitCounted(ref int counted, int shown, string what, GuildCheckAndIncrementQuestConditionsAction report)
    {
        if (counted < 0)
            counted = Math.Max(0, shown - 1);
        int left = shown - counted;
        if (left <= 0)
            return $"the member's model shows no {what} not reported yet";
        int amount = Math.Min(Math.Max(report.Progress, 1), left);
        counted += amount;
        if (report.Progress != 0)
            report.Progress = amount;
        return null;
    }
}
