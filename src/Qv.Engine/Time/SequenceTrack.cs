using System.Text.Json.Serialization;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// A row of clips of one kind in a sequence; its mixer receives the clips as weighted inputs every
/// frame. <see cref="binding"/> names the object the track drives, as a path below the player's object
/// ("" for the player's object itself).
/// </summary>
public abstract class SequenceTrack
{
    public string name = "";
    public string binding = "";
    public bool muted;

    [JsonIgnore]
    public List<SequenceClip> clips { get; } = [];

    /// <summary>The clip type the track's clips are read as.</summary>
    [JsonIgnore]
    public abstract Type ClipType { get; }

    public virtual Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount) =>
        graph.CreatePlayable(new PlayableBehaviour(), inputCount);

    /// <summary>The object the track drives, or null when the path names none.</summary>
    public SceneObject? ResolveBinding(SceneObject owner) =>
        binding.Length == 0 ? owner : owner.Transform.Find(binding)?.Object;
}
