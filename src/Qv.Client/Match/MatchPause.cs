using Qv.Engine;
using Qv.Client.Audio;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.Match;

/// <summary>
/// The match's pause and slow motion on a world's clock. Slow motion shrinks the physics step with the
/// time scale, so physics keeps 50 steps per real second; a pause stops time and, once over, brings
/// back whichever of the two speeds was running.
/// </summary>
public sealed class MatchPause
{
    /// <summary>The match stands paused.</summary>
    public bool Paused;

    /// <summary>Slow motion runs (also while paused, to come back after).</summary>
    public bool SlowMotionActive;

    public void StartSlowMotion(Clock clock, float speed)
    {
        SlowMotionActive = true;
        clock.TimeScale = speed;
        clock.FixedDeltaTime = Clock.DefaultFixedDeltaTime * speed;
    }

    public void StopSlowMotion(Clock clock)
    {
        SlowMotionActive = false;
        clock.TimeScale = 1f;
        clock.FixedDeltaTime = Clock.DefaultFixedDeltaTime;
    }

    /// <summary>Stops time.</summary>
    public void Pause(Clock clock)
    {
        Paused = true;
        clock.TimeScale = 0f;
    }

    /// <summary>Runs time again at slow motion's <paramref name="slowMotionSpeed"/> if it was on, else at full speed.</summary>
    public void Resume(Clock clock, float slowMotionSpeed)
    {
        if (SlowMotionActive)
            StartSlowMotion(clock, slowMotionSpeed);
        else
            StopSlowMotion(clock);
    }

    /// <summary>Waits <paramref name="delay"/> real seconds, whatever the time scale, then runs <paramref name="then"/>.</summary>
    public static System.Collections.IEnumerator AfterRealSeconds(Clock clock, float delay, Action then)
    {
        float waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += clock.UnscaledDeltaTime;
        }
        then();
    }

    /// <summary>Mutes or brings back the sound effects while the player has them on.</summary>
    public static void MuteSoundFx(SettingsStore? settings, bool muted)
    {
        if (settings?.GetInt(AudioManager.SoundFxEnabledKey, 0) != 1)
            return;
        if (muted)
            AudioManager.Instance?.MuteFX();
        else
            AudioManager.Instance?.UnMuteFX();
    }

    // A paused match (the pause panel, a retry's start view) keeps its clock stopped whatever else sets
    // time running meanwhile (an effect's freeze ending, an advert closing): play behind the panel or the
    // start view would score, change arenas and start sudden death unseen.
    public void Hold(Clock clock)
    {
        if (!Paused || clock.TimeScale == 0f || clock.InFixedStep)
            return;
        Log.Warning($"#BaseScene - Time was set running (scale {clock.TimeScale}) while the match is paused; stopping it again");
        clock.TimeScale = 0f;
    }
}
