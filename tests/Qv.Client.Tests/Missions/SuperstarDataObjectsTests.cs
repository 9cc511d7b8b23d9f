/*
 * Checks the catalogue that turns a seed and a date into a superstar mission kind with its themes
 * and numbers. One test looks at the catalogue the game manager sets up at startup; the others
 * mostly build bare ones through Catalogue and need no running game. Rolls are compared as text
 * made by Describe, over hundreds of seeds, so rules are tested on what the generator really
 * produces. A roll also changes the catalogue's own state, such as disabledMissionTypes, which is
 * why fresh instances are used wherever repeatability matters.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Tests.App;
using SaveMission = Qv.Client.Save.Mission;

namespace Qv.Client.Tests.Missions;

public sealed class SuperstarDataObjectsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-superstar-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A new catalogue holds no kinds or themes to roll from until Initialize has run, the step the
    /// game manager performs at startup.
    /// </summary>
    static SuperstarDataObjects Catalogue()
    {
        var catalogue = new SuperstarDataObjects();
        catalogue.Initialize();
        return catalogue;
    }

    /// <summary>
    /// Flattens the rolled values into one string, so two rolls can be compared without an equality
    /// on the type. It reads the first theme of each of the three lists and would throw on an empty
    /// one.
    /// </summary>
    static string Describe(SuperstarMissionType type) =>
        $"{type.missionType} {type.gameMode} {type.missionDescription} {type.p1Themes[0].name}/{type.p2Themes[0].name}/{type.commonThemes[0].name} " +
        $"{type.enemies} {type.seconds} {type.timeToSurvive} {type.itemsToCollect} {type.collectableLayout}";

    [Fact]
    public void The_game_manager_makes_the_catalogue_and_sets_it_up_at_start()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        SuperstarDataObjects catalogue = GameManager.Require().SuperstarDataObjects;
        Assert.Equal(27, catalogue.countryHelmets.Distinct().Count());
        Assert.Empty(catalogue.disabledMissionTypes);
        // The headless theme brings its own eight arenas but no car pool, so null is the expected
        // value here and not a failed load.
        Assert.Equal(("headless", 8, null), (catalogue.headlessLevelTheme!.name, catalogue.headlessLevelTheme.levelPool!.Count, catalogue.headlessLevelTheme.carPool));
        Assert.Equal(("collectors", 11), (catalogue.collectorCarTheme!.name, catalogue.collectorCarTheme.carPool!.Count));
    }

    [Fact]
    public void A_seed_and_a_day_roll_the_same_kind_every_time_and_each_kind_keeps_its_rules()
    {
        var day = new DateTime(2026, 12, 30);
        var seen = new HashSet<MissionTypes>();
        for (int seed = 0; seed < 300; seed++)
        {
            SuperstarMissionType type = Catalogue().GetMissionTypeWithSeed(seed, day);
            // Two separate catalogues must agree, which shows that the result depends on seed and
            // day and not on what one instance rolled before.
            Assert.Equal(Describe(type), Describe(Catalogue().GetMissionTypeWithSeed(seed, day)));
            seen.Add(type.missionType);
            Assert.All(new[] { type.p1Themes, type.p2Themes, type.commonThemes }, themes => Assert.Single(themes));
            switch (type.missionType)
            {
                case MissionTypes.KOTH_KILL_ENEMIES_IN_TIME:
                    // The time limit follows from the number of enemies: 4 enemies give 5 * 4 + 10
                    // = 30 seconds.
                    Assert.Equal(5 * type.enemies + 10, type.seconds);
                    break;
                case MissionTypes.KOTH_HEADLESS:
                    Assert.True(type.epic && type.useInvisibleHelmetForP2);
                    Assert.Equal("headless", type.commonThemes[0].name);
                    Assert.DoesNotContain(type.p2Themes[0].name, new[] { "vorariz", "boats", "army" });
                    break;
                case MissionTypes.KOTH_SURVIVE:
                    Assert.Contains(type.timeToSurvive, new[] { 15, 20, 25, 30 });
                    break;
                case MissionTypes.COLLECT:
                    Assert.Equal(("collectors", "collector", "PresentPickUp"), (type.p1Themes[0].name, type.commonThemes[0].name, type.collectableObject));
                    // The goal equals the theme's maximum number of collectables, so the two have
                    // to change together.
                    Assert.Equal(type.commonThemes[0].maxAmountOfCollectables, type.itemsToCollect);
                    Assert.StartsWith("SpawnersLevel", type.collectableLayout);
                    break;
                case MissionTypes.CLASSIC_DEFAULT or MissionTypes.CLASSIC_FLAWLESS:
                    Assert.Equal(GameMode.Classic, type.gameMode);
                    break;
            }
            // Every side can be played: it has cars or helmets.
            Assert.True(type.p2Themes[0].HasCarsOrHelmets);
        }
        // Seven different kinds must turn up over the 300 seeds. Without this, a case of the
        // switch that is never reached would pass unnoticed.
        Assert.Equal(7, seen.Count);
    }

    [Fact]
    public void In_the_autumn_2016_phase_headless_and_collect_never_come_and_robots_lead_each_kind()
    {
        var day = new DateTime(2016, 10, 1);
        for (int seed = 0; seed < 200; seed++)
        {
            SuperstarDataObjects catalogue = Catalogue();
            SuperstarMissionType type = catalogue.GetMissionTypeWithSeed(seed, day);
            Assert.DoesNotContain(type.missionType, new[] { MissionTypes.KOTH_HEADLESS, MissionTypes.COLLECT });
            // The list is filled by the roll itself: after startup it is empty, and here it holds
            // the two kinds in this order.
            Assert.Equal([MissionTypes.KOTH_HEADLESS, MissionTypes.COLLECT], catalogue.disabledMissionTypes);
            Assert.Equal(("robots", "robots"), (type.p1Themes[0].name, type.commonThemes[0].name));
            Assert.True(type.commonThemes[0].forcedLevelPool);
        }
        // One month later the leading theme has changed to monsters, so the phase depends on the
        // date passed in.
        Assert.Equal("monsters", Catalogue().GetMissionTypeWithSeed(3, new DateTime(2016, 11, 1)).p1Themes[0].name);
    }

    [Fact]
    public void Every_kind_disabled_still_ends_with_a_kind_and_dated_missions_are_kept_by_offset()
    {
        SuperstarDataObjects catalogue = Catalogue();
        catalogue.GetMissionTypeWithSeed(1, new DateTime(2027, 1, 2));
        // Set after the roll, because a roll can write this list itself, as the autumn test shows.
        // With every kind disabled the call must still return, with a value from 0 to 6, and not
        // search forever.
        catalogue.disabledMissionTypes = [.. Enum.GetValues<MissionTypes>()];
        Assert.InRange((int)catalogue.GetRandomMissionType(), 0, 6);

        Assert.Null(catalogue.GetDateSpecificMission(12));
        var dated = new SaveMission { dayOffset = 12, id = 20112 };
        catalogue.AddSpecificDailyMission(dated);
        // Found by its dayOffset of 12, not by its id, and handed back as the same object.
        Assert.Same(dated, catalogue.GetDateSpecificMission(12));
        Assert.Null(catalogue.GetDateSpecificMission(13));
        Assert.Equal(MissionTheme.Winter, catalogue.GetMissionTheme(new DateTime(2030, 5, 5)));

        // All four fields are moved away from their defaults first, so the reset has something to
        // undo in each.
        catalogue.themeForced = catalogue.roboForced = catalogue.halloweenForced = true;
        catalogue.themePhase = 2;
        catalogue.ResetMissionOverrideState();
        Assert.Equal((false, false, false, 0), (catalogue.themeForced, catalogue.roboForced, catalogue.halloweenForced, catalogue.themePhase));
    }
}
