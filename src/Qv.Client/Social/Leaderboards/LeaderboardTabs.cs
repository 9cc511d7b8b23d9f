using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// The pairs of tabs on the leaderboard screens. The selected tab is the disabled one and wears the
/// skin's selected sprite; the other is dim like an unselected tag, so the bright tab is always the
/// one whose board is shown.
/// </summary>
public static class LeaderboardTabs
{
    /// <summary>The look of a tab or tag that is not selected.</summary>
    public static readonly Sprite Unselected = Pill(Color.Parse("#455A64"), Color.Parse("#263238"), Ink);

    /// <summary>A tab showing <paramref name="key"/>, unselected until <see cref="Select"/> says otherwise.</summary>
    public static Button Build(SceneObject parent, string name, string key, Vector2 anchor, Vector2 size, Action onClick, float fontSize)
    {
        SceneObject o = TextButton(parent, name, key, anchor, size, Vector2.Zero, Color.Parse("#455A64"), Color.Parse("#263238"), Color.White, onClick, fontSize);
        Button tab = o.GetComponent<Button>()!;
        // The normal look carries its own sprite: without one, a tab left by the selection keeps the selected sprite.
        tab.Normal = new ButtonLook(Color.White, Unselected);
        return tab;
    }

    /// <summary>The skin's selected sprite for the selected state of <paramref name="tabs"/>, their other looks kept.</summary>
    public static void SetSelectedSprite(Sprite selected, params Button?[] tabs)
    {
        foreach (Button? tab in tabs)
        {
            if (tab != null)
                tab.Disabled = new ButtonLook(Color.White, selected);
        }
    }

    /// <summary>Marks <paramref name="selected"/> as the shown tab and <paramref name="other"/> as the one to tap.</summary>
    public static void Select(Button? selected, Button? other)
    {
        Show(selected, true);
        Show(other, false);
    }

    static void Show(Button? tab, bool selected)
    {
        if (tab == null)
            return;
        tab.Interactable = !selected;
        // Dark ink reads on the bright selected sprite, white on the dim one.
        if (tab.Object.Transform.Find("Label")?.Object.GetComponent<UIText>() is { } label)
            label.Color = selected ? Ink : Color.White;
    }
}
