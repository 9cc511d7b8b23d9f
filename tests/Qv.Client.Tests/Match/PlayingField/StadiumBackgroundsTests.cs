using System.Numerics;
using Qv.Client.Arena;
using Qv.Client.Match.PlayingField;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match.PlayingField;

/// <summary>The stadium behind the arena built, kept for the next round and carried on or replaced, without a match.</summary>
public sealed class StadiumBackgroundsTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly AssetStore _assets;
    readonly StadiumBackgrounds _stadiums;

    public StadiumBackgroundsTests()
    {
        _assets = new AssetStore(_host.World, AssetStore.DefaultContentRoot);
        _host.World.AddSystem(_assets);
        _stadiums = new StadiumBackgrounds(_host.World);
    }

    public void Dispose() => _host.Dispose();

    // Objects go at the end of the frame they were destroyed in.
    bool Gone(ArenaBackground stadium)
    {
        _host.StepFrame();
        return stadium.IsDestroyed;
    }

    ObjectTemplate Template(string name) => _assets.LoadResourceTemplate("Arena Backgrounds/" + name)!;

    [Fact]
    public void A_kept_stadium_carries_on_from_the_same_template_at_the_origin_and_goes_when_another_is_chosen()
    {
        ArenaBackground first = _stadiums.Build(Template("Default"), null)!;
        first.Transform.Position = new Vector2(40f, -10f);
        _stadiums.KeepForNextRound(first);
        Assert.Same(first, _stadiums.Kept);

        ArenaBackground again = _stadiums.Build(Template("Default"), null)!;
        Assert.Same(first, again);
        Assert.Equal(Vector2.Zero, again.Transform.Position);
        Assert.Null(_stadiums.Kept);

        _stadiums.KeepForNextRound(again);
        ArenaBackground winter = _stadiums.Build(Template("Winter"), null)!;
        Assert.NotSame(first, winter);
        Assert.True(Gone(first));

        // No template: no stadium, and the kept one does not linger.
        _stadiums.KeepForNextRound(winter);
        Assert.Null(_stadiums.Build(null, null));
        Assert.True(Gone(winter));
    }

    [Fact]
    public void A_stadium_kept_and_not_taken_is_destroyed_and_keeping_none_drops_the_last()
    {
        ArenaBackground first = _stadiums.Build(Template("Default"), null)!;
        _stadiums.KeepForNextRound(first);
        _stadiums.DropKept();
        Assert.True(Gone(first));
        Assert.Null(_stadiums.Kept);

        ArenaBackground second = _stadiums.Build(Template("Dinosaur"), null)!;
        _stadiums.KeepForNextRound(second);
        _stadiums.KeepForNextRound(null);
        Assert.True(Gone(second));
        // Keeping nothing forgets the template too: the same one is built afresh.
        ArenaBackground rebuilt = _stadiums.Build(Template("Dinosaur"), null)!;
        Assert.NotSame(second, rebuilt);
    }
}
