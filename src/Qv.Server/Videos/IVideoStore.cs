using Qv.Backend.Video;
using Qv.Shared.Values;

namespace Qv.Server.Videos;

/// <summary>Where shared videos are kept: the single server's own file, or the database a cluster's silos share.</summary>
public interface IVideoStore : IDisposable
{
    /// <summary>Keeps a checked clip; returns the new video's id once it is durable.</summary>
    string Add(EntityId player, string playerName, string title, VideoClip clip, byte[] clipBytes, MetaTime now);

    int Count { get; }

    /// <summary>The videos <paramref name="query"/> asks for, as the JSON array the game reads.</summary>
    string Search(VideoQuery query, MetaTime now);

    /// <summary>The thumbnail PNG of a video; none for an unknown id.</summary>
    byte[]? Thumbnail(string id);

    /// <summary>The clip file of a video as uploaded; none for an unknown id.</summary>
    byte[]? Clip(string id);
}
