/*
 * Runs the ChinaRIDManager flows against a DesktopJadeportIdentity, with a menu world for the
 * dialogs and a clock the tests can move. The manager's service, sender and dispatcher are static,
 * so the constructor replaces them, and Dispose clears the service and restores the other two. A
 * typical test starts Initialize, plays the server's token reply through Answer, identifies a
 * player directly or through the dialog, and then asks for play time, a purchase or the store.
 * Flows resume in the world's frames, so the helpers wait by stepping frames until a condition
 * holds.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Shared.Config;
using static Qv.Client.Services.ChinaRIDManager;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Services;

/// <summary>The compliance flows against the desktop's identity service, whose reports come from pool threads.</summary>
public sealed class ChinaRIDManagerTests : IDisposable
{
    /// <summary>
    /// Characters 7 to 14 are the birth date as yyyyMMdd and the last one is a check character, so
    /// editing a digit usually makes the number invalid. On the test clock the three players are
    /// 36, 16 and 6 years old.
    /// </summary>
    const string Adult = "110105199003071239";     // born 1990-03-07
    const string Minor = "110105201001011232";     // born 2010-01-01
    const string Child = "110105202001011237";     // born 2020-01-01

    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    readonly Func<MetaMessage, bool> _previousSend = ChinaRIDManager.SendMessage;
    readonly Func<MessageDispatcher?> _previousDispatcher = ChinaRIDManager.Dispatcher;
    readonly MessageDispatcher _dispatcher = new();
    /// <summary>
    /// Holds what the manager sent; Answer looks for the token request here and then empties the
    /// list.
    /// </summary>
    readonly List<MetaMessage> _sent = [];
    readonly DesktopJadeportIdentity _sdk = new(() => RidLimits.Default);
    /// <summary>
    /// At 20:15 a minor is let in; a test moves the clock to 22:00 to be turned away.
    /// </summary>
    DateTime _now = new(2026, 12, 29, 20, 15, 0);
    int _quits;

    public ChinaRIDManagerTests()
    {
        // The dialog is built from its template in the content root, so a missing file fails the
        // constructor, before any flow starts.
        string key = QVDialogManager.DialogKey(QVDialogManager.QVDialogType.RidCheckDialog);
        _menus.Templates.Add(key, File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot, key + AssetStore.TemplateExtension)));
        _menus.Settle();
        // Awaits made by the test resume in the world's frames, as the game's do.
        SynchronizationContext.SetSynchronizationContext(_menus.Host.World.MainThread);
        // Returning true reports the message as sent, while the reply comes later from Answer.
        ChinaRIDManager.SendMessage = message =>
        {
            _sent.Add(message);
            return true;
        };
        ChinaRIDManager.Dispatcher = () => _dispatcher;
        // The lambda reads the field on each call, so a test that changes _now also moves the
        // service's clock.
        _sdk.Now = () => _now;
        ChinaRIDManager.Sdk = _sdk;
        Qv.Client.App.Application.QuitRequested += OnQuit;
    }

    /// <summary>
    /// The previous synchronization context comes back before the world is disposed, because the
    /// one in use belongs to that world.
    /// </summary>
    public void Dispose()
    {
        Qv.Client.App.Application.QuitRequested -= OnQuit;
        ChinaRIDManager.Sdk = null;
        ChinaRIDManager.SendMessage = _previousSend;
        ChinaRIDManager.Dispatcher = _previousDispatcher;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        _menus.Dispose();
    }

    void OnQuit() => _quits++;

    void StepUntil(Func<bool> condition, string what) => WallClock.StepUntil(_menus.Host, condition, what);

    /// <summary>
    /// The result is read only once the task is complete: blocking earlier would stop the thread
    /// that steps the frames the flow needs. GetResult rethrows a failure as itself, not wrapped in
    /// an AggregateException.
    /// </summary>
    T Finish<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted, "the flow ends");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Another kind of dialog, or one whose OK button is not set yet, counts as not open, so
    /// callers can use the controls at once.
    /// </summary>
    ChinaRidDialog WaitForDialog()
    {
        ChinaRidDialog? dialog = null;
        StepUntil(() => (dialog = _menus.Dialogs.GetCurrentDialog() as ChinaRidDialog) is { okButton: not null }, "the identity dialog opens");
        return dialog!;
    }

    /// <summary>
    /// Compares with the tapped dialog instead of waiting for null, since the next dialog of the
    /// flow may already have taken its place.
    /// </summary>
    void Tap(ChinaRidDialog dialog)
    {
        dialog.okButton!.Click();
        StepUntil(() => _menus.Dialogs.GetCurrentDialog() != dialog, "the dialog closes");
    }

    /// <summary>
    /// Emptying the list makes a second initialization wait for its own request instead of finding
    /// the old one. Dispatch then hands the reply to the manager's handler; a null token plays a
    /// failed request.
    /// </summary>
    void Answer(string? token)
    {
        StepUntil(() => _sent.OfType<JadeportRidAuthRequest>().Any(), "the token request");
        _sent.Clear();
        _dispatcher.Enqueue(new JadeportRidAuthResult { JWTToken = token });
        _dispatcher.Dispatch();
    }

    /// <summary>
    /// Initialize cannot finish before the token arrives, so its task is held while Answer replies
    /// and is waited for afterwards.
    /// </summary>
    InitializeResult Initialized()
    {
        Task<InitializeResult> init = Initialize();
        Answer("header.payload.signature");
        return Finish(init);
    }

    /// <summary>
    /// May be called again in the same test: the new identity replaces the earlier one, as the
    /// store tests do when they go from an adult to a minor.
    /// </summary>
    void Identify(string name, string rid)
    {
        // Once identified, a later start needs no check.
        Assert.NotEqual(InitializeResult.GeneralError, Initialized());
        Assert.Equal(RidCheckResult.UserRightsDetermined, Finish(AttemptRidCheck(name, rid)));
    }

    /// <summary>
    /// The rows cover a name with a middle dot, a name of one character, Latin letters, a digit in
    /// the name, a wrong check character (8 where 9 belongs), 17 characters instead of 18, a month
    /// 13, and a lowercase x as a valid check character.
    /// </summary>
    [Theory]
    [InlineData("张三", Adult, JadeportRidError.Success)]
    [InlineData("阿依古丽·买买提", Adult, JadeportRidError.Success)]
    [InlineData("张", Adult, JadeportRidError.NameLengthInvalid)]
    [InlineData("Zhang San", Adult, JadeportRidError.NameNotInChineseLetters)]
    [InlineData("张三1", Adult, JadeportRidError.NameNotInChineseLetters)]
    [InlineData("张三", "110105199003071238", JadeportRidError.RidInIncorrectFormat)]
    [InlineData("张三", "11010519900307123", JadeportRidError.RidInIncorrectFormat)]
    [InlineData("张三", "11010519901307123X", JadeportRidError.RidInIncorrectFormat)]
    [InlineData("张三", "11010519491231002x", JadeportRidError.Success)]
    public void The_service_refuses_malformed_entries_with_their_codes(string name, string rid, JadeportRidError expected)
    {
        Assert.Equal(InitializeResult.RidCheckRequired, Initialized());
        // A refusal is read without stepping frames, so it has to arrive without a frame to resume
        // in; an accepted entry is waited for through Finish.
        if (expected == JadeportRidError.Success)
            Assert.Equal(RidCheckResult.UserRightsDetermined, Finish(AttemptRidCheck(name, rid)));
        else
            Assert.Equal(expected, Assert.Throws<ChinaRidException>(() => AttemptRidCheck(name, rid).GetAwaiter().GetResult()).ErrorCode);
    }

    [Fact]
    public void Adulthood_comes_from_the_birth_date_in_the_number()
    {
        Assert.True(RidRules.TryParseRid(Minor, _now, out DateTime birth));
        Assert.Equal(new DateTime(2010, 1, 1), birth);
        // The check character fits, but the birth date of 2030-01-01 lies after the test clock.
        Assert.False(RidRules.TryParseRid("110105203001011231", _now, out _));
        // The birthday itself counts: on 29 December 2026 someone born on 30 December 2008 is
        // still 17, and someone born a day earlier is 18.
        Assert.Equal(17, RidRules.AgeOn(new DateTime(2008, 12, 30), _now));
        Assert.Equal(18, RidRules.AgeOn(new DateTime(2008, 12, 29), _now));
        Identify("张三", Minor);
        Assert.Equal(0, _sdk.IsAdult());
    }

    [Fact]
    public void A_token_result_without_a_token_fails_initialization_and_leaves_the_hooks_enabled()
    {
        Task<InitializeResult> init = Initialize();
        // The hooks are on as soon as Initialize hands back its task, before any token has come.
        Assert.True(IsRidEnabled);
        Answer(null);
        // Finish would rethrow the failure outside Assert.Throws, so the test waits for completion
        // alone.
        StepUntil(() => init.IsCompleted, "initialization ends");
        Assert.Equal(JadeportRidError.UnknownError, Assert.Throws<ChinaRidException>(() => init.GetAwaiter().GetResult()).ErrorCode);
        Assert.True(IsRidEnabled);
    }

    [Fact]
    public void A_second_initialization_keeps_one_token_handler_and_never_logs_the_token()
    {
        Initialized();
        // Capture begins after the first initialization, so the single line belongs to the second;
        // a leftover handler would log it twice.
        using var log = new LogCapture();
        Assert.Equal(InitializeResult.RidCheckRequired, Initialized());
        Assert.Single(log.Infos, line => line.Contains("Identity token result arrived", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Infos, line => line.Contains("header.payload", StringComparison.Ordinal));
    }

    [Fact]
    public void The_login_popup_loops_until_the_service_accepts_and_shows_the_error_notice_between()
    {
        Assert.Equal(InitializeResult.RidCheckRequired, Initialized());
        using var log = new LogCapture();
        Task<RidCheckResult> check = PendUntilRidCompleted();

        ChinaRidDialog popup = WaitForDialog();
        Assert.True(popup.loginPanel!.ActiveSelf);
        popup.nameField!.Text = "张三";
        Tap(popup);
        // An empty number is not sent: the popup comes back with what was typed.
        popup = WaitForDialog();
        Assert.Equal("张三", popup.nameField!.Text);
        popup.ridField!.Text = "110105199003071238";
        Tap(popup);

        // The same dialog class shows both the entry form and the notices, and the active panel
        // tells them apart.
        ChinaRidDialog notice = WaitForDialog();
        Assert.False(notice.loginPanel!.ActiveSelf);
        Assert.True(notice.messagePanel!.ActiveSelf);
        Assert.Equal("rid_notice_1_title", notice.titleText!.Text);
        Tap(notice);

        // The refused number is still in its field, so the player corrects it instead of typing it
        // again.
        popup = WaitForDialog();
        Assert.Equal("110105199003071238", popup.ridField!.Text);
        popup.ridField!.Text = Adult;
        Tap(popup);
        Assert.Equal(RidCheckResult.UserRightsDetermined, Finish(check));
        // An adult sees no completion notice; nothing of the entries reaches the log.
        Assert.Null(_menus.Dialogs.GetCurrentDialog());
        Assert.DoesNotContain(log.Infos.Concat(log.Warnings).Concat(log.Errors), line => line.Contains("张三", StringComparison.Ordinal) || line.Contains(Adult, StringComparison.Ordinal));
    }

    [Fact]
    public void A_minor_sees_the_completion_notice_once()
    {
        Assert.Equal(InitializeResult.RidCheckRequired, Initialized());
        Task<RidCheckResult> check = PendUntilRidCompleted();
        ChinaRidDialog popup = WaitForDialog();
        popup.nameField!.Text = "李四";
        popup.ridField!.Text = Minor;
        Tap(popup);
        ChinaRidDialog notice = WaitForDialog();
        Assert.Equal("rid_notice_3_title", notice.titleText!.Text);
        // The accepted check stays pending until the notice is confirmed. Unlike the notice about
        // playing hours, this OK does not quit the game.
        Assert.False(check.IsCompleted);
        Tap(notice);
        Assert.Equal(RidCheckResult.UserRightsDetermined, Finish(check));
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void Entering_the_game_follows_the_play_time_rules()
    {
        Assert.Equal(InitializeResult.RidCheckRequired, Initialized());
        // Without the check there is no guest time.
        Assert.Equal(PermissionResult.GuestTimeDepleted, Finish(RequestEnterGame()));
        Assert.Equal(PermissionResult.GeneralError, Finish(EnterGame()));

        Assert.Equal(RidCheckResult.UserRightsDetermined, Finish(AttemptRidCheck("李四", Minor)));
        Assert.Equal(PermissionResult.GameStartAllowed, Finish(RequestEnterGame()));
        // The granted request already counts as playing, so a second one throws instead of
        // returning a result.
        Assert.Equal(JadeportRidError.AlreadyPlaying, Assert.Throws<ChinaRidException>(() => RequestEnterGame().GetAwaiter().GetResult()).ErrorCode);
    }

    [Fact]
    public void A_minor_outside_the_hours_sees_the_notice_and_the_game_quits_after_ok()
    {
        Identify("李四", Minor);
        // Moved after the identification, so the late hour applies to the request to enter.
        _now = new DateTime(2026, 12, 29, 22, 0, 0);
        Task<PermissionResult> enter = RequestEnterGame();
        ChinaRidDialog notice = WaitForDialog();
        Assert.Equal("rid_notice_5_title", notice.titleText!.Text);
        // The quit waits for OK, which leaves the player time to read the notice.
        Assert.Equal(0, _quits);
        Tap(notice);
        Assert.Equal(PermissionResult.InvalidTimeOfDay, Finish(enter));
        Assert.Equal(1, _quits);
    }

    /// <summary>
    /// A null number means the player was never identified, which fails without a notice. The minor
    /// may spend 30 but not 60 at once, and the child may not spend even 1.
    /// </summary>
    [Theory]
    [InlineData(null, 10f, InAppPurchaseResult.Failed, null)]
    [InlineData(Adult, 500f, InAppPurchaseResult.IapAllowed, null)]
    [InlineData(Minor, 30f, InAppPurchaseResult.IapAllowed, null)]
    [InlineData(Minor, 60f, InAppPurchaseResult.Failed, "rid_notice_7_title")]
    [InlineData(Child, 1f, InAppPurchaseResult.Failed, "rid_notice_7_title")]
    public void Purchases_follow_the_spending_rules(string? rid, float price, InAppPurchaseResult expected, string? notice)
    {
        if (rid is null)
            Assert.Equal(InitializeResult.RidCheckRequired, Initialized());
        else
            Identify("王五", rid);
        // Starts as null so that a callback that has not come is distinct from each real answer.
        InAppPurchaseResult? answer = null;
        RequestInAppPurchase(price, result => answer = result);
        StepUntil(() => answer is not null, "the purchase answer");
        Assert.Equal(expected, answer);
        if (notice is null)
        {
            // A few more frames give a late dialog the chance to appear before its absence is
            // asserted.
            _menus.Host.StepFrames(5);
            Assert.Null(_menus.Dialogs.GetCurrentDialog());
        }
        else
        {
            Assert.Equal(notice, WaitForDialog().titleText!.Text);
        }
    }

    [Fact]
    public void Announced_purchases_count_against_a_minors_month()
    {
        Identify("李四", Minor);
        // Four purchases of 50 bring the month to 200, so even a price of 1 is refused. Notice 8
        // differs from the notice 7 shown for a single price that is too high.
        for (int i = 0; i < 4; i++)
            AnnounceCompletedInAppPurchase(50f);
        InAppPurchaseResult? answer = null;
        RequestInAppPurchase(1f, result => answer = result);
        StepUntil(() => answer is not null, "the purchase answer");
        Assert.Equal(InAppPurchaseResult.Failed, answer);
        Assert.Equal("rid_notice_8_title", WaitForDialog().titleText!.Text);
    }

    [Fact]
    public void A_refused_announcement_logs_its_code_and_throws()
    {
        // This test never initializes the service, and that is what makes the announcement fail.
        using var log = new LogCapture();
        Assert.Equal(JadeportRidError.SdkNotInitilized, Assert.Throws<ChinaRidException>(() => AnnounceCompletedInAppPurchase(6f)).ErrorCode);
        Assert.Contains("AnnounceCompletedInAppPurchase: SdkNotInitilized", log.Errors);
    }

    [Fact]
    public void The_store_notice_is_skipped_for_adults_and_waits_for_ok_otherwise()
    {
        Identify("张三", Adult);
        // The task must be complete on return, with no frame stepped in between.
        Assert.True(PresentStoreEnterPrompt().IsCompleted);
        Assert.Null(_menus.Dialogs.GetCurrentDialog());

        Identify("李四", Minor);
        Task store = PresentStoreEnterPrompt();
        ChinaRidDialog notice = WaitForDialog();
        Assert.Equal("rid_notice_6_title", notice.titleText!.Text);
        Assert.False(store.IsCompleted);
        Tap(notice);
        StepUntil(() => store.IsCompleted, "the store notice ends");
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void The_shop_opens_at_once_while_the_service_is_off_or_for_an_adult_and_after_a_minors_ok()
    {
        int opened = 0;
        // Having a service set does not enable the checks; they come on with Initialize, which
        // Identify runs further down.
        Assert.False(IsRidEnabled);
        // The callback runs before EnterStore returns, so the count is checked without stepping a
        // frame.
        EnterStore(() => opened++);
        Assert.Equal(1, opened);

        Identify("张三", Adult);
        EnterStore(() => opened++);
        Assert.Equal(2, opened);
        Assert.Null(_menus.Dialogs.GetCurrentDialog());

        Identify("李四", Minor);
        EnterStore(() => opened++);
        ChinaRidDialog notice = WaitForDialog();
        Assert.Equal("rid_notice_6_title", notice.titleText!.Text);
        // While the notice is open the callback is held back, so the count is still 2.
        Assert.Equal(2, opened);
        Tap(notice);
        StepUntil(() => opened == 3, "the shop opens after OK");
    }
}
