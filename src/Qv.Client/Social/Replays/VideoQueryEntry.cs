using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Services.Video;

namespace Qv.Client.Social.Replays;

/// <summary>
/// One mission's video query on a replay card: the card keeps it, so a mission shown again reuses the
/// video found the first time. Tells the card when the video loaded or the query failed.
/// </summary>
public sealed class VideoQueryEntry
{
    public int id;
    public bool isCompleted;
    public EveryplayVideoFetcher fetcher;
    public ReplayCard? _replayCard;
    public bool isWorldRecord;

    public VideoQueryEntry(RuntimeMission mission, MissionReplayType replayType, EveryplayVideoFetcher fetcher, ReplayCard? replayCard)
    {
        ArgumentNullException.ThrowIfNull(mission);
        this.fetcher = fetcher ?? throw new ArgumentNullException(nameof(fetcher));
        // Keyed by the mission number the videos carry: days of the calendar made from one template share a template id.
        id = mission.MissionID;
        _replayCard = replayCard;
        SubscribeToFetcher(true);
        GetVideoForMission(mission, replayType);
    }

    public void SubscribeToFetcher(bool subscribe)
    {
        fetcher.DoOnFetchComplete -= OnQueryComplete;
        if (!subscribe)
            return;
        fetcher.DoOnFetchComplete += OnQueryComplete;
        fetcher.LoadFailed += OnQueryFailed;
    }

    void OnQueryComplete()
    {
        isCompleted = true;
        _replayCard?.FetcherCallback(id);
    }

    void OnQueryFailed(EveryplayVideoFetcher failed) => _replayCard?.FetcherCallbackFailed(id);

    /// <summary>The search for the mission's video of <paramref name="replayType"/>; none when that video cannot exist (a world record of a mission with no measure of one).</summary>
    public ReplayVideoRequest? RequestFor(RuntimeMission? mission, MissionReplayType replayType)
    {
        if (mission == null)
            return null;
        var request = new ReplayVideoRequest { limit = 20, missionId = mission.MissionID, missionLocalizationKey = mission.MissionName };
        isWorldRecord = false;
        switch (replayType)
        {
            case MissionReplayType.MostViews:
                request.sortElement = ReplayVideoRequest.SortElement.Views;
                request.sortAscending = true;
                break;
            case MissionReplayType.MostLikes:
                request.sortElement = ReplayVideoRequest.SortElement.Likes;
                request.sortAscending = true;
                break;
            case MissionReplayType.Featured:
                request.sortElement = ReplayVideoRequest.SortElement.CreatedAt;
                break;
            case MissionReplayType.WorldRecord:
                isWorldRecord = true;
                bool kingOfTheHill = mission.GameMode == GameMode.Koth;
                if (mission.WinByCollectingItems || (kingOfTheHill && (!mission.WinByTime || mission.PlayerToWinByTime == 2)))
                {
                    // Fastest completion.
                    request.missionCompletion = ReplayVideoRequest.MissionCompletionType.True;
                    request.sortElement = ReplayVideoRequest.SortElement.GameTime;
                    request.sortAscending = true;
                }
                else if (!kingOfTheHill && !mission.WinByTime)
                {
                    return null;
                }
                else if (mission.PlayerToWinByTime == 1 && mission.SpawnEnemies != 0)
                {
                    // Surviving the clock: the highest score.
                    request.missionCompletion = ReplayVideoRequest.MissionCompletionType.True;
                    request.sortElement = ReplayVideoRequest.SortElement.KothScore;
                }
                else
                {
                    return null;
                }
                break;
        }
        return request;
    }

    /// <summary>Asks for the mission's video; a mission without such a video asks nothing and its card stops waiting.</summary>
    public void GetVideoForMission(RuntimeMission? mission, MissionReplayType replayType)
    {
        if (RequestFor(mission, replayType) is { } request)
            GetVideoForRequest(request);
        else if (mission != null)
            _replayCard?.FetcherCallbackFailed(id);
    }

    // Our server serves every region, so no player is left out of the query.
    public void GetVideoForRequest(ReplayVideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        fetcher.FetchVideoWithFullQuery(request.QueryString(), isWorldRecord);
    }
}
