using Qv.Client.Save;

namespace Qv.Client.App.Missions;

/// <summary>What a pool of the daily generator is for.</summary>
public enum MissionGeneratorTags
{
    None = 0,
    CollectorCars = 1,
    CollectorLevels = 2,
    GiantCars = 3,
    GiantLevels = 4,
    BossMinions = 5,
    BossLevels = 6,
    BossCars = 7,
    NormalLevels = 8,
    NormalCars = 9,
}

/// <summary>One car, helmet and arena pool of the daily generator, authored under "Random Generator/Custom Themes".</summary>
public sealed class RandomMissionData
{
    /// <summary>Asset name; the generator asset lists its pools by it.</summary>
    public string name = "";
    /// <summary>Localization key of the pool's name.</summary>
    public string poolname = "";
    public List<int> levelpool = [];
    public List<int> helmetpool = [];
    public List<int> carpool = [];
    public int carDifficulty;
    public MissionPoolType theme;
    public MissionGeneratorTags[] tags = [];
    public string[] collectableLayouts = [];
    public bool[] collectablesSpawnInOrder = [];
    public string? collectableObject;
    public CountryCodes[] _restrictions = [];

    public IReadOnlyList<CountryCodes> Restrictions => _restrictions;

    public bool hasTag(MissionGeneratorTags tag) => Array.IndexOf(tags, tag) >= 0;

    public int[] intLevelpool() => levelpool.ToArray();

    public int[] intHelmetpool() => helmetpool.ToArray();

    public int[] intCarpool() => carpool.ToArray();

    public override string ToString() => name;
}
