/*
 * Boots a started-up client world on a throwaway folder and checks the requirements button and its
 * popup against a live player model. RewardHelmet supplies the item under test: the helmet that
 * the active collection event pays out. The button tests open the popup or activate the button's
 * object, then read coins, the seen mark and whether the object stayed active. The popup tests
 * build slots by hand with Slot and call the date and fill methods directly. Events and event rows
 * are changed in place on the loaded config, so those tests put the old value back in a finally
 * block.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Progression;

/// <summary>The requirements info button during the shipped winter collection event, whose reward is a helmet.</summary>
public sealed class UnlockItemRequirementsInfoButtonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and no save
    /// carries over to the next.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-requirements-button-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// world that worked in this folder. The folder is not empty by then, and a plain delete would
    /// throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Needs a finished startup, because it reads both the player's events and the resource
    /// manager's instance. It also asserts that an event is active, so a test that wants none has
    /// to call this first and switch the event off afterwards.
    /// </summary>
    static ContentInfoScriptable RewardHelmet(PlayerModel player, out LogicCollectionEventInfo collection)
    {
        Assert.True(player.Events.TryGetActiveCollectionEvent(player, out collection!));
        // The first helmet of the reward stands for the whole reward. The numeric id taken from it
        // is what the resource manager looks content up by.
        return ResourceManagerMono.Instance!.GetHelmetContentInfo(LegacyId.GetFor(collection.Reward!.Ref.Helmets![0]))!;
    }

    [Fact]
    public void Opening_twice_during_the_event_pays_ten_coins_once_and_fills_the_popup()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        ContentInfoScriptable helmet = RewardHelmet(player, out LogicCollectionEventInfo collection);
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        var button = game.Host.World.ActiveScene.CreateObject("Info").AddComponent<UnlockItemRequirementsInfoButton>();
        button.item = helmet;
        // Read after startup and just before the clicks, so the difference below comes from the
        // two openings alone.
        int coins = player.Inventory.NumCoins;

        button.OpenInfoPopup();
        button.OpenInfoPopup();

        // Two openings add the seen bonus once: the first pays and marks the event as seen, and
        // the second finds the mark. A payment per click would leave twice the bonus here.
        Assert.Equal(coins + SideBarEvent.SeenCoins, player.Inventory.NumCoins);
        Assert.True(player.Events.HasSeenCollectionEvent(collection.EventId!));
        Assert.True(button.EventSeen());
        // Compares references, since the popup must hold the very item the button was given.
        Assert.Same(helmet, menus.CurrentPopup!.GetComponent<UnlockItemRequirementsInfoPopup>()!.Item);
    }

    [Fact]
    public void Without_an_active_event_opening_pays_nothing()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        ContentInfoScriptable helmet = RewardHelmet(player, out LogicCollectionEventInfo collection);
        // The flag sits on the event info itself, so it is remembered here and restored even when
        // an assertion throws.
        bool active = collection.Active;
        try
        {
            collection.Active = false;
            MenuHandler.EnsureIn(game.Host.World.ActiveScene);
            var button = game.Host.World.ActiveScene.CreateObject("Info").AddComponent<UnlockItemRequirementsInfoButton>();
            button.item = helmet;
            int coins = player.Inventory.NumCoins;
            button.OpenInfoPopup();
            Assert.Equal(coins, player.Inventory.NumCoins);
            // Opening the popup with no event running must not leave a seen mark either, or the
            // bonus would be lost without having been paid.
            Assert.False(button.EventSeen());
        }
        finally
        {
            collection.Active = active;
        }
    }

    [Fact]
    public void The_reward_match_compares_the_leading_entry_of_the_items_own_kind()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        ContentInfoScriptable helmet = RewardHelmet(player, out LogicCollectionEventInfo collection);
        RewardData reward = collection.Reward!.Ref;
        Assert.True(UnlockItemRequirementsInfoButton.RewardIs(reward, helmet));
        // A car is looked for among the reward's cars, so the helmet that matched above cannot
        // make it match. The null case below shows that a missing reward is answered with false
        // and does not throw.
        CarContentInfoScriptable sameNumberCar = new();
        Assert.False(UnlockItemRequirementsInfoButton.RewardIs(reward, sameNumberCar));
        Assert.False(UnlockItemRequirementsInfoButton.RewardIs(null, helmet));
    }

    [Fact]
    public void The_events_reward_keeps_its_button_online_and_an_owned_item_never_has_one()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        ContentInfoScriptable helmet = RewardHelmet(player, out _);
        SceneObject o = game.Host.World.ActiveScene.CreateObject("Info");
        // The object sleeps while the component is added and given its item, because the button
        // decides on activation whether to stay. Adding it to an active object would run that
        // decision before the item is set.
        o.SetActive(false);
        o.AddComponent<UnlockItemRequirementsInfoButton>().item = helmet;
        o.SetActive(true);
        Assert.True(o.ActiveSelf);

        // Takes whichever car the started player has unlocked first, so the check does not depend
        // on a particular starting car.
        ContentInfoScriptable owned = ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(player.Inventory.UnlockedCars.Keys.First()))!;
        SceneObject p = game.Host.World.ActiveScene.CreateObject("Owned");
        p.SetActive(false);
        p.AddComponent<UnlockItemRequirementsInfoButton>().item = owned;
        p.SetActive(true);
        // The object was activated one line earlier, so an inactive state here means that the
        // button switched its own object off.
        Assert.False(p.ActiveSelf);
    }

    [Fact]
    public void Event_items_show_a_coming_date_owned_ones_the_active_look_and_passed_dates_nothing()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        RewardHelmet(player, out LogicCollectionEventInfo collection);
        // Picks the first event row that names a car, because the popup is then asked about that
        // car and must find its way back to this row's date. The search throws if the event lists
        // no car.
        LogicCollectionEventItemInfo row = collection.Items!.Select(id => player.GameConfig.CollectionEventItems[id]).First(r => r.CarId != null);
        ContentInfoScriptable car = ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(row.CarId!))!;
        MetaTime available = row.AvailableDate;
        try
        {
            SceneObject o = game.Host.World.ActiveScene.CreateObject("Popup");
            var popup = o.AddComponent<UnlockItemRequirementsInfoPopup>();
            RequiredItemSlot slot = Slot(o);
            // Counts from the player's clock, not the machine's, so 3 March of the following year
            // lies ahead whenever the test runs.
            int year = player.CurrentTime.ToDateTime().Year + 1;
            row.AvailableDate = MetaTime.FromDateTime(new DateTime(year, 3, 3, 0, 0, 0, DateTimeKind.Utc));
            popup.SetAvailibilityDate(slot, car);
            Assert.True(slot.AvailableText!.Object.ActiveSelf);
            // The label is the month name, a space and the day without a leading zero: 3 March
            // gives the name of month 3 followed by " 3".
            Assert.Equal(UnlockItemRequirementsInfoPopup.GetMonthName(3) + " 3", slot.AvailableText.Text);

            // One day in the past means the item is already out, so the same slot that has just
            // shown a date must hide its label again.
            row.AvailableDate = player.CurrentTime - MetaDuration.FromDays(1);
            popup.SetAvailibilityDate(slot, car);
            Assert.False(slot.AvailableText.Object.ActiveSelf);

            // An owned required item: the active background, no craft button, no date.
            ContentInfoScriptable owned = ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(player.Inventory.UnlockedCars.Keys.First()))!;
            // A fresh slot replaces the one used above, so the hidden date below is not left over
            // from the earlier call. The background has to be set before FillSlots, which hands it
            // to the slot.
            popup.itemSlots = [Slot(o)];
            popup.activeBG = Qv.Engine.Rendering.Sprite.Circle(1f, Qv.Engine.Rendering.Color.White);
            popup.FillSlots([owned]);
            Assert.Same(popup.activeBG, popup.itemSlots[0].SlotBg!.Sprite);
            Assert.False(popup.itemSlots[0].CraftButton!.ActiveSelf);
            Assert.False(popup.itemSlots[0].AvailableText!.Object.ActiveSelf);
        }
        finally
        {
            // Later lookups of this row would otherwise see yesterday's date.
            row.AvailableDate = available;
        }
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(13, "")]
    [InlineData(12, "december_month")]
    public void Month_names_exist_only_for_one_to_twelve(int month, string key)
    {
        // 0 and 13 are the nearest values outside the range on either side, where an unguarded
        // array index would throw or name a neighbouring month. 12 proves that the upper end
        // itself is included.
        Assert.Equal(key.Length == 0 ? "" : UIBuild.Text(key), UnlockItemRequirementsInfoPopup.GetMonthName(month));
    }

    /// <summary>
    /// Builds the parts of a slot as children of the given object, so the popup has real images and
    /// texts to write to. Child names repeat when it is called twice on one parent, so reach the
    /// parts through the returned slot and not by name.
    /// </summary>
    static RequiredItemSlot Slot(SceneObject parent)
    {
        SceneObject Child(string name) => parent.World.CreateObject(name, parent.Transform);
        return new RequiredItemSlot
        {
            Thumbnail = Child("Thumb").AddComponent<Qv.Engine.UI.UIImage>(),
            PrizeText = Child("Price").AddComponent<Qv.Engine.UI.UIText>(),
            CraftButton = Child("Craft"),
            AvailableText = Child("Available").AddComponent<Qv.Engine.UI.UIText>(),
            SlotBg = Child("Bg").AddComponent<Qv.Engine.UI.UIImage>(),
        };
    }
}
