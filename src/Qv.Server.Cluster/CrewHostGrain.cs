using System.Threading.Channels;
using Orleans;
using Orleans.Concurrency;
using Orleans.Placement;
using Orleans.Runtime;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Crews;
using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>What the crew host is given by its silo: the game server's options and the store it commits to.</summary>
public sealed record CrewHostSetup(ServerOptions Options, IServerStore Store);

/// <summary>Something the crew host sends to a member's session on a silo, in the order it was decided.</summary>
[GenerateSerializer, Immutable]
public sealed record CrewDelivery([property: Id(0)] long Session, [property: Id(1)] CrewDeliveryKind Kind, [property: Id(2)] byte[]? Payload);

public enum CrewDeliveryKind
{
    /// <summary>A crew message for the client (its frame encoding).</summary>
    Message,
    /// <summary>The player's crew state for the server's copy of the model.</summary>
    GuildState,
    /// <summary>The session ends: a crew change it was told of was not stored.</summary>
    Terminate,
}

/// <summary>A silo's side of the crews: the crew host delivers to the members in session there.</summary>
public interface ICrewSessions : IGrainObserver
{
    Task Deliver(CrewDelivery[] deliveries);
}

/// <summary>A player model as it travels to the crew host: the stored encoding with the clock the copy runs on.</summary>
[GenerateSerializer, Immutable]
public sealed record CrewPlayerCopy([property: Id(0)] byte[] Model, [property: Id(1)] int LogicVersion, [property: Id(2)] long TimeAtFirstTickMs, [property: Id(3)] int CurrentTick)
{
    public static CrewPlayerCopy Of(PlayerModel model) =>
        new(PlayerStore.Encode(model), model.LogicVersion, model.TimeAtFirstTick.MillisecondsSinceEpoch, model.CurrentTick);

    public PlayerModel Decode(ServerOptions options)
    {
        PlayerModel copy = MetaSerialization.DeserializeObject<IPlayerModelBase>(Model, MetaSerializationFlags.Persisted, options.GameConfig, LogicVersion) as PlayerModel
            ?? throw new InvalidOperationException("#CrewHost - Not a player model");
        copy.SetGameConfig(options.GameConfig);
        copy.TimeAtFirstTick = MetaTime.FromMillisecondsSinceEpoch(TimeAtFirstTickMs);
        copy.CurrentTick = CurrentTick;
        return copy;
    }
}

/// <summary>
/// What the member's silo decided of a transaction before asking: whether a payment covers its
/// price, the refunds of the member's other payments the stored copy carries, and the id the
/// outcome will have there.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record CrewTransactionInput([property: Id(0)] CrewPlayerCopy Copy, [property: Id(1)] bool Paid, [property: Id(2)] byte[][] Refunds, [property: Id(3)] int ReservedActionId)
{
    /// <summary>The member's orders delivered in the copy and not yet known stored: the crew's commit of the copy marks them.</summary>
    [Id(4)]
    public CrewDeliveredOrder[] Deliveries { get; init; } = [];
}

/// <summary>A delivered order of the member as it travels with the copy that holds its grant.</summary>
[GenerateSerializer, Immutable]
public sealed record CrewDeliveredOrder([property: Id(0)] string OrderId, [property: Id(1)] string ProductId, [property: Id(2)] long PriceRaw,
    [property: Id(3)] long PaidAtMs, [property: Id(4)] long SubscriptionExpiresAtMs)
{
    public static CrewDeliveredOrder Of(PaymentOrder order) =>
        new(order.OrderId, order.ProductId, order.Price.Raw, order.PaidAt.MillisecondsSinceEpoch, order.SubscriptionExpiresAt.MillisecondsSinceEpoch);

    public PaymentOrder For(EntityId playerId) => new(OrderId, playerId, ProductId, F64.FromRaw(PriceRaw),
        MetaTime.FromMillisecondsSinceEpoch(PaidAtMs), MetaTime.FromMillisecondsSinceEpoch(SubscriptionExpiresAtMs), Delivered: true);
}

