/*
 * Checks the saga liquids from the prefab up to a running mission. The first test builds each row
 * of Shipped from its registry record, lets SetWater choose the liquid, and compares colours and
 * splashes across the rows. The second checks the drawing order that hides the deadly tint, and
 * the third carries the water settings of shipped scripts into a test mission and looks at what
 * rises. SetWater has to come before the look or its effects are read, because it is given the
 * liquid.
 */
using System.Numerics;
using Qv.Client.Arena.Liquids;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;
using Qv.Shared.Config;
using Qv.Client.Tests.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>The shipped saga liquids: each draws and splashes in its own colours, and the missions pick them.</summary>
public sealed class SagaLiquidLookTests
{
    // Oil and lava make the rising water the deadly kind; deadly water in plain water is an arena's own choice.
    static readonly (string Name, SagaSuddenDeathType Kind, SagaWaterType Liquid)[] Shipped =
    [
        ("water", SagaSuddenDeathType.RisingWater, SagaWaterType.Water),
        ("acid", SagaSuddenDeathType.RisingWater, SagaWaterType.Acid),
        ("pumpkin juice", SagaSuddenDeathType.RisingWater, SagaWaterType.PumpkinJuice),
        ("oil", SagaSuddenDeathType.RisingDeadlyWater, SagaWaterType.Oil),
        ("lava", SagaSuddenDeathType.RisingDeadlyWater, SagaWaterType.Lava),
        ("deadly water", SagaSuddenDeathType.RisingDeadlyWater, SagaWaterType.Water),
    ];

    [Fact]
    public void Every_saga_liquid_draws_and_splashes_in_a_look_of_its_own()
    {
        using var world = new CarWorld(withFloor: false);
        var looks = new Dictionary<string, string>();
        var splashes = new Dictionary<string, (ParticleEffectID, ParticleEffectID)>();
        foreach ((string name, SagaSuddenDeathType kind, SagaWaterType liquid) in Shipped)
        {
            // The kind picks the record and its prefab, while the liquid is chosen later by
            // SetWater. Water, acid and pumpkin juice therefore start from the same record.
            SagaSuddenDeathScriptable record = world.Registry.GetSagaSuddenDeathInfo(kind)!;
            Assert.True(record.IsWater, name);
            SceneObject made = TemplateLoader.Instantiate(record.SuddenDeathPrefab(world.Assets)!, world.World, new Vector2(0f, -50f), 0f);
            SagaSuddenDeathWater water = made.GetComponent<SagaSuddenDeathWater>()!;
            water.SetWater(-50f, liquid, 0f);

            var renderers = new List<SpriteRenderer>();
            // Inactive shapes are left out, so only what is drawn enters the signature. It joins
            // each shape's fill and gradient end from the highest sorting order down, so the same
            // colours layered differently count as another look.
            water._waterVisualsObject!.GetComponentsInChildren(renderers, includeInactive: false);
            Assert.True(renderers.Count >= 2, $"{name} draws {renderers.Count} shapes");
            // What the liquid looks like: the colours it draws, from the front.
            looks.Add(name, string.Join(" ", renderers.OrderByDescending(r => r.SortingOrder).Select(r => $"{r.Sprite!.Fill}>{r.Sprite.GradientEnd}")));

            SagaWaterEffects effects = water._controller!.SagaWaterEffects!;
            Assert.NotNull(effects);
            foreach (ParticleEffectID splash in new[] { effects.BigSplash, effects.SmallSplash })
            {
                Assert.NotEqual(ParticleEffectID.None, splash);
                // An effect id without a registry record fails here too, since the
                // null-conditional call turns it into null.
                Assert.NotNull(world.Registry.GetParticleEffectInfo(splash)?.BluePrefab(world.Assets));
            }
            // Kept as a pair, which Distinct compares by value: two liquids count as the same only
            // when both their big and small splashes match.
            splashes.Add(name, (effects.BigSplash, effects.SmallSplash));
            made.Destroy();
        }

        // All six looks must differ, including water and deadly water, which share a liquid and
        // differ only in kind.
        Assert.Equal(looks.Count, looks.Values.Distinct().Count());
        // Each liquid splashes its own colour; deadly water splashes as the water it is made of.
        Assert.Equal(5, splashes.Values.Distinct().Count());
        // Six rows with five distinct pairs leave one pair shared, and this check says which rows
        // may share it.
        Assert.Equal(splashes["water"], splashes["deadly water"]);
    }

