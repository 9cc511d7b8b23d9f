using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>The battle lobby's helmet slot behind a garage door; a tap opens the item list overlay on helmets.</summary>
public sealed class HelmetButton : Component
{
    const float DoorSeconds = 0.4f;
    const float DoorHeight = 100f;
    static readonly Vector2 ThumbScale = new(2f, 2f);

    public SceneObject? _garageDoor;
    public UIImage? _helmetThumb;
    HelmetContentInfoScriptable? _currentItem;
    Button? _button;

    /// <summary>Fires with the picked helmet, or none for the random choice.</summary>
    public event Action<HelmetContentInfoScriptable?>? Picked;

    public HelmetContentInfoScriptable? Item
    {
        get => _currentItem;
        set
        {
            _currentItem = value;
            if (_helmetThumb == null)
                return;
            _helmetThumb.Enabled = value != null;
            if (value == null)
                return;
            _helmetThumb.Sprite = value.Thumb;
            _helmetThumb.Transform.LocalScale = ThumbScale;
        }
    }

    /// <summary>The content id of the shown helmet; 0 while the slot shows the random choice.</summary>
    public int ItemId => _currentItem?.ID ?? 0;

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        if (_button != null)
        {
            _button.Clicked -= OnPressButton;
            _button.Clicked += OnPressButton;
        }
        Item = ResourceManagerMono.Instance?.GetHelmetContentInfo(1);
        if (_garageDoor?.GetComponent<SmoothPositionAnimation>() is { } door)
        {
            door.ResetAnimation();
            door.Play();
        }
    }

    protected override void OnDisable()
    {
        if (_button != null)
            _button.Clicked -= OnPressButton;
    }

    public void OnPressButton()
    {
        ContentItemList.ListFilter filter = ContentItemList.ListFilter.Default;
        filter.itemTypes = [ItemType.Helmet];
        ItemListOverlay.Show(filter, record =>
        {
            Item = record as HelmetContentInfoScriptable;
            Picked?.Invoke(_currentItem);
        }, hideFilters: false, showRandomOption: true);
    }

    /// <summary>Finds the door and the thumbnail by their names when they were not set.</summary>
    public void Reset()
    {
        Transform? mask = Transform.Find("HelmetMask");
        if (mask == null)
            return;
        if (_garageDoor == null && mask.Find("GarageDoor") is { } door)
            _garageDoor = door.Object;
        if (mask.Find("HelmetThumb")?.Object.GetComponent<UIImage>() is { } thumb)
            _helmetThumb = thumb;
    }

    /// <summary>A slot under <paramref name="parent"/>: a masked helmet, its door and a caption.</summary>
    public static HelmetButton Build(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var size = new Vector2(150f, 150f);
        SceneObject root = Node(parent, "HelmetSlot", anchor, size, offset);
        root.SetActive(false);
        UIImage back = Image(root, Panel(Ink.WithAlpha(0.85f), 20f, Gold, 3f), Color.White, raycast: true);
        ClickButton(root, () => { }).TargetImage = back;
        SceneObject mask = Node(root, "HelmetMask", new Vector2(0.5f, 0.5f), new Vector2(130f, 100f), new Vector2(0f, 12f));
        mask.AddComponent<RectMask>();
        Image(Node(mask, "HelmetThumb", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f)), null, Color.White);
        SceneObject door = Node(mask, "GarageDoor", new Vector2(0.5f, 1f), new Vector2(130f, 100f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(door, Sprite.Rectangle(1f, 1f, Color.Parse("#78909C")) with { GradientEnd = Color.Parse("#37474F") }, Color.White);
        for (int i = 1; i < 5; i++)
            Image(Node(door, "Slat" + i, new Vector2(0.5f, 1f), new Vector2(130f, 3f), new Vector2(0f, -20f * i)), null, Color.Parse("#263238"));
        // The door starts closed over the helmet and slides up out of the mask once, staying open.
        SmoothPositionAnimation slide = door.AddComponent<SmoothPositionAnimation>();
        slide.playOnce = true;
        slide.resetAfterPlayedOnce = false;
        slide.movementMagnitude = DoorHeight;
        slide.movementSpeed = 1f / DoorSeconds;
        Label(root, "Caption", Text("helmet"), 20f, Gold, new Vector2(140f, 28f), new Vector2(0f, -56f));
        HelmetButton button = root.AddComponent<HelmetButton>();
        button.Reset();
        root.SetActive(true);
        return button;
    }
}