/// <summary>The crew host's answer to a member's message. <see cref="Known"/> is false when the host holds no such session (it started again since).</summary>
[GenerateSerializer, Immutable]
public sealed record CrewAnswer(
    [property: Id(0)] bool Known, [property: Id(1)] byte[]? GuildState, [property: Id(2)] bool PaymentTaken, [property: Id(3)] byte[]? Outcome);

[GenerateSerializer, Immutable]
public sealed record CrewListRow([property: Id(0)] ulong GuildId, [property: Id(1)] string Name, [property: Id(2)] int Members, [property: Id(3)] int Trophies);

/// <summary>
/// The cluster's crews, one activation for all: it runs the single server's crew code over the
/// silo's store, and the members' sessions on any silo are stand-ins that deliver back to theirs.
/// </summary>
public interface ICrewHostGrain : IGrainWithIntegerKey
{
    /// <summary>This activation's identity: a silo that sees another one registers its sessions again.</summary>
    Task<Guid> Instance();

    /// <summary>The sessions of <paramref name="sessions"/> this activation does not hold.</summary>
    Task<long[]> Unknown(long[] sessions);

    /// <summary>A member's session started on a silo; answers the model's crew state.</summary>
    Task<byte[]> Started(ICrewSessions silo, long session, ulong playerId, CrewPlayerCopy model);

    Task Ended(long session);

    /// <summary>A crew message of the session's client; a model comes with the messages that read it.</summary>
    Task<CrewAnswer> Handle(long session, byte[] message, CrewPlayerCopy? model);

    /// <summary>A crew transaction: answered once the crew and the member's copy are durable together.</summary>
    Task<CrewAnswer> Transaction(long session, byte[] message, CrewTransactionInput input);

    Task PlayerDataChanged(ulong playerId, byte[] data);

    Task CurrencySpent(ulong playerId, int currency, int amount);

    Task ContributionTokens(ulong playerId, int tokens);

    Task<byte[]?> CrewDataOf(ulong playerId);

    Task<ulong> GuildIdOf(ulong playerId);

    Task<int> Count();

    Task<CrewListRow[]> List();

    Task<byte[]?> Snapshot(ulong guildId);

    Task<bool> Kick(ulong guildId, ulong playerId);

    Task<string?> Rename(ulong guildId, string name, string? description);
}

