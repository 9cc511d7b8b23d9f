using Qv.Shared.Crew;

namespace Qv.Backend.Crew;

/// <summary>A read-only look at another crew, open until disposed or closed by the server.</summary>
public sealed class ForeignGuildContext : IDisposable
{
    private Action<ForeignGuildContext>? _afterDispose;

    public ForeignGuildContext(GuildModel model, int channelId)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        ChannelId = channelId;
    }

    public GuildModel Model { get; }

    public int ChannelId { get; }

    public event Action? ViewClosedByServer;

    public void OnViewClosedByServer() => ViewClosedByServer?.Invoke();

    public void SetAfterDisposeHook(Action<ForeignGuildContext>? hook) => _afterDispose = hook;

    public void Dispose()
    {
        Action<ForeignGuildContext>? hook = _afterDispose;
        _afterDispose = null;
        hook?.Invoke(this);
    }
}
