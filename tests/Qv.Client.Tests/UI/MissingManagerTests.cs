/*
 * Checks how menu widgets behave in a world where the game's managers were never created. The
 * theory takes a tap name and a manager name from Taps, turns the first into an action through
 * Tap, and expects that action to throw an error naming the second. The remaining test puts
 * several widgets up without tapping them and checks that they survive some frames and report
 * empty values. Each test gets its own host, which is disposed after it.
 */
using Qv.Client.Screens.CarPartPools;
using Qv.Client.Screens.Currency;
using Qv.Client.Screens.Sidebar;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.UI;

/// <summary>
/// A world without the game's managers: a tap that needs one says which is missing instead of doing
/// nothing, while the widgets that a showcase shows alone still draw.
/// </summary>
public sealed class MissingManagerTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    World World => _host.World;

    /// <summary>
    /// Puts the component on a new object named after its type and steps one frame, so callers
    /// receive a widget that has already lived through a frame.
    /// </summary>
    T Widget<T>() where T : Component, new()
    {
        T widget = World.CreateObject(typeof(T).Name).AddComponent<T>();
        _host.StepFrame();
        return widget;
    }

    /// <summary>
    /// Each first value must match a case in Tap, otherwise the theory case ends in
    /// ArgumentOutOfRangeException. The second is the exact name expected in the error message.
    /// </summary>
    public static TheoryData<string, string> Taps => new()
    {
        { "daily box card", "AdsHelper" },
        { "daily box badge", "AsyncMenuHandler" },
        { "sidebar menu button", "AsyncMenuHandler" },
        { "car part pools button", "QVDialogManager" },
        { "pools refill", "UserStateManager" },
        { "pools pass offer", "UserStateManager" },
        { "currency counter", "UserStateManager" },
        { "special offer button", "GameManager" },
        { "result dialog OK", "QVDialogManager" },
        { "menu button", "AsyncMenuHandler" },
        { "menu back button", "AsyncMenuHandler" },
    };

    /// <summary>
    /// Most cases build the widget right away and return only its tap method. The currency counter
    /// is wrapped in a lambda, because its method takes an argument, so there the widget is built
    /// when the action runs.
    /// </summary>
    Action Tap(string name) => name switch
    {
        "daily box card" => Widget<DailyGatchaCard>().OnClick,
        "daily box badge" => Widget<DailyGatchaTooltip>().OnClick,
        "sidebar menu button" => SidebarPlayerButton().OpenTrophyRoad,
        "car part pools button" => Widget<CarPartPoolsButton>().OpenPoolsDialog,
        "pools refill" => PoolsDialog().TryPurchaseRefill,
        "pools pass offer" => PoolsDialog().OpenBattlePassPurchaseDialog,
        "currency counter" => () => Widget<MenuCurrencyCounter>().OnClickCurrencyCounter(""),
        "special offer button" => SidebarOffer.Create(World.CreateObject("Sidebar"), default, default).OpenOfferPopup,
        "result dialog OK" => Widget<StuffGainedInfoDialog>().OnOKButtonOnClick,
        "menu button" => Widget<AsyncMenuButton>().OpenMenu,
        "menu back button" => Widget<MenuButton>().OnButtonOnClick,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    SidebarPlayer SidebarPlayerButton() => Widget<SidebarPlayer>();

    // The pools dialog sits under a parent, as when the dialog manager opens it.
    CarPartPoolsDialog PoolsDialog()
    {
        SceneObject parent = World.CreateObject("Dialogs");
        CarPartPoolsDialog dialog = World.CreateObject("Pools", parent.Transform).AddComponent<CarPartPoolsDialog>();
        _host.StepFrame();
        return dialog;
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_without_its_manager_names_the_missing_manager(string tap, string manager)
    {
        // Fetched outside Assert.Throws, so an error while building a widget here fails the test
        // instead of passing for the expected one.
        Action action = Tap(tap);
        var error = Assert.Throws<InvalidOperationException>(action);
        // For the daily box card the message has to begin with "#AdsHelper - No ". The rest of the
        // text is left open.
        Assert.StartsWith($"#{manager} - No ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sidebar_widgets_shown_alone_draw_without_a_session()
    {
        DailyGatchaCard card = Widget<DailyGatchaCard>();
        DailyGatchaTooltip badge = Widget<DailyGatchaTooltip>();
        SidebarOffer offer = SidebarOffer.Create(World.CreateObject("Sidebar"), default, default);
        CarPartPoolsButton pools = Widget<CarPartPoolsButton>();
        MenuCurrencyCounter counter = Widget<MenuCurrencyCounter>();
        SceneObject labelHost = World.CreateObject("Label");
        labelHost.AddComponent<Qv.Engine.UI.UIText>();
        PlayerDataLabel label = labelHost.AddComponent<PlayerDataLabel>();

        _host.StepFrames(5);
        // These two are called directly, so their updates are also shown to get by without a
        // session.
        offer.Refresh();
        badge.CheckStatus();

        // Nothing to show yet: the card waits, the badge and the offer count stay hidden, counts read as none.
        Assert.Equal("", card.ButtonText);
        Assert.False(badge.AvailableShown);
        Assert.False(badge.CooldownShown);
        Assert.Equal("", offer.CounterText);
        // Compares the two readings with each other and not with a fixed number.
        Assert.Equal(counter.CachedValue, counter.GetCurrencyValue(false));
        // Without player data the count is -1, which keeps it apart from a real count of zero.
        Assert.Equal(-1, label.Getcount());
        Assert.False(pools.Object.IsDestroyed);
    }
}
