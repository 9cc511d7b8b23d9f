/*
 * Checks the keys that the road trip's level gates place on the battle pass screen, and the dialog
 * a tap on one opens. Both tests go through Open, which loads the pass scene and waits for its
 * season. The expected keys are worked out from the player's LevelGates and the node limits in the
 * config, then compared with the scene's KeySlots.
 */
using Qv.Client.Progression;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.App;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The road trip's gates on the pass: the key on the level that opens each, and what a tap on it tells.</summary>
public sealed class BattlePassKeyTests : IDisposable
{
    readonly StartupWorld _game = new();

    public BattlePassKeyTests()
    {
        _game.RunStartup();
        // Follows RunStartup because it needs the running host's registry, and comes before Open,
        // which loads the scene by name.
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Loads the pass scene and returns it once a season is shown; one more frame passes before a
    /// test reads its slots.
    /// </summary>
    BattlePassScene Open()
    {
        _game.Host.World.LoadScene(BattlePassScene.Name);
        BattlePassScene? scene = null;
        // The search is repeated on each step, as the component may not exist yet or may exist
        // before its season is set.
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<BattlePassScene>()) is { ShownSeason: not null }, "the pass screen");
        _game.Host.StepFrames(1);
        return scene!;
    }

    [Fact]
    public void Each_gate_of_the_road_trip_puts_its_key_on_the_level_that_opens_it()
    {
        PlayerSagaEvent roadTrip = Player.Events.CurrentSagaMap() ?? throw new InvalidOperationException("no road trip runs for the new player");
        var errors = new List<string>();
        Action<ModelLogLevel, string, string>? forward = Player.Log.Sink;
        // Wraps the player's log sink to collect errors while still forwarding every line. It has
        // to be in place before UpdateEventData, or errors logged there would be missed.
        Player.Log.Sink = (level, channel, text) =>
        {
            if (level == ModelLogLevel.Error)
                errors.Add(text);
            forward?.Invoke(level, channel, text);
        };
        BattlePassScene scene = Open();
        roadTrip.UpdateEventData(Player);
        Assert.NotEmpty(roadTrip.LevelGates);
        // The shipped map joins its branches again below a gate: meeting that gate twice is no error.
        Assert.Empty(errors);
        // Each gate maps a level to a map node and yields up to two keys: one in the free row if
        // LevelLimit is above 0, one in the pro row if ProPassLevelLimit is. A gate at level 7
        // with both limits gives (7, false, node) and (7, true, node).
        var expected = roadTrip.LevelGates.SelectMany(gate =>
        {
            LogicSagaMapNodeInfo node = Player.GameConfig.SagaMapNodeInfos[gate.Value];
            return new[] { (gate.Key, false, node.LevelLimit > 0), (gate.Key, true, node.ProPassLevelLimit > 0) }.Where(k => k.Item3).Select(k => (k.Key, k.Item2, gate.Value));
        }).OrderBy(k => k.Key).ToList();
        // A slot's level is read from its parent's name, so Entry12 gives 12, and the name KeyP
        // marks the pro row. Renaming these objects breaks the comparison.
        Assert.Equal(expected, scene.KeySlots.Select(slot => (int.Parse(slot.Transform.Parent!.Object.Name["Entry".Length..], System.Globalization.CultureInfo.InvariantCulture),
            slot.Object.Name == "KeyP", slot.RoadTripLevelGateNode!)).OrderBy(k => k.Item1).ToList());
        foreach (BattlePassRewardSlot key in scene.KeySlots)
        {
            LogicSagaMapNodeInfo node = Player.GameConfig.SagaMapNodeInfos[key.RoadTripLevelGateNode!];
            // Gold is for gates that only the pro pass opens: limits 0 and 5 show gold, 5 and 5 do
            // not.
            Assert.Equal(node.LevelLimit < 1 && node.ProPassLevelLimit >= 1, key.SagaKey!.ShowsGold);
            Assert.False(key.ClaimShown);
            Assert.Equal(Qv.Client.UI.UIBuild.Text("roadtrip_key_gates"), key.AmountText);
            // The key takes a place of its own in its level's column, clear of the level's rewards in its row.
            float y = key.GetComponent<RectLayout>()!.AnchoredPosition.Y;
            var siblings = new List<BattlePassRewardSlot>();
            key.Transform.Parent!.Object.GetComponentsInChildren(siblings);
            // Only slots at the same height are compared, since the other row may use the same X
            // without overlapping.
            foreach (BattlePassRewardSlot other in siblings
                .Where(o => o != key && o.GetComponent<RectLayout>()!.AnchoredPosition.Y == y))
                Assert.True(MathF.Abs(other.GetComponent<RectLayout>()!.AnchoredPosition.X - key.GetComponent<RectLayout>()!.AnchoredPosition.X) >= BattlePassScene.SlotWidth);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_key_opens_the_gates_dialog_whose_way_to_the_map_shows_once_the_road_trip_is_open(bool modeOpen)
    {
        if (modeOpen)
        {
            // The road trip opens with the trophies of a later league; the player here has them.
            if (!Player.GameModes.AvailableGameModesContains(LogicGameMode.SagaMap))
                Player.GameModes.AddAvailableGameMode(LogicGameMode.SagaMap);
        }
        // For the false case this also proves that the new player starts without the mode.
        Assert.Equal(modeOpen, Player.GameModes.AvailableGameModesContains(LogicGameMode.SagaMap));
        BattlePassScene scene = Open();
        BattlePassRewardSlot key = scene.KeySlots[0];
        // The button sits on the slot's Card child, not on the slot itself.
        key.Transform.Find("Card")!.Object.GetComponent<Button>()!.Click();
        SagaLevelGateDialog? dialog = null;
        _game.StepUntil(() => (dialog = _game.Host.World.FindComponent<SagaLevelGateDialog>()) is { Object.ActiveInHierarchy: true }, "the gate's dialog");
        Assert.Equal(key.RoadTripLevelGateNode, dialog!.NodeId);
        // The dialog was opened from the pass and not from the map, so a way to the map makes
        // sense; it is shown only once the mode is available.
        Assert.False(dialog.InSagaScene);
        Assert.Equal(modeOpen, dialog.GoToMapButton!.ActiveSelf);
    }
}
