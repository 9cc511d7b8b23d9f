/*
 * Checks how the registry turns currencies, ids, traits and emblem positions into sprites. The
 * first three tests pass a small hand-made table through Registry, which swaps it into the
 * registry the managers own; the last leaves the shipped table in place and walks real currencies
 * and cars. Results are compared by reference, so a test proves which row answered and not merely
 * that a picture came back. A LogCapture opened after setup separates lookups that return null
 * quietly from those that also log an error, which is why the quiet calls and the empty-log check
 * come first.
 */
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Content;

public sealed class RegistryPictureTests : IDisposable
{
    /// <summary>
    /// Separate instances matter here, since Assert.Same compares references; the colours play no
    /// part in the assertions.
    /// </summary>
    static readonly Sprite Gem = new() { Fill = new Color(0, 0, 1) };
    static readonly Sprite Ticket = new() { Fill = new Color(1, 0.5f, 0) };
    static readonly Sprite Rift = new() { Fill = new Color(0.6f, 0, 1) };
    static readonly Sprite Box = new() { Fill = new Color(0.6f, 0.4f, 0.2f) };

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a table swapped in by one test
    /// does not reach the next.
    /// </summary>
    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// Replaces the registry's whole table, so a lookup can find just the rows the test lists.
    /// </summary>
    ResourceManagerMono Registry(RegistryAssets pictures)
    {
        _managers.Registry.RegistryAssets = pictures;
        return _managers.Registry;
    }

    [Fact]
    public void Currencies_map_onto_reward_pictures_and_what_has_none_is_logged_or_quiet_as_the_kind_says()
    {
        ResourceManagerMono registry = Registry(new RegistryAssets
        {
            rewardIcons = [new() { rewardType = LogicRewardType.Gems, sprite = Gem }, new() { rewardType = LogicRewardType.RiftTickets, sprite = Rift }],
            rewardIapIcons = [new() { rewardType = LogicRewardType.BasicTickets, sprite = Ticket }, new() { rewardType = LogicRewardType.BasicTickets, sprite = Gem }],
        });
        using var log = new LogCapture();

        // The enums use different names for one thing: InAppCurrencyType.Tickets must reach the
        // BasicTickets row, and CurrencySpriteIndex.EventTicket the RiftTickets row.
        Assert.Same(Ticket, registry.GetRewardIapSprite(InAppCurrencyType.Tickets));
        Assert.Same(Rift, registry.GetRewardSprite(CurrencySpriteIndex.EventTicket));
        Assert.Same(Gem, registry.GetRewardSprite(LogicRewardType.Gems));
        // Free has no picture by design, so its null must come without an error.
        Assert.Null(registry.GetRewardIapSprite(InAppCurrencyType.Free));
        Assert.Empty(log.Errors);

        // MissionKey and Coins have no row here. Both give null and log, and the whole error list
        // is compared, so order and count matter too.
        Assert.Null(registry.GetRewardSprite(CurrencySpriteIndex.MissionKey));
        Assert.Null(registry.GetRewardIapSpriteNoShadow(LogicRewardType.Coins));
        Assert.Equal(new[] { "Couldn't get sprite for currency sprite index MissionKey", "Couldn't get iap sprite for reward Coins" }, log.Errors);
    }

    [Fact]
    public void Gacha_and_event_pictures_go_by_id_and_an_empty_id_is_quiet_only_where_allowed()
    {
        // The id rare_box stands in two lists with different sprites, so a lookup that read the
        // wrong list would return the wrong instance.
        ResourceManagerMono registry = Registry(new RegistryAssets
        {
            gachaBoxSprites = [new() { iconId = "rare_box", sprite = Box }],
            gachaBoxScreenSprites = [new() { iconId = "rare_box", sprite = Gem }],
            eventSprites = [new() { eventSpriteId = "soccer", gameModeSprite = Ticket }],
        });
        using var log = new LogCapture();

        Assert.Same(Box, registry.GetGachaBoxSprite("rare_box"));
        Assert.Same(Gem, registry.GetGachaBoxScreenSprite("rare_box"));
        Assert.Same(Ticket, registry.GetEventGameModeSprite("soccer"));
        // An empty id counts as "no picture wanted" for the box screen and the event card, so null
        // comes back unlogged.
        Assert.Null(registry.GetGachaBoxScreenSprite(""));
        Assert.Null(registry.GetEventGameModeSprite(""));
        Assert.Empty(log.Errors);

        // The plain box lookup does log an empty id, and its message ends in a space because the
        // id is appended to it. The container lookup fails although rare_box exists in the other
        // two lists.
        Assert.Null(registry.GetGachaBoxSprite(""));
        Assert.Null(registry.GetGachaContainerSprite("rare_box"));
        Assert.Equal(new[] { "Couldn't get sprite for gacha box ", "Couldn't get sprite for gacha container rare_box" }, log.Errors);
    }

