/*
 * Checks the decorations that react to driving, such as glows, legs and exhausts, and the picture
 * that cycles through random items. The car tests share a helper that spawns one car and replaces
 * its controller with one whose value the test sets, so input can change between steps. They then
 * step time and read the sprite's alpha or the leg speed. The picture test needs no car and
 * compares what is shown with the content registry.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.Content;

namespace Qv.Client.Tests.Car;

public sealed class CarCosmeticTests
{
    /// <summary>
    /// The world is handed over undisposed, so each caller wraps it in a using block. The control
    /// value can be changed at any time through the returned controller.
    /// </summary>
    static (CarWorld World, CarBehavior Car, SetControl Control) Driving(int carId, int player)
    {
        var world = new CarWorld();
        CarBehavior car = world.SpawnCar(carId, player, new Vector2(0f, 16f));
        var control = new SetControl();
        car.setController(control);
        return (world, car, control);
    }

    // Forward is negative input for player 1 and positive for player 2's mirrored car.
    [Theory]
    [InlineData(1, -1f, true)]
    [InlineData(1, 1f, false)]
    [InlineData(2, 1f, true)]
    [InlineData(2, -1f, false)]
    public void A_forward_only_glow_lights_while_the_car_drives_forward_and_clamps_after_a_second(int player, float input, bool lit)
    {
        var (world, car, control) = Driving(7, player);
        using (world)
        {
            // The colour in the template ends in the alpha byte 00, so the glow starts invisible
            // and any alpha seen later comes from the toggle.
            SceneObject glow = TemplateLoader.Instantiate(TemplateLoader.Parse("""
                { "name": "Glow", "components": [
                    { "type": "SpriteRenderer", "Color": "#FF804000" },
                    { "type": "ToggleRendererAlpha", "toggleOnlyForward": true } ] }
                """, "glow"), world.World, car.Body!.Transform);
            var toggle = glow.GetComponent<ToggleRendererAlpha>()!;
            control.Value = input;
            world.Host.StepSeconds(0.5);
            // Alpha rises by about 1 per second: 0.5 s gives about 0.5, and after 1.2 s it must be
            // exactly 1, not 1.2. The unlit rows must stay at exactly 0.
            Assert.InRange(toggle.Alpha, lit ? 0.45f : 0f, lit ? 0.55f : 0f);
            world.Host.StepSeconds(0.7);
            Assert.Equal(lit ? 1f : 0f, toggle.Alpha);
            Color color = glow.GetComponent<SpriteRenderer>()!.Color;
            // The whole colour is compared to show that the toggle changes the alpha and leaves
            // red, green and blue alone.
            Assert.Equal(new Color(1f, 0x80 / 255f, 0x40 / 255f, lit ? 1f : 0f), color);
        }
    }

    [Fact]
    public void The_turtles_legs_swing_only_while_it_runs_on_the_ground()
    {
        var (world, car, control) = Driving(7, 1);
        using (world)
        {
            LimitedRotation[] legs = [.. new[] { "Body/LegFront", "Body/LegBack" }.Select(path => car.Transform.Find(path)!.Object.GetComponent<LimitedRotation>()!)];
            // The car first drops and settles, so that movement from the landing is not taken for
            // running.
            world.Host.StepSeconds(1.5);
            Assert.All(legs, leg => Assert.InRange(leg.speed, 0f, 2f));

            control.Value = -1f;
            world.Host.StepSeconds(2);
            Assert.All(legs, leg => Assert.True(leg.speed > 10f, $"leg speed {leg.speed}"));
            // The leg speed is 1.2 times the body's speed, compared after rounding to whole
            // numbers.
            Assert.Equal(car.Body!.Velocity.Length() * 1.2f, legs[0].speed, 0);
        }
    }

    [Theory]
    [InlineData(3, "Body/Flame")]
    [InlineData(19, "Body/ExhaustGlow")]
    public void Starter_cars_glow_from_their_exhausts_on_the_pedal(int carId, string part)
    {
        var (world, car, control) = Driving(carId, 1);
        using (world)
        {
            SpriteRenderer sprite = car.Transform.Find(part)!.Object.GetComponent<SpriteRenderer>()!;
            world.Host.StepSeconds(1);
            // The idle alpha is measured and not assumed, since an exhaust may already glow a
            // little without the pedal.
            float idle = sprite.Color.A;
            control.Value = -1f;
            world.Host.StepSeconds(1);
            Assert.True(sprite.Color.A > idle + 0.3f, $"alpha {idle} -> {sprite.Color.A}");
        }
    }

    [Theory]
    [InlineData(RandomItemSprite.ItemType.Car, 1)]
    [InlineData(RandomItemSprite.ItemType.Car, 2)]
    [InlineData(RandomItemSprite.ItemType.Helmet, 2)]
    [InlineData(RandomItemSprite.ItemType.Level, 2)]
    public void A_random_item_picture_cycles_the_slot_machine_items_in_its_players_colours(RandomItemSprite.ItemType type, int player)
    {
        using var world = new CarWorld(withFloor: false);
        var registry = world.Registry;
        UnlockedBy[] slot = [UnlockedBy.SlotMachine];
        // The pool is built from the registry itself, so the test follows changes in the content.
        // Player 1 gets the normal thumbnails and player 2 the red ones, while arenas have one
        // picture for both.
        Sprite?[] allowed = type switch
        {
            RandomItemSprite.ItemType.Car => [.. registry.GetCarContentInfos(slot).Select(c => player == 1 ? c.Thumb : c.ThumbRed)],
            RandomItemSprite.ItemType.Helmet => [.. registry.GetHelmetContentInfos(slot).Select(c => player == 1 ? c.Thumb : c.ThumbRed)],
            _ => [.. registry.GetArenaContentInfos(slot).Select(c => c.Thumb)],
        };
        SceneObject picture = world.World.CreateObject("Picture");
        // The object is inactive while its fields are set, so the component does not start before
        // it has its type, player and seeded random.
        picture.SetActive(false);
        var image = picture.AddComponent<Qv.Engine.UI.UIImage>();
        var cycler = picture.AddComponent<RandomItemSprite>();
        cycler._type = type;
        cycler._player = player;
        cycler.random = new Random(4);
        picture.SetActive(true);
        if (allowed.Length == 0)
        {
            // No arena is won from the slot machine in the shipped content: the picture stays as it was.
            world.Host.StepSeconds(1);
            Assert.Null(image.Sprite);
            return;
        }
        var seen = new HashSet<Sprite?>();
        for (int i = 0; i < 12; i++)
        {
            Assert.Contains(image.Sprite, allowed);
            seen.Add(image.Sprite);
            world.Host.StepSeconds(0.5);
        }
        // Twelve looks, half a second apart, must show at least two pictures, unless the pool has
        // just one distinct sprite to show.
        Assert.True(seen.Count > 1 || allowed.Distinct().Count() == 1);
    }
}
