using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// Grants the zave vodeze event reward that the current event's high score reached: the rage level it
/// stands for and a claim button. A claim the model refuses leaves the dialog open.
/// </summary>
public sealed class LeaderboardEventRewardDialog : QVDialog, ILeaderboardEventRewardDialog
{
    public const string rageLevelLocKey = "rage_level";

    /// <summary>An id for the reward presentation, which looks rewards up by their own id first.</summary>
    const string PresentationProductId = "leaderboard_event_reward";

    /// <summary>The rage badge the rift screens show: the level's badge, its lit star and the number.</summary>
    public TimeAttackBadgeSwitcher? riftRaidersBadge;
    UIText? _descriptionLabel;
    LogicZaveVodezeEvolutionData? _rewardInfo;

    public int RageLevel { get; private set; }
    public string Description => _descriptionLabel?.Text ?? "";

    protected override void OnCreate() => Build();

    public void Setup(int rageLevel, LogicZaveVodezeEvolutionData rewardInfo)
    {
        ArgumentNullException.ThrowIfNull(rewardInfo);
        Build();
        _rewardInfo = rewardInfo;
        RageLevel = rageLevel;
        riftRaidersBadge?.SetEvolution(rageLevel);
        string rage = LocalizationManager.Instance?.GetString(rageLevelLocKey) ?? rageLevelLocKey;
        SetText(_descriptionLabel, string.Format(CultureInfo.InvariantCulture, "{0} {1}", rage, rageLevel));
    }

    /// <summary>The claim tap: presents and commits the reward when the model takes the claim.</summary>
    public bool OnClickClaim()
    {
        UserStateManager state = UserStateManager.Require();
        if (_rewardInfo?.Id is not { } id || _rewardInfo.EventReward?.MaybeRef is not { } reward)
            return false;
        var action = new PlayerClaimLeaderboardEventRewardsAction(id, reward, LogicGameMode.ZaveVodeze);
        if (!state.DryExecuteAction(action, true))
            return false;
        IAPManager.PurchaseEventActive = true;
        try
        {
            IAPManager.Current.ProvideContent(InAppProductId.FromString(PresentationProductId)!, reward.RewardId, null, null, null);
        }
        finally
        {
            IAPManager.PurchaseEventActive = false;
        }
        state.ExecuteAction(action);
        Close();
        return true;
    }

    void Build()
    {
        if (_descriptionLabel != null)
            return;
        SceneObject root = Object;
        Image(root, Panel(Color.Parse("#1E1233"), 30f, Color.Parse("#FF7043")), Color.White, raycast: true);
        Label(root, "Title", Text("leaderboard_event_reward_title"), 32f, Gold, new Vector2(520f, 50f), new Vector2(0f, 150f));
        riftRaidersBadge = TimeAttackBadgeSwitcher.Build(root, "RageBadge", new Vector2(0.5f, 0.5f), 130f, new Vector2(0f, 40f));
        _descriptionLabel = Label(root, "Description", "", 26f, Color.White, new Vector2(520f, 40f), new Vector2(0f, -60f));
        TextButton(root, "Claim", "leaderboard_reward_claim", new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(0f, 56f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Ink, () => OnClickClaim(), 28f);
    }
}
