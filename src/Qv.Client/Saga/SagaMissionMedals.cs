using Qv.Client.App;
using Qv.Client.Content;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Saga;

/// <summary>
/// The medals of a won saga attempt: the challenges it met, recorded on the run's node through player
/// actions, and which of them the node did not have yet.
/// </summary>
public sealed class SagaMissionMedals
{
    readonly SagaMissionScene _scene;
    readonly List<SagaMissionInfo.ChallengeType> _completedChallenges = new();
    readonly List<PlayerSagaMapChallengeType> _newAccomplishments = new();

    public SagaMissionMedals(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    public IReadOnlyList<SagaMissionInfo.ChallengeType> CompletedChallenges => _completedChallenges;

    /// <summary>The medals the won attempt recorded for the first time.</summary>
    public IReadOnlyList<PlayerSagaMapChallengeType> NewAccomplishments => _newAccomplishments;

    public void ClearNew() => _newAccomplishments.Clear();

    /// <summary>Which of the mission's two challenges the won attempt met.</summary>
    public void CheckStarConditions()
    {
        _completedChallenges.Clear();
        if (CheckChallenge(_scene.Info!.ChallengeCrowdFavorite))
            _completedChallenges.Add(SagaMissionInfo.ChallengeType.CrowdFavorite);
        if (CheckChallenge(_scene.Info.ChallengeDaredevil))
            _completedChallenges.Add(SagaMissionInfo.ChallengeType.DareDevil);
    }

    /// <summary>Whether the attempt meets the challenge: the first field that is set decides.</summary>
    public bool CheckChallenge(SagaMissionInfo.Challenge? challenge)
    {
        if (challenge == null)
            return false;
        CarContentInfoScriptable? car = _scene.PlayerCar == null ? null : ResourceManagerMono.Instance?.GetCarContentInfo(_scene.PlayerCar.id);
        if (challenge.ChallengeTime > 0)
            return _scene.CurrentTime < challenge.ChallengeTime;
        if (challenge.ChallengeNoDamage)
            return !_scene.DamageTaken;
        if (challenge.ChallengeTrait != CarTraits.None)
            return car != null && car.GetTraits().Contains(challenge.ChallengeTrait);
        if (challenge.ChallengeCar != CarID.None)
            return car != null && car.ID == (int)challenge.ChallengeCar;
        if (challenge.ChallengeBannedTrait != CarTraits.None)
            return car != null && !car.GetTraits().Contains(challenge.ChallengeBannedTrait);
        if (challenge.ChallengeCollectMedal)
            return _scene.MedalCollected;
        if (challenge.ChallengeKills > 0)
            return _scene.EnemiesKilled >= challenge.ChallengeKills;
        if (challenge.ChallengeHighScore > 0)
            return _scene.GetScore(_scene.Info!.HighscoreType) is { } score && score >= challenge.ChallengeHighScore;
        return false;
    }

    /// <summary>Records the clear medal and the challenges met; only medals new to the node count as new.</summary>
    public void SaveAccomplishments()
    {
        if (UserStateManager.Instance is not { } users || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || player.Events.CurrentSagaMap() is not { ActiveNode: { } node } run)
            return;
        List<PlayerSagaMapChallengeType> recorded = new(run.CompletedChallenges(node));
        Record(users, player, recorded, node, PlayerSagaMapChallengeType.ClearLevel, "CompleteMission", "Complete Saga Mission");
        if (_completedChallenges.Contains(SagaMissionInfo.ChallengeType.CrowdFavorite))
            Record(users, player, recorded, node, PlayerSagaMapChallengeType.CrowdFavorite, "CrowdFavourite", "CrowdFavourite");
        if (_completedChallenges.Contains(SagaMissionInfo.ChallengeType.DareDevil))
            Record(users, player, recorded, node, PlayerSagaMapChallengeType.DareDevil, "Daredevil", "Daredevil");
    }

    void Record(UserStateManager users, PlayerModel player, List<PlayerSagaMapChallengeType> recorded, LogicSagaMapNodeId node,
        PlayerSagaMapChallengeType medal, string rewardRow, string source)
    {
        if (!recorded.Contains(medal))
            _newAccomplishments.Add(medal);
        var action = new PlayerFinishSagaMapMission(node, medal, 1, RewardTokens(player.GameConfig, rewardRow), source);
        // A refused medal is skipped quietly: the victory still plays.
        if (users.DryExecuteAction(action))
            users.ExecuteAction(action);
    }

    /// <summary>The battle-pass experience of a medal's saga reward row, 0 without the row.</summary>
    public static int RewardTokens(SharedGameConfig config, string rewardRow) =>
        LogicSagaRewardId.FromString(rewardRow) is { } id && config.SagaRewards.TryGetValue(id, out LogicSagaRewards? row) ? row.Tokens : 0;
}
