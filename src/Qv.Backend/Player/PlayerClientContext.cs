using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Backend.Player;

/// <summary>
/// The client's copy of the player model in a session: runs actions on it at once, advances it
/// tick by tick to the current time, journals every step with the checksum after it and sends the
/// steps to the server, which replays them on its own copy and confirms them.
/// </summary>
public sealed class PlayerClientContext
{
    /// <summary>A plain tick step is reported at most this often; actions are reported at once.</summary>
    public const int TickReportIntervalTicks = PlayerModel.TicksPerSecond;

    private readonly ModelLog _log;
    private readonly Func<MetaMessage, bool> _send;
    private readonly bool _consistencyChecks;
    private readonly List<PlayerOperation> _outgoing = new();
    // The model's encoding after a step, made here and copied into the journal's pooled buffers.
    private readonly IOWriter _snapshot = new();
    private int _lastReportedTick;
    private bool _desynchronized;

    public PlayerClientContext(ModelLog log, PlayerModel model, int currentOperation, EntityId playerId, int logicVersion,
        Func<MetaMessage, bool> sendMessage, bool enableConsistencyChecks)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Model = model ?? throw new ArgumentNullException(nameof(model));
        _send = sendMessage ?? throw new ArgumentNullException(nameof(sendMessage));
        PlayerId = playerId;
        LogicVersion = logicVersion;
        _consistencyChecks = enableConsistencyChecks;
        Journal = new ClientPlayerJournal(currentOperation);
        _lastReportedTick = model.CurrentTick;
    }

    public PlayerModel Model { get; }

    public EntityId PlayerId { get; }

    public int LogicVersion { get; }

    public ClientPlayerJournal Journal { get; }

    /// <summary>Set after a checksum mismatch: the model no longer follows the server's and nothing more is sent.</summary>
    public bool IsDesynchronized => _desynchronized;

    public MetaActionResult DryExecuteAction(PlayerActionBase action, bool logFailed = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        MetaActionResult result = action.Execute(Model, commit: false);
        if (logFailed && !result.IsSuccess)
            _log.Warning($"Dry run of {action.GetType().Name} failed: {result}");
        return result;
    }

    /// <summary>Runs the action on the model now and queues it for the server; returns the id it got.</summary>
    public int ExecuteAction(PlayerAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action.Id = Journal.LastOperationIndex + 1;
        MetaActionResult result = action.Execute(Model, commit: true);
        if (!result.IsSuccess)
            _log.Warning($"{action.GetType().Name} failed: {result}");
        Record(new PlayerOperation { Kind = PlayerOperationKind.Action, Tick = Model.CurrentTick, Action = action });
        Flush();
        return action.Id;
    }

    /// <summary>Applies an outcome the server decided, and reports it back as a step of the timeline.</summary>
    public void ExecuteServerAction(PlayerServerAction message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Action == null)
            return;
        MetaActionResult result = message.Action.Execute(Model, commit: true);
        if (!result.IsSuccess)
            _log.Warning($"Server action {message.Action.GetType().Name} failed: {result}");
        Record(new PlayerOperation { Kind = PlayerOperationKind.ServerAction, Tick = Model.CurrentTick, ServerActionId = message.ServerActionId });
        Flush();
    }

    /// <summary>Applies the player side of a crew transaction the server decided, and reports it back under its id.</summary>
    public void ExecuteServerAction(int serverActionId, PlayerActionBase action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MetaActionResult result = action.Execute(Model, commit: true);
        if (!result.IsSuccess)
            _log.Warning($"Server action {action.GetType().Name} failed: {result}");
        Record(new PlayerOperation { Kind = PlayerOperationKind.ServerAction, Tick = Model.CurrentTick, ServerActionId = serverActionId });
        Flush();
    }

    /// <summary>Advances the model to <paramref name="now"/>, reporting the position about once a second.</summary>
    public void Update(MetaTime now)
    {
        // Ticks follow real time since the first tick; the model's developer time shift moves its
        // clock, not how many ticks have run.
        long target = (now - Model.TimeAtFirstTick).Milliseconds / (1000 / PlayerModel.TicksPerSecond);
        while (Model.CurrentTick < target)
            Model.Tick();
        if (Model.CurrentTick - _lastReportedTick >= TickReportIntervalTicks)
            Record(new PlayerOperation { Kind = PlayerOperationKind.Tick, Tick = Model.CurrentTick });
        Flush();
    }

    public void PurgeSnapshotsUntil(int operationIndex) => Journal.PurgeUpTo(operationIndex);

    /// <summary>
    /// Explains a mismatch the server reported: which operation, and the first byte where the two
    /// models' checksum encodings part. Returns null when the operation is no longer journaled.
    /// </summary>
    public PlayerChecksumMismatchDetails? ResolveChecksumMismatch(PlayerChecksumMismatch mismatch)
    {
        ArgumentNullException.ThrowIfNull(mismatch);
        _desynchronized = true;
        if (!Journal.TryGet(mismatch.OperationIndex, out PlayerOperation operation, out byte[]? clientModel))
            return null;
        string operationText = operation.Kind == PlayerOperationKind.Action ? operation.Action?.GetType().Name ?? "null" : operation.Kind.ToString();
        string difference = clientModel == null || mismatch.ServerModelAfter == null
            ? $"checksums client {mismatch.ClientChecksum:X8}, server {mismatch.ServerChecksum:X8}"
            : FirstDifference(clientModel, mismatch.ServerModelAfter);
        _log.Error($"Checksum mismatch after operation {mismatch.OperationIndex} ({operationText}) at tick {mismatch.Tick}: {difference}");
        return new PlayerChecksumMismatchDetails { OperationIndex = mismatch.OperationIndex, Operation = operationText, Difference = difference };
    }

    public void OnDisconnected() => _outgoing.Clear();

    private static string FirstDifference(byte[] client, byte[] server)
    {
        int length = Math.Min(client.Length, server.Length);
        for (int i = 0; i < length; i++)
        {
            if (client[i] != server[i])
                return $"encodings differ first at byte {i} of {client.Length} (client) and {server.Length} (server)";
        }
        return $"encodings agree over {length} bytes; lengths {client.Length} (client) and {server.Length} (server)";
    }

    private void Record(PlayerOperation operation)
    {
        if (_desynchronized)
            return;
        operation.Checksum = WireProtocol.ComputeChecksum(Model);
        if (_consistencyChecks)
        {
            _snapshot.Reset();
            MetaSerialization.SerializeObject<IPlayerModelBase>(_snapshot, Model, MetaSerializationFlags.ComputeChecksum, Model.LogicVersion);
            _outgoing.Add(Journal.Append(operation, _snapshot.WrittenSpan));
        }
        else
            _outgoing.Add(Journal.Append(operation));
        _lastReportedTick = operation.Tick;
    }

    private void Flush()
    {
        if (_outgoing.Count == 0 || _desynchronized)
            return;
        for (int start = 0; start < _outgoing.Count; start += WireProtocol.MaxOperationsPerMessage)
        {
            int count = Math.Min(WireProtocol.MaxOperationsPerMessage, _outgoing.Count - start);
            _send(new PlayerOperations { Operations = _outgoing.GetRange(start, count) });
        }
        _outgoing.Clear();
    }
}
