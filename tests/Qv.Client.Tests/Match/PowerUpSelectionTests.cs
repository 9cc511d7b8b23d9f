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

    // Health +25 % per grant makes each grant visible on the player's head.
    [Fact]
    public void A_choice_grants_the_stack_once_and_a_second_tap_on_the_other_only_hides_the_panel()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, true, true);
        Assert.True(world.StepUntil(() => BaseScene.instance?.GetPlayerCar(1)?.HelmetBehaviour != null, 600), "no player car");
        Qv.Client.Car.HelmetBehavior head = BaseScene.instance!.GetPlayerCar(1)!.HelmetBehaviour!;
        SceneObject panel = world.World.CreateObject("PowerUpChoice");
        panel.SetActive(false);
        PowerUpSelectionBehaviour choice = panel.AddComponent<PowerUpSelectionBehaviour>();
        choice.Init(2);
        for (int i = 0; i < 200 && choice.PowerUp1?.ID != Qv.Client.Content.PowerUpId.HealthIncrease; i++)
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        Assert.Equal(Qv.Client.Content.PowerUpId.HealthIncrease, choice.PowerUp1!.ID);
        float before = head.GetMaxHealth();

        choice.GetPowerUp1();
        float granted = head.GetMaxHealth();
        Assert.Equal(before * 1.5f, granted, 3);
        Assert.False(panel.ActiveSelf);

        choice.GetPowerUp2();
        choice.GetPowerUp1();
        Assert.Equal(granted, head.GetMaxHealth(), 3);
        Assert.False(panel.ActiveSelf);

        // Shown again, the panel offers a new choice.
        panel.SetActive(true);
        choice.GetPowerUp2();
        Assert.False(panel.ActiveSelf);
    }
}
