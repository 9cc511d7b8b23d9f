using System.Globalization;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Koth;
using Qv.Client.Screens.Koth;
using Qv.Client.Screens.Missions;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Modes.Koth;

/// <summary>King of the hill's end: the verdict above the bars, the best shown once it is stored, and the daily reward's rule said and paid once.</summary>
public sealed class KothEndPanelTests
{
    const int Arena = 1;

    static void PlayTo(ClassicWorld world, KothScene scene, int smashed)
    {
        for (int i = 0; i < smashed; i++)
        {
            world.WaitUntil(() => scene.cars.Any(c => c.Player == 2 && c.HelmetBehaviour != null) && !scene.roundOver, 900, "an enemy in play");
            CarBehavior enemy = scene.cars.First(c => c.Player == 2);
            scene.HelmetHit(2, true, enemy.HelmetBehaviour!.Object);
            // A player's smashes come a moment apart, and the server pays no match shorter than its shortest.
            world.Host.StepSeconds(2);
        }
        CarBehavior player = scene.GetPlayerCar(1)!;
        player.HelmetBehaviour!.SetImmunity(false, HelmetImmunitySource.Mission);
        scene.HelmetHit(1, false, player.HelmetBehaviour.Object);
        world.WaitUntil(() => scene.GameOver, 60, "the game ending at the player's head");
    }

    static Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;

    static int Threshold(ClassicWorld world) => world.Player.GameConfig.GameModePlayRewardInfos[LogicGameMode.KOTH].RewardThreshold;

    [Fact]
    public void Enough_smashed_helmets_show_the_daily_reward_above_which_the_new_record_stands_and_a_tap_on_the_bar_pays_once()
    {
        using var world = new ClassicWorld(seed: 31);
        KothScene scene = KothMatchTests.LoadKoth(world);
        KothModeUI ui = world.World.FindComponent<KothModeUI>()!;
        SliderPanel bars = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        int threshold = Threshold(world);
        Assert.True(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.KOTH));
        PlayTo(world, scene, threshold + 1);
        Assert.True(world.StepUntil(() => bars.missionCompleteBar!.Object.ActiveSelf, 60 * 3), "the reward bar");
        world.Host.StepFrames(5);

        // What the reward is for is said on the bar; the record is drawn above it, not under it.
        ChooseMissionReward chooser = bars.missionCompleteBar!.Object.GetComponent<ChooseMissionReward>()!;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, UIText("koth_daily_reward_earned"), threshold), chooser.topic!.Text);
        Assert.Equal(UIText("new_high_score"), ui.finalScore!.Text);
        Rect verdict = RectOf(ui.finalScore.Object), bar = RectOf(bars.missionCompleteBar.Object);
        Assert.True(verdict.Width > 0 && bar.Width > 0);
        Assert.False(verdict.Overlaps(bar), $"the verdict {verdict} under the bar {bar}");
        // The best is the new one as soon as the model has stored it (an enemy that falls off by itself between smashes counts too).
        Assert.True(scene.score >= threshold + 1, $"score {scene.score}");
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, UIText("koth_high_score"), scene.score), ui.highScore!.Text);

        // No advert ready: the one choice is taken by a tap on the bar, once however often it is tapped.
        Assert.False(chooser.OffersAd);
        int coins = world.Player.Inventory.NumCoins;
        chooser.NormalCallback = static () => { };
        Button barButton = bars.missionCompleteBar.buttonObj!.GetComponent<Button>()!;
        barButton.Click();
        barButton.Click();
        chooser.normalRewardButton!.Click();
        Assert.True(chooser.RewardCollected);
        Assert.Equal(coins + chooser.NormalReward * GameManager.Require().GetRewardMultiplier(), world.Player.Inventory.NumCoins);
        Assert.True(chooser.NormalReward > 0);
    }

    [Fact]
    public void Too_few_smashed_helmets_say_what_the_daily_reward_asks_and_show_the_score_bar()
    {
        using var world = new ClassicWorld(seed: 32);
        KothScene scene = KothMatchTests.LoadKoth(world);
        KothModeUI ui = world.World.FindComponent<KothModeUI>()!;
        SliderPanel bars = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        int threshold = Threshold(world);
        PlayTo(world, scene, 2);
        Assert.True(world.StepUntil(() => bars.scoreBar!.Object.ActiveSelf, 60 * 10), "the score bar");
        world.Host.StepFrames(5);
        Assert.False(bars.missionCompleteBar!.Object.ActiveSelf);
        Assert.True(ui.rewardHint!.Object.ActiveInHierarchy);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, UIText("koth_daily_reward_needs"), threshold), ui.rewardHint.Text);
        Rect[] shown = [RectOf(ui.finalScore!.Object), RectOf(ui.rewardHint.Object), RectOf(bars.scoreBar!.Object), RectOf(ui.levelName!.Object)];
        for (int i = 0; i < shown.Length; i++)
        {
            for (int j = i + 1; j < shown.Length; j++)
                Assert.False(shown[i].Overlaps(shown[j]), $"{shown[i]} over {shown[j]}");
        }
    }

    static string UIText(string key) => Qv.Client.UI.UIBuild.Text(key);
}
