using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Emblems;

/// <summary>
/// The profile's emblem editor: a large preview, a tab per layer and the layer's choices as a grid,
/// owned parts first and the rest locked. Done hands the edited emblem back; the profile saves it.
/// </summary>
public sealed class PlayerEmblemEditor : Component
{
    public const int ItemsPerRow = 5;

    /// <summary>The editor's entry on the back-key stack, over the profile's.</summary>
    public const string BackKeyId = "PlayerEmblemEditor";

    /// <summary>The layers in emblem order with the key of each one's title.</summary>
    internal static readonly (EmblemLayerTag Layer, string Key)[] s_tabs =
    [
        (EmblemLayerTag.BackgroundColor, "emblem_background"),
        (EmblemLayerTag.Pattern, "emblem_pattern"),
        (EmblemLayerTag.PatternColor, "emblem_pattern_color"),
        (EmblemLayerTag.Illustration, "emblem_illustration"),
        (EmblemLayerTag.Frame, "emblem_frame"),
    ];

    EmblemController? _preview;
    EmblemLayerCustomisationDynamicList? _list;
    TabControllerBase? _layerTabs;
    Action<EmblemController>? _onDone;

    public EmblemController? Preview => _preview;
    public EmblemLayerCustomisationDynamicList? List => _list;
    public EmblemLayerTag ShownLayer { get; private set; }

