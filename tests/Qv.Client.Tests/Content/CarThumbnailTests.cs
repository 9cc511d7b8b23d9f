using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.Content;

public sealed class CarThumbnailTests
{
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f && MathF.Abs(a.A - b.A) < 0.08f;

    static byte[] Pixels(Sprite sprite) => sprite.Texture?.Source?.Pixels ?? throw new InvalidOperationException("not a drawn picture");

    // Every shipped car is pictured as itself: drawn from its own template in the authored size, no two
    // cars alike, and the red side the blue side's mirror image (its cars face left), helmet anchor too.
    [Fact]
    public void Each_shipped_car_is_drawn_from_its_own_template_for_both_sides()
    {
        using var managers = new Managers();
        using var log = new LogCapture();
        var seen = new List<byte[]>();
        CarContentInfoScriptable[] cars = managers.Registry.CarContentInfoArray.OfType<CarContentInfoScriptable>().ToArray();
        Assert.True(cars.Length >= 6);
        foreach (CarContentInfoScriptable car in cars)
        {
            Sprite blue = car.Thumb!, red = car.ThumbRed!;
            Assert.Equal(new Vector2(200f, 100f), blue.Size);
            Assert.Equal(blue.Size, red.Size);
            byte[] bluePixels = Pixels(blue), redPixels = Pixels(red);
            Assert.DoesNotContain(seen, other => other.AsSpan().SequenceEqual(bluePixels));
            seen.Add(bluePixels);
            // Something is drawn, and not everywhere.
            int opaque = 0;
            for (int i = 3; i < bluePixels.Length; i += 4)
                opaque += bluePixels[i] > 200 ? 1 : 0;
            Assert.InRange(opaque, bluePixels.Length / 4 / 10, bluePixels.Length / 4 * 9 / 10);
            if (car.redCarPrefabPathInResources == car.blueCarPrefabPathInResources)
            {
                Image b = blue.Texture!.Source!, r = red.Texture!.Source!;
                for (int y = 0; y < b.Height; y += 7)
                {
                    for (int x = 0; x < b.Width; x += 5)
                        Assert.True(Near(b.GetPixel(x, y), r.GetPixel(b.Width - 1 - x, y)), $"car {car.ID} at {x},{y}");
                }
            }
            Vector2 blueHead = car.ThumbHelmetCoordinatesFromMiddle(false), redHead = car.ThumbHelmetCoordinatesFromMiddle(true);
            Assert.Equal(blueHead.X, -redHead.X, 2);
            Assert.Equal(blueHead.Y, redHead.Y, 2);
            // The head sits over the upper half of the picture (a tall driver's just above its edge).
            Assert.InRange(blueHead.X, -blue.Size.X / 2f, blue.Size.X / 2f);
            Assert.InRange(blueHead.Y, 0f, blue.Size.Y);
            Assert.Same(blue, car.Thumb);
            Assert.Same(blue, managers.Registry.GetBlueCarThumb(car.ID));
            Assert.Same(red, managers.Registry.GetRedCarThumb(car.ID));
        }
        Assert.Empty(log.Errors);
    }

    // The head of car 5 is authored at (-4, 23) in its template; the picture puts it left of the middle and high up.
    [Fact]
    public void The_helmet_anchor_follows_the_templates_head_and_scales_with_the_shown_size()
    {
        using var managers = new Managers();
        CarContentInfoScriptable car = managers.Registry.GetCarContentInfo(5)!;
        Vector2 head = car.ThumbHelmetCoordinatesFromMiddle(false);
        Assert.True(head.X < 0f && head.Y > 20f, $"head at {head}");
        Assert.Equal(head * 0.5f, car.ThumbHelmetCoordinatesFromMiddle(new Vector2(100f, 50f), false));
        Assert.Equal(head + new Vector2(0f, 50f), car.ThumbHelmetCoordinates(false));
    }

    // A record whose template is not shipped keeps its authored picture and anchor, and logs nothing.
    [Fact]
    public void A_car_without_a_template_file_keeps_its_authored_picture()
    {
        using var managers = new Managers();
        CarContentInfoScriptable car = ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "cars": ["car9"] }""",
            "Records/Cars/car9.json" => """
                { "id": 9, "blueCarPrefabPath": "Templates/Cars/none", "thumbHelmetCoordinates": [96, 40],
                  "thumb": { "kind": "Rectangle", "size": [200, 100] }, "redThumb": { "kind": "Rectangle", "size": [200, 100] } }
                """,
            _ => null,
        }).CarContentInfoEntries.Single()!;
        using var log = new LogCapture();
        Assert.Equal(ShapeKind.Rectangle, car.Thumb!.Kind);
        Assert.Equal(ShapeKind.Rectangle, car.ThumbRed!.Kind);
        Assert.Equal(new Vector2(4f, 65.5f), car.ThumbHelmetCoordinates(flipped: true));
        Assert.Empty(log.Errors);
    }
}
