/*
 * Carries extra images and layouts along with a sound button's press states. DoStateTransition
 * goes through both lists, then passes the state on to the base class. Subclasses can react to
 * each picture change by overriding SpriteSwapped.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using EngineButtonState = Qv.Engine.UI.ButtonState;

namespace Qv.Client.UI;

/// <summary>A sound button that also swaps further pictures and moves further objects with its press states.</summary>
public class MultiImageButton : SoundButton
{
    public sealed class SwappableImage
    {
        public UIImage? image;
        public Sprite? normalSprite;
        public Sprite? disabledSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
    }

    public sealed class OffsettableObject
    {
        public RectLayout? obj;
        /// <summary>
        /// Positions are absolute anchored positions, not shifts from normalPos; one left unset
        /// sends the object to (0, 0) in that state.
        /// </summary>
        public Vector2 normalPos;
        public Vector2 pressedPos;
        public Vector2 highlightedPos;
    }

    public List<SwappableImage> otherImagesToSwap = [];
    public List<OffsettableObject> objectsToOffset = [];

    public override void DoStateTransition(EngineButtonState state)
    {
        foreach (SwappableImage swappable in otherImagesToSwap)
        {
            if (swappable.image is null)
                continue;
            // Only Highlighted falls back to the normal sprite. Null means no change, so with no
            // pressedSprite, going from Highlighted to Pressed keeps the highlighted picture.
            Sprite? shown = state switch
            {
                EngineButtonState.Normal => swappable.normalSprite,
                EngineButtonState.Highlighted => swappable.highlightedSprite ?? swappable.normalSprite,
                EngineButtonState.Pressed => swappable.pressedSprite,
                _ => null,
            };
            if (shown is null)
                continue;
            swappable.image.Sprite = shown;
            // Runs once per image assigned, before objects move and before the base transition, so
            // an override can't rely on either being done.
            SpriteSwapped(state);
        }
        foreach (OffsettableObject offset in objectsToOffset)
        {
            if (offset.obj is null)
                continue;
            if (state == EngineButtonState.Normal)
                offset.obj.AnchoredPosition = offset.normalPos;
            else if (state == EngineButtonState.Highlighted)
                offset.obj.AnchoredPosition = offset.highlightedPos;
            else if (state == EngineButtonState.Pressed)
                offset.obj.AnchoredPosition = offset.pressedPos;
        }
        base.DoStateTransition(state);
    }

    /// <summary>Called after a picture was swapped for <paramref name="state"/>.</summary>
    protected virtual void SpriteSwapped(EngineButtonState state)
    {
    }
}
