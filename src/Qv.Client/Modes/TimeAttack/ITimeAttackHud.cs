namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// What the timed survival run tells its HUD: the rage bar, the enemy level, the car strip and the phase.
/// The HUD lives with the match screen and hands itself to the run (<see cref="TimeAttackScene.SetHud"/>).
/// </summary>
public interface ITimeAttackHud
{
    void SetScene(TimeAttackScene scene);

    /// <summary>Shows or hides the boss bar, the badge and the car strip together.</summary>
    void SetGameUIVisibility(bool visible);

    /// <summary>Gives the first three cars of the run their images.</summary>
    void UpdateCarImages();

    /// <summary>Hides the image of the car just lost (with its effect).</summary>
    void HideCarImage();

    void SetStartingDamage(int damage);

    void ResetDealtDamage(int limit);

    void UpdateDealtDamageBar(float damage, float min, float max);

    /// <summary>A harvest raised the dealt damage to <paramref name="value"/>; with level-ups the HUD plays its level-up show.</summary>
    void UpdateDealtDamage(int value, int levelUps, IReadOnlyList<int> limits, int level, float enemyDamage);

    void UpdateBossLevel(int level, int damage);

    void UpdatePhase(int phase);

    /// <summary>Fills the game-over panel's score bar from the event's rewards.</summary>
    void FillProgressBar();
}
