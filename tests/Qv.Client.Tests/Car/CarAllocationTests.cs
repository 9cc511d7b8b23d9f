using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;

namespace Qv.Client.Tests.Car;

public sealed class CarAllocationTests
{
    // Two cars driving at each other with their dust, sparks, exhaust and antenna: a match's steady state.
    [Fact]
    public void Driving_cars_allocate_nothing_frame_to_frame()
    {
        using var world = new CarWorld();
        // Far enough apart that they do not meet while measured: a head hit and its explosion are events, not the steady state.
        world.SpawnCar(19, 1, new Vector2(-320f, 16f));
        world.SpawnCar(5, 2, new Vector2(320f, 20f));
        world.Keys.Press(Key.D);
        world.Keys.Press(Key.Left);
        world.StepSeconds(2);

        long fewest = long.MaxValue;
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(30);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
