/*
 * Runs parts of the collection book and its item pictures in a live world and checks what they
 * show as frames pass. The help and event arena tests go through OpenBook, which clicks the
 * sidebar button and waits for the menu transition. The others build a bare scene object with the
 * component under test, set its fields and step the host. Anything that takes time is awaited with
 * a frame limit, so a dialog or an animation that never finishes fails the test instead of hanging
 * it.
 */
using Qv.Client.Garage.Collection;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.Modes;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Garage;

/// <summary>The collection book's help button and the animated picture of an empty slot.</summary>
public sealed class CollectionHelpTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public CollectionHelpTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    static AsyncMenuHandler Menus => AsyncMenuHandler.Instance!;

    /// <summary>
    /// Needs the lobby from the constructor to be showing, since the click goes to its sidebar. It
    /// returns only once the book is the current menu, its transition is over and three more frames
    /// have run.
    /// </summary>
    InventoryView OpenBook()
    {
        _world.World.FindComponent<SidebarCollection>()!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "no collection book");
        _world.Host.StepFrames(3);
        return (InventoryView)Menus.CurrentMenu!;
    }

    /// <summary>
    /// Waits for an active tutorial dialog that is a different object from the one passed in. Pass
    /// null for the first dialog and the one just closed for the next, as a closing dialog may
    /// still be the current one for some frames.
    /// </summary>
    TutorialDialog WaitForDialog(TutorialDialog? after)
    {
        TutorialDialog? shown = null;
        Assert.True(_world.StepUntil(() => (shown = QVDialogManager.Instance!.GetCurrentDialog() as TutorialDialog) != null && shown != after
            && shown.Object.ActiveInHierarchy, 600), "the next help dialog");
        return shown!;
    }

    [Fact]
    public void The_books_help_shows_its_three_pages_one_after_another_last_first()
    {
        InventoryView book = OpenBook();
        CollectionInfoButton help = book.Object.GetComponentInChildren<CollectionInfoButton>()!;
        Assert.True(help.Object.ActiveInHierarchy, "the help button shows on the book");
        help.GetComponent<Button>()!.Click();

        TutorialDialog? previous = null;
        // The pages come in falling index order, so the index also equals the number of dialogs
        // still queued behind the one shown: 2, then 1, then 0.
        foreach (int page in new[] { 2, 1, 0 })
        {
            TutorialDialog dialog = WaitForDialog(previous);
            Assert.Equal(UIBuild.Text(help.TutorialDescriptionStrings[page]), dialog.Description!.Text);
            Assert.Equal(UIBuild.Text(CollectionInfoButton.TitleKey), dialog.Title!.Text);
            Assert.Same(help.TutorialSprites[page], dialog.DialogImage!.Sprite);
            // Only the first one opens with its animation; each closes with it.
            Assert.Equal((page == 2, true), (dialog._UseOpenAnim, dialog._UseCloseAnim));
            Assert.Equal(page, QVDialogManager.Instance!.GetQueueLenght());
            dialog._button!.Click();
            // Remembered so that the next wait does not take this dialog, which is on its way out,
            // for the next page.
            previous = dialog;
        }
        Assert.True(_world.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() == null, 600), "the help closes after its last page");
        Assert.Equal(0, QVDialogManager.Instance!.GetQueueLenght());
    }

    [Fact]
    public void An_animated_slot_runs_its_frames_in_game_time_and_starts_over_each_time_it_shows()
    {
        SceneObject o = _world.World.CreateObject("Animated");
        // The object stays inactive until its image and frames are in place, so the slot first
        // becomes active with a complete animation.
        o.SetActive(false);
        o.AddComponent<RectLayout>();
        UIImage image = o.AddComponent<UIImage>();
        CollectionAnimatedSlot slot = o.AddComponent<CollectionAnimatedSlot>();
        Sprite a = Sprite.Circle(1f, Color.White), b = Sprite.Circle(2f, Color.White), c = Sprite.Circle(3f, Color.White);
        // The frames last 0.2, 0.5 and 0.2 seconds, which makes a cycle of 0.9 seconds; the uneven
        // times show that each frame keeps its own length.
        slot.animationFrames = [new(a, 0.2f), new(b, 0.5f), new(c, 0.2f)];
        o.SetActive(true);
        _world.Host.StepFrames(1);
        Assert.Same(a, image.Sprite);
        var seen = new List<int>();
        for (int frame = 0; frame < 120; frame++)
        {
            _world.Host.StepFrames(1);
            // Only changes are recorded, so a frame index that holds for many host frames appears
            // once, and the list shows the order of the animation.
            if (seen.Count == 0 || seen[^1] != slot.CurrentFrame)
                seen.Add(slot.CurrentFrame);
        }
        // Two seconds at the host's frame rate run the 0.9 s cycle twice and start a third.
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], seen.Take(7));
        Assert.Same(slot.animationFrames[slot.CurrentFrame].frame, image.Sprite);

        o.SetActive(false);
        // The index is kept to show that an inactive slot stands still for 60 frames; it is the
        // next activation that sets it back to 0, not the hiding.
        int stopped = slot.CurrentFrame;
        _world.Host.StepFrames(60);
        Assert.Equal(stopped, slot.CurrentFrame);
        o.SetActive(true);
        _world.Host.StepFrames(1);
        Assert.Equal(0, slot.CurrentFrame);
    }

    [Fact]
    public void The_event_arenas_page_of_the_book_offers_it_until_it_is_owned()
    {
        InventoryView book = OpenBook();
        book.SelectTab(Qv.Client.Content.ItemType.Level);
        InventoryScrollView arenas = book.ActiveScrollView!;
        Assert.True(arenas.HasTheme(Qv.Client.Content.LevelTheme.Winter));
        // The page is fetched by the scroll view's current index, so the scroll and a few frames
        // have to come first.
        arenas.ScrollTo(Qv.Client.Content.LevelTheme.Winter);
        _world.Host.StepFrames(3);
        CollectionPageController page = arenas.ObjectAtIndex(arenas.CurrentPage, false)!;
        Qv.Client.Progression.EventCollectionArenaPage? arenaPage = page.EventArenaPage;
        Assert.NotNull(arenaPage);
        Assert.True(arenaPage!.Object.ActiveInHierarchy);
        // The event page has no ordinary slot controllers, yet its arena id is listed in the
        // page's info, and that is where the last assertion finds it.
        Assert.Empty(page.Slots);
        // Owned, it offers nothing; the arena is counted like any slot's.
        bool owned = Qv.Client.App.PlayerDataManager.PlayerHasContentItem(Qv.Client.Content.ItemType.Level, arenaPage._arena!.ID);
        // Whether the starting player owns the arena is read and not assumed: unowned, all the
        // offer buttons must be active; owned, they must not all be.
        Assert.Equal(!owned, arenaPage._buttons.All(button => button!.ActiveSelf));
        Assert.Contains(arenaPage._arena.ID, page.Info!.Slots);
    }

    [Fact]
    public void A_rarity_frame_shows_its_display_raritys_picture_the_rifts_own_frame_and_reports_a_missing_one()
    {
        SceneObject o = _world.World.CreateObject("Frame");
        o.AddComponent<RectLayout>();
        UIImage image = o.AddComponent<UIImage>();
        RarityFrameBehaviour frame = RarityFrameBehaviour.Add(o, 16f);
        // Single also checks the table itself, because it throws when a rarity has no entry or
        // more than one.
        Sprite? Entry(Qv.Client.Content.Rarity rarity) => frame.frameEntries.Single(e => e.rarity == rarity).rarityFrame;
        (Qv.Shared.Config.LogicRarity Rarity, Qv.Shared.Config.LogicRewardSource Source, Qv.Client.Content.LevelTheme Theme, Sprite? Expected)[] cases =
        [
            (Qv.Shared.Config.LogicRarity.Epic, Qv.Shared.Config.LogicRewardSource.Normal, Qv.Client.Content.LevelTheme.Default, Entry(Qv.Client.Content.Rarity.Epic)),
            (Qv.Shared.Config.LogicRarity.Common, Qv.Shared.Config.LogicRewardSource.Normal, Qv.Client.Content.LevelTheme.Default, null),
            (Qv.Shared.Config.LogicRarity.Common, Qv.Shared.Config.LogicRewardSource.Achievement, Qv.Client.Content.LevelTheme.China, Entry(Qv.Client.Content.Rarity.Achievement)),
            (Qv.Shared.Config.LogicRarity.Rare, Qv.Shared.Config.LogicRewardSource.IAP, Qv.Client.Content.LevelTheme.Default, Entry(Qv.Client.Content.Rarity.IAP)),
            (Qv.Shared.Config.LogicRarity.Rare, Qv.Shared.Config.LogicRewardSource.Normal, Qv.Client.Content.LevelTheme.ZaveVodeze, frame.zaveVodezeFrame),
        ];
        // The source and theme can override the rarity: a common achievement item gets the
        // Achievement frame and a rare item of the ZaveVodeze theme gets that theme's frame. A
        // common normal item has no picture, so Shows is false, but the update still returns true
        // because this is not a missing entry.
        foreach ((var rarity, var source, var theme, Sprite? expected) in cases)
        {
            Assert.True(frame.UpdateRarityFrame(rarity, source, theme));
            Assert.Same(expected, image.Sprite);
            Assert.Equal(expected != null, frame.Shows);
        }
        // With the table empty, an epic item finds no entry and the update returns false. The zip
        // streak border comes from its own field, so it can still be set afterwards.
        frame.frameEntries = [];
        Assert.False(frame.UpdateRarityFrame(Qv.Shared.Config.LogicRarity.Epic, Qv.Shared.Config.LogicRewardSource.Normal, Qv.Client.Content.LevelTheme.Default));
        frame.SwitchZipStreakRarity();
        Assert.Same(frame.zipStreakBorder, image.Sprite);
    }

    [Fact]
    public void A_crafted_items_picture_pops_past_its_size_settles_and_its_flash_fades_out()
    {
        SceneObject o = _world.World.CreateObject("Thumb");
        o.AddComponent<RectLayout>();
        o.AddComponent<UIImage>().Sprite = Sprite.Rectangle(100f, 50f, Color.White);
        ThumbBehaviour thumb = o.AddComponent<ThumbBehaviour>();
        SceneObject flash = _world.World.CreateObject("Flash", o.Transform);
        flash.AddComponent<RectLayout>();
        UIImage glow = flash.AddComponent<UIImage>();
        glow.Color = Color.White.WithAlpha(0f);
        thumb.SetThumbImageSize(2f, 3f);
        // The size is the sprite's own size times the two factors: 100 × 2 = 200 wide and 50 × 3 =
        // 150 high.
        Assert.Equal(new System.Numerics.Vector2(200f, 150f), o.GetComponent<RectLayout>()!.SizeDelta);

        bool done = false;
        thumb.StartRoutine(Run());
        System.Collections.IEnumerator Run()
        {
            // Yielding the animation as a nested routine holds this one until it has ended, so
            // done becomes true only after the whole pop.
            yield return thumb.GetThumbAnimation();
            done = true;
        }
        // The test never assigns this field; the thumb has picked up the child's image itself by
        // the time the routine has started.
        Assert.Same(glow, thumb.fadeBackground);
        float largest = 0f;
        Assert.True(_world.StepUntil(() =>
        {
            // The swell is gone again by the end, so the largest scale is sampled at every step;
            // the final scale alone would only show 1.
            largest = MathF.Max(largest, o.Transform.LocalScale.X);
            return done;
        }, 300), "the pop ends");
        Assert.True(largest > 1.2f, $"it swells past its size ({largest})");
        Assert.Equal(System.Numerics.Vector2.One, o.Transform.LocalScale);
        Assert.Equal(0f, glow.Color.A);
    }
}
