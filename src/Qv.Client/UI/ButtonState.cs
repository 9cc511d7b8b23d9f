/*
 * Applies one of a button's configured looks on request. ChangeButtonState picks the set for the
 * asked state, writes its sprites into the image and the Button on the same object, then colours
 * the texts gathered by walking the hierarchy below it. The texts are gathered anew on each call,
 * so labels added or switched on since the last change are coloured too.
 */
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Switches a button between "available" and "not available" looks: its pictures and its texts' colour.</summary>
public sealed class ButtonState : Component
{
    public enum ButtonStateID
    {
        Available = 0,
        NotAvailable = 1,
    }

    public sealed class ButtonStateSet
    {
        public ButtonStateID buttonStateID;
        public Color textColor = Color.White;
        public Sprite? idleSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
        public Sprite? disabledSprite;
    }

    public List<ButtonStateSet> _buttonStateSets = [];

    readonly List<UIText> _texts = [];

    public void ChangeButtonState(ButtonStateID buttonStateID)
    {
        // With two sets for the same state, the first in the list wins.
        ButtonStateSet? set = _buttonStateSets.Find(candidate => candidate.buttonStateID == buttonStateID);
        if (set is null)
        {
            Log.Error("ERROR! Button set not found for button state " + buttonStateID);
            return;
        }
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = set.idleSprite;
        if (GetComponent<Button>() is { } button)
        {
            // Copying with a new Sprite keeps the other values of each visual state as they were.
            button.Normal = button.Normal with { Sprite = set.idleSprite };
            button.Highlighted = button.Highlighted with { Sprite = set.highlightedSprite };
            button.Pressed = button.Pressed with { Sprite = set.pressedSprite };
            button.Disabled = button.Disabled with { Sprite = set.disabledSprite };
        }
        _texts.Clear();
        CollectTexts(Object, _texts);
        foreach (UIText text in _texts)
            text.Color = set.textColor;
    }

    static void CollectTexts(SceneObject target, List<UIText> into)
    {
        // An inactive object ends the walk for its whole branch, so texts below it keep their
        // colour.
        if (!target.ActiveInHierarchy)
            return;
        if (target.GetComponent<UIText>() is { } text)
            into.Add(text);
        for (int i = 0; i < target.Transform.ChildCount; i++)
            CollectTexts(target.Transform.GetChild(i).Object, into);
    }
}
