using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Debug;

/// <summary>The debug tools' look: dark panels, small flat buttons, plain labels.</summary>
public static class DebugUI
{
    public static readonly Color Backdrop = Color.Parse("#0E1522FA");
    public static readonly Color Frame = Color.Parse("#4FC3F7");
    public static readonly Color ButtonFill = Color.Parse("#37474F");
    public static readonly Color ButtonEdge = Color.Parse("#90A4AE");
    public static readonly Color Accent = Color.Parse("#FFD54F");
    public static readonly Color TextColor = Color.Parse("#ECEFF1");
    public static readonly Color Dim = Color.Parse("#90A4AE");

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A panel hung from its parent's top-left corner at <paramref name="offset"/> (y grows down).</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 offset, Color fill, Color? outline = null)
    {
        SceneObject o = Node(parent, name, TopLeft, size, new Vector2(offset.X, -offset.Y), TopLeft);
        Image(o, Panel(fill, 8f, outline ?? fill, outline is null ? 0f : 2f), Color.White, raycast: true);
        return o;
    }

    /// <summary>A plain node hung from its parent's top-left corner.</summary>
    public static SceneObject Area(SceneObject parent, string name, Vector2 size, Vector2 offset) =>
        Node(parent, name, TopLeft, size, new Vector2(offset.X, -offset.Y), TopLeft);

    /// <summary>A flat button with a label, hung from the parent's top-left corner.</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, Action onClick, float fontSize = 18f)
    {
        SceneObject o = Node(parent, name, TopLeft, size, new Vector2(offset.X, -offset.Y), TopLeft);
        Image(o, Panel(ButtonFill, 6f, ButtonEdge, 1.5f), Color.White, raycast: true);
        Button button = ClickButton(o, onClick);
        UIText label = Label(o, "Label", text, fontSize, TextColor, size - new Vector2(6f, 2f));
        label.Object.GetComponent<Localization.LocalizedText>()?.Destroy();
        return button;
    }

    /// <summary>A label hung from the parent's top-left corner; left-aligned unless told.</summary>
    public static UIText Text(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, float fontSize = 18f,
        Color? color = null, TextAlignment alignment = TextAlignment.Left)
    {
        SceneObject o = Node(parent, name, TopLeft, size, new Vector2(offset.X, -offset.Y), TopLeft);
        UIText label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rich-text label (colour tags) hung from the parent's top-left corner, wrapped, top-aligned.</summary>
    public static UIRichText Rich(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, float fontSize = 16f)
    {
        SceneObject o = Node(parent, name, TopLeft, size, new Vector2(offset.X, -offset.Y), TopLeft);
        UIRichText label = o.AddComponent<UIRichText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = TextColor;
        label.Alignment = TextAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.WordWrap = true;
        return label;
    }

    /// <summary>A one-line text field on a dark strip.</summary>
    public static InputField Field(SceneObject parent, string name, string placeholder, Vector2 size, Vector2 offset, float fontSize = 18f)
    {
        SceneObject o = Box(parent, name, size, offset, Color.Parse("#263238"), Frame);
        InputField field = o.AddComponent<InputField>();
        field.TextComponent = Text(o, "Text", "", size - new Vector2(16f, 4f), new Vector2(8f, 2f), fontSize);
        field.Placeholder = Text(o, "Placeholder", placeholder, size - new Vector2(16f, 4f), new Vector2(8f, 2f), fontSize, Dim);
        return field;
    }

    /// <summary>A root canvas over everything else, kept with its object.</summary>
    public static SceneObject Overlay(SceneObject root, int sortOrder)
    {
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        root.AddComponent<CanvasRaycaster>();
        return root;
    }
}
