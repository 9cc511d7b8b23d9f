/*
 * Plays a survey claim through one logged-in raw session in the order refused, recorded, paid. A
 * claim with no stored answers is turned down; a valid report then makes the server store the
 * answers and send a server action, which the client sends back before it claims again. Two claims
 * follow in one message, and the gem total, the checksum reports and the stored player all have to
 * agree on a single payment.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;

namespace Qv.Server.Tests;

/// <summary>The survey's answers kept by our server; its reward is paid only for a survey the server recorded for the player.</summary>
public sealed class SurveySessionTests : ShippedServerTest
{
    [Fact]
    public async Task A_survey_reward_without_recorded_answers_is_refused_and_with_them_is_paid_once()
    {
        string survey = ShippedConfig.Config.GeneralSettings.Survey12TraitsId!;
        RawSession raw = await RawSession.LogIn(_server);
        int tick = raw.Copy.CurrentTick;
        int gems = raw.Session.Model!.Inventory.NumGems;
        // The claim skips the client's copy: the server refuses it and changes nothing, so running
        // it locally could only put the two models out of step.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, tick, new PlayerClaimSurveyReward(), runOnCopy: false)] });
        Assert.Equal(1, raw.Session.RefusedActionCount);

        // Answers to another survey, none at all, or an answer too long are not kept.
        raw.Session.OnMessage(new SurveyAnswersReport { SurveyId = "other", Answers = ["a"] });
        raw.Session.OnMessage(new SurveyAnswersReport { SurveyId = survey, Answers = [] });
        raw.Session.OnMessage(new SurveyAnswersReport { SurveyId = survey, Answers = [new string('x', ServerSession.MaxSurveyAnswerLength + 1)] });
        Assert.Empty(raw.Peer.Sent.OfType<PlayerServerAction>());
        Assert.Null(_server.Server.Store.LoadSurveyAnswers(raw.Session.PlayerId, survey));

        raw.Session.OnMessage(new SurveyAnswersReport { SurveyId = survey, Answers = ["赛车", "每天", "'); DROP TABLE players; --"] });
        PlayerServerAction recorded = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        Assert.IsType<PlayerSurveyRecorded>(recorded.Action);
        Assert.Equal(["赛车", "每天", "'); DROP TABLE players; --"], _server.Server.Store.LoadSurveyAnswers(raw.Session.PlayerId, survey));
        // The recorded action goes back as operation 2, ahead of the claims, so the copy has the
        // survey too before operation 3 claims its reward.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(2, recorded)] });
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations =
            [
                raw.Operation(3, tick, new PlayerClaimSurveyReward()),
                raw.Operation(4, tick, new PlayerClaimSurveyReward(), runOnCopy: false),
            ],
        });
        await _server.Server.Store.Flush();

        // The exact sum is what proves a single payment: a second one would leave the total one
        // reward too high.
        Assert.Equal(gems + ShippedConfig.Config.GeneralSettings.TwelveTraitsSurveyReward, raw.Session.Model.Inventory.NumGems);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Contains(survey, _server.Server.Players.Load(raw.Session.PlayerId, raw.Copy.LogicVersion)!.Social.SurveyRewardsGiven!);
    }
}
