using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>When the window draws a mesh from its kept picture, and when it makes the picture again.</summary>
public sealed class MeshImageTests
{
    static readonly Matrix3x2 Placed = Matrix3x2.CreateScale(2.8f, -2.8f) * Matrix3x2.CreateTranslation(400.25f, 300.5f);

    /// <summary>Draws once a frame placed as <paramref name="placement"/> gives for that frame; what each draw did.</summary>
    static List<MeshImageUse> Run(MeshImage image, int firstFrame, int frames, Func<int, (Matrix3x2 ToPixels, Color Tint)> placement)
    {
        var uses = new List<MeshImageUse>();
        for (int frame = firstFrame; frame < firstFrame + frames; frame++)
        {
            (Matrix3x2 toPixels, Color tint) = placement(frame);
            uses.Add(Draw(image, toPixels, tint, frame));
        }
        return uses;
    }

    /// <summary>One draw, making the picture where the decision asks for it, as the window does.</summary>
    static MeshImageUse Draw(MeshImage image, Matrix3x2 toPixels, Color tint, int frame)
    {
        MeshImageUse use = image.Decide(tint, toPixels, frame);
        if (use == MeshImageUse.Bake)
            image.Chosen!.MarkBaked(toPixels, new Vector2(390f, 280f), 140, 40, frame);
        return use;
    }

    /// <summary>A picture made of a still mesh, then kept while it only moves.</summary>
    static MeshImage Baked()
    {
        var image = new MeshImage();
        List<MeshImageUse> uses = Run(image, 1, MeshImage.HoldFrames + 1, _ => (Placed, Color.White));
        Assert.Equal(MeshImageUse.Bake, uses[^1]);
        Assert.All(uses[..^1], use => Assert.Equal(MeshImageUse.Draw, use));
        return image;
    }

    [Fact]
    public void A_still_mesh_gets_its_picture_and_keeps_it_while_it_drifts()
    {
        MeshImage image = Baked();
        MeshPicture picture = image.Chosen!;
        // The camera drifting a fraction of a pixel a frame only moves the picture: no new one is made.
        List<MeshImageUse> uses = Run(image, 100, 20, f => (Placed * Matrix3x2.CreateTranslation(0.37f * f, -0.1f * f), Color.White));
        Assert.All(uses, use => Assert.Equal(MeshImageUse.Reuse, use));
        Assert.Same(picture, image.Chosen);
        Assert.Single(image.Pictures.ToArray(), p => p is not null);
    }

    [Fact]
    public void Still_copies_at_other_fractions_of_a_pixel_get_pictures_of_their_own()
    {
        MeshImage image = Baked();
        MeshPicture first = image.Chosen!;
        Matrix3x2 whole = Placed * Matrix3x2.CreateTranslation(175f, -40f);
        Matrix3x2 half = Placed * Matrix3x2.CreateTranslation(174.5f, 0.25f);
        int stood = 100 + MeshImage.StillFrames;
        for (int frame = 100; frame < stood + 3; frame++)
        {
            // A copy whole pixels away reads the first picture texel for texel.
            Assert.Equal(MeshImageUse.Reuse, Draw(image, whole, Color.White, frame));
            Assert.Same(first, image.Chosen);
            // One half a pixel off is filtered from it until it has stood still a while, then has its own.
            MeshImageUse use = Draw(image, half, Color.White, frame);
            Assert.Equal(frame == stood ? MeshImageUse.Bake : MeshImageUse.Reuse, use);
            Assert.True(frame < stood ? image.Chosen == first : image.Chosen != first);
        }
        Assert.True(image.Chosen!.WholePixelsFrom(half));
    }

