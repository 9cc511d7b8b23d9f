/*
 * Instantiates the fuel bar from its arena template in a started match and drives it directly,
 * without a car feeding it. Needle, visibility and blinking are checked in turn on the same bar,
 * so each stage has to clear its own reasons or effects.
 */
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>The fuel gauge: its needle, its reasons to show and its low-fuel blink.</summary>
public sealed class FuelBarTests
{
    [Fact]
    public void The_gauge_turns_with_the_fuel_shows_for_its_reasons_and_blinks_when_low()
    {
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        ObjectTemplate template = ResourceManagerMono.Instance!.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarFuelBar)!;
        CarFuelBar bar = TemplateLoader.Instantiate(template, world.World).GetComponent<CarFuelBar>()!;
        Assert.False(bar.IsShown);

        bar.SetFuel(0.5f);
        Assert.Equal(-270f, bar._rotationPoint!.LocalRotation);

        bar.ShowFuelBarForTime(CarFuelBar.FuelBarShowingReason.CollectingCanister, 1f);
        bar.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.LowFuel, true);
        // The canister reason was given 1 s, so after 1.2 s only LowFuel can still hold the bar
        // open.
        world.StepSeconds(1.2);
        Assert.True(bar.IsShown);
        bar.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.LowFuel, false);
        Assert.False(bar.IsShown);

        bar.ToggleLowFuelEffects(true);
        // A set of bools holds at most two values, so a count of 2 proves the background was seen
        // both on and off.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 50; i++)
        {
            world.Step(1);
            seen.Add(bar._fuelRedBg!.ActiveSelf);
        }
        Assert.Equal(2, seen.Count);
        bar.ToggleLowFuelEffects(false);
        Assert.False(bar._fuelRedBg!.ActiveSelf);
    }
}
