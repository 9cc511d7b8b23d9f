/*
 * Steps simulated time over a label and checks that its countdown is rewritten from the remote end
 * time on a one-second beat, but not while the object is inactive.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Shop;
using Qv.Client.Tests.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop;

/// <summary>The football offer's countdown follows the remote end time once a second and stops with its label.</summary>
public sealed class RemoteTimerTextTests : IDisposable
{
    readonly LegacyScreenWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_label_shows_the_largest_unit_left_after_each_second_and_stands_still_while_disabled()
    {
        SingletonBase<LocalizationManager>.Ensure(_world.Menus.Host.World.ActiveScene);
        var today = new DateTime(2026, 12, 29, 12, 0, 0);
        _world.Menus.Game.Today = today;
        _world.Remote.SoccerOfferExpires = today.AddDays(2).AddHours(3);
        SceneObject o = _world.Menus.Host.World.CreateObject("SoccerTimer");
        UIText label = o.AddComponent<UIText>();
        o.AddComponent<RemoteTimerText>();
        LocalizationManager texts = LocalizationManager.Instance!;

        // Half a second is short of the first refresh, so the label is still empty; 0.7 more makes
        // 1.2 seconds and passes it.
        _world.Menus.Host.StepSeconds(0.5);
        Assert.Equal("", label.Text);
        _world.Menus.Host.StepSeconds(0.7);
        Assert.Equal(texts.GetLocalizedTimerShort(today, today.AddDays(2).AddHours(3)), label.Text);
        Assert.StartsWith("2", label.Text);

        o.SetActive(false);
        // The end time moves while the object is off. The old text beginning with 2 must survive
        // two seconds, and the new one appears only after reactivation and another refresh.
        _world.Remote.SoccerOfferExpires = today.AddHours(5);
        _world.Menus.Host.StepSeconds(2);
        Assert.StartsWith("2", label.Text);
        o.SetActive(true);
        _world.Menus.Host.StepSeconds(1.2);
        Assert.Equal(texts.GetLocalizedTimerShort(today, today.AddHours(5)), label.Text);
    }
}