/// <summary>
/// Holds every crew in one activation for the whole cluster, as the single server does. Should its
/// silo go, the next call activates it on another, which loads the crews from the database: a crew
/// change is announced only once it is stored, so nothing a member was told of is lost. Calls
/// interleave: the crew code keeps its own lock, and a transaction waits for the store. It sits on
/// the silo of the first session that calls it.
/// </summary>
[Reentrant]
[PreferLocalPlacement]
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class CrewHostGrain(CrewHostSetup setup) : Grain, ICrewHostGrain
{
    private readonly Guid _instance = Guid.NewGuid();
    private readonly CrewService _crews = new(setup.Options, setup.Store);
    private readonly Lock _gate = new();
    private readonly Dictionary<long, RemoteCrewSession> _sessions = new();
    private readonly Dictionary<ICrewSessions, CrewOutbox> _outboxes = new();

    private ServerOptions Options => setup.Options;

    public override Task OnActivateAsync(CancellationToken cancellationToken) =>
        // The database read blocks: off the grain's scheduler, before the first call is served.
        Task.Run(() =>
        {
            _ = _crews.Count;
            _crews.StartClock(TcpServerHost.CrewClockPeriod);
            Options.Log($"#CrewHostGrain - Crews kept on this silo ({_crews.Count} open)");
        }, cancellationToken);

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _crews.StopClock();
        return Task.CompletedTask;
    }

    public Task<Guid> Instance() => Task.FromResult(_instance);

    public Task<long[]> Unknown(long[] sessions)
    {
        lock (_gate)
            return Task.FromResult(sessions.Where(s => !_sessions.ContainsKey(s)).ToArray());
    }

    public Task<byte[]> Started(ICrewSessions silo, long session, ulong playerId, CrewPlayerCopy model)
    {
        ArgumentNullException.ThrowIfNull(silo);
        ArgumentNullException.ThrowIfNull(model);
        PlayerModel copy = model.Decode(Options);
        RemoteCrewSession member;
        List<RemoteCrewSession> stale;
        lock (_gate)
        {
            if (!_outboxes.TryGetValue(silo, out CrewOutbox? outbox))
                _outboxes[silo] = outbox = new CrewOutbox(silo, Options.Log, SiloUnreachable);
            // A session of the player this host still holds ended unheard of (its silo died): the new one replaces it.
            stale = _sessions.Values.Where(s => s.PlayerId.Raw == playerId).ToList();
            foreach (RemoteCrewSession old in stale)
                _sessions.Remove(old.Session);
            member = new RemoteCrewSession(EntityId.FromRaw(playerId), session, outbox);
            _sessions[session] = member;
        }
        foreach (RemoteCrewSession old in stale)
            _crews.OnSessionEnded(old);
        _crews.OnSessionStarted(member, copy, Task.CompletedTask);
        return Task.FromResult(MetaSerialization.SerializeObject(copy.GuildState));
    }

    public Task Ended(long session)
    {
        RemoteCrewSession? member;
        lock (_gate)
        {
            if (!_sessions.Remove(session, out member))
                return Task.CompletedTask;
        }
        _crews.OnSessionEnded(member);
        return Task.CompletedTask;
    }

    public Task<CrewAnswer> Handle(long session, byte[] message, CrewPlayerCopy? model)
    {
        if (MemberOf(session) is not { } member)
            return Task.FromResult(new CrewAnswer(false, null, false, null));
        MetaMessage decoded = FrameCodec.Decode(message, Options.GameConfig);
        if (CrewService.NeedsModel(decoded) && model == null)
            throw new ArgumentException($"#CrewHostGrain - {decoded.GetType().Name} comes without the player's model", nameof(model));
        PlayerModel? copy = model?.Decode(Options);
        // Only the messages that read the model are handled with one.
        _crews.Handle(member, copy!, decoded);
        byte[]? state = copy != null && decoded is CrewCreateRequest or CrewJoinRequest or CrewJoinWithInviteRequest
            ? MetaSerialization.SerializeObject(copy.GuildState)
            : null;
        return Task.FromResult(new CrewAnswer(true, state, false, null));
    }

    public async Task<CrewAnswer> Transaction(long session, byte[] message, CrewTransactionInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (MemberOf(session) is not { } member)
            return new CrewAnswer(false, null, false, null);
        if (FrameCodec.Decode(message, Options.GameConfig) is not CrewTransactionRequest request)
            throw new ArgumentException("#CrewHostGrain - Not a crew transaction", nameof(message));
        PlayerModel copy = input.Copy.Decode(Options);
        var refunds = input.Refunds.Select(r => MetaSerialization.DeserializeObject<PlayerTransactionFinalizingAction>(r, MetaSerializationFlags.IncludeAll, Options.GameConfig, copy.LogicVersion)).ToList();
        PaymentOrder[] deliveries = input.Deliveries.Select(d => d.For(member.PlayerId)).ToArray();
        RemoteCrewSession.TransactionState state = member.BeginTransaction(copy, input.Paid, refunds, input.ReservedActionId, deliveries);
        try
        {
            _crews.Handle(member, copy, request);
        }
        finally
        {
            member.EndTransaction();
        }
        // The crew and the member's copy go in one commit; the member's silo keeps the outcome only once it is durable.
        await Task.Run(() => setup.Store.Flush()).ConfigureAwait(true);
        byte[]? outcome = state.Registered != null
            ? MetaSerialization.SerializeObject<PlayerTransactionFinalizingAction>(state.Registered, MetaSerializationFlags.IncludeAll, copy.LogicVersion)
            : null;
        return new CrewAnswer(true, null, state.PaymentTaken, outcome);
    }

    public Task PlayerDataChanged(ulong playerId, byte[] data)
    {
        GuildMemberPlayerData decoded = MetaSerialization.DeserializeObject<GuildMemberPlayerData>(data, MetaSerializationFlags.IncludeAll, Options.GameConfig)
            ?? throw new ArgumentException("#CrewHostGrain - No player data", nameof(data));
        _crews.OnPlayerDataChanged(EntityId.FromRaw(playerId), decoded);
        return Task.CompletedTask;
    }

    public Task CurrencySpent(ulong playerId, int currency, int amount)
    {
        _crews.OnCurrencySpent(EntityId.FromRaw(playerId), (Qv.Shared.Config.InAppCurrencyType)currency, amount);
        return Task.CompletedTask;
    }

    public Task ContributionTokens(ulong playerId, int tokens)
    {
        _crews.OnContributionTokens(EntityId.FromRaw(playerId), tokens);
        return Task.CompletedTask;
    }

    public Task<byte[]?> CrewDataOf(ulong playerId) =>
        Task.FromResult(_crews.CrewDataOf(EntityId.FromRaw(playerId)) is { } data ? MetaSerialization.SerializeObject(data) : null);

    public Task<ulong> GuildIdOf(ulong playerId) => Task.FromResult(_crews.GuildIdOf(EntityId.FromRaw(playerId)).Raw);

    public Task<int> Count() => Task.FromResult(_crews.Count);

    public Task<CrewListRow[]> List() =>
        Task.FromResult(_crews.List().Select(c => new CrewListRow(c.GuildId.Raw, c.Name, c.Members, c.Trophies)).ToArray());

    public Task<byte[]?> Snapshot(ulong guildId) =>
        Task.FromResult(_crews.Snapshot(EntityId.FromRaw(guildId)) is { } crew
            ? MetaSerialization.SerializeObject<ICrewModelBase>(crew, MetaSerializationFlags.IncludeAll, Options.MaxLogicVersion)
            : null);

    // Both answer once the change is stored: the wait is off the grain's scheduler, as a transaction's.
    public Task<bool> Kick(ulong guildId, ulong playerId) => Task.Run(() => _crews.Kick(EntityId.FromRaw(guildId), EntityId.FromRaw(playerId)));

    public Task<string?> Rename(ulong guildId, string name, string? description) => Task.Run(() => _crews.Rename(EntityId.FromRaw(guildId), name, description));

    private RemoteCrewSession? MemberOf(long session)
    {
        lock (_gate)
            return _sessions.GetValueOrDefault(session);
    }

    // A silo that takes no deliveries has lost its sessions or will end them: its members count as gone.
    private void SiloUnreachable(CrewOutbox outbox)
    {
        List<RemoteCrewSession> gone;
        lock (_gate)
        {
            gone = _sessions.Values.Where(s => s.Outbox == outbox).ToList();
            foreach (RemoteCrewSession member in gone)
                _sessions.Remove(member.Session);
            _outboxes.Remove(outbox.Silo);
        }
        foreach (RemoteCrewSession member in gone)
            _crews.OnSessionEnded(member);
    }
}

