/*
 * Runs the rent-a-car screen against the game rules, once with a rent that goes through and once
 * with one that is refused. The constructor adds texts and dialogs, builds the screen on a canvas
 * and has the rules put a car on offer, so each test starts from a valid offer. A test then passes
 * counting callbacks to Initialize, calls the click handlers and compares the rented car, the open
 * dialog and the counts.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The rent-a-car screen on a session with the in-process server, rent-a-car switched on in the test and a car offered by the rules.</summary>
public sealed class RentACarScreenTests : IDisposable
{
    readonly ClassicWorld _game = new();
    readonly RentACarLogic _screen;
    int _confirmed;

    public RentACarScreenTests()
    {
        _game.World.CreateObject("Texts").AddComponent<LocalizationManager>();
        _game.Host.World.CreateObject("Dialogs").AddComponent<QVDialogManager>();
        SceneObject canvas = _game.Host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>();
        _screen = RentACarLogic.Build(canvas);
        _game.Host.StepFrame();
        // The feature is switched on before the refresh action runs, so that the action can put a
        // car on offer.
        Player.GameConfig.GeneralSettings.RentACarEnabled = true;
        UserStateManager.Instance!.ExecuteAction(new PlayerRentACarRefreshAction());
        _game.Host.StepFrames(5);
        Assert.True(RentACarLogic.CanOffer(Player), "the rules offer a car");
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Player;

    /// <summary>
    /// Sleeps a millisecond per check, because the in-process server needs real time as well as
    /// stepped frames, and fails with the given text when the limit is reached.
    /// </summary>
    void StepUntil(Func<bool> condition, string what) =>
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return condition(); }, 3000), what);

    [Fact]
    public void Renting_confirms_once_after_the_rules_rented_the_car()
    {
        LogicCarId car = Player.RentACar.AvailableCar!;
        // A null back action is what hides the back button; the other test passes one and expects
        // the button.
        _screen.Initialize(() => _confirmed++, null);
        Assert.False(_screen.BackButtonShown);
        LocalizationManager texts = LocalizationManager.Instance!;
        string name = texts.GetString(Player.GameConfig.CarData[car].Name!);
        Assert.Equal(texts.GetFormattedString("try_the_car_for_free", name, false), _screen.HeadlineText);

        _screen.OnRentClick();

        Assert.Equal(car, Player.RentACar.RentedCar);
        StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is GenericInfoDialog, "the confirmation");
        // The car is already rented here, but the callback waits until the player closes the
        // confirmation dialog.
        Assert.Equal(0, _confirmed);
        QVDialogManager.Instance!.GetCurrentDialog()!.Close();
        Assert.Equal(1, _confirmed);
    }

    [Fact]
    public void A_rent_the_rules_refuse_is_not_confirmed()
    {
        int back = 0;
        _screen.Initialize(() => _confirmed++, () => back++);
        Assert.True(_screen.BackButtonShown);
        // The offer is withdrawn while the screen is open.
        UserStateManager.Instance!.ExecuteAction(new PlayerRentACarClearSelectionAction());

        _screen.OnRentClick();
        // Thirty frames leave time for a confirmation to turn up, so finding none below means
        // something.
        _game.Host.StepFrames(30);

        Assert.Null(Player.RentACar.RentedCar);
        Assert.NotEqual("", _screen.MessageText);
        Assert.IsNotType<GenericInfoDialog>(QVDialogManager.Instance!.GetCurrentDialog());
        Assert.Equal(0, _confirmed);
        _screen.OnBackClick();
        Assert.Equal(1, back);
    }
}