    /// <summary>Opens over <paramref name="parent"/> with <paramref name="emblem"/>; <paramref name="onDone"/> gets the edited emblem.</summary>
    /// <remarks>A crew editor offers the crew parts, of which only the default ones are unlocked, on a preview drawn 1.5 times larger.</remarks>
    public static PlayerEmblemEditor Open(SceneObject parent, LogicEmblemData? emblem, Action<EmblemController> onDone, EmblemType type = EmblemType.Player)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Fill(parent, "EmblemEditor");
        var editor = root.AddComponent<PlayerEmblemEditor>();
        editor._onDone = onDone;
        editor._preview!._emblemType = type;
        if (type == EmblemType.Crew)
        {
            // Drawn 1.5 times larger on a smaller slot, so it stays in the left column above 随机.
            editor._preview.Transform.LocalScale = new Vector2(1.5f, 1.5f);
            RectLayout slot = editor._preview.Object.GetComponent<RectLayout>()!;
            slot.SizeDelta = new Vector2(150f, 150f);
            slot.AnchoredPosition = new Vector2(125f, -190f);
        }
        editor._preview.InitialiseEmblem(emblem);
        editor.ShowLayer(EmblemLayerTag.BackgroundColor);
        return editor;
    }

    protected override void OnCreate() => Build();

    // The back key leaves the editor alone, back on the profile, with the edit handed back as Done does.
    protected override void OnEnable()
    {
        if (InputManager.Instance is { } input)
        {
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, () =>
            {
                Done();
                return true;
            }));
        }
    }

    protected override void OnDisable() => InputManager.Instance?.UnregisterEscapeAction(BackKeyId);

    /// <summary>The layer's parts, the owned ones first, each in id order.</summary>
    public List<EmblemLayerItemInfo> Choices(EmblemLayerTag layer)
    {
        var choices = new List<EmblemLayerItemInfo>();
        if (_preview?.EmblemAssets is not { } art)
            return choices;
        List<int> available = _preview.GetAvailableIDs(layer);
        int count = layer switch
        {
            EmblemLayerTag.BackgroundColor => art.BackgroundColorCount,
            EmblemLayerTag.Pattern => art.PatternSpriteCount,
            EmblemLayerTag.PatternColor => art.PatternColorsCount,
            EmblemLayerTag.Illustration => art.IllustrationSpriteCount,
            _ => art.FrameSpriteCount,
        };
        for (int id = 0; id < count; id++)
        {
            (Sprite? sprite, Color colour) = layer switch
            {
                EmblemLayerTag.BackgroundColor => (art.ColorSprite, art.GetBackgroundColor(id)),
                EmblemLayerTag.Pattern => (art.GetPatternSprite(id), Color.White),
                EmblemLayerTag.PatternColor => (art.ColorSprite, art.GetPatternColor(id)),
                EmblemLayerTag.Illustration => (art.GetIllustrationSprite(id), Color.White),
                _ => (art.GetFrameSprite(id), Color.White),
            };
            choices.Add(new EmblemLayerItemInfo(layer, id, sprite, colour, available.Contains(id)));
        }
        choices.Sort((a, b) => a.IsUnlocked != b.IsUnlocked ? (a.IsUnlocked ? -1 : 1) : a.Index.CompareTo(b.Index));
        return choices;
    }

    public void ShowLayer(EmblemLayerTag layer)
    {
        if (_preview == null || _list == null)
            return;
        ShownLayer = layer;
        _layerTabs?.SelectTab(Array.FindIndex(s_tabs, tab => tab.Layer == layer));
        _list.DestroyItems();
        _list.Setup(Choices(layer), _preview, ItemsPerRow, _preview.GetLayerCurrentIndex(layer));
        _list.Initialize();
        _list.Refresh();
    }

    public void Randomize()
    {
        _preview?.RandomizeEmblem();
        ShowLayer(ShownLayer);
    }

    public void Done()
    {
        if (_preview != null)
            _onDone?.Invoke(_preview);
        Object.Destroy();
    }

    void Build()
    {
        SceneObject root = Object;
        // The world under the open editor stands still: drawn once, not every frame.
        Image(Fill(root, "Shade"), null, Color.Parse("#000000B0"), raycast: true).HoldsWhatIsBelow = true;
        SceneObject panel = Node(root, "Window", new Vector2(0.5f, 0.5f), new Vector2(760f, 600f));
        Image(panel, Panel(Color.Parse("#1E2A47"), 24f, Gold, 3f), Color.White, raycast: true);
        Label(panel, "Title", Text("emblem_editor_title"), 32f, Gold, new Vector2(500f, 50f), new Vector2(0f, 265f));

        SceneObject preview = Node(panel, "Preview", new Vector2(0f, 1f), new Vector2(180f, 180f), new Vector2(130f, -200f), new Vector2(0.5f, 0.5f));
        _preview = preview.AddComponent<EmblemController>();
        _preview._emblemType = EmblemType.Player;
        TextButton(panel, "Random", "emblem_random", new Vector2(0f, 1f), new Vector2(180f, 56f), new Vector2(130f, -340f),
            Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, Randomize, 22f);
        TextButton(panel, "Done", "ok", new Vector2(0f, 0f), new Vector2(180f, 64f), new Vector2(130f, 60f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, Done, 26f);

        // The shown layer's tab is lit; the others stay dim until tapped.
        Sprite dim = Pill(Color.Parse("#BCAAA4"), Color.Parse("#6D4C41"), Ink);
        Sprite lit = Pill(Color.Parse("#FFE082"), Color.Parse("#FFA000"), Ink);
        var tabs = new List<TabControllerBase.TabEntry>();
        for (int i = 0; i < s_tabs.Length; i++)
        {
            EmblemLayerTag layer = s_tabs[i].Layer;
            SceneObject tab = TextButton(panel, "Tab" + layer, s_tabs[i].Key, new Vector2(0f, 1f), new Vector2(96f, 44f), new Vector2(297f + i * 100f, -100f),
                Color.Parse("#FFE082"), Color.Parse("#FFA000"), Ink, () => ShowLayer(layer), 18f);
            HighlightedTabButton look = tab.AddComponent<HighlightedTabButton>();
            look._defaultButtonBG = dim;
            look._highlightedBG = lit;
            look._image = tab.GetComponent<UIImage>();
            tabs.Add(new TabControllerBase.TabEntry { _tabButton = look });
        }
        _layerTabs = panel.AddComponent<TabControllerBase>();
        _layerTabs._tabEntries = tabs;
        _layerTabs.Initialise();

        SceneObject view = Node(panel, "Choices", new Vector2(0f, 1f), new Vector2(510f, 440f), new Vector2(497f, -355f), new Vector2(0.5f, 0.5f));
        Image(view, Panel(Color.Parse("#152038"), 14f, Color.Clear, 0f), Color.White, raycast: true);
        view.AddComponent<RectMask>();
        SceneObject content = view.World.CreateObject("Content", view.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(510f, 0f);
        view.AddComponent<ScrollView>().Content = contentRect;
        _list = view.AddComponent<EmblemLayerCustomisationDynamicList>();
        _list.padding = new DynamicScrollListBase.Padding(8, 8, 8, 8);
        _list.spacing = new IntSize(4, 4);
        _list.ButtonTemplate = () => EditEmblemLayerButton.Create(content, _list._itemSize);
    }
}
