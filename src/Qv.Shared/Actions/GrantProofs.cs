using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>
/// The proofs a client grant names: the check that the thing happened and is not yet paid, and the
/// mark that pays it. Both run on the model alone, so the client's dry run and the server agree.
/// A grant marks its proof when it commits; a second grant naming the same proof is refused.
/// </summary>
public static class GrantProofs
{
    /// <summary>The longest proof text a grant may carry.</summary>
    public const int MaxProofLength = 64;

    /// <summary>The proof text of an advert view.</summary>
    public static string OfAdView(int viewId) => viewId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The proof text of a match end: the mode of the one open match, which names it.</summary>
    public static string OfMatch(LogicGameMode mode) => mode.ToString();

    /// <summary>The proof text of a tutorial stage.</summary>
    public static string OfTutorialStage(LogicTutorialStep stage) => stage.ToString();

    /// <summary>Null when <paramref name="proof"/> proves a grant of kind <paramref name="kind"/> now; else why not.</summary>
    public static string? Check(PlayerModel player, GrantProofKind kind, string? proof)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (kind == GrantProofKind.AmountOnly)
            return null;
        if (string.IsNullOrEmpty(proof))
            return "it names no " + Describe(kind);
        if (proof.Length > MaxProofLength)
            return "its proof is longer than " + MaxProofLength + " characters";
        switch (kind)
        {
            case GrantProofKind.TutorialStage:
                if (!Enum.TryParse(proof, ignoreCase: false, out LogicTutorialStep stage) || !ClientGrantLimits.PrizeStages.Contains(stage))
                    return $"tutorial stage {proof} pays no prize";
                if (player.Tutorial.IsTutorialStagePaid(stage))
                    return $"the prize of tutorial stage {stage} is already paid";
                if (player.Tutorial.CurrentTutorialStep == stage)
                    return $"tutorial stage {stage} is not over yet";
                return null;
            case GrantProofKind.CollectionEventFirstOpening:
                if (!player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active) || active.EventId?.Value != proof)
                    return $"collection event {proof} is not running";
                if (player.Events.HasSeenCollectionEvent(active.EventId))
                    return $"collection event {proof} was opened before";
                return null;
            case GrantProofKind.RewardedAdView:
            case GrantProofKind.InterstitialView:
                if (!int.TryParse(proof, NumberStyles.None, CultureInfo.InvariantCulture, out int viewId)
                    || player.InApps.FindUnpaidAdView(viewId, AdTypeOf(kind)) == null)
                    return $"advert view {proof} was not recorded by the server or is already paid";
                return null;
            case GrantProofKind.MatchEnd:
                if (!Enum.TryParse(proof, ignoreCase: false, out LogicGameMode mode) || !player.GameModes.TryGetOpenMatch(mode, out MetaTime startedAt))
                    return $"no match of {proof} was started, or its end was paid";
                MetaDuration open = player.CurrentTime - startedAt;
                int shortest = ClientGrantLimits.ShortestOpenMatchSeconds(player, mode);
                if (open < MetaDuration.FromSeconds(shortest))
                    return $"the match of {mode} ended {open.Milliseconds} ms after its start, before the shortest match of {shortest} s";
                int perHour = player.GameConfig.GeneralSettings.PaidMatchEndsPerHour;
                if (perHour > 0 && player.GameModes.PaidMatchEndsInHour(player.CurrentTime) >= perHour)
                    return $"{perHour} match ends were paid in the last hour, the most an hour pays";
                return null;
            default:
                return "its proof kind " + kind + " is unknown";
        }
    }

    /// <summary>
    /// Pays the proof <paramref name="grant"/> names when its rule has one and it holds; nothing
    /// otherwise (a developer's grant names none). Called by the grant actions on commit.
    /// </summary>
    public static void Consume(PlayerModel player, ICurrencyGrantAction grant)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(grant);
        string? proof = grant.GrantProof;
        if (string.IsNullOrEmpty(proof) || ClientGrantLimits.RuleFor(grant.Currency, grant.GrantSource) is not { } rule
            || Check(player, rule.Proof, proof) != null)
            return;
        switch (rule.Proof)
        {
            case GrantProofKind.TutorialStage:
                player.Tutorial.MarkTutorialStagePaid(Enum.Parse<LogicTutorialStep>(proof));
                break;
            case GrantProofKind.CollectionEventFirstOpening:
                if (player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active))
                    player.Events.MarkCollectionEventSeen(player, active.EventId);
                break;
            case GrantProofKind.RewardedAdView:
            case GrantProofKind.InterstitialView:
                player.InApps.MarkAdViewPaid(int.Parse(proof, NumberStyles.None, CultureInfo.InvariantCulture));
                break;
            case GrantProofKind.MatchEnd:
                LogicGameMode mode = Enum.Parse<LogicGameMode>(proof);
                if (player.GameModes.TryGetOpenMatch(mode, out MetaTime startedAt))
                    player.Quests.EndQuestMatch(mode, startedAt, player.CurrentTime);
                player.GameModes.EndMatch(mode);
                player.GameModes.RecordPaidMatchEnd(player.CurrentTime);
                break;
        }
    }

    public static LogicAdType AdTypeOf(GrantProofKind kind) => kind == GrantProofKind.InterstitialView ? LogicAdType.Interstitial : LogicAdType.RewardedAd;

    private static string Describe(GrantProofKind kind) => kind switch
    {
        GrantProofKind.TutorialStage => "tutorial stage",
        GrantProofKind.CollectionEventFirstOpening => "collection event",
        GrantProofKind.RewardedAdView => "rewarded advert view",
        GrantProofKind.InterstitialView => "interstitial view",
        GrantProofKind.MatchEnd => "started match",
        _ => kind.ToString(),
    };
}
