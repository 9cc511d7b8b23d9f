/*
 * Drives an InterstitialBreak on a bare canvas in a headless world and checks when its sponsor
 * plate appears, is replaced and goes. The constructor registers the component types and adds the
 * asset store before it makes the break, and each test then steps the host to let time pass. xUnit
 * builds a new instance for each test, so no plate or clock carries over.
 */
using Qv.Client.Match.Adverts;
using Qv.Client.Services;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Match.Adverts;

/// <summary>The sponsor plate before an interstitial, shown and timed on its own owner without a match.</summary>
public sealed class InterstitialBreakTests : IDisposable
{
    const string Plate = "InterstitialPopup";

    readonly HeadlessHost _host = FreshGame.Host();
    readonly SceneObject _canvas;
    readonly InterstitialBreak _break;

    public InterstitialBreakTests()
    {
        ComponentTypes.RegisterAssembly(typeof(AdsHelper).Assembly);
        _host.World.AddSystem(new AssetStore(_host.World, AssetStore.DefaultContentRoot));
        _canvas = _host.World.CreateObject("Canvas");
        _break = new InterstitialBreak(_canvas.AddComponent<Canvas>());
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchPlate")]
    public void A_plate_without_a_template_shows_nothing(string plate)
    {
        _break.ShowSponsorPopup(plate);
        Assert.Null(_break.SponsorPopup);
    }

    [Fact]
    public void A_plate_shows_on_the_canvas_for_its_lifetime_and_a_newer_plate_is_not_closed_by_the_older_ones_clock()
    {
        _break.ShowSponsorPopup(Plate);
        SceneObject first = _break.SponsorPopup!;
        Assert.True(first.Transform.IsChildOf(_canvas.Transform));

        _host.StepSeconds(InterstitialBreak.SponsorPlateLifetime / 2);
        _break.ShowSponsorPopup(Plate);
        SceneObject second = _break.SponsorPopup!;
        Assert.NotSame(first, second);
        _host.StepFrame();
        Assert.True(first.IsDestroyed);

        // With lifetime L, this reaches L + 0.2 since the first plate but only L/2 + 0.2 since the
        // second, so a clock left over from the first would show here. The next L/2 takes the
        // second plate to L + 0.2, past its own end.
        _host.StepSeconds(InterstitialBreak.SponsorPlateLifetime / 2 + 0.2);
        Assert.Same(second, _break.SponsorPopup);
        _host.StepSeconds(InterstitialBreak.SponsorPlateLifetime / 2);
        Assert.Null(_break.SponsorPopup);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Without_an_advert_service_no_interstitial_is_promised_and_no_plate_shows()
    {
        int closed = 0;
        Assert.False(_break.TryShow(() => closed++, ignoreCooldown: true));
        // Waits out the plate's time, so that a late plate or callback would be caught too.
        _host.StepSeconds(InterstitialBreak.SponsorPlateSeconds + 0.5);
        Assert.Null(_break.SponsorPopup);
        Assert.Equal(0, closed);
    }
}
