/*
 * Checks that the timed frame list of a TimedSimpleFrameAnimation survives the template loader
 * when it is read, refused, cloned and written out again. Build wraps a JSON list in a
 * one-component template and instantiates it in the headless host's world; AssertSameFrames then
 * compares the component's list with the plain deserializer's result or with another component's
 * list. xUnit constructs the class anew for each case, so no world is shared between cases, and
 * Dispose releases the host afterwards.
 */
using System.Text.Json;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.UI.Effects;

public sealed class TimedFrameTemplateTests : IDisposable
{
    /// <summary>
    /// Blue and Gold differ in size, fill and optional key (gradientEnd against pivot), so a
    /// picture swapped between entries shows in the comparison.
    /// </summary>
    const string Blue = """{ "kind": "Rectangle", "size": [88, 22], "fill": "#3A6EA8", "gradientEnd": "#1E3A66" }""";
    const string Gold = """{ "kind": "Rectangle", "size": [40, 10], "fill": "#F0C040", "pivot": [0, 1] }""";

    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows cover plain order, key case, missing and null values, quoted non-finite numbers,
    /// unknown nested keys between known ones, repeated keys, an empty list and a null list.
    /// </summary>
    public static TheoryData<string> Lists => new()
    {
        $$"""[{ "frame": {{Blue}}, "time": 3.2 }, { "frame": {{Gold}}, "time": 0.45 }]""",
        $$"""[{ "TIME": 1.5, "Frame": {{Gold}} }]""",
        $$"""[{ "frame": {{Blue}} }, { "time": 2 }, { "frame": null, "time": 1e-3 }]""",
        """[{ "time": "Infinity" }, { "time": "-Infinity" }, { "time": "NaN" }]""",
        $$"""[{ "frame": {{Blue}}, "note": { "a": [1, { "b": 2 }] }, "time": 0.25, "tags": ["x"] }]""",
        $$"""[{ "time": 1, "time": 2, "frame": {{Blue}}, "frame": {{Gold}} }]""",
        "[]",
        "null",
    };

    // The serializer's general reader under the template rules is the judge: the lists must read as they did.
    [Theory]
    [MemberData(nameof(Lists))]
    public void A_templates_frames_come_through_as_the_general_reader_reads_them(string frames)
    {
        // The expectation is computed on each run, so the test pins agreement between two readers
        // and not particular values.
        List<TimedFrame>? expected = JsonSerializer.Deserialize<List<TimedFrame>>(frames, TemplateLoader.ValueOptions);

        TimedSimpleFrameAnimation animation = Build(frames);

        AssertSameFrames(expected, animation._frames);
    }

    [Theory]
    [InlineData("""{ "frame": null }""")]
    [InlineData("[1]")]
    [InlineData("""[{ "time": "soon" }]""")]
    [InlineData("""[{ "time": true }]""")]
    [InlineData("""[{ "frame": 3 }]""")]
    [InlineData("[null]")]
    public void A_malformed_list_fails_the_load_naming_the_field(string frames)
    {
        // Confirms first that the general reader refuses the same text, with whatever exception
        // type it likes. The loader is held to more: exactly FormatException, because
        // Assert.Throws does not accept a derived type.
        Assert.ThrowsAny<Exception>(() => JsonSerializer.Deserialize<List<TimedFrame>>(frames, TemplateLoader.ValueOptions));

        var error = Assert.Throws<FormatException>(() => Build(frames));

        Assert.Contains("field '_frames' of TimedSimpleFrameAnimation", error.Message);
    }

    [Fact]
    public void A_copy_has_its_own_list_and_pictures_with_the_same_values()
    {
        TimedSimpleFrameAnimation original = Build($$"""[{ "frame": {{Blue}}, "time": 3.2 }, { "frame": {{Gold}}, "time": 0.45 }]""");

        var copy = TemplateLoader.Clone(original.Object).GetComponent<TimedSimpleFrameAnimation>()!;

        AssertSameFrames(original._frames, copy._frames);
        Assert.NotSame(original._frames, copy._frames);
        for (int i = 0; i < copy._frames.Count; i++)
            Assert.NotSame(original._frames[i].frame, copy._frames[i].frame);
        // Emptying the copy must leave the original's two entries alone.
        copy._frames.Clear();
        Assert.Equal(2, original._frames.Count);
    }

    [Fact]
    public void A_captured_object_writes_its_frames_so_that_they_read_back_the_same()
    {
        // Infinity has no JSON number form, so it has to be written quoted, and 0.1 is inexact in
        // binary, so the text needs enough digits to give the same bits back.
        TimedSimpleFrameAnimation original = Build($$"""[{ "frame": {{Gold}}, "time": "Infinity" }, { "time": 0.1 }]""");

        string written = TemplateLoader.Write(TemplateLoader.Capture(original.Object));
        SceneObject rebuilt = TemplateLoader.Instantiate(TemplateLoader.Parse(written, "captured"), _host.World);

        AssertSameFrames(original._frames, rebuilt.GetComponent<TimedSimpleFrameAnimation>()!._frames);
    }

    TimedSimpleFrameAnimation Build(string frames)
    {
        // With two dollar signs only double braces interpolate, so the single ones stay JSON. The
        // list goes in unquoted and must itself be JSON text.
        ObjectTemplate template = TemplateLoader.Parse($$"""
            { "name": "Screen", "components": [ { "type": "TimedSimpleFrameAnimation", "_frames": {{frames}} } ] }
            """, "test");
        return TemplateLoader.Instantiate(template, _host.World).GetComponent<TimedSimpleFrameAnimation>()!;
    }

    static void AssertSameFrames(List<TimedFrame>? expected, List<TimedFrame>? actual)
    {
        if (expected == null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(Describe(expected[i].frame), Describe(actual[i].frame));
            // Comparing bits makes the sign of a zero and the NaN pattern count too.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].time), BitConverter.SingleToInt32Bits(actual[i].time));
        }
    }

    /// <summary>
    /// Sprites are compared by their JSON, so different instances with equal written values match,
    /// and null becomes the text "null".
    /// </summary>
    static string Describe(Sprite? sprite) => JsonSerializer.Serialize(sprite, TemplateLoader.ValueOptions);
}
