/*
 * Steps the two pool widgets against a shipped player, whose starting amounts the constructor
 * fixes at 5 coins and 1 token. Each test changes a pool in the player model, steps the headless
 * host for a measured time and reads back what the widget shows. No call tells a widget about a
 * change, so the seconds stepped must cover the widget's own polling and animation. The last test
 * checks layout instead, comparing text widths with the slots they sit in.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.UI;

/// <summary>The coin and token pool widgets on the shipped pools, stepped on the headless clock.</summary>
public sealed class CurrencyPoolTimerTests : IDisposable
{
    readonly Managers _managers = new();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;

    public CurrencyPoolTimerTests()
    {
        // The model must be in the UserStateManager before a test adds a widget, because the
        // widgets get no player handed to them. xUnit builds a new instance for each case, so
        // amounts changed by one case don't reach the next.
        _player = ShippedPlayer.Create(out _config, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
        _player.Inventory.CoinPool!.NumCurrency = 5;
        _player.Inventory.TokenPool!.NumCurrency = 1;
    }

    public void Dispose() => _managers.Dispose();

    CoinPoolTimer Coins()
    {
        // Two frames let the widget show the starting amount before a test changes it. Without
        // them a later change would not be seen as a gain or a drop from 5.
        CoinPoolTimer widget = _managers.Add<CoinPoolTimer>();
        _managers.Host.StepFrames(2);
        return widget;
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(10, 3)]
    public void A_gain_bursts_a_third_of_it_three_times_and_counts_up_to_the_new_amount(int gain, int perBurst)
    {
        // The burst size is the gain divided by three in whole numbers: 10 gives 3, and 2 gives 0,
        // where three empty bursts are still recorded.
        CoinPoolTimer widget = Coins();
        Assert.Equal("<#FFD54F>5</color>", widget.ShownAmount);

        _player.Inventory.CoinPool!.NumCurrency += gain;
        // After 1.1 seconds the widget has noticed the gain and queued its bursts, but the number
        // still reads 5. The next 2.2 seconds cover the pause and the count up.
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
        // A filling pool puts its countdown on a second line, so the line break tells it from the
        // full pool's single text.
        Assert.Contains("\n", coins.ShownTimer);

        _player.Inventory.CoinPool!.NumCurrency = _config.CurrencyPoolInfo.CoinPoolMax;
        _player.Inventory.TokenPool!.NumCurrency = _config.CurrencyPoolInfo.TokenPoolMax;
        // The token widget is added only after its pool is full, while the coin widget lives
        // through the change and has to play the gain.
        TokenPoolTimer tokens = _managers.Add<TokenPoolTimer>();
        // The gain plays first (up to a second to notice it, a second's pause, a second's count).
        _managers.Host.StepSeconds(3.5);
        Assert.Equal(_managers.Texts.GetString("available_2"), coins.ShownTimer);
        Assert.Equal(_managers.Texts.GetString(" "), tokens.ShownTimer);
        Assert.EndsWith($"/<color=#FFFFFF>{_config.CurrencyPoolInfo.TokenPoolMax}</color>", tokens.ShownAmount);
    }

    // A long countdown ran left over the amount (a clock on another base once showed 739,980 days, the last case):
    // each keeps to its own slot, the slots apart inside the widget.
    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(false, 3.0)]
    [InlineData(false, 17_759_520.0)]
    [InlineData(true, 1.0)]
    [InlineData(true, 17_759_520.0)]
    public void The_countdown_never_runs_over_the_amount(bool tokens, double hoursAhead)
    {
        LogicCurrencyPool pool = tokens ? _player.Inventory.TokenPool! : _player.Inventory.CoinPool!;
        // One short of the maximum keeps the pool filling, so a countdown is shown beside a nearly
        // full amount.
        pool.NumCurrency = (tokens ? _config.CurrencyPoolInfo.TokenPoolMax : _config.CurrencyPoolInfo.CoinPoolMax) - 1;
        // The longest case is 739,980 days × 24 = 17,759,520 hours, or 63,934,272,000 seconds.
        // That is beyond an int, hence the cast to long.
        pool.NextRechargeAt = _player.CurrentTime + MetaDuration.FromSeconds((long)(hoursAhead * 3600));
        // Laid out as the menu lays the pools out.
        SceneObject root = _managers.Host.World.CreateObject("Pool");
        root.AddComponent<RectLayout>().Place(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(200f, 58f));
        CurrencyPoolTimer widget = tokens ? root.AddComponent<TokenPoolTimer>() : root.AddComponent<CoinPoolTimer>();
        _managers.Host.StepSeconds(1.5);
        Assert.Contains("\n", widget.ShownTimer);

        (float Min, float Max) Slot(SceneObject o)
        {
            // Takes AnchoredPosition as the middle of the element: a centre of 40 and a width of
            // 60 give a slot from 10 to 70.
            RectLayout rect = o.GetComponent<RectLayout>()!;
            return (rect.AnchoredPosition.X - rect.SizeDelta.X / 2f, rect.AnchoredPosition.X + rect.SizeDelta.X / 2f);
        }
        // Slots are measured from the widget's middle, so its right edge lies at half its width,
        // which is 100 for a widget 200 wide.
        float half = widget.Object.GetComponent<RectLayout>()!.SizeDelta.X / 2f;
        (float amountMin, float amountMax) = Slot(widget._amountText!.Object);
        (float timerMin, float timerMax) = Slot(widget._timerText!.Object);
        Assert.True(amountMax <= timerMin, $"the amount's slot {amountMin}..{amountMax} runs into the countdown's {timerMin}..{timerMax}");
        Assert.True(timerMax <= half, $"the countdown's slot {timerMin}..{timerMax} leaves the widget (half width {half})");

        // Colour tags take no room on screen, so they are stripped before measuring:
        // "<#FFD54F>5</color>" becomes "5".
        string plain = System.Text.RegularExpressions.Regex.Replace(widget.ShownAmount, "<[^>]*>", "");
        float amountWidth = Qv.Engine.Rendering.Text.TextLayout.Measure(widget._amountText.Font ?? Qv.Engine.Rendering.Text.Font.Default, plain, widget._amountText.FontSize).X;
        Assert.True(amountWidth <= amountMax - amountMin, $"\"{plain}\" is {amountWidth} wide in a slot of {amountMax - amountMin}");
        float timerWidth = widget._timerText.PreferredSize.X;
        // The 0.01 allows for float rounding when the text fills its slot exactly.
        Assert.True(timerWidth <= timerMax - timerMin + 0.01f, $"\"{widget.ShownTimer}\" is {timerWidth} wide in a slot of {timerMax - timerMin}");
    }
}
