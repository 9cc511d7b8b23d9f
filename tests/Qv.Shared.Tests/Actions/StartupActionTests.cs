/*
 * Covers the actions for naming a player, storing the answer on ad consent and ending the
 * tutorial. The first three tests execute an action on a new player and read the state back; the
 * naming and consent tests also run it with commit false to show that nothing is stored. The last
 * test sends the actions through serialization as their base type, so the concrete type has to be
 * recovered from the data.
 */
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Actions;

public sealed class StartupActionTests
{
    [Fact]
    public void A_nameless_player_takes_any_name_once_and_a_named_player_keeps_the_name()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // The name is cleared by hand because the action accepts a name only while the player has
        // none.
        player.Avatar.Name = "";
        Assert.Same(ActionResult.Success, new PlayerInputName("飞天车手").Execute(player, commit: false));
        Assert.Equal("", player.Avatar.Name);

        Assert.Same(ActionResult.Success, new PlayerInputName("飞天车手").Execute(player, commit: true));
        Assert.Equal("飞天车手", player.Avatar.Name);
        // Taking the first name does not mark it as a custom one.
        Assert.False(player.Avatar.CustomNameSet);

        Assert.Same(ActionResult.AlreadyHasName, new PlayerInputName("Other").Execute(player, commit: true));
        Assert.Equal("飞天车手", player.Avatar.Name);
    }

    [Theory]
    [InlineData(LogicAdConsent.NotAsked)]
    [InlineData(LogicAdConsent.ConsentGiven)]
    [InlineData(LogicAdConsent.ConsentDenied)]
    public void Ad_consent_is_stored_on_commit_only(LogicAdConsent answer)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // A new player starts at FirstRun, which is not among the tested answers, so a stored
        // answer always shows as a change.
        Assert.Equal(LogicAdConsent.FirstRun, player.InApps.AdConsentStatus);
        new SetAdConsentStatusAction(answer).Execute(player, commit: false);
        Assert.Equal(LogicAdConsent.FirstRun, player.InApps.AdConsentStatus);
        Assert.Same(ActionResult.Success, new SetAdConsentStatusAction(answer).Execute(player, commit: true));
        Assert.Equal(answer, player.InApps.AdConsentStatus);
    }

    [Fact]
    public void Ending_the_tutorial_records_the_running_step_and_ending_it_again_records_nothing()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        Assert.Equal(LogicTutorialStep.InitialTutorial, player.Tutorial.CurrentTutorialStep);
        // A non-zero phase makes the reset to 0 visible.
        player.Tutorial.CurrentTutorialPhase = 3;

        Assert.Same(ActionResult.Success, new LogicEndTutorialAction().Execute(player, commit: true));
        Assert.True(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.InitialTutorial));
        Assert.Equal(LogicTutorialStep.None, player.Tutorial.CurrentTutorialStep);
        Assert.Equal(0, player.Tutorial.CurrentTutorialPhase);

        // The current step is now None. The action still succeeds, but None must not be recorded
        // as a completed step.
        Assert.Same(ActionResult.Success, new LogicEndTutorialAction().Execute(player, commit: true));
        Assert.False(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.None));
    }

    [Fact]
    public void The_start_up_actions_travel_under_their_codes_with_their_members()
    {
        // Written and read as PlayerAction, so the type check fails if the code leads to another
        // action. The Id is set to 3 to show that it survives the trip as well as the name.
        var name = Assert.IsType<PlayerInputName>(MetaSerialization.DeserializeObject<PlayerAction>(
            MetaSerialization.SerializeObject<PlayerAction>(new PlayerInputName("小红车手") { Id = 3 })));
        Assert.Equal(("小红车手", 3), (name.Name, name.Id));
        var consent = Assert.IsType<SetAdConsentStatusAction>(MetaSerialization.DeserializeObject<PlayerAction>(
            MetaSerialization.SerializeObject<PlayerAction>(new SetAdConsentStatusAction(LogicAdConsent.NotAsked))));
        Assert.Equal(LogicAdConsent.NotAsked, consent.ConsentStatus);
        Assert.IsType<LogicEndTutorialAction>(MetaSerialization.DeserializeObject<PlayerAction>(
            MetaSerialization.SerializeObject<PlayerAction>(new LogicEndTutorialAction())));
    }
}
