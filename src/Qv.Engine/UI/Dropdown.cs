using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// A drop-down list: its caption shows the chosen option; a click opens the option list below it,
/// over everything else on its canvas, and choosing an option (or clicking anywhere else) closes it.
/// <see cref="ValueChanged"/> is raised only when the value really changes.
/// </summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    readonly List<string> _options = [];
    readonly List<Button> _itemButtons = [];
    int _value;
    SceneObject? _blocker;
    SceneObject? _list;

    /// <summary>The label showing the chosen option's text; optional.</summary>
    public UIText? CaptionText { get; set; }

    public bool Interactable { get; set; } = true;

    public float ItemHeight { get; set; } = 44f;
    public float ItemFontSize { get; set; } = 26f;
    public Font? Font { get; set; }
    public Color ListColor { get; set; } = Color.Parse("#1E2433F2");
    public Color ItemColor { get; set; } = Color.Parse("#2E3850");
    public Color SelectedItemColor { get; set; } = Color.Parse("#F2A93B");
    public Color ItemTextColor { get; set; } = Color.White;

    public IReadOnlyList<string> Options => _options;

    /// <summary>The chosen option's index, -1 while there are no options.</summary>
    public int Value
    {
        get => _options.Count == 0 ? -1 : _value;
        set
        {
            int clamped = Clamp(value);
            if (clamped == Value)
                return;
            _value = clamped;
            RefreshShownValue();
            ValueChanged?.Invoke(clamped);
        }
    }

    public bool IsExpanded => _list is not null;

    public event Action<int>? ValueChanged;

    public void ClearOptions()
    {
        Hide();
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options);
        _value = Clamp(_value);
        RefreshShownValue();
    }

    /// <summary>Chooses an option without raising <see cref="ValueChanged"/> (showing a stored value).</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = Clamp(value);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
            CaptionText.Text = Value >= 0 ? _options[Value] : "";
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer)
    {
        if (!Interactable)
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the option list under the drop-down, on top of its canvas.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || _options.Count == 0)
            return;
        Canvas? canvas = Object.GetComponentInParent<Canvas>();
        RectLayout? own = Object.GetComponent<RectLayout>();
        if (canvas is null || own is null)
            return;
        Transform root = canvas.Transform;

        // A clear sheet over the whole canvas takes the clicks outside the list and closes it.
        _blocker = World.CreateObject("Dropdown Blocker", root);
        var blockerLayout = _blocker.AddComponent<RectLayout>();
        blockerLayout.AnchorMin = Vector2.Zero;
        blockerLayout.AnchorMax = Vector2.One;
        blockerLayout.SizeDelta = Vector2.Zero;
        _blocker.AddComponent<UIImage>().Color = Color.Clear;
        _blocker.AddComponent<Button>().Clicked += Hide;

        // The list hangs from the drop-down's lower edge, in canvas units, as the last thing drawn.
        Rect rect = own.Rect;
        float height = ItemHeight * _options.Count;
        _list = World.CreateObject("Dropdown List", root);
        var listLayout = _list.AddComponent<RectLayout>();
        listLayout.Place(Vector2.Zero, new Vector2(rect.Width, height), new Vector2(rect.X, rect.Y), new Vector2(0f, 1f));
        _list.AddComponent<UIImage>().Color = ListColor;
        for (int i = 0; i < _options.Count; i++)
            AddItem(i, rect.Width);
    }

    public void Hide()
    {
        _itemButtons.Clear();
        _list?.Destroy();
        _blocker?.Destroy();
        _list = null;
        _blocker = null;
    }

    /// <summary>The button of option <paramref name="index"/> while the list is open.</summary>
    public Button? ItemButton(int index) => index >= 0 && index < _itemButtons.Count ? _itemButtons[index] : null;

    void AddItem(int index, float width)
    {
        SceneObject item = World.CreateObject(_options[index], _list!.Transform);
        item.AddComponent<RectLayout>().Place(new Vector2(0f, 1f), new Vector2(width - 6f, ItemHeight - 4f),
            new Vector2(3f, -2f - index * ItemHeight), new Vector2(0f, 1f));
        item.AddComponent<UIImage>().Color = index == Value ? SelectedItemColor : ItemColor;
        var button = item.AddComponent<Button>();
        button.Clicked += () => Choose(index);
        _itemButtons.Add(button);

        SceneObject label = World.CreateObject("Label", item.Transform);
        var labelLayout = label.AddComponent<RectLayout>();
        labelLayout.AnchorMin = Vector2.Zero;
        labelLayout.AnchorMax = Vector2.One;
        labelLayout.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<UIText>();
        text.Text = _options[index];
        text.Font = Font;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
    }

    void Choose(int index)
    {
        Hide();
        Value = index;
    }

    int Clamp(int value) => _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);

    protected override void OnDisable() => Hide();
}
