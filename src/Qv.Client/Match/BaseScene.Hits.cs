using Qv.Client.App.Missions;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Match;

// Head hits, streaks, scoring, slow motion, pause, retry and leaving the match.
public partial class BaseScene
{
    /// <summary>Hook: modes turn the frame's head hits into points and end rounds here.</summary>
    protected virtual void HandleHits()
    {
    }

    /// <summary>The head of <paramref name="player"/>'s car was hit to death; recorded for this frame's scoring.</summary>
    public virtual void HelmetHit(int player, bool ai, SceneObject helmet) => Rounds.HeadHit(player, ai, helmet);

    /// <summary>A mission collectable was picked up; missions won by collecting count it.</summary>
    public virtual void ItemCollected(SceneObject item) => MissionRound.ItemCollected();

    protected internal int _itemsCollected;

    /// <summary>Mission pick-ups taken this match.</summary>
    public int ItemsCollectedCount => _itemsCollected;

    /// <summary>A head took a hit that was not absorbed; modes that count hits override it.</summary>
    public virtual void TookDamage(CarBehavior car)
    {
    }

    /// <summary>The damage one full hit of <paramref name="player"/>'s car deals.</summary>
    public float GetPlayerDamage(int player) => _playerDamage[player];

    /// <summary>What a player head loses per full hit of the enemy side in modes that have one.</summary>
    public virtual float GetEnemyDamage() => 0f;

    public virtual void AddSoul(SceneObject soul, float damage)
    {
    }

    public virtual float GetMinionRageReward() => 0f;

    /// <summary>The crowd cheers for <paramref name="duration"/> seconds.</summary>
    public void AudienceCheer(float duration) => _field?.Cheer(duration);

    // ---- slow motion and pause ----

    internal readonly MatchPause _pause = new();
    MatchLeaving? _leaving;
    MatchLeaving Leaving => _leaving ??= new MatchLeaving(this);
    protected bool _paused { get => _pause.Paused; set => _pause.Paused = value; }
    protected bool _slowMotionActive { get => _pause.SlowMotionActive; set => _pause.SlowMotionActive = value; }

    /// <summary>Slows the game to <see cref="slowmotionSpeed"/>; the physics step shrinks with it so physics keeps 50 steps per real second.</summary>
    public void StartSlowMotion() => _pause.StartSlowMotion(World.Clock, slowmotionSpeed);

    public void StopSlowMotion() => _pause.StopSlowMotion(World.Clock);

    public virtual bool CanPause => true;

    public virtual void Pause(PauseReason reason) => Leaving.Pause();

    public virtual void Unpause() => Leaving.Unpause();

    public virtual void SetPausingAllowed(bool value)
    {
    }

    /// <summary>Restarts the match from a new round; a paused match resumes.</summary>
    public virtual void Retry() => Rounds.Retry();

    /// <summary>Leaves the match after <paramref name="delay"/> real seconds.</summary>
    public void Back(float delay) => Leaving.Back(delay);

    /// <summary>Leaves the match towards the menu.</summary>
    public virtual void Back() => Leaving.Back();
}
