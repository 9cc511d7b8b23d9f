using Qv.Backend.Crew;
using Qv.Backend.Transport;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Server.Tests.Crews;

/// <summary>A test client with the session's crew client on it, stepped frame by frame as the game steps it.</summary>
public sealed class CrewTestClient : IDisposable
{
    public CrewTestClient(ServerFixture server, TransportKind transport, string name)
        : this(new TestClient(server.TransportFactory(transport), server.Clock, server.Config, Path.Combine(server.Folder, name + ".credentials"),
            realTime: transport == TransportKind.Tcp), server.Clock, server.Config, name)
    {
    }

    /// <summary>The crew client on <paramref name="client"/>, which this one then owns.</summary>
    public CrewTestClient(TestClient client, TestClock clock, SharedGameConfig config, string name)
    {
        Clock = clock;
        Client = client;
        Crew = new GuildClient(Client.Connection.SendMessage, Client.Dispatcher, () => Client.Context, () => config, new ModelLog("crew " + name)
        {
            Sink = (level, _, text) => Client.Log.Add($"[crew] {level}: {text}"),
        });
    }

    public TestClock Clock { get; }

    /// <summary>How far a frame moves the clock; a millisecond keeps a real-time client near the server's clock.</summary>
    public long FrameMs { get; init; } = 20;

    public TestClient Client { get; }

    public GuildClient Crew { get; }

    public GuildModel Guild => Crew.GuildContext?.CommittedModel ?? throw new InvalidOperationException("no crew");

    public Qv.Shared.Values.EntityId PlayerId => Client.Connection.PlayerId;

    public void Connect()
    {
        Client.Connection.Connect();
        Client.FramesUntil(() => Client.Sessions > 0, "session start", msPerFrame: FrameMs);
        Until(() => Crew.Phase != CrewClientPhase.NoSession, "crew state after the session start");
    }

    public void Frame(long? ms = null)
    {
        Client.Frame(ms ?? FrameMs);
        Crew.Update(Clock.Now);
    }

    /// <summary>Frames of this client (and the others given) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, params CrewTestClient[] others)
    {
        Client.FramesUntil(() =>
        {
            foreach (CrewTestClient other in others)
                other.Frame(0);
            Crew.Update(Clock.Now);
            return condition();
        }, what, msPerFrame: FrameMs);
    }

    public T Await<T>(Task<T> task, string what, params CrewTestClient[] others)
    {
        Until(() => task.IsCompleted, what, others);
        return task.Result;
    }

    public void Dispose()
    {
        Crew.Dispose();
        Client.Dispose();
    }
}
