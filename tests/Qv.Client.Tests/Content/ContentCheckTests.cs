/*
 * Runs ContentCheck.Problems over content folders and compares the findings it returns. One test
 * expects none from the repository's own content folder. The other builds a one-car folder in a
 * temporary directory, proves it gives no findings, then writes a single slip from the Slips table
 * into it and expects exactly the findings listed there. The first step matters, because it ties
 * the later findings to the slip and not to the base folder.
 */
using Qv.Client.Tests.Localization;

namespace Qv.Client.Tests.Content;

public sealed class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        Assert.Empty(ContentCheck.Problems(Path.Combine(TextKeyCoverageTests.RepositoryRoot(), "content")));
    }

    /// <summary>
    /// The "NoSuchScript" slip keeps this shape but puts the unknown type on the child "Body", so
    /// the check has to walk into children to find it. The car10 slip reuses this text unchanged:
    /// the template itself is valid and the finding comes from no CarData row leading to it.
    /// </summary>
    const string GoodCar = """{ "name": "Car9", "components": [ { "type": "CarBehavior", "id": 9 } ], "children": [ { "name": "Body", "components": [ { "type": "RigidBody" } ] } ] }""";

    // Each slip in a small content folder of one good car (car9), with what the check must say about it (" | " between two findings).
    public static TheoryData<string, string, string> Slips => new()
    {
        { "Resources/Templates/Cars/car9.json",
          """{ "name": "Car9", "components": [ { "type": "CarBehavior" } ], "children": [ { "name": "Body", "components": [ { "type": "NoSuchScript" } ] } ] }""",
          "Templates/Cars/car9.json: no component type is registered as 'NoSuchScript'" },
        { "Resources/Templates/Arenas/arena9.json",
          """{ "name": "Arena9", "components": [ { "type": "Spinnr" } ] }""",
          "Templates/Arenas/arena9.json: no component type is registered as 'Spinnr'" },
        { "config/CarData.csv",
          "Id,Name\ncar9,car9_name\ncar8,car8_name\n",
          "CarData.csv row 3: car 'car8' has no template (no record Records/Cars/car8.json)" },
        { "Resources/Records/Cars/car9.json",
          """{ "id": 9, "blueCarPrefabPath": "Templates/Cars/car99" }""",
          "CarData.csv row 2: car 'car9' has no template ('Templates/Cars/car99' is not shipped)"
          + " | Templates/Cars/car9.json: no row of CarData ships this car template" },
        { "Resources/Templates/Cars/car10.json",
          GoodCar,
          "Templates/Cars/car10.json: no row of CarData ships this car template" },
    };

    /// <summary>
    /// Rows in the expected texts count the CSV header as row 1, so car9 is row 2 and car8 is row
    /// 3. The car99 slip gives two findings, because redirecting the record leaves its row without
    /// a template and car9.json without a row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slips))]
    public void A_slip_is_named_with_its_file_and_the_name(string file, string text, string expected)
    {
        string root = Directory.CreateTempSubdirectory("qv-content-check-").FullName;
        try
        {
            Write(root, "Resources/Templates/Cars/car9.json", GoodCar);
            Write(root, "Resources/Records/Cars/car9.json", """{ "id": 9, "blueCarPrefabPath": "Templates/Cars/car9" }""");
            Write(root, "config/CarData.csv", "Id,Name\ncar9,car9_name\n");
            Assert.Empty(ContentCheck.Problems(root));

            // Replaces a base file when the slip names one of the three above, and adds a new file
            // otherwise, as for arena9 and car10.
            Write(root, file, text);
            // Compares count and order as well as text; an expected string without the separator
            // splits into a single finding.
            Assert.Equal(expected.Split(" | "), ContentCheck.Problems(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Takes a path relative to root and creates missing parent folders first, since
    /// File.WriteAllText does not create them.
    /// </summary>
    static void Write(string root, string file, string text)
    {
        string path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
