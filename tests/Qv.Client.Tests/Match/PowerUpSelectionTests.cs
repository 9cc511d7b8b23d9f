/*
 * Tests the panel that offers a player two power-ups. Each panel is created inactive and given its
 * PowerUpSelectionBehaviour, and every later SetActive(true) counts as a new showing with a new
 * draw. Tapping a card through GetPowerUp1 or GetPowerUp2 grants it and hides the panel, and the
 * choice stays spent until the next showing. The draws vary, so the tests loop over many showings
 * instead of expecting a certain card.
 */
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
            // Hiding and showing again is what triggers a fresh draw; without the SetActive(false)
            // below, the loop would look at one pair forty times.
            panel.SetActive(true);
            Assert.NotNull(choice.PowerUp1);
            Assert.NotEqual(choice.PowerUp1!.ID, choice.PowerUp2!.ID);
            panel.SetActive(false);
        }

        panel.SetActive(true);
        choice.GetPowerUp1();
        Assert.False(panel.ActiveSelf);
        // A stack of one needs no multiplier, so the label is hidden, whereas the stack of 3 above
        // read "3X".
        choice.SetStackSize(1);
        Assert.False(choice._stack1.Object.ActiveSelf);
    }

    // Health +25 % per grant makes each grant visible on the player's head.
    [Fact]
    public void A_choice_grants_the_stack_once_and_a_second_tap_on_the_other_only_hides_the_panel()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, true, true);
        // The helmet has to exist before its health can be read, so the world runs until player
        // one's car has it, for at most 600 steps.
        Assert.True(world.StepUntil(() => BaseScene.instance?.GetPlayerCar(1)?.HelmetBehaviour != null, 600), "no player car");
        Qv.Client.Car.HelmetBehavior head = BaseScene.instance!.GetPlayerCar(1)!.HelmetBehaviour!;
        SceneObject panel = world.World.CreateObject("PowerUpChoice");
        panel.SetActive(false);
        PowerUpSelectionBehaviour choice = panel.AddComponent<PowerUpSelectionBehaviour>();
        choice.Init(2);
        // Redraws until the first card is the health increase, the one whose effect can be read
        // from the head; the assert after the loop catches 200 draws without it.
        for (int i = 0; i < 200 && choice.PowerUp1?.ID != Qv.Client.Content.PowerUpId.HealthIncrease; i++)
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        Assert.Equal(Qv.Client.Content.PowerUpId.HealthIncrease, choice.PowerUp1!.ID);
        float before = head.GetMaxHealth();

        choice.GetPowerUp1();
        float granted = head.GetMaxHealth();
        // Two grants of 25 % add up on the starting value: 100 becomes 150, not the 156.25 that
        // compounding would give.
        Assert.Equal(before * 1.5f, granted, 3);
        Assert.False(panel.ActiveSelf);

        // The panel is already hidden and its choice spent, so neither the other card nor the same
        // one may raise the health again.
        choice.GetPowerUp2();
        choice.GetPowerUp1();
        Assert.Equal(granted, head.GetMaxHealth(), 3);
        Assert.False(panel.ActiveSelf);

        // Shown again, the panel offers a new choice.
        panel.SetActive(true);
        choice.GetPowerUp2();
        Assert.False(panel.ActiveSelf);
    }

    // The pool's sprites are shapes a few world units across: each must fill the card's icon square, not shrink to its units.
    [Fact]
    public void Every_icon_fits_the_cards_square_keeping_its_proportions()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, true, true);
        SceneObject panel = world.World.CreateObject("PowerUpChoice");
        panel.SetActive(false);
        PowerUpSelectionBehaviour choice = panel.AddComponent<PowerUpSelectionBehaviour>();
        choice._maxIconSize = 120f;
        SceneObject icon = world.World.CreateObject("Icon1");
        RectLayout rect = icon.AddComponent<RectLayout>();
        choice._image1 = icon.AddComponent<UIImage>();
        var seen = new HashSet<Qv.Client.Content.PowerUpId>();

        for (int i = 0; i < 60; i++)
        {
            panel.SetActive(true);
            // Cards without a sprite are passed over, and each power-up is measured only the first
            // time it is drawn.
            if (choice.PowerUp1!.Sprite is { } sprite && seen.Add(choice.PowerUp1.ID))
            {
                Assert.Same(sprite, choice._image1.Sprite);
                // The longer side takes the full 120 and the other follows the sprite's ratio: a
                // sprite of 4 by 2 becomes 120 by 60.
                Assert.Equal(120f, MathF.Max(rect.SizeDelta.X, rect.SizeDelta.Y), 3);
                Assert.Equal(sprite.Size.X / sprite.Size.Y, rect.SizeDelta.X / rect.SizeDelta.Y, 3);
            }
            panel.SetActive(false);
        }
        // Guards against a run in which the checks above were hardly reached.
        Assert.True(seen.Count >= 3, "too few pictured power-ups drawn");
    }
}
