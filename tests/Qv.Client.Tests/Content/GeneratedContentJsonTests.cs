/*
 * Reads content JSON twice, once with the reflection rules and once with the generated rules, and
 * requires both reads to end alike. The s_kinds table ties each file pattern to its type and its
 * two option sets, and the theories pick a row by index, so moving a row changes what the
 * hand-written cases test. Outcome turns a read into text, either the field dump built by Fields
 * or the name and message of the failure, and the tests compare those texts.
 */
using System.Text.Json;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Engine.Assets;

namespace Qv.Client.Tests.Content;

/// <summary>The readers made at build time read every shipped content file as the reflection-based readers do.</summary>
public class GeneratedContentJsonTests
{
    // Each kind of file the start reads, with the type, the reflection rules and the generated rules it is read with.
    static readonly (string Files, Type Type, JsonSerializerOptions Reflection, JsonSerializerOptions Generated)[] s_kinds =
    [
        (ContentInfoReferences.ListPath, typeof(ContentInfoReferences.ListFile), ContentInfoReferences.ReflectionOptions, ContentInfoReferences.Options),
        ("Records/Cars/*", typeof(CarContentInfoScriptable), ContentInfoReferences.ReflectionOptions, ContentInfoReferences.Options),
        ("Records/Helmets/*", typeof(HelmetContentInfoScriptable), ContentInfoReferences.ReflectionOptions, ContentInfoReferences.Options),
        ("Records/Arenas/*", typeof(ArenaContentInfoScriptable), ContentInfoReferences.ReflectionOptions, ContentInfoReferences.Options),
        (RegistryAssets.Path, typeof(RegistryAssets), ContentJson.StrictValueOptions, ContentJson.StrictGeneratedValueOptions),
        (SagaMissionTemplate.Path, typeof(SagaMissionInfo), ContentJson.StrictValueOptions, ContentJson.StrictGeneratedValueOptions),
        (MissionLayout.ListPath, typeof(MissionLayoutList), MissionLayout.Options, MissionLayout.GeneratedOptions),
        ("Records/Missions/Stadiums/*", typeof(MissionLayout), MissionLayout.Options, MissionLayout.GeneratedOptions),
        ("Records/Missions/Calendars/*", typeof(MissionLayout), MissionLayout.Options, MissionLayout.GeneratedOptions),
    ];

    /// <summary>
    /// The cases are the row numbers, 0 to 8 for the nine rows, so a row added to the table is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int> Kinds => [.. Enumerable.Range(0, s_kinds.Length)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_shipped_file_reads_the_same_both_ways(int kind)
    {
        (string files, Type type, JsonSerializerOptions reflection, JsonSerializerOptions generated) = s_kinds[kind];
        string[] paths = ShippedFiles(files);
        // An empty folder would otherwise let the loop below pass without comparing anything.
        Assert.NotEmpty(paths);
        foreach (string path in paths)
        {
            string text = File.ReadAllText(path);
            string expected = Outcome(text, type, reflection);
            // Two reads that both gave null would agree as well. Their text is only the 4
            // characters of "null", so more than 40 are asked for.
            Assert.True(expected.Length > 40, path + " read as " + expected);
            Assert.Equal(expected, Outcome(text, type, generated));
        }
    }

    [Fact]
    public void The_generated_rules_use_the_build_time_readers_and_our_enum_factory()
    {
        foreach ((_, Type type, _, JsonSerializerOptions generated) in s_kinds)
        {
            // A resolver that works by reflection would turn the comparisons above into reflection
            // against itself.
            Assert.IsAssignableFrom<System.Text.Json.Serialization.JsonSerializerContext>(generated.TypeInfoResolver);
            // The serializer takes the first converter in the list that can handle a type, so a
            // JsonStringEnumConverter in it could take enums away from our factory.
            Assert.DoesNotContain(generated.Converters, c => c is System.Text.Json.Serialization.JsonStringEnumConverter);
            Assert.Single(generated.Converters, c => c is Qv.Engine.Scenes.EnumNameConverterFactory);
            // A generated context answers null for a type it was not built for, so this shows that
            // each row's root type is registered in its context.
            Assert.NotNull(generated.TypeInfoResolver!.GetTypeInfo(type, generated));
        }
    }

