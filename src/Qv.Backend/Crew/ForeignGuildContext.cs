using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Backend.Crew;

/// <summary>
/// A read-only look at another crew, open until disposed or closed by the server. While open, the
/// crew's timeline updates reach it on its own channel, so <see cref="Model"/> follows the crew as
/// its members see it.
/// </summary>
public sealed class ForeignGuildContext : IDisposable
{
    private readonly ClientGuildModelJournal? _journal;
    private readonly ModelLog? _log;
    private Action<ForeignGuildContext>? _afterDispose;

    public ForeignGuildContext(GuildModel model, int channelId)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        ChannelId = channelId;
    }

    /// <summary>A view that follows the crew from the given position of its timeline.</summary>
    public ForeignGuildContext(GuildModel model, int channelId, int currentOperation, int logicVersion, ModelLog log)
        : this(model, channelId)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _journal = new ClientGuildModelJournal(model, currentOperation, logicVersion) { Warn = log.Warning };
    }

    public GuildModel Model { get; }

    public int ChannelId { get; }

    public event Action? ViewClosedByServer;

    /// <summary>The viewed crew changed (main thread).</summary>
    public event Action? Updated;

    public void OnViewClosedByServer() => ViewClosedByServer?.Invoke();

    public void SetAfterDisposeHook(Action<ForeignGuildContext>? hook) => _afterDispose = hook;

    /// <summary>Applies one of the crew's timeline updates; false when the view no longer follows the crew (out of order, wrong checksum).</summary>
    public bool HandleGuildTimelineUpdateMessage(CrewTimelineUpdate message, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (_journal == null || !_journal.ApplyUpdate(message, config, _log!))
            return false;
        Updated?.Invoke();
        return true;
    }

    public void Dispose()
    {
        Action<ForeignGuildContext>? hook = _afterDispose;
        _afterDispose = null;
        hook?.Invoke(this);
    }
}
