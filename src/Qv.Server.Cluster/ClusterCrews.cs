using System.Collections.Concurrent;
using Orleans;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Crews;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>
/// A silo's side of the cluster's crews: its sessions' crew messages and events go to the one crew
/// host grain, and what the host decides for them comes back here in order. A session's crew
/// messages wait for its session start on the wire, as on the single server.
/// </summary>
public sealed class ClusterCrews : IRemoteCrews, ICrewSessions, IDisposable
{
    /// <summary>How long a call to the crew host waits; beyond it the session ends with nothing of the change acknowledged.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How often the silo checks that the crew host still holds its sessions (it may have started again elsewhere).</summary>
    public static readonly TimeSpan CheckPeriod = TimeSpan.FromSeconds(1);

    private readonly IGrainFactory _grains;
    private readonly Action<string> _log;
    private readonly ICrewSessions _self;
    private readonly ConcurrentDictionary<long, Member> _members = new();
    private readonly ConcurrentDictionary<ServerSession, long> _tokens = new();
    private readonly Timer _check;
    private long _nextToken;
    private int _checking;

    private readonly TimeSpan _failover;

    public ClusterCrews(IGrainFactory grains, Action<string> log, TimeSpan? failover = null)
    {
        _failover = failover ?? CallTimeout;
        _grains = grains ?? throw new ArgumentNullException(nameof(grains));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // The reference lives as long as this object, which the silo keeps.
        _self = grains.CreateObjectReference<ICrewSessions>(this);
        // Tokens of different silos never meet at the host: each silo's observer is its own.
        _nextToken = Random.Shared.NextInt64(1, long.MaxValue / 2);
        _check = new Timer(_ => CheckHost(), null, CheckPeriod, CheckPeriod);
    }

    /// <summary>The server whose sessions these are; set once it is made.</summary>
    public GameServer? Server { get; set; }

    private ICrewHostGrain Host => _grains.GetGrain<ICrewHostGrain>(0);

    private ServerOptions Options => (Server ?? throw new InvalidOperationException("#ClusterCrews - No server on this silo yet")).Options;