/// <summary>A member's session on a silo, as the crew host's crew code sees it.</summary>
internal sealed class RemoteCrewSession(EntityId playerId, long session, CrewOutbox outbox) : ICrewSession
{
    public EntityId PlayerId { get; } = playerId;

    public long Session { get; } = session;

    public CrewOutbox Outbox { get; } = outbox;

    private TransactionState? _transaction;

    public bool SendCrewMessage(MetaMessage message)
    {
        Outbox.Post(new CrewDelivery(Session, CrewDeliveryKind.Message, FrameCodec.Encode(message)));
        return true;
    }

    public void Terminate(SessionTerminationReason reason) => Outbox.Post(new CrewDelivery(Session, CrewDeliveryKind.Terminate, null));

    public void SetCrewState(PlayerCrewState state) =>
        Outbox.Post(new CrewDelivery(Session, CrewDeliveryKind.GuildState, MetaSerialization.SerializeObject(state)));

    // A transaction is one call of the member's silo, which holds the session's lock meanwhile.
    public TransactionState BeginTransaction(PlayerModel copy, bool paid, List<PlayerTransactionFinalizingAction> refunds, int reservedId,
        IReadOnlyCollection<PaymentOrder> deliveries) =>
        _transaction = new TransactionState(copy, paid, refunds, reservedId, deliveries);

