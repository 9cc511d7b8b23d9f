/*
 * Checks how MissionScriptReader applies JSON mission scripts to a SagaMissionInfo, and how the
 * template and the shipped scripts read. The table in Cases drives most of it: Apply wraps the
 * text, runs SetValues on a fresh Template and returns the result with the captured log, and Field
 * turns the named properties back into text for comparison. The later tests cover the reuse of
 * parsed data, text that is no object, copying, the defaults, the shipped scripts and the fallback
 * of a broken template.
 */
using System.Text;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Saga;

public sealed class MissionScriptReaderTests
{
    /// <summary>
    /// The values differ from the class defaults (4 enemies against 5, boss car 9 against None), so
    /// a result shows whether a property was kept or reset. WinRequirement is left out and so
    /// starts at its default of 10. Both challenges are set to make their removal visible.
    /// </summary>
    static SagaMissionInfo Template() => new()
    {
        EnemyCars = [(CarID)5],
        EnemyAmount = 4,
        BossCar = (CarID)9,
        ChallengeCrowdFavorite = new SagaMissionInfo.Challenge { ChallengeKills = 3 },
        ChallengeDaredevil = new SagaMissionInfo.Challenge { ChallengeNoDamage = true },
    };

    /// <summary>
    /// Builds a new template and log on each call, so no case sees the changes of another. The
    /// script is named by its bare key, "a", while the reader's messages and the info's name say
    /// "script_a".
    /// </summary>
    static (SagaMissionInfo Info, LogCapture Log) Apply(string json, string script = "a")
    {
        // This constructor throws for text that is no JSON object, so a case's text must be an
        // object at its root even when the scripts in it are wrong.
        var data = new MissionScriptData(Encoding.UTF8.GetBytes(json));
        SagaMissionInfo info = Template();
        var log = new LogCapture();
        try
        {
            MissionScriptReader.SetValues(info, script, data);
        }
        finally
        {
            // Ends the capture even if SetValues throws; the collected messages are read by the
            // caller after this.
            log.Dispose();
        }
        return (info, log);
    }

    /// <summary>
    /// Warnings about a script's values start with this prefix, while the expected errors are
    /// written without it.
    /// </summary>
    const string W = "MissionScriptReader: script_a: ";

