using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Rules;

/// <summary>Whether a reported event counts for a quest, and the game modes a quest is tied to.</summary>
public static class QuestHelpers
{
    private static readonly LogicGameMode[] DefaultRandomModes = [LogicGameMode.BattleArena, LogicGameMode.ZaveVodeze];

    private static readonly LogicGameMode[] WinModes =
        [LogicGameMode.BattleArena, LogicGameMode.Classic1P, LogicGameMode.Classic2P, LogicGameMode.Missions, LogicGameMode.KOTH, LogicGameMode.SagaMap];

    /// <summary>
    /// The tokens of a condition's parameter text that name a value of <typeparamref name="T"/>
    /// (case-sensitive, or a whole number), in text order; pieces that name nothing are skipped.
    /// </summary>
    public static List<T> ParseTokens<T>(string? parameters) where T : struct, Enum
    {
        var tokens = new List<T>();
        ForEachToken<T, List<T>>(parameters, tokens, static (list, value) => { list.Add(value); return false; });
        return tokens;
    }

    /// <summary>Whether the text holds a token naming <paramref name="wanted"/>; reads without allocating.</summary>
    public static bool HasToken<T>(string? parameters, T wanted) where T : struct, Enum =>
        ForEachToken<T, T>(parameters, wanted, static (target, value) => EqualityComparer<T>.Default.Equals(value, target));

    // Walks the ","-separated pieces; stops early when the visitor returns true, and says whether it did.
    private static bool ForEachToken<T, TState>(string? parameters, TState state, Func<TState, T, bool> visit) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(parameters))
            return false;
        ReadOnlySpan<char> rest = parameters;
        while (true)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> piece = (comma < 0 ? rest : rest[..comma]).Trim();
            if (piece.Length > 0 && Enum.TryParse(piece, ignoreCase: false, out T value) && visit(state, value))
                return true;
            if (comma < 0)
                return false;
            rest = rest[(comma + 1)..];
        }
    }

    /// <summary>
    /// Whether an event of <paramref name="reported"/> with this car, mode and progress counts for the
    /// quest. Matching never changes anything.
    /// </summary>
    public static bool IsQuestConditionMet(SharedGameConfig config, LogicQuest quest, QuestCondition reported, LogicCarId? carId, LogicGameMode gameMode, int progress)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(quest);
        if (!config.BattlePassQuestSettings.Enabled)
            return false;
        QuestConditionParameters? parameters = quest.ConditionParameters;
        if (parameters == null || quest.PrimaryType != reported)
            return false;
        if (parameters.GameModeRestrictions.Length > 0 && Array.IndexOf(parameters.GameModeRestrictions, gameMode) < 0)
            return false;
        if (parameters.GameMode != LogicGameMode.None && parameters.GameMode != gameMode)
            return false;
        switch (quest.SecondaryType)
        {
            case QuestCondition.OwnedCar or QuestCondition.OwnedThemeCar or QuestCondition.OwnedUniqueCars:
                if (parameters.CarId != null && carId != null && parameters.CarId != carId)
                    return false;
                break;
            case QuestCondition.OwnedRarityCar when parameters.Rarity is { } rarity:
                // An event without a car (a box, a pass level, a spend) cannot show the rarity.
                if (carId == null || !config.CarData.TryGetValue(carId, out LogicCarInfo? car) || car.Rarity != rarity)
                    return false;
                break;
        }
        return !QuestHasParameter(quest, QuestParameters.LongTermQuest) || progress > 0;
    }

    public static bool QuestHasParameter(LogicQuest quest, QuestParameters parameter)
    {
        ArgumentNullException.ThrowIfNull(quest);
        QuestConditionParameters? parameters = quest.ConditionParameters;
        return HasToken(parameters?.PrimaryCondition?.Parameters, parameter) || HasToken(parameters?.SecondaryCondition?.Parameters, parameter);
    }

    /// <summary>The modes named by both conditions' parameters, first then second, duplicates kept.</summary>
    public static LogicGameMode[] GetGameModeRestrictions(LogicQuestConditionInfo? a, LogicQuestConditionInfo? b)
    {
        List<LogicGameMode> modes = ParseTokens<LogicGameMode>(a?.Parameters);
        modes.AddRange(ParseTokens<LogicGameMode>(b?.Parameters));
        return [.. modes];
    }

    /// <summary>The mode a game-mode restriction ties its quest to, drawn once; no draw for other conditions.</summary>
    public static LogicGameMode GetRandomGameModeIfApplicable(LogicQuestConditionInfo? condition, QuestRnd rnd)
    {
        ArgumentNullException.ThrowIfNull(rnd);
        if (condition?.Type != QuestCondition.GameMode)
            return LogicGameMode.None;
        IReadOnlyList<LogicGameMode> candidates = condition.Parameters == null ? DefaultRandomModes : ParseTokens<LogicGameMode>(condition.Parameters);
        return rnd.Choice(candidates);
    }

    public static LogicGameMode GetImplicitQuestGameModeRestrictions(QuestCondition primary) =>
        primary == QuestCondition.RiftBossHit ? LogicGameMode.ZaveVodeze : LogicGameMode.None;

    /// <summary>The modes a screen may offer for the quest.</summary>
    public static List<LogicGameMode> GetGameModesQuestCanBeCompletedIn(PlayerModel player, LogicQuest quest)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(quest);
        QuestConditionParameters? parameters = quest.ConditionParameters;
        if (parameters != null && parameters.GameMode != LogicGameMode.None)
            return [parameters.GameMode];
        if (parameters != null && parameters.GameModeRestrictions.Length > 0)
            return [.. parameters.GameModeRestrictions];
        return quest.PrimaryType switch
        {
            QuestCondition.WinGame or QuestCondition.WinGameLowTrophyCar => [.. WinModes],
            QuestCondition.RiftBossHit => [LogicGameMode.ZaveVodeze],
            QuestCondition.NoStarLossWin or QuestCondition.PerfectWin => [LogicGameMode.BattleArena],
            _ => [.. player.GameConfig.GameModeInfos.Keys],
        };
    }

    /// <summary>Whether every named mode (other than <see cref="LogicGameMode.None"/>) is open to the player.</summary>
    public static bool AreQuestGameModesAvailable(PlayerModel player, IEnumerable<LogicGameMode> modes)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(modes);
        foreach (LogicGameMode mode in modes)
        {
            if (mode != LogicGameMode.None && !player.GameModes.AvailableGameModesContains(mode))
                return false;
        }
        return true;
    }
}