    // Authoring slips are met alike: an unknown member, an enum by number, an unknown or lower-case enum
    // name, a comment and a trailing comma, a wrong kind of value, a case-blind name, and a sprite that
    // leaves its defaults out (a centred pivot, not zero) or holds an unknown member. Kind 1 is a car
    // record, 4 the registry assets, 7 a stadium layout.
    [Theory]
    [InlineData(1, "{ \"id\": 7, \"unknownMember\": 1 }")]
    [InlineData(1, "{ \"id\": 7, \"tags\": [1, 2] }")]
    [InlineData(1, "{ \"id\": 7, \"tags\": [\"NoSuchTag\"] }")]
    [InlineData(1, "{ \"id\": 7, \"traits\": [\"speedy\"] }")]
    [InlineData(1, "{ /* authored */ \"id\": 7, \"difficultyLevel\": 2, }")]
    [InlineData(1, "{ \"id\": \"seven\" }")]
    [InlineData(1, "{ \"id\": 7, \"redThumb\": { \"kind\": \"Ellipse\", \"size\": [12, 12], \"fill\": \"#FFF59D\" } }")]
    [InlineData(4, "{ \"levelsWithoutInGameAds\": [3, 4], \"unknownField\": true }")]
    [InlineData(4, "{ \"rewardGameModes\": [], \"LEVELSWITHOUTINGAMEADS\": [5] }")]
    [InlineData(4, "{ \"rewardIcons\": [ { \"rewardType\": \"Helmet\", \"sprite\": { \"kind\": \"Ellipse\", \"size\": [8, 8] } } ] }")]
    [InlineData(4, "{ \"rewardIcons\": [ { \"sprite\": { \"kind\": \"Ellipse\", \"unknownField\": 1 } } ] }")]
    [InlineData(7, "{ \"_stadiumType\": 1, \"_missions\": [null], \"unknown\": 2, }")]
    public void A_hand_written_file_reads_the_same_both_ways(int kind, string text)
    {
        (_, Type type, JsonSerializerOptions reflection, JsonSerializerOptions generated) = s_kinds[kind];
        // A failure is a result too: when one way throws, the other must throw the same exception
        // type with the same message.
        Assert.Equal(Outcome(text, type, reflection), Outcome(text, type, generated));
    }

    static string[] ShippedFiles(string pattern)
    {
        string resources = Path.Combine(AssetStore.DefaultContentRoot, "Resources");
        return pattern.EndsWith("/*", StringComparison.Ordinal)
            ? Directory.GetFiles(Path.Combine(resources, pattern[..^2]), "*.json").Order(StringComparer.Ordinal).ToArray()
            : [Path.Combine(resources, pattern)];
    }

    // What a read gives, every field of it and of what it holds, or the failure.
    static string Outcome(string text, Type type, JsonSerializerOptions options)
    {
        object? value;
        // Only these three exception kinds become text to compare; any other one escapes and ends
        // the test.
        try
        {
            value = JsonSerializer.Deserialize(text, type, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return "failed: " + e.GetType().Name + " " + e.Message;
        }
        var written = new System.Text.StringBuilder();
        // Objects are told apart by identity, so two separate objects that are equal by value are
        // both written out in full.
        Fields(value, written, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return written.ToString();
    }

    static void Fields(object? value, System.Text.StringBuilder written, HashSet<object> seen)
    {
        if (value is null)
        {
            written.Append("null");
            return;
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal)
        {
            // The type name keeps an int 7 ("Int32:7") apart from a long 7 ("Int64:7"), and the
            // invariant culture keeps the text free of the machine's settings.
            written.Append(type.Name).Append(':').Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // This ends cycles, and an object met a second time is cut short as well. Value types are
        // left out because each boxing makes a new object.
        if (!type.IsValueType && !seen.Add(value))
        {
            written.Append("(seen)");
            return;
        }
        written.Append(type.Name);
        // Collections are written by their items alone, since inner fields such as a list's spare
        // capacity may differ between equal reads.
        if (value is System.Collections.IEnumerable items)
        {
            written.Append('[');
            foreach (object? item in items)
            {
                Fields(item, written, seen);
                written.Append(',');
            }
            written.Append(']');
            return;
        }
        written.Append('{');
        // GetFields does not return the private fields of base classes, so every level is visited
        // in turn, and DeclaredOnly keeps inherited fields from being written twice.
        // Auto-properties are covered through their backing fields.
        for (Type? at = type; at != null && at != typeof(object); at = at.BaseType)
        {
            foreach (System.Reflection.FieldInfo field in at.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                written.Append(field.Name).Append('=');
                Fields(field.GetValue(value), written, seen);
                written.Append(';');
            }
        }
        written.Append('}');
    }
}
