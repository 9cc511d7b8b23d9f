/*
 * Fills a dialog with one element per picture, each with a caption and a shadow, and sizes the row
 * that scrolls. SetUp and Open both call Build first, so either may come first; Build draws the
 * scroll area, holders and description label once, and only when the dialog came with no holder.
 * For each picture SetUp instantiates the matching template or, lacking one, calls DrawElement,
 * then finds the picture node by name to scale it and add its shadow. DrawElement and FindPicture
 * therefore have to agree on node names.
 */
using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A scrolling gallery of pictures with captions, in one row or two, and an optional description.</summary>
public sealed class InfoScrollDialog : QVDialog
{
    /// <summary>The shadow every gallery picture gets, a pixel down and left.</summary>
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 100f / 255f);

    public RectLayout? ContentHolder;
    public RectLayout? ContentHolderDoubleRow;
    public ObjectTemplate? ElementTemplate;
    public ObjectTemplate? DoubleRowElementTemplate;
    public SceneObject? InfoButton;
    public float ElementWidth = 100f;
    public UIText? Description;
    public ScrollView? ScrollArea;

    /// <summary>The preferred width of a double-row element (its template's own width).</summary>
    public float DoubleRowElementWidth = 200f;

    /// <summary>The captions shown, in order.</summary>
    public IReadOnlyList<string> Captions => _captions;

    readonly List<string> _captions = [];
    bool _built;

    /// <summary>
    /// The picture array decides how many elements are made. Names, scales and replacements are
    /// matched to it by index and may be shorter; scales and description replacements may also be
    /// null.
    /// </summary>
    public void SetUp(Sprite?[] contentSprites, string[] contentNames, Vector2[]? pictureScales, string[] replacementStrings,
        string description, bool useInfoSymbol, bool useDoubleRows, string[]? descriptionReplacements)
    {
        ArgumentNullException.ThrowIfNull(contentSprites);
        ArgumentNullException.ThrowIfNull(contentNames);
        ArgumentNullException.ThrowIfNull(replacementStrings);
        Build();
        _captions.Clear();
        LocalizationManager? texts = LocalizationManager.Instance;
        int count = contentSprites.Length;
        for (int i = 0; i < count; i++)
        {
            ObjectTemplate? template = useDoubleRows ? DoubleRowElementTemplate : ElementTemplate;
            RectLayout? holder = useDoubleRows ? ContentHolderDoubleRow : ContentHolder;
            if (holder is null)
                break;
            SceneObject element = template is null ? DrawElement(holder, useDoubleRows) : TemplateLoader.Instantiate(template, World, holder.Transform);
            if (element.GetComponentInChildren<UIImage>(includeInactive: true) is { } picture)
                picture.Sprite = contentSprites[i];
            // The shadow comes last because AddShadow copies the sprite and scale the picture has
            // at that moment.
            if (FindPicture(element, useDoubleRows) is { } pictureObject)
            {
                if (pictureScales is { Length: > 0 } && i < pictureScales.Length)
                    pictureObject.Transform.LocalScale = pictureScales[i];
                AddShadow(pictureObject);
            }
            if (element.GetComponentInChildren<UIText>(includeInactive: true) is { } caption)
            {
                string key = i < contentNames.Length ? contentNames[i] : "";
                string replacement = i < replacementStrings.Length ? replacementStrings[i] : "";
                // An empty replacement means a plain lookup. Without a localization manager the
                // key itself is shown.
                caption.Text = string.IsNullOrEmpty(replacement)
                    ? texts?.GetString(key) ?? key
                    : texts?.GetFormattedString(key, replacement, true) ?? key;
                // Only elements that have a text add an entry, so this list can be shorter than
                // the number of pictures.
                _captions.Add(caption.Text);
            }
        }
        if (!useDoubleRows)
            ContentHolderDoubleRow?.Object.SetActive(false);
        if (!useInfoSymbol)
            InfoButton?.SetActive(false);

        LayoutGroup? row = ContentHolder?.GetComponent<LayoutGroup>();
        // With the default widths, 6 pictures in double rows give 200 * 6 * 0.5 + 800 = 1400. In a
        // single row with spacing 16 and no padding they give 600 + 80 = 680.
        float width = useDoubleRows
            ? DoubleRowElementWidth * count * 0.5f + 800f
            : ElementWidth * count + (row?.Spacing ?? 0f) * (count - 1) + (row?.PaddingLeft ?? 0f) + (row?.PaddingRight ?? 0f);
        // Up to four pictures don't scroll sideways.
        if (count <= 4)
        {
            if (row is not null)
                row.PaddingLeft = 40f;
            if (ScrollArea is not null)
                ScrollArea.Horizontal = false;
        }
        if (ContentHolder is not null)
        {
            ContentHolder.SizeDelta = new Vector2(width - 2f * DoubleRowElementWidth, 195f);
            ContentHolder.Transform.LocalScale = Vector2.One;
        }
        if (ScrollArea is not null)
            ScrollArea.HorizontalNormalizedPosition = 0f;

        // An empty description leaves the label's present text in place.
        if (Description is not null && !string.IsNullOrEmpty(description))
            Description.Text = descriptionReplacements is { Length: > 0 }
                ? texts?.GetFormattedString(description, descriptionReplacements, true) ?? description
                : texts?.GetString(description) ?? description;
    }

    public override void Open()
    {
        // Drawn parts have to exist before the base class opens the dialog.
        Build();
        base.Open();
    }

    // A template with only the frame gets its gallery and description drawn here.
    void Build()
    {
        if (_built)
            return;
        _built = true;
        // One holder is enough to count as a finished template: nothing is drawn, and the other
        // fields keep what the template gave them.
        if (ContentHolder is not null || ContentHolderDoubleRow is not null)
            return;
        SceneObject area = UIBuild.Node(Object, "Scroll", new Vector2(0.5f, 0.5f), new Vector2(900f, 330f), new Vector2(0f, 40f));
        area.AddComponent<RectMask>();
        ScrollArea = area.AddComponent<ScrollView>();
        ScrollArea.Vertical = false;
        ScrollArea.Horizontal = true;
        // The masked node is its own viewport, with the content node below it holding both the row
        // and the grid.
        ScrollArea.Viewport = area.GetComponent<RectLayout>();
        SceneObject content = UIBuild.Node(area, "Content", new Vector2(0f, 0.5f), new Vector2(900f, 330f), Vector2.Zero, new Vector2(0f, 0.5f));
        ScrollArea.Content = content.GetComponent<RectLayout>();
        ContentHolder = Row(content, "Row", 0f, 330f);
        ContentHolderDoubleRow = Grid(content);
        Description = UIBuild.Label(Object, "Description", "", 26f, UIBuild.Ink, new Vector2(880f, 60f), new Vector2(0f, -170f));
        Description.WordWrap = true;
    }

    RectLayout Row(SceneObject parent, string name, float y, float height)
    {
        SceneObject row = UIBuild.Node(parent, name, new Vector2(0f, 0.5f), new Vector2(900f, height), new Vector2(0f, y), new Vector2(0f, 0.5f));
        LayoutGroup layout = row.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 16f;
        return row.GetComponent<RectLayout>()!;
    }

    // Double rows: a grid two elements high, filled column by column.
    RectLayout Grid(SceneObject parent)
    {
        SceneObject grid = UIBuild.Node(parent, "Grid", new Vector2(0f, 0.5f), new Vector2(900f, 330f), Vector2.Zero, new Vector2(0f, 0.5f));
        // The grid gets no layout group, so DrawElement works out each element's position itself.
        return grid.GetComponent<RectLayout>()!;
    }

    SceneObject DrawElement(RectLayout holder, bool doubleRow)
    {
        // Taken before the new element is added, so it is that element's own index. Shadows don't
        // upset it, as they go beside the picture inside the element.
        int index = holder.Transform.ChildCount;
        float width = doubleRow ? DoubleRowElementWidth * 0.6f : ElementWidth;
        Vector2 size = doubleRow ? new Vector2(width, 155f) : new Vector2(width, 300f);
        // With the default width an element is 120 wide. Index 3 falls in column 1, lower row: x =
        // 20 + 136 + 60 = 216, y = -80. In a single row the layout group does the placing.
        Vector2 at = doubleRow ? new Vector2(20f + (index / 2) * (width + 16f) + width / 2f, index % 2 == 0 ? 80f : -80f) : Vector2.Zero;
        SceneObject element = UIBuild.Node(holder.Object, "Element", doubleRow ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0.5f), size, at);
        // The names ImageParent and Image are what FindPicture searches for; renaming them here
        // would lose the scale and the shadow.
        SceneObject pictureParent = doubleRow ? UIBuild.Node(element, "ImageParent", new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), new Vector2(0f, 18f)) : element;
        SceneObject picture = UIBuild.Node(pictureParent, "Image", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), doubleRow ? Vector2.Zero : new Vector2(0f, 30f));
        UIBuild.Image(picture, Sprite.Rectangle(1f, 1f, Color.Parse("#90A4AE"), 6f), Color.White);
        // The caption's centre sits 24 above the bottom edge: y = -126 for a height of 300.
        UIBuild.Label(element, "Caption", "", 18f, UIBuild.Ink, new Vector2(size.X - 8f, 40f), new Vector2(0f, -size.Y / 2f + 24f));
        return element;
    }

    /// <summary>
    /// Null when a template lacks the expected nodes; SetUp then skips scaling and shadow for that
    /// element.
    /// </summary>
    static SceneObject? FindPicture(SceneObject element, bool doubleRow)
    {
        Transform parent = element.Transform;
        if (doubleRow)
        {
            Transform? holder = Child(parent, "ImageParent");
            if (holder is null)
                return null;
            parent = holder;
        }
        return Child(parent, "Image")?.Object;
    }

    /// <summary>
    /// Looks at direct children only and returns the first match.
    /// </summary>
    static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).Object.Name == name)
                return parent.GetChild(i);
        }
        return null;
    }

    // A copy of the picture, dark and a pixel down-left, drawn beneath it.
    static void AddShadow(SceneObject picture)
    {
        if (picture.GetComponent<UIImage>() is not { } image || picture.Transform.Parent is not { } parent)
            return;
        SceneObject shadow = picture.World.CreateObject(picture.Name + " Shadow", parent);
        // Taking the picture's sibling index pushes the picture one place later, which puts the
        // shadow beneath it.
        shadow.Transform.SetSiblingIndex(picture.Transform.SiblingIndex);
        RectLayout from = image.Layout;
        RectLayout to = shadow.AddComponent<RectLayout>();
        // Anchors, pivot and size are copied so that the one-pixel offset is the only difference
        // in placement.
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition + new Vector2(-1f, -1f);
        shadow.Transform.LocalScale = picture.Transform.LocalScale;
        UIImage copy = shadow.AddComponent<UIImage>();
        copy.Sprite = image.Sprite;
        copy.Color = ShadowColor;
        // The shadow must not catch pointer input meant for what lies around it.
        copy.RaycastTarget = false;
    }
}
