using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The mode select: every match starts here. It lays out the four button groups of its
/// <see cref="GameModeContainer"/> (ranking, events, local play, small modes) and a back button
/// shown only when there is a menu to go back to.
/// </summary>
public sealed class ModeSelectionMenu : AsyncMenuBase
{
    public SceneObject? _backButton;
    public GameModeContainer? _container;

    public override void Initialize()
    {
        base.Initialize();
        Build();
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        _backButton?.SetActive(AsyncMenuHandler.Instance is { } menus && menus.TryGetPreviousMenuType(out _));
    }

    int _arrangedFor = -1;
    float _arrangedWidth = -1f;
    RectLayout? _screen;

    /// <summary>Room kept free at each side of the screen, clear of the side tabs.</summary>
    public const float EdgeMargin = 48f;

    // Groups without a button are hidden and the rest centred, so a short list does not leave holes.
    protected override void Update()
    {
        _screen ??= Object.GetComponent<RectLayout>();
        float screenWidth = _screen?.Rect.Width ?? 0f;
        if (_container == null || _container.gameModeButtons.Count == _arrangedFor && _container.IsInitialized && screenWidth == _arrangedWidth)
            return;
        _arrangedFor = _container.gameModeButtons.Count;
        _arrangedWidth = screenWidth;
        SceneObject?[][] columns =
        [
            [Frame(_container._rankingGroupParent)],
            [Frame(_container._eventGroupParent)],
            [Frame(_container._localGroupParent), Frame(_container._smallButtonParent)],
        ];
        var shown = new List<SceneObject[]>();
        foreach (SceneObject?[] column in columns)
        {
            var visible = new List<SceneObject>();
            foreach (SceneObject? frame in column)
            {
                if (frame == null)
                    continue;
                bool used = frame.Transform.Find("Buttons") is { ChildCount: > 0 };
                frame.SetActive(used);
                if (used)
                    visible.Add(frame);
            }
            if (visible.Count > 0)
                shown.Add([.. visible]);
        }
        // Each column is as wide as its widest group's buttons need (a group of three events is wider
        // than one of a single ranked mode), so no button runs over its frame or into the next column.
        const float MinWidth = 220f, Margin = 20f, Gap = 30f;
        var widths = new float[shown.Count];
        for (int i = 0; i < shown.Count; i++)
        {
            foreach (SceneObject frame in shown[i])
                widths[i] = MathF.Max(widths[i], MathF.Max(MinWidth, ContentWidth(frame) + Margin));
        }
        float total = widths.Sum() + Math.Max(0, shown.Count - 1) * Gap;
        float left = -total / 2f;
        // Many events at once make the row wider than the screen: the whole row shrinks to fit rather
        // than its outer groups running off both edges.
        float room = screenWidth - 2f * EdgeMargin;
        float scale = room > 0f && total > room ? room / total : 1f;
        _container.Object.Transform.LocalScale = new Vector2(scale, scale);
        for (int i = 0; i < shown.Count; i++)
        {
            float top = shown[i].Sum(f => f.GetComponent<RectLayout>()!.SizeDelta.Y) + (shown[i].Length - 1) * 20f;
            float y = top / 2f;
            foreach (SceneObject frame in shown[i])
            {
                RectLayout layout = frame.GetComponent<RectLayout>()!;
                layout.SizeDelta = layout.SizeDelta with { X = widths[i] };
                if (frame.Transform.Find("Buttons")?.Object.GetComponent<RectLayout>() is { } buttons)
                    buttons.SizeDelta = buttons.SizeDelta with { X = widths[i] - Margin };
                layout.AnchoredPosition = new Vector2(left + widths[i] / 2f, y - layout.SizeDelta.Y / 2f);
                y -= layout.SizeDelta.Y + 20f;
            }
            left += widths[i] + Gap;
        }
    }

    // The width a group's row of buttons takes, with the row's padding and spacing.
    static float ContentWidth(SceneObject frame)
    {
        if (frame.Transform.Find("Buttons")?.Object is not { } row || row.GetComponent<LayoutGroup>() is not { } group)
            return 0f;
        float width = group.PaddingLeft + group.PaddingRight;
        int placed = 0;
        for (int i = 0; i < row.Transform.ChildCount; i++)
        {
            SceneObject child = row.Transform.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<RectLayout>() is not { } layout)
                continue;
            width += (placed++ > 0 ? group.Spacing : 0f) + (child.GetComponent<LayoutElement>() is { PreferredWidth: >= 0f } element ? element.PreferredWidth : layout.SizeDelta.X);
        }
        return width;
    }

    static SceneObject? Frame(RectLayout? group) => group?.Transform.Parent?.Object;

    public override bool OnClickBackButtonClick()
    {
        if (AsyncMenuHandler.Instance is not { } menus || !menus.TryGetPreviousMenuType(out _))
            return false;
        menus.CloseMenu(null, 1);
        return true;
    }

    void Build()
    {
        if (_container != null)
            return;
        SceneObject root = Object;
        if (root.GetComponent<UIImage>() is null)
            Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#0E1A33")) with { GradientEnd = Color.Parse("#1F3A66") }, Color.White, raycast: true);
        SceneObject title = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(520f, 76f), new Vector2(0f, -14f), new Vector2(0.5f, 1f));
        Image(title, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(title, "Label", Text("mode_select_title"), 44f, Gold, new Vector2(500f, 70f));

        SceneObject area = Node(root, "Modes", new Vector2(0.5f, 0.5f), new Vector2(1100f, 480f), new Vector2(0f, -30f));
        _container = area.AddComponent<GameModeContainer>();
        _container._rankingGroupParent = Group(area, "Ranking", new Vector2(-370f, 0f), "mode_group_ranking");
        _container._eventGroupParent = Group(area, "Events", new Vector2(0f, 0f), "mode_group_events");
        _container._localGroupParent = Group(area, "Local", new Vector2(370f, 60f), "mode_group_local", 230f);
        _container._smallButtonParent = Group(area, "Small", new Vector2(370f, -150f), "", 140f);
        TwoPlayerEntries.Build(_container._localGroupParent);
        if (World.GetSystem<AssetStore>() is { } assets)
            _container._dataAsset = GameModeMenuDataScriptable.Load(assets);

        _backButton = TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(100f, -50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, () => OnClickBackButtonClick(), 28f);
    }

    // A group is a titled frame whose buttons its layout keeps in a row.
    static RectLayout Group(SceneObject area, string name, Vector2 offset, string titleKey, float height = 340f)
    {
        SceneObject group = Node(area, name, new Vector2(0.5f, 0.5f), new Vector2(340f, height), offset);
        Image(group, Panel(Ink.WithAlpha(0.55f), 22f, Color.Parse("#90CAF9").WithAlpha(0.6f), 2f), Color.White);
        if (titleKey.Length > 0)
            Label(group, "Title", Text(titleKey), 24f, Color.Parse("#BBDEFB"), new Vector2(320f, 34f), new Vector2(0f, height * 0.5f - 24f));
        // The buttons stand under the title; a group without one centres them in its frame.
        float below = titleKey.Length > 0 ? -16f : 0f;
        SceneObject content = Node(group, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(320f, height - 60f), new Vector2(0f, below));
        LayoutGroup layout = content.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 14f;
        layout.PaddingLeft = layout.PaddingRight = 6f;
        return content.GetComponent<RectLayout>()!;
    }
}
