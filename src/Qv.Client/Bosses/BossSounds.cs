/*
 * Turns a kind of sound into clip ids and plays them through the audio manager in one of three
 * ways: together, one after another, or a single random pick. PlaySound chooses the way from the
 * flags, and only the one-after-another way needs a routine, PlayInRow. Without an audio manager
 * the calls run but nothing is heard.
 */
using System.Collections;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>A boss's sound bank: one list of clip ids per kind of sound, played by kind.</summary>
public sealed class BossSounds : Component
{
    public string[] SoundDamage = [];
    public string[] SoundEscape = [];
    public string[] SoundDeath = [];
    public string[] SoundReturn = [];
    public string[] SoundSmallExplosion = [];
    public string[] SoundBigExplosion = [];
    public string[] SoundEnergyShieldHit = [];
    public string[] SoundEntrance = [];
    public string[] SoundRocketThrusters = [];
    public float _pitchMin = 0.9f;
    public float _pitchMax = 1.1f;
    public bool _playAllInRow;
    /// <summary>
    /// Wins over _playAllInRow: with both set, big explosions still sound together.
    /// </summary>
    public bool PlayAllBigExplosionsSameTime = true;
    public bool PlayHitSoundsSameTime;

    [Dependency(Optional = true)] AudioManager? _audio = null;

    AudioManager? Audio => _audio;

    /// <summary>The clip ids of a kind; empty for None or a value outside the kinds.</summary>
    public string[] SoundsOf(BossSound sound) => sound switch
    {
        BossSound.Damage => SoundDamage,
        BossSound.Escape => SoundEscape,
        BossSound.Death => SoundDeath,
        BossSound.Return => SoundReturn,
        BossSound.SmallExplosion => SoundSmallExplosion,
        BossSound.BigExplosion => SoundBigExplosion,
        BossSound.EnergyShieldHit => SoundEnergyShieldHit,
        BossSound.Entrance => SoundEntrance,
        BossSound.RocketThrusters => SoundRocketThrusters,
        _ => [],
    };

    public void PlaySound(BossSound sound)
    {
        if (sound == BossSound.None)
            return;
        // A list set to null counts as empty, so the kind is silent.
        string[] sounds = SoundsOf(sound) ?? [];
        AudioManager? audio = Audio;
        if ((sound == BossSound.Damage && PlayHitSoundsSameTime) || (sound == BossSound.BigExplosion && PlayAllBigExplosionsSameTime))
        {
            // Each clip draws its own pitch between _pitchMin and _pitchMax.
            foreach (string id in sounds)
                audio?.FXPlayOneShot(id, 1f, GameRandom.Range(_pitchMin, _pitchMax), 0f);
            return;
        }
        if (_playAllInRow)
        {
            // Unlike the other two ways, this one plays nothing while the object is inactive. A
            // second call starts its own row beside one still running.
            if (sounds.Length > 0 && Object.ActiveInHierarchy)
                StartRoutine(PlayInRow(sounds));
            return;
        }
        if (sounds.Length > 0)
            audio?.PlayRandomFXOneShot(sounds, 1f, GameRandom.Range(_pitchMin, _pitchMax), 0f);
    }

    IEnumerator PlayInRow(string[] sounds)
    {
        foreach (string id in sounds)
        {
            Audio?.FXPlayOneShot(id);
            // Holds the next clip back by this one's length: after a 1.2 s clip the next starts
            // 1.2 s later.
            yield return Qv.Engine.Time.Wait.Seconds(Audio?.GetSoundLength(id) ?? 0f);
        }
    }
}
