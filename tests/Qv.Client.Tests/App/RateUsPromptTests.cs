using Qv.Client.App;
using Qv.Client.App.RateUs;
using Qv.Engine.Time;

namespace Qv.Client.Tests.App;

/// <summary>The rate-us prompt on its own, its delay run on an owner's routines as the lifetime manager runs it.</summary>
public sealed class RateUsPromptTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    sealed class RecordedRateUs : IRateUsPresenter
    {
        public readonly List<Action?> Opened = [];

        public void OpenRateUs(Action? closeAction) => Opened.Add(closeAction);
    }

    [Fact]
    public void The_prompt_opens_after_its_delay_and_not_before_and_ends_with_its_owner()
    {
        var dialog = new RecordedRateUs();
        Presenters.RateUs = dialog;
        RoutineOwner owner = _host.World.CreateObject("Owner").AddComponent<RoutineOwner>();
        var prompt = new RateUsPrompt(owner.StartRoutine, () => owner.Clock.DeltaTime);
        int closed = 0;

        prompt.ShowRateUsWDelay(() => closed++);
        _host.StepFrames(20); // a third of a second
        Assert.Empty(dialog.Opened);
        _host.StepFrames(20);
        Action? close = Assert.Single(dialog.Opened);
        close!();
        Assert.Equal(1, closed);

        // An opening still waiting when its owner goes never shows.
        prompt.ShowRateUsWDelay(null);
        owner.Object.World.Destroy(owner.Object);
        _host.StepFrames(60);
        Assert.Single(dialog.Opened);
    }

    [Fact]
    public void A_prompt_that_is_not_due_or_has_no_player_does_not_open_and_stays_due()
    {
        Presenters.RateUs = new RecordedRateUs();
        RoutineOwner owner = _host.World.CreateObject("Owner").AddComponent<RoutineOwner>();
        var prompt = new RateUsPrompt(owner.StartRoutine, () => owner.Clock.DeltaTime);

        Assert.False(prompt.TryShowRateUs(null));
        prompt.showRateUsPopup = true;
        Assert.False(prompt.TryShowRateUs(null));
        Assert.True(prompt.showRateUsPopup);
        // Without a player no match result counts towards the streak.
        prompt.HandleRateUsPopupWinstreak(matchWon: true);
        Assert.Equal(0, prompt.winStreak);
    }
}
