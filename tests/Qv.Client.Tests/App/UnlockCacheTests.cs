/*
 * Checks how unlocked cars travel between the settings store and a player model: read into a guest
 * in offline mode, written from the local model while online. Each test sets the store's keys and
 * the online manager's mode or status by hand, then calls the player data manager directly. The
 * configuration is static state shared with other tests, so it is saved before the set-up and put
 * back on disposal.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

public sealed class UnlockCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-cache-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the configuration from
    /// before SetupOfflineConfig is called.
    /// </summary>
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;
    readonly HeadlessHost _host = FreshGame.Host();
    readonly SettingsStore _store;
    readonly OnlineManager _online;
    readonly PlayerDataManager _data;
    readonly SharedGameConfig _config;

    public UnlockCacheTests()
    {
        _store = SettingsStore.Open(_folder);
        _host.World.AddSystem(_store);
        OnlineManager.SetupOfflineConfig();
        _config = SharedGameConfig.Current!;
        // The managers are only created: no frame runs, so the session never starts.
        _online = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        _data = _host.World.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
    }

    /// <summary>
    /// The folder goes last, after the host whose world holds the store opened on it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        SharedGameConfig.Current = _previousConfig;
        TestFolders.Delete(_folder);
    }

    PlayerModel NewGuest()
    {
        var model = new PlayerModel();
        model.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), _config, EntityId.Create(Qv.Backend.Session.EntityKinds.Player, 2), "Guest 1", 7);
        return model;
    }

    /// <summary>
    /// Fills slots from 0 and sets the flag and a matching count: two ids give a count of 2 and the
    /// keys ending in car0 and car1. A test wanting a mismatch changes the keys afterwards.
    /// </summary>
    void WriteCars(params string[] ids)
    {
        _store.SetInt(PlayerDataManager.CacheFlagKey, 1);
        _store.SetInt("playermodel-inventory-carcount", ids.Length);
        for (int i = 0; i < ids.Length; i++)
            _store.SetString("playermodel-inventory-car" + i, ids[i]);
    }

    [Fact]
    public void Only_slots_below_the_count_apply_and_cars_the_configuration_lacks_are_skipped()
    {
        WriteCars("car1", "car5", "car12", "car19", "car3");
        // Five slots are written but the count drops to 3, leaving slots 0 to 2: car1, the unknown
        // car424242 (put over car5 on the next line) and car12. Slot 3, car19, is still stored but
        // must not be read. Finding car12 unlocked also shows that the unknown id before it does
        // not end the loop.
        _store.SetInt("playermodel-inventory-carcount", 3);
        _store.SetString("playermodel-inventory-car1", "car424242");
        _online.InOfflineMode = true;
        PlayerModel guest = NewGuest();
        _data.ApplyLocalCacheToPlayerModel(guest);
        Assert.True(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car1")!));
        Assert.True(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car12")!));
        Assert.False(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car19")!));
        Assert.False(guest.Inventory.UnlockedCars.ContainsKey(LogicCarId.FromString("car424242")!));
    }

    [Fact]
    public void Nothing_applies_without_the_cache_flag_or_outside_offline_mode()
    {
        // The slot for car12 stays written through all three calls, and the same guest is used.
        // The last call unlocking it shows that the flag and the mode, not missing data, held it
        // back before.
        WriteCars("car12");
        _store.SetInt(PlayerDataManager.CacheFlagKey, 0);
        _online.InOfflineMode = true;
        PlayerModel guest = NewGuest();
        _data.ApplyLocalCacheToPlayerModel(guest);
        Assert.False(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car12")!));

        _store.SetInt(PlayerDataManager.CacheFlagKey, 1);
        _online.InOfflineMode = false;
        _data.ApplyLocalCacheToPlayerModel(guest);
        Assert.False(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car12")!));

        // The terms flag is a key of its own, carried into the model by the same call as the cars.
        _store.SetInt(PlayerDataManager.TermsOfServiceKey, 1);
        _online.InOfflineMode = true;
        _data.ApplyLocalCacheToPlayerModel(guest);
        Assert.True(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car12")!));
        Assert.True(guest.Tutorial.TermsOfServiceAccepted);
    }

    [Fact]
    public void The_cache_mirrors_the_model_while_online_and_is_left_alone_when_the_connection_is_lost()
    {
        _online.InOfflineMode = false;
        _online.StateStatus = OnlineStatus.Online;
        var facade = _host.World.CreateObject("UserStateManager").AddComponent<UserStateManager>();
        PlayerModel model = NewGuest();
        model.OnInitialLogin();
        facade.SetLocalState(model);
        _data.SavePlayerModelLocalCache();
        int count = _store.GetInt("playermodel-inventory-carcount");
        Assert.Equal(model.Inventory.UnlockedCars.Count, count);
        Assert.Equal(1, _store.GetInt(PlayerDataManager.CacheFlagKey));

        _online.StateStatus = OnlineStatus.ConnectionLost;
        // The guest gains a car after the connection is lost, so a save that still wrote the cache
        // would no longer match the count taken while online.
        model.Inventory.UnlockCarImmediately(model, LogicCarId.FromString("car12")!);
        _data.SavePlayerModelLocalCache();
        Assert.Equal(count, _store.GetInt("playermodel-inventory-carcount"));
        facade.Dispose();
    }
}
