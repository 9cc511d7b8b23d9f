/*
 * Checks the debug menu's mission dropdown and evolution list. Fill takes a function that supplies
 * the missions and the evolution rows, and Picked turns the dropdown's current index back into a
 * mission, or null for the default at index 0.
 */
using Qv.Client.App.Missions;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.ZaveVodeze;

public class TimeAttackDebugMissionsTests
{
    [Fact]
    public void The_dropdown_lists_the_missions_after_the_default_and_a_refill_forgets_the_old_picks()
    {
        using HeadlessHost host = FreshGame.Host();
        var debug = new TimeAttackDebugMissions { Select = host.World.CreateObject("Missions").AddComponent<Dropdown>() };
        var named = new RuntimeMission { MissionID = 501, MissionName = "spider park" };
        var unnamed = new RuntimeMission { MissionID = 502 };

        debug.Fill(() => [named, unnamed], RiftWidgetTests.Rows(0, 500));
        Assert.Equal(new[] { "use default", "spider park", "mission 502" }, debug.Select!.Options);
        Assert.Null(debug.Picked());
        debug.Select.SetValueWithoutNotify(2);
        Assert.Same(unnamed, debug.Picked());

        debug.Fill(() => [named], RiftWidgetTests.Rows(0));
        // Keys are dropdown indices, so missions start at 1. The refill has to drop key 2, or an
        // old index could still lead to the mission that is gone.
        Assert.Equal(new[] { 1 }, debug.Selections.Keys);
        debug.Select.SetValueWithoutNotify(1);
        Assert.Same(named, debug.Picked());
        debug.Select.SetValueWithoutNotify(0);
        Assert.Null(debug.Picked());
    }

    [Fact]
    public void Without_a_dropdown_the_missions_are_not_read_and_only_the_evolutions_are_shown()
    {
        using HeadlessHost host = FreshGame.Host();
        var debug = new TimeAttackDebugMissions { EvolutionText = host.World.CreateObject("Evolutions").AddComponent<UIText>() };

        // The mission source throws when called, so a Fill that returns proves it was not read.
        debug.Fill(() => throw new InvalidOperationException("the missions were read"), RiftWidgetTests.Rows(0, 500));
        Assert.Equal("evo1  0\nevo2  500\n", debug.EvolutionText!.Text);
        Assert.Null(debug.Picked());
        debug.Hide();
    }
}
