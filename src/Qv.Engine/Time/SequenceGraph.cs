/*
 * Turns a sequence into playable nodes and drives them for a sequence player. Build makes a mixer
 * for each unmuted track, connects its clips as inputs and looks up the bound object once.
 * Evaluate then writes the clips' weights for a given time into each mixer and lets it process the
 * frame, in track order. Stop notifies the nodes and ends the graph's life, which can happen in
 * the middle of Evaluate.
 */
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// The playback graph a sequence player builds from its sequence: a root node whose speed scales the
/// playback rate, and one mixer per track with that track's clips as inputs.
/// </summary>
public sealed class SequenceGraph
{
    readonly List<Playable> _nodes = [];
    readonly List<(SequenceTrack Track, Playable Mixer, SceneObject? Bound)> _tracks = [];

    internal SequenceGraph(SequencePlayer resolver)
    {
        Resolver = resolver;
        Root = new Playable(this, null, 0);
    }

    /// <summary>The sequence player that owns the graph.</summary>
    public SequencePlayer Resolver { get; }

    public bool IsValid { get; private set; } = true;

    /// <summary>
    /// Carries the playback speed only: it has no inputs or behaviour and is not in _nodes, so it
    /// gets no callbacks. The mixers are reached through _tracks.
    /// </summary>
    public Playable Root { get; }

    public int RootPlayableCount => 1;

    public Playable GetRootPlayable(int index) =>
        index == 0 ? Root : throw new ArgumentOutOfRangeException(nameof(index), index, "A sequence graph has one root");

    /// <summary>
    /// OnPlayableCreate runs before any input is connected, so GetInput would throw there. Being
    /// listed in _nodes is what brings the node its stop and destroy calls.
    /// </summary>
    public Playable CreatePlayable(PlayableBehaviour behaviour, int inputCount = 0)
    {
        var playable = new Playable(this, behaviour, inputCount);
        _nodes.Add(playable);
        behaviour.OnPlayableCreate(playable);
        return playable;
    }

    internal static SequenceGraph Build(SequencePlayer player, Sequence sequence)
    {
        var graph = new SequenceGraph(player);
        foreach (SequenceTrack track in sequence.tracks)
        {
            if (track.muted)
                continue;
            SetBlends(track);
            Playable mixer = track.CreateTrackMixer(graph, player.Object, track.clips.Count);
            for (int i = 0; i < track.clips.Count; i++)
                mixer.ConnectInput(i, track.clips[i].CreatePlayable(graph, player.Object));
            SceneObject? bound = track.ResolveBinding(player.Object);
            // An unresolved track still plays; its mixer gets null as the player data.
            if (bound is null)
                Log.Warning($"#SequencePlayer - Track '{track.name}' of '{sequence.name}' binds '{track.binding}', which '{player.Object.Name}' does not hold");
            graph._tracks.Add((track, mixer, bound));
        }
        return graph;
    }

    // Overlapping clips of a blending track fade across their overlap.
    static void SetBlends(SequenceTrack track)
    {
        // The blends are stored on the clips and outlive a graph, so values from an earlier build
        // are cleared first.
        foreach (SequenceClip clip in track.clips)
            clip.BlendIn = clip.BlendOut = 0.0;
        if (track.clips.Count == 0 || (track.clips[0].clipCaps & ClipCaps.Blending) == 0)
            return;
        // A sorted copy, because the order of track.clips decides which mixer input belongs to
        // which clip.
        var ordered = track.clips.OrderBy(c => c.start).ToList();
        for (int i = 1; i < ordered.Count; i++)
        {
            SequenceClip earlier = ordered[i - 1], later = ordered[i];
            // Clips spanning 0 to 4 and 3 to 6 overlap by 1, so without longer eases both weigh
            // 0.5 at time 3.5.
            double overlap = earlier.End - later.start;
            if (overlap > 0.0)
            {
                earlier.BlendOut = Math.Max(earlier.BlendOut, overlap);
                later.BlendIn = Math.Max(later.BlendIn, overlap);
            }
        }
    }

    internal void Evaluate(double time)
    {
        foreach ((SequenceTrack track, Playable mixer, SceneObject? bound) in _tracks)
        {
            for (int i = 0; i < track.clips.Count; i++)
                mixer.SetInputWeight(i, track.clips[i].WeightAt(time));
            mixer.Behaviour?.ProcessFrame(mixer, bound);
            // A mixer may stop the player while it processes; the remaining tracks must not run on
            // destroyed nodes.
            if (!IsValid)
                return;
        }
    }

    internal void Stop()
    {
        if (!IsValid)
            return;
        // Every node hears of the stop before the first one is destroyed.
        foreach (Playable node in _nodes)
            node.Behaviour?.OnGraphStop(node);
        foreach (Playable node in _nodes)
            node.Behaviour?.OnPlayableDestroy(node);
        IsValid = false;
    }
}