    // Oil and lava are drawn above the deadly water's tint and hide it completely: they look the same in
    // either kind of rising water.
    [Theory]
    [InlineData(SagaWaterType.Oil)]
    [InlineData(SagaWaterType.Lava)]
    public void An_opaque_liquid_covers_the_deadly_tint(SagaWaterType liquid)
    {
        using var world = new CarWorld(withFloor: false);
        SagaSuddenDeathWater water = TemplateLoader.Instantiate(
            world.Registry.GetSagaSuddenDeathInfo(SagaSuddenDeathType.RisingDeadlyWater)!.SuddenDeathPrefab(world.Assets)!,
            world.World, Vector2.Zero, 0f).GetComponent<SagaSuddenDeathWater>()!;
        water.SetWater(0f, liquid, 0f);
        var renderers = new List<SpriteRenderer>();
        water._waterVisualsObject!.GetComponentsInChildren(renderers, includeInactive: false);
        // The effects component sits on the root of the liquid's own look. Sprites below it belong
        // to the liquid; the other visible ones are treated as the tint.
        SceneObject look = water._controller!.SagaWaterEffects!.Object;
        SpriteRenderer depth = look.Transform.Find("Depth")!.Object.GetComponent<SpriteRenderer>()!;

        // Both ends of the gradient need full alpha, because a see-through end would let the tint
        // show in part of the liquid.
        Assert.Equal(255, depth.Sprite!.Fill.A8);
        Assert.Equal(255, depth.Sprite.GradientEnd!.Value.A8);
        // A higher sorting order draws in front, so each sprite outside the look has to sort
        // strictly below the opaque depth layer; an equal order would not settle which one covers
        // the other.
        Assert.All(renderers.Where(r => !IsUnder(r.Object, look)), tint => Assert.True(tint.SortingOrder < depth.SortingOrder, tint.Object.Name));
    }

    /// <summary>
    /// Counts the root as under itself, and gives false once the climb passes the topmost parent.
    /// </summary>
    static bool IsUnder(SceneObject item, SceneObject root)
    {
        for (Transform? at = item.Transform; at != null; at = at.Parent)
        {
            if (at.Object == root)
                return true;
        }
        return false;
    }

    // The rising-water arena's missions, each in its script's liquid, as a player meets them.
    [Theory]
    [InlineData("saga_waves_1", "WaterLook", SagaSuddenDeathType.RisingWater)]
    [InlineData("saga_collect_1", "AcidLook", SagaSuddenDeathType.RisingWater)]
    [InlineData("saga_boss_star", "PumpkinJuiceLook", SagaSuddenDeathType.RisingWater)]
    [InlineData("saga_boss_escape", "OilLook", SagaSuddenDeathType.RisingDeadlyWater)]
    [InlineData("saga_boss_vorariz", "LavaLook", SagaSuddenDeathType.RisingDeadlyWater)]
    public void A_saga_mission_raises_the_liquid_its_script_picks(string script, string look, SagaSuddenDeathType kind)
    {
        GlobalOptions.Install();
        SharedGameConfig config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(
            Qv.Shared.Config.Archive.ConfigArchive.FromFile(Qv.Client.App.OnlineManager.DefaultShippedConfigPath));
        var scripted = new SagaMissionInfo();
        MissionScriptReader.SetValues(scripted, script, config.MissionData);
        // Each script in the rows must name level 1 alone, because the height and kind checked
        // below belong to that arena.
        Assert.Equal([(LevelID)1], scripted.Levels);

        using var world = new ClassicWorld();
        // Only the three water settings come from the script. The goal of 99 kills is out of reach
        // here, as the test makes none, so the mission does not end before the liquid is checked.
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 99, info =>
        {
            // Without this the copied water settings would have no sudden death to act on.
            info.SuddenDeathEnabled = true;
            (info.WaterType, info.WaterHeightOffset, info.WaterMaxHeightOffset) = (scripted.WaterType, scripted.WaterHeightOffset, scripted.WaterMaxHeightOffset);
        }));

        SagaSuddenDeathWater water = Assert.Single(scene.SagaSuddenDeaths.OfType<SagaSuddenDeathWater>());
        // It rises over the arena's floor, where the player meets it.
        Assert.True(water.MaxHeight > scene.PlayerCar!.Body!.Transform.Position.Y - 40f, $"the liquid stops at {water.MaxHeight}");
        // The arena's entry has to match the liquid: oil and lava need the deadly kind, the other
        // rows the plain one. Single also fails if the level lists both rising kinds at once.
        Assert.Equal(kind, scene.Level!.SagaSuddenDeaths.Single(s => s.Type is SagaSuddenDeathType.RisingWater or SagaSuddenDeathType.RisingDeadlyWater).Type);
        // Reads the look from the water in the scene, so it proves that the script's choice
        // reached the drawn object and not just the mission info.
        Assert.Equal(look, water._controller!.SagaWaterEffects!.Object.Name);
    }
}