    [Fact]
    public void Traits_take_their_first_entry_and_emblem_indices_outside_the_layers_give_nothing()
    {
        // Rocket has two rows and only the first is flagged as a filter trait; Winter is
        // unflagged, and Turbo has the flag but no picture or texts.
        ResourceManagerMono registry = Registry(new RegistryAssets
        {
            carTraitSprites =
            [
                new() { carTrait = CarTraits.Rocket, traitSprite = Rift, traitNameID = "rocket_name", traitInfoID = "rocket_desc", FiterTrait = true },
                new() { carTrait = CarTraits.Rocket, traitSprite = Gem, traitNameID = "second" },
                new() { carTrait = CarTraits.Winter, traitSprite = Ticket },
                new() { carTrait = CarTraits.Turbo, FiterTrait = true },
            ],
            crewEmblemLayers = [new() { Sprites = [Gem, Box] }],
        });

        Assert.Same(Rift, registry.GetTraitIcon(CarTraits.Rocket));
        Assert.Equal("rocket_name", registry.GetTraitNameID(CarTraits.Rocket));
        // A trait without a row gives an empty string for its texts, not null.
        Assert.Equal("", registry.GetTraitNameID(CarTraits.Saw));
        Assert.Equal("", registry.GetTraitInfo(CarTraits.Saw));
        // Rocket and Turbo come back in row order; a picture is not needed to be a filter trait.
        Assert.Equal(new[] { CarTraits.Rocket, CarTraits.Turbo }, registry.GetFilterTraits());
        Assert.False(registry.TryGetCarTraitInfo(CarTraits.Saw, out CarTraitSprite? none));
        Assert.Null(none);

        // The first argument picks the layer and the second the sprite in it. With one layer of
        // two sprites, (0, 1) is the last valid pair, (0, 2) runs past the sprites and (1, 0) past
        // the layers.
        Assert.Same(Box, registry.GetCrewEmblemSprite(0, 1));
        Assert.Null(registry.GetCrewEmblemSprite(0, 2));
        Assert.Null(registry.GetCrewEmblemSprite(1, 0));
        Assert.Empty(registry.GetCrewEmblemSprites(1));
        Assert.False(ResourceManagerMono.IsVideoRecordingEnabled());
    }

    [Fact]
    public void The_shipped_table_pictures_every_currency_and_the_traits_of_the_shipped_cars()
    {
        // The managers read the shipped content on wake.
        ResourceManagerMono registry = _managers.Registry;
        using var log = new LogCapture();
        foreach (InAppCurrencyType currency in new[] { InAppCurrencyType.Gems, InAppCurrencyType.Coins, InAppCurrencyType.Bolts, InAppCurrencyType.RiftBolts, InAppCurrencyType.Tickets, InAppCurrencyType.RiftTickets, InAppCurrencyType.Wrenches, InAppCurrencyType.Tokens })
        {
            Assert.NotNull(registry.GetRewardIapSprite(currency));
            Assert.NotNull(registry.GetRewardIapSpriteNoShadow(RewardTypeOf(currency)));
            Assert.NotNull(registry.GetRewardSprite(RewardTypeOf(currency)));
        }
        foreach (CarContentInfoScriptable? car in registry.CarContentInfoArray)
        {
            // Walks the traits the cars really carry, so a car given a trait without a table row
            // fails here.
            foreach (CarTraits trait in car!.GetTraits())
            {
                Assert.NotNull(registry.GetTraitIcon(trait));
                // The name id follows from the enum name, so Rocket must give rocket_name.
                Assert.Equal(trait.ToString().ToLowerInvariant() + "_name", registry.GetTraitNameID(trait));
            }
        }
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Names agree between the two enums except for Tickets. Enum.Parse throws on a name
    /// LogicRewardType lacks, so a currency added to the list above may need its own case here.
    /// </summary>
    static LogicRewardType RewardTypeOf(InAppCurrencyType currency) => currency switch
    {
        InAppCurrencyType.Tickets => LogicRewardType.BasicTickets,
        _ => Enum.Parse<LogicRewardType>(currency.ToString()),
    };
}
