using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// The server stored the player's answers to a survey: the survey joins the answered ones, whose
/// reward <see cref="PlayerClaimSurveyReward"/> may then pay once.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSurveyRecorded)]
public sealed partial class PlayerSurveyRecorded : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public string? SurveyId;

    public PlayerSurveyRecorded()
    {
    }

    public PlayerSurveyRecorded(string surveyId)
    {
        SurveyId = surveyId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Only the survey the configuration runs is ever recorded, so the set stays small.
        if (string.IsNullOrEmpty(SurveyId) || SurveyId != player.GameConfig.GeneralSettings.Survey12TraitsId)
            return ActionResult.Adhoc1;
        if (commit)
            (player.Social.SurveysAnswered ??= new(StringComparer.CurrentCulture)).Add(SurveyId);
        return ActionResult.Success;
    }
}
