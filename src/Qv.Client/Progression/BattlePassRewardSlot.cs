using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>One free or premium reward on the road: its picture and amount, and a claim button or a lock.</summary>
public sealed class BattlePassRewardSlot : Component
{
    BattlePassScene? _scene;
    LogicBattlePassSeason? _season;
    LogicBattlePassRewardId? _rewardId;
    int _experienceRequirement;
    SceneObject? _claimButton;
    SceneObject? _lock;
    SceneObject? _claimedMark;
    UIText? _amount;
    UIText? _counter;

    public bool IsPremium { get; private set; }
    public bool IsRepeating { get; private set; }
    RewardData? _reward;
    Action? _roadTripClaim;

    public bool IsClaimed { get; private set; }
    public bool ClaimShown => _claimButton?.ActiveSelf == true;
    public LogicBattlePassRewardId? RewardId => _rewardId;
    public string AmountText => _amount?.Text ?? "";

    /// <summary>The road-trip gate this key slot opens; null on a reward slot.</summary>
    public LogicSagaMapNodeId? RoadTripLevelGateNode { get; private set; }

    /// <summary>The key picture of a key slot.</summary>
    public BattlePassSagaKey? SagaKey { get; private set; }

    public static BattlePassRewardSlot Create(SceneObject parent, string name, Vector2 centre, float width)
    {
        SceneObject o = Node(parent, name, new Vector2(0f, 0.5f), new Vector2(width, 150f), centre);
        BattlePassRewardSlot slot = o.AddComponent<BattlePassRewardSlot>();
        // The battle pass step lifts the slot above the dim while it can be claimed, through both of its phases.
        o.AddComponent<Qv.Client.Tutorial.HighlightableBattlePassReward>().SetConditions(
            new(LogicTutorialStep.BattlePassTutorial, 0), new(LogicTutorialStep.BattlePassTutorial, 1));
        return slot;
    }

    public void Setup(BattlePassScene scene, LogicBattlePassSeason season, RewardData reward, LogicBattlePassRewardId rewardId, int experienceRequirement,
        bool premium, bool repeating)
    {
        _scene = scene;
        _season = season;
        _rewardId = rewardId;
        _experienceRequirement = experienceRequirement;
        IsPremium = premium;
        IsRepeating = repeating;
        _reward = reward;
        Build(reward);
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        IsClaimed = !repeating && player != null && player.InApps.IsBattlePassRewardClaimed(season.SeasonId, rewardId);
        bool claimable = !IsClaimed && player != null && Claimable(player, season, experienceRequirement, premium, repeating);
        _claimButton!.SetActive(claimable);
        _lock!.SetActive(!claimable && !IsClaimed);
        _claimedMark!.SetActive(IsClaimed);
        if (repeating && player != null && season.SeasonId != null && player.InApps.TryGetBattlePassState(season.SeasonId, out LogicBattlePassState? state))
        {
            int count = (premium ? state.AvailablePremiumRepeatingRewards : state.AvailableFreeRepeatingRewards)?.Count ?? 0;
            _counter!.Text = "×" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _counter.Object.SetActive(true);
        }
    }

