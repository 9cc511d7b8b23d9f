/*
 * Fires the won-party trigger through GameManager and through a classic match's end, and checks
 * that the deal it starts exists in the player's model and, for the first path, on the offline
 * server. Each test runs a whole start-up in its own temporary folder, because the trigger state
 * and the journal belong to a live session. The trigger passes by chance, so both tests repeat the
 * attempt up to 100 times before judging.
 */
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>The shipped contextual trigger fired from the client, against the offline server.</summary>
public sealed class ContextualOfferTests : IDisposable
{
    static readonly LogicContextualTriggerId WonParty = LogicContextualTriggerId.FromString("player_won_party_1P")!;
    static readonly ShopOfferId Deal = ShopOfferId.FromString("after_battle_deal")!;

    readonly string _folder = Directory.CreateTempSubdirectory("qv-contextual-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_won_party_fires_its_trigger_once_and_starts_the_deal_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        GameManager manager = GameManager.Require();

        // The trigger passes on three rolls in ten; a failed roll costs no cooldown.
        LogicContextualTriggerInfo? info = null;
        // With three passes in ten, 100 failed rolls in a row have a chance of 0.7 to the power
        // 100, about 3 in 10^16, so a null result means a broken trigger and not bad luck.
        for (int i = 0; i < 100 && info == null; i++)
            manager.TryGetTriggeredContextualOfferInfo(model, WonParty, out info);
        Assert.NotNull(info);
        Assert.True(model.Offers.IsActive(Deal, model));
        Assert.Equal(Deal, PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(model, model.ContextualTriggers.TriggerStates![WonParty]));

        // Within the cooldowns nothing fires again, and unknown triggers never fire.
        MetaTime fired = model.ContextualTriggers.LastTriggerActivationTime;
        Assert.False(manager.TryShowTriggeredContextualOffer(model, WonParty));
        Assert.False(manager.TryShowTriggeredContextualOffer(model, LogicContextualTriggerId.FromString("made_up")));
        Assert.False(manager.TryShowTriggeredContextualOffer(model, null));
        Assert.Equal(fired, model.ContextualTriggers.LastTriggerActivationTime);

        // The server applies the client's operations later, so its model is read only once it has
        // confirmed the last one issued here.
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
        PlayerModel server = game.Online.OfflineServer!.PlayerModel!;
        Assert.True(server.Offers.IsActive(Deal, server));
    }

    // A showcase that films the match's end holds its offer: with the switch off the end rolls no chance and starts nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_classic_match_end_rolls_its_offer_only_while_its_switch_is_on(bool enabled)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        var match = game.Host.World.ActiveScene.CreateObject("Match").AddComponent<Qv.Client.Modes.Classic.ClassicScene>();
        match.contextualOffersEnabled = enabled;
        // The journal index shows whether the match end issued any operation, which the offer's
        // state alone would not reveal.
        int before = game.Users.PlayerContext!.Journal.LastOperationIndex;

        // With the switch on, the loop stops at the first pass; with it off, it makes 100
        // attempts, so an ignored switch would almost surely start the deal.
        for (int i = 0; i < 100 && !model.Offers.IsActive(Deal, model); i++)
            match.CheckContextualOffer(false, true);

        Assert.Equal(enabled, model.Offers.IsActive(Deal, model));
        Assert.Equal(enabled, game.Users.PlayerContext!.Journal.LastOperationIndex > before);
    }
}
