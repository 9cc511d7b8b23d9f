/*
 * Lets the saga mission scene drive its HUD through one-way calls that return nothing; the start
 * and retry screens are also handed the scene itself.
 */
using Qv.Client.Content;
using Qv.Shared.Model;

namespace Qv.Client.Saga;

/// <summary>What the saga mission scene shows through its HUD; the screens layer's saga HUD implements it.</summary>
public interface ISagaMissionHud
{
    void ShowStartMissionScreen(SagaMissionScene scene);
    void SetWinCondition(SagaMissionWinCondition condition);
    void UpdateProgress(int progress, int requirement);
    void SetMissionName(string missionName);
    void SetEnemyDamage(int damage);
    void ShowChallenges(bool value);
    void SetInitialTime(int time);
    void ShowClock(bool show);
    void SubstractTime();
    void ResetHighScore();
    /// <summary>
    /// The score arrives as finished text, so the caller decides its format.
    /// </summary>
    void UpdateHighSCore(string score, bool goalReached);
    void UpdateBossHealth(int max, int current);
    void UpdateClassicStars(int max, int p1Score, int p2Score);
    void ShowStarEffect(int player);
    /// <summary>
    /// The list of new medals may be null, and an implementation has to accept that.
    /// </summary>
    void SetupMedals(SagaMissionInfo info, IReadOnlyList<PlayerSagaMapChallengeType>? newMedals);
    void SetPause(bool pause);
    void ShowRetryScreen(SagaMissionScene scene, bool win, float endTime);
}
