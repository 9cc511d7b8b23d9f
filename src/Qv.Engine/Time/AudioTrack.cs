/*
 * Turns the weights of a sequence track's clips into sound. CreateTrackMixer matches mixer inputs
 * to clips by index and hands the clips, with the world's AudioSystem, to a mixer behaviour. While
 * frames are processed, that behaviour creates a source once an input's weight rises above zero,
 * scales its volume by the weight, and destroys it when the weight returns to zero or the graph
 * stops.
 */
using Qv.Engine.Audio;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>A span in which an audio track plays a registered clip, its volume following the clip's weight.</summary>
public sealed class AudioPlayableClip : SequenceClip
{
    public string clip = "";
    public float volume = 1f;
    public bool loop;
}

/// <summary>Plays each of its clips' sounds while the clip is under the play head.</summary>
public sealed class AudioTrack : SequenceTrack
{
    public override Type ClipType => typeof(AudioPlayableClip);

    public override Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount)
    {
        var audio = new AudioPlayableClip[inputCount];
        for (int i = 0; i < inputCount && i < clips.Count; i++)
            audio[i] = (AudioPlayableClip)clips[i];
        return graph.CreatePlayable(new AudioMixerBehaviour(go.World.GetSystem<AudioSystem>(), audio), inputCount);
    }

    sealed class AudioMixerBehaviour(AudioSystem? system, AudioPlayableClip[] clips) : PlayableBehaviour
    {
        /// <summary>
        /// Parallel to clips by index; null means the clip has no source at present. This class
        /// creates the sources, so it also has to destroy them, through Release.
        /// </summary>
        readonly AudioSource?[] _sources = new AudioSource?[clips.Length];

        public override void ProcessFrame(Playable playable, object? playerData)
        {
            if (system is null)
                return;
            for (int i = 0; i < clips.Length; i++)
            {
                float weight = playable.GetInputWeight(i);
                AudioSource? source = _sources[i];
                if (weight > 0f && source is null && system.FindClip(clips[i].clip) is { } sound)
                {
                    source = _sources[i] = system.CreateSource();
                    source.Clip = sound;
                    source.Loop = clips[i].loop;
                    source.Play();
                }
                else if (weight <= 0f && source != null)
                {
                    Release(i);
                    // Skips the volume line below, because the local still refers to the source
                    // just destroyed.
                    continue;
                }
                if (source != null)
                    source.Volume = clips[i].volume * weight;
            }
        }

        public override void OnGraphStop(Playable playable)
        {
            for (int i = 0; i < _sources.Length; i++)
                Release(i);
        }

        void Release(int index)
        {
            if (_sources[index] is not { } source)
                return;
            source.Stop();
            // A filled slot implies a system, since ProcessFrame returns before creating sources
            // when there is none.
            system!.DestroySource(source);
            _sources[index] = null;
        }
    }
}
