/*
 * Checks the survey at both ends: a link's id reaches the settings store, and the dialog's answers
 * lead to a gem reward that is paid once. The link cases call the helper directly in a world
 * without a session, while the dialog case steps frames until the server has recorded the answers.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Social;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Tests.Social;

public sealed class SurveyTests
{
    /// <summary>
    /// The first id wins over a later one and is percent-decoded before its letters are swapped:
    /// a%5Fb%2Dc becomes a_b-c, then a/b+c. A link without an id, or to another page, stores
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("tallowind://crashmoor/survey?id=ab_c-d", "ab/c+d")]
    [InlineData("tallowind://crashmoor/survey?x=1&id=a%5Fb%2Dc&id=zz", "a/b+c")]
    [InlineData("tallowind://crashmoor/survey?x=1", null)]
    [InlineData("tallowind://crashmoor/shop?id=ab_c", null)]
    public void A_survey_link_stores_its_id_in_the_standard_alphabet_and_other_links_change_nothing(string link, string? stored)
    {
        using var game = new ClassicWorld(session: false);
        Helper12Traits helper = game.World.ActiveScene.CreateObject("Helper").AddComponent<Helper12Traits>();
        helper.Instance_LinkActivated(link);
        Assert.Equal(stored ?? "", game.World.GetSystem<SettingsStore>()!.GetString(Helper12Traits.SurveyResultKey, ""));
    }

    [Fact]
    public void The_answers_reach_our_server_and_the_reward_is_paid_once_they_are_recorded()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu);
        SingletonBase<Helper12Traits>.Ensure(game.World.ActiveScene);
        int gems = game.Player.Inventory.NumGems;
        SurveyDialog dialog = SurveyDialog.Open(game.World)!;
        Assert.Equal("你最喜欢哪个模式？", dialog.QuestionText);
        dialog.Next();
        // Next without a chosen answer must stay on the first question.
        Assert.Equal(0, dialog.QuestionIndex);
        for (int question = 0; question < 3; question++)
        {
            dialog.Choose(question == 2 ? 3 : 0);
            dialog.Next();
        }
        Assert.True(dialog.Sent);
        Assert.True(game.StepUntil(() => dialog.Done, 600), "the server did not record the answers");
        game.Host.StepFrames(5);
        Assert.Equal(gems + game.Player.GameConfig.GeneralSettings.TwelveTraitsSurveyReward, game.Player.Inventory.NumGems);
        Assert.NotEqual("", game.World.GetSystem<SettingsStore>()!.GetString(Helper12Traits.SurveyResultKey, ""));
        // The dry run only asks whether a second claim would be accepted; it must be refused.
        Assert.False(UserStateManager.Require().DryExecuteAction(new Qv.Shared.Actions.PlayerClaimSurveyReward()));
    }
}
