using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Composition;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Car;

// A car's parts take their managers when the car is loaded: the driver's head cannot dress its
// hits and its death without the content registry, so a car loaded without one fails right there.
public sealed class CarManagerTests
{
    [Fact]
    public void A_car_loaded_without_the_content_registry_fails_at_load_naming_both()
    {
        using var host = new HeadlessHost();
        AssembledGame game = GameAssembly.Assemble(host.World, new GameOptions
        {
            Ui = false, Render = false, Audio = false, Scenes = false, Managers = GameManagers.Registry,
        });
        ResourceManagerMono registry = ResourceManagerMono.Instance!;
        CarContentInfoScriptable info = registry.GetCarContentInfo(19)!;
        ObjectTemplate template = CarTemplates.ForPlayer(info, game.Assets!, 1)!;
        registry.Object.Destroy();
        host.StepFrame();

        var error = Assert.Throws<InvalidOperationException>(() => TemplateLoader.Instantiate(template, host.World, Vector2.Zero, 0f));

        Assert.Contains(nameof(ResourceManagerMono), error.Message);
        Assert.StartsWith($"#{nameof(HelmetBehavior)} - ", error.Message, StringComparison.Ordinal);
    }

    // The sound manager is left out here (no sound device): the car loads and drives without it.
    [Fact]
    public void A_car_loads_and_drives_without_the_optional_sound_manager()
    {
        using var world = new CarWorld();
        Assert.Null(Qv.Client.Audio.AudioManager.Instance);

        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.5);
        float start = car.Body!.Position.X;
        world.Keys.Press(Qv.Engine.Input.Key.D);
        world.StepSeconds(1.5);

        Assert.True(car.Body.Position.X - start > 60f, $"the car moved {car.Body.Position.X - start} units");
    }
}
