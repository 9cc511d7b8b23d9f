/*
 * Satisfies IPlayerModelServerListener with empty bodies, so server notifications raised by the
 * rules have no effect and need no null check while this object is installed.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Model;

/// <summary>The listener a model holds until the server installs its own, so rules can always call it.</summary>
public sealed class EmptyPlayerModelServerListener : IPlayerModelServerListener
{
    /// <summary>
    /// Stateless, so one shared object is enough for any number of models.
    /// </summary>
    public static readonly EmptyPlayerModelServerListener Instance = new();

    private EmptyPlayerModelServerListener()
    {
    }

    public void GachaOpened(LogicGachaBoxId gachaBoxId, InAppCurrencyType currencyType, int cost) { }
    /// <summary>
    /// Takes a list of boxes with a single currency and cost for the whole call, where the overload
    /// above takes one box.
    /// </summary>
    public void GachaOpened(IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType currencyType, int cost) { }
    public void GachaTestRun(LogicGachaBoxId gachaBoxId) { }
    public void GenerateShop(LogicShopId shopId) { }
    public void UpdateZaveVodezeLeaderboard() { }
    public void UpdateBattleArenaLeaderboard() { }
    public void LeaderboardTagsUpdated() { }
    public void GuildRewardContributed(int tokens) { }
    public void OnEmblemChanged(LogicEmblemData emblem) { }
    public void GuildMemberCurrencySpent(InAppCurrencyType currencyType, int amount) { }
    public void OnRewardSpinnerOpened(SpinnerLocation spinnerLocation) { }
}
