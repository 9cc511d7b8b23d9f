/*
 * Tests the coin counter in two ways: the pure rule that turns a gain into an emission rate, and
 * the running counter inside a full game world. Counter builds that world and hands back the parts
 * a test inspects, and the test owns the returned game and must dispose it. In the running tests
 * the inventory changes first and PlayCoins is called second, because the number counted up to is
 * the player's balance. Time then moves only through the host's steps.
 */
using Qv.Client.Tests.Modes;
using Qv.Client.Screens.Coins;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Particles;

public sealed class CoinCounterTests
{
    /// <summary>
    /// From 2 to 40 coins the rate is 2.5 times the gain, as in 10 to 25 and 40 to 100. A gain of 1
    /// gets 5, not 2.5, so that some coins still fly. Above that the growth slackens: 100 gives 161
    /// where 2.5 times would be 250, and 1480 gives 400.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(10, 25)]
    [InlineData(40, 100)]
    [InlineData(100, 161)]
    [InlineData(1000, 344)]
    [InlineData(1480, 400)]
    public void Flying_coins_grow_slower_for_large_gains(int amount, int perSecond) =>
        Assert.Equal(perSecond, CoinCounterAnimation.FlyingCoinsFor(amount));

    static (ClassicWorld Game, CoinCounterAnimation Counter, UIText Text, ParticleSystem Coins) Counter()
    {
        var game = new ClassicWorld();
        // The menu scene makes the device's save record the counter waits for.
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        game.Host.StepFrames(2);
        SceneObject o = game.World.CreateObject("CoinCounter");
        // The object stays off until the flying coins are assigned, so the counter does not wake
        // with an empty reference. Switching it on and stepping once then lets it start with
        // everything in place.
        o.SetActive(false);
        UIText text = o.AddComponent<UIText>();
        SceneObject flying = game.World.CreateObject("FlyingCoins", o.Transform);
        ParticleSystem coins = flying.AddComponent<ParticleSystem>();
        coins.PlayOnStart = false;
        CoinCounterAnimation counter = o.AddComponent<CoinCounterAnimation>();
        counter._flyingCoins = flying;
        o.SetActive(true);
        game.Host.StepFrame();
        return (game, counter, text, coins);
    }

    [Fact]
    public void A_gain_flies_coins_then_counts_up_to_the_balance()
    {
        var (game, counter, text, coins) = Counter();
        using (game)
        {
            int before = game.Player.Inventory.NumCoins;
            game.Player.Inventory.GiveCoins(game.Player, 300, "test", null);
            counter.PlayCoins(300, true);
            // The balance has already grown by 300, but the text must keep the old number while
            // the coins are in the air.
            Assert.Equal(before.ToString(), text.Text);
            Assert.True(coins.IsPlaying);
            Assert.Equal(CoinCounterAnimation.FlyingCoinsFor(300), coins.EmissionRate);
            Assert.Equal(CoinCounterAnimation.CounterState.ParticlesStarted, counter.State);
            game.Host.StepSeconds(0.6);
            Assert.Equal(before.ToString(), text.Text);
            // The steps add up to 1.4 s here, when counting is under way, and to 2.9 s at the last
            // check, when it has ended. The open range proves that the number climbs and does not
            // jump.
            game.Host.StepSeconds(0.8);
            Assert.InRange(int.Parse(text.Text), before + 1, before + 299);
            game.Host.StepSeconds(1.5);
            Assert.Equal((before + 300).ToString(), text.Text);
            Assert.Equal(CoinCounterAnimation.CounterState.NotStarted, counter.State);
        }
    }

    [Fact]
    public void Without_an_amount_the_counter_catches_up_at_once_by_one_a_frame_for_small_gaps()
    {
        var (game, counter, text, coins) = Counter();
        using (game)
        {
            int before = game.Player.Inventory.NumCoins;
            game.Player.Inventory.GiveCoins(game.Player, 3, "test", null);
            // An amount of 0 skips the particles and goes straight to counting. The 3 missing
            // coins are found from the balance, since the call names no number.
            counter.PlayCoins(0, true);
            Assert.False(coins.IsPlaying);
            Assert.Equal(CoinCounterAnimation.CounterState.CounterStarted, counter.State);
            // A small gap closes by one coin a frame, so three frames in total cover the gain of
            // 3.
            game.Host.StepFrame();
            Assert.Equal((before + 1).ToString(), text.Text);
            game.Host.StepFrames(2);
            Assert.Equal((before + 3).ToString(), text.Text);
        }
    }
}
