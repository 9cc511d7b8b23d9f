using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>What an activation track leaves its object as when the sequence stops.</summary>
public enum ActivationPostPlayback
{
    Revert = 0,
    Active = 1,
    Inactive = 2,
    LeaveAsIs = 3,
}

/// <summary>A span in which an activation track keeps its object active.</summary>
public sealed class ActivationClip : SequenceClip
{
}

/// <summary>Keeps the bound object active while one of its clips is under the play head, inactive otherwise.</summary>
public sealed class ActivationTrack : SequenceTrack
{
    public ActivationPostPlayback postPlayback;

    public override Type ClipType => typeof(ActivationClip);

    public override Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount) =>
        graph.CreatePlayable(new ActivationMixerBehaviour(postPlayback), inputCount);

    sealed class ActivationMixerBehaviour(ActivationPostPlayback postPlayback) : PlayableBehaviour
    {
        SceneObject? _bound;
        bool _initiallyActive;

        public override void ProcessFrame(Playable playable, object? playerData)
        {
            if (playerData is not SceneObject bound)
                return;
            if (_bound != bound)
            {
                _bound = bound;
                _initiallyActive = bound.ActiveSelf;
            }
            bool active = false;
            for (int i = 0; i < playable.InputCount && !active; i++)
                active = playable.GetInputWeight(i) > 0f;
            if (bound.ActiveSelf != active)
                bound.SetActive(active);
        }

        public override void OnGraphStop(Playable playable)
        {
            if (_bound is null || _bound.IsDestroyed)
                return;
            switch (postPlayback)
            {
                case ActivationPostPlayback.Revert: _bound.SetActive(_initiallyActive); break;
                case ActivationPostPlayback.Active: _bound.SetActive(true); break;
                case ActivationPostPlayback.Inactive: _bound.SetActive(false); break;
            }
        }
    }
}