    /// <summary>
    /// Each row holds the JSON, the expected "name=value" pairs split by single spaces, the
    /// warnings and the errors. Number rows show that halves round to the even neighbour (2.5 gives
    /// 2, 3.5 gives 4), and that 3000000000, above the int limit of 2147483647, leaves the 10 in
    /// place. A null sets an int to 0 without a word but is refused for a bool.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        // An include is applied first, then the including script's own keys win.
        { """{"a":{"Include":"b","EnemyAmount":8},"b":{"EnemyAmount":3,"BossCar":"12"}}""", "EnemyAmount=8 BossCar=12", [], [] },
        // The included script may not include in turn: it is skipped whole.
        { """{"a":{"Include":"b","EnemyAmount":8},"b":{"Include":"c","EnemyAmount":3,"BossCar":"12"},"c":{}}""", "EnemyAmount=8 BossCar=9",
            [], ["included script can't have include: c"] },
        { """{"a":{"Include":"zz","EnemyAmount":8}}""", "EnemyAmount=4", [], ["Invalid include: zz"] },
        { """{"a":{"Include":"b","EnemyAmount":8},"b":7}""", "EnemyAmount=4", [], ["Invalid include: b"] },
        // One misspelled key and nothing of the script applies.
        { """{"a":{"EnemyAmount":8,"EnemyAmmount":2}}""", "EnemyAmount=4", [W + "invalid parameter name: EnemyAmmount"], [] },
        { """{"a":{"WinRequirement":2.5}}""", "WinRequirement=2", [], [] },
        { """{"a":{"WinRequirement":3.5}}""", "WinRequirement=4", [], [] },
        { """{"a":{"WinRequirement":"7"}}""", "WinRequirement=7", [], [] },
        { """{"a":{"WinRequirement":true}}""", "WinRequirement=1", [], [] },
        { """{"a":{"WinRequirement":"seven"}}""", "WinRequirement=10", [W + "invalid int: WinRequirement = seven"], [] },
        { """{"a":{"WinRequirement":3000000000}}""", "WinRequirement=10", [W + "invalid int: WinRequirement = 3000000000"], [] },
        { """{"a":{"WinRequirement":null}}""", "WinRequirement=0", [], [] },
        { """{"a":{"GravityScale":"1.06"}}""", "GravityScale=1.06", [], [] },
        { """{"a":{"Darkness":1}}""", "Darkness=False", [W + "invalid bool: Darkness = 1"], [] },
        { """{"a":{"Darkness":null}}""", "Darkness=False", [W + "invalid bool: Darkness = null"], [] },
        { """{"a":{"MissionName":null,"WinCondition":"Collect"}}""", "MissionName= WinCondition=Collect", [], [] },
        // Every unknown entry is dropped with a warning, and the list is replaced even when empty.
        { """{"a":{"EnemyCars":["Tank","Bus"]}}""", "EnemyCars=", [W + "invalid car name: Tank", W + "invalid car name: Bus"], [] },
        { """{"a":{"EnemyCars":["3","Tank","7"]}}""", "EnemyCars=3,7", [W + "invalid car name: Tank"], [] },
        { """{"a":{"EnemyCars":["3",4]}}""", "EnemyCars=5", [W + "invalid strings: EnemyCars = [\"3\",4]"], [] },
        // A car or helmet name that is no value keeps the id the field held; any other takes the zero value.
        { """{"a":{"BossCar":"Tank"}}""", "BossCar=9", [W + "invalid BossCar: Tank"], [] },
        { """{"a":{"AdditionalProp":"Boulder"}}""", "AdditionalProp=Random", [W + "invalid prop: Boulder"], [] },
        { """{"a":{"Include":"b","RoadType":"Bumpy"},"b":{"RoadType":"Bridge"}}""", "RoadType=Default", [W + "invalid RoadType: Bumpy"], [] },
        { """{"a":{"AdditionalProp":"Mine"}}""", "AdditionalProp=Mine", [], [] },
        { """{"a":{"CollectableID":"Coin"}}""", "CollectableID=Trophy", [W + "invalid collectable id: Coin"], [] },
        { """{"a":{"CollectableID":"egg"}}""", "CollectableID=Trophy", [W + "invalid collectable id: egg"], [] },
        { """{"a":{"WinCondition":7}}""", "WinCondition=Kills", [W + "invalid string: WinCondition = 7"], [] },
        // Challenges are never inherited from an include; a bad one is unset.
        { """{"a":{"Include":"b"},"b":{"ChallengeDaredevil":{"ChallengeKills":2}}}""", "Daredevil=none CrowdFavorite=none", [], [] },
        { """{"a":{"ChallengeDaredevil":5}}""", "Daredevil=none", [W + "invalid challenge: ChallengeDaredevil = 5"], [] },
        { """{"a":{"ChallengeDaredevil":{"ChallengeCar":"Tank","Whatever":1}}}""", "Daredevil=car-1",
            [W + "invalid challenge car name: Tank", W + "invalid challenge car: Tank"], [] },
        { """{"a":{"ChallengeCrowdFavourite":{"ChallengeTrait":"Saw","ChallengeTime":"30"}}}""", "CrowdFavorite=Saw,30", [], [] },
        // Keys that are known but set nothing pass quietly.
        { """{"a":{"TimeLimit":5,"DamageMultiplier":2,"ChallengeKills":4,"EnemyAmount":6}}""", "EnemyAmount=6", [], [] },
        { """{"a":{"UseAllCollectibleLayouts":true,"BossIsImmunetoToGround":true,"BossPowerups":["Missile","Rocket"]}}""",
            "UseAll=True GroundImmune=True BossPowerUps=Missile", [W + "invalid poweruup id: Rocket"], [] },
        { """{"b":{}}""", "EnemyAmount=4", [], ["mission script not found: a"] },
    };

    /// <summary>
    /// In the first row the included b sets 3 enemies and boss car 12, then a writes its own 8,
    /// which leaves 8 and 12. In the RoadType row b sets Bridge, and the bad name in a then resets
    /// it to Default instead of keeping the included value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_script_sets_what_it_names_and_logs_what_is_wrong(string json, string expected, string[] warnings, string[] errors)
    {
        (SagaMissionInfo info, LogCapture log) = Apply(json);

        // Compares just the properties a row names, so a side effect on another property shows up
        // only if the row lists it.
        foreach (string pair in expected.Split(' '))
        {
            // "EnemyCars=" splits into the name and an empty string, which is how a row expects an
            // empty list or text. A value must hold neither a space nor an equals sign.
            string[] kv = pair.Split('=');
            Assert.Equal(kv[1], Field(info, kv[0]));
        }
        // The count comes first: it catches surplus warnings and keeps the index below in range.
        // Warnings need to match only at their start, but errors must be equal in full and in
        // order.
        Assert.Equal(warnings.Length, log.Warnings.Count);
        for (int i = 0; i < warnings.Length; i++)
            Assert.StartsWith(warnings[i], log.Warnings[i]);
        Assert.Equal(errors, log.Errors);
    }

    /// <summary>
    /// Some keys are shorthand of the table, such as UseAll and GroundImmune. Cars are given as
    /// numeric ids, and GravityScale uses the invariant culture so that 1.06 has a point on any
    /// machine. An unknown key throws, so a slip in the table fails its row.
    /// </summary>
    static string Field(SagaMissionInfo info, string name) => name switch
    {
        "EnemyAmount" => info.EnemyAmount.ToString(),
        "BossCar" => ((int)info.BossCar).ToString(),
        "WinRequirement" => info.WinRequirement.ToString(),
        "WinCondition" => info.WinCondition.ToString(),
        "RoadType" => info.RoadType.ToString(),
        "MissionName" => info.MissionName,
        "GravityScale" => info.GravityScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "Darkness" => info.Darkness.ToString(),
        "EnemyCars" => string.Join(",", info.EnemyCars.Select(c => (int)c)),
        "AdditionalProp" => info.AdditionalProp.ToString(),
        "CollectableID" => info.CollectableID.ToString(),
        "UseAll" => info.UseAllCollectableLayouts.ToString(),
        "GroundImmune" => info.BossIsImmuneToGround.ToString(),
        "BossPowerUps" => string.Join(",", info.BossPowerUps),
        "Daredevil" => Describe(info.ChallengeDaredevil),
        "CrowdFavorite" => Describe(info.ChallengeCrowdFavorite),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A trait takes precedence and is shown with the time, as in "Saw,30"; without one the car id
    /// is shown. The row with the unknown car Tank therefore reads "car-1": the challenge exists,
    /// but its car has the id -1.
    /// </summary>
    static string Describe(SagaMissionInfo.Challenge? c) => c == null ? "none"
        : c.ChallengeTrait != CarTraits.None ? c.ChallengeTrait + "," + c.ChallengeTime
        : "car" + (int)c.ChallengeCar;

    /// <summary>
    /// Even an empty script removes both challenges, so a mission has only those its own script
    /// names, while the other values of the template stay.
    /// </summary>
    [Fact]
    public void A_script_that_sets_nothing_leaves_the_template_but_its_challenges()
    {
        (SagaMissionInfo info, _) = Apply("""{"a":{}}""");

        Assert.Equal("script_a", info.name);
        Assert.Equal(4, info.EnemyAmount);
        Assert.Equal([(CarID)5], info.EnemyCars);
        Assert.Null(info.ChallengeCrowdFavorite);
        Assert.Null(info.ChallengeDaredevil);
    }

    /// <summary>
    /// The parsed result belongs to the MissionScriptData instance and not to its text: equal bytes
    /// in a second instance give a separate result.
    /// </summary>
    [Fact]
    public void The_entry_is_parsed_once_per_configuration()
    {
        var data = new MissionScriptData(Encoding.UTF8.GetBytes("""{"a":{"EnemyAmount":8}}"""));
        MissionScripts? first = MissionScriptReader.CheckData(data);
        // Without this, two null results would pass the sameness check below.
        Assert.NotNull(first);
        Assert.Same(first, MissionScriptReader.CheckData(data));

        var other = new MissionScriptData(Encoding.UTF8.GetBytes("""{"a":{"EnemyAmount":8}}"""));
        Assert.NotSame(first, MissionScriptReader.CheckData(other));
    }

    // The configuration refuses such an entry when it is read; the reader still answers text that is no object.
    [Theory]
    [InlineData("[1,2]", "MissionScriptReader: Missions.json is no JSON object but Array")]
    [InlineData("{\"a\":", "MissionScriptReader: Missions.json is no JSON object: ")]
    public void Text_that_is_no_json_object_reads_as_nothing_with_a_warning(string json, string warning)
    {
        using var log = new LogCapture();
        // The array parses but is the wrong kind, while the cut-off text fails in the parser. Both
        // give null and a single warning, and the second warning is compared only up to where the
        // parser's own message begins.
        Assert.Null(MissionScriptReader.ReadData(Encoding.UTF8.GetBytes(json)));
        Assert.StartsWith(warning, Assert.Single(log.Warnings));
        Assert.Throws<InvalidDataException>(() => new MissionScriptData(Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>
    /// Changes a list, an array, a nested challenge and an empty list through the copy. A shallow
    /// copy would share these objects, and the template would show the changes.
    /// </summary>
    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        SagaMissionInfo template = Template();
        template.NodeDecos[0] = "tree";
        SagaMissionInfo copy = template.Copy();

        copy.EnemyCars.Add((CarID)7);
        copy.NodeDecos[0] = "rock";
        copy.ChallengeDaredevil!.ChallengeNoDamage = false;
        copy.Obstacle.Add(SagaObstacleID.MegaLaser);

        Assert.Equal([(CarID)5], template.EnemyCars);
        Assert.Equal("tree", template.NodeDecos[0]);
        Assert.True(template.ChallengeDaredevil!.ChallengeNoDamage);
        Assert.Empty(template.Obstacle);
    }

    /// <summary>
    /// Other tests lean on these numbers: a refused WinRequirement stays at 10, and a broken
    /// template falls back to 5 enemies.
    /// </summary>
    [Fact]
    public void A_new_definition_holds_the_defaults()
    {
        var info = new SagaMissionInfo();
        Assert.Equal((10, 60, 5, 3, 3, -1), (info.WinRequirement, info.BaseDamage, info.EnemyAmount, info.BossHitPoints, info.HitsPerBossEscape, info.CollectableLayout));
        Assert.Equal((CarID.None, HelmetID.None, ArenaPropID.None, SagaWaterType.None, LevelTheme.None), (info.BossCar, info.PlayerHelmet, info.PropSpawnable, info.WaterType, info.Theme));
        Assert.True(info.RandomItemsEnabled && info.SuddenDeathEnabled && info.SpawnBossAtStart);
        Assert.Equal(["", "", ""], info.NodeDecos);
        Assert.Equal(CarTraits.None, new SagaMissionInfo.Challenge().ChallengeTrait);
    }
}

public sealed class ShippedMissionScriptTests
{
    /// <summary>
    /// Runs the scripts of the shipped configuration whose names start with "saga_" through the
    /// same SetValues call as the cases above, so a misspelled key or unknown name in the content
    /// fails here.
    /// </summary>
    [Fact]
    public void Every_shipped_script_applies_without_a_warning_and_names_both_challenges()
    {
        GlobalOptions.Install();
        SharedGameConfig config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(
            Qv.Shared.Config.Archive.ConfigArchive.FromFile(Qv.Client.App.OnlineManager.DefaultShippedConfigPath));
        MissionScripts scripts = MissionScriptReader.CheckData(config.MissionData)!;
        var conditions = new HashSet<SagaMissionWinCondition>();

        // The capture starts after the import, so what the import logs is not counted.
        using var log = new LogCapture();
        foreach (string name in scripts.Names.Where(n => n.StartsWith("saga_", StringComparison.Ordinal)))
        {
            // A new info for each script starts from the class defaults, so nothing carries over
            // from the script before.
            var info = new SagaMissionInfo();
            MissionScriptReader.SetValues(info, name, config.MissionData);
            Assert.NotNull(info.ChallengeCrowdFavorite);
            Assert.NotNull(info.ChallengeDaredevil);
            conditions.Add(info.WinCondition);
        }

        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        // The set drops repeats and is sorted to line up with the enum's values, so each win
        // condition must be used by at least one shipped script.
        Assert.Equal(Enum.GetValues<SagaMissionWinCondition>(), conditions.Order());
    }
}

public sealed class SagaMissionTemplateTests
{
    [Fact]
    public void The_shipped_template_reads_with_both_challenges_and_a_broken_one_falls_back_to_the_defaults()
    {
        // Five steps up lead from an output folder such as
        // tests/Qv.Client.Tests/bin/Debug/framework to the root, so the file in the source tree is
        // read. A different output depth would break the path.
        string path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "Resources", SagaMissionTemplate.Path);
        SagaMissionInfo template = SagaMissionTemplate.Parse(File.ReadAllText(path));
        Assert.Equal([(CarID)1, (CarID)3, (CarID)5], template.EnemyCars);
        Assert.NotNull(template.ChallengeCrowdFavorite);
        Assert.True(template.ChallengeDaredevil!.ChallengeNoDamage);
        Assert.Equal("template", template.name);

        using var log = new LogCapture();
        SagaMissionInfo fallback = SagaMissionTemplate.Parse("""{ "EnemyAmmount": 3 }""");
        // One misspelled key discards the whole text: the amount is the class default of 5, not
        // the 3 that was written, and one error is logged.
        Assert.Equal(5, fallback.EnemyAmount);
        Assert.Single(log.Errors);
    }
}
