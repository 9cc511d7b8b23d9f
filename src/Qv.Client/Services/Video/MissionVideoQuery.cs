using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Mission = Qv.Client.Save.Mission;

namespace Qv.Client.Services.Video;

/// <summary>
/// A mission's community video: asks for one with the mission's query and, once a video loads,
/// switches on the components that show it.
/// </summary>
public sealed class MissionVideoQuery : Component
{
    /// <summary>Missions from this id on are the calendar's: their video is the day's most liked or viewed as often as the day is far on.</summary>
    public const int CalendarMissionIds = 20000;

    public Component?[] componentsToActivate = [];

    /// <summary>How likely, by the fraction of the day gone, a calendar mission shows a popular video instead of the newest.</summary>
    public Curve viralityRatio = Curve.Linear(0f, 0f, 1f, 1f);

    public int testMission;
    public EveryplayVideoFetcher? _fetcher;

    /// <summary>Draws in [0, 1]; the shared generator unless a test sets its own.</summary>
    public Func<float> Random { get; set; } = App.RepeatableRun.NextSingle;

    /// <summary>The server-or-device time the day's progress is read from.</summary>
    public Func<DateTime> Now { get; set; } = () => App.GameManager.Instance is { } game ? game.GetServerOrDeviceTime() : DateTime.Now;

    protected override void OnEnable()
    {
        _fetcher ??= Object.GetComponent<EveryplayVideoFetcher>();
        if (_fetcher != null)
        {
            _fetcher.LoadComplete -= LoadComplete;
            _fetcher.LoadComplete += LoadComplete;
        }
    }

    protected override void OnDisable()
    {
        if (_fetcher != null)
            _fetcher.LoadComplete -= LoadComplete;
    }

    /// <summary>The request this mission's video is searched with; none without a mission.</summary>
    public ReplayVideoRequest? RequestFor(Mission? mission)
    {
        if (mission == null)
            return null;
        var request = new ReplayVideoRequest { limit = 20, missionId = mission.id };
        if (mission.roundSettingsOverride is { winByTime: true, playerToWinByTime: 2 } && Random() < 0.5f)
        {
            request.sortElement = ReplayVideoRequest.SortElement.Custom;
            request.customSortElement = "metadata.gameTime";
            request.sortAscending = true;
            request.limit = 3;
            request.filters = "\"metadata.missionCompleted\":\"true\",\"metadata.gameTime\":{\"gt\":\"0\"}";
        }
        else if (mission.id < CalendarMissionIds)
        {
            request.sortElement = ReplayVideoRequest.SortElement.CreatedAt;
        }
        else
        {
            DateTime now = Now();
            int secondsLeft = (int)(now.Date.AddDays(1) - now).TotalSeconds;
            float x = viralityRatio.Evaluate(1f - secondsLeft / 86400f);
            request.sortElement = x <= Random() ? ReplayVideoRequest.SortElement.CreatedAt
                : x <= Random() ? ReplayVideoRequest.SortElement.Likes : ReplayVideoRequest.SortElement.Views;
        }
        return request;
    }

    /// <summary>Asks for the mission's video when matches are recorded here.</summary>
    public void GetVideoForMission(Mission? mission)
    {
        if (RequestFor(mission) is { } request && ResourceManagerMono.IsVideoRecordingEnabled())
            GetVideoForRequest(request);
    }

    public void GetVideoForRequest(ReplayVideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _fetcher?.FetchVideoWithFullQuery(request.QueryString(), false);
    }

    void LoadComplete(EveryplayVideoFetcher fetcher)
    {
        foreach (Component? component in componentsToActivate)
        {
            if (component != null)
                component.Enabled = true;
        }
    }
}
