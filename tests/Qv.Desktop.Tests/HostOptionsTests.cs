/*
 * Pins down how HostOptions.Parse reads the command line: the values it yields, the defaults for
 * an empty one, and the refusals. Refusals must be ArgumentExceptions whose message contains the
 * offending option or value, while the rest of the wording stays free.
 */
namespace Qv.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void The_automated_run_options_are_read()
    {
        HostOptions options = HostOptions.Parse(
            ["--scene", "showcase", "--windowed", "1600x900", "--screenshot", "shot.png", "--quit-after", "2.5", "--data-dir", "/tmp/qv"]);
        Assert.Equal("showcase", options.Scene);
        Assert.Equal((1600, 900), (options.Width, options.Height));
        // A relative path comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal(2.5, options.QuitAfterSeconds);

        HostOptions scripted = HostOptions.Parse(["--autoplay", "beginner", "--autoplay-shots", "shots"]);
        // Without a number after the colon the default reading time applies; "beginner:60" sets it
        // to 60 seconds.
        Assert.Equal((HostOptions.DefaultAutoplayReadSeconds, Path.GetFullPath("shots")), (scripted.AutoplayReadSeconds, scripted.AutoplayShotsFolder));
        Assert.Equal(60f, HostOptions.Parse(["--autoplay", "beginner:60"]).AutoplayReadSeconds);

        Assert.True(HostOptions.Parse(["--scene", "Menu", "--developer"]).Developer);

        HostOptions defaults = HostOptions.Parse([]);
        // Null means autoplay was not asked for, which keeps it distinct from any reading time
        // given.
        Assert.Null(defaults.AutoplayReadSeconds);
        Assert.False(defaults.Developer);
        Assert.Equal((1280, 720, null, null), (defaults.Width, defaults.Height, defaults.Scene, defaults.QuitAfterSeconds));
    }

    [Theory]
    [InlineData("--windowed", "1280", "--windowed")]
    [InlineData("--windowed", "10x10", "10x10")]
    [InlineData("--quit-after", "-1", "-1")]
    [InlineData("--quit-after", "soon", "soon")]
    [InlineData("--fullscreen", "", "--fullscreen")]
    [InlineData("--autoplay", "expert", "expert")]
    [InlineData("--autoplay", "beginner:forever", "forever")]
    [InlineData("--autoplay", "beginner:-1", "-1")]
    public void Bad_options_are_refused_naming_what_was_wrong(string option, string value, string named)
    {
        // An empty value stands for the option given alone, since an empty string in the array
        // would still be an argument.
        string[] args = value.Length == 0 ? [option] : [option, value];
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        // The next option must not be swallowed as the scene's name, so the error has to name
        // --scene.
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--scene", "--quit-after", "3"]));
        Assert.Contains("--scene needs a value", error.Message);
    }
}
