namespace Qv.Client.App;

// What the match reads and writes of the lifetime manager.
public sealed partial class GameManager
{
    /// <summary>What kind of mission the player is in, for the match-end records.</summary>
    public enum MissionType
    {
        None = 0,
        Calendar = 1,
        Campaign = 2,
    }

    /// <summary>The game-wide sudden-death time until the scene's settings give one.</summary>
    public const float DefaultSuddenDeathTime = 30f;

    /// <summary>Seconds of a round before its sudden death starts, for arenas without their own time.</summary>
    public float suddenDeathTime = DefaultSuddenDeathTime;

    /// <summary>The id of the match being played, for its analytics records.</summary>
    public string? MatchId;

    /// <summary>The one recording manager; its recorder is the platform's once the game is assembled.</summary>
    public Services.Video.VideoRecordingManager VideoRecordingManager { get; } = new();

    public MissionType currentMissionType = MissionType.None;

    /// <summary>Helmets of the cars last loaded for each side.</summary>
    public int _activeP1Helmet;
    public int _activeP2Helmet;

    /// <summary>An ad was watched on the current match screen.</summary>
    public bool adWatched;
    public bool coinShowerEnabled;

    /// <summary>Seconds survived in the current mission.</summary>
    public int secondsSurvided;

    int _activeP1Car;
    int _activeP2Car;
    int _activeLevel;

    /// <summary>Legacy ids of the selected arena and of the two sides' cars, as the match set them.</summary>
    public int ActiveLevel
    {
        get => _activeLevel;
        set => _activeLevel = value;
    }

    public int ActiveP1Car
    {
        get => _activeP1Car;
        set => _activeP1Car = value;
    }

    public int ActiveP2Car
    {
        get => _activeP2Car;
        set => _activeP2Car = value;
    }

    public void SetActiveP1Car(int carId) => _activeP1Car = carId;

    public void SetActiveP2Car(int carId) => _activeP2Car = carId;

    public void SetActiveLevel(int levelId) => _activeLevel = levelId;

    public int GetActiveP1CarId() => _activeP1Car;

    public int GetActiveP2CarId() => _activeP2Car;

    public int GetActiveLevelId() => _activeLevel;

    /// <summary>A new match id of 32 lower-case hexadecimal digits, kept in <see cref="MatchId"/>.</summary>
    public string GenerateMatchID()
    {
        MatchId = Guid.NewGuid().ToString("N");
        return MatchId;
    }
}
