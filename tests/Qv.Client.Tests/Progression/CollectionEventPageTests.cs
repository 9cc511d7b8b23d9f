/*
 * Checks the popups and the arena page through which a player completes a collection event, and
 * the places in the interface that open such popups. Each test starts its own game on a temporary
 * folder and makes sure the scene has a MenuHandler before a popup opens, since the popup is then
 * read back as that handler's current one. The event tests need the started game to have an active
 * collection event, and the tests that open the requirements popup also need that event's reward
 * to contain a helmet. Ownership is changed directly on the player's inventory, and the tests then
 * look at what the interface makes of it.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Currency;

namespace Qv.Client.Tests.Progression;

/// <summary>The requirements popup from its template, its bolts offer, and the event arena page, during the shipped winter collection event.</summary>
public sealed class CollectionEventPageTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test and each data row, so what one game
    /// stores here does not reach the next.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-collection-page-").FullName;

    /// <summary>
    /// The game in a test is a using local, so it is disposed before this runs and the folder is
    /// deleted only afterwards.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Fails the test at once when no event is active, so the callers can use the result without a
    /// null check.
    /// </summary>
    static LogicCollectionEventInfo ActiveEvent(PlayerModel player)
    {
        Assert.True(player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active));
        return active;
    }

    /// <summary>
    /// Opens the popup for the first helmet of the event's reward, by way of a bare button made for
    /// the purpose. The MenuHandler passed in must already be in the scene, because the popup is
    /// taken from its CurrentPopup.
    /// </summary>
    static UnlockItemRequirementsInfoPopup OpenRewardRequirements(StartupWorld game, MenuHandler menus)
    {
        PlayerModel player = game.Users.PlayerModel!;
        RewardData reward = ActiveEvent(player).Reward!.Ref;
        var button = game.Host.World.ActiveScene.CreateObject("Info").AddComponent<UnlockItemRequirementsInfoButton>();
        // The content list is searched by legacy id, so the helmet id from the config has to be
        // converted first.
        button.item = ResourceManagerMono.Instance!.GetHelmetContentInfo(LegacyId.GetFor(reward.Helmets![0]))!;
        button.OpenInfoPopup();
        // The popup's buttons are wired on its first frame.
        game.Host.StepFrame();
        return menus.CurrentPopup!.GetComponent<UnlockItemRequirementsInfoPopup>()!;
    }

    [Fact]
    public void The_template_fills_one_slot_per_event_item_with_owned_and_missing_looks_and_hides_the_rest()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        LogicCollectionEventInfo active = ActiveEvent(player);
        LogicCollectionEventItemInfo first = player.GameConfig.CollectionEventItems[active.Items![0]];
        // Unlocked before the popup opens, so that slot 0 gets the owned look while slot 1, whose
        // item is left alone, gets the missing one. The event's first item therefore has to be a
        // car.
        player.Inventory.UnlockCarImmediately(player, first.CarId!);
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);

        UnlockItemRequirementsInfoPopup popup = OpenRewardRequirements(game, menus);

        Assert.Equal(active.Items.Count, popup.RequiredItems.Count);
        // Guards the check of the spare slots below: with no spare slot, Skip would give an empty
        // sequence and Assert.All would pass without looking at anything.
        Assert.True(popup.itemSlots.Length > popup.RequiredItems.Count, "the template lays out a spare slot");
        RequiredItemSlot owned = popup.itemSlots[0];
        Assert.True(owned.Root!.ActiveSelf);
        Assert.Same(popup.activeBG, owned.SlotBg!.Sprite);
        Assert.False(owned.CraftButton!.ActiveSelf);
        RequiredItemSlot missing = popup.itemSlots[1];
        Assert.Same(popup.disabledBG, missing.SlotBg!.Sprite);
        Assert.True(missing.CraftButton!.ActiveSelf);
        Assert.Equal(popup.RequiredItems[1].GetBoltPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), missing.PrizeText!.Text);
        // A price of zero would match its own text just as well, so the missing item must really
        // cost something.
        Assert.True(popup.RequiredItems[1].GetBoltPrice() > 0);
        // Slots match items by index, so the spare ones start at RequiredItems.Count. With 4
        // items, for example, slots 0 to 3 are in use and slot 4 onwards must be hidden.
        Assert.All(popup.itemSlots.Skip(popup.RequiredItems.Count), spare => Assert.False(spare.Root!.ActiveSelf));
        Assert.Equal(UIBuild.Text(active.LocKey!), popup.info1!.Text);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void The_bolts_button_offers_the_pack_which_only_gems_enough_buy(int gems, bool bought)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        // The shipped balance is emptied first so that the player holds exactly the row's number
        // of gems. The 0 row then needs no gift.
        player.Inventory.TakeGems(player, player.Inventory.NumGems, "test");
        if (gems > 0)
            DeveloperSetup.Run(game.Host, new LogicGiveGemsDebugAction(gems, "test"));
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        UnlockItemRequirementsInfoPopup requirements = OpenRewardRequirements(game, menus);
        InAppProductInfo pack = player.GameConfig.InAppProductData[InAppProductId.Parse(PlayerDataManager.BoltsPackProductId)];
        int bolts = player.Inventory.NumBolts;

        requirements.boltsButton!.Click();
        // The offer does not have to be there right after the click, so the game is stepped until
        // the current popup carries the offer's name.
        game.StepUntil(() => menus.CurrentPopup?.Object.Name == "BuyBoltsPopup", "the bolts offer");
        Assert.False(requirements.Object.ActiveSelf);
        Popup offer = menus.CurrentPopup!.GetComponent<Popup>()!;
        Assert.Equal(pack.Rewards!.Ref.Bolts.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.titleObj!.GetComponent<Qv.Engine.UI.UIText>()!.Text);
        offer.OnButton1Click();
        game.Host.StepFrame();

        // With 100 gems the pack's bolts are added and its cost is taken, leaving 100 minus the
        // cost. With 0 gems both balances stay as they were.
        Assert.Equal(bought ? bolts + pack.Rewards.Ref.Bolts : bolts, player.Inventory.NumBolts);
        Assert.Equal(bought ? gems - pack.Cost : 0, player.Inventory.NumGems);
        // The type test also gives null when no popup or one of another kind is current, so a
        // successful purchase may leave either. The failed one must end on the popup about missing
        // currency.
        Assert.Equal(bought, menus.CurrentPopup?.GetComponent<NotEnoughCurrencyPopup>() is null);
    }

    [Fact]
    public void The_play_and_shop_buttons_hide_the_popup()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        // The buttons lead to the lobby's menus, so the lobby's menu handler is there as in the game.
        SingletonBase<AsyncMenuHandler>.Ensure(game.Host.World.ActiveScene);
        UnlockItemRequirementsInfoPopup popup = OpenRewardRequirements(game, menus);
        popup.timeAttackButton!.Click();
        Assert.False(popup.Object.ActiveSelf);

        // The first click hid the popup, so it has to be opened again for the second button.
        popup = OpenRewardRequirements(game, menus);
        popup.shopButton!.Click();
        Assert.False(popup.Object.ActiveSelf);
    }

    /// <summary>
    /// Gives the first arena in a state that is certainly not owned, whatever the started player
    /// had. The arena id is built from the content's ID, so an ID of 7 becomes "arena7". The
    /// assertion also shows that IsOwned follows the inventory without a refresh.
    /// </summary>
    static ArenaContentInfoScriptable LockedArena(PlayerModel player)
    {
        ArenaContentInfoScriptable arena = ResourceManagerMono.Instance!.ArenaContentInfoArray.First();
        player.Inventory.LockArena(LogicArenaId.FromString("arena" + arena.ID)!);
        Assert.False(arena.IsOwned);
        return arena;
    }

    static EventCollectionArenaPage BuildPage(StartupWorld game, ContentInfoScriptable arena) =>
        EventCollectionArenaPage.Build(game.Host.World.ActiveScene.CreateObject("Book"), arena, new System.Numerics.Vector2(600f, 500f));

    [Fact]
    public void The_page_of_an_arena_not_owned_shows_its_price_and_of_an_owned_one_no_buttons()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        ArenaContentInfoScriptable arena = LockedArena(player);

        EventCollectionArenaPage page = BuildPage(game, arena);
        Assert.All(page._buttons, button => Assert.True(button!.ActiveSelf));
        Assert.Equal(arena.GetHotBoltPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), page._boltPrice!.Text);

        player.Inventory.UnlockArena(player, player.GameConfig, LogicArenaId.FromString("arena" + arena.ID)!, "test");
        // The arena is already owned when Craft is clicked, so the click has nothing to sell and
        // the page takes its buttons away.
        page.OnClickCraft();
        Assert.All(page._buttons, button => Assert.False(button!.ActiveSelf));
    }

    [Fact]
    public void Get_for_free_unlocks_the_events_arena_at_once_when_its_items_are_collected_and_else_explains()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        LogicCollectionEventInfo active = ActiveEvent(player);
        RewardData reward = active.Reward!.Ref;
        ArenaContentInfoScriptable arena = LockedArena(player);
        // The reward row is edited in place below, so the old lists are kept here for the finally
        // block to put back, even after a failed assertion.
        List<LogicHelmetId>? helmets = reward.Helmets;
        List<LogicArenaId>? arenas = reward.Arenas;
        try
        {
            // The event's reward is turned into just this arena, before the page is built, so that
            // collecting the items earns the arena the page shows.
            reward.Helmets = [];
            reward.Arenas = [LogicArenaId.FromString("arena" + arena.ID)!];
            EventCollectionArenaPage page = BuildPage(game, arena);

            // The items are not all collected yet, so this click unlocks nothing and opens the
            // explanation, whose text names how many items the event has.
            page.OnClickGetForFree();
            Assert.False(arena.IsOwned);
            ZipstreakArenaUnlockInfoPopup explained = menus.CurrentPopup!.GetComponent<ZipstreakArenaUnlockInfoPopup>()!;
            Assert.Contains(active.Items!.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), explained.info1!.Text);
            // Closed here so that an explanation found after the second click could only have come
            // from that click.
            menus.CurrentPopup.Hide();
            game.Host.StepFrame();

            foreach (LogicCollectionEventItemInfo row in active.Items.Select(id => player.GameConfig.CollectionEventItems[id]))
            {
                // A row may name a car, a helmet or both, so the two are tested separately. Items
                // the player already has are skipped.
                if (row.CarId != null && !player.Inventory.UnlockedCars.ContainsKey(row.CarId))
                    player.Inventory.UnlockCarImmediately(player, row.CarId);
                if (row.HelmetId != null && !player.Inventory.IsHelmetUnlocked(row.HelmetId))
                    player.Inventory.UnlockHelmet(player, player.GameConfig, row.HelmetId, "test");
            }
            page.OnClickGetForFree();

            Assert.True(arena.IsOwned);
            Assert.All(page._buttons, button => Assert.False(button!.ActiveSelf));
            // Holds with no popup open and also with a different one; only the explanation must
            // not be there.
            Assert.Null(menus.CurrentPopup?.GetComponent<ZipstreakArenaUnlockInfoPopup>());
        }
        finally
        {
            reward.Helmets = helmets;
            reward.Arenas = arenas;
        }
    }
}

/// <summary>Where a player meets the requirements and level popups: the locked tile of a collection list and the sidebar's level badge.</summary>
public sealed class CollectionEventHostTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-collection-hosts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_locked_tile_of_the_events_reward_has_the_requirements_button_and_an_owned_tile_none()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        Assert.True(player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active));
        ContentInfoScriptable reward = ResourceManagerMono.Instance!.GetHelmetContentInfo(LegacyId.GetFor(active.Reward!.Ref.Helmets![0]))!;
        // Any unlocked car will do as the owned item, so the first is taken; the started player
        // must have at least one.
        ContentInfoScriptable owned = ResourceManagerMono.Instance.GetCarContentInfo(LegacyId.GetFor(player.Inventory.UnlockedCars.Keys.First()))!;
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        SceneObject list = game.Host.World.ActiveScene.CreateObject("List");
        var tile = Qv.Client.Garage.ContentItemListButton.Create(list, new System.Numerics.Vector2(150f, 150f));

        tile.SetupButton(reward, null, false, () => { }, 1);
        Assert.True(tile._requirementsButton!.Object.ActiveSelf);
        tile._requirementsButton.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        // Comparing by reference shows that the tile handed its own item to the popup.
        Assert.Same(reward, menus.CurrentPopup!.GetComponent<UnlockItemRequirementsInfoPopup>()!.Item);

        // A reused tile follows its new item.
        tile.SetupButton(owned, null, false, () => { }, 1);
        Assert.False(tile._requirementsButton.Object.ActiveSelf);
    }

    [Fact]
    public void The_sidebar_level_badge_opens_the_level_popup()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        // Adding the component must also build its children, since the badge is looked up by path
        // on the next line without a frame in between.
        var panel = game.Host.World.CreateObject("Panel").AddComponent<Qv.Client.Screens.Sidebar.SidebarPlayer>();

        panel.Transform.Find("Level/Info")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        game.Host.StepFrame();

        LevelInfoPopup popup = menus.CurrentPopup!.GetComponent<LevelInfoPopup>()!;
        // The expected level comes from PlayerDataManager and not from a fixed number, so the test
        // holds for whatever level the started player has.
        Assert.Equal(PlayerDataManager.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.levelText!.Text);
    }
}
