/*
 * Pins down how MissionTemplateConverter turns the names and lists of mission data into enums and
 * older collection types, above all for null, empty and unknown input. The conversions are static
 * and need no running game.
 */
using System.Collections;
using Qv.Client.App.Missions;
using Qv.Client.Content;

namespace Qv.Client.Tests.Missions;

public sealed class MissionTemplateConverterTests
{
    [Fact]
    public void Names_map_exactly_and_unknown_ones_fall_back()
    {
        // Matching is case-sensitive: "Mine" and null both become Water, while order and length
        // are kept.
        Assert.Equal([SuddenDeathType.Mine, SuddenDeathType.Water, SuddenDeathType.Water, SuddenDeathType.BurningTyres],
            MissionTemplateConverter.convertSuddenDeathStringsToEnums(["mine", "Mine", null, "burningTyres"]));
        Assert.Equal(ArenaForeGroundID.OilSmoke, MissionTemplateConverter.convertForegroundStringToID("robotsmoke"));
        Assert.Equal(ArenaForeGroundID.None, MissionTemplateConverter.convertForegroundStringToID("Fog"));
        Assert.Equal(ArenaForeGroundID.None, MissionTemplateConverter.convertForegroundStringToID(null));
    }

    [Fact]
    public void Pools_and_text_sets_go_to_the_legacy_forms_and_back()
    {
        // Null is treated differently in each direction: a null pool becomes an empty list, but a
        // null list stays null.
        Assert.Empty(MissionTemplateConverter.ToList(null));
        ArrayList list = MissionTemplateConverter.ToList([19, 5]);
        Assert.Equal([19, 5], MissionTemplateConverter.ToIds(list)!);
        Assert.Null(MissionTemplateConverter.ToIds(null));
        Assert.Null(MissionTemplateConverter.convertToSerializedSet([]));
        // Going through the set removes the repeated entry.
        Assert.Equal(["FI"], MissionTemplateConverter.convertToStringArray(MissionTemplateConverter.convertToSerializedSet(["FI", "FI"]))!);
        Assert.Null(MissionTemplateConverter.convertCollectableObject("", null));
        // An unknown layout name keeps its slot as null, so positions do not shift.
        Assert.Equal([null], MissionTemplateConverter.convertCollectableLayouts(["Nowhere"], null)!);
        Assert.False(MissionTemplateConverter.AssignArenaForegrounIDs());
    }
}
