/*
 * Drives RoundField through a round's end and through building an arena, with Managers supplying
 * the world, the content registry and the assets. The end of a round treats its two kinds of
 * scenery differently: the stadium moves from Background to Stadiums.Kept, while foregrounds are
 * destroyed. A kept stadium then lives until it is taken or DropKept is called.
 */
using Qv.Client.Arena;
using Qv.Client.Content;
using Qv.Client.Match.PlayingField;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.PlayingField;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The rounds' playing field alone: the arena built, the stadium kept from round to round, the foregrounds cleared.</summary>
public sealed class RoundFieldTests : IDisposable
{
    readonly Managers _game = new();
    readonly RoundField _field;

    public RoundFieldTests() => _field = new RoundField(_game.Host.World);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void At_a_rounds_end_the_stadium_is_kept_and_the_foregrounds_go_and_a_kept_stadium_not_taken_is_dropped()
    {
        ArenaBackground stadium = _field.BuildBackground(LevelTheme.Default, null)!;
        _field.Background = stadium;
        // The id is searched for in the registry, because not every enum value need have a
        // foreground behind it.
        _field.LoadForeground(Enum.GetValues<ArenaForeGroundID>().First(id => id != ArenaForeGroundID.None && _game.Registry.GetArenaForeground(id) != null));
        SceneObject foreground = Assert.Single(_field.Foregrounds)!;

        _field.ClearRound();
        // Destruction takes effect at the end of a frame, so IsDestroyed can be checked only after
        // this step.
        _game.Host.StepFrame();

        Assert.Null(_field.Background);
        Assert.Same(stadium, _field.Stadiums.Kept);
        Assert.False(stadium.IsDestroyed);
        Assert.True(foreground.IsDestroyed);
        Assert.All(_field.Foregrounds, Assert.Null);

        _field.DropKept();
        _game.Host.StepFrame();
        Assert.True(stadium.IsDestroyed);
        Assert.Null(_field.Stadiums.Kept);
    }

    [Fact]
    public void A_known_arena_is_built_with_its_id_and_an_unknown_one_builds_nothing()
    {
        // Takes the first record whose prefab really loads, so a null arena below cannot be blamed
        // on absent content.
        int known = _game.Registry.ArenaContentInfo.Values.First(r => r.GetPrefab(_game.Assets) != null).ID;

        Assert.True(_field.TryBuildArena(known, () => [], null, out int id, out Arena? arena));
        Assert.Equal(known, id);
        Assert.NotNull(arena);
        Assert.Equal(known, arena.id);

        Assert.False(_field.TryBuildArena(987_654, () => [], null, out _, out Arena? none));
        Assert.Null(none);
    }
}
