/*
 * Lets a developer change the player's wrenches and upgrade cars, and shows the result. Each
 * button handler sends an action through DeveloperTools.Run and puts its outcome text in the
 * outcome label; the handlers for wrenches and for a single car then call Refresh, which reads the
 * figures again from the player model. The component keeps no count of its own, so the labels are
 * as fresh as the last Refresh. Build creates the labels and assigns them to the fields, and Set
 * skips a label that is still null.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Modes.Battle.Leagues;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Debug;

/// <summary>
/// The battle arena's upgrade points (wrenches) and league: adds or spends 100 wrenches and upgrades
/// the battle deck's cars, each a player action the server runs too. Trophies have no tool here.
/// </summary>
public sealed class DebugLeagues : Component
{
    /// <summary>
    /// Loaded once and then kept; Refresh reads the current league's name from it.
    /// </summary>
    public LeagueCollection? _leagues;
    public UIText? _upgradepointIndicator;
    public UIText? _leagueIndicator;
    public UIText? _trophies;
    public UIText? _outcome;

    protected override void OnEnable()
    {
        // Loading needs both the asset store and the resource registry. If either is missing the
        // field stays null, the league reads "-", and the next enabling tries again.
        if (_leagues == null && World.GetSystem<AssetStore>() is { } assets && ResourceManagerMono.Instance is { } registry)
            _leagues = LeagueCollection.Load(assets, registry);
        Refresh();
    }

    public void Refresh()
    {
        // Without a player the count shows as 0, which looks the same as a player who owns none.
        int wrenches = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumWrenches : 0;
        Set(_upgradepointIndicator, "upgradepoints: " + wrenches.ToString(CultureInfo.InvariantCulture));
        Set(_leagueIndicator, "Current league: " + (_leagues?.CurrentLeague?.LeagueName ?? "-"));
        Set(_trophies, "Unimplemented");
    }

    static void Set(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    void Show(string outcome) => Set(_outcome, outcome);

    public void OnClickAddUpgradePoints()
    {
        // The amount of 100 is also written into the button's label in Build, so the two must
        // change together. A refused action still shows its outcome.
        DeveloperTools.Run(new LogicGiveWrenchesDebugAction(100, "debug"), out string outcome);
        Show(outcome);
        Refresh();
    }

    public void OnClickLoseUpgradePoints()
    {
        DeveloperTools.Run(new LogicTakeWrenchesDebugAction(100), out string outcome);
        Show(outcome);
        Refresh();
    }

    /// <summary>Upgrades every car of the battle deck in deck order; a car that cannot be upgraded does not stop the next.</summary>
    public int OnClickUpgradeDeck()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return 0;
        int upgraded = 0;
        // ToList copies the deck first, because the upgrades change the player model while the
        // loop runs, and changing a list during its own enumeration throws.
        foreach (LogicCarId car in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).ToList())
        {
            // Refused upgrades are passed over and not counted: with 8 cars and 3 refusals the
            // label reads "upgraded 5".
            if (DeveloperTools.Run(new PlayerUpgradeCar(car)))
                upgraded++;
        }
        Show("upgraded " + upgraded.ToString(CultureInfo.InvariantCulture));
        return upgraded;
    }

    public void OnClickUpgradeCar(LogicCarId car)
    {
        DeveloperTools.Run(new PlayerUpgradeCar(car), out string outcome);
        Show(outcome);
        Refresh();
    }

    public static DebugLeagues Build(SceneObject page, Vector2 offset)
    {
        SceneObject box = DebugUI.Area(page, "Leagues", new Vector2(1000f, 220f), offset);
        var leagues = box.AddComponent<DebugLeagues>();
        DebugUI.Text(box, "Title", "联赛与升级点 Leagues and upgrade points", new Vector2(600f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        leagues._upgradepointIndicator = DebugUI.Text(box, "UpgradePoints", "", new Vector2(320f, 28f), new Vector2(0f, 38f), 17f);
        leagues._leagueIndicator = DebugUI.Text(box, "League", "", new Vector2(320f, 28f), new Vector2(330f, 38f), 17f);
        leagues._trophies = DebugUI.Text(box, "Trophies", "", new Vector2(300f, 28f), new Vector2(660f, 38f), 17f, DebugUI.Dim);
        DebugUI.Button(box, "AddPoints", "+100 升级点", new Vector2(150f, 38f), new Vector2(0f, 76f), leagues.OnClickAddUpgradePoints);
        DebugUI.Button(box, "LosePoints", "−100 升级点", new Vector2(150f, 38f), new Vector2(160f, 76f), leagues.OnClickLoseUpgradePoints);
        // The lambda drops the returned count, so the method can serve as a click handler.
        DebugUI.Button(box, "UpgradeDeck", "升级出战车辆 Upgrade deck", new Vector2(240f, 38f), new Vector2(320f, 76f), () => leagues.OnClickUpgradeDeck());
        leagues._outcome = DebugUI.Text(box, "Outcome", "", new Vector2(900f, 28f), new Vector2(0f, 122f), 15f, DebugUI.Dim);
        return leagues;
    }
}
