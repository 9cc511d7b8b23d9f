using Qv.Shared.Actions;
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Server.PromoCodes;

/// <summary>
/// Checks the promotional codes players type against the codes the operator added. A code is
/// case-blind; its uses are counted per player in the store when its first reward is granted.
/// </summary>
public sealed class PromoCodeService(IServerStore store, SharedGameConfig config, Action<string> log)
{
    public const int MaxCodeLength = 32;

    /// <summary>The code as stored, or null when it cannot be one (empty, too long, or other than letters, digits, '-' and '_').</summary>
    public static string? Normalize(string? code)
    {
        string trimmed = (code ?? "").Trim();
        if (trimmed.Length == 0 || trimmed.Length > MaxCodeLength)
            return null;
        foreach (char c in trimmed)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return null;
        }
        return trimmed.ToUpperInvariant();
    }

    /// <summary>Adds or replaces a code for the operator; every reward must be a row of the configuration.</summary>
    public StoredPromoCode Add(string code, IReadOnlyList<string> rewardIds, int maxUses, MetaTime endsAt)
    {
        string normalized = Normalize(code) ?? throw new ArgumentException($"\"{code}\" cannot be a code: 1 to {MaxCodeLength} letters, digits, '-' or '_'", nameof(code));
        ArgumentOutOfRangeException.ThrowIfLessThan(maxUses, 1);
        if (rewardIds.Count == 0)
            throw new ArgumentException("A code needs at least one reward", nameof(rewardIds));
        foreach (string reward in rewardIds)
        {
            if (FindReward(reward) == null)
                throw new ArgumentException($"No reward \"{reward}\" in the configuration", nameof(rewardIds));
        }
        var stored = new StoredPromoCode(normalized, rewardIds.ToArray(), maxUses, endsAt.MillisecondsSinceEpoch);
        store.SavePromoCode(stored);
        log($"#PromoCodeService - Code {normalized} added: {string.Join(',', rewardIds)}, {maxUses} uses, until {endsAt}");
        return stored;
    }

    /// <summary>How the typed code stands for the player now; the stored code when it is valid.</summary>
    public PromoCodeResultCode Check(EntityId playerId, string? typed, MetaTime now, out StoredPromoCode? valid)
    {
        valid = null;
        if (string.IsNullOrWhiteSpace(typed))
            return PromoCodeResultCode.EMPTY_CODE;
        if (!ClientInputLimits.IsWithin(typed, ClientInputLimits.MaxIdLength))
            return PromoCodeResultCode.INVALID;
        string? code = Normalize(typed);
        StoredPromoCode? stored = code == null ? null : store.LoadPromoCode(code);
        if (stored == null)
            return PromoCodeResultCode.INVALID;
        if (now.MillisecondsSinceEpoch >= stored.EndsAtMs)
            return PromoCodeResultCode.PROMO_OVER;
        switch (store.CheckPromoCodeUse(stored.Code, playerId, stored.MaxUses))
        {
            case PromoCodeMark.AlreadyUsed:
                return PromoCodeResultCode.ALREADY_USED;
            case PromoCodeMark.MaxUsesReached:
                return PromoCodeResultCode.MAX_USES_REACHED;
        }
        valid = stored;
        return PromoCodeResultCode.VALID;
    }

    /// <summary>Counts the player's use of the code unless it is used up or already theirs.</summary>
    public PromoCodeMark MarkUsed(StoredPromoCode code, EntityId playerId) => store.TryMarkPromoCodeUsed(code.Code, playerId, code.MaxUses);

    public RewardData? FindReward(string rewardId) =>
        RewardId.FromString(rewardId) is { } id && config.RewardData.TryGetValue(id, out RewardData? row) ? row : null;
}
