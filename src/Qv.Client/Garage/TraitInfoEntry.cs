/*
 * Shows one car trait as a row with an icon, a title and a description. Create builds the row's
 * objects with no picture and empty texts, and the caller then fills them through
 * RefreshTraitInfoEntry as often as needed. EnableTraitInfoEntry switches the content child, so a
 * hidden row's own object stays active and keeps its place.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>One row of the trait windows: the trait's icon, name and what it does.</summary>
public sealed class TraitInfoEntry : Component
{
    public UIImage? _traitIcon;
    public UIText? _traitTitleLabel;
    public UIText? _traitInfoLabel;
    public SceneObject? _contentParent;

    public CarTraitSprite? Shown { get; private set; }

    public void EnableTraitInfoEntry(bool enable) => _contentParent?.SetActive(enable);

    /// <summary>
    /// Overwrites the picture and both texts, so a row can pass from one trait to another with
    /// nothing left of the first.
    /// </summary>
    public void RefreshTraitInfoEntry(CarTraitSprite traitInfo)
    {
        ArgumentNullException.ThrowIfNull(traitInfo);
        Shown = traitInfo;
        if (_traitIcon != null)
            _traitIcon.Sprite = traitInfo.traitSprite;
        if (_traitTitleLabel != null)
            _traitTitleLabel.Text = Text(traitInfo.traitNameID);
        if (_traitInfoLabel != null)
            _traitInfoLabel.Text = Text(traitInfo.traitInfoID);
    }

    public static TraitInfoEntry Create(SceneObject parent, Vector2 size)
    {
        // Anchor and pivot are the top left corner with no offset, so a caller that stacks rows
        // itself has to move each one.
        SceneObject root = Node(parent, "TraitRow", new Vector2(0f, 1f), size, Vector2.Zero, new Vector2(0f, 1f));
        var entry = root.AddComponent<TraitInfoEntry>();
        entry._contentParent = Fill(root, "Content");
        Image(entry._contentParent, Panel(Ink.WithAlpha(0.8f), 12f, Color.Parse("#5C6BC0"), 2f), Color.White);
        // In a 600 by 96 row the icon is 80 square (96 - 16) and the text boxes are 494 wide (600
        // - 96 - 10).
        entry._traitIcon = Image(Node(entry._contentParent, "Icon", new Vector2(0f, 0.5f), new Vector2(size.Y - 16f, size.Y - 16f), new Vector2(8f, 0f), new Vector2(0f, 0.5f)), null, Color.White);
        entry._traitTitleLabel = Label(entry._contentParent, "Title", "", 22f, Gold, new Vector2(size.X - size.Y - 10f, 28f), new Vector2(size.Y * 0.5f, size.Y * 0.22f));
        entry._traitTitleLabel.Alignment = TextAlignment.Left;
        entry._traitInfoLabel = Label(entry._contentParent, "Info", "", 17f, Color.White, new Vector2(size.X - size.Y - 10f, size.Y * 0.5f), new Vector2(size.Y * 0.5f, -size.Y * 0.16f));
        entry._traitInfoLabel.Alignment = TextAlignment.Left;
        entry._traitInfoLabel.WordWrap = true;
        return entry;
    }
}
