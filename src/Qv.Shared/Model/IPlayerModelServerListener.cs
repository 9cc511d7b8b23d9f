using Qv.Shared.Config;

namespace Qv.Shared.Model;

/// <summary>
/// What the shared rules ask of the server, in slot order: outcomes the client may not decide
/// (gacha rolls, generated shops, spinner results) and bookkeeping the server keeps (leaderboards,
/// crew). The client installs none; the server and the offline substitute server install their own.
/// </summary>
public interface IPlayerModelServerListener
{
    void GachaOpened(LogicGachaBoxId gachaBoxId, InAppCurrencyType currencyType, int cost);
    void GachaOpened(IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType currencyType, int cost);
    void GachaTestRun(LogicGachaBoxId gachaBoxId);
    void GenerateShop(LogicShopId shopId);
    void UpdateZaveVodezeLeaderboard();
    void UpdateBattleArenaLeaderboard();
    void LeaderboardTagsUpdated();
    void GuildRewardContributed(int tokens);
    void OnEmblemChanged(LogicEmblemData emblem);
    void GuildMemberCurrencySpent(InAppCurrencyType currencyType, int amount);
    void OnRewardSpinnerOpened(SpinnerLocation spinnerLocation);

    /// <summary>
    /// The player's part in a rift-riders event is ending: told once, before the event's scores are
    /// cleared, so the server can settle the leaderboard-event reward from the final standing.
    /// </summary>
    void ZaveVodezeEventEnded(LogicZaveVodezeEventId eventId) { }
}
