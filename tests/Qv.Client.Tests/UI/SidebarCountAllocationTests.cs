/*
 * Runs a bar-fill routine of the sidebar panel at 60 frames a second and measures the bytes the
 * thread allocates while the number changes. The constructor supplies a logged-in player before
 * the panel is made, then steps 0.2 s to get its start-up out of the way. The test measures
 * ten-frame batches, then lets the fill end to check the final text.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI;

/// <summary>The sidebar's bars count up every frame of a long gain without making a string per frame.</summary>
public sealed class SidebarCountAllocationTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host(1.0 / 60.0);
    readonly SidebarPlayer _panel;

    public SidebarCountAllocationTests()
    {
        _host.World.CreateObject("Users").AddComponent<UserStateManager>().PlayerModel = ShippedPlayer.Create(out _, loggedIn: true);
        SceneObject canvas = _host.World.CreateObject("Sidebar");
        canvas.AddComponent<Canvas>();
        SceneObject node = _host.World.CreateObject("Player", canvas.Transform);
        node.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0f), new Vector2(360f, 58f));
        _panel = node.AddComponent<SidebarPlayer>();
        _host.StepSeconds(0.2);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Bars => ["battle pass", "trophies"];

    // A 1000-point step over one bar (counts above those the runtime keeps texts of): the shown count changes on every frame.
    [Theory]
    [MemberData(nameof(Bars))]
    public void A_counting_bar_allocates_nothing_frame_to_frame(string bar)
    {
        Func<string> shown = bar == "trophies" ? () => _panel.TrophiesText : () => _panel.BattlePassText;
        _panel.StartRoutine(bar == "trophies" ? _panel.TrophyBarFillRoutine(5000, 6000, 5000, 6000) : _panel.BattlePassBarFillRoutine(5000, 6000, 5000, 6000));
        _host.StepFrames(2);

        // The least of up to three batches counts, so a one-off allocation does not fail the test.
        // At half a bar a second the fill lasts 120 frames, and 2 + 3 * 10 stay well inside it.
        long fewest = long.MaxValue;
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            string before = shown();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            _host.StepFrames(10);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - allocated);
            // A bar standing still would prove nothing about the cost of counting.
            Assert.NotEqual(before, shown());
        }
        Assert.Equal(0, fewest);

        _host.StepSeconds(2.5);
        // Trophies show the total, the battle pass the count within its step, 6000 - 5000 of 1000.
        Assert.Equal(bar == "trophies" ? "6000" : "1000/1000", shown());
    }
}
