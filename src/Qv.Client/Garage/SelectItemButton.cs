using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Garage;

/// <summary>
/// A car slot of the arcade lobby: the chosen car's record, or while the choice is random, car
/// thumbnails shown in turn with their reflection. A tap opens the lobby's picker for the slot.
/// </summary>
public sealed class SelectItemButton : Component
{
    public int _player = 1;
    public ItemType _itemType = ItemType.Car;
    public UIImage? _thumb;
    public UIImage? _reflection;
    public Sprite[] _randomThumbs = [];
    ContentInfoScriptable? _info;
    public float _time;
    public float _cooldown = RandomCooldown;

    /// <summary>Seconds each picture shows while a lobby slot's choice is random.</summary>
    public const float RandomCooldown = 0.4f;
    public int _index;

    /// <summary>Opens the picker; the lobby stores the pick and sets the slot's content again.</summary>
    public Action? OpenPicker { get; set; }

    public ContentInfoScriptable? Info
    {
        get => _info;
        set => _info = value;
    }

    public int GetID() => _info?.ID ?? 0;

    /// <summary>
    /// The slot's choice by legacy content id, 0 for random. The chosen car itself stands on the
    /// lobby's podium behind the slot, so its thumbnail is hidden; a random choice shows the rotation.
    /// </summary>
    public void SetContent(int contentID)
    {
        _info = _itemType == ItemType.Car && contentID != 0 ? ResourceManagerMono.Instance?.GetCarContentInfo(contentID) : null;
        bool random = _info == null;
        _thumb?.Object.SetActive(random);
        _reflection?.Object.SetActive(random);
        if (random && _randomThumbs.Length > 0 && _thumb?.Sprite == null)
            ShowNextRandom();
    }

    protected override void Update()
    {
        if (_info != null || _randomThumbs.Length == 0)
            return;
        _time += Clock.DeltaTime;
        if (_time <= _cooldown)
            return;
        ShowNextRandom();
        _time = 0f;
    }

    void ShowNextRandom()
    {
        if (_index >= _randomThumbs.Length)
            _index = 0;
        Sprite sprite = _randomThumbs[_index];
        Show(_thumb, sprite);
        Show(_reflection, sprite);
        _index = (_index + 1) % _randomThumbs.Length;
    }

    static void Show(UIImage? image, Sprite sprite)
    {
        if (image == null)
            return;
        image.Sprite = sprite;
        if (image.Object.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = sprite.Size;
    }

    public void OnClick() => OpenPicker?.Invoke();

    /// <summary>The thumbnails of every shipped car, blue for player 1 and red for player 2, in registry order.</summary>
    public static Sprite[] CarThumbs(ResourceManagerMono? registry, int player)
    {
        if (registry == null)
            return [];
        var thumbs = new List<Sprite>();
        foreach (CarContentInfoScriptable car in registry.CarContentInfo.Values)
            if ((player == 2 ? car.ThumbRed : car.Thumb) is { } sprite)
                thumbs.Add(sprite);
        if (thumbs.Count == 0)
            Log.Warning("#SelectItemButton - no car thumbnails for the random rotation");
        return [.. thumbs];
    }
}
