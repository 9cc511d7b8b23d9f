namespace Qv.Client.App.Missions;

/// <summary>A themed set of cars, helmets and arenas that a superstar mission type draws its sides from.</summary>
public sealed class SuperstarMissionTheme
{
    public string name = "";
    public List<int>? carPool;
    public List<int>? helmetPool;
    public List<int>? levelPool;
    /// <summary>The mission must play in one of the theme's arenas.</summary>
    public bool forcedLevelPool;
    public CarSize carSize = CarSize.NORMAL;
    public string? collectableLayout;
    public int maxAmountOfCollectables;
    public bool epic;

    /// <summary>A side can be played with it: it brings cars or helmets.</summary>
    public bool HasCarsOrHelmets => carPool is { Count: > 0 } || helmetPool is { Count: > 0 };
}

/// <summary>How big a theme's cars are; fewer big enemies make a fair mission.</summary>
public enum CarSize
{
    TINY = 0,
    SMALL = 1,
    NORMAL = 2,
    BIG = 3,
    HUGE = 4,
    GIANT = 5,
}

/// <summary>The catalogue's themes; <see cref="LENGTH"/> counts them.</summary>
public enum MissionThemes
{
    DAVID = 0,
    GOLIATH = 1,
    LAVA = 2,
    DINOSAUR = 3,
    HORROR = 4,
    BONES = 5,
    CONSTRUCTION = 6,
    POLICE = 7,
    MOTORDROME = 8,
    SHOOTING_ARMY = 9,
    BOATS = 10,
    ALIEN = 11,
    SPACE = 12,
    COWS = 13,
    ALIEN_BOSS = 14,
    VORARIZ = 15,
    DEVELOPERS = 16,
    HORSES = 17,
    MONSTERS = 18,
    BIKES = 19,
    WINTER = 20,
    ROCKETS = 21,
    MIDDLECLASS = 22,
    BANANAS = 23,
    FAST = 24,
    ROBBERS = 25,
    SHOOTING_LASER = 26,
    SHOOTING_WINTER = 27,
    ROBOTS = 28,
    ROBOT_LEVELS = 29,
    HALLOWEEN = 30,
    HALLOWEEN_LEVELS = 31,
    LENGTH = 32,
}
