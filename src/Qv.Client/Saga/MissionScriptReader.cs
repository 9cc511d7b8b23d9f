/*
 * Turns one named JSON script into changes on an existing mission definition. The static SetValues
 * finds the script through CheckData, which keeps one parsed form per configuration entry, and
 * hands it to a reader made for that script alone. That reader checks the key names, lets a second
 * reader lay the included script over the same definition, and then writes its own keys on top.
 * The typed getters look keys up through TryGetValue and answer null for a key that is absent or
 * unusable, so the caller can keep the value already there. ScriptSetsKey works backwards later,
 * from the name that SetValues left on the definition.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Qv.Shared.Model;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.Saga;

/// <summary>
/// Lays a mission script of the configuration's "Missions.json" over a saga mission definition. Content
/// errors are logged and never stop the game: an unknown key, a bad include or a missing script skips
/// that script; any other bad value skips only its key.
/// </summary>
public sealed class MissionScriptReader
{
    /// <summary>The keys a script may hold; their names are the keys as written.</summary>
    public enum Arg
    {
        /// <summary>
        /// The member names are the file format: TryGetValue looks a key up by the member's
        /// ToString, and CheckValueNames rejects a script with a key that is not here. Renaming a
        /// member therefore makes scripts that use the old key fail as a whole, and a new key needs
        /// both a member here and a line that reads it.
        /// </summary>
        Include = 0,
        RoadType = 1,
        WinCondition = 2,
        WinRequirement = 3,
        TimeLimit = 4,
        Levels = 5,
        LevelBackgroundLoadMethod = 6,
        BackgroundTheme = 7,
        UseSuddenDeathsFromLevels = 8,
        SuddenDeathRetract = 9,
        WaterLoadMethod = 10,
        WaterType = 11,
        EnemyCars = 12,
        EnemyHelmets = 13,
        EnemyAmount = 14,
        EnemySpawnInterval = 15,
        SpawnEnemiesInOrder = 16,
        EnemyHitPoints = 17,
        BossCar = 18,
        BossHelmet = 19,
        BossHitPoints = 20,
        Obstacle = 21,
        ObstacleDelay = 22,
        WaterHeightOffset = 23,
        EnemySizeScale = 24,
        BossSizeScale = 25,
        DamageMultiplier = 26,
        AdditionalProp = 27,
        ArenaMaterial = 28,
        WaterMaxHeightOffset = 29,
        OverrideSuddenDeathTime = 30,
        SuddenDeathSpeedMultiplier = 31,
        SpawnBossAtStart = 32,
        Theme = 33,
        SpawnCollectablesInOrder = 34,
        CollectableLayout = 35,
        GravityScale = 36,
        ChallengeTime = 37,
        ChallengeNoDamage = 38,
        ChallengeCar = 39,
        ChallengeTrait = 40,
        ChallengeBannedTrait = 41,
        MissionName = 42,
        SuddenDeathEnabled = 43,
        ItemGroup = 44,
        ChallengeCollectMedal = 45,
        ChallengeCrowdFavourite = 46,
        ChallengeDaredevil = 47,
        CollectableID = 48,
        BossRemainsImmune = 49,
        BossSpeedScale = 50,
        EnemiesToKillForBossSpawn = 51,
        ChallengeKills = 52,
        PlayerHitPoints = 53,
        PlayerSizeScale = 54,
        PlayerSpeedScale = 55,
        PlayerPowerUps = 56,
        PlayerHelmetScale = 57,
        Darkness = 58,
        RandomItemsEnabled = 59,
        PlayerHelmet = 60,
        BossTorqueScale = 61,
        HitsPerBossEscape = 62,
        BossReturnRequiresTrigger = 63,
        BossPowerups = 64,
        BossHelmetScale = 65,
        /// <summary>
        /// The spelling is what scripts must write, and it differs from the definition's
        /// BossIsImmuneToGround. Changing it here would get scripts that hold this key skipped.
        /// </summary>
        BossIsImmunetoToGround = 66,
        BossEscapeMethod = 67,
        BossEscapeTimeOut = 68,
        PropSpawnable = 69,
        BossEscapeObstacles = 70,
        HighScoreType = 71,
        PlayerStartWithNoHealth = 72,
        UseAllCollectibleLayouts = 73,
        ChallengeHighScore = 74,
        BossExplosionDamageMultiplier = 75,
    }

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Theme" is known, "theme" is not and gets its
    /// script skipped.
    /// </summary>
    static readonly HashSet<string> ArgNames = new(Enum.GetNames<Arg>(), StringComparer.Ordinal);

    // One parse per configuration: the parsed form lives exactly as long as the configuration's entry.
    static readonly ConditionalWeakTable<MissionScriptData, MissionScripts> Parsed = new();

    /// <summary>
    /// Only used to mark warnings with the script they come from; an included script logs under
    /// "include".
    /// </summary>
    readonly string _title;
    /// <summary>
    /// Changed in place and shared with the reader of an included script, which is how the
    /// include's values reach the including script.
    /// </summary>
    readonly SagaMissionInfo _smi;
    /// <summary>
    /// Must be a JSON object before a key is looked up, because EnumerateObject throws on other
    /// kinds. SetValues checks this first; the getters do not.
    /// </summary>
    readonly JsonElement _missionData;

    /// <summary>
    /// Nothing is checked or applied here; that happens when SetValues is called on the new reader.
    /// </summary>
    public MissionScriptReader(string title, SagaMissionInfo smi, JsonElement missionData)
    {
        _title = title;
        _smi = smi;
        _missionData = missionData;
    }

    /// <summary>Lays the named script of the current configuration over <paramref name="smi"/>.</summary>
    public static void SetValues(SagaMissionInfo smi, string missionScriptName)
    {
        // With no current configuration or no mission data in it, the result is the same as for an
        // unknown script: one error in the log and an untouched definition.
        MissionScriptData? data = SharedGameConfig.Current?.MissionData;
        if (data == null)
        {
            Log.Error("mission script not found: " + missionScriptName);
            return;
        }
        SetValues(smi, missionScriptName, data);
    }

    /// <summary>Lays the named script of <paramref name="data"/> over <paramref name="smi"/>, in place.</summary>
    public static void SetValues(SagaMissionInfo smi, string missionScriptName, MissionScriptData data)
    {
        // Null means the text could not be parsed, which CheckData has already logged with its
        // cause. The error below then adds which script was wanted.
        MissionScripts? dict = CheckData(data);
        if (dict == null || !dict.TryGet(missionScriptName, out JsonElement script))
        {
            Log.Error("mission script not found: " + missionScriptName);
            return;
        }
        // ScriptSetsKey depends on this prefix to find the script again, so both must change
        // together. The name is set before the script is checked, so it stays even when the script
        // is then skipped.
        smi.name = "script_" + missionScriptName;
        // The false marks this as the outer script, the only level at which an Include key is
        // accepted.
        new MissionScriptReader("script_" + missionScriptName, smi, script).SetValues(dict, false);
    }

    /// <summary>
    /// Whether the script a definition was read from sets <paramref name="key"/>, itself or through its
    /// include; false for a definition read from no script.
    /// </summary>
    public static bool ScriptSetsKey(SagaMissionInfo smi, string key)
    {
        ArgumentNullException.ThrowIfNull(smi);
        const string prefix = "script_";
        // A player's own configuration goes before the shared one when there is a player. If the
        // chosen configuration has no mission data, or its data cannot be parsed, the answer is
        // false; the other configuration is not tried.
        if (smi.name is not { } name || !name.StartsWith(prefix, StringComparison.Ordinal)
            || (App.UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current)?.MissionData is not { } data
            || CheckData(data) is not { } scripts)
            return false;
        // The slice cuts the prefix off again: "script_Desert" looks up "Desert".
        if (!scripts.TryGet(name[prefix.Length..], out JsonElement script) || script.ValueKind != JsonValueKind.Object)
            return false;
        // Presence alone counts, so a key whose value is null or was rejected while reading still
        // answers true.
        if (script.TryGetProperty(key, out _))
            return true;
        // Looking one level down is enough, because SetValues refuses an include inside an
        // included script.
        return script.TryGetProperty(nameof(Arg.Include), out JsonElement include) && include.ValueKind == JsonValueKind.String
            && scripts.TryGet(include.GetString()!, out JsonElement included) && included.ValueKind == JsonValueKind.Object
            && included.TryGetProperty(key, out _);
    }

    /// <summary>The parsed entry, parsed on its first use only; a failed parse is tried again next time.</summary>
    public static MissionScripts? CheckData(MissionScriptData data)
    {
        // The table compares entries by reference, so a new configuration object is parsed afresh
        // even if its bytes are the same.
        if (Parsed.TryGetValue(data, out MissionScripts? scripts))
            return scripts;
        scripts = ReadData(data.Bytes);
        // GetValue stores this result only if the table still has none for the entry. If another
        // thread parsed the same entry meanwhile, its stored object is returned, so callers share
        // one. A null is not stored, which is what lets a later call try again.
        if (scripts != null)
            scripts = Parsed.GetValue(data, _ => scripts);
        return scripts;
    }

    /// <summary>The top object of the UTF-8 JSON text, or none when the text is not a JSON object.</summary>
    public static MissionScripts? ReadData(byte[] bytes)
    {
        try
        {
            // The second argument makes invalid UTF-8 throw instead of turning into replacement
            // characters, so damaged text is reported below and does not end up in names.
            string text = new UTF8Encoding(false, true).GetString(bytes);
            using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("MissionScriptReader: Missions.json is no JSON object but " + document.RootElement.ValueKind);
                return null;
            }
            // The clone outlives the document, which is disposed on leaving this block. Elements
            // kept from the document itself would throw when read later.
            return new MissionScripts(document.RootElement.Clone());
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            // The ArgumentException in the filter also covers a null byte array. Other kinds of
            // exception pass on to the caller.
            Log.Warning("MissionScriptReader: Missions.json is no JSON object: " + e.Message);
            return null;
        }
    }

    /// <summary>Applies this reader's script; <paramref name="including"/> is true for an included one.</summary>
    public void SetValues(MissionScripts dict, bool including)
    {
        // This has to come before the name check, which enumerates the element and would throw on
        // a text, number or array.
        if (_missionData.ValueKind != JsonValueKind.Object)
        {
            Warning("invalid parameter name: " + Text(_missionData));
            return;
        }
        // Checked before the first field is written, so one unknown key leaves the definition as
        // it was, apart from the name set by the static SetValues.
        if (!CheckValueNames())
            return;

        if (TryGetValue(Arg.Include, null, out JsonElement includeValue) && includeValue.ValueKind == JsonValueKind.String)
        {
            string include = includeValue.GetString()!;
            // Limiting includes to one level also ends a script that includes itself: the inner
            // reader stops here before writing a field, and the outer one goes on with its own
            // keys.
            if (including)
            {
                Log.Error("included script can't have include: " + include);
                return;
            }
            // An include that cannot be found ends the including script too, before its fields are
            // written.
            if (!dict.TryGet(include, out JsonElement included) || included.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Invalid include: " + include);
                return;
            }
            // The include goes first so that the script's own keys win. With EnemyAmount 5 in the
            // include and 8 in the script the result is 8; without the script's key it stays 5. If
            // the included script is itself rejected for an unknown key, the including one still
            // goes on.
            new MissionScriptReader("include", _smi, included).SetValues(dict, true);
        }

        // Below, "?? smi.X" keeps the present value when a getter returns null. That value may
        // come from the definition as passed in or from the include just applied.
        SagaMissionInfo smi = _smi;
        if (GetString(Arg.MissionName) is { } missionName)
            smi.MissionName = missionName;
        smi.RoadType = Enumeration(Arg.RoadType, smi.RoadType, "invalid RoadType: ");
        smi.HighscoreType = Enumeration(Arg.HighScoreType, smi.HighscoreType, "invalid high score type: ");
        smi.WinCondition = Enumeration(Arg.WinCondition, smi.WinCondition, "invalid winCondition: ");
        smi.WinRequirement = GetInt(Arg.WinRequirement) ?? smi.WinRequirement;
        smi.Levels = EnumerationList(Arg.Levels, smi.Levels, "invalid level name: ");
        smi.Theme = Enumeration(Arg.Theme, smi.Theme, "invalid theme: ");
        smi.GravityScale = GetFloat(Arg.GravityScale) ?? smi.GravityScale;
        smi.BackgroundTheme = Enumeration(Arg.BackgroundTheme, smi.BackgroundTheme, "invalid bg theme: ");
        smi.ItemGroup = GetInt(Arg.ItemGroup) ?? smi.ItemGroup;
        smi.PropSpawnable = Enumeration(Arg.PropSpawnable, smi.PropSpawnable, "invalid arena prop id: ");
        smi.CollectableLayout = GetInt(Arg.CollectableLayout) ?? smi.CollectableLayout;
        smi.SpawnCollectablesInOrder = GetBool(Arg.SpawnCollectablesInOrder) ?? smi.SpawnCollectablesInOrder;
        smi.CollectableID = Enumeration(Arg.CollectableID, smi.CollectableID, "invalid collectable id: ");
        smi.SuddenDeathEnabled = GetBool(Arg.SuddenDeathEnabled) ?? smi.SuddenDeathEnabled;
        smi.SuddenDeathRetract = Enumeration(Arg.SuddenDeathRetract, smi.SuddenDeathRetract, "invalid level sudden death: ");
        smi.WaterType = Enumeration(Arg.WaterType, smi.WaterType, "invalid waterType: ");
        smi.WaterHeightOffset = GetFloat(Arg.WaterHeightOffset) ?? smi.WaterHeightOffset;
        smi.WaterMaxHeightOffset = GetFloat(Arg.WaterMaxHeightOffset) ?? smi.WaterMaxHeightOffset;
        smi.OverrideSuddenDeathTime = GetInt(Arg.OverrideSuddenDeathTime) ?? smi.OverrideSuddenDeathTime;
        smi.SuddenDeathSpeedMultiplier = GetFloat(Arg.SuddenDeathSpeedMultiplier) ?? smi.SuddenDeathSpeedMultiplier;
        smi.AdditionalProp = Enumeration(Arg.AdditionalProp, smi.AdditionalProp, "invalid prop: ");
        smi.ArenaMaterial = Enumeration(Arg.ArenaMaterial, smi.ArenaMaterial, "invalid arena material: ");
        smi.Darkness = GetBool(Arg.Darkness) ?? smi.Darkness;
        smi.RandomItemsEnabled = GetBool(Arg.RandomItemsEnabled) ?? smi.RandomItemsEnabled;
        smi.EnemyCars = EnumerationList(Arg.EnemyCars, smi.EnemyCars, "invalid car name: ");
        smi.EnemyHelmets = EnumerationList(Arg.EnemyHelmets, smi.EnemyHelmets, "invalid HelmetID name: ");
        smi.EnemyAmount = GetInt(Arg.EnemyAmount) ?? smi.EnemyAmount;
        smi.EnemySpawnInterval = GetFloat(Arg.EnemySpawnInterval) ?? smi.EnemySpawnInterval;
        smi.SpawnEnemiesInOrder = GetBool(Arg.SpawnEnemiesInOrder) ?? smi.SpawnEnemiesInOrder;
        smi.EnemyHitPoints = GetInt(Arg.EnemyHitPoints) ?? smi.EnemyHitPoints;
        smi.EnemySizeScale = GetFloat(Arg.EnemySizeScale) ?? smi.EnemySizeScale;
        smi.BossCar = Enumeration(Arg.BossCar, smi.BossCar, "invalid BossCar: ");
        smi.BossHelmet = Enumeration(Arg.BossHelmet, smi.BossHelmet, "invalid BossHelmet: ");
        smi.BossHitPoints = GetInt(Arg.BossHitPoints) ?? smi.BossHitPoints;
        smi.HitsPerBossEscape = GetInt(Arg.HitsPerBossEscape) ?? smi.HitsPerBossEscape;
        smi.BossSizeScale = GetFloat(Arg.BossSizeScale) ?? smi.BossSizeScale;
        smi.SpawnBossAtStart = GetBool(Arg.SpawnBossAtStart) ?? smi.SpawnBossAtStart;
        smi.BossRemainsImmune = GetBool(Arg.BossRemainsImmune) ?? smi.BossRemainsImmune;
        smi.BossSpeedScale = GetFloat(Arg.BossSpeedScale) ?? smi.BossSpeedScale;
        smi.BossTorqueScale = GetFloat(Arg.BossTorqueScale) ?? smi.BossTorqueScale;
        smi.EnemiesToKillForBossSpawn = GetInt(Arg.EnemiesToKillForBossSpawn) ?? smi.EnemiesToKillForBossSpawn;
        smi.BossReturnRequiresTrigger = GetBool(Arg.BossReturnRequiresTrigger) ?? smi.BossReturnRequiresTrigger;
        smi.BossHelmetScale = GetFloat(Arg.BossHelmetScale) ?? smi.BossHelmetScale;
        smi.BossIsImmuneToGround = GetBool(Arg.BossIsImmunetoToGround) ?? smi.BossIsImmuneToGround;
        smi.BossPowerUps = EnumerationList(Arg.BossPowerups, smi.BossPowerUps, "invalid poweruup id: ");
        smi.BossEscapeObstacles = EnumerationList(Arg.BossEscapeObstacles, smi.BossEscapeObstacles, "invalid obstacle id in boss escape obstacles: ");
        smi.BossEscapeMethod = Enumeration(Arg.BossEscapeMethod, smi.BossEscapeMethod, "invalid boss escape method: ");
        smi.BossEscapeTimeOut = GetInt(Arg.BossEscapeTimeOut) ?? smi.BossEscapeTimeOut;
        smi.BossExplosionDamageMultiplier = GetFloat(Arg.BossExplosionDamageMultiplier) ?? smi.BossExplosionDamageMultiplier;
        smi.UseAllCollectableLayouts = GetBool(Arg.UseAllCollectibleLayouts) ?? smi.UseAllCollectableLayouts;
        smi.Obstacle = EnumerationList(Arg.Obstacle, smi.Obstacle, "invalid obstacle name: ");
        smi.ObstacleDelay = GetInt(Arg.ObstacleDelay) ?? smi.ObstacleDelay;
        // Challenges are never inherited: every played script names both.
        smi.ChallengeCrowdFavorite = ParseChallenge(Arg.ChallengeCrowdFavourite);
        // There is no fallback to the present value here, so an absent or invalid key writes null
        // and clears a challenge that the include has set.
        smi.ChallengeDaredevil = ParseChallenge(Arg.ChallengeDaredevil);
        smi.PlayerHitPoints = GetInt(Arg.PlayerHitPoints) ?? smi.PlayerHitPoints;
        smi.PlayerSizeScale = GetFloat(Arg.PlayerSizeScale) ?? smi.PlayerSizeScale;
        smi.PlayerSpeedScale = GetFloat(Arg.PlayerSpeedScale) ?? smi.PlayerSpeedScale;
        smi.PlayerHelmetScale = GetFloat(Arg.PlayerHelmetScale) ?? smi.PlayerHelmetScale;
        // Unlike BossHelmet, this key takes the helmet's number and not its name: 3 or "3" is cast
        // to the id, while a member name fails GetInt, is logged and leaves the helmet unchanged.
        if (GetInt(Arg.PlayerHelmet) is { } helmet)
            smi.PlayerHelmet = (HelmetID)helmet;
        smi.PlayerStartWithNoHealth = GetBool(Arg.PlayerStartWithNoHealth) ?? smi.PlayerStartWithNoHealth;
        smi.PlayerPowerUps = EnumerationList(Arg.PlayerPowerUps, smi.PlayerPowerUps, "invalid powerup name: ");
    }

    /// <summary>True when every key of the script names an <see cref="Arg"/>; the first that does not is logged.</summary>
    public bool CheckValueNames()
    {
        // Only the script's own keys are compared, not those inside a challenge object. An empty
        // script passes and changes little more than the challenges, which it clears.
        foreach (JsonProperty key in _missionData.EnumerateObject())
        {
            if (!ArgNames.Contains(key.Name))
            {
                Warning("invalid parameter name: " + key.Name);
                return false;
            }
        }
        return true;
    }

    /// <summary>The challenge object under the key, or none (absent, or not an object).</summary>
    public SagaMissionInfo.Challenge? ParseChallenge(Arg arg)
    {
        if (!TryGetValue(arg, null, out JsonElement value))
            return null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            Warning("invalid challenge: " + arg + " = " + Text(value));
            return null;
        }
        // Starts from the class's own initial values, which stay for keys that are absent or
        // invalid. The reads below pass the nested object as their source, so they do not see the
        // script's top-level keys.
        var challenge = new SagaMissionInfo.Challenge();
        // The car is read twice on purpose: the name check and the field each say what failed.
        EnumerationValue<CarID>(Arg.ChallengeCar, value, "invalid challenge car name: ", out _);
        // A failed name leaves the field alone here, with no reset to zero as in Enumeration.
        if (EnumerationValue(Arg.ChallengeCar, value, "invalid challenge car: ", out CarID car))
            challenge.ChallengeCar = car;
        challenge.ChallengeTime = GetInt(Arg.ChallengeTime, value) ?? challenge.ChallengeTime;
        challenge.ChallengeNoDamage = GetBool(Arg.ChallengeNoDamage, value) ?? challenge.ChallengeNoDamage;
        if (EnumerationValue(Arg.ChallengeTrait, value, "invalid challenge trait: ", out CarTraits trait))
            challenge.ChallengeTrait = trait;
        if (EnumerationValue(Arg.ChallengeBannedTrait, value, "invalid challenge banned trait: ", out CarTraits banned))
            challenge.ChallengeBannedTrait = banned;
        challenge.ChallengeCollectMedal = GetBool(Arg.ChallengeCollectMedal, value) ?? challenge.ChallengeCollectMedal;
        challenge.ChallengeKills = GetInt(Arg.ChallengeKills, value) ?? challenge.ChallengeKills;
        challenge.ChallengeHighScore = GetInt(Arg.ChallengeHighScore, value) ?? challenge.ChallengeHighScore;
        return challenge;
    }

    /// <summary>A JSON text (null counts as absent), or none.</summary>
    public string? GetString(Arg arg, JsonElement? data = null)
    {
        if (!TryGetValue(arg, data, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString();
        Warning("invalid string: " + arg + " = " + Text(value));
        return null;
    }

    /// <summary>A number (a fraction rounds half to even), a decimal text or true/false; null is 0.</summary>
    public int? GetInt(Arg arg, JsonElement? data = null)
    {
        if (!TryGetValue(arg, data, out JsonElement value))
            return null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return 0;
            case JsonValueKind.True:
                return 1;
            case JsonValueKind.False:
                return 0;
            case JsonValueKind.Number:
                // Succeeds only for a plain whole number in range. 3.0 and 1e3 are not written
                // that way and take the path through double below, giving 3 and 1000.
                if (value.TryGetInt32(out int whole))
                    return whole;
                if (value.TryGetDouble(out double number))
                {
                    // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4, while 2.6
                    // gives 3.
                    double rounded = Math.Round(number, MidpointRounding.ToEven);
                    // The range is tested before the cast, because casting a double outside it
                    // gives no dependable int. 3000000000 therefore ends in the warning.
                    if (rounded >= int.MinValue && rounded <= int.MaxValue)
                        return (int)rounded;
                }
                break;
            case JsonValueKind.String:
                // Allows a sign and surrounding spaces but no fraction, so "-3" is read and "2.5"
                // is rejected, although the number 2.5 is accepted. The invariant culture keeps
                // the result the same on every device.
                if (int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
                    return parsed;
                break;
        }
        Warning("invalid int: " + arg + " = " + Text(value));
        return null;
    }

    /// <summary>A number, a numeric text or true/false, as a 32-bit float; null is 0.</summary>
    public float? GetFloat(Arg arg, JsonElement? data = null)
    {
        if (!TryGetValue(arg, data, out JsonElement value))
            return null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return 0f;
            case JsonValueKind.True:
                return 1f;
            case JsonValueKind.False:
                return 0f;
            case JsonValueKind.Number:
                // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinity as
                // a float, and is rejected.
                if (value.TryGetDouble(out double number) && double.IsFinite((float)number))
                    return (float)number;
                break;
            case JsonValueKind.String:
                // TryParse also accepts "NaN" and "Infinity", which the finite test turns away.
                // The style allows no thousands separators, so "1,5" fails and is not read as 15.
                if (float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed))
                    return parsed;
                break;
        }
        Warning("invalid float: " + arg + " = " + Text(value));
        return null;
    }

    /// <summary>JSON true or false only; anything else (null too) is logged and skipped.</summary>
    public bool? GetBool(Arg arg, JsonElement? data = null)
    {
        if (!TryGetValue(arg, data, out JsonElement value))
            return null;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Warning("invalid bool: " + arg + " = " + Text(value));
        return null;
    }

    /// <summary>An array whose entries are all texts, or none.</summary>
    public List<string>? GetStringList(Arg arg, JsonElement? data = null)
    {
        if (!TryGetValue(arg, data, out JsonElement value))
            return null;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var list = new List<string>(value.GetArrayLength());
            bool allTexts = true;
            foreach (JsonElement entry in value.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.String)
                {
                    allTexts = false;
                    break;
                }
                list.Add(entry.GetString()!);
            }
            // One entry of another kind rejects the whole list, so ["A", 3] gives null and the
            // caller keeps its old list. An empty array is valid and gives an empty list.
            if (allTexts)
                return list;
        }
        Warning("invalid strings: " + arg + " = " + Text(value));
        return null;
    }

    /// <summary>Logs a warning of this script.</summary>
    public void Warning(string s) => Log.Warning("MissionScriptReader: " + _title + ": " + s);

    // A name that is no value of the enumeration is logged and the field takes the enumeration's zero
    // (a random prop, the default road...). A car or helmet id keeps what it held instead: id 0 names no
    // car or helmet and the spawn would fail later, far from the script.
    T Enumeration<T>(Arg arg, T current, string warning) where T : struct, Enum
    {
        if (EnumerationValue(arg, null, warning, out T value))
            return value;
        // Tells an unknown name from a key that is absent or of another kind. An unknown Theme
        // text gives the enumeration's zero, whereas a Theme written as the number 5 is logged by
        // GetString and keeps the current value.
        bool named = TryGetValue(arg, null, out JsonElement given) && given.ValueKind == JsonValueKind.String;
        return named && typeof(T) != typeof(CarID) && typeof(T) != typeof(HelmetID) ? default : current;
    }

    bool EnumerationValue<T>(Arg arg, JsonElement? data, string warning, out T value) where T : struct, Enum
    {
        value = default;
        string? text = GetString(arg, data);
        // Either the key is absent or null, which is no error, or GetString has already logged the
        // wrong kind, so nothing is logged here.
        if (text == null)
            return false;
        if (TryParseEnum(text, out value))
            return true;
        Warning(warning + text);
        return false;
    }

    // A list key always replaces the list, with the entries that name a value, in order.
    List<T> EnumerationList<T>(Arg arg, List<T> current, string warning) where T : struct, Enum
    {
        List<string>? names = GetStringList(arg);
        // Null means absent or rejected as a whole. An empty array goes on and replaces the
        // current list with an empty one, as does a list in which no entry is known.
        if (names == null)
            return current;
        var list = new List<T>(names.Count);
        foreach (string name in names)
        {
            if (TryParseEnum(name, out T value))
                list.Add(value);
            else
                Warning(warning + name);
        }
        return list;
    }

    /// <summary>An exact member name, or a decimal number taken as the value.</summary>
    public static bool TryParseEnum<T>(string text, out T value) where T : struct, Enum
    {
        // The exact comparison is stricter than Enum.TryParse, which would also take a combination
        // such as "A, B".
        foreach (string name in Enum.GetNames<T>())
        {
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                value = Enum.Parse<T>(name);
                return true;
            }
        }
        // The number is not compared with the members: "7" gives the value 7 whether or not a
        // member has it. A number too large for an int fails and is reported by the caller like an
        // unknown name.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            value = (T)Enum.ToObject(typeof(T), number);
            return true;
        }
        value = default;
        return false;
    }

    // The last of a key written twice wins, as for the entry's script names.
    bool TryGetValue(Arg arg, JsonElement? data, out JsonElement value)
    {
        // Without a source the script itself is searched; challenges pass their nested object,
        // which must be a JSON object as well.
        JsonElement source = data ?? _missionData;
        string key = arg.ToString();
        bool found = false;
        value = default;
        // The loop goes on after a match, which is what makes the last duplicate win. A key whose
        // value is null counts as found, and each getter decides what null means.
        foreach (JsonProperty property in source.EnumerateObject())
        {
            if (string.Equals(property.Name, key, StringComparison.Ordinal))
            {
                value = property.Value;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Shows texts without their quotes and other kinds as they stand in the JSON, for use in log
    /// messages.
    /// </summary>
    static string Text(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
}