    public static TheoryData<string, Matrix3x2, Color> Changes => new()
    {
        { "another tint", Placed, new Color(1f, 1f, 1f, 0.5f) },
        { "2% larger", Matrix3x2.CreateScale(1.02f) * Placed, Color.White },
        { "turned 2 degrees", Matrix3x2.CreateRotation(0.035f) * Placed, Color.White },
        { "mirrored", Matrix3x2.CreateScale(-1f, 1f) * Placed, Color.White },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_picture_that_no_longer_shows_the_mesh_is_never_drawn_and_is_made_again(string change, Matrix3x2 toPixels, Color tint)
    {
        MeshImage image = Baked();
        // From the first changed frame on, the triangles are drawn until the new look has held; then a new picture.
        List<MeshImageUse> uses = Run(image, 100, MeshImage.HoldFrames + 3, _ => (toPixels, tint));
        Assert.DoesNotContain(MeshImageUse.Reuse, uses.TakeWhile(use => use != MeshImageUse.Bake));
        Assert.Equal(1, uses.Count(use => use == MeshImageUse.Bake));
        Assert.True(uses[^1] == MeshImageUse.Reuse, change);
    }

    [Fact]
    public void A_copy_placed_otherwise_draws_triangles_and_leaves_the_picture_to_the_copies_that_use_it()
    {
        MeshImage image = Baked();
        Matrix3x2 mirrored = Matrix3x2.CreateScale(-1f, 1f) * Placed;
        for (int frame = 100; frame < 100 + 3 * MeshImage.HoldFrames; frame++)
        {
            Assert.Equal(MeshImageUse.Reuse, Draw(image, Placed, Color.White, frame));
            Assert.Equal(MeshImageUse.Draw, Draw(image, mirrored, Color.White, frame));
        }
    }

    [Fact]
    public void A_mesh_that_turns_every_frame_stays_triangles()
    {
        var image = new MeshImage();
        List<MeshImageUse> uses = Run(image, 1, 5 * MeshImage.HoldFrames, f => (Matrix3x2.CreateRotation(0.01f * f) * Placed, Color.White));
        Assert.All(uses, use => Assert.Equal(MeshImageUse.Draw, use));
    }

    [Fact]
    public void The_picture_follows_the_mesh_where_it_is_drawn()
    {
        MeshImage image = Baked();
        Span<Vector2> corners = stackalloc Vector2[4];
        image.Chosen!.Corners(Placed * Matrix3x2.CreateTranslation(10.5f, -3f), corners);
        Vector2[] expected = [new(400.5f, 277f), new(540.5f, 277f), new(540.5f, 317f), new(400.5f, 317f)];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, corners[i].X, 3);
            Assert.Equal(expected[i].Y, corners[i].Y, 3);
        }
    }

    public static TheoryData<string, Matrix3x2, bool> Layouts => new()
    {
        { "whole pixels away", Matrix3x2.CreateTranslation(12f, -3f), true },
        { "a float's wobble off whole pixels", Matrix3x2.CreateTranslation(12.004f, -2.997f), true },
        { "a third of a pixel across", Matrix3x2.CreateTranslation(12.33f, 0f), false },
        { "a quarter of a pixel down", Matrix3x2.CreateTranslation(0f, 0.25f), false },
        { "1% larger", Matrix3x2.CreateScale(1.01f), false },
        { "mirrored", Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(140f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Only_a_picture_laid_texel_for_texel_is_read_nearest_texel(string layout, Matrix3x2 move, bool texelForTexel)
    {
        var picture = new MeshPicture();
        picture.MarkBaked(Placed, new Vector2(390f, 280f), 140, 40, frame: 1);
        Span<Vector2> corners = stackalloc Vector2[4];
        picture.Corners(Placed * move, corners);
        Assert.True(texelForTexel == MeshPicture.SnapToTexels(corners, 140, 40), layout);
        if (!texelForTexel)
            return;
        // Moved onto whole pixels exactly, the picture's own size apart.
        Assert.Equal(new Vector2(MathF.Round(corners[0].X), MathF.Round(corners[0].Y)), corners[0]);
        Assert.Equal(corners[0] + new Vector2(140f, 40f), corners[2]);
        Assert.Equal(corners[0] + new Vector2(140f, 0f), corners[1]);
        Assert.Equal(corners[0] + new Vector2(0f, 40f), corners[3]);
    }
}
