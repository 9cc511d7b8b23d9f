using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Rules;

/// <summary>Where the events a quest condition counts come from.</summary>
public enum QuestEventSource
{
    /// <summary>No event reports it: a restriction, the milestone, or a generation-only condition.</summary>
    None = 0,
    /// <summary>The server's own actions raise it on commit (a box claimed, a pass level gained, a spend).</summary>
    ServerAction = 1,
    /// <summary>A match reports it: it counts only inside a match the model saw start, within that match's bound.</summary>
    Match = 2,
}

/// <summary>
/// What a client's quest report may count: only play inside the match the model knows (the last it
/// saw start, while it runs and for a short while after its end), and per condition no more than one
/// match gives. Both the action table and the report's own execution ask here, so the client's dry
/// run and the server agree on every report and on the amount it adds.
/// </summary>
public static class QuestReportRules
{
    /// <summary>How long after a match's end its end screens may still report (the battle's perfect win comes after its result).</summary>
    public const int ReportGraceSeconds = 30;

    /// <summary>
    /// Head and target hits one match may give: five knockouts of a car whose health takes up to a
    /// dozen hits. Hits are also no more than one per second of match, as a hit head is immune for a second.
    /// </summary>
    public const int MaxHitsPerMatch = 60;

    public static QuestEventSource SourceOf(QuestCondition condition) => condition switch
    {
        QuestCondition.OpenBox or QuestCondition.PassLevel or QuestCondition.SpendGold or QuestCondition.SpendGems => QuestEventSource.ServerAction,
        QuestCondition.WinGame or QuestCondition.PlayGame or QuestCondition.PerfectWin or QuestCondition.NoStarLossWin
            or QuestCondition.HitHelmet or QuestCondition.HeadShot or QuestCondition.HeadButt or QuestCondition.ShootTarget or QuestCondition.RiftBossHit
            or QuestCondition.Backflip or QuestCondition.StayInAir or QuestCondition.Wheelie => QuestEventSource.Match,
        _ => QuestEventSource.None,
    };

    /// <summary>Whether <paramref name="condition"/> counts at most once per match (and only once the match has lasted the shortest match).</summary>
    public static bool IsOncePerMatch(QuestCondition condition) =>
        condition is QuestCondition.WinGame or QuestCondition.PlayGame or QuestCondition.PerfectWin or QuestCondition.NoStarLossWin;

    /// <summary>
    /// The most progress of <paramref name="condition"/> a match that has lasted <paramref name="lasted"/>
    /// gives in all: one play or win (once it has lasted the shortest match), a hit or a stunt a second
    /// up to <see cref="MaxHitsPerMatch"/> hits, and no more seconds in the air or on one wheel than it lasted.
    /// </summary>
    public static int MatchBound(QuestCondition condition, MetaDuration lasted) => MatchBound(condition, lasted, ClientGrantLimits.MinMatchSeconds);

    /// <summary>As <see cref="MatchBound(QuestCondition, MetaDuration)"/>, for a mode whose shortest match lasts <paramref name="shortestSeconds"/>.</summary>
    public static int MatchBound(QuestCondition condition, MetaDuration lasted, int shortestSeconds)
    {
        long seconds = Math.Max(0, lasted.Milliseconds / 1000);
        if (SourceOf(condition) != QuestEventSource.Match)
            return 0;
        if (IsOncePerMatch(condition))
            return seconds >= shortestSeconds ? 1 : 0;
        return condition switch
        {
            QuestCondition.StayInAir or QuestCondition.Wheelie => (int)Math.Min(seconds, ActionTable.MaxMatchSeconds),
            QuestCondition.Backflip => (int)Math.Min(seconds + 1, ActionTable.MaxMatchSeconds),
            _ => (int)Math.Min(seconds + 1, MaxHitsPerMatch),
        };
    }