    /// <summary>
    /// A saga map reward on the card: its picture and amount, the claim button while it can be
    /// claimed, the lock before, the claimed mark after. The button runs <paramref name="claimAction"/>.
    /// </summary>
    public void SetupRoadTripReward(RewardData rewardData, Sprite? lockImage, string localizedClaimText, bool claimed, bool claimable, Action? claimAction)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        _reward = rewardData;
        _roadTripClaim = claimAction;
        Build(rewardData);
        // A box may give two currencies: one a line, a little smaller and with the picture raised, so both
        // lines stay inside the card and clear of the picture.
        if (_amount != null && _amount.Text.Contains("  ", StringComparison.Ordinal))
        {
            _amount.Text = _amount.Text.Replace("  ", "\n", StringComparison.Ordinal);
            _amount.FontSize = 15f;
            if (_amount.GetComponent<RectLayout>() is { } rect)
            {
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, 40f);
                rect.AnchoredPosition = new Vector2(0f, -31f);
            }
            if (Transform.Find("Card/Icon")?.Object.GetComponent<RectLayout>() is { } icon)
                icon.AnchoredPosition = new Vector2(0f, 18f);
        }
        IsClaimed = claimed;
        _claimButton!.SetActive(claimable && !claimed);
        if (_claimButton.GetComponentInChildren<UIText>() is { } label)
            label.Text = localizedClaimText;
        _lock!.SetActive(!claimable && !claimed);
        if (lockImage != null && _lock.GetComponent<UIImage>() is { } picture)
            picture.Sprite = lockImage;
        _claimedMark!.SetActive(claimed);
    }

    /// <summary>
    /// A key slot: the road-trip gate that this level opens, its key gold when only the premium pass opens
    /// it; a tap tells what the gate asks for.
    /// </summary>
    public void SetupRoadTripLevelKey(LogicBattlePassSeason season, LogicSagaMapNodeInfo nodeInfo)
    {
        ArgumentNullException.ThrowIfNull(nodeInfo);
        _season = season;
        RoadTripLevelGateNode = nodeInfo.Id;
        Build(null);
        Transform.Find("Card/Icon")?.Object.SetActive(false);
        _lock!.SetActive(false);
        _claimButton!.SetActive(false);
        _claimedMark!.SetActive(false);
        _amount!.Text = Text("roadtrip_key_gates");
        SceneObject card = Transform.Find("Card")!.Object;
        SagaKey = BattlePassSagaKey.Create(card, new Vector2(64f, 64f));
        SagaKey.Transform.SetSiblingIndex(0);
        if (nodeInfo.LevelLimit < 1 && nodeInfo.ProPassLevelLimit < 1)
            Log.Error("SetupRoadTripLevelKey error");
        SagaKey.Show(gold: nodeInfo.LevelLimit < 1 && nodeInfo.ProPassLevelLimit >= 1);
        Button button = card.GetComponent<Button>() ?? card.AddComponent<Button>();
        card.GetComponent<UIImage>()!.RaycastTarget = true;
        button.Clicked += OnInfoButtonPressed;
    }

    /// <summary>A key slot's tap: the gate's dialog, with the way to the map.</summary>
    public void OnInfoButtonPressed()
    {
        if (RoadTripLevelGateNode is not { } node)
            return;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.SagaLevelGateDialog, false, dialog =>
        {
            if (dialog is Qv.Client.Screens.Saga.SagaLevelGateDialog gate)
            {
                gate.InSagaScene = false;
                gate.NodeId = node;
            }
        });
    }

    /// <summary>Whether the slot can be claimed now.</summary>
    public static bool Claimable(PlayerModel player, LogicBattlePassSeason season, int experienceRequirement, bool premium, bool repeating)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        PlayerInAppModel inApps = player.InApps;
        if (premium && !inApps.HasBattlePassPremiumInSeason(player, season.SeasonId))
            return false;
        if (season.SeasonId == null || !inApps.TryGetBattlePassState(season.SeasonId, out LogicBattlePassState? state))
            return experienceRequirement < 1;
        if (repeating)
            return inApps.HasReachedRepeatingRewards(player, season.SeasonId)
                && ((premium ? state.AvailablePremiumRepeatingRewards : state.AvailableFreeRepeatingRewards)?.Count ?? 0) > 0;
        return state.Experience >= experienceRequirement;
    }

    /// <summary>Claims through the player's action; a refused dry run changes nothing on screen.</summary>
    public bool OnClaimButtonPressed()
    {
        if (_roadTripClaim is { } roadTrip)
        {
            roadTrip();
            return true;
        }
        UserStateManager users = UserStateManager.Require();
        if (_season?.SeasonId is not { } seasonId || _rewardId == null)
            return false;
        PlayerAction action = IsRepeating
            ? new PlayerClaimBattlePassRepeatingRewardAction(seasonId, IsPremium)
            : new PlayerClaimBattlePassRewardAction(seasonId, _rewardId);
        if (!users.DryExecuteAction(action, logFailed: true))
            return false;
        users.ExecuteAction(action);
        Tutorial.TutorialSteps.OnBattlePassRewardClaimed(_reward?.GachaBoxIds is { Count: > 0 });
        if (!IsRepeating)
            AnalyticsController.GenericAnalyticsEventV2("progression_generic", [new("type", "battle_pass"), new("milestone_reached_id", _rewardId.ToString())]);
        _scene?.OnSlotClaimed();
        return true;
    }

    void Build(RewardData? reward)
    {
        if (_claimButton != null)
            return;
        SceneObject root = Object;
        Color top = IsPremium ? Color.Parse("#FFD54F") : Color.Parse("#81D4FA");
        Color bottom = IsPremium ? Color.Parse("#F57C00") : Color.Parse("#1E63C4");
        SceneObject card = Node(root, "Card", new Vector2(0.5f, 1f), new Vector2(110f, 110f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(card, Panel(top, 16f, Color.White, 3f) with { GradientEnd = bottom }, Color.White);
        if (reward != null)
            DrawIcon(card, reward);
        _amount = Label(card, "Amount", reward != null ? ProgressionStage.RewardText(reward) : "", 17f, Color.White, new Vector2(108f, 30f), new Vector2(0f, -38f));
        _counter = Label(card, "Counter", "", 18f, Color.White, new Vector2(50f, 24f), new Vector2(32f, 40f));
        _counter.Object.SetActive(false);
        // A padlock from two shapes: the shackle over the body. It keeps to the card's corner, clear of the
        // picture: over a coin's rim on the yellow premium card the coin read as a letter C.
        _lock = Node(card, "Lock", new Vector2(1f, 1f), new Vector2(24f, 28f), new Vector2(-4f, -4f));
        SceneObject shackle = Node(_lock, "Shackle", new Vector2(0.5f, 1f), new Vector2(14f, 16f), new Vector2(0f, -8f));
        Image(shackle, Panel(Color.Clear, 6f, Color.Parse("#ECEFF1"), 3f), Color.White);
        SceneObject body = Node(_lock, "Body", new Vector2(0.5f, 0f), new Vector2(22f, 16f), new Vector2(0f, 8f));
        Image(body, Panel(Color.Parse("#455A64"), 4f, Color.Parse("#ECEFF1"), 2f), Color.White);
        _claimedMark = Fill(card, "Claimed");
        Image(_claimedMark, Panel(Color.Black.WithAlpha(0.55f), 16f, Color.Clear, 0f), Color.White);
        Label(_claimedMark, "Tick", "✔", 48f, Color.Parse("#A5D6A7"), new Vector2(100f, 60f));
        _claimButton = TextButton(root, "Claim", "claim", new Vector2(0.5f, 0f), new Vector2(104f, 36f), new Vector2(0f, 18f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), () => OnClaimButtonPressed(), 20f);
    }

    // Shapes stand for the reward kind: a coin, a gem, a wrench, a box.
    static void DrawIcon(SceneObject card, RewardData reward)
    {
        SceneObject icon = Node(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), new Vector2(0f, 12f));
        // The game's own picture of the reward kind, as every other reward screen shows it.
        if (reward.GetRewardType() is LogicRewardType.Coins or LogicRewardType.Gems or LogicRewardType.Wrenches or LogicRewardType.MissionKeys
                or LogicRewardType.BasicTickets or LogicRewardType.RiftTickets or LogicRewardType.Bolts or LogicRewardType.Tokens or LogicRewardType.BattlePassExperience
            && Content.ResourceManagerMono.Instance?.GetRewardIapSprite(reward.GetRewardType()) is { } picture)
        {
            Image(icon, picture, Color.White);
            return;
        }
        if (!string.IsNullOrEmpty(reward.IconKey) && card.World.GetSystem<AssetStore>() is { } assets && BattlePassAssets.For(assets) is { } table)
        {
            table.InstantiateReward(reward, icon, card.GetComponent<UIImage>());
            return;
        }
        (Color fill, float radius) = reward.Gems > 0 ? (Color.Parse("#E040FB"), 8f)
            : reward.Coins > 0 ? (Color.Parse("#FFCA28"), 23f)
            : reward.Wrenches > 0 ? (Color.Parse("#B0BEC5"), 4f)
            : reward.BattlePassExperience > 0 ? (Color.Parse("#69F0AE"), 23f)
            : (Color.Parse("#8D6E63"), 6f);
        Image(icon, Panel(fill, radius, Color.White, 3f) with { GradientEnd = fill * Color.Parse("#909090") }, Color.White);
    }
}
