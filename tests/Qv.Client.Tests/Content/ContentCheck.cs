/*
 * Collects problems in one list over three passes: component types in the templates, car rows
 * against their records and templates, and car templates against the rows. The second pass gathers
 * the shipped templates that the third compares with, so their order matters. An empty list means
 * nothing was found. Missing car folders are tolerated, but a missing Templates folder or
 * CarData.csv throws.
 */
using System.Text.Json;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Content;

/// <summary>
/// Reads a content folder (its <c>Resources</c> and <c>config</c>) the way the game will meet it and
/// lists what would break there: a template that names a component type this build does not have, a
/// car row with no template to build the car from, and a car template that no car row ships.
/// </summary>
static class ContentCheck
{
    const string CarTemplates = "Templates/Cars";

    public static List<string> Problems(string contentRoot)
    {
        // Must come before the first pass, which looks component names up among the registered
        // types.
        ComponentTypes.RegisterAssembly(typeof(Qv.Client.Car.CarBehavior).Assembly);
        string resources = Path.Combine(contentRoot, "Resources");
        var problems = new List<string>();
        // Ordinal order keeps the problem list the same whatever order the file system returns.
        foreach (string file in Directory.EnumerateFiles(Path.Combine(resources, "Templates"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string path = Relative(resources, file);
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            // Distinct reports an unknown type once per template, however many of its objects use
            // it.
            foreach (string type in ComponentTypesOf(document.RootElement).Distinct(StringComparer.Ordinal))
            {
                if (!ComponentTypes.TryGet(type, out _))
                    problems.Add($"{path}: no component type is registered as '{type}'");
            }
        }

        // Car rows name records (Records/Cars/<id>.json), and each record names the template its car is built from.
        Dictionary<string, string?> templateOfRecord = new(StringComparer.Ordinal);
        string carsFolder = Path.Combine(resources, "Records", "Cars");
        if (Directory.Exists(carsFolder))
        {
            foreach (string file in Directory.EnumerateFiles(carsFolder, "*.json"))
            {
                using JsonDocument record = JsonDocument.Parse(File.ReadAllText(file));
                // Null marks a record that names no template.
                templateOfRecord[Path.GetFileNameWithoutExtension(file)] =
                    record.RootElement.TryGetProperty("blueCarPrefabPath", out JsonElement prefab) ? prefab.GetString() : null;
            }
        }
        var shippedTemplates = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = File.ReadAllLines(Path.Combine(contentRoot, "config", "CarData.csv"));
        // Rows are counted from 1 as in a spreadsheet and row 1 is skipped, so row 2 is lines[1]
        // and the messages give the number an editor shows.
        for (int row = 2; row <= lines.Length; row++)
        {
            string id = lines[row - 1].Split(',')[0].Trim();
            if (id.Length == 0)
                continue;
            // Gives null both for an id without a record and for a record without a template path;
            // either way the row is reported.
            string? template = templateOfRecord.GetValueOrDefault(id);
            if (template == null || !File.Exists(Path.Combine(resources, template + ".json")))
            {
                problems.Add($"CarData.csv row {row}: car '{id}' has no template" + (template == null ? " (no record Records/Cars/" + id + ".json)" : " ('" + template + "' is not shipped)"));
                continue;
            }
            // Kept as written in the record: relative to Resources and without extension, such as
            // "Templates/Cars/car19".
            shippedTemplates.Add(template);
        }
        string carTemplates = Path.Combine(resources, CarTemplates);
        if (Directory.Exists(carTemplates))
        {
            // Looks at the top folder alone, unlike the first pass, which also searches
            // subfolders.
            foreach (string file in Directory.EnumerateFiles(carTemplates, "*.json").Order(StringComparer.Ordinal))
            {
                string path = Relative(resources, file);
                // Cuts the extension, so "Templates/Cars/car19.json" is compared as
                // "Templates/Cars/car19". The match is ordinal, so case counts.
                if (!shippedTemplates.Contains(path[..^".json".Length]))
                    problems.Add($"{path}: no row of CarData ships this car template");
            }
        }
        return problems;
    }

    /// <summary>
    /// Forward slashes make paths from Windows match those written in the records.
    /// </summary>
    static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>
    /// Yields the names on this object, then those of its children, depth first. It runs lazily, so
    /// the caller must finish reading before the JsonDocument is disposed.
    /// </summary>
    static IEnumerable<string> ComponentTypesOf(JsonElement node)
    {
        if (node.TryGetProperty("components", out JsonElement components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement component in components.EnumerateArray())
            {
                if (component.TryGetProperty("type", out JsonElement type) && type.GetString() is { } name)
                    yield return name;
            }
        }
        if (node.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                foreach (string name in ComponentTypesOf(child))
                    yield return name;
            }
        }
    }
}
