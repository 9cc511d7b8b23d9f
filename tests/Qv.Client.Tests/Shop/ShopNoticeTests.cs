/*
 * Runs the kiosk's resources page in an offline session against a scripted advert network and
 * reads back the local notification schedule. The constructor builds upwards: notification store,
 * settings, advert service, then the kiosk, which needs the others in place when a tile is
 * clicked. One temporary folder holds both the settings and the schedule. The schedule and the
 * GameManager instance are static, so Dispose clears what the test left in them before it deletes
 * the folder.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Services;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>Claiming the kiosk's free coins schedules the notice for when they come round again.</summary>
public sealed class ShopNoticeTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly AdsHelperTests.ScriptedNetwork _network = new();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-kiosknotify-").FullName;
    readonly KioskShopMenu _menu;

    public ShopNoticeTests()
    {
        LocalNotification.Initialize(_folder);
        if (RemoteSettingsManager.Instance == null)
            _game.Host.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        GameManager game = GameManager.Instance ?? _game.Host.World.CreateObject("GameManager").AddComponent<GameManager>();
        game.Settings = Qv.Engine.Storage.SettingsStore.Open(_folder);
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        // Set before the first step, so the service starts on the scripted network.
        ads.NetworkFactory = _ => _network;
        Assert.True(_game.Host.StepUntil(() => ads.IsInitialized, 100), "the ad service starts");
        _menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
        _game.Settle();
    }

    public void Dispose()
    {
        if (GameManager.Instance is { } game)
            game.Settings = null;
        // Iterates over a copy, because cancelling changes the pending list.
        foreach (LocalNotification.Scheduled notice in LocalNotification.Pending.ToList())
            LocalNotification.CancelNotification(notice.Id);
        _game.Dispose();
        // Queued writes still target the folder, so they must end before it is deleted.
        Assert.True(LocalNotification.WaitForWrites(_folder, TimeSpan.FromSeconds(30)), "the queued notification schedule");
        Directory.Delete(_folder, recursive: true);
    }

    PlayerModel Model => _game.Users.PlayerModel!;

    static IEnumerable<LocalNotification.Scheduled> ShopNotices() =>
        LocalNotification.Pending.Where(n => n.Id >= GameManager.FirstShopNotificationId && n.Id < GameManager.FirstShopNotificationId + 100);

    [Fact]
    public void A_free_claim_after_the_advert_schedules_one_notice_for_the_end_of_its_cooldown_and_a_refused_one_none()
    {
        ShopIAPButton free = _menu.Tiles.Single(t => t.Item!.GetShopItemId()!.ToString() == "resources_shop_coins_free");

        // With no advert ready the claim is refused, so no cooldown starts and nothing may be
        // scheduled.
        _network.Ready = false;
        free.OnClick();
        _game.Settle();
        Assert.Empty(ShopNotices());

        _network.Ready = true;
        free.OnClick();
        _network.Finish(JadeportAdStatus.Finished);
        _game.Settle();

        LocalNotification.Scheduled notice = Assert.Single(ShopNotices());
        // The cooldown is 240 minutes; the lower bound forgives a minute spent since the claim.
        Assert.InRange((notice.FireAtUtc - DateTime.UtcNow).TotalMinutes, 239, 240.5);
        // With one notice the stored text is just its id.
        Assert.Equal($"{notice.Id}", GameManager.Instance!.Settings!.GetString(GameManager.ShopNotificationsKey));
        Assert.Equal(["resources_shop_coins_free"], GameManager.ShopItemsComingRound(Model).Select(e => e.Item.GetShopItemId()!.ToString()));
    }
}
