/*
 * Checks device-dependent behaviour on a headless host: safe-zone insets, the frame-rate test, log
 * channel levels and two lookups in HelperMethods. The layout tests build a rectangle with
 * Stretched, attach a zone component, set its device model and step one frame, after which the
 * zone has applied its insets or left the rectangle alone. The frame-rate test runs over many
 * frames, while the logging and lookup tests need none.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.App;

/// <summary>The safe-zone layouts, the frame-rate test, the client's log channels and two lookups of the utilities.</summary>
public sealed class DeviceLayoutTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives a rectangle that fills its parent, so its SizeDelta is zero and any later change to it
    /// comes from the zone under test.
    /// </summary>
    RectLayout Stretched(string name)
    {
        SceneObject o = _host.World.CreateObject(name);
        RectLayout rect = o.AddComponent<RectLayout>();
        // Stretched over a 1000 x 500 parent, laid out once as the canvas would.
        rect.Stretch();
        rect.Layout(new Qv.Engine.Rendering.Rect(0f, 0f, 1000f, 500f));
        return rect;
    }

    [Theory]
    [InlineData(true, "iPhone10,6", true)]
    [InlineData(true, "Pixel 7", false)]
    [InlineData(false, "iPhone10,3", false)]
    public void The_safe_zone_insets_its_rectangle_only_for_a_notched_model(bool force, string model, bool applied)
    {
        RectLayout rect = Stretched("Zone");
        SafeZoneRect zone = rect.Object.AddComponent<SafeZoneRect>();
        // Both fields are set before the first frame, in which the zone picks its model. With
        // forcing off the named model is ignored, so the third case gets no insets although it
        // names a notched phone.
        zone._forceDeviceModel = force;
        zone._deviceModel = model;
        _host.StepFrame();
        Assert.Equal(applied, zone.Applied != null);
        if (!applied)
        {
            Assert.Equal(Vector2.Zero, rect.SizeDelta);
            return;
        }
        var (left, right, top, bottom) = zone.Applied!.Value;
        Assert.Equal(54.187194f, left, 3);
        Assert.Equal(54.187194f, right, 3);
        Assert.Equal(0f, top);
        Assert.Equal(28f, bottom, 3);
        // A stretched rectangle's size is its parent's plus SizeDelta, so insets make it negative:
        // here about (-108.374, -28).
        Assert.Equal(new Vector2(-(left + right), -(bottom + top)), rect.SizeDelta);
        // Laid out again, the rectangle starts at about (54.187, 28) and measures about 891.626 by
        // 472. Its y is the bottom inset, since the vertical axis runs upwards.
        Assert.Equal(new Qv.Engine.Rendering.Rect(left, bottom, 1000f - left - right, 500f - bottom - top), rect.Layout(new Qv.Engine.Rendering.Rect(0f, 0f, 1000f, 500f)));
    }

    [Fact]
    public void The_advanced_safe_zone_applies_the_first_percentage_layout_to_a_recognised_model()
    {
        RectLayout rect = Stretched("Advanced");
        SafeZoneRectAdvanced zone = rect.Object.AddComponent<SafeZoneRectAdvanced>();
        zone.ForcedModel = "iPhone10,3";
        RectLayout other = Stretched("Desktop");
        // No model is forced on this one, so it takes the machine running the test, which matches
        // no layout and stays untouched.
        SafeZoneRectAdvanced desktop = other.Object.AddComponent<SafeZoneRectAdvanced>();
        _host.StepFrame();
        Assert.Equal(28f, zone.Applied!.Value.Top, 3);
        Assert.Null(desktop.Applied);
        Assert.Equal(Devices.android_S8, zone.Layouts[1].DeviceType);
        Assert.Equal("android_S8", zone.Layouts[1].DeviceName);
    }

    [Fact]
    public void The_frame_rate_test_aims_at_sixty_measures_for_its_time_and_refuses_a_second_run_meanwhile()
    {
        QualitySettingsManager quality = _host.World.CreateObject("Quality").AddComponent<QualitySettingsManager>();
        // Two seconds at one measure each half second make four rates; the range of 3 to 5 below
        // leaves one either way for frame timing.
        quality.testTime = 2f;
        _host.StepFrame();
        Assert.Equal(60, _host.World.Clock.TargetFrameRate);
        Assert.Equal(0.5f, quality.measureInterval);
        bool? held = null;
        quality.TestFinished += result => held = result;
        quality.RunFrameRateTest();
        using (var log = new LogCapture())
        {
            // The second call only logs its error. The first run goes on and still raises
            // TestFinished, which sets the result awaited below.
            quality.RunFrameRateTest();
            Assert.Contains("ERROR! Framerate test already running!", log.Errors);
        }
        Assert.True(_host.StepUntil(() => held != null, 60 * 10), "the test ends");
        Assert.False(quality.TestIsRunning);
        Assert.InRange(quality.Rates.Count, 3, 5);
        Assert.All(quality.Rates, rate => Assert.InRange(rate, 1, 100_000));
    }

    [Fact]
    public void A_channel_logs_from_its_own_level_and_a_channel_named_twice_keeps_the_later_level()
    {
        // The network channel is named twice, first at Error and then at Warning. Its warning gets
        // through only because the later entry wins, while its info line stays below the level.
        // The config channel has no override and follows the general Info level, which drops its
        // debug line.
        ClientLog.Configure(new ClientRuntimeConfig
        {
            LogLevel = ClientLogLevel.Info,
            LogLevelOverrides = [new("network", ClientLogLevel.Error), new("network", ClientLogLevel.Warning)],
        });
        using var log = new LogCapture();
        ClientLog.Network.Info("hidden");
        ClientLog.Network.Warning("kept");
        ClientLog.Config.Debug("hidden too");
        ClientLog.Config.Info("said");
        Assert.Equal(["[network] kept"], log.Warnings);
        Assert.Equal(["[config] said"], log.Infos);
        Assert.Equal(["assert", "network", "config", "message", "main", "player"],
            new[] { ClientLog.Assert, ClientLog.Network, ClientLog.Config, ClientLog.Message, ClientLog.Main, ClientLog.Player }.Select(c => c.Name));
    }

    /// <summary>
    /// The names do not always match: Seasonal gives the China theme, while ChineseNewYear gives
    /// the default one. A lookup by name would get both wrong.
    /// </summary>
    [Theory]
    [InlineData(CollectionCategory.Seasonal, LevelTheme.China)]
    [InlineData(CollectionCategory.ChineseNewYear, LevelTheme.Default)]
    [InlineData(CollectionCategory.ZipStreak, LevelTheme.ZipStreak)]
    [InlineData(CollectionCategory.Original, LevelTheme.Default)]
    [InlineData(CollectionCategory.Alien, LevelTheme.Alien)]
    public void A_collection_category_names_its_theme(CollectionCategory category, LevelTheme theme) =>
        Assert.Equal(theme, HelperMethods.CollectionCategoryToLevelTheme(category));

    /// <summary>
    /// An unknown language name yields a usable culture, so callers get neither null nor an
    /// exception.
    /// </summary>
    [Fact]
    public void A_language_no_culture_is_named_after_gives_the_invariant_culture() =>
        Assert.Same(System.Globalization.CultureInfo.InvariantCulture, HelperMethods.GetCurrentCultureInfo("No Such Language"));
}