    /// <summary>How long the current match has lasted: to its end, to now, and never past the longest match.</summary>
    public static MetaDuration Lasted(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerQuestModel quests = player.Quests;
        MetaTime end = quests.QuestMatchEndedAt != MetaTime.Epoch ? quests.QuestMatchEndedAt : player.CurrentTime;
        MetaTime longest = quests.QuestMatchStartedAt + MetaDuration.FromSeconds(ActionTable.MaxMatchSeconds);
        if (end > longest)
            end = longest;
        MetaDuration lasted = end - quests.QuestMatchStartedAt;
        return lasted.Milliseconds < 0 ? MetaDuration.FromMilliseconds(0) : lasted;
    }

    /// <summary>
    /// Null when a report of <paramref name="condition"/> in <paramref name="mode"/> with
    /// <paramref name="progress"/> may count now, with the <paramref name="amount"/> it adds (0 for one
    /// completion, else at most what the match has left); otherwise why not.
    /// </summary>
    public static string? Check(PlayerModel player, QuestCondition condition, LogicGameMode mode, int progress, out int amount)
    {
        ArgumentNullException.ThrowIfNull(player);
        amount = 0;
        switch (SourceOf(condition))
        {
            case QuestEventSource.ServerAction:
                return $"{condition} is counted by the server's own action, not reported";
            case QuestEventSource.None:
                return $"no event of play reports {condition}";
        }
        if (MatchWindowRefusal(player, mode) is { } refusal)
            return refusal;
        int shortest = ClientGrantLimits.ShortestMatchSeconds(player.GameConfig, mode);
        int left = MatchBound(condition, Lasted(player), shortest) - player.Quests.QuestMatchProgressOf(condition);
        if (left <= 0)
            return IsOncePerMatch(condition) && player.Quests.QuestMatchProgressOf(condition) == 0
                ? $"the match of {mode} has not lasted the shortest match of {shortest} s"
                : $"the match of {mode} has given all the {condition} one match gives";
        amount = progress == 0 ? 0 : Math.Min(progress, left);
        return null;
    }

    /// <summary>Null when the model knows a match of <paramref name="mode"/> that a report may still fall in; else why not.</summary>
    public static string? MatchWindowRefusal(PlayerModel player, LogicGameMode mode)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerQuestModel quests = player.Quests;
        if (quests.QuestMatchStartedAt == MetaTime.Epoch || quests.QuestMatchMode != mode)
            return $"no match of {mode} was started";
        MetaTime over = quests.QuestMatchEndedAt != MetaTime.Epoch
            ? quests.QuestMatchEndedAt
            : quests.QuestMatchStartedAt + MetaDuration.FromSeconds(ActionTable.MaxMatchSeconds);
        if (player.CurrentTime > over + MetaDuration.FromSeconds(ReportGraceSeconds))
            return $"the match of {mode} is over";
        return null;
    }

    /// <summary>Counts a report's <paramref name="amount"/> towards the current match's tally (one for a completion).</summary>
    public static void Tally(PlayerModel player, QuestCondition condition, int amount)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Quests.AddQuestMatchProgress(condition, amount == 0 ? 1 : amount);
    }

    /// <summary>
    /// Null when a member's crew report of <paramref name="condition"/> in <paramref name="mode"/> may
    /// count now, with the <paramref name="amount"/> it adds (at least 1): only inside the member's own
    /// match, and no more than that match has left after <paramref name="given"/> (what the member's
    /// crew reports of this match have counted already); otherwise why not.
    /// </summary>
    public static string? CrewCheck(PlayerModel player, QuestCondition condition, LogicGameMode mode, int progress, int given, out int amount)
    {
        ArgumentNullException.ThrowIfNull(player);
        amount = 0;
        if (progress < 0)
            return "its progress is negative";
        if (SourceOf(condition) != QuestEventSource.Match)
            return $"no match reports {condition}";
        if (MatchWindowRefusal(player, mode) is { } refusal)
            return refusal;
        int shortest = ClientGrantLimits.ShortestMatchSeconds(player.GameConfig, mode);
        int left = MatchBound(condition, Lasted(player), shortest) - given;
        if (left <= 0)
            return IsOncePerMatch(condition) && given == 0
                ? $"the match of {mode} has not lasted the shortest match of {shortest} s"
                : $"the match of {mode} has given all the {condition} one match gives";
        amount = Math.Min(Math.Max(progress, 1), left);
        return null;
    }
}
