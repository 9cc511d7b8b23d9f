/*
 * Tests the steps that turn an arena choice into a standing arena. PickTemplate settles the id,
 * the template and whether it is mirrored; Build makes the arena from that template; LoadElement
 * and LoadForeground then dress it. AvailableLevels supplies the ids that may be drawn for a mode.
 * The tests use the game's real registry and assets through a shared Managers fixture, so
 * expectations are worked out from the content records instead of being written as fixed ids.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Arena.Elements;
using Qv.Client.Content;
using Qv.Client.Match.PlayingField;
using Qv.Client.Tests.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.PlayingField;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The round's arena picked, mirrored or not, built and dressed, without a match.</summary>
public sealed class ArenaLoaderTests : IDisposable
{
    readonly Managers _game = new();
    readonly ArenaLoader _loader;

    /// <summary>
    /// Built in the constructor because a field initializer cannot read another instance field such
    /// as _game.
    /// </summary>
    public ArenaLoaderTests() => _loader = new ArenaLoader(_game.Host.World);

    public void Dispose() => _game.Dispose();

    (int Id, bool Mirrorable)[] Arenas() => _game.Registry.ArenaContentInfo.Values
        .Select(record => (record.ID, record.GetPrefab(_game.Assets) is { } template && ArenaLoader.IsMirrorable(template))).ToArray();

    [Fact]
    public void A_chosen_arena_is_mirrored_only_when_its_template_turns_and_then_about_half_the_time()
    {
        (int Id, bool Mirrorable)[] arenas = Arenas();
        // Both kinds must exist in the content, or the loop below would quietly test only one of
        // them.
        Assert.Contains(arenas, a => a.Mirrorable);
        Assert.Contains(arenas, a => !a.Mirrorable);
        foreach ((int id, bool mirrorable) in arenas.Where(a => a.Mirrorable).Take(1).Concat(arenas.Where(a => !a.Mirrorable).Take(1)))
        {
            int turned = 0;
            for (int i = 0; i < 60; i++)
            {
                // The callback that offers arenas throws, which proves it is not consulted when an
                // id has been chosen.
                ObjectTemplate? template = _loader.PickTemplate(id, () => throw new InvalidOperationException("a chosen arena draws none"), out int picked, out bool? mirrored);
                Assert.NotNull(template);
                Assert.Equal(id, picked);
                // The flag has three states: true or false once decided, and null when no arena
                // was picked.
                Assert.NotNull(mirrored);
                turned += mirrored == true ? 1 : 0;
            }
            if (mirrorable)
                Assert.InRange(turned, 10, 50);
            else
                Assert.Equal(0, turned);
        }
    }

    [Fact]
    public void No_arena_chosen_draws_one_of_those_offered_and_with_none_offered_or_an_unknown_one_nothing_is_decided()
    {
        // Two ids keep the draw small: with even odds, 40 draws miss one of them about twice in
        // 2^40 runs.
        int[] offered = Arenas().Select(a => a.Id).Take(2).ToArray();
        var drawn = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Assert.NotNull(_loader.PickTemplate(0, () => offered, out int id, out bool? mirrored));
            Assert.NotNull(mirrored);
            drawn.Add(id);
        }
        Assert.Equal(offered.Order(), drawn.Order());

        // Id 0 means no choice. With nothing offered it stays 0 and mirroring stays undecided.
        Assert.Null(_loader.PickTemplate(0, () => [], out int none, out bool? noChoice));
        Assert.Equal(0, none);
        Assert.Null(noChoice);
        // An unknown id is handed back unchanged and does not fall back to the offered arenas,
        // although the callback has some.
        Assert.Null(_loader.PickTemplate(987_654, () => offered, out int unknown, out bool? unknownChoice));
        Assert.Equal(987_654, unknown);
        Assert.Null(unknownChoice);
    }

    [Fact]
    public void A_built_arena_stands_at_the_origin_and_a_template_without_an_arena_leaves_nothing_behind()
    {
        int id = Arenas()[0].Id;
        ObjectTemplate template = _game.Registry.GetArenaContentInfo(id)!.GetPrefab(_game.Assets)!;
        Arena arena = Assert.IsType<Arena>(_loader.Build(template, id));
        Assert.Equal(Vector2.Zero, arena.Transform.Position);

        ObjectTemplate notAnArena = _game.Assets.LoadResourceTemplate("Level Items/Car Explosions/DriverBody")!;
        // A frame is stepped before counting so that changes still pending from the first build do
        // not blur the comparison.
        _game.Host.StepFrame();
        int before = Roots();
        // This template carries no Arena, so Build returns null and must also remove the object it
        // made, as the unchanged root count shows.
        Assert.Null(_loader.Build(notAnArena, 5));
        _game.Host.StepFrame();
        Assert.Equal(before, Roots());
    }

    int Roots()
    {
        var roots = new List<SceneObject>();
        _game.Host.World.ActiveScene.GetRootObjects(roots);
        // Destroyed objects may still be listed among the roots, so they are left out of the
        // count.
        return roots.Count(o => !o.IsDestroyed);
    }

    [Fact]
    public void The_arenas_offered_without_a_player_are_the_modes_and_king_of_the_hill_keeps_only_those_allowed_in_it()
    {
        int[] classic = ArenaLoader.AvailableLevels(GameMode.Classic);
        Assert.Equal(_game.Registry.GetArenaContentInfosForGameModes([GameMode.Classic]).Select(r => r.ID), classic);
        Assert.NotEmpty(classic);
        int[] koth = ArenaLoader.AvailableLevels(GameMode.Koth);
        Assert.All(koth, id => Assert.True(_game.Registry.GetArenaContentInfo(id)!.AllowedInKoth));
        // The check on each id would pass on an empty array; comparing the counts shows that no
        // allowed arena was dropped.
        Assert.Equal(_game.Registry.GetArenaContentInfosForGameModes([GameMode.Koth]).Count(r => r.AllowedInKoth), koth.Length);
    }

    [Fact]
    public void Spike_walls_hang_on_the_arena_where_asked_and_a_foreground_is_made_only_for_a_real_id()
    {
        int id = Arenas()[0].Id;
        Arena arena = _loader.Build(_game.Registry.GetArenaContentInfo(id)!.GetPrefab(_game.Assets)!, id)!;
        // Moving the arena off the origin separates world from local position: the wall must end
        // at world x -295 even though its parent stands at 10.
        arena.Transform.Position = new Vector2(10f, 0f);
        SceneObject wall = Assert.IsType<SceneObject>(_loader.LoadElement(ArenaElementID.LeftSpikeWall, new Vector2(-295f, 0f), arena));
        Assert.Same(arena.Transform, wall.Transform.Parent);
        Assert.Equal(new Vector2(-295f, 0f), wall.Transform.Position);

        Assert.Null(_loader.LoadForeground(ArenaForeGroundID.None));
        SceneObject rain = Assert.IsType<SceneObject>(_loader.LoadForeground(ArenaForeGroundID.HeavyRain));
        Assert.Equal(ArenaForeGroundID.HeavyRain, rain.GetComponent<ArenaForeground>()!.ArenaForegroundID);
    }
}
