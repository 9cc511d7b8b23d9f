/*
 * Keeps two independent flags, selected and highlighted, and turns each of their four combinations
 * into one picture for the tab button. Setting either flag stores it and repaints the image on the
 * same scene object. QuestScene sets the highlight together with the tab's badge, while selection
 * arrives through SelectButton.
 */
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// A tab button of the quest scene: its picture says whether it is the open tab and whether its page has
/// something to claim.
/// </summary>
public sealed class QuestNavigationButton : NavigationButton
{
    public static readonly Sprite DefaultSprite = Pill(Color.Parse("#5C7CB0"), Color.Parse("#1E3A6E"), Color.Parse("#0E1A33"), 28f);
    public static readonly Sprite SelectedSprite = Pill(Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, 28f);
    public static readonly Sprite DefaultHighlightedSprite = Pill(Color.Parse("#7E8FC0"), Color.Parse("#1E3A6E"), Color.Parse("#FFB300"), 28f);
    public static readonly Sprite SelectedHighlightedSprite = Pill(Color.Parse("#B3E5FC"), Color.Parse("#1E63C4"), Color.Parse("#FFB300"), 28f);

    /// <summary>
    /// Swapping one of these four pictures repaints nothing by itself; it shows once either flag is
    /// next set.
    /// </summary>
    public Sprite? _defaultSprite = DefaultSprite;
    public Sprite? _selectedSprite = SelectedSprite;
    public Sprite? _defaultHighlightedSprite = DefaultHighlightedSprite;
    public Sprite? _selectedHighlightedSprite = SelectedHighlightedSprite;
    bool _isSelected;
    bool _isHighlighted;

    public string IDName { get; set; } = "";

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            // Stored before repainting, because CurrentSprite reads the fields: selecting a
            // highlighted tab gives (true, true), hence the selected highlighted picture.
            _isSelected = value;
            ApplyPicture();
        }
    }

    public bool IsHighlighted
    {
        get => _isHighlighted;
        set
        {
            _isHighlighted = value;
            ApplyPicture();
        }
    }

    /// <summary>The picture of the current flags.</summary>
    public Sprite? CurrentSprite => (_isHighlighted, _isSelected) switch
    {
        (true, true) => _selectedHighlightedSprite,
        (true, false) => _defaultHighlightedSprite,
        (false, true) => _selectedSprite,
        _ => _defaultSprite,
    };

    public override void SelectButton(bool select) => IsSelected = select;

    void ApplyPicture()
    {
        // Without an image on this object the flag is still kept, and a later set draws it.
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = CurrentSprite;
    }
}
