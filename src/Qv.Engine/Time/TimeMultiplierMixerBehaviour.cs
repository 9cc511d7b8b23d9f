namespace Qv.Engine.Time;

/// <summary>
/// Sets the sequence's playback speed to the weighted sum of its active clips' multipliers, and back
/// to 1 once when none is active any more.
/// </summary>
public sealed class TimeMultiplierMixerBehaviour : PlayableBehaviour
{
    // Shared by every multiplier mixer: speed 1 has already been restored, so idle mixers leave the speed alone.
    static readonly StateSlot<bool> s_isDefault = new(() => true);

    public SequencePlayer? director;
    readonly List<float> _multipliers = [];

    public static bool IsDefault => s_isDefault.Value;

    public override void OnPlayableCreate(Playable playable) => director = playable.Graph.Resolver;

    public override void ProcessFrame(Playable playable, object? playerData)
    {
        _multipliers.Clear();
        for (int i = 0; i < playable.InputCount; i++)
        {
            float weight = playable.GetInputWeight(i);
            if (weight > 0f && playable.GetInput(i).GetBehaviour<TimeMultiplierBehaviour>() is { } clip)
                _multipliers.Add(weight * clip.timeMultiplier);
        }
        if (_multipliers.Count > 0)
        {
            float sum = 0f;
            foreach (float m in _multipliers)
                sum += m;
            SetPlaySpeedMultiplier(sum);
            s_isDefault.Value = false;
        }
        else if (!s_isDefault.Value)
        {
            SetPlaySpeedMultiplier(1f);
            s_isDefault.Value = true;
        }
    }

    public override void OnPlayableDestroy(Playable playable) => SetPlaySpeedMultiplier(1f, playable.Graph);

    public override void OnGraphStop(Playable playable) => SetPlaySpeedMultiplier(1f, playable.Graph);

    public void SetPlaySpeedMultiplier(float multiplier) => SetPlaySpeedMultiplier(multiplier, director?.Graph);

    // Stopping takes the graph away from the player first, so the stop hooks name the graph they belong to.
    static void SetPlaySpeedMultiplier(float multiplier, SequenceGraph? graph)
    {
        if (graph is { IsValid: true })
            graph.GetRootPlayable(0).Speed = multiplier;
    }
}
