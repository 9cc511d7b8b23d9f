/*
 * Exercises three parts of the arena code in a small world that has the resource registry and the
 * player data manager. Elements look up their id in the registry's table against the player's
 * region and are then replaced, removed or kept. Foregrounds are fetched by id and instantiated,
 * with the log captured to tell silent misses from reported ones. Effects are started through the
 * arena's own list.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Elements;
using Qv.Client.Composition;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>Arena elements in restricted regions, the foreground table and the arena's triggered effects.</summary>
public sealed class ArenaElementTests : IDisposable
{
    /// <summary>
    /// Both managers are needed: the tests fetch them with Require, one for the region and one for
    /// the lookup table.
    /// </summary>
    readonly ShowerWorld _world = new(managers: GameManagers.Registry | GameManagers.PlayerData);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The id and the check flag are set right after the component is added, before a frame is
    /// stepped, because the start-up check depends on both. Call this before stepping the host.
    /// </summary>
    ArenaElement Element(Transform parent, ArenaElementID id, Vector2 localPosition, bool check = true)
    {
        SceneObject piece = _world.World.CreateObject(id.ToString(), parent);
        piece.Transform.LocalPosition = localPosition;
        ArenaElement element = piece.AddComponent<ArenaElement>();
        element._arenaElementID = id;
        element._checkRestrictionsAtStartUp = check;
        return element;
    }

    [Fact]
    public void A_restricted_element_gives_way_to_its_regions_replacement_or_to_nothing_and_others_stay()
    {
        PlayerDataManager.Require().PlayerRegion = CountryCodes.CN;
        ResourceManagerMono registry = ResourceManagerMono.Require();
        // The table gives one case of each kind for CN: SkullSign is swapped for LeftSpikeWall,
        // LeftSpikeWall has no restriction, and RightSpikeWall maps to None, meaning removal
        // without a substitute.
        registry.ArenaElementsLookUpTable = new OrderedDictionary<ArenaElementID, ArenaElementInfo>
        {
            [ArenaElementID.SkullSign] = new(ArenaElementID.SkullSign, new RestrictedArenaElementEntry(CountryCodes.CN, ArenaElementID.LeftSpikeWall)),
            [ArenaElementID.LeftSpikeWall] = new(ArenaElementID.LeftSpikeWall),
            [ArenaElementID.RightSpikeWall] = new(ArenaElementID.RightSpikeWall, new RestrictedArenaElementEntry(CountryCodes.CN, ArenaElementID.None)),
        };
        Qv.Client.Arena.Arena arena = _world.Arena();
        SceneObject group = _world.World.CreateObject("Signs", arena.Transform);
        // The offset of 10 makes a piece's local position differ from its Position. The
        // replacement's Position is expected to be (40, 5), the sign's local numbers without the
        // group's offset added.
        group.Transform.Position = new Vector2(10f, 0f);
        ArenaElement sign = Element(group.Transform, ArenaElementID.SkullSign, new Vector2(40f, 5f));
        ArenaElement hidden = Element(group.Transform, ArenaElementID.RightSpikeWall, new Vector2(0f, 0f));
        ArenaElement kept = Element(group.Transform, ArenaElementID.LeftSpikeWall, new Vector2(-40f, 0f));
        // Same id as the hidden element, which is removed; only the switched-off check keeps this
        // one.
        ArenaElement unchecked_ = Element(group.Transform, ArenaElementID.RightSpikeWall, new Vector2(0f, 0f), check: false);

        _world.Host.StepFrames(2);

        Assert.True(sign.Object.IsDestroyed);
        Assert.True(hidden.Object.IsDestroyed);
        Assert.False(kept.Object.IsDestroyed);
        Assert.False(unchecked_.Object.IsDestroyed);
        // Leaves out destroyed children and the two survivors, so what remains was spawned by the
        // check. Exactly one piece may remain, which also proves that the element mapped to None
        // left nothing behind.
        var pieces = Enumerable.Range(0, group.Transform.ChildCount).Select(i => group.Transform.GetChild(i))
            .Where(child => !child.Object.IsDestroyed && child != kept.Transform && child != unchecked_.Transform).ToList();
        Transform replacement = Assert.Single(pieces);
        Assert.Equal("LeftSpikeWall", replacement.Object.Name);
        // The substitute carries no ArenaElement, so it has no restriction check of its own to
        // run.
        Assert.Null(replacement.Object.GetComponent<ArenaElement>());
        Assert.Equal(new Vector2(40f, 5f), replacement.Position);
    }

    [Fact]
    public void The_registry_files_each_shipped_foreground_under_its_id_and_logs_a_missing_one_but_not_none()
    {
        ResourceManagerMono registry = ResourceManagerMono.Require();
        using var log = new LogCapture();

        foreach (ArenaForeGroundID id in new[] { ArenaForeGroundID.FireSparkles, ArenaForeGroundID.ShootingStars, ArenaForeGroundID.HeavyRain, ArenaForeGroundID.ForegroundSoccer })
        {
            // Instantiating the template compares the id on its own component with the id it was
            // fetched by, which catches a foreground filed under the wrong key.
            ObjectTemplate template = Assert.IsType<ObjectTemplate>(registry.GetArenaForeground(id));
            SceneObject made = TemplateLoader.Instantiate(template, _world.World);
            Assert.Equal(id, made.GetComponent<ArenaForeground>()!.ArenaForegroundID);
        }
        Assert.Empty(log.Errors);

        Assert.Null(registry.GetArenaForeground(ArenaForeGroundID.None));
        Assert.Empty(log.Errors);
        Assert.Null(registry.GetArenaForeground(ArenaForeGroundID.Blizzard));
        // Compares the whole list, so the one message must come from Blizzard alone and be logged
        // once.
        Assert.Equal(["couldn't find arena foreground with id Blizzard"], log.Errors);
    }

    [Fact]
    public void Play_arena_effects_starts_every_listed_effect_and_skips_empty_entries()
    {
        Qv.Client.Arena.Arena arena = _world.Arena();
        ParticleSystem first = _world.World.CreateObject("Burst", arena.Transform).AddComponent<ParticleSystem>();
        ParticleSystem second = _world.World.CreateObject("Burst2", arena.Transform).AddComponent<ParticleSystem>();
        // Both are stopped first, so that IsPlaying below can only come from PlayArenaEffects.
        first.Stop();
        second.Stop();
        // The null sits between the two effects: a loop that threw or ended there would leave the
        // second one stopped.
        arena.ArenaTriggerableSpecialEffects.AddRange([first, null, second]);

        arena.PlayArenaEffects();

        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);
    }
}
