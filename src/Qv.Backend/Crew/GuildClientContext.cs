using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Backend.Crew;

/// <summary>
/// The member's own crew on the client. Actions the member queues go to the server on the next
/// update and change the copy only when the server's timeline brings them back, so every member's
/// copy runs the same operations in the same order. Used from the main thread only.
/// </summary>
public sealed class GuildClientContext
{
    private readonly ModelLog _log;
    private readonly Func<MetaMessage, bool> _sendMessageToServer;
    private readonly EntityId _playerId;
    private readonly int _logicVersion;
    private readonly SharedGameConfig _gameConfig;
    private readonly List<CrewActionBase> _pendingActions = new();

    public GuildClientContext(ModelLog log, EntityId playerId, GuildModel model, int channelId, int currentOperation, int logicVersion,
        Func<MetaMessage, bool> sendMessageToServer)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(model, nameof(model));
        _sendMessageToServer = sendMessageToServer ?? throw new ArgumentNullException(nameof(sendMessageToServer));
        _playerId = playerId;
        ChannelId = channelId;
        _logicVersion = logicVersion;
        _gameConfig = model.GameConfig;
        Journal = new ClientGuildModelJournal(model, currentOperation, logicVersion) { Warn = _log.Warning };
    }

    public int ChannelId { get; }

    public ClientGuildModelJournal Journal { get; }

    /// <summary>The crew as last confirmed by the server.</summary>
    public GuildModel CommittedModel => Journal.CommittedModel;

    public int PendingActionCount => _pendingActions.Count;

    /// <summary>Queues a crew client action for the server; the copy does not run it until the server sends it back.</summary>
    public void EnqueueAction(CrewActionBase action)
    {
        ArgumentNullException.ThrowIfNull(action);
        int flags = CrewActionExecuteFlags.Of(action.GetType());
        if ((flags & CrewActionExecuteFlags.FollowerSynchronized) == 0)
            throw new InvalidOperationException($"Tried to enqueue Action {action.GetType().Name} which does not have FollowerSynchronized mode. ExecuteFlags=${flags}.");
        action.InvokingPlayerId = _playerId;
        _pendingActions.Add(action);
    }

    public bool DryExecuteAction(CrewActionBase action, bool logFailed = false) => DryExecuteAction(action, out _);

    public bool DryExecuteAction(CrewActionBase action, out MetaActionResult result)
    {
        ArgumentNullException.ThrowIfNull(action);
        action.InvokingPlayerId = _playerId;
        result = action.Execute(CommittedModel, commit: false);
        return result.IsSuccess;
    }

    /// <summary>Called every frame: sends what was queued.</summary>
    public void Update(MetaTime now) => FlushActions();

    public void FlushActions()
    {
        if (_pendingActions.Count == 0)
            return;
        for (int start = 0; start < _pendingActions.Count; start += CrewWire.MaxOperationsPerMessage)
        {
            List<CrewActionBase> part = _pendingActions.GetRange(start, Math.Min(CrewWire.MaxOperationsPerMessage, _pendingActions.Count - start));
            _sendMessageToServer(new CrewEnqueueActions { ChannelId = ChannelId, Actions = CrewWire.EncodeActions(part, _logicVersion) });
        }
        _pendingActions.Clear();
    }

    /// <summary>Applies the server's operations; false (and nothing applied) when out of sync, false after a checksum mismatch.</summary>
    public bool HandleGuildTimelineUpdateMessage(CrewTimelineUpdate message) => Journal.ApplyUpdate(message, _gameConfig, _log);
}
