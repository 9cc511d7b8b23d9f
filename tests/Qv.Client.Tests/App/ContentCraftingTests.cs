using Qv.Client.App;
using Qv.Client.App.PlayerData;
using Qv.Client.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.App;

/// <summary>Crafting on its own, over a game with a session: what it hands back to its owner, and when.</summary>
public sealed class ContentCraftingTests : IDisposable
{
    static readonly LogicCarId Car6 = LogicCarId.FromContentNumber(6);   // uncommon: 100 bolts

    readonly ClassicWorld _world = new();

    // The menus bring the content registry and the player data manager, as a player reaches the book.
    public ContentCraftingTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_paid_craft_tells_the_owner_of_the_item_then_saves_the_cache_and_a_refused_one_tells_nothing()
    {
        var heard = new List<string>();
        var crafting = new ContentCrafting((id, type) => heard.Add(type + " " + id), () => heard.Add("cache"));
        int bolts = _world.Player.Inventory.NumBolts;
        Assert.Equal(150, bolts);

        // 200 bolts for car 40; car 6 with event bolts the player has too few of.
        Assert.True(_world.Player.Inventory.NumRiftBolts < 100);
        Assert.False(crafting.PurchaseContentItemWithBolts(ItemType.Car, 40));
        Assert.False(crafting.PurchaseContentItemWithHotBolts(ItemType.Car, 6));
        Assert.Empty(heard);

        Assert.True(crafting.PurchaseContentItemWithBolts(ItemType.Car, 6));
        Assert.Equal(["Car 6", "cache"], heard);
        Assert.Equal(50, _world.Player.Inventory.NumBolts);
        Assert.True(_world.Player.Inventory.IsCarUnlocked(Car6));
        Assert.True(ContentCrafting.PlayerHasContentItem(ItemType.Car, 6));

        // Now short of bolts for anything: nothing more is spent or heard.
        Assert.False(crafting.PurchaseContentItemWithBolts(ItemType.Car, 6));
        Assert.Equal(2, heard.Count);
        Assert.Equal(50, ContentCrafting.GetCurrentInAppCurrencyAmount(InAppCurrencyType.Bolts));
    }

    [Fact]
    public void The_managers_craft_keeps_the_unlock_cache_in_step()
    {
        PlayerDataManager data = PlayerDataManager.Require();
        Assert.Same(data.Crafting, data.Crafting);

        Assert.True(data.PurchaseContentItemWithBolts(ItemType.Car, 6));

        IEnumerable<string> cached = Enumerable.Range(0, _world.Store.GetInt("playermodel-inventory-carcount"))
            .Select(i => _world.Store.GetString("playermodel-inventory-car" + i));
        Assert.Contains(Car6.Value, cached);
        Assert.Throws<ArgumentNullException>(() => new ContentCrafting(null!, () => { }));
    }
}
