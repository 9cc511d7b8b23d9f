/*
 * Opens the rift lobby and checks that the sidebar's offer button overlaps none of the active,
 * narrower panels around it. Rectangles from both canvases become shares of their own canvas,
 * which compares rightly only while both cover the same screen area, and are gathered in one list
 * whose names feed the failure message.
 */
using Qv.Client.Screens.Sidebar;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Values;

namespace Qv.Client.Tests.ZaveVodeze;

public sealed class RiftLobbyLayoutTests
{
    // A rectangle as shares of its canvas, so rectangles on the sidebar's and the lobby's canvases compare.
    static Rect OnScreen(RectLayout layout)
    {
        Rect r = layout.Rect, c = layout.Object.GetComponentInParent<Canvas>()!.Rect;
        return new Rect(r.X / c.Width, r.Y / c.Height, r.Width / c.Width, r.Height / c.Height);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at 0.5 and another starting at 0.5 do
    /// not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    [Fact]
    public void The_rift_offer_button_stands_clear_of_the_lobbys_panels_and_the_sidebars_other_buttons()
    {
        using var rift = new RiftWorld(MetaDuration.FromDays(3));
        TimeAttackMenu lobby = rift.OpenLobby();
        rift.Game.Host.StepFrames(2);
        SidebarZaveVodezeOffer offer = rift.Game.World.FindComponent<SidebarZaveVodezeOffer>()!;
        Assert.True(offer.Object.ActiveInHierarchy, "the offer's place is kept in the rift lobby");
        Rect place = OnScreen(offer.Object.GetComponent<RectLayout>()!);

        var others = new List<(string Name, Rect Rect)>();
        foreach (Transform child in Children(lobby.Transform))
        {
            // Only direct children narrower than half their canvas count, so full-width layers do
            // not fail the test; on a canvas 1280 wide, 639 is kept and 640 skipped.
            if (child.Object.ActiveInHierarchy && child.Object.GetComponent<RectLayout>() is { } layout
                && layout.Rect.Width < layout.Object.GetComponentInParent<Canvas>()!.Rect.Width / 2f)
                others.Add(("lobby " + child.Object.Name, OnScreen(layout)));
        }
        // Assert.All passes on an empty list, so this proves the lobby's panels were really
        // gathered.
        Assert.Contains(others, o => o.Name == "lobby Tickets");
        foreach (Transform child in Children(offer.Transform.Parent!))
        {
            if (child != offer.Transform && child.Object.ActiveInHierarchy && child.Object.GetComponent<RectLayout>() is { } layout
                && layout.Rect.Width < layout.Object.GetComponentInParent<Canvas>()!.Rect.Width / 2f)
                others.Add(("sidebar " + child.Object.Name, OnScreen(layout)));
        }
        Assert.All(others, o => Assert.False(Overlap(place, o.Rect), $"the offer at {place} covers {o.Name} at {o.Rect}"));
    }
}
