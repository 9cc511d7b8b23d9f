using System.Collections;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.UI.Effects;

namespace Qv.Client.Match.Streak;

/// <summary>
/// The overcharge streak: a strike where each of a player's cars stands and a short freeze, then those cars
/// race on, immune, with a trail that blinks through its last two seconds.
/// </summary>
public sealed class OverchargeStreak
{
    public const string SlowStrikePath = "Level Items/SlowStrike";
    public const string StreakEffectPath = "Level Items/StreakEffect";
    public const float StreakSpeedBoost = 60f;
    /// <summary>The streak effect's animation flag for its last two seconds.</summary>
    public const string StreakBlink = "blink";

    readonly BaseScene _scene;

    /// <param name="scene">The match whose cars race and whose clock the strike freezes.</param>
    public OverchargeStreak(BaseScene scene) => _scene = scene;

    World World => _scene.World;

    /// <summary>The streak of <paramref name="player"/>'s cars for <paramref name="duration"/> seconds; run it as a routine of the match.</summary>
    public IEnumerator Run(int player, float duration)
    {
        var affected = new List<CarBehavior>();
        var effects = new List<SceneObject?>();
        AssetStore? assets = World.GetSystem<AssetStore>();
        ObjectTemplate? strike = assets?.LoadResourceTemplate(SlowStrikePath);
        foreach (CarBehavior car in _scene.cars)
        {
            if (car.IsDestroyed || !car.alive || car.Player != player || car.Body == null)
                continue;
            if (strike != null)
                TemplateLoader.Instantiate(strike, World, car.Body.Position, 0f, _scene.Level?.Transform);
            affected.Add(car);
        }
        if (affected.Count == 0)
            yield break;
        World.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<CameraPerlinShake>()?.shakeScreen();
        AudioManager.Instance?.FXPlayOneShot("timeattack_energy", 1f, 1f, 0f);
        yield return Wait.RealSeconds(0.05f);
        // The strike's freeze is a moment of play: a match paused meanwhile (the pause panel, a retry's
        // start view) keeps its clock stopped, and only the freeze's own stop is undone.
        bool froze = !_scene.Paused;
        if (froze)
            World.Clock.TimeScale = 0f;
        yield return Wait.RealSeconds(0.4f);
        AudioManager.Instance?.FXPlayOneShot("Jaws Bite");
        if (froze && !_scene.Paused && World.Clock.TimeScale == 0f)
            World.Clock.TimeScale = _scene.SlowMotionActive ? _scene.slowmotionSpeed : 1f;
        ObjectTemplate? streak = assets?.LoadResourceTemplate(StreakEffectPath);
        foreach (CarBehavior car in affected)
        {
            SceneObject? effect = null;
            if (!car.IsDestroyed && car.alive && car.Body != null)
            {
                car.TemporarySpeedBoostByPercent(StreakSpeedBoost);
                if (streak != null)
                    effect = TemplateLoader.Instantiate(streak, World, car.Body.Position, 0f, car.Body.Transform);
                car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.TimeAttackStreak);
            }
            effects.Add(effect);
        }
        if (duration > 2f)
            yield return Wait.Seconds(duration - 2f);
        // The last two seconds blink, so the player sees the streak is about to end.
        foreach (SceneObject? effect in effects)
        {
            if (effect is { IsDestroyed: false } && effect.GetComponent<Animator>() is { } animator)
                animator.SetTrigger(StreakBlink);
        }
        yield return Wait.Seconds(2f);
        for (int i = 0; i < affected.Count; i++)
        {
            CarBehavior car = affected[i];
            if (car.IsDestroyed || !car.alive)
                continue;
            car.RestoreDefaultSpeed();
            if (effects[i] is { IsDestroyed: false } effect && effect.GetComponent<ParticleSystem>() is { } particles)
                particles.Stop();
        }
        yield return Wait.Seconds(1.2f);
        foreach (CarBehavior car in affected)
        {
            if (!car.IsDestroyed && car.alive)
                car.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.TimeAttackStreak);
        }
    }
}
