using Qv.Shared.Config;

namespace Qv.Shared.Actions;

/// <summary>An action that gives the player an amount of one currency; the server bounds what an ordinary client may give itself.</summary>
public interface ICurrencyGrantAction
{
    LogicRewardType Currency { get; }

    int GrantAmount { get; }

    string? GrantSource { get; }

    /// <summary>What pays the grant: a tutorial stage, a collection event, an advert view; null when it names none.</summary>
    string? GrantProof => null;
}
