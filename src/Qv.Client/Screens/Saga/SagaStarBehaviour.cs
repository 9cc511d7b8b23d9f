/*
 * Builds a slot in code through Create, which draws an outlined circle and lays a star label over
 * it, then starts with the star hidden. SetValue later switches the star on or off.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>One point slot of a classic saga mission: its star shows once the point is won.</summary>
public sealed class SagaStarBehaviour : Component
{
    public SceneObject? _star;

    public bool Shown => _star?.ActiveSelf ?? false;

    public static SagaStarBehaviour Create(SceneObject parent, Color colour, Vector2 offset)
    {
        SceneObject slot = Node(parent, "StarSlot", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), offset);
        Image(slot, Sprite.Circle(0.5f, Color.Parse("#1B2333").WithAlpha(0.8f)) with { OutlineWidth = 3f, Outline = colour }, Color.White);
        SagaStarBehaviour star = slot.AddComponent<SagaStarBehaviour>();
        // Holds the label's own object, not the slot, so hiding the star leaves the empty circle
        // visible.
        star._star = Label(slot, "Star", "★", 34f, colour, new Vector2(40f, 40f)).Object;
        star.SetValue(false);
        return star;
    }

    public void SetValue(bool value) => _star?.SetActive(value);
}
