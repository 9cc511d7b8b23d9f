/*
 * Builds and runs the list entry that stands for a random choice. Create lays out the nodes and
 * hands the labels and images to the component, and SetupButton then supplies the item type, the
 * selection, the player and the press callback. Both SetupButton and OnEnable go through
 * StartRandomizer, which runs Randomize as a routine that fills the candidate list once and then
 * keeps swapping the thumbnail. The pictures are a display effect: a press invokes the callback
 * without passing on the item shown at that moment.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>The list's "random" entry: picks no specific item, and shows a different possible item every half second.</summary>
public sealed class ContentItemListButtonRandom : Component
{
    public UIText? _nameText;
    public UIImage? _thumb;
    public SceneObject[] _selectedIndicators = [];
    public SceneObject[] _selectableIndicators = [];
    public float _rotationTime = 0.5f;
    ItemType _itemType;
    Action? _onClickCallback;
    bool _selected;
    int _player = 1;
    Routine? _randomizerRoutine;
    /// <summary>
    /// Refilled at the start of each Randomize run and exposed live through Candidates, so a
    /// reader's view changes when the routine restarts.
    /// </summary>
    readonly List<ContentInfoScriptable> _candidates = [];

    public bool Selected => _selected;

    public IReadOnlyList<ContentInfoScriptable> Candidates => _candidates;

    /// <summary>
    /// The fields are stored before the routine starts because Randomize reads the item type when
    /// it collects candidates and the player when it picks a picture.
    /// </summary>
    public void SetupButton(ItemType itemType, bool selected, Action onClickCallback, int player, float itemScale)
    {
        _itemType = itemType;
        _selected = selected;
        _onClickCallback = onClickCallback;
        _player = player;
        Transform.LocalScale = new Vector2(itemScale, itemScale);
        UpdateButtonState();
        StartRandomizer();
    }

    public void UpdateButtonState()
    {
        if (_nameText != null)
            _nameText.Text = Text("random");
        foreach (SceneObject indicator in _selectedIndicators)
            indicator.SetActive(_selected);
        foreach (SceneObject indicator in _selectableIndicators)
            indicator.SetActive(!_selected);
    }

    public void OnPress() => _onClickCallback?.Invoke();

    public void StartRandomizer()
    {
        // An entry set up while inactive starts nothing here; OnEnable calls this again once it is
        // shown, using the values SetupButton stored.
        if (!IsActiveAndEnabled)
            return;
        // Without this stop, a second setup would leave two loops swapping the same picture and
        // sharing one candidate list.
        StopRoutine(_randomizerRoutine);
        _randomizerRoutine = StartRoutine(Randomize());
    }

    protected override void OnEnable() => StartRandomizer();

    /// <summary>False for tutorial and boss items and items without a picture; a brand item only when owned.</summary>
    public static bool CanShow(ContentInfoScriptable item, LogicRewardSource rewardSource)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (rewardSource is LogicRewardSource.Tutorial or LogicRewardSource.Boss || item.Thumb == null)
            return false;
        // Ownership matters just for ZipStreak cars, levels and helmets. An unowned ZipStreak car
        // is left out, while an unowned car of another theme stays in.
        return item.Theme != LevelTheme.ZipStreak || item.ItemType is not (ItemType.Car or ItemType.Level or ItemType.Helmet) || item.IsOwned;
    }

    IEnumerator Randomize()
    {
        // Cleared before the session check, so a run that ends early leaves an empty list instead
        // of the previous type's items.
        _candidates.Clear();
        if (ResourceManagerMono.Instance is not { } resources || !UserStateManager.TryGetPlayer(out _))
            yield break;
        foreach (ContentInfoScriptable item in Records(resources))
        {
            if (CanShow(item, resources.GetLogicRewardSourceFromContentInfo(item)))
                _candidates.Add(item);
        }
        // An empty list has nothing to index below, so the routine ends and the thumbnail stays as
        // it was.
        if (_candidates.Count == 0)
            yield break;
        while (true)
        {
            ContentInfoScriptable shown = _candidates[GameRandom.Range(0, _candidates.Count)];
            // Player 2 gets the red picture when there is one. The fallback to Thumb has a value
            // because CanShow rejected items without it.
            if (_thumb != null)
                _thumb.Sprite = (_player == 2 ? resources.GetRedItemThumb(shown.ItemType, shown.ID) : null) ?? shown.Thumb;
            // The interval is read on each pass, so a changed _rotationTime counts from the next
            // wait.
            yield return Wait.Seconds(_rotationTime);
        }
    }

    /// <summary>
    /// OfType also drops null entries from the car array. An item type outside these three gives no
    /// records, which ends Randomize early.
    /// </summary>
    IEnumerable<ContentInfoScriptable> Records(ResourceManagerMono resources) => _itemType switch
    {
        ItemType.Car => resources.CarContentInfoArray.OfType<ContentInfoScriptable>(),
        ItemType.Helmet => resources.HelmetContentInfoArray,
        ItemType.Level => resources.ArenaContentInfo.Values,
        _ => [],
    };

    /// <summary>
    /// Proportions follow the given size: for 100 x 100 the thumbnail is 80 x 55, the question mark
    /// has size 50, and the name sits 12 above the bottom edge. No selectable indicators are
    /// assigned, so selection shows through the gold frame alone.
    /// </summary>
    public static ContentItemListButtonRandom Create(SceneObject parent, Vector2 size)
    {
        // The list places an entry by its centre.
        SceneObject root = Node(parent, "Random", new Vector2(0f, 1f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        UIImage back = Image(root, Panel(Color.Parse("#311B92").WithAlpha(0.9f), 14f, Color.Parse("#B39DDB"), 3f), Color.White, raycast: true);
        var view = root.AddComponent<ContentItemListButtonRandom>();
        ClickButton(root, view.OnPress).TargetImage = back;
        view._thumb = Image(Node(root, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(size.X * 0.8f, size.Y * 0.55f), new Vector2(0f, 8f)), null, Color.White.WithAlpha(0.45f));
        Label(root, "Mark", "?", size.Y * 0.5f, Gold, new Vector2(size.X, size.Y * 0.6f), new Vector2(0f, 8f));
        view._nameText = Label(root, "Name", "", 16f, Color.White, new Vector2(size.X - 8f, 20f), new Vector2(0f, -size.Y * 0.5f + 12f));
        SceneObject selected = Node(root, "Selected", new Vector2(0.5f, 0.5f), size + new Vector2(6f, 6f));
        Image(selected, Panel(Color.Clear, 16f, Gold, 4f), Color.White);
        view._selectedIndicators = [selected];
        return view;
    }
}
