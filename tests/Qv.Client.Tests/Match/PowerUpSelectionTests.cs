using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Match;

public sealed class PowerUpSelectionTests
{
    [Fact]
    public void Each_showing_offers_two_different_power_ups_and_a_choice_hides_the_panel()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, true, true);
        SceneObject panel = world.World.CreateObject("PowerUpChoice");
        panel.SetActive(false);
        PowerUpSelectionBehaviour choice = panel.AddComponent<PowerUpSelectionBehaviour>();
        choice._stack1 = world.World.CreateObject("Stack1").AddComponent<UIText>();
        choice.Init(3);
        Assert.Equal("3X", choice._stack1.Text);
        Assert.True(choice._stack1.Object.ActiveSelf);

        for (int i = 0; i < 40; i++)
        {
            panel.SetActive(true);
            Assert.NotNull(choice.PowerUp1);
            Assert.NotEqual(choice.PowerUp1!.ID, choice.PowerUp2!.ID);
            panel.SetActive(false);
        }

        panel.SetActive(true);
        choice.GetPowerUp1();
        Assert.False(panel.ActiveSelf);
        choice.SetStackSize(1);
        Assert.False(choice._stack1.Object.ActiveSelf);
    }
}
