/*
 * Checks which level abilities a car switches on for the upgrade level its player has reached. Car
 * writes a template with one child object per ability, and the test stores the level in the
 * player's inventory, spawns the car and compares each child's active state with the case. The
 * inventory has to be filled before the spawn.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Model;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Car;

public sealed class LevelAbilityTests
{
    // A car with four abilities: tiers and the "off on the next tier" flags come from the case.
    static ObjectTemplate Car((int Tier, bool DisableOnNext)[] abilities)
    {
        // Only ability 0 names the SpriteRenderer, so the renderer's state at the end follows that
        // ability alone.
        string list = string.Join(",", abilities.Select((a, i) =>
            $$"""{ "Tier": {{a.Tier}}, "ActivateObject": "Body/A{{i}}", "ActivateComponent": "Body", "ActivateComponentType": "{{(i == 0 ? "SpriteRenderer" : "")}}", "DisableOnNextTier": {{(a.DisableOnNext ? "true" : "false")}} }"""));
        string children = string.Join(",", abilities.Select((_, i) => $$"""{ "name": "A{{i}}" }"""));
        return TemplateLoader.Parse($$"""
            { "name": "Upgraded", "components": [ { "type": "CarBehavior", "id": 7, "_levelAbilities": [ {{list}} ] } ],
              "children": [ { "name": "Body", "tag": "Body", "layer": "Cars",
                "components": [ { "type": "RigidBody" }, { "type": "BoxCollider", "Size": [20, 6] }, { "type": "SpriteRenderer" } ],
                "children": [ {{children}} ] } ] }
            """, "upgraded car");
    }

    /// <summary>
    /// Level 1 reaches no tier, level 4 reaches tier 1, level 5 tier 2 and level 9 tier 3. At level
    /// 5 with the first flag set, tier 1 goes off as tier 2 comes on. A flag on the highest ability
    /// reached does nothing, as no later one comes to switch it off.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 2, 3 }, new[] { false, false, false }, new[] { true, false, false })]
    [InlineData(1, new[] { 1, 2, 3 }, new[] { false, false, false }, new[] { false, false, false })]
    [InlineData(5, new[] { 1, 2, 3 }, new[] { true, false, false }, new[] { false, true, false })]
    [InlineData(9, new[] { 1, 2, 3 }, new[] { true, false, false }, new[] { false, true, true })]
    [InlineData(5, new[] { 3, 2 }, new[] { false, false }, new[] { false, true })]
    // Equal tiers keep their template order: the first is switched on, then off by the second.
    [InlineData(5, new[] { 2, 2 }, new[] { true, false }, new[] { false, true })]
    [InlineData(5, new[] { 2, 2 }, new[] { false, true }, new[] { true, true })]
    public void The_upgrade_level_switches_on_the_tiers_it_reaches(int level, int[] tiers, bool[] disableOnNext, bool[] active)
    {
        using var world = new CarWorld();
        var player = new PlayerModel();
        // The number 7 has to match the id in the template, since the car's level is looked up
        // under it.
        player.Inventory.UnlockedCars[LogicCarId.FromContentNumber(7)] = new LogicCar { Level = level };
        world.AddManager<UserStateManager>().PlayerModel = player;
        CarBehavior car = world.Spawn(Car(tiers.Zip(disableOnNext).ToArray()), 1, new Vector2(0f, 10f));
        world.Step();

        Assert.Equal(level, car.GetLevel());
        Transform body = car.Body!.Transform;
        for (int i = 0; i < tiers.Length; i++)
            Assert.True(active[i] == body.GetChild(i).Object.ActiveSelf, $"ability {i} (tier {tiers[i]}) active {!active[i]} at level {level}");
        // The component must follow its ability both ways: on when reached, off again when the
        // next tier replaces it.
        Assert.Equal(active[0], body.Object.GetComponent<SpriteRenderer>()!.Enabled);
    }
}
