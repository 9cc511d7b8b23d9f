/*
 * Checks that the StartupJson type information reads and writes JSON as the reflection-based
 * serializer does, so that either can read what the other wrote. The shipped files are read both
 * ways through Read and compared as text. The notification schedule is also written both ways, and
 * each text is read back. All comparisons share one set of reflection options.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Social;
using Qv.Engine.Assets;
using Qv.Client.Content;

namespace Qv.Client.Tests.App;

/// <summary>The build-time readers of the start-up's small files read and write what the reflection-based serializer does.</summary>
public sealed class StartupJsonTests
{
    /// <summary>
    /// Names the reflection resolver outright so that nothing from StartupJson takes part.
    /// Indentation is on because the schedule test compares whole strings, and the generated
    /// writer's text must match to the last space.
    /// </summary>
    static readonly JsonSerializerOptions s_reflection = new() { WriteIndented = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// The first value picks the reader in the test's switch, where any kind but OpponentNamePool
    /// falls to the catalog. A further file needs an arm of its own there.
    /// </summary>
    public static TheoryData<string, string> ShippedFiles => new()
    {
        { nameof(OpponentNamePool), Path.Combine(AssetStore.DefaultContentRoot, "Resources", OpponentNamePool.ResourcePath) },
        { nameof(JadeportIAPCatalog), Path.Combine(AssetStore.DefaultContentRoot, JadeportIAPCatalog.AssetKey + ".json") },
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_reads_the_same_as_by_reflection(string kind, string path)
    {
        string text = File.ReadAllText(path);
        (object generated, object reflected, int entries) = kind switch
        {
            nameof(OpponentNamePool) => Read(text, StartupJson.Default.OpponentNamePool, pool => pool._secondaryParts.Count),
            _ => Read(text, StartupJson.Default.JadeportIAPCatalog, catalog => catalog.Products.Count),
        };
        // The comparison means something only when the file held entries.
        Assert.True(entries > 0, kind);
        // Both objects are written by the same reflection serializer, so a difference in the text
        // can only come from the reading.
        Assert.Equal(JsonSerializer.Serialize(reflected, reflected.GetType(), s_reflection), JsonSerializer.Serialize(generated, generated.GetType(), s_reflection));
    }

    /// <summary>
    /// Fixes the type for both readers and returns plain objects, so that the arms of the switch
    /// share one tuple type. The entries are counted on the generated reader's result, which is the
    /// one under test.
    /// </summary>
    static (object Generated, object Reflected, int Entries) Read<T>(string text, JsonTypeInfo<T> generated, Func<T, int> entries) where T : class
    {
        T fromGenerated = JsonSerializer.Deserialize(text, generated)!;
        return (fromGenerated, JsonSerializer.Deserialize<T>(text, s_reflection)!, entries(fromGenerated));
    }

    [Fact]
    public void The_notification_schedule_is_written_and_read_as_before()
    {
        // Chosen for what a writer can get wrong: text outside ASCII, quotes, a backslash, a line
        // break, an empty title and a negative number. The first time is UTC and is written with a
        // "Z", while DateTime.MinValue has no kind and is written without one.
        List<LocalNotification.Scheduled> entries =
        [
            new(3, new DateTime(2026, 12, 30, 8, 0, 0, DateTimeKind.Utc), "Crashmoor", "你的战车在等你", LocalNotification.DEFAULT_CHANNEL),
            new(-1, DateTime.MinValue, "", "\"quoted\" \\ line\nbreak", "shop"),
        ];
        string written = JsonSerializer.Serialize(entries, StartupJson.Default.ListScheduled);
        Assert.Equal(JsonSerializer.Serialize(entries, s_reflection), written);
        // Compares the lists element by element, so this relies on Scheduled having value
        // equality.
        Assert.Equal(entries, JsonSerializer.Deserialize(written, StartupJson.Default.ListScheduled));

        // A schedule written by the reflection-based writer still reads, and a damaged one still fails as JSON.
        Assert.Equal(entries, JsonSerializer.Deserialize(JsonSerializer.Serialize(entries, s_reflection), StartupJson.Default.ListScheduled));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize("[{\"Id\": \"x\"}]", StartupJson.Default.ListScheduled));
    }
}
