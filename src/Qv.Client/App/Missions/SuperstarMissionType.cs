namespace Qv.Client.App.Missions;

/// <summary>One kind of superstar mission as drawn for a day: its sides' themes, mode, goal and amounts.</summary>
public sealed class SuperstarMissionType
{
    public string name = "";
    public List<SuperstarMissionTheme> p1Themes = [];
    public List<SuperstarMissionTheme> p2Themes = [];
    public List<SuperstarMissionTheme> commonThemes = [];
    public GameMode gameMode;
    public MissionTypes missionType;
    /// <summary>Text key of the goal.</summary>
    public string missionDescription = "";
    public int enemies;
    public int seconds;
    public int timeToSurvive;
    public int itemsToCollect;
    public bool epic;
    public bool useInvisibleHelmetForP2;
    public string? collectableLayout;
    public string? collectableObject;
}

/// <summary>The superstar mission kinds; <see cref="LENGTH"/> counts them.</summary>
public enum MissionTypes
{
    KOTH_DEFAULT = 0,
    KOTH_KILL_ENEMIES_IN_TIME = 1,
    KOTH_HEADLESS = 2,
    KOTH_SURVIVE = 3,
    CLASSIC_DEFAULT = 4,
    CLASSIC_FLAWLESS = 5,
    COLLECT = 6,
    LENGTH = 7,
}
