/*
 * Encodes a small image to PNG bytes and decodes it again, and checks that bytes of another kind
 * are refused.
 */
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

public class PngTests
{
    [Fact]
    public void Images_round_trip_through_png_bytes()
    {
        var image = new Image(5, 3);
        // Colours reach 200 and 160 and alpha runs from 255 down to 251, so no byte wraps and lost
        // transparency would show.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                image.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 80), 200, (byte)(255 - x)));

        byte[] png = Png.Encode(image);
        Assert.Equal((5, 3), Png.ReadSize(png));
        Image back = Png.Decode(png);
        Assert.Equal(image.Pixels, back.Pixels);
    }

    [Fact]
    public void Files_that_are_not_png_are_refused_with_their_name()
    {
        var error = Assert.Throws<InvalidDataException>(() => Png.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9], "art/car.png"));
        Assert.Contains("art/car.png", error.Message);
    }
}
