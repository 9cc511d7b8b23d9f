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

    /// <summary>The level as text; null for a mode without an unlock level (none, or 0 for a mode open from the start).</summary>
    public static string? UnlockLevelText(LogicGameMode mode)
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
        return level > 0 ? level.Value.ToString(CultureInfo.InvariantCulture) : null;
    }

    protected override void Start()
    {
        // No level opens this mode: the line would read "x 级解锁" or "0 级解锁", so it is left out.
        if (UnlockLevelText(_gameMode) is not { } level)
        {
            Object.SetActive(false);
            return;
        }
        LocalizedLabel label = Object.GetComponent<LocalizedLabel>() ?? Object.AddComponent<LocalizedLabel>();
        label.SetKey(label.localizationKey.Length > 0 ? label.localizationKey : DefaultKey, [level]);
    }
}
