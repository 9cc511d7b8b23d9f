/*
 * Pins down small client helpers by calling each one directly with fixed inputs and comparing
 * against results worked out by hand, from screen shape and frame rates to time, worker threads
 * and generated names. The tests share no fields, so they do not depend on each other's order.
 * Time zones are passed in, so the machine's own zone does not shift the expected times.
 * CountingJob is the one helper type, a worker that runs until it is cancelled; the last test
 * reads the shipped content instead of made-up lists.
 */
using Qv.Client.App;
using Qv.Client.Social;
using Qv.Client.Content;

namespace Qv.Client.Tests.App;

public sealed class ClientUtilityTests
{
    /// <summary>
    /// 2160 by 1080 is exactly two to one and stays out, so the comparison is strict. A zero height
    /// answers false rather than counting as infinitely wide.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, true)]
    [InlineData(2160, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(800, 0, false)]
    public void A_screen_is_extra_wide_only_above_two_to_one(int width, int height, bool expected) =>
        Assert.Equal(expected, DeviceScreen.IsExtraWide(width, height));

    [Theory]
    [InlineData(1920, 1080, 127.6875f)]
    [InlineData(1024, 768, 153.5f)]
    [InlineData(2340, 1080, 127.6503f)]
    public void The_arena_camera_shows_the_level_width_unless_the_height_runs_out(int width, int height, float expected) =>
        Assert.Equal(expected, CameraResizer.TargetOrthoHeight(width, height), 3);

    [Fact]
    public void Frame_rate_samples_give_average_lowest_and_variance()
    {
        var fps = new FramesPerSecond(measureInterval: 0.5f);
        // Quarter-second frames: two frames per half-second measure, a rate of 4.
        for (int i = 1; i <= 4; i++)
            fps.UpdateFPS(i * 0.25);
        Assert.Equal((4, 4, 4), (fps.GetFPS(), fps.GetAverageFPS(), fps.GetMinFPS()));
        // Zero rather than -1 shows that the four updates produced at least two samples.
        Assert.Equal(0f, fps.GetVariance());

        var rounds = new FramesPerSecond();
        rounds.AddSample(60);
        // One sample has no spread: the divisor is the count less one, so -1 stands for "not known
        // yet".
        Assert.Equal(-1f, rounds.GetVariance());
        rounds.AddSample(50);
        // The mean of 60 and 50 is 55, and (25 + 25) / 1 gives a variance of 50.
        Assert.Equal((55, 50, 50f), (rounds.GetAverageFPS(), rounds.GetMinFPS(), rounds.GetVariance()));
        rounds.ResetFPSCounter();
        // The lowest rate restarts at a million so that the next real sample replaces it.
        Assert.Equal((0, 1_000_000), (rounds.GetAverageFPS(), rounds.GetMinFPS()));
        // The spread is taken around the truncated mean: 13 / 3 -> 4, so (1 + 0 + 4) / 2.
        foreach (int rate in new[] { 3, 4, 6 })
            rounds.AddSample(rate);
        Assert.Equal((4, 3, 2.5f), (rounds.GetAverageFPS(), rounds.GetMinFPS(), rounds.GetVariance()));
    }

    /// <summary>
    /// A zero input counts as unknown and gives no estimate; with all three unknown the answer is
    /// 2008, not an error value.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3000, 2011)]
    [InlineData(0, 0, 0, 2008)]
    [InlineData(8, 2500, 0, 2013)]
    [InlineData(4, 1300, 1024, 2012)]
    public void Device_year_is_the_median_of_the_known_estimates(int cores, int mhz, int mb, int year) =>
        Assert.Equal(year, AndroidYearClass.GetAndroidYearClass(cores, mhz, mb));

    /// <summary>
    /// The text is split at dots as well as spaces, so 12.1.4 yields 12. In the last row x64 holds
    /// a letter and does not count, which leaves -1.
    /// </summary>
    [Theory]
    [InlineData("iOS 12.1.4", 12)]
    [InlineData("iPhone OS 9", 9)]
    [InlineData("Linux x64", -1)]
    public void Operating_system_version_is_the_first_all_digit_part(string text, int expected) =>
        Assert.Equal(expected, IosSpecific.GetIosVersion(text));

    [Fact]
    public void Calendar_day_helpers_compare_fields_one_by_one()
    {
        // The span is one day and 02:03:04; the timer shows only the hours, minutes and seconds
        // left after whole days.
        Assert.Equal("02:03:04", HelperMethods.GetTimer(new DateTime(2025, 1, 1), new DateTime(2025, 1, 2, 2, 3, 4)));
        Assert.Equal("00:00:09", HelperMethods.GetTimer(new DateTime(2025, 1, 1), new DateTime(2025, 1, 1, 0, 0, 9)));
        // May comes after March, yet the earlier year decides; the month counts only within the
        // same year.
        Assert.True(HelperMethods.IsInThePast(new DateTime(2024, 5, 10), new DateTime(2025, 3, 1)));
        Assert.True(HelperMethods.IsInTheFuture(new DateTime(2025, 1, 15), new DateTime(2024, 2, 1)));
        Assert.True(HelperMethods.IsNow(new DateTime(2025, 1, 15, 1, 0, 0), new DateTime(2025, 1, 15, 23, 0, 0)));
        // Only 23 hours apart, but the calendar date has moved by one.
        Assert.Equal(1, HelperMethods.DaysInTheFuture(new DateTime(2025, 1, 1, 10, 0, 0), new DateTime(2025, 1, 2, 9, 0, 0)));
        // One year and two months make 14; the days, 1 against 31, are ignored.
        Assert.Equal(14, HelperMethods.GetTimeDifferenceInMonths(new DateTime(2025, 3, 1), new DateTime(2024, 1, 31)));
        // 30 December 2024 is a Monday whose week holds the first Thursday of 2025, so it belongs
        // to week 1.
        Assert.Equal(1, HelperMethods.GetIso8601WeekOfYear(new DateTime(2024, 12, 30)));
        // The text stops at the first closing mark, so the result is not "b]c".
        Assert.Equal("b", HelperMethods.GetTextBetween("a[b]c]", "[", "]"));
        Assert.Equal("", HelperMethods.GetTextBetween("a[b", "[", "]"));
    }

    /// <summary>
    /// Lower case is refused, and so is "12", which a plain Enum.TryParse would accept as a numeric
    /// value.
    /// </summary>
    [Theory]
    [InlineData("CN", CountryCodes.CN)]
    [InlineData("DA", CountryCodes.DA)]
    [InlineData("cn", CountryCodes.None)]
    [InlineData("12", CountryCodes.None)]
    [InlineData(null, CountryCodes.None)]
    public void Country_codes_match_exactly(string? text, CountryCodes expected) =>
        Assert.Equal(expected, HelperMethods.StringToCountryCode(text));

    [Fact]
    public void Easing_curves_meet_their_ends_and_middle()
    {
        Assert.Equal(0f, EasingFunctions.EaseInOutQuart(0f));
        Assert.Equal(0.5f, EasingFunctions.EaseInOutQuart(0.5f), 5);
        Assert.Equal(1f, EasingFunctions.EaseInOutQuart(1f), 5);
        Assert.Equal(0.5f, EasingFunctions.EaseInOutCubic(0.5f), 5);
    }

    [Fact]
    public void Network_time_is_read_from_the_transmit_timestamp()
    {
        // An NTP packet is 48 bytes; its transmit timestamp has whole seconds at byte 40 and the
        // fraction at byte 44, both big-endian.
        byte[] answer = new byte[48];
        // 3,913,056,000 s after 1900 is 2024-01-01 00:00 UTC; a fraction of 2^31 is half a second.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), 3_913_056_000u);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(44), 0x8000_0000u);
        TimeZoneInfo plusTwo = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        DateTime local = NtpClient.FromTransmitTimestamp(answer, plusTwo);
        Assert.Equal(new DateTime(2024, 1, 1, 2, 0, 0, 500), local);
        // The time belongs to the zone passed in, so marking it Local would tie it to the
        // machine's zone.
        Assert.Equal(DateTimeKind.Unspecified, local.Kind);
    }

    [Fact]
    public void Pacific_time_moves_by_the_device_offset_and_eight_hours()
    {
        TimeZoneInfo plusTwo = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        // 12:00 less the device's two hours and a fixed eight gives 02:00, even in June, when
        // Pacific daylight time is seven hours behind.
        Assert.Equal(new DateTime(2025, 6, 1, 2, 0, 0), TimeManager.networkTimeToPst(new DateTime(2025, 6, 1, 12, 0, 0), plusTwo));
        // MinValue comes back unchanged; subtracting hours from it would throw.
        Assert.Equal(DateTime.MinValue, TimeManager.networkTimeToPst(DateTime.MinValue, plusTwo));
    }

    sealed class CountingJob : ThreadedJob
    {
        public int Finished;
        public bool SawCancel;

        protected override void ThreadFunction()
        {
            // Loops until cancellation, so a test that starts this job must abort it or the thread
            // keeps running.
            while (!Cancellation.IsCancellationRequested)
                Thread.Sleep(1);
            SawCancel = true;
        }

        protected override void OnFinished() => Finished++;
    }

    [Fact]
    public void A_threaded_job_ends_when_asked_and_finishes_on_the_calling_thread()
    {
        var job = new CountingJob();
        job.Start();
        Assert.False(job.Update());
        // Abort requests cancellation and waits up to ten seconds; SawCancel is read only after it
        // reports that the worker ended.
        Assert.True(job.Abort(TimeSpan.FromSeconds(10)));
        Assert.True(job.SawCancel);
        Assert.True(job.Update());
        Assert.Equal(1, job.Finished);
    }

    [Fact]
    public void The_name_pool_joins_its_parts_in_draw_order()
    {
        Assert.Equal("", new OpponentNamePool().GetName());

        var pool = new OpponentNamePool
        {
            _prefixes = ["P"], _firstParts = ["F"], _secondaryParts = ["S"], _suffixes = ["X"],
            Random = new Random(7),
        };
        var seen = new HashSet<string>();
        for (int i = 0; i < 2000; i++)
        {
            string name = pool.GetName();
            Assert.Matches("^P?F?S(X|[1-9][0-9]{1,2})?$", name);
            seen.Add(System.Text.RegularExpressions.Regex.Replace(name, "[0-9]+", "#"));
        }
        // Prefix or none, first part or none, and three endings (none, X or a number) make 2 * 2 *
        // 3 = 12 shapes. Digits were replaced by # so that all numbers count as one.
        Assert.Equal(12, seen.Count);

        // The same generator state gives the same name.
        Assert.Equal(new OpponentNamePool { _secondaryParts = ["A", "B", "C"], _suffixes = ["X"], Random = new Random(3) }.GetName(),
            new OpponentNamePool { _secondaryParts = ["A", "B", "C"], _suffixes = ["X"], Random = new Random(3) }.GetName());
    }

    [Fact]
    public void The_shipped_name_lists_make_many_names()
    {
        var assets = new Qv.Engine.Assets.AssetStore(new Qv.Engine.Scenes.World(), Qv.Engine.Assets.AssetStore.DefaultContentRoot);
        OpponentNamePool pool = OpponentNamePool.Load(assets);
        var names = Enumerable.Range(0, 200).Select(_ => pool.GetName()).ToHashSet();
        // The set drops repeats, so the bound sits well below the 200 draws.
        Assert.True(names.Count > 50, $"only {names.Count} different names");
        Assert.DoesNotContain("", names);
    }
}
