using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Tutorial;

/// <summary>Which battle pass slots the battle pass step may light: those the player can claim now.</summary>
public sealed class HighlightableBattlePassRewardTests : IDisposable
{
    readonly StartupWorld _game = new();

    public HighlightableBattlePassRewardTests()
    {
        _game.RunStartup();
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    BattlePassScene Open()
    {
        _game.Host.World.LoadScene(BattlePassScene.Name);
        BattlePassScene? scene = null;
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<BattlePassScene>()) is { ShownSeason: not null }, "the pass screen");
        _game.Host.StepFrames(1);
        return scene!;
    }

    void Settle()
    {
        int last = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        _game.StepUntil(() => _game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(_game.Users.PlayerContext!.IsDesynchronized);
    }

    // The step's hint under the reward rows once lay over the bubble of the video icon in the corner.
    [Fact]
    public void The_step_s_hint_stands_clear_of_the_video_icon_s_bubble()
    {
        Open();
        TutorialHint hint = _game.Host.World.FindComponent<TutorialHint>()!;
        hint._plate!.SetActive(true);
        var icons = new List<Qv.Client.Social.VideoPlacement.GlobalVideoPlayerIcon>();
        _game.Host.World.FindComponents(icons, includeInactive: true);
        Qv.Client.Social.VideoPlacement.GlobalVideoPlayerIcon icon = Assert.Single(icons, i => i._location == Qv.Shared.Config.IconLocation.BattlePass);
        icon.Object.SetActive(true);
        icon._speechBubble!.Object.SetActive(true);
        _game.Host.StepFrames(2);
        Qv.Engine.Rendering.Rect plate = hint._plate.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect bubble = icon._speechBubble.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Assert.True(plate.Width > 0f && bubble.Width > 0f, $"{plate} or {bubble} was never laid out");
        Assert.True(plate.XMax < bubble.X || bubble.XMax < plate.X || plate.YMax < bubble.Y || bubble.YMax < plate.Y,
            $"the hint {plate} touches the video bubble {bubble}");
    }

    // While the pass's step lifts a reward, the road cannot be dragged away from it; after the step it scrolls again.
    [Fact]
    public void The_road_holds_still_while_the_pass_step_lifts_a_reward()
    {
        Open();
        TutorialScrollRect road = _game.Host.World.FindComponent<TutorialScrollRect>()!;
        Qv.Engine.UI.ScrollView scroll = road.GetComponent<Qv.Engine.UI.ScrollView>()!;
        Assert.True(road.IsIncludedInPhase(LogicTutorialStep.BattlePassTutorial, 0));
        Assert.True(road.IsIncludedInPhase(LogicTutorialStep.BattlePassTutorial, 1));
        Assert.False(road.IsIncludedInPhase(LogicTutorialStep.ClaimTrophyRoadReward, 1));
        Assert.False(road.CountsAsHighlighted);

        road.Highlight(LogicTutorialStep.BattlePassTutorial, 0);
        Assert.False(scroll.Horizontal || scroll.Vertical);
        road.Unhighlight();
        Assert.True(scroll.Horizontal);
        Assert.False(scroll.Vertical);
    }

    [Fact]
    public void Only_the_unclaimed_rewards_of_the_first_level_with_something_to_claim_are_valid_and_premium_needs_the_pass()
    {
        BattlePassScene scene = Open();
        List<LogicBattlePassReward> rows = Player.GameConfig.GetBattlePassRewards(scene.ShownSeason!.SeasonId);
        // The screen rebuilds its slots after a claim or purchase: each is looked up afresh.
        HighlightableBattlePassReward Lit(LogicBattlePassRewardId id) =>
            _game.Host.World.FindComponent<BattlePassScene>()!.Slots.First(s => s.RewardId == id).GetComponent<HighlightableBattlePassReward>()!;
        LogicBattlePassRewardId firstFree = rows[0].FreeRewardIds![0], firstPremium = rows[0].PremiumRewardIds![0];
        LogicBattlePassRewardId secondFree = rows[1].FreeRewardIds![0], secondPremium = rows[1].PremiumRewardIds![0];

        // A new player's season has no state yet, so no level counts as claimable.
        Assert.False(Lit(firstFree).IsValidForClaimTrophyRoadTutorial());
        Assert.True(scene.Slots.First(s => s.RewardId == firstFree).OnClaimButtonPressed());
        Settle();
        // Claimed, and the next level is not reached.
        Assert.False(Lit(firstFree).IsValidForClaimTrophyRoadTutorial());
        Assert.False(Lit(secondFree).IsValidForClaimTrophyRoadTutorial());

        // From here the checks only read the player model: experience and the pass are granted on it directly.
        Player.InApps.GiveBattlePassExperience(Player, scene.ShownSeason.SeasonId!, rows[1].ExperienceRequirement, "test");
        Assert.True(Lit(secondFree).IsValidForClaimTrophyRoadTutorial());
        Assert.True(Lit(secondFree).IsIncludedInPhase(LogicTutorialStep.BattlePassTutorial, 1));
        Assert.False(Lit(secondFree).IsIncludedInPhase(LogicTutorialStep.ClaimTrophyRoadReward, 0));
        Assert.False(Lit(secondPremium).IsValidForClaimTrophyRoadTutorial());
        Assert.False(Lit(secondPremium).IsIncludedInPhase(LogicTutorialStep.BattlePassTutorial, 1));
        Assert.False(HighlightableBattlePassReward.CanClaimBattlePassReward(Player, null, premium: false));

        // With the pass the first level's premium reward is unclaimed: that level is next again, so the
        // second level's free reward waits.
        Player.InApps.GiveBattlePassPremium(Player, scene.ShownSeason.SeasonId!, 0, "test");
        Assert.True(Lit(firstPremium).IsValidForClaimTrophyRoadTutorial());
        Assert.False(HighlightableBattlePassReward.CanClaimBattlePassReward(Player, firstPremium, premium: false));
        Assert.False(Lit(secondFree).IsValidForClaimTrophyRoadTutorial());
    }

    // The season's first free reward is coins: no box follows, so the step must lead on by itself.
    [Fact]
    public void Claiming_a_reward_without_a_box_leads_the_battle_pass_step_on_to_the_arena_battle()
    {
        _game.Users.ExecuteAction(new Qv.Shared.Actions.LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 1));
        BattlePassScene scene = Open();
        _game.StepUntil(() => TutorialSteps.CurrentStep == LogicTutorialStep.BattlePassTutorial, "the resumed step");
        _game.Host.StepFrame();
        // The pass has its own dim and words the step's phase its own way.
        Assert.True(HighlightDimmer.Find()!.IsOn);
        Assert.Equal("点击“领取”，拿走你的第一份奖励！", _game.Host.World.FindComponent<TutorialHint>()!.ShownText);
        List<LogicBattlePassReward> rows = Player.GameConfig.GetBattlePassRewards(scene.ShownSeason!.SeasonId);
        BattlePassRewardSlot first = scene.Slots.First(s => s.RewardId == rows[0].FreeRewardIds![0]);
        Assert.True(first.OnClaimButtonPressed());
        Settle();
        Assert.Equal(LogicTutorialStep.PlayBattleArena, Player.Tutorial.CurrentTutorialStep);
        // The arena step's button is in the lobby: it waits there, and the pass is let go.
        Assert.Equal(LogicTutorialStep.None, TutorialSteps.CurrentStep);
        Assert.False(HighlightDimmer.Find()!.IsOn);
    }
}
