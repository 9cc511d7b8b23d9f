using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>Names the player level at which a mode unlocks, on the localized label of its object.</summary>
public sealed class LocalizedUnlockGameModeLabel : Component
{
    public const string DefaultKey = "unlock_at_level_x";

    public LogicGameMode _gameMode;

    /// <summary>The level as text ("x" for a mode without an unlock level).</summary>
    public static string UnlockLevelText(LogicGameMode mode)
    {
        RemoteGameModeUnlockLevel levels = RemoteSettingsManager.Instance?.gameModeUnlockLevel ?? new RemoteGameModeUnlockLevel();
        int? level = mode switch
        {
            LogicGameMode.BattleArena => levels.battleArena,
            LogicGameMode.Classic1P => levels.classic1P,
            LogicGameMode.Classic2P => levels.classic2P,
            LogicGameMode.Missions => levels.missionStadium,
            LogicGameMode.KOTH => levels.KOTH,
            LogicGameMode.ZaveVodeze => levels.specialEvent,
            LogicGameMode.BossHunt => levels.raidBoss,
            LogicGameMode.Calendar => levels.calendar,
            _ => null,
        };
        return level?.ToString(CultureInfo.InvariantCulture) ?? "x";
    }

    protected override void Start()
    {
        LocalizedLabel label = Object.GetComponent<LocalizedLabel>() ?? Object.AddComponent<LocalizedLabel>();
        label.SetKey(label.localizationKey.Length > 0 ? label.localizationKey : DefaultKey, [UnlockLevelText(_gameMode)]);
    }
}
