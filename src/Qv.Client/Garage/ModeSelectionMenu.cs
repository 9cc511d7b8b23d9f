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

    // Groups without a button are hidden and the rest centred, so a short list does not leave holes.
    protected override void Update()
    {
        if (_container == null || _container.gameModeButtons.Count == _arrangedFor && _container.IsInitialized)
            return;
        _arrangedFor = _container.gameModeButtons.Count;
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
        const float Width = 340f, Gap = 30f;
        float left = -(shown.Count * Width + (shown.Count - 1) * Gap) / 2f + Width / 2f;
        for (int i = 0; i < shown.Count; i++)
        {
            float top = shown[i].Sum(f => f.GetComponent<RectLayout>()!.SizeDelta.Y) + (shown[i].Length - 1) * 20f;
            float y = top / 2f;
            foreach (SceneObject frame in shown[i])
            {
                RectLayout layout = frame.GetComponent<RectLayout>()!;
                layout.AnchoredPosition = new Vector2(left + i * (Width + Gap), y - layout.SizeDelta.Y / 2f);
                y -= layout.SizeDelta.Y + 20f;
            }
        }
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
        SceneObject content = Node(group, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(320f, height - 60f), new Vector2(0f, -16f));
        LayoutGroup layout = content.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 14f;
        layout.PaddingLeft = layout.PaddingRight = 6f;
        return content.GetComponent<RectLayout>()!;
    }
}
