/*
 * Checks when a contextual trigger may fire: its last roll must be below its chance and its
 * cooldown must have passed. Rolls and activation times live in per-trigger states inside
 * PlayerContextualTriggersModel, created on demand, and the tests write to them directly or
 * through ActivateTrigger and RollChance. The last test covers their saved order and how rolls
 * depend on the player's seed.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class ContextualTriggerTests
{
    private static readonly MetaTime Now = TestConfigs.Start;

    /// <summary>
    /// Without a cooldown argument the default duration applies, which leaves the roll to decide.
    /// </summary>
    private static LogicContextualTriggerInfo Trigger(string id, int chance, MetaDuration cooldown = default) =>
        new() { TriggerId = LogicContextualTriggerId.FromString(id), Chance = chance, Cooldown = cooldown };

    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(100, 99, true)]
    [InlineData(100, 100, false)]
    [InlineData(0, 0, false)]
    [InlineData(30, 29, true)]
    [InlineData(30, 30, false)]
    public void The_last_roll_must_lie_strictly_below_the_chance(int chance, int roll, bool passes)
    {
        var model = new PlayerContextualTriggersModel();
        LogicContextualTriggerInfo trigger = Trigger("after_battle", chance);
        // Writing the roll into the stored state replaces a random draw, so the limits can be hit
        // exactly: chance 30 passes at 29 and fails at 30, and chance 100 still fails at 100.
        model.GetOrAddTriggerState(trigger.TriggerId!).LastRolledChance = roll;
        Assert.Equal(passes, model.CanActivateTrigger(trigger, Now));
    }

    [Fact]
    public void A_trigger_waits_its_cooldown_after_firing_and_rolls_stay_within_0_to_100()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        PlayerContextualTriggersModel model = player.ContextualTriggers;
        LogicContextualTriggerInfo trigger = Trigger("after_gacha", 100, MetaDuration.FromHours(1));

        // Looking at a trigger never stores a state; firing it does.
        Assert.Equal(0, model.GetTriggerState(trigger.TriggerId!).LastRolledChance);
        Assert.Empty(model.TriggerStates!);
        model.ActivateTrigger(trigger, Now);
        // Firing stamps both the trigger's own state and the time shared by the whole model.
        Assert.Equal((Now, Now), (model.TriggerStates![trigger.TriggerId!].LastActivationTime, model.LastTriggerActivationTime));
        Assert.False(model.CanActivateTrigger(trigger, Now + MetaDuration.FromMinutes(59)));
        // The cooldown ends at exactly one hour, not just after it.
        Assert.True(model.CanActivateTrigger(trigger, Now + MetaDuration.FromHours(1)));

        var rolls = new HashSet<int>();
        for (int i = 0; i < 3000; i++)
            rolls.Add(model.RollChance(trigger.TriggerId!));
        // Both ends are included, giving 101 values. With 3000 draws, an even spread leaves
        // practically no chance of missing one.
        Assert.Equal(101, rolls.Count);
        Assert.Equal(0, rolls.Min());
        Assert.Equal(100, rolls.Max());
    }

    [Fact]
    public void Trigger_states_keep_their_insertion_order_through_a_save_and_new_players_roll_differently()
    {
        PlayerModel player = TestConfigs.NewPlayer(seed: 1);
        // The names are deliberately out of alphabetical order, so a container that sorts its keys
        // would be noticed.
        foreach (string id in new[] { "zeta", "alpha", "mid", "beta" })
            player.ContextualTriggers.GetOrAddTriggerState(LogicContextualTriggerId.FromString(id)!);
        byte[] bytes = MetaSerialization.SerializeObject(player.ContextualTriggers);
        PlayerContextualTriggersModel read = MetaSerialization.DeserializeObject<PlayerContextualTriggersModel>(bytes);
        Assert.Equal(["zeta", "alpha", "mid", "beta"], read.TriggerStates!.Keys.Select(k => k.ToString()));
        Assert.Equal(bytes, MetaSerialization.SerializeObject(read));

        int[] Rolls(PlayerModel p) => [.. Enumerable.Range(0, 8).Select(_ => p.ContextualTriggers.RollChance(LogicContextualTriggerId.FromString("t")!))];
        Assert.NotEqual(Rolls(TestConfigs.NewPlayer(seed: 1)), Rolls(TestConfigs.NewPlayer(seed: 2)));
        // Equal seeds must repeat the same eight rolls, so the draw depends on the player's seed
        // and not on a global random source.
        Assert.Equal(Rolls(TestConfigs.NewPlayer(seed: 3)), Rolls(TestConfigs.NewPlayer(seed: 3)));
    }
}
