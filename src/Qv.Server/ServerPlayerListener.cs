using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Server;

/// <summary>
/// The server's side of a session model: the outcomes the client may not decide are asked for
/// here while the server replays the player's actions. Every session model gets one, so the TCP
/// server and the in-process server answer alike.
/// </summary>
public sealed class ServerPlayerListener : IPlayerModelServerListener
{
    private readonly ServerSession _session;
    private readonly Action<string> _log;

    internal ServerPlayerListener(ServerSession session, Action<string> log)
    {
        _session = session;
        _log = log;
    }

    // Rolling gacha boxes and generating shops need the economy rules, which this build does not
    // have yet: the requests are logged and left unanswered.
    public void GachaOpened(LogicGachaBoxId gachaBoxId, InAppCurrencyType currencyType, int cost) =>
        _log($"#ServerPlayerListener - Gacha box {gachaBoxId} of {_session.PlayerId} opened, but gacha rolls are not available yet");

    public void GachaOpened(IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType currencyType, int cost) =>
        _log($"#ServerPlayerListener - {gachaBoxIds.Count} gacha boxes of {_session.PlayerId} opened, but gacha rolls are not available yet");

    public void GachaTestRun(LogicGachaBoxId gachaBoxId) =>
        _log($"#ServerPlayerListener - Gacha test run of box {gachaBoxId} asked for by {_session.PlayerId}, but gacha rolls are not available yet");

    public void GenerateShop(LogicShopId shopId) =>
        _log($"#ServerPlayerListener - Shop {shopId} asked for by {_session.PlayerId}, but shop generation is not available yet");

    // Leaderboards, crew contributions, emblems and the spinner have no server side yet.
    public void UpdateZaveVodezeLeaderboard()
    {
    }

    public void UpdateBattleArenaLeaderboard()
    {
    }

    public void LeaderboardTagsUpdated()
    {
    }

    public void GuildRewardContributed(int tokens)
    {
    }

    public void OnEmblemChanged(LogicEmblemData emblem)
    {
    }

    public void GuildMemberCurrencySpent(InAppCurrencyType currencyType, int amount)
    {
    }

    public void OnRewardSpinnerOpened(SpinnerLocation spinnerLocation)
    {
    }
}
