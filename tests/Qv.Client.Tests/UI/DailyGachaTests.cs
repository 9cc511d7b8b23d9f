/*
 * Runs the daily box card and its tooltip in an offline session, with a scripted network standing
 * in for adverts. A test sets the last claim time, the advert's readiness or the remote switch
 * first, then creates the card or tooltip and steps a frame so that it reads that state. Claims
 * are checked on the player model as well as on the card, since the model's last claim time
 * decides when the next box is due.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Services;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.UI;

/// <summary>The free daily box on a started offline session, its advert scripted.</summary>
public sealed class DailyGachaTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly AdsHelperTests.ScriptedNetwork _network = new();

    public DailyGachaTests()
    {
        // The singletons go into the active scene first, since the tests reach them through
        // Instance. The network factory is set before any frame is stepped, so the helper is given
        // the scripted network.
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(scene);
        SingletonBase<RemoteSettingsManager>.Ensure(scene);
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        ads.NetworkFactory = _ => _network;
        _game.Host.StepFrames(2);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the session at each use, so it follows whichever model the session currently
    /// holds.
    /// </summary>
    PlayerModel Player => _game.Users.PlayerModel!;

    DailyGatchaCard Card()
    {
        // The single frame lets the card work out its button, so claim time and advert readiness
        // must be set before this is called.
        DailyGatchaCard card = _game.Host.World.CreateObject("Card").AddComponent<DailyGatchaCard>();
        _game.Host.StepFrame();
        return card;
    }

    [Theory]
    [InlineData(23, true, false)]
    [InlineData(24, true, true)]
    [InlineData(24, false, false)]
    public void The_card_counts_down_a_day_from_the_last_box_and_then_claims_when_an_advert_is_ready(int hoursSince, bool adReady, bool enabled)
    {
        // The limit is inclusive: at 23 hours an hour is still to run and a ready advert doesn't
        // help, while at exactly 24 the box is due. Due without an advert leaves the button
        // disabled and its label empty.
        Player.InApps.PreviousDailyGachaClaimTime = Player.CurrentTime - MetaDuration.FromHours(hoursSince);
        _network.Ready = adReady;
        DailyGatchaCard card = Card();

        Assert.Equal(enabled, card.ButtonEnabled);
        string claim = Qv.Client.Localization.LocalizationManager.Instance!.GetString("claim");
        if (hoursSince < 24)
        {
            // The countdown stands once, on the tooltip over the card; the greyed button names the claim to come.
            DailyGatchaTooltip tooltip = _game.Host.World.CreateObject("Tooltip").AddComponent<DailyGatchaTooltip>();
            _game.Host.StepFrame();
            tooltip.CheckStatus();
            Assert.True(tooltip.CooldownShown);
            Assert.Matches("[0-9]", tooltip.CooldownText);
            Assert.Equal(claim, card.ButtonText);
        }
        else
            Assert.Equal(adReady ? claim : "", card.ButtonText);
    }

    [Fact]
    public void A_watched_advert_claims_the_day_s_box_once_and_the_card_stays_disabled()
    {
        DailyGatchaCard card = Card();
        // Nothing is set up here, so this also checks the starting state the test relies on: a box
        // that is due and an advert that is ready.
        Assert.True(card.ButtonEnabled);
        MetaTime before = Player.InApps.PreviousDailyGachaClaimTime;

        card.OnClick();
        Assert.Equal("dailyGacha", _network.Shown);
        // This click lands while the advert is still on show. Only the Finish call below completes
        // the advert and lets the claim through.
        card.OnClick();
        _network.Finish(Qv.Client.Services.JadeportAdStatus.Finished);

        Assert.NotEqual(before, Player.InApps.PreviousDailyGachaClaimTime);
        Assert.False(DailyGatchaCard.CanOpenGacha(Player));
        _game.Host.StepFrames(2);
        Assert.True(card.Opening);
        Assert.False(card.ButtonEnabled);

        // A second claim the same day is refused by the rules and leaves the model as it is.
        MetaTime claimed = Player.InApps.PreviousDailyGachaClaimTime;
        // Show is called directly because the disabled button would no longer lead there, which
        // leaves the refusal to the model's rules.
        card.Show();
        Assert.Equal(claimed, Player.InApps.PreviousDailyGachaClaimTime);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_tooltip_offers_the_box_only_while_the_remote_switch_is_on(bool switchOn, bool available)
    {
        // The switch is set before the tooltip exists, so its first check already sees the value.
        RemoteSettingsManager.Instance!.DailyGachaEnabled = switchOn;
        DailyGatchaTooltip tooltip = _game.Host.World.CreateObject("Tooltip").AddComponent<DailyGatchaTooltip>();
        _game.Host.StepFrame();
        tooltip.CheckStatus();

        // A due box kept back by the switch shows no countdown to a time already past ("< 1 分钟").
        Assert.Equal((available, false), (tooltip.AvailableShown, tooltip.CooldownShown));
    }
}
