using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Values;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// The save conflict over the lobby: this device's player against an account's other player, as a
/// social login that finds the account taken asks. The choice only logs here.
/// </summary>
public static class SaveConflictShowcase
{
    public const string SceneName = "SaveConflictDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, scene => SidebarShowcasePages.Build(scene, Open));
    }

    static void Open(Scene scene)
    {
        ConflictingPlayerInfo device = UserStateManager.Instance?.PlayerModel is { } model ? ConflictingPlayerInfo.FromPlayer(model) : new ConflictingPlayerInfo();
        // An account played on another machine for a while: more trophies and cars, fewer coins.
        var account = new ConflictingPlayerInfo
        {
            PlayerId = EntityId.FromRaw(424242),
            PlayerName = "飞驰的车神",
            LastUpdatedTime = DateTimeOffset.UtcNow.AddDays(-3).ToUnixTimeMilliseconds(),
            TrophyCount = 380,
            Cars = ["car1", "car2", "car5", "car9"],
            Helmets = ["helmet1", "helmet4", "helmet7"],
            Arenas = ["arena1", "arena2", "arena3"],
            Coins = 2450,
            Tokens = 120,
            Bolts = 640,
            RiftBolts = 35,
            BasicTickets = 3,
            RiftTickets = 2,
            MissionKeys = 4,
            BoltValue = 640 + 2000,
        };
        PlayerDataManager.Require().ShowSaveFileConflictDialog(device, account, PlayerDataManager.CalculateConflictingSaveBoltValue(device),
            PlayerDataManager.CalculateConflictingSaveBoltValue(account), (choice, info) => Log.Info($"#SaveConflictShowcase - {choice}: {info.PlayerName}"));
    }
}
