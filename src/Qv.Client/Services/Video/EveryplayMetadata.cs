/*
 * Collects the facts of one match in plain mutable fields and flattens them into a string
 * dictionary. ToDictionary reads the fields at the moment of the call, so its result is a snapshot
 * that later writes do not change. Nothing here locks or resets the fields, so an instance used
 * again carries its old values along. A new field reaches the dictionary only once ToDictionary
 * has its own line for it.
 */
using System.Globalization;
using Qv.Client.App;

namespace Qv.Client.Services.Video;

/// <summary>
/// The facts of the match being recorded; match code writes the fields directly. The field names are
/// also the keys a clip's metadata carries and that video searches filter and sort on.
/// </summary>
public sealed class EveryplayMetadata
{
    /// <summary>
    /// A number left at -1 is still written, as "-1", so its key is present even when match code
    /// never set it.
    /// </summary>
    public int car1Id = -1;
    public int car2Id = -1;
    public int levelId = -1;
    /// <summary>
    /// Null leaves the key out of the dictionary; an empty string is kept as a value.
    /// </summary>
    public string? missionNameKey;
    public int missionId = -1;
    public string? dailyChallengeNameKey;
    public bool missionCompleted;
    public int blueStars = -1;
    public int redStars = -1;
    public int kothScore = -1;
    public int minesExploded = -1;
    public int minesOnField = -1;
    public bool cowMeteors;
    public int helmet1Id = -1;
    public int helmet2Id = -1;
    public int footballScore1 = -1;
    public int footballScore2 = -1;
    /// <summary>
    /// Starts at 0, so an untouched count reads the same as a real zero.
    /// </summary>
    public int humanPlayers;
    public GameMode gameMode = GameMode.Classic;
    public bool headlightsOn;
    public int missionPool = -1;
    public int winner;
    public string? deathBy;
    public bool outsideScreen;
    public int suddenDeathActivations;
    public int wheelsLost;
    public int asteroidsFallen;
    public bool gotToParadiseIsland;
    public bool helmetInsideCar;
    public int gameTime;
    public int intKothScore;
    public int intGameTime;
    public int headShots;
    public int killStreak;
    public bool isManiaMission;
    public int massKill;
    public float spawnInterval;
    public bool detachedBoost;

    /// <summary>Every field by its name, numbers and flags in invariant form ("true"/"false"), the mode by its number; names without a value are left out.</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string key, int value) => values[key] = value.ToString(CultureInfo.InvariantCulture);
        // Spelled out because bool.ToString() would give "True" and "False".
        void Flag(string key, bool value) => values[key] = value ? "true" : "false";
        void Name(string key, string? value)
        {
            if (value != null)
                values[key] = value;
        }
        // nameof ties the key to the field: renaming a field also renames its key, and clips
        // already written keep the old one.
        Add(nameof(car1Id), car1Id);
        Add(nameof(car2Id), car2Id);
        Add(nameof(levelId), levelId);
        Name(nameof(missionNameKey), missionNameKey);
        Add(nameof(missionId), missionId);
        Name(nameof(dailyChallengeNameKey), dailyChallengeNameKey);
        Flag(nameof(missionCompleted), missionCompleted);
        Add(nameof(blueStars), blueStars);
        Add(nameof(redStars), redStars);
        Add(nameof(kothScore), kothScore);
        Add(nameof(minesExploded), minesExploded);
        Add(nameof(minesOnField), minesOnField);
        Flag(nameof(cowMeteors), cowMeteors);
        Add(nameof(helmet1Id), helmet1Id);
        Add(nameof(helmet2Id), helmet2Id);
        Add(nameof(footballScore1), footballScore1);
        Add(nameof(footballScore2), footballScore2);
        Add(nameof(humanPlayers), humanPlayers);
        // Written as a number, so renumbering the GameMode members changes what existing metadata
        // means.
        Add(nameof(gameMode), (int)gameMode);
        Flag(nameof(headlightsOn), headlightsOn);
        Add(nameof(missionPool), missionPool);
        Add(nameof(winner), winner);
        Name(nameof(deathBy), deathBy);
        Flag(nameof(outsideScreen), outsideScreen);
        Add(nameof(suddenDeathActivations), suddenDeathActivations);
        Add(nameof(wheelsLost), wheelsLost);
        Add(nameof(asteroidsFallen), asteroidsFallen);
        Flag(nameof(gotToParadiseIsland), gotToParadiseIsland);
        Flag(nameof(helmetInsideCar), helmetInsideCar);
        Add(nameof(gameTime), gameTime);
        Add(nameof(intKothScore), intKothScore);
        Add(nameof(intGameTime), intGameTime);
        Add(nameof(headShots), headShots);
        Add(nameof(killStreak), killStreak);
        Flag(nameof(isManiaMission), isManiaMission);
        Add(nameof(massKill), massKill);
        // The invariant culture keeps a point as the decimal mark: 1.5 gives "1.5" even where the
        // system would write "1,5".
        values[nameof(spawnInterval)] = spawnInterval.ToString(CultureInfo.InvariantCulture);
        Flag(nameof(detachedBoost), detachedBoost);
        return values;
    }
}
