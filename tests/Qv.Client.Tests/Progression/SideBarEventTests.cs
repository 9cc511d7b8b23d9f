/*
 * Starts a whole game with its offline server and drives the sidebar entry through Refresh and
 * GoToScreen, the call a tap makes. The first test follows a tap from the client's model to the
 * confirmed server model, the second checks which colour the gift picture takes, and the third
 * checks a tap while the game mode is missing. The tests reach a wanted situation by editing
 * config dates or the available modes after RunStartup, since the player model exists only from
 * then on. Edited dates are put back in a finally block.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Progression;

/// <summary>The sidebar's collection-event entry in a started game, during the shipped winter collection event.</summary>
public sealed class SideBarEventTests : IDisposable
{
    /// <summary>
    /// Each case has its own folder. The StartupWorld is a using local of the test method, so it is
    /// disposed before Dispose deletes the folder under it.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-sidebar-event-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_first_tap_pays_ten_coins_once_shows_the_reward_and_switches_to_the_days_left()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        Assert.True(player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? collection));
        LogicZaveVodezeEventInfo rift = player.GameConfig.ZaveVodezeEventInfos.Values.First();
        (MetaTime start, MetaTime end) = (rift.StartDate, rift.EndDate);
        // The dates are changed in place on the config entry, so they are restored even when an
        // assertion fails.
        try
        {
            // A running zave vodeze event with its mode, as the server would have it too.
            rift.StartDate = player.CurrentTime - MetaDuration.FromHours(1);
            // With a start one hour ago and an end two days ahead, the event is running at the
            // player's current time.
            rift.EndDate = player.CurrentTime + MetaDuration.FromDays(2);
            PlayerModel server = game.Online.OfflineServer!.PlayerModel!;
            foreach (PlayerModel model in new[] { player, server })
            {
                // Client and server each run the tap on their own model, so both need the event
                // and the mode; with only one prepared, their results could differ and the checks
                // at the end would fail.
                model.Events.CurrentZaveVodezeEventId = rift.ConfigKey;
                model.GameModes.AddAvailableGameMode(LogicGameMode.ZaveVodeze);
            }
            MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);

            SceneObject o = game.Host.World.ActiveScene.CreateObject("SideBarEvent");
            SideBarEvent entry = o.AddComponent<SideBarEvent>();
            // The entry is added bare instead of through SideBarEvent.Create, so its text
            // component is assigned here, before the first Refresh.
            entry._plainText = o.AddComponent<UIText>();
            entry.Refresh();
            // Style 1 with the "new" text is the look before the event has been seen; the tap
            // below turns it into style 0 with the days left.
            Assert.Equal(1, entry.SpriteStyle);
            Assert.Equal(UIBuild.Text("new_event_indicator"), entry.Text);
            int coins = player.Inventory.NumCoins;

            entry.GoToScreen();

            Assert.Equal(coins + SideBarEvent.SeenCoins, player.Inventory.NumCoins);
            Assert.True(player.Events.HasSeenCollectionEvent(collection!.EventId!));
            Assert.Equal(0, entry.SpriteStyle);
            // The cast drops the fraction, so 2.9 days left are shown as 2.
            int days = (int)(collection.EndDate - player.CurrentTime).ToTimeSpan().TotalDays;
            Assert.Equal($"{days} {UIBuild.Text("day_short")}", entry.Text);
            UnlockItemRequirementsInfoPopup popup = Assert.IsType<UnlockItemRequirementsInfoPopup>(menus.CurrentPopup!.GetComponent<UnlockItemRequirementsInfoPopup>());
            Assert.Equal(LegacyId.GetFor(collection.Reward!.Ref.Helmets![0]), popup.Item!.ID);

            // The event is already marked as seen, so a second tap must leave the coins at the
            // same total.
            entry.GoToScreen();
            Assert.Equal(coins + SideBarEvent.SeenCoins, player.Inventory.NumCoins);

            // The server took the coins and the opening as the client ran them.
            int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
            // The server answers later than the client acts, so the world is stepped until the
            // last operation recorded so far is confirmed. Reading the server's coins before that
            // could still give the old amount.
            Assert.True(game.Host.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 1000), "the server confirms");
            Assert.False(game.Users.PlayerContext.IsDesynchronized);
            Assert.Equal(coins + SideBarEvent.SeenCoins, server.Inventory.NumCoins);
            Assert.True(server.Events.HasSeenCollectionEvent(collection.EventId!));
        }
        finally
        {
            (rift.StartDate, rift.EndDate) = (start, end);
        }
    }

    [Theory]
    [InlineData(true, "#4FC3F7")]
    [InlineData(false, "#E53935")]
    public void The_gift_wears_the_running_collection_events_theme_else_its_own(bool running, string fill)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        Assert.True(player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? collection));
        Assert.Equal("winter", collection!.Theme);
        MetaTime end = collection.EndDate;
        try
        {
            // Ending the event an hour before the current time, ahead of Create, makes the entry
            // start without a running event, and the gift then shows its own colour instead of the
            // winter one.
            if (!running)
                collection.EndDate = player.CurrentTime - MetaDuration.FromHours(1);
            SceneObject parent = game.Host.World.ActiveScene.CreateObject("Sidebar");
            parent.AddComponent<RectLayout>();
            SideBarEvent entry = SideBarEvent.Create(parent, new System.Numerics.Vector2(1f, 0f), System.Numerics.Vector2.Zero);
            ItemCollectionEventThemedImage themed = entry.Object.Transform.Find("Gift")!.Object.GetComponent<ItemCollectionEventThemedImage>()!;
            Assert.True(themed.Enabled);
            Assert.Equal(Qv.Engine.Rendering.Color.Parse(fill), themed._image!.Sprite!.Fill);
        }
        finally
        {
            collection.EndDate = end;
        }
    }

    /// <summary>
    /// Removing the mode is the only difference from a normal start. The tap must then leave the
    /// coins alone and also not mark the event as seen, so the first-tap reward is not used up.
    /// </summary>
    [Fact]
    public void Without_the_zave_vodeze_mode_a_tap_asks_for_200_trophies_and_pays_nothing()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        player.GameModes.RemoveAvailableGameMode(LogicGameMode.ZaveVodeze);
        SideBarEvent entry = game.Host.World.ActiveScene.CreateObject("SideBarEvent").AddComponent<SideBarEvent>();
        entry.Refresh();
        int coins = player.Inventory.NumCoins;
        entry.GoToScreen();
        Assert.Equal(coins, player.Inventory.NumCoins);
        Assert.Empty(player.Events.GetSeenCollectionEvents());
    }
}
