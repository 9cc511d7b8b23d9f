namespace Qv.Client.Services.Video;

/// <summary>Which community video a replay card shows for a mission.</summary>
public enum MissionReplayType
{
    WorldRecord = 0,
    Featured = 1,
    MostLikes = 2,
    MostViews = 3,
}
