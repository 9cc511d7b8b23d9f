/*
 * Shows one content record as a grid tile and decides whether a tap on it counts. Create builds
 * the tile's objects in code, then SetupButton fills them from a record, using the base class for
 * the thumbnail. The record ends in one of three states: owned and clickable, unlockable now, or
 * locked until a level; only the first gets the click callback. The image and text fields are
 * optional, and a null one is skipped, so another template may leave parts out.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>One record of the content grid: thumbnail in its theme frame and rarity border, and whether it is owned, unlockable or how far off.</summary>
public sealed class ContentItemListButton : ContentItemListButtonBase
{
    static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f, 1f);

    public UIImage? _background;
    public UIImage? _rarityBorder;
    public UIImage? _borderDecoration;
    public UIText? _buttonText;

    /// <summary>True when a tap reaches the list's callback.</summary>
    public bool IsClickable { get; private set; }

    public ContentInfoScriptable? Source { get; private set; }

    /// <summary>
    /// Expects a fresh tile, as the list makes for each record: the click callback is added to the
    /// button, and an owned record leaves the thumbnail's tint as it was.
    /// </summary>
    public void SetupButton(ContentInfoScriptable contentInfo, IconMap? iconMap, bool blockedByFilter, Action onClickCallback, int player)
    {
        ArgumentNullException.ThrowIfNull(contentInfo);
        ArgumentNullException.ThrowIfNull(onClickCallback);
        Source = contentInfo;
        SetThumb(contentInfo, player);
        if (_rarityBorder != null && ResourceManagerMono.Instance is { } resources)
        {
            _rarityBorder.Sprite = iconMap?.GetRarityBorder(resources.GetLogicRarityFromContentInfo(contentInfo));
            // An image without a sprite would draw a plain square over the tile.
            _rarityBorder.Enabled = _rarityBorder.Sprite != null;
        }
        // A theme without a frame keeps the background the tile already has.
        if (_background != null)
            _background.Sprite = iconMap?.GetFrame(contentInfo.Theme) ?? _background.Sprite;
        if (_borderDecoration != null)
        {
            Sprite? decoration = iconMap?.GetFrameDecoration(contentInfo.Theme);
            _borderDecoration.Sprite = decoration;
            _borderDecoration.Enabled = decoration != null;
        }
        // An owned record that the filter forces to be locked is not clickable and falls through
        // to the unlock or level texts below.
        IsClickable = contentInfo.IsOwned && !blockedByFilter;
        ShowRequirementsButton(contentInfo);
        if (IsClickable)
        {
            // Create has already added a button; a template without one gets it here.
            Button button = GetComponent<Button>() ?? Object.AddComponent<Button>();
            button.Clicked += onClickCallback;
            SetText(Text("owned"));
        }
        else if (contentInfo.CanBeUnlocked)
        {
            Tint(LockedTint);
            SetText(Text("unlock_now"));
        }
        else
        {
            Tint(Color.Black);
            // UnlockLevel counts from zero and players see levels from one: a value of 4 is shown
            // as 5.
            SetText(Text("lvl") + " " + (contentInfo.UnlockLevel + 1).ToString(CultureInfo.InvariantCulture));
        }
        // A tile may be built after the tutorial step began, so it offers itself for highlighting
        // once it is filled.
        if (_highlightableTutorial != null)
            TutorialSteps.CurrentStepObject?.HighlightObject(_highlightableTutorial);
    }

    /// <summary>A locked item that other items or the running collection event unlock says what it needs.</summary>
    public Qv.Client.Progression.UnlockItemRequirementsInfoButton? _requirementsButton;

    void ShowRequirementsButton(ContentInfoScriptable contentInfo)
    {
        if (_requirementsButton is null)
            return;
        // The item must be set before the object is switched off and on, because the enabling
        // reads it.
        _requirementsButton.item = contentInfo;
        // Re-enabling runs the button's own visibility rules for the new item.
        _requirementsButton.Object.SetActive(false);
        _requirementsButton.Object.SetActive(true);
    }

    void Tint(Color color)
    {
        if (_thumb != null)
            _thumb.Color = color;
    }

    void SetText(string text)
    {
        if (_buttonText != null)
            _buttonText.Text = text;
    }

    /// <summary>Drawn rarity borders (grey, grey, blue, purple, gold) for grids without authored art.</summary>
    public static IconMap DrawnIconMap()
    {
        var map = new IconMap();
        Color[] colours = ItemPodium.RarityFrameColors();
        // The index doubles as the rarity's enum value, so the colours must stay in the order of
        // LogicRarity.
        for (int i = 0; i < colours.Length; i++)
        {
            map._rarityBorders.Add(new IconMap.GraphicInformation
            {
                name = ((Qv.Shared.Config.LogicRarity)i).ToString(),
                icon = Panel(Color.Clear, 12f, colours[i], 4f),
            });
        }
        return map;
    }

    /// <summary>The grid's item template built in code: a framed tile with the thumbnail, its border and a status line.</summary>
    public static ContentItemListButton Create(SceneObject parent, Vector2 size)
    {
        SceneObject root = Node(parent, "Item", new Vector2(0.5f, 0.5f), size);
        var view = root.AddComponent<ContentItemListButton>();
        view._background = Image(root, Panel(Color.Parse("#22304A"), 12f, Color.Parse("#5C6B8A"), 2f), Color.White, raycast: true);
        SceneObject thumb = Node(root, "Thumb", new Vector2(0.5f, 0.5f), size * 0.7f, new Vector2(0f, 6f));
        view._thumb = Image(thumb, null, Color.White);
        // SetThumb gives the image its sprite's natural size and this cap then shrinks it,
        // replacing the node's size above. For a 75 by 75 tile the cap is 25.5: a 100 by 50 sprite
        // gets factor 0.255 and becomes 25.5 by 12.75. The cap ignores the local scale, so a
        // helmet, scaled by 2, appears up to 51 wide.
        view._thumbMaxSize = size * 0.34f;
        view._rarityBorder = Image(Node(root, "Rarity", new Vector2(0.5f, 0.5f), size), null, Color.White);
        // Hidden until SetupButton finds a sprite for it; the decoration below follows the same
        // rule.
        view._rarityBorder.Enabled = false;
        view._borderDecoration = Image(Node(root, "Decoration", new Vector2(0.5f, 1f), new Vector2(size.X * 0.6f, 14f), new Vector2(0f, -4f)), null, Color.White);
        view._borderDecoration.Enabled = false;
        // Centred 11 above the tile's bottom edge: for a height of 75 the offset is -37.5 + 11 =
        // -26.5.
        view._buttonText = Label(root, "Text", "", 13f, Gold, new Vector2(size.X - 6f, 18f), new Vector2(0f, -size.Y * 0.5f + 11f));
        SceneObject info = Node(root, "Requirements", new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(-4f, -4f), new Vector2(1f, 1f));
        Image(info, Panel(Color.Parse("#4C8EF0"), 13f, Color.White, 2f), Color.White, raycast: true);
        Label(info, "Mark", "i", 16f, Color.White, new Vector2(26f, 26f));
        // Switched off before the component is added, so its visibility rules first run when
        // ShowRequirementsButton has given it an item.
        info.SetActive(false);
        view._requirementsButton = info.AddComponent<Qv.Client.Progression.UnlockItemRequirementsInfoButton>();
        ClickButton(info, view._requirementsButton.OpenInfoPopup);
        root.AddComponent<Button>().TargetImage = view._background;
        root.AddComponent<SoundButton>();
        return view;
    }
}
