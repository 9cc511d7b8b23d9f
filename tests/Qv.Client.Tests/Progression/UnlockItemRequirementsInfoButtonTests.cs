using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The requirements info button during the shipped winter collection event, whose reward is a helmet.</summary>
public sealed class UnlockItemRequirementsInfoButtonTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-requirements-button-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static ContentInfoScriptable RewardHelmet(PlayerModel player, out LogicCollectionEventInfo collection)
    {
        Assert.True(player.Events.TryGetActiveCollectionEvent(player, out collection!));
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
        int coins = player.Inventory.NumCoins;

        button.OpenInfoPopup();
        button.OpenInfoPopup();

        Assert.Equal(coins + SideBarEvent.SeenCoins, player.Inventory.NumCoins);
        Assert.True(player.Events.HasSeenCollectionEvent(collection.EventId!));
        Assert.True(button.EventSeen());
        Assert.Same(helmet, menus.CurrentPopup!.GetComponent<UnlockItemRequirementsInfoPopup>()!.Item);
    }

    [Fact]
    public void Without_an_active_event_opening_pays_nothing()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        ContentInfoScriptable helmet = RewardHelmet(player, out LogicCollectionEventInfo collection);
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
        o.SetActive(false);
        o.AddComponent<UnlockItemRequirementsInfoButton>().item = helmet;
        o.SetActive(true);
        Assert.True(o.ActiveSelf);

        ContentInfoScriptable owned = ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(player.Inventory.UnlockedCars.Keys.First()))!;
        SceneObject p = game.Host.World.ActiveScene.CreateObject("Owned");
        p.SetActive(false);
        p.AddComponent<UnlockItemRequirementsInfoButton>().item = owned;
        p.SetActive(true);
        Assert.False(p.ActiveSelf);
    }
}
