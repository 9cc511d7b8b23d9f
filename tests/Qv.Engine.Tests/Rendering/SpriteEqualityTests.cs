/*
 * Sprites compare by their look, whether or not a mesh has been built for them.
 */
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

public sealed class SpriteEqualityTests
{
    /// <summary>
    /// Makes a new sprite at each call, so equality cannot come from comparing one instance with
    /// itself.
    /// </summary>
    static Sprite Look() => Sprite.Rectangle(0.9f, 0.16f, Color.Parse("#6B4A2A"), 0.08f);

    // A sprite that has been drawn (its mesh built) is still the same look as one that has not.
    [Fact]
    public void A_drawn_sprite_equals_an_undrawn_one_of_the_same_look()
    {
        Sprite drawn = Look();
        // Reading Geometry is what builds the mesh; the fresh sprite below is compared without
        // that step.
        Assert.False(drawn.Geometry.Triangles.IsEmpty);
        Sprite fresh = Look();
        Assert.Equal(fresh, drawn);
        Assert.Equal(fresh.GetHashCode(), drawn.GetHashCode());
    }

    public static TheoryData<Sprite> Variants => new()
    {
        Look() with { Fill = Color.Parse("#6B4A2B") },
        Look() with { CornerRadius = 0.07f },
        Look() with { OutlineWidth = 0.01f },
        Look() with { GradientEnd = Color.White },
        Sprite.Circle(0.45f, Color.Parse("#6B4A2A")),
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_sprite_that_differs_in_one_part_of_its_look_is_not_equal(Sprite other) => Assert.NotEqual(Look(), other);
}
