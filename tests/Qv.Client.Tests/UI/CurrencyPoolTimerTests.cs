using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.UI;

/// <summary>The coin and token pool widgets on the shipped pools, stepped on the headless clock.</summary>
public sealed class CurrencyPoolTimerTests : IDisposable
{
    readonly Managers _managers = new();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;

    public CurrencyPoolTimerTests()
    {
        _player = ShippedPlayer.Create(out _config, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
        _player.Inventory.CoinPool!.NumCurrency = 5;
        _player.Inventory.TokenPool!.NumCurrency = 1;
    }

    public void Dispose() => _managers.Dispose();

    CoinPoolTimer Coins()
    {
        CoinPoolTimer widget = _managers.Add<CoinPoolTimer>();
        _managers.Host.StepFrames(2);
        return widget;
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(10, 3)]
    public void A_gain_bursts_a_third_of_it_three_times_and_counts_up_to_the_new_amount(int gain, int perBurst)
    {
        CoinPoolTimer widget = Coins();
        Assert.Equal("<#FFD54F>5</color>", widget.ShownAmount);

        _player.Inventory.CoinPool!.NumCurrency += gain;
        _managers.Host.StepSeconds(1.1);
        Assert.Equal([new ParticleBurst(0f, perBurst), new ParticleBurst(0.1f, perBurst), new ParticleBurst(0.2f, perBurst)], widget.LastBursts);
        Assert.Equal("<#FFD54F>5</color>", widget.ShownAmount);
        _managers.Host.StepSeconds(2.2);
        Assert.Equal($"<#FFD54F>{5 + gain}</color>", widget.ShownAmount);
    }

    [Fact]
    public void A_drop_shows_at_once_without_particles()
    {
        CoinPoolTimer widget = Coins();
        _player.Inventory.CoinPool!.NumCurrency = 1;
        _managers.Host.StepSeconds(1.1);
        Assert.Equal("<#FFD54F>1</color>", widget.ShownAmount);
        Assert.Empty(widget.LastBursts);
    }

    [Fact]
    public void A_full_pool_says_so_and_a_filling_one_counts_down()
    {
        CoinPoolTimer coins = Coins();
        _managers.Host.StepSeconds(1.1);
        Assert.Contains("\n", coins.ShownTimer);

        _player.Inventory.CoinPool!.NumCurrency = _config.CurrencyPoolInfo.CoinPoolMax;
        _player.Inventory.TokenPool!.NumCurrency = _config.CurrencyPoolInfo.TokenPoolMax;
        TokenPoolTimer tokens = _managers.Add<TokenPoolTimer>();
        // The gain plays first (up to a second to notice it, a second's pause, a second's count).
        _managers.Host.StepSeconds(3.5);
        Assert.Equal(_managers.Texts.GetString("available_2"), coins.ShownTimer);
        Assert.Equal(_managers.Texts.GetString(" "), tokens.ShownTimer);
        Assert.EndsWith($"/<color=#FFFFFF>{_config.CurrencyPoolInfo.TokenPoolMax}</color>", tokens.ShownAmount);
    }
}
