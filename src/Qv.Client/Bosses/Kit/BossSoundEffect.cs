/*
 * Each activation plays one clip at a pitch drawn between the two limits, so repeats sound
 * different.
 */
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Plays one of its sounds, picked at random, when activated.</summary>
public sealed class BossSoundEffect : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public string[] _sounds = [];
    public float _pitchMin = 0.9f;
    public float _pitchMax = 1.1f;
    public float _volume = 1f;

    public override void Activate() => PlaySoundEffect();

    public void PlaySoundEffect()
    {
        // The pattern also rejects a null array, and without an audio manager the call does
        // nothing.
        if (_sounds is { Length: > 0 })
            _audioManager?.PlayRandomFXOneShot(_sounds, _volume, GameRandom.Range(_pitchMin, _pitchMax), 0f);
    }
}