    public void EndTransaction() => _transaction = null;

    private TransactionState Transaction => _transaction ?? throw new InvalidOperationException("#RemoteCrewSession - No transaction under way");

    public PlayerModel CopyForTransaction() => Transaction.Copy;

    public bool TakeCrewPayment(PlayerAction price)
    {
        TransactionState transaction = Transaction;
        if (!transaction.Paid || transaction.PaymentTaken)
            return false;
        transaction.PaymentTaken = true;
        return true;
    }

    public int RegisterTransactionAction(PlayerActionBase action)
    {
        TransactionState transaction = Transaction;
        if (transaction.Registered != null)
            throw new InvalidOperationException("#RemoteCrewSession - One outcome per transaction");
        transaction.Registered = action as PlayerTransactionFinalizingAction
            ?? throw new InvalidOperationException($"#RemoteCrewSession - {action.GetType().Name} is not a transaction's outcome");
        return transaction.ReservedId;
    }

    public byte[] EncodeTransactionCopy(PlayerModel copy)
    {
        foreach (PlayerActionBase refund in Transaction.Refunds)
            refund.Execute(copy, commit: true);
        return PlayerStore.Encode(copy);
    }

    public IReadOnlyCollection<PaymentOrder> UnstoredDeliveries() => Transaction.Deliveries;

    internal sealed class TransactionState(PlayerModel copy, bool paid, List<PlayerTransactionFinalizingAction> refunds, int reservedId,
        IReadOnlyCollection<PaymentOrder> deliveries)
    {
        public PlayerModel Copy { get; } = copy;
        public bool Paid { get; } = paid;
        public List<PlayerTransactionFinalizingAction> Refunds { get; } = refunds;
        public int ReservedId { get; } = reservedId;
        public IReadOnlyCollection<PaymentOrder> Deliveries { get; } = deliveries;
        public bool PaymentTaken { get; set; }
        public PlayerTransactionFinalizingAction? Registered { get; set; }
    }
}

/// <summary>What waits to go to one silo's sessions: sent in order, one call at a time.</summary>
internal sealed class CrewOutbox
{
    /// <summary>How long a silo has to take a delivery.</summary>
    public static readonly TimeSpan DeliveryTimeout = TimeSpan.FromSeconds(10);

    private readonly Channel<CrewDelivery> _queue = Channel.CreateUnbounded<CrewDelivery>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Action<string> _log;
    private readonly Action<CrewOutbox> _unreachable;

    public CrewOutbox(ICrewSessions silo, Action<string> log, Action<CrewOutbox> unreachable)
    {
        Silo = silo;
        _log = log;
        _unreachable = unreachable;
        _ = Task.Run(Run);
    }

    public ICrewSessions Silo { get; }

    public void Post(CrewDelivery delivery) => _queue.Writer.TryWrite(delivery);

    private async Task Run()
    {
        var batch = new List<CrewDelivery>();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < 256 && _queue.Reader.TryRead(out CrewDelivery? next))
                batch.Add(next);
            try
            {
                await Silo.Deliver([.. batch]).WaitAsync(DeliveryTimeout).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log($"#CrewOutbox - A silo took no crew deliveries, its members count as gone: {e.GetBaseException().Message}");
                _queue.Writer.TryComplete();
                _unreachable(this);
                return;
            }
        }
    }
}
