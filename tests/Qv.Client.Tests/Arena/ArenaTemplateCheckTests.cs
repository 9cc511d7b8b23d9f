/*
 * Checks that cleaning an arena template removes the component types, enum names and values that
 * cannot be built, and that shipped arenas need no such cleaning. The first test parses a
 * deliberately broken template, shows that it cannot be instantiated as it is, cleans it in place
 * and then builds it. The other two walk the arena records of the resource manager, looking first
 * at the logged errors and then at how the sudden death kinds are spread.
 */
using Qv.Client.Arena;
using Qv.Client.Arena.Spawners;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>An arena template that names what this build cannot make still builds, without those pieces.</summary>
public sealed class ArenaTemplateCheckTests : IDisposable
{
    readonly ShowerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Holds four bad pieces: the unknown kind Meteorites twice in one list, one unknown component
    /// type and one unknown spawnable name. Good neighbours stand beside each of them, to show that
    /// only the bad piece goes.
    /// </summary>
    const string Broken = """
        {
          "name": "arenaBroken", "tag": "Level",
          "components": [ { "type": "Arena", "id": 5, "suddenDeathTypes": [ "Cows", "Meteorites", "Water", "Meteorites" ] } ],
          "children": [
            { "name": "Spawn1", "position": [ -100, 0 ] },
            { "name": "Spawn2", "position": [ 100, 0 ] },
            { "name": "Gadget", "components": [ { "type": "NoSuchGadget", "power": 3 }, { "type": "BoxCollider", "Size": [ 4, 4 ] } ] },
            { "name": "Ufo", "components": [ { "type": "ObjectSpawner", "itemToSpawn": "FlyingSaucer9", "spawnAtAwake": false } ] }
          ]
        }
        """;

    [Fact]
    public void Unknown_components_kinds_and_keys_are_logged_once_each_and_left_out_and_the_arena_starts()
    {
        ObjectTemplate template = TemplateLoader.Parse(Broken, "arenaBroken");
        // Parsing accepts unknown names; it is instantiation that throws. A second parse is used
        // so that the failed attempt cannot touch the template cleaned below, and it runs before
        // the log is captured so that its errors are not counted.
        Assert.Throws<FormatException>(() => TemplateLoader.Instantiate(TemplateLoader.Parse(Broken, "arenaBroken"), _world.World));
        using var log = new LogCapture();

        int removed = ArenaTemplateCheck.Clean(template, "Templates/Arenas/arenaBroken");

        // Removals count each piece, 2 + 1 + 1 = 4, while errors count each distinct name, so the
        // repeated Meteorites gives one message and the total is 3.
        Assert.Equal(4, removed);
        Assert.Equal(3, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("Templates/Arenas/arenaBroken", e, StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("'NoSuchGadget'", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("'Meteorites'", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("'FlyingSaucer9'", StringComparison.Ordinal));
        // Cleaning changes the template itself, so a second pass over the same one finds nothing
        // left to remove.
        Assert.Equal(0, ArenaTemplateCheck.Clean(template, "Templates/Arenas/arenaBroken"));

        SceneObject copy = TemplateLoader.Instantiate(template, _world.World);
        _world.Host.StepFrame();
        Qv.Client.Arena.Arena arena = copy.GetComponent<Qv.Client.Arena.Arena>()!;
        // The kinds that remain keep their order.
        Assert.Equal([SuddenDeathType.Cows, SuddenDeathType.Water], arena.suddenDeathTypes);
        Assert.Equal(2, arena.SuddenDeaths.Count);
        // Only the unknown component was dropped from this object; the collider listed after it is
        // still built.
        Assert.NotNull(copy.Transform.Find("Gadget")!.Object.GetComponent<Qv.Engine.Physics.BoxCollider>());
        // Removing the bad key leaves the field at its default value instead of dropping the whole
        // spawner.
        Assert.Equal(default, copy.Transform.Find("Ufo")!.Object.GetComponent<Qv.Client.Arena.Spawners.ObjectSpawner>()!.itemToSpawn);
        Assert.Equal(2, arena.GetFreeSpawnPositions().Count);
    }

    [Fact]
    public void The_shipped_arena_templates_lose_nothing()
    {
        using var log = new LogCapture();
        foreach (ArenaContentInfoScriptable record in ResourceManagerMono.Require().ArenaContentInfo.Values)
            Assert.NotNull(record.GetPrefab(_world.World.GetSystem<Qv.Engine.Assets.AssetStore>()!));
        // Only errors that begin with the check's own prefix count; other errors logged while
        // loading do not fail this test.
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("#ArenaTemplateCheck", StringComparison.Ordinal));
    }

    // The showers are shared out over the arenas: every kind still plays somewhere, and no arena runs
    // more than two of the showers that keep what they drop.
    [Fact]
    public void Every_sudden_death_kind_plays_on_some_shipped_arena_and_none_keeps_more_than_two_showers()
    {
        var used = new HashSet<SuddenDeathType>();
        Qv.Engine.Assets.AssetStore assets = _world.World.GetSystem<Qv.Engine.Assets.AssetStore>()!;
        // These kinds are exempt from the limit of two per arena.
        SuddenDeathType[] launched = [SuddenDeathType.Rockets, SuddenDeathType.Lanterns, SuddenDeathType.Spikes, SuddenDeathType.Water];
        foreach (ArenaContentInfoScriptable record in ResourceManagerMono.Require().ArenaContentInfo.Values)
        {
            SceneObject copy = Qv.Engine.Scenes.TemplateLoader.Instantiate(record.GetPrefab(assets)!, _world.World);
            SuddenDeathType[] kinds = copy.GetComponent<Qv.Client.Arena.Arena>()!.suddenDeathTypes;
            // Gathers the kinds of all arenas. At the end, the enum values missing from this set
            // must be exactly the one named there, so a new kind that no arena uses fails the
            // test.
            used.UnionWith(kinds);
            Assert.True(kinds.Count(k => !launched.Contains(k)) <= 2, $"arena {record.ID}: {string.Join(", ", kinds)}");
            // Each copy is destroyed before the next arena is built, so that they do not pile up
            // in the shared world.
            copy.Destroy();
        }
        // Still water comes from missions' settings; no shipped arena's own.
        Assert.Equal(Enum.GetValues<SuddenDeathType>().Except(used), [SuddenDeathType.StaticWater]);
    }
}
