using Qv.Client.Progression;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.UI;

/// <summary>The bottom bar's quests button, from a lobby of the menu scene.</summary>
public sealed class SidebarQuestsButtonTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public SidebarQuestsButtonTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    // It once asked the menu handler for a quests menu that has no template: the lobby closed on an empty screen.
    [Fact]
    public void The_quests_button_opens_the_quest_screen()
    {
        var bars = new List<SidebarPlayer>();
        _world.World.FindComponents(bars);
        Assert.Single(bars).OpenQuests();

        Assert.True(_world.StepUntilLoaded(() => _world.World.ActiveScene.Name == QuestScene.Name && _world.World.FindComponent<QuestScene>() is { ActivePage: not null }),
            "the quest screen did not open");
    }
}
