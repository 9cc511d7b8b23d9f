using System.Globalization;
using Qv.Engine;
using Qv.Engine.Storage;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// The local cache of unlocked content: while online, the ids of the cars, helmets and arenas the
// player owns are copied into the settings store; an offline start unlocks them again on the guest
// model. Only ids are kept, never levels, parts or currencies.
public sealed partial class PlayerDataManager
{
    public const string CacheFlagKey = "playermodel";
    public const string CachePrefix = "playermodel-inventory-";
    public const string TermsOfServiceKey = "QV.terms_of_service_accepted";
    public const string FirstClassicWinKey = "firstClassicWinOfDayDate";

    /// <summary>Writes the unlock cache from the current model; only while online and not in offline mode, so it always mirrors a server-confirmed model.</summary>
    public void SavePlayerModelLocalCache()
    {
        if (OnlineManager.Instance is not { IsConnected: true, InOfflineMode: false })
            return;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? model) || World.GetSystem<SettingsStore>() is not { } store)
            return;
        WriteSlots(store, "car", model.Inventory.UnlockedCars.Keys.Select(id => id?.Value));
        WriteSlots(store, "helmet", model.Inventory.UnlockedHelmets.Keys.Select(id => id?.Value));
        WriteSlots(store, "arena", model.Inventory.UnlockedArenas.Keys.Select(id => id?.Value));
        store.SetInt(CacheFlagKey, 1);
    }

    static void WriteSlots(SettingsStore store, string kind, IEnumerable<string?> ids)
    {
        List<string?> list = ids.ToList();
        store.SetInt(CachePrefix + kind + "count", list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (!string.IsNullOrEmpty(list[i]))
                store.SetString(SlotKey(kind, i), list[i]!);
        }
    }

    static string SlotKey(string kind, int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}" + kind + "{1}", CachePrefix, index);

    /// <summary>Unlocks on an offline guest model what the cache holds; entries the configuration lacks, or the model owns, are skipped.</summary>
    public void ApplyLocalCacheToPlayerModel(PlayerModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!(OnlineManager.Instance?.InOfflineMode ?? false))
            return;
        if (World.GetSystem<SettingsStore>() is not { } store || store.GetInt(CacheFlagKey) != 1)
            return;
        SharedGameConfig config = model.GameConfig;
        foreach (string id in ReadSlots(store, "car"))
        {
            if (LogicCarId.FromString(id) is { } car && !model.Inventory.IsCarUnlocked(car) && config.CarData.ContainsKey(car))
                model.Inventory.UnlockCarImmediately(model, car);
        }
        foreach (string id in ReadSlots(store, "helmet"))
        {
            if (LogicHelmetId.FromString(id) is { } helmet && !model.Inventory.IsHelmetUnlocked(helmet) && config.HelmetData.ContainsKey(helmet))
                model.Inventory.UnlockHelmet(model, config, helmet, "local");
        }
        foreach (string id in ReadSlots(store, "arena"))
        {
            if (LogicArenaId.FromString(id) is { } arena && !model.Inventory.IsArenaUnlocked(arena) && config.ArenaData.ContainsKey(arena))
                model.Inventory.UnlockArena(model, config, arena, "local");
        }
        if (store.HasKey(TermsOfServiceKey))
            model.Tutorial.TermsOfServiceAccepted = true;
        Log.Info("<color=red>PLAYER MODEL LOCAL CACHE LOADED</color>");
    }

    static IEnumerable<string> ReadSlots(SettingsStore store, string kind)
    {
        int count = store.GetInt(CachePrefix + kind + "count");
        for (int i = 0; i < count; i++)
        {
            string id = store.GetString(SlotKey(kind, i));
            if (id.Length > 0)
                yield return id;
        }
    }

    /// <summary>
    /// Work the previous session left unfinished: content its missions paid is granted first, then
    /// gacha results still pending are claimed. A battle-arena match the app was closed in counts
    /// as lost: it is finished with an outcome holding no knockouts, so no car's trophies move but
    /// streaks, statistics, tokens and skill do; a boss fight is lost. Battles of other modes stay as they are.
    /// </summary>
    public void HandleInterruptedActionsFromPreviousSession()
    {
        UserStateManager? users = UserStateManager.Instance;
        PlayerModel? model = users?.PlayerModel;
        if (users == null || model == null)
            return;
        GameManager.Require().GiveMissedRewards();
        // Results that arrived while the app was closing are claimed now, so no box is lost.
        if (model.Gacha.PendingGachaResults != null)
            users.ClaimPendingGachaResult();
        // Likewise a kiosk set generated for a shop while the app was closing; the claim changes the
        // map it walks, so the shops are taken first.
        if (model.InApps.ShopStates is { } shops)
        {
            foreach (LogicShopId shop in shops.Values.Where(s => s.PendingGeneratorResult != null).Select(s => s.PendingGeneratorResult!.ShopId ?? s.ShopId).OfType<LogicShopId>().ToList())
                users.ClaimPendingShopGeneratorResult(shop);
        }
        if (model.IsBattleActive && model.BattleGameMode == LogicGameMode.BattleArena)
        {
            Log.Info("#PlayerDataManager - A battle-arena match of the previous session is finished as a loss");
            users.ExecuteAction(new PlayerBattleFinished(new BattleFinishedInfo { IsVictory = false }));
        }
        else if (model.IsBattleActive && model.BattleGameMode == LogicGameMode.BossHunt)
        {
            Log.Info("#PlayerDataManager - A boss fight of the previous session is counted as lost");
            users.ExecuteAction(new LogicBossHuntBattleLoseAction());
        }
    }

    /// <summary>True when the last first-classic-win fell on another day of the month than today's game time.</summary>
    public bool CanBeFirstClassicWinOfDay()
    {
        string stored = World.GetSystem<SettingsStore>()?.GetString(FirstClassicWinKey,
            DateTime.MinValue.ToString(CultureInfo.CurrentCulture)) ?? "";
        if (!DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime last))
            last = DateTime.MinValue;
        DateTime now = GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.MinValue;
        return last.Day != now.Day;
    }

    public void SetFirstClassicWinDate()
    {
        if (!CanBeFirstClassicWinOfDay() || World.GetSystem<SettingsStore>() is not { } store)
            return;
        DateTime now = GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.MinValue;
        store.SetString(FirstClassicWinKey, now.ToString(CultureInfo.CurrentCulture));
        store.Save();
    }
}
