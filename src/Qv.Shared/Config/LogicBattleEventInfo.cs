using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A battle event: a time window in which a list of battle themes rotates.</summary>
[MetaSerializable]
public sealed partial class LogicBattleEventInfo : IGameConfigData<LogicBattleEventId>
{
    [MetaMember(1)] public LogicBattleEventId? Id;
    [MetaMember(2)] public string? NameKey;
    [MetaMember(3)] public MetaTime StartTime;
    [MetaMember(4)] public MetaTime EndTime;
    [MetaMember(6)] public List<LogicBattleThemeId> BattleThemes = [];
    [MetaMember(7)] public string? Illustration;
    [MetaMember(8)] public bool OverrideBackgroundScene;
    [MetaMember(9)] public LogicBattleThemeId? BackgroundThemeId;

    /// <summary>How long one theme lasts before the next one takes over.</summary>
    [MetaMember(10)] public MetaDuration RefreshDuration;

    public LogicBattleEventId ConfigKey => Id!;

    /// <summary>
    /// The index into <see cref="BattleThemes"/> of the theme shown now; −1 without a positive
    /// refresh duration. Before the start the index is zero or negative, as the remainder keeps
    /// the sign of the elapsed periods.
    /// </summary>
    public int GetThemeIndex(PlayerModel player)
    {
        long refreshMs = RefreshDuration.Milliseconds;
        if (refreshMs <= 0)
            return -1;
        long periods = (player.CurrentTime - StartTime).Milliseconds / refreshMs;
        // An empty theme list is a broken configuration; the index then matches no theme.
        return BattleThemes.Count == 0 ? (int)periods : (int)(periods % BattleThemes.Count);
    }
}
