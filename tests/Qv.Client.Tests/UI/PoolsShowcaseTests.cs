using Qv.Client.Screens.CarPartPools;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Shared.Model;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.UI;

/// <summary>The pools smoke scene, on a fresh player whose pools all start full, shows the refill with its price.</summary>
public sealed class PoolsShowcaseTests : IDisposable
{
    readonly StartupWorld _game = new();

    public PoolsShowcaseTests()
    {
        _game.RunStartup();
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, SidebarShowcasePages.Register);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_fresh_player_sees_the_refill_price_after_the_scenes_battle_and_the_server_agrees()
    {
        PlayerModel player = _game.Users.PlayerModel!;
        Assert.True(player.Inventory.CarPartPools?.AllPoolsFull(player) ?? true);

        _game.Host.World.LoadScene(SidebarShowcasePages.PoolsScene);
        CarPartPoolsDialog? dialog = null;
        _game.StepUntil(() => (dialog = QVDialogManager.Instance?.GetCurrentDialog() as CarPartPoolsDialog) is not null, "the pools dialog");
        _game.Host.StepFrames(2);

        Assert.True(dialog!.RefillShown);
        Assert.True(player.Inventory.CarPartPools!.TryGetRefillCost(player, out int cost));
        Assert.StartsWith(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.RefillCostText, StringComparison.Ordinal);
        Assert.False(player.IsBattleActive);
        // The scene's battle went through the ordinary actions: the server's copy took them the same way.
        int last = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        _game.StepUntil(() => _game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(_game.Users.PlayerContext!.IsDesynchronized);
    }
}
