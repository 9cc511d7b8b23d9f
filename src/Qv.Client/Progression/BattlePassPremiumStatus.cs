using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Shows one set of objects to a player with the pro pass of the current season and another to one
/// without. Any other season shows the no-premium set; a purchase switches at once, before the
/// server confirms it.
/// </summary>
public sealed class BattlePassPremiumStatus : Component
{
    public List<SceneObject> _enableWithPremium = [];
    public List<SceneObject> _disableWithPremium = [];
    LogicBattlePassSeason? _activeSeason;
    bool _listening;

    /// <summary>Whether the premium set is shown.</summary>
    public bool ShowsPremium { get; private set; }

    /// <summary>The header's status line: "owned" or "missing".</summary>
    public static BattlePassPremiumStatus Build(SceneObject parent, Vector2 size, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject node = Node(parent, "PremiumStatus", new Vector2(0.5f, 0.5f), size, position);
        SceneObject owned = Label(node, "PremiumOwned", Text("battle_pass_premium_owned"), 24f, Gold, size).Object;
        SceneObject missing = Label(node, "PremiumMissing", Text("battle_pass_premium_missing"), 24f, Gold, size).Object;
        BattlePassPremiumStatus status = node.AddComponent<BattlePassPremiumStatus>();
        status._enableWithPremium.Add(owned);
        status._disableWithPremium.Add(missing);
        status.Refresh(status._activeSeason);
        return status;
    }

    protected override void OnEnable()
    {
        if (UserStateManager.TryGetPlayer(out var player) && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current))
            _activeSeason = current;
        Refresh(_activeSeason);
        if (_listening)
            return;
        _listening = true;
        BattlePassPurchaseDialogBase.OnPremiumPurchased += OnPremiumPurchased;
        BattlePassScene.OnSeasonChanged += Refresh;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        BattlePassPurchaseDialogBase.OnPremiumPurchased -= OnPremiumPurchased;
        BattlePassScene.OnSeasonChanged -= Refresh;
    }

    /// <summary>Premium shows only for the current season, and only when the player has it there.</summary>
    public void Refresh(LogicBattlePassSeason? season)
    {
        bool premium = _activeSeason != null && season != null && Equals(_activeSeason.SeasonId, season.SeasonId)
            && UserStateManager.TryGetPlayer(out var player) && player.InApps.HasBattlePassPremiumInSeason(player, _activeSeason.SeasonId);
        SetBattlePassStatus(premium);
    }

    public void SetBattlePassStatus(bool hasActivePremium)
    {
        ShowsPremium = hasActivePremium;
        foreach (SceneObject o in _enableWithPremium)
            o.SetActive(hasActivePremium);
        foreach (SceneObject o in _disableWithPremium)
            o.SetActive(!hasActivePremium);
    }

    public void OnPremiumPurchased(InAppProductInfo productInfo) => SetBattlePassStatus(true);
}
