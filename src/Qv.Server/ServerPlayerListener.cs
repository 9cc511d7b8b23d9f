using Qv.Shared.Config;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;

namespace Qv.Server;

/// <summary>
/// The server's side of a session model: the outcomes the client may not decide are asked for
/// here while the server replays the player's actions. Every session model gets one, so the TCP
/// server and the in-process server answer alike.
/// </summary>
public sealed class ServerPlayerListener : IPlayerModelServerListener
{
    private readonly ServerSession _session;
    private readonly PlayerModel _model;
    private readonly Action<string> _log;

    internal ServerPlayerListener(ServerSession session, PlayerModel model, Action<string> log)
    {
        _session = session;
        _model = model;
        _log = log;
    }

    public void GachaOpened(LogicGachaBoxId gachaBoxId, InAppCurrencyType currencyType, int cost) =>
        Answer(model => [LogicGacha.OpenGachaBox(model, model.GameConfig, gachaBoxId, currencyType, cost)], $"box {gachaBoxId}");

    public void GachaOpened(IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType currencyType, int cost) =>
        Answer(model => LogicGacha.OpenGachaBoxes(model, model.GameConfig, gachaBoxIds, currencyType, cost), $"{gachaBoxIds.Count} boxes");

    public void GachaTestRun(LogicGachaBoxId gachaBoxId)
    {
        PlayerModel model = _model;
        try
        {
            LogicGachaTest.Run(model, model.GameConfig, gachaBoxId);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            _log($"#ServerPlayerListener - Gacha test run of box {gachaBoxId} for {_session.PlayerId} failed: {e.Message}");
        }
    }

    // The rolled answer is kept with the model until the client applies it; a roll that fails
    // (a configuration fault) is answered with no results, so the player is never left waiting.
    private void Answer(Func<PlayerModel, List<LogicGachaResult>> roll, string what)
    {
        PlayerModel model = _model;
        List<LogicGachaResult> results;
        try
        {
            model.Gacha.EnsureSeeded(model.Random.State);
            results = roll(model);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            _log($"#ServerPlayerListener - Gacha roll of {what} for {_session.PlayerId} failed, answered with no results: {e.Message}");
            results = [];
        }
        model.Gacha.AwaitedGachaResults = results;
        // Before the session runs (start-up steps) the answer goes out with the session start.
        _session.SendServerAction(new PlayerGachaResult(CopyOf(results)));
    }

    // The action travels and runs on its own copy; the model keeps the one it stores.
    internal static List<LogicGachaResult> CopyOf(List<LogicGachaResult> results) =>
        results.Select(r => MetaSerialization.DeserializeObject<LogicGachaResult>(MetaSerialization.SerializeObject(r))).ToList();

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
