using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>A span at whose start the bound animation controller plays a state.</summary>
public sealed class AnimationControllerClip : SequenceClip
{
    public string state = "";
}

/// <summary>Plays a state of the bound object's animation controller each time one of its clips begins.</summary>
public sealed class AnimationControllerTrack : SequenceTrack
{
    public override Type ClipType => typeof(AnimationControllerClip);

    public override Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount)
    {
        var states = new string[inputCount];
        for (int i = 0; i < inputCount && i < clips.Count; i++)
            states[i] = ((AnimationControllerClip)clips[i]).state;
        return graph.CreatePlayable(new AnimationMixerBehaviour(states), inputCount);
    }

    sealed class AnimationMixerBehaviour(string[] states) : PlayableBehaviour
    {
        readonly bool[] _active = new bool[states.Length];

        public override void ProcessFrame(Playable playable, object? playerData)
        {
            Animator? animator = (playerData as SceneObject)?.GetComponent<Animator>();
            for (int i = 0; i < _active.Length; i++)
            {
                bool active = playable.GetInputWeight(i) > 0f;
                if (active && !_active[i] && animator != null && states[i].Length > 0)
                    animator.Play(states[i]);
                _active[i] = active;
            }
        }
    }
}
