namespace Qv.Engine.Time;

/// <summary>
/// A node of a sequence's playback graph: the root, a track's mixer or a clip. A mixer's inputs are
/// its track's clips in order, each with the weight it has at the play head (0 outside the clip).
/// </summary>
public sealed class Playable
{
    readonly Playable?[] _inputs;
    readonly float[] _weights;

    internal Playable(SequenceGraph graph, PlayableBehaviour? behaviour, int inputCount)
    {
        Graph = graph;
        Behaviour = behaviour;
        _inputs = new Playable?[inputCount];
        _weights = new float[inputCount];
    }

    public SequenceGraph Graph { get; }

    public PlayableBehaviour? Behaviour { get; }

    /// <summary>Factor on the playback rate; on the root it changes the rate of the whole sequence.</summary>
    public double Speed { get; set; } = 1.0;

    public int InputCount => _inputs.Length;

    public T? GetBehaviour<T>() where T : PlayableBehaviour => Behaviour as T;

    public Playable GetInput(int index) =>
        _inputs[index] ?? throw new InvalidOperationException($"Input {index} of the playable is not connected");

    public float GetInputWeight(int index) => _weights[index];

    public void SetInputWeight(int index, float weight) => _weights[index] = weight;

    public void ConnectInput(int index, Playable input) => _inputs[index] = input;
}
