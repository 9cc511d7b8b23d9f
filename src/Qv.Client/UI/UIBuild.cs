using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>The few building blocks the match and lobby screens are laid out with: placed nodes, images, labels and buttons.</summary>
public static class UIBuild
{
    public static readonly Color Ink = Color.Parse("#1B2333");
    public static readonly Color Gold = Color.Parse("#FFD54F");

    /// <summary>A child of fixed size at one anchor of its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        SceneObject o = parent.World.CreateObject(name, parent.Transform);
        o.AddComponent<RectLayout>().Place(anchor, size, offset, pivot);
        return o;
    }

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        SceneObject o = parent.World.CreateObject(name, parent.Transform);
        o.AddComponent<RectLayout>().Stretch();
        return o;
    }

    public static UIImage Image(SceneObject o, Sprite? sprite, Color color, bool raycast = false)
    {
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>Writes a label's text; an absent label is skipped.</summary>
    public static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>Writes a rich label's text; an absent label is skipped.</summary>
    public static void SetText(UIRichText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>"RRGGBB" of a colour, the form the rich-text colour tags take.</summary>
    public static string Hex(Color color) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", color.R8, color.G8, color.B8);

    /// <summary>The localized text of a key (the key itself without a text).</summary>
    public static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// Sets the label's text at <paramref name="fontSize"/>, smaller when that would run wider than
    /// <paramref name="width"/>: a one-line slot whose text varies keeps it inside.
    /// </summary>
    public static void SetFitted(UIText label, string text, float fontSize, float width)
    {
        label.Text = text;
        label.FontSize = fontSize;
        float measured = label.PreferredSize.X;
        if (measured > width)
            label.FontSize = fontSize * width / measured;
    }

    public static UIText Label(SceneObject parent, string name, string text, float size, Color color, Vector2 box, Vector2 offset = default)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), box, offset, new Vector2(0.5f, 0.5f));
        UIText label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.Center;
        o.AddComponent<LocalizedText>();
        return label;
    }

    /// <summary>A label that draws colour tags and icons, in the default face (it draws every language's script).</summary>
    public static UIRichText RichLabel(SceneObject parent, string name, string text, float size, Color color, Vector2 box, Vector2 offset = default)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), box, offset, new Vector2(0.5f, 0.5f));
        UIRichText label = o.AddComponent<UIRichText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.Center;
        return label;
    }

    public static Sprite Panel(Color fill, float radius, Color outline, float outlineWidth = 3f) =>
        Sprite.Rectangle(1f, 1f, fill, radius) with { OutlineWidth = outlineWidth, Outline = outline };

    public static Sprite Pill(Color top, Color bottom, Color outline, float radius = 30f) =>
        Sprite.Rectangle(1f, 1f, top, radius) with { GradientEnd = bottom, OutlineWidth = 3f, Outline = outline };

    /// <summary>A button on the object; its looks tint the object's image colour, so a dim or clear image stays so.</summary>
    public static Button ClickButton(SceneObject o, Action onClick)
    {
        Color colour = o.GetComponent<UIImage>()?.Color ?? Color.White;
        Button button = o.AddComponent<Button>();
        button.Normal = new ButtonLook(colour);
        button.Highlighted = new ButtonLook(colour * Color.Parse("#FFFDE7"));
        button.Pressed = new ButtonLook(colour * Color.Parse("#BDBDBD"));
        button.Clicked += onClick;
        return button;
    }

    /// <summary>A labelled, rounded button with a vertical gradient.</summary>
    public static SceneObject TextButton(SceneObject parent, string name, string key, Vector2 anchor, Vector2 size, Vector2 offset,
        Color top, Color bottom, Color ink, Action onClick, float fontSize = 30f)
    {
        SceneObject o = Node(parent, name, anchor, size, offset, new Vector2(0.5f, 0.5f));
        Image(o, Pill(top, bottom, Ink), Color.White, raycast: true);
        ClickButton(o, onClick);
        Label(o, "Label", Text(key), fontSize, ink, size);
        return o;
    }
}
