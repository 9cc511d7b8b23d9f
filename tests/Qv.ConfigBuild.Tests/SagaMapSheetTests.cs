/*
 * Checks that the config build accepts a sound saga map and refuses four broken ones with an error
 * that points at the sheet and row. Each test takes a disposable copy of the shipped sheets,
 * SmallMap overwrites the map's sheets in it with a three-node map, and Build turns the folder
 * into an archive. The sound case also imports that archive; each broken case changes one argument
 * of SmallMap and compares the start of the error message.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Values;

namespace Qv.ConfigBuild.Tests;

public class SagaMapSheetTests
{
    private static readonly MetaTime CreatedAt = MetaTime.FromDateTime(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));

    private static ConfigArchive Build(string folder) =>
        new QVGameConfigBuild(new LocalSheetFolder(folder)).Build(new QVGameConfigBuildParameters(), CreatedAt);

    // A small map of its own: s -> a -> b, with two missions of two difficulties each.
    private static void SmallMap(ShippedSheets.Copy sheets, string bNext = "", int difficulty = 1, string scriptB = "t_b1")
    {
        File.WriteAllText(Path.Combine(sheets.Folder, "SagaMapInfos.csv"), $"Id,StartNode,Difficulty,MapTheme,NextSagaMapId,Music\nmap_t,t_s,{difficulty},,,\n");
        File.WriteAllText(Path.Combine(sheets.Folder, "SagaMapEventInfos.csv"),
            "Id,StartDate,EndDate,StartSagaMapId,GameModeSprite,Header,RewardCarId,Title,TitleTextTopColor,TitleTextBottomColor\n"
            + "ev_t,2026-12-01T00:00:00Z,2027-12-01T00:00:00Z,map_t,,,,,,\n");
        // The header counts as row 1, so t_s is row 2, t_a row 3 and t_b row 4. The expected
        // messages quote these numbers, so adding or reordering rows here means changing
        // BrokenMaps too.
        File.WriteAllText(Path.Combine(sheets.Folder, "SagaMapNodeInfos.csv"),
            "Id,Mission,Reward,LeftNode,CenterNode,RightNode,RewardBoxAsset,MedalLimit,LevelLimit,ProPassLevelLimit,NodeType,DecorationA,DecorationB,DecorationC,NodeMaterial,Damage\n"
            + "t_s,m_a,,,t_a,,,0,0,0,,,,,,10\n"
            + "t_a,m_b,,,t_b,,,0,0,0,,,,,,10\n"
            + $"t_b,m_b,,,{bNext},,,0,0,0,,,,,,10\n");
        // Difficulty picks a script counting from zero: with two scripts listed, 0 and 1 can be
        // played, and 2 is the first value that must fail.
        File.WriteAllText(Path.Combine(sheets.Folder, "SagaMapMissions.csv"),
            "Id,MissionName,MissionDescription,MissionScriptPerDifficulty\n"
            + "m_a,name_a,,\"t_a0,t_a1\"\n"
            + $"m_b,name_b,,\"t_b0,{scriptB}\"\n");
        File.WriteAllText(Path.Combine(sheets.Folder, "Missions.json"),
            "{ \"t_a0\": {}, \"t_a1\": {}, \"t_b0\": {}, \"t_b1\": { \"WinRequirement\": 3 } }");
        // The shipped video placements of the shipped map's missions have no mission here.
        string videos = Path.Combine(sheets.Folder, "GlobalVideoPlayerInfos.csv");
        string[] lines = File.ReadAllLines(videos);
        // Finds the column by its header name, so the filter survives reordered columns. The plain
        // split knows no quoting: a quoted comma ahead of this column would shift the index.
        int column = Array.IndexOf(lines[0].Split(','), "SagaMapMissionId");
        File.WriteAllLines(videos, lines.Where((line, i) => i == 0 || line.Split(',')[column].Length == 0));
    }

    [Fact]
    public void A_sound_map_builds()
    {
        using var sheets = new ShippedSheets.Copy();
        SmallMap(sheets);
        // Goes through bytes and back, so the test covers writing and reading the archive as well
        // as building it.
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(Build(sheets.Folder).ToBytes()));
        Assert.Equal(3, config.SagaMapNodeInfos.Count);
    }

    public static TheoryData<string, int, string, string> BrokenMaps() => new()
    {
        // a successor naming no row
        { "t_x", 1, "t_b1", "SagaMapNodeInfos.csv row 4, column 'CenterNode': 't_x' names no row of SagaMapNodeInfos" },
        // b leads back to the start: the unlock walk would never end
        { "t_s", 1, "t_b1", "SagaMapNodeInfos.csv row 4: node 't_b' leads back to 't_s'" },
        // a script that Missions.json does not hold
        { "", 1, "t_nowhere", "SagaMapMissions.csv row 3: mission 'm_b' names the script 't_nowhere', which Missions.json does not hold" },
        // a map harder than the scripts its missions list
        { "", 2, "t_b1", "SagaMapMissions.csv row 2: mission 'm_a' has 2 scripts, but map 'map_t' (SagaMapInfos.csv) of difficulty 2 plays it on node 't_s'" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_fails_the_build_naming_sheet_and_row(string bNext, int difficulty, string scriptB, string message)
    {
        using var sheets = new ShippedSheets.Copy();
        SmallMap(sheets, bNext, difficulty, scriptB);
        // ThrowsAny accepts subclasses and two unrelated types may come out of the build, so the
        // next line narrows the type and prints the whole error if it is another one.
        Exception error = Assert.ThrowsAny<Exception>(() => Build(sheets.Folder));
        Assert.True(error is ConfigBuildException or ConfigSheetException, error.ToString());
        Assert.StartsWith(message, error.Message);
    }
}
