/*
 * Tests the logic behind several debug pages without opening the debug menu. Log lines go from Log
 * to DebugManager, which keeps them in ring buffers, and from there to DebugToolsLogOutput, which
 * turns them into coloured text blocks as frames run. The remaining tests read number selectors,
 * language names, offer texts and the restriction tester through the values they would show.
 * Capture has to be called before the lines that the log viewer should show.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Debug;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Debug;

/// <summary>The log capture and viewer, the number selector and the offers panel's texts.</summary>
public sealed class ToolLogicTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly List<string> _lines = [];

    public ToolLogicTests()
    {
        // The log capture removes itself in a release build; the switch lives in the host's own game state.
        DevelopmentBuild.Enabled = true;
        // The sink collects lines beside the capture, which lets a test check that capturing does
        // not swallow them.
        Log.Sink = _lines.Add;
    }

    public void Dispose() => _host.Dispose();

    DebugManager Capture() => SingletonBase<DebugManager>.Ensure(_host.World.ActiveScene);

    [Fact]
    public void The_capture_keeps_the_latest_lines_by_kind_and_the_viewer_shows_them_newest_first()
    {
        DebugManager capture = Capture();
        for (int i = 1; i <= 501; i++)
            Log.Info("line " + i);
        Log.Warning("careful");
        Log.Error("broken");
        // No frame has run since the lines were logged, so they are moved into the buffers by
        // hand.
        capture.TakeArrived();

        List<DebugLogItem> lines = [.. DebugManager.OldestFirst(capture.logMessages, capture.currentLogIndex)];
        Assert.Equal(500, lines.Count);
        Assert.Equal("line 4", lines[0].message);
        Assert.Equal("broken", lines[^1].message);
        Assert.Equal(LogKind.Warning, lines[^2].logType);
        // Errors have a buffer of their own as well, so a flood of plain lines cannot push them
        // out of it.
        Assert.Equal(["broken"], DebugManager.OldestFirst(capture.errorMessages, capture.currentErrorLogIndex).Select(i => i.message));
        Assert.Contains("line 501", _lines);

        SceneObject page = _host.World.CreateObject("Page");
        DebugToolsLogOutput viewer = DebugToolsLogOutput.Build(page);
        _host.StepFrames(1);
        string newest = viewer.Blocks[0];
        Assert.StartsWith(DebugToolsLogOutput.errorColor + "broken</color>\n" + DebugToolsLogOutput.warningColor + "careful", newest, StringComparison.Ordinal);

        // Filtering rebuilds the blocks from the stored errors, so what was already printed
        // changes as well.
        viewer.ToggleFilterErrors();
        Assert.Equal([DebugToolsLogOutput.errorColor + "broken</color>\n"], viewer.Blocks);
        Log.Info("not an error");
        Log.Error("second");
        _host.StepFrames(1);
        Assert.StartsWith(DebugToolsLogOutput.errorColor + "second", viewer.Blocks[0], StringComparison.Ordinal);
        Assert.DoesNotContain("not an error", viewer.Blocks[0], StringComparison.Ordinal);
        // The full text runs oldest first, the reverse of the blocks on screen.
        Assert.StartsWith("Printing all errors (max 50):\nbroken\n", viewer.FullLogText(), StringComparison.Ordinal);

        // Lines that arrive during a pause are skipped for good: resuming and another frame do not
        // bring them into the viewer.
        viewer.TogglePrintingPause();
        Log.Error("while paused");
        _host.StepFrames(1);
        viewer.TogglePrintingPause();
        _host.StepFrames(1);
        Assert.DoesNotContain("while paused", viewer.FullLogText(), StringComparison.Ordinal);

        viewer.ClearLog();
        Assert.Equal("Printing all errors (max 50):", viewer.FullLogText());
    }

    [Fact]
    public void A_long_line_is_shortened_and_a_full_block_opens_a_new_one_on_top()
    {
        Capture();
        SceneObject page = _host.World.CreateObject("Page");
        DebugToolsLogOutput viewer = DebugToolsLogOutput.Build(page);
        _host.StepFrames(1);

        // A message this long is cut to its first 200 characters, with the stack text kept behind
        // it, and the call answers false.
        Assert.False(viewer.PrintLogMessage(new DebugLogItem(new string('x', 20000), "at here", LogKind.Log)));
        Assert.StartsWith(DebugToolsLogOutput.normalColor + "Log message too long, here's part of it: \n" + new string('x', 200) + " \nat here</color>", viewer.Blocks[0], StringComparison.Ordinal);
        // 100 lines of 190 characters make 19,000 before colour tags, more than one block takes.
        // New blocks go in at index 0, so the newest text stays first.
        for (int i = 0; i < 100; i++)
            viewer.PrintLogMessage(new DebugLogItem(new string('y', 190), "", LogKind.Log));
        Assert.True(viewer.Blocks.Count >= 2);
        // The 300 over the limit leaves room for a last line with its tags.
        Assert.All(viewer.Blocks, block => Assert.True(block.Length <= DebugToolsLogOutput.BlockLimit + 300));
        Assert.StartsWith(DebugToolsLogOutput.normalColor + "yyy", viewer.Blocks[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_number_selector_keeps_its_value_within_its_bounds()
    {
        SceneObject page = _host.World.CreateObject("Page");
        // A minimum of 10 above a maximum of 5 is brought down to 5, and the starting 0 is then
        // raised to it.
        DebugToolsNumberSelector upsideDown = DebugToolsNumberSelector.Build(page, "A", "a", 10, 5, 0, default);
        Assert.Equal((5, 5, 5), (upsideDown.MinValue, upsideDown.MaxValue, upsideDown.Value));

        DebugToolsNumberSelector selector = DebugToolsNumberSelector.Stepper(page, "B", "b", 0, 5, 2, default);
        selector.Value = 7;
        Assert.Equal("5", selector.numberLabel!.Text);
        selector.Value = 0;
        selector.DownButtonPressed();
        Assert.Equal(0, selector.Value);
        selector.Value = 4;
        // Lowering the maximum does not touch the present value; the bound takes hold at the next
        // change, where a step up from 4 ends at 2.
        selector.MaxValue = 2;
        Assert.Equal(4, selector.Value);
        selector.UpButtonPressed();
        Assert.Equal(2, selector.Value);
    }

    [Fact]
    public void The_languages_come_in_their_order_with_none_last()
    {
        Assert.Equal(["ChineseSimplified", "ChineseTraditional", "Danish", "English", "Finnish", "French", "German", "Italian", "Japanese",
            "Korean", "Norwegian", "Portuguese", "Russian", "Spanish", "Swedish", "Turkish", "None"], DebugToolsLanguageSelector.OrderedNames());
        Assert.Equal("Simplified Chinese", DebugToolsLanguageSelector.LabelOf("ChineseSimplified"));
        Assert.Equal("finn", DebugToolsCharacterTester.NameAt(7));
    }

    [Fact]
    public void The_offer_texts_read_rewards_limits_and_times_as_the_panel_shows_them()
    {
        var offer = new ShopOfferInfo
        {
            OfferId = ShopOfferId.FromString("offer_test")!,
            Rewards = [new RewardCoins { Amount = 100 }, new RewardGems { Amount = 5 }],
        };
        Assert.Equal("Rewards: Coins/100, Gems/5", DebugOfferText.Rewards(offer));
        // The largest unit and the next smaller one are shown: 26 hours read as 1d 2h, and 184
        // seconds as 3m 4s.
        Assert.Equal("1d 2h", DebugOfferText.Duration(Qv.Shared.Values.MetaDuration.FromHours(26)));
        Assert.Equal("3m 4s", DebugOfferText.Duration(Qv.Shared.Values.MetaDuration.FromSeconds(184)));
        Assert.Equal("9s", DebugOfferText.Duration(Qv.Shared.Values.MetaDuration.FromSeconds(9)));
    }

    /// <summary>
    /// The preview spans the two hours before the start: 60 minutes ahead lies inside it, 180 does
    /// not. At -30 the one-hour run is half over, and the offer reads activable, not active, as the
    /// test never activates it.
    /// </summary>
    [Theory]
    [InlineData(60, ">PREVIEW<")]
    [InlineData(-30, ">ACTIVABLE<")]
    [InlineData(180, ">INACTIVE<")]
    public void An_offer_announced_but_not_begun_reads_preview(int startsInMinutes, string status)
    {
        Qv.Shared.Model.PlayerModel player = Qv.Client.Tests.Content.ShippedPlayer.Create(out _);
        DateTime start = player.CurrentTime.ToDateTime().AddMinutes(startsInMinutes);
        var offer = new ShopOfferInfo
        {
            OfferId = ShopOfferId.FromString("debug_preview_offer"),
            ActivableParams = new MetaActivableParams
            {
                IsEnabled = true,
                Schedule = ShopOfferSourceConfigItem.ParseSchedule($"start={start:yyyy-MM-ddTHH:mm:ss}Z; duration=1h; preview=2h"),
            },
        };
        Assert.Contains(status, DebugOfferText.Status(offer, player), StringComparison.Ordinal);
    }

    [Fact]
    public void The_restriction_tester_opens_on_the_services_minutes_and_credit_left()
    {
        // ReportOnWorker runs the work inline, so a report is done before the next call is made.
        var sdk = new Qv.Client.Services.DesktopJadeportIdentity(() => new Qv.Client.Services.RidLimits(18, 60, 0, 24, 8, 50f, 200f))
        {
            ReportOnWorker = work => work(),
        };
        Assert.Equal(Qv.Client.Services.JadeportRidError.Success, sdk.DoInitialize("c", "https://rid.example/api/v1/usr", "{\"jwt\":\"t\"}", _ => { }));
        Assert.Equal(Qv.Client.Services.JadeportRidError.Success, sdk.DoAttemptRidCheck("李四", "110105201001011232", _ => { }));
        Assert.Equal(Qv.Client.Services.JadeportRidError.Success, sdk.DoAnnounceCompletedInappPurchase(12.5f, _ => { }));
        // Set before the page becomes active, as the tester fills its fields when it opens. The
        // balance of 187.5 is the 200 passed to RidLimits less the purchase of 12.5.
        Qv.Client.Services.ChinaRIDManager.Sdk = sdk;
        SceneObject page = _host.World.CreateObject("Page");
        page.AddComponent<Qv.Engine.UI.RectLayout>();
        page.SetActive(false);
        DebugToolsRidRestrictions tester = DebugToolsRidRestrictions.Build(page);
        page.SetActive(true);
        Assert.Equal(("60", "187.5"), (tester.playtimeField!.Text, tester.balanceField!.Text));
        sdk.Dispose();
    }

    [Fact]
    public void Json_bodies_of_the_restriction_tester_keep_their_member_order_and_numbers()
    {
        // Compared as whole text because member order is part of the check, which a comparison of
        // parsed JSON would miss.
        Assert.Equal("{\"provider\":\"tallowind\",\"provider_player_id\":\"Player:abc\",\"age\":0}", DebugToolsRidRestrictions.AgeJson("Player:abc", 0));
        Assert.Equal("{\"provider\":\"tallowind\",\"provider_player_id\":\"p\",\"balance\":12,\"playtime\":30}", DebugToolsRidRestrictions.RestrictionsJson("p", 12, 30));
    }
}
