/*
 * Shows a scrolling explanation of the car traits in a modal panel. Build creates the panel, the
 * scroll view and the list, and hands the list a factory that makes its rows. OpenWindow activates
 * the window and then sets the list up again, so the traits are read anew at each opening;
 * CloseWindow just deactivates it.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>Explains every car trait; the car screen opens it from its trait row.</summary>
public sealed class TraitsWindow : Component
{
    public TraitsDynamicList? _list;

    public bool IsOpen => Object.ActiveSelf;

    public void OpenWindow()
    {
        Object.SetActive(true);
        _list?.Setup();
    }

    public void CloseWindow() => Object.SetActive(false);

    /// <summary>A closed window over the whole of <paramref name="parent"/>, its list of rows in a framed panel.</summary>
    public static TraitsWindow Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "TraitsWindow");
        Image(root, null, Color.Black.WithAlpha(0.6f), raycast: true);
        var window = root.AddComponent<TraitsWindow>();
        SceneObject panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(680f, 560f));
        Image(panel, Panel(Color.Parse("#1A2540"), 24f, Gold, 3f), Color.White, raycast: true);
        Label(panel, "Title", Text("traits_title"), 34f, Gold, new Vector2(600f, 50f), new Vector2(0f, 245f));
        TextButton(panel, "Close", "close", new Vector2(1f, 1f), new Vector2(120f, 50f), new Vector2(-70f, -34f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, window.CloseWindow, 24f);
        SceneObject view = Node(panel, "List", new Vector2(0.5f, 0.5f), new Vector2(640f, 460f), new Vector2(0f, -30f));
        Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        // The rows are created under this object, which the scroll view moves behind the mask of
        // the view.
        SceneObject content = panel.World.CreateObject("Content", view.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        // Anchored and pivoted at the top left, the content keeps its top edge in place when its
        // height changes from the initial 0.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(640f, 0f);
        view.AddComponent<ScrollView>().Content = contentRect;
        window._list = view.AddComponent<TraitsDynamicList>();
        window._list.padding = new DynamicScrollListBase.Padding(6, 6, 10, 10);
        window._list.spacing = new IntSize(0, 8);
        // Rows are 620 by 86, the same as the list's _itemSize; change both together. They leave
        // 20 of the content's width of 640 free.
        window._list.RowFactory = () => TraitInfoEntry.Create(content, new Vector2(620f, 86f));
        root.SetActive(false);
        return window;
    }
}
