/*
 * Checks how the car card switches between a drawn thumbnail and a live car filmed on a podium,
 * using the player and content of a running ClassicWorld. The constructor redirects the log into a
 * list and creates the content managers before any card is built. Card then makes a card already
 * showing a duplicate of a given car, and the tests switch its view and look at podium place 0.
 * The last test lets an unlocking card reach the live view by itself.
 */
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Shop;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Shop;

/// <summary>The car card's two views of the car over a real session: the drawn thumbnail and the live car on the podium rig.</summary>
public sealed class GachaCarCardViewTests : IDisposable
{
    readonly ClassicWorld _game = new();
    readonly List<string> _log = new();
    /// <summary>
    /// Log.Sink is shared by the whole process, so the earlier value is kept here and restored in
    /// Dispose.
    /// </summary>
    readonly Action<string> _sink;

    public GachaCarCardViewTests()
    {
        _sink = Log.Sink;
        // Messages go to the list alone while a test runs; the lock keeps it intact if they arrive
        // from several threads.
        Log.Sink = m => { lock (_log) _log.Add(m); };
        // The gacha scene brings the content managers; so does the card's test world.
        MenuScene.EnsureManagers(_game.World.ActiveScene!);
    }

    public void Dispose()
    {
        // Restored before the world is disposed, so messages written during its shutdown reach the
        // earlier sink.
        Log.Sink = _sink;
        _game.Dispose();
    }

    /// <summary>
    /// Returns while the reward may still be playing; the tests that use it switch the view
    /// themselves and do not wait for the end.
    /// </summary>
    GachaCarCard Card(int carId)
    {
        SceneObject o = _game.World.CreateObject("CarCard");
        var card = o.AddComponent<GachaCarCard>();
        card._carThumb = UIBuild.Image(_game.World.CreateObject("Thumb", o.Transform), null, Qv.Engine.Rendering.Color.White);
        card._carRenderView = UIBuild.Image(_game.World.CreateObject("View", o.Transform), null, Qv.Engine.Rendering.Color.White);
        card._carRenderViewReflection = UIBuild.Image(_game.World.CreateObject("Mirror", o.Transform), null, Qv.Engine.Rendering.Color.White);
        card.Initialise();
        card.ShowCarRewardCard(new RewardEntry { RewardType = LogicRewardType.Car, IsDuplicate = true, CarLevel = 1, CarID = carId, MaxCarParts = 10, Amount = 1 });
        return card;
    }

    /// <summary>
    /// The card takes the numeric legacy id and not the key of UnlockedCars. The player must own at
    /// least one car, or First throws.
    /// </summary>
    int FirstCar => LegacyId.GetFor(_game.Player.UnlockedCars.Keys.First());

    [Fact]
    public void The_physical_view_puts_the_entrys_car_with_the_selected_helmet_on_podium_zero_quiet_as_player_one()
    {
        GachaCarCard card = Card(FirstCar);

        card.SwitchToPhysicalCar();

        // If the podium is empty, the failure message lists the captured log lines that mention an
        // error or the podium.
        Assert.True(card._podiumCarsCamera?.CarOn(0) != null, string.Join("\n", _log.Where(l => l.Contains("ERROR") || l.Contains("Podium"))));
        CarBehavior car = card._podiumCarsCamera!.CarOn(0)!.GetComponent<CarBehavior>()!;
        // A selected helmet whose legacy id is below 1 is expected to appear as helmet 1.
        int helmet = Math.Max(1, LegacyId.GetFor(_game.Player.GameModes.SelectedHelmet));
        Assert.Equal((FirstCar, helmet, 1, false), (car.Info!.ID, car.GetHelmetId(), car.GetPlayer(), car.Enabled));
        Assert.Equal((false, true, true), (card._carThumb!.Object.ActiveSelf, card._carRenderView!.Object.ActiveSelf, card._carRenderViewReflection!.Object.ActiveSelf));
        Assert.Same(card._podiumCarsCamera.GetCameraTexture(0), card._carRenderView.Sprite!.Texture);
        Assert.True(card.IsPhysical);
    }

    [Fact]
    public void Each_switch_does_nothing_when_its_view_is_already_shown_and_the_thumbnail_empties_the_podium()
    {
        GachaCarCard card = Card(FirstCar);
        card.SwitchToPhysicalCar();
        SceneObject first = card._podiumCarsCamera!.CarOn(0)!;

        card.SwitchToPhysicalCar();
        // Getting the very same object back shows that the second switch did not rebuild the car.
        Assert.Same(first, card._podiumCarsCamera.CarOn(0));

        card.SwitchToThumb();
        card.SwitchToThumb();
        Assert.Equal((null, true, false, false), (card._podiumCarsCamera.CarOn(0), card._carThumb!.Object.ActiveSelf, card._carRenderView!.Object.ActiveSelf, card.IsPhysical));
    }

    [Fact]
    public void A_new_car_that_unlocks_ends_on_the_live_car()
    {
        SceneObject o = _game.World.CreateObject("CarCard");
        var card = o.AddComponent<GachaCarCard>();
        card._carRenderView = UIBuild.Image(_game.World.CreateObject("View", o.Transform), null, Qv.Engine.Rendering.Color.White);
        card.Initialise();

        // The 6 parts exceed the limit of 5, so the car unlocks. The test never asks for the live
        // view; the card has to switch to it during its own sequence.
        card.ShowCarRewardCard(new RewardEntry { RewardType = LogicRewardType.Car, CarID = FirstCar, UnlockLimit = 5, MaxCarParts = 10, Amount = 6 });

        Assert.True(_game.StepUntil(() => !card.IsPlaying, 3000), "the car card did not finish");
        Assert.Equal((true, true), (card.IsPhysical, card._carRenderView.Object.ActiveSelf));
        Assert.NotNull(card._podiumCarsCamera!.CarOn(0));
    }
}
