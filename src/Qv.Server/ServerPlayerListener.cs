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
public sealed class ServerPlayerListener : IPlayerModelServerListener, IPlayerModelCoreServerListener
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
            // The report is what the run is for: in the log at its normal level, not the model's debug lines.
            _log($"#ServerPlayerListener - Gacha test run of box {gachaBoxId} for {_session.PlayerId}: {LogicGachaTest.Run(model, model.GameConfig, gachaBoxId)}");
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
        int tokens = results.Sum(r => r.GuildContributionTokens);
        if (tokens > 0)
            _session.Server.Crews.OnContributionTokens(_session, tokens);
        // Before the session runs (start-up steps) the answer goes out with the session start.
        _session.SendServerAction(new PlayerGachaResult(CopyOf(results)));
    }

    // The action travels and runs on its own copy; the model keeps the one it stores.
    internal static List<LogicGachaResult> CopyOf(List<LogicGachaResult> results) =>
        results.Select(r => MetaSerialization.DeserializeObject<LogicGachaResult>(MetaSerialization.SerializeObject(r))).ToList();

    /// <summary>
    /// Rolls a new set for the shop and sends it. Asked before the session runs (start-up steps),
    /// the send fails and the session start answers every shop still waiting instead.
    /// </summary>
    public void GenerateShop(LogicShopId shopId)
    {
        if (!_session.SendServerAction(new PlayerShopGeneratorResultReceived(RollShop(_model, shopId, _session.PlayerId, _log))))
            _log($"#ServerPlayerListener - Shop {shopId} of {_session.PlayerId} asked for outside the session; answered at the next session start");
    }

    // A roll that fails (a configuration fault) is answered with an empty result, so the shop
    // never waits forever.
    internal static LogicShopGeneratorResult RollShop(PlayerModel model, LogicShopId shopId, object? playerId, Action<string> log)
    {
        try
        {
            return LogicShop.GenerateShopItems(model, shopId);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            log($"#ServerPlayerListener - Shop generation of {shopId} for {playerId} failed, answered with no items: {e.Message}");
            return new LogicShopGeneratorResult { ShopId = shopId };
        }
    }

    /// <summary>Sets for every shop that waits with nothing pending: their answer died with a connection or came before the session ran.</summary>
    internal static List<PlayerShopGeneratorResultReceived> AnswerWaitingShops(PlayerModel model, object? playerId, Action<string> log)
    {
        var answers = new List<PlayerShopGeneratorResultReceived>();
        if (model.InApps.ShopStates == null)
            return answers;
        foreach (LogicShopState state in model.InApps.ShopStates.Values)
        {
            if (state.IsWaitingGenerator && state.PendingGeneratorResult == null && state.ShopId != null)
                answers.Add(new PlayerShopGeneratorResultReceived(RollShop(model, state.ShopId, playerId, log)));
        }
        return answers;
    }

    // Leaderboards, crew contributions, emblems and the spinner have no server side yet.
    public void UpdateZaveVodezeLeaderboard()
    {
    }

    public void UpdateBattleArenaLeaderboard()
    {
    }

    /// <summary>Settles the ending event's leaderboard reward and sends it; outside the session the next session start sends it.</summary>
    public void ZaveVodezeEventEnded(LogicZaveVodezeEventId eventId)
    {
        if (Leaderboards.LeaderboardEventRewards.Settle(_model, eventId, _log) is { } reward && !_session.SendServerAction(reward))
            _log($"#ServerPlayerListener - The reward of event {eventId} for {_session.PlayerId} was settled before the session runs; sent with the session start");
    }

    // The client selects a tag it just added only once the server has taken the new list.
    public void LeaderboardTagsUpdated()
    {
        if (!_session.SendServerAction(new PlayerTagsUpdatedAction([.. _model.LeaderboardModel.Tags ?? []])))
            _log($"#ServerPlayerListener - Tags of {_session.PlayerId} changed outside the session; not announced");
    }

    // The boxes' tokens reach the crew where the server decides the boxes (above).
    public void GuildRewardContributed(int tokens)
    {
    }

    public void OnEmblemChanged(LogicEmblemData emblem)
    {
    }

    public void GuildMemberCurrencySpent(InAppCurrencyType currencyType, int amount) =>
        _session.Server.Crews.OnCurrencySpent(_session, currencyType, amount);

    public void OnPlayerNameChanged(string? name) => GuildMemberPlayerDataChanged();

    public void GuildMemberPlayerDataChanged() => _session.Server.Crews.OnPlayerDataChanged(_session, _model);

    /// <summary>Decides the spin and sends it; before the session runs the session start answers instead.</summary>
    public void OnRewardSpinnerOpened(SpinnerLocation spinnerLocation)
    {
        PlayerRewardSpinnerResult answer = RollSpinner(_model, spinnerLocation, _session.PlayerId, _log);
        // Kept until applied: the same spin, never a new roll, goes out again after a lost connection.
        _model.RewardSpinner.AwaitedResult = CopyOf(answer.Result!);
        _model.RewardSpinner.AwaitedRewards = [.. answer.Rewards ?? []];
        if (!_session.SendServerAction(answer))
            _log($"#ServerPlayerListener - Spin of {_session.PlayerId} asked for outside the session; answered at the next session start");
    }

    /// <summary>
    /// The spin a model still waits for at session start: the one decided before, or an empty
    /// result when the model waits for a spin the server no longer has; null when none is awaited.
    /// </summary>
    internal static PlayerRewardSpinnerResult? AnswerWaitingSpin(PlayerModel model, object? playerId, Action<string> log)
    {
        PlayerRewardSpinnerModel spinner = model.RewardSpinner;
        if (!spinner.IsWaitingResult || spinner.PendingResult != null)
            return null;
        if (spinner.AwaitedResult == null)
        {
            log($"#ServerSession - {playerId} waits for a spin the server no longer has; answered with an empty result");
            spinner.AwaitedResult = new LogicRewardSpinnerResult();
            spinner.AwaitedRewards = [];
        }
        return new PlayerRewardSpinnerResult { Result = CopyOf(spinner.AwaitedResult), Rewards = [.. spinner.AwaitedRewards ?? []] };
    }

    // The action applies the result it carries to the model, so the model keeps its own copy.
    static LogicRewardSpinnerResult CopyOf(LogicRewardSpinnerResult result) =>
        MetaSerialization.DeserializeObject<LogicRewardSpinnerResult>(MetaSerialization.SerializeObject(result));

    // A spin that cannot be decided (no pool for the location, a faulty pool) is answered with an
    // empty result, so the spinner never waits forever.
    internal static PlayerRewardSpinnerResult RollSpinner(PlayerModel model, SpinnerLocation location, object? playerId, Action<string> log)
    {
        try
        {
            var rnd = new SpinnerRnd(model.RewardSpinner.SpinnerRandom ?? throw new InvalidOperationException("the spinner generator is not seeded"));
            List<RewardData> rewards = PlayerRewardSpinnerModel.SetupRewards(model, rnd);
            if (!PlayerRewardSpinnerModel.TryGetRewardSpinnerRewardsByLocation(model, location, rnd, out LogicRewardSpinnerRewardPoolInfo? pool))
                throw new InvalidOperationException($"no reward pool for {location}");
            return new PlayerRewardSpinnerResult(PlayerRewardSpinnerModel.SetupSpinner(model, rewards, pool, rnd), rewards);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            log($"#ServerPlayerListener - Spin at {location} for {playerId} failed, answered with an empty result: {e.Message}");
            return new PlayerRewardSpinnerResult(new LogicRewardSpinnerResult(), []);
        }
    }
}
