namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Resource paths of the objects the sudden deaths bring in.</summary>
public static class ShowerTemplates
{
    public const string Folder = "Sudden Death Prefabs/";
    public const string Asteroid = Folder + "Asteroid";
    public const string CowAsteroid = Folder + "CowAsteroid";
    public const string VolcanoAsteroid = Folder + "VolcanoAsteroid";
    public const string FootballAsteroid = Folder + "FootballAsteroid";
    public const string TyreAsteroid = Folder + "TyreAsteroid";
    public const string TyreSmallAsteroid = Folder + "TyreSmallAsteroid";
    public const string Lantern = Folder + "LanternSuddenDeath";
    public const string Spikes = Folder + "Spikes";

    // The loose props the showers share with the item spawners.
    public const string Mine = "Level Items/Props/Mine";
    public const string SmallTyre = "Level Items/Props/SmallTyre";
    public const string BigTyre = "Level Items/Props/BigTyre";
    public const string Penguin = "Level Items/Props/Penguin";
    public const string Cow = "Level Items/Props/Cow";
    public const string Rocket = "Level Items/ChineseLevelBullet";

    /// <summary>The child of a falling cow that carries the body the shower pushes.</summary>
    public const string CowBody = "cow_body_blue";

    public static readonly string[] CowSounds = ["cow1", "cow2", "cow5"];
    public static readonly string[] FireballSounds = ["Fireball1", "Fireball2", "Fireball3", "Fireball4"];
    public const string VolcanoLoop = "VolcanoLoop";
}