    public void SessionStarted(ServerSession session, PlayerModel model, Task startSent)
    {
        long token = Interlocked.Increment(ref _nextToken);
        var member = new Member(session, startSent);
        _members[token] = member;
        _tokens[session] = token;
        try
        {
            Register(token, member, model);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"#ClusterCrews - The crews did not take the session of {session.PlayerId}: {e.GetBaseException().Message}");
            session.Terminate(SessionTerminationReason.ServerError);
        }
    }

    private void Register(long token, Member member, PlayerModel model)
    {
        byte[] state = Ask(() => Host.Started(_self, token, member.Session.PlayerId.Raw, CrewPlayerCopy.Of(model)));
        model.GuildState = MetaSerialization.DeserializeObject<PlayerCrewState>(state, MetaSerializationFlags.IncludeAll, Options.GameConfig) ?? new PlayerCrewState();
    }

    public void SessionEnded(ServerSession session)
    {
        if (!_tokens.TryRemove(session, out long token))
            return;
        _members.TryRemove(token, out _);
        Host.Ended(token).ContinueWith(
            ended => _log($"#ClusterCrews - The crews did not hear of the end of {session.PlayerId}'s session: {ended.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void Handle(ServerSession session, PlayerModel model, MetaMessage message)
    {
        if (!_tokens.TryGetValue(session, out long token))
            return;
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                CrewAnswer answer = message is CrewTransactionRequest transaction
                    ? RunTransaction(session, token, transaction)
                    : Ask(() => Host.Handle(token, FrameCodec.Encode(message), CrewService.NeedsModel(message) ? CrewPlayerCopy.Of(model) : null));
                if (!answer.Known && attempt == 0 && _members.TryGetValue(token, out Member? member))
                {
                    // The host started again since this session began: it hears of the session first.
                    Register(token, member, model);
                    continue;
                }
                if (answer.GuildState != null)
                    model.GuildState = MetaSerialization.DeserializeObject<PlayerCrewState>(answer.GuildState, MetaSerializationFlags.IncludeAll, Options.GameConfig) ?? new PlayerCrewState();
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"#ClusterCrews - {message.GetType().Name} of {session.PlayerId} did not reach the crews: {e.GetBaseException().Message}");
            // What the host may have stored for the player is newer than this copy: the next session loads it.
            if (message is CrewTransactionRequest)
                session.TerminateKeepingStored(SessionTerminationReason.ServerError);
            else
                session.Terminate(SessionTerminationReason.ServerError);
        }
    }

    // Under the session's lock: the host commits the crew with a copy of the player's model, so
    // every earlier save of this model is settled first (one that failed leaves its deliveries to
    // go with the copy), and the outcome is registered here only once that commit is. Saves after
    // it carry the outcome applied until the client reports it.
    private CrewAnswer RunTransaction(ServerSession session, long token, CrewTransactionRequest request)
    {
        GameServer server = Server ?? throw new InvalidOperationException("#ClusterCrews - No server on this silo yet");
        Wait(server.Store.Flush());
        PlayerModel copy = session.CopyForTransaction();
        PlayerAction? price = null;
        if (request.Transaction is { } transaction)
        {
            try
            {
                price = transaction.CreateInitiatingPlayerActionUntyped(transaction.PlanForPlayerUntyped(copy));
            }
            catch (TransactionPlanningFailure)
            {
                // The host refuses it the same way.
            }
        }
        bool paid = price != null && session.HasCrewPayment(price);
        byte[][] refunds = session.RefundsBesides(paid ? price : null)
            .Select(refund => MetaSerialization.SerializeObject<PlayerTransactionFinalizingAction>(refund, MetaSerializationFlags.IncludeAll, copy.LogicVersion)).ToArray();
        int reserved = session.NextServerActionId;
        var input = new CrewTransactionInput(CrewPlayerCopy.Of(copy), paid, refunds, reserved)
        {
            Deliveries = session.UnstoredDeliveries().Select(CrewDeliveredOrder.Of).ToArray(),
        };
        CrewAnswer answer = Wait(Host.Transaction(token, FrameCodec.Encode(request), input));
        if (!answer.Known)
            return answer;
        if (answer.PaymentTaken && (price == null || !session.TakeCrewPayment(price)))
            throw new InvalidOperationException("#ClusterCrews - The host took a payment this session does not hold");
        if (answer.Outcome != null)
        {
            PlayerActionBase outcome = MetaSerialization.DeserializeObject<PlayerTransactionFinalizingAction>(answer.Outcome, MetaSerializationFlags.IncludeAll, Options.GameConfig, copy.LogicVersion)
                ?? throw new InvalidOperationException("#ClusterCrews - An empty outcome");
            int id = session.RegisterTransactionAction(outcome);
            if (id != reserved)
                throw new InvalidOperationException($"#ClusterCrews - The outcome got id {id}, the host announced {reserved}");
        }
        return answer;
    }

    public void PlayerDataChanged(EntityId playerId, GuildMemberPlayerData data) =>
        Forget(Host.PlayerDataChanged(playerId.Raw, MetaSerialization.SerializeObject(data)), playerId);

    public void CurrencySpent(EntityId playerId, InAppCurrencyType currency, int amount) =>
        Forget(Host.CurrencySpent(playerId.Raw, (int)currency, amount), playerId);

    public void ContributionTokens(EntityId playerId, int tokens) => Forget(Host.ContributionTokens(playerId.Raw, tokens), playerId);

    /// <summary>How long a badge waits for the crew host, and how long after a failed one the badges are left out without asking.</summary>
    public static readonly TimeSpan BadgeTimeout = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan BadgePause = TimeSpan.FromSeconds(5);

    private long _badgesPausedUntil;

    public LogicPlayerCrewData? CrewDataOf(EntityId playerId)
    {
        // A board asks for each of its rows: with the host out of reach, one wait is enough.
        if (Environment.TickCount64 < Volatile.Read(ref _badgesPausedUntil))
            return null;
        try
        {
            return Host.CrewDataOf(playerId.Raw).WaitAsync(BadgeTimeout).GetAwaiter().GetResult() is { } data
                ? MetaSerialization.DeserializeObject<LogicPlayerCrewData>(data, MetaSerializationFlags.IncludeAll, Options.GameConfig)
                : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A badge is shown without the crew rather than failing the answer it is part of.
            Volatile.Write(ref _badgesPausedUntil, Environment.TickCount64 + (long)BadgePause.TotalMilliseconds);
            _log($"#ClusterCrews - No crew badges for {BadgePause.TotalSeconds} s (asked for {playerId}): {e.GetBaseException().Message}");
            return null;
        }
    }

    public EntityId GuildIdOf(EntityId playerId) => EntityId.FromRaw(Read(() => Host.GuildIdOf(playerId.Raw)));

    public int Count => Read(() => Host.Count());

    public IReadOnlyList<(EntityId GuildId, string Name, int Members, int Trophies)> List() =>
        Read(() => Host.List()).Select(row => (EntityId.FromRaw(row.GuildId), row.Name, row.Members, row.Trophies)).ToList();

    public GuildModel? Snapshot(EntityId guildId)
    {
        if (Read(() => Host.Snapshot(guildId.Raw)) is not { } bytes)
            return null;
        GuildModel crew = MetaSerialization.DeserializeObject<ICrewModelBase>(bytes, MetaSerializationFlags.IncludeAll, Options.GameConfig, Options.MaxLogicVersion) as GuildModel
            ?? throw new InvalidOperationException("#ClusterCrews - Not a crew model");
        crew.GameConfig = Options.GameConfig;
        return crew;
    }

    public bool Kick(EntityId guildId, EntityId playerId) => Ask(() => Host.Kick(guildId.Raw, playerId.Raw));

    public string? Rename(EntityId guildId, string name, string? description) => Ask(() => Host.Rename(guildId.Raw, name, description));

    /// <summary>What the host decided for sessions here, in its order.</summary>
    public Task Deliver(CrewDelivery[] deliveries)
    {
        ArgumentNullException.ThrowIfNull(deliveries);
        foreach (CrewDelivery delivery in deliveries)
        {
            if (!_members.TryGetValue(delivery.Session, out Member? member))
                continue;
            switch (delivery.Kind)
            {
                case CrewDeliveryKind.Message:
                    MetaMessage message = FrameCodec.Decode(delivery.Payload!, Options.GameConfig);
                    member.After(() => member.Session.SendCrewMessage(message));
                    break;
                case CrewDeliveryKind.GuildState:
                    PlayerCrewState state = MetaSerialization.DeserializeObject<PlayerCrewState>(delivery.Payload!, MetaSerializationFlags.IncludeAll, Options.GameConfig)
                        ?? new PlayerCrewState();
                    member.After(() => ((ICrewSession)member.Session).SetCrewState(state));
                    break;
                case CrewDeliveryKind.Terminate:
                    member.After(() => Task.Run(() => member.Session.Terminate(SessionTerminationReason.ServerError)));
                    break;
            }
        }
        return Task.CompletedTask;
    }

    // Sessions the host does not hold (it started again elsewhere, or took this silo for gone) are
    // registered again: each gets its crew afresh.
    private void CheckHost()
    {
        if (Server == null || _members.IsEmpty || Interlocked.Exchange(ref _checking, 1) == 1)
            return;
        try
        {
            long[] unknown = Read(() => Host.Unknown([.. _members.Keys]));
            foreach (long token in unknown)
            {
                if (!_members.TryGetValue(token, out Member? member))
                    continue;
                member.Session.RunLocked(model =>
                {
                    if (_members.ContainsKey(token))
                        Register(token, member, model);
                });
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"#ClusterCrews - The crew host did not answer: {e.GetBaseException().Message}");
        }
        finally
        {
            Volatile.Write(ref _checking, 0);
        }
    }

    private void Forget(Task call, EntityId playerId) =>
        call.ContinueWith(
            failed => _log($"#ClusterCrews - A crew event of {playerId} did not reach the crews: {failed.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    private static T Wait<T>(Task<T> call) => call.WaitAsync(CallTimeout).GetAwaiter().GetResult();

    private static void Wait(Task call) => call.WaitAsync(CallTimeout).GetAwaiter().GetResult();

    // A change for the host, made again only when it never reached it: its silo was out of reach
    // or known gone, as while the cluster finds the host's silo dead and the host moves.
    private T Ask<T>(Func<Task<T>> call) => ClusterCalls.Until(call, _failover, ClusterCalls.Unreachable).GetAwaiter().GetResult();

    // A read of the host's, made again on any failure until it answers or the failover wait is out.
    private T Read<T>(Func<Task<T>> call) => ClusterCalls.Until(call, _failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();

    public void Dispose() => _check.Dispose();

    private sealed class Member(ServerSession session, Task startSent)
    {
        private readonly Lock _gate = new();
        private Task _tail = startSent;

        public ServerSession Session { get; } = session;

        // In order, and never ahead of the session start on the wire.
        public void After(Action step)
        {
            lock (_gate)
                _tail = _tail.ContinueWith(_ => step(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
