/*
 * Tests how ContentInfoReferences turns a list file and its record files into typed records, and
 * how those records behave. The shipped content is loaded once and compared with fixed id lists;
 * the other tests build records directly or pass Load a function from path to text, where null
 * means no such file. The cases cover equality, defaults, helmet anchor arithmetic, refusal of bad
 * input and the nested picture data.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Content;

public class ContentRecordTests
{
    /// <summary>
    /// Loaded once when the class is first used and shared by its tests, so a test must not change
    /// these records. If the shipped content fails to load, the tests of this class fail with it,
    /// including those that use their own text.
    /// </summary>
    static readonly ContentInfoReferences Shipped = LoadShipped();

    /// <summary>
    /// The world is needed only to build the AssetStore and is disposed on return; the records are
    /// read after that.
    /// </summary>
    static ContentInfoReferences LoadShipped()
    {
        using var world = new World();
        return ContentInfoReferences.Load(new AssetStore(world, AssetStore.DefaultContentRoot));
    }

    [Fact]
    public void The_shipped_records_are_exactly_the_starter_content_with_what_play_needs()
    {
        // Compares order as well as membership, so adding, removing or moving a shipped car means
        // updating this list. The same ids are repeated in ContentRegistryTests and must change
        // with it.
        Assert.Equal(new[] { 1, 3, 5, 7, 12, 19, 279, 280, 281, 40, 6, 158, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63, 320, 321, 322, 323, 324 }, Shipped.CarContentInfoEntries.Select(car => car!.ID));
        Assert.Equal(new[] { 1, 2, 40, 165 }, Shipped.HelmetContentInfoEntries.Select(helmet => helmet.ID));
        Assert.Equal(new[] { 1, 2, 7, 19, 21, 22, 23, 24, 25, 99, 98, 97, 96, 95, 94, 93, 26, 27, 28 }, Shipped.ArenaContentInfoEntries.Select(arena => arena.ID));

        // The computer needs a gentle car for a new player, and random helmets need candidates.
        Assert.Contains(Shipped.CarContentInfoEntries, car => car!.DifficultyLevel == 0);
        Assert.Contains(Shipped.HelmetContentInfoEntries, helmet => helmet.GameAvailibility is UnlockedBy.Achievement or UnlockedBy.SlotMachine);
        Assert.All(Shipped.CarContentInfoEntries, car => Assert.NotEmpty(car!.blueCarPrefabPathInResources));
        Assert.All(Shipped.ArenaContentInfoEntries, arena => Assert.Equal(ItemType.Level, arena.ItemType));
    }

    /// <summary>
    /// Car 7 and helmet 7 share a number but must differ, while two separate helmet objects with id
    /// 7 are equal and hash alike. The hash has to agree with equality for records to work as
    /// dictionary or set keys.
    /// </summary>
    [Fact]
    public void Records_are_equal_by_kind_and_id()
    {
        var car = new CarContentInfoScriptable { ID = 7 };
        var helmet = new HelmetContentInfoScriptable { ID = 7 };
        // The type argument gives the two different record classes a common type to be compared
        // as.
        Assert.NotEqual<ContentInfoScriptable>(car, helmet);
        Assert.Equal(new HelmetContentInfoScriptable { ID = 7 }, helmet);
        Assert.Equal(helmet.GetHashCode(), new HelmetContentInfoScriptable { ID = 7 }.GetHashCode());
        Assert.Empty(helmet.GetRequiredItems());
    }

    /// <summary>
    /// These values apply when a record's JSON leaves the field out. The collections start empty
    /// and not null, so callers can loop over them without a check.
    /// </summary>
    [Fact]
    public void New_records_start_with_their_defaults()
    {
        var car = new CarContentInfoScriptable();
        Assert.Equal(4, car.DifficultyLevel);
        Assert.Equal(1, car.GetSize());
        Assert.Empty(car.GetTags());
        Assert.Empty(new ArenaElementInfo().Restrictions);
        Assert.Empty(new ArenaPropInfoScriptable().Restrictions);
    }

    /// <summary>
    /// With a thumbnail 200 wide and an anchor at x 120, the offset from the middle is 120 - 100 =
    /// 20, and flipping negates it to -20. Flipping leaves the height alone. Measuring from the
    /// middle instead of the bottom takes off half the height of 100, so 75.5 becomes 25.5.
    /// </summary>
    [Fact]
    public void The_helmet_anchor_is_measured_from_the_thumbnail_middle_and_bottom()
    {
        CarContentInfoScriptable car = ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "cars": ["car9"] }""",
            "Records/Cars/car9.json" => """{ "id": 9, "thumbHelmetCoordinates": [120, 30] }""",
            _ => null,
        }).CarContentInfoEntries.Single()!;
        var thumb = new Vector2(200, 100);
        Assert.Equal(new Vector2(20, 75.5f), car.ThumbHelmetCoordinates(thumb, flipped: false));
        Assert.Equal(new Vector2(-20, 75.5f), car.ThumbHelmetCoordinates(thumb, flipped: true));
        Assert.Equal(new Vector2(20, 25.5f), car.ThumbHelmetCoordinatesFromMiddle(thumb, flipped: false));
    }

    /// <summary>
    /// Loading is strict: a misspelt field raises InvalidDataException instead of being ignored,
    /// and a listed record without a file raises FileNotFoundException. Both messages must carry
    /// the record's path, so that whoever edits the content can find the culprit.
    /// </summary>
    [Fact]
    public void A_record_with_an_unknown_field_or_a_missing_file_is_refused_with_its_path()
    {
        var unknownField = Assert.Throws<InvalidDataException>(() => ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "cars": ["car9"] }""",
            "Records/Cars/car9.json" => """{ "id": 9, "colour": "red" }""",
            _ => null,
        }));
        Assert.Contains("Records/Cars/car9", unknownField.Message);

        // The list itself is found here, and the null for the other paths makes helmet77 the
        // missing file.
        var missing = Assert.Throws<FileNotFoundException>(() => ContentInfoReferences.Load(path =>
            path == ContentInfoReferences.ListPath ? """{ "helmets": ["helmet77"] }""" : null));
        Assert.Contains("Records/Helmets/helmet77", missing.Message);
    }

    /// <summary>
    /// These three kinds are written inside the list file itself, so one text is enough and no
    /// record path is answered. Enum fields such as "Critical", "Ellipse" and "SnowImpactDust" are
    /// given by name.
    /// </summary>
    [Fact]
    public void Bosses_damage_texts_and_arena_looks_read_with_their_pictures()
    {
        ContentInfoReferences references = ContentInfoReferences.Load(path => path == ContentInfoReferences.ListPath ? """
            {
              "bosses": [
                { "bossName": "robot_boss_name", "rageSound": "robotboss_RoBossTurnOn",
                  "normalSprite": { "kind": "Ellipse", "size": [40, 30], "fill": "#FF8800" } },
                { "bossName": "quiet_boss" }
              ],
              "damageTexts": [ { "id": "Critical", "textPrefabPath": "Templates/Effects/CriticalText" } ],
              "arenaMaterials": [ { "id": "Ice", "useIceSurfaces": true, "tyreDust": "SnowImpactDust",
                                    "ground": { "size": [1, 1], "fill": "#DDF4FF", "gradientEnd": "#9FD3F0" } } ]
            }
            """ : null);

        BossContentInfoScriptable robot = references.BossContentInfoEntries[0];
        Assert.Equal("robotboss_RoBossTurnOn", robot.RageSound);
        Assert.Equal(new Vector2(40, 30), robot.NormalSprite!.Size);
        Assert.Equal(Qv.Engine.Rendering.ShapeKind.Ellipse, robot.NormalSprite.Kind);
        // The second boss gives no description and must read as empty, not null.
        Assert.Empty(references.BossContentInfoEntries[1].BossDescription);
        Assert.Equal(DamageTextType.Critical, references.DamageTextEntries.Single().ID);

        ArenaMaterialScriptable ice = references.ArenaMaterials.Single();
        Assert.True(ice.UseIceSurfaces);
        Assert.Equal(ParticleEffectID.SnowImpactDust, ice.TyreDust);
        Assert.NotNull(ice.Ground!.GradientEnd);
    }
}
