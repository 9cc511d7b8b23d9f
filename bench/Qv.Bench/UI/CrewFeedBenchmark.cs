using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.Social.Crew.Feed;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Crew;
using Qv.Client.Composition.Showcase;

namespace Qv.Bench.UI;

/// <summary>
/// The chat window's feed rebuilt from scratch as the chat does on a new message: <c>MaxEntries</c>
/// messages of every kind, with the views of the rows on screen made and filled (aim: under 2 ms,
/// allocations shown). In the chat's showcase scene with an offline session and its seeded crew.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*CrewFeedBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CrewFeedBenchmark
{
    HeadlessGame _game = null!;
    CrewFeedDynamicList _list = null!;
    readonly List<BaseFeedMessage> _messages = [];

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, drawing: false, session: true);
        HeadlessHost host = _game.Host;
        World world = host.World;
        _game.StartSession();
        world.LoadScene(CrewChatShowcase.ChatSceneName);
        if (!host.StepUntil(() => CrewChatManager.Instance is { Window.IsShown: true } chat && chat.Has(CrewChatManager.ChatState.ChatOnScreen), 3000))
            throw new InvalidOperationException("#CrewFeedBenchmark - The chat window did not open");
        _list = CrewChatManager.Instance!.Window!.MessageDynamicList!;
        UserStateManager.TryGetPlayer(out var player);
        int max = player!.GameConfig.GuildFeedSettings.EffectiveMaxEntries;
        List<BaseFeedMessage> kinds = CrewChatShowcase.EveryKind(CrewChatShowcase.Mates(), player.PlayerId, "我", player.CurrentTime);
        for (int i = 0; _messages.Count < max; i++)
            _messages.Add(kinds[i % kinds.Count]);
        Rebuild();
        int visible = _list.Items.Count(item => item.isVisible);
        if (_list.Items.Count != max || visible < 3)
            throw new InvalidOperationException($"#CrewFeedBenchmark - The feed holds {_list.Items.Count} entries, {visible} on screen");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public int Rebuild()
    {
        _list.Setup(_messages);
        _list.Initialize();
        _list.UpdateImmediate();
        _list.SetBottom();
        _list.UpdateImmediate();
        return _list.Items.Count;
    }
}
