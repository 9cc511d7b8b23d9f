using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Qv.Engine.Time;

/// <summary>
/// An authored, time-based sequence of tracks, read from a template file:
/// <code>
/// { "name": "Intro", "duration": 4, "wrap": "Hold",
///   "tracks": [ { "type": "ActivationTrack", "binding": "Versus", "clips": [ { "start": 0.5, "duration": 2 } ] } ] }
/// </code>
/// A track's "type" names a track class (<see cref="SequenceTypes"/>); every other key of a track or
/// clip sets the field of that name. Without a duration the sequence ends with its last clip.
/// </summary>
public sealed class Sequence
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    public string name = "";
    public double duration;
    public SequenceWrap wrap;
    public List<SequenceTrack> tracks { get; } = [];

    /// <summary>The set duration, or the end of the last clip.</summary>
    public double Duration => duration > 0.0 ? duration : tracks.SelectMany(t => t.clips).Select(c => c.End).DefaultIfEmpty(0.0).Max();

    public static Sequence Parse(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonObject root = JsonNode.Parse(json) as JsonObject
            ?? throw new FormatException($"Sequence {sourceName}: the file is not a JSON object");
        var sequence = new Sequence
        {
            name = (string?)root["name"] ?? sourceName,
            duration = (double?)root["duration"] ?? 0.0,
            wrap = root["wrap"] is { } wrap ? Enum.Parse<SequenceWrap>((string)wrap!) : SequenceWrap.None,
        };
        if (root["tracks"] is JsonArray trackNodes)
        {
            for (int t = 0; t < trackNodes.Count; t++)
                sequence.tracks.Add(ReadTrack(trackNodes[t] as JsonObject
                    ?? throw new FormatException($"Sequence {sourceName}: track {t} is not an object"), sourceName, t));
        }
        return sequence;
    }

    public static Sequence Load(string path) => Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));

    static SequenceTrack ReadTrack(JsonObject node, string source, int index)
    {
        string typeName = (string?)node["type"] ?? throw new FormatException($"Sequence {source}: track {index} names no type");
        Type type = SequenceTypes.Find(typeName)
            ?? throw new FormatException($"Sequence {source}: track {index} has the unknown type '{typeName}'");
        var fields = new JsonObject();
        JsonArray? clipNodes = null;
        foreach ((string key, JsonNode? value) in node)
        {
            if (key == "clips")
                clipNodes = value as JsonArray;
            else if (key != "type")
                fields[key] = value?.DeepClone();
        }
        SequenceTrack track;
        try
        {
            track = (SequenceTrack)fields.Deserialize(type, s_options)!;
            if (clipNodes != null)
            {
                foreach (JsonNode? clip in clipNodes)
                    track.clips.Add((SequenceClip)clip.Deserialize(track.ClipType, s_options)!);
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"Sequence {source}: track {index} ({typeName}): {e.Message}", e);
        }
        return track;
    }
}
