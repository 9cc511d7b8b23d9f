using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>How the shipped cars handle at match scale, on the drive scene's hill and on flat ground.</summary>
public sealed class HandlingTests
{
    public static TheoryData<int> Cars => new() { 1, 3, 5, 7, 12, 19 };

    static float Tilt(CarBehavior car)
    {
        float r = car.Body!.Rotation % 360f;
        return r > 180f ? r - 360f : r < -180f ? r + 360f : r;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_climbs_the_ramp_over_the_hill(int id)
    {
        using var world = new CarWorld(withFloor: false);
        TemplateLoader.Instantiate(world.Assets.LoadResourceTemplate(DriveScene.ArenaPath)!, world.World);
        CarBehavior car = world.SpawnCar(id, 1, new Vector2(-150f, -80f));
        world.StepSeconds(0.5);

        world.Keys.Press(Key.D);
        float furthest = float.MinValue;
        for (int frame = 0; frame < 150 && furthest < 20f; frame++)
        {
            world.Step();
            furthest = MathF.Max(furthest, car.Body!.Position.X);
        }

        // The plateau spans x -38 to 38: past 20 the car has crossed its middle.
        Assert.True(furthest >= 20f, $"car {id} got to x = {furthest}");
    }

    // A car that comes down tilted, with nobody steering, settles back on its wheels rather than its roof.
    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_dropped_tilted_settles_on_its_wheels(int id)
    {
        foreach (float tilt in new[] { -35f, 35f })
        {
            using var world = new CarWorld();
            CarBehavior car = world.SpawnCar(id, 1, new Vector2(0f, 45f), rotation: tilt);

            world.StepSeconds(3);

            Assert.InRange(Tilt(car), -20f, 20f);
            Assert.Equal(2, car.TyresOnGround);
        }
    }

    // Arenas are made of several ground pieces: crossing from one to the next keeps the tyres on the ground.
    [Fact]
    public void Driving_across_the_seam_of_two_ground_pieces_keeps_the_tyres_on_the_ground()
    {
        using var world = new CarWorld(withFloor: false);
        world.AddBlock("Left", new Vector2(-500f, -10f), new Vector2(1000f, 20f), "Ground", GameLayers.Ground);
        world.AddBlock("Right", new Vector2(500f, -10f), new Vector2(1000f, 20f), "Ground", GameLayers.Ground);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        world.StepSeconds(0.5);

        world.Keys.Press(Key.D);
        for (int frame = 0; frame < 300 && car.Body!.Position.X < 60f; frame++)
            world.Step();
        Assert.True(car.Body!.Position.X >= 60f);
        world.Keys.Release(Key.D);
        world.StepSeconds(0.5);

        Assert.Equal(2, car.TyresOnGround);
        Assert.Equal(0f, car.GroundAirRatio);
    }

    // Held forward over the hill, the car leaves the crest nose up and the air torque turns it over.
    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_flips_when_driven_hard_over_the_hill(int id)
    {
        using var world = new CarWorld(withFloor: false);
        TemplateLoader.Instantiate(world.Assets.LoadResourceTemplate(DriveScene.ArenaPath)!, world.World);
        CarBehavior car = world.SpawnCar(id, 1, new Vector2(-150f, -80f));
        world.StepSeconds(0.5);

        world.Keys.Press(Key.D);
        float most = 0f;
        for (int frame = 0; frame < 360 && most < 90f; frame++)
        {
            world.Step();
            most = MathF.Max(most, MathF.Abs(Tilt(car)));
        }

        Assert.True(most >= 90f, $"car {id} tilted at most {most} degrees");
    }

    // A car left on its tail or its roof (and still in play) is not stuck: holding one of the drive keys rights it.
    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_on_its_tail_or_roof_gets_back_on_its_wheels_by_driving(int id)
    {
        var outcomes = new List<string>();
        foreach (float start in new[] { 90f, -90f, 180f })
        {
            bool righted = false, tested = false;
            foreach (Key key in new[] { Key.A, Key.D })
            {
                using var world = new CarWorld();
                CarBehavior car = world.SpawnCar(id, 1, new Vector2(0f, 30f), rotation: start);
                world.StepSeconds(2);
                float resting = Tilt(car);
                // Only a car that came to rest tipped over and alive is the case here.
                if (!car.alive || MathF.Abs(resting) < 60f)
                    continue;
                tested = true;
                world.Keys.Press(key);
                world.StepSeconds(3);
                world.Keys.Release(key);
                world.StepSeconds(2);
                outcomes.Add($"{start} {key}: {resting:0} -> {Tilt(car):0}{(car.alive ? "" : " dead")}");
                righted |= MathF.Abs(Tilt(car)) < 30f && car.TyresOnGround > 0;
            }
            Assert.True(righted || !tested, $"car {id}: " + string.Join("; ", outcomes));
        }
    }

    // On ice only the tyres touch nothing that grips: without the Winter trait the body gets no
    // driving torque, so holding the key spins the tyres instead of tipping the car over.
    [Fact]
    public void A_car_on_ice_cannot_tip_itself_over()
    {
        using var world = new CarWorld(withFloor: false);
        world.AddBlock("Ice", new Vector2(0f, -10f), new Vector2(2000f, 20f), TyreBehaviour.IceSurfaceTag, GameLayers.Ground);
        CarBehavior car = world.SpawnCar(1, 1, new Vector2(0f, 16f));
        world.StepSeconds(1);

        float most = 0f;
        world.Keys.Press(Key.A);
        for (int frame = 0; frame < 90; frame++)
        {
            world.Step();
            most = MathF.Max(most, MathF.Abs(Tilt(car)));
        }
        Assert.True(most < 25f, $"the car tipped {most} degrees on ice");
    }

    // Just after the tyres leave the ground while driving, the glue force presses the car back down.
    [Fact]
    public void The_glue_force_pulls_a_car_that_just_left_the_ground_back_down()
    {
        float Drop(float glue)
        {
            using var world = new CarWorld(withFloor: false);
            world.AddBlock("Ledge", new Vector2(-500f, -10f), new Vector2(1000f, 20f), "Ground", GameLayers.Ground);
            CarBehavior car = world.SpawnCar(19, 1, new Vector2(-80f, 16f));
            car.glueForce = glue;
            world.StepSeconds(0.5);
            world.Keys.Press(Key.D);
            for (int frame = 0; frame < 600 && car.TyresOnGround > 0; frame++)
                world.Step();
            Assert.Equal(0, car.TyresOnGround);
            float leftAt = car.Body!.Position.Y;
            world.Step(6);
            return leftAt - car.Body.Position.Y;
        }

        float without = Drop(0f), with = Drop(400f);
        Assert.True(with > without + 1f, $"dropped {with} with glue and {without} without");
    }
}
