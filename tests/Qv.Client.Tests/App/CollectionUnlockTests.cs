/*
 * Runs the startup on a temporary folder, then gives the client's player the items a collection
 * event asks for and watches when its reward helmet unlocks. With one car missing the general
 * check must leave the reward locked; once that car is added, the lookup for that single item must
 * unlock it.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

/// <summary>The shipped winter collection, running at the world's start: cars 12 and 3 and helmet 40 earn helmet 165.</summary>
public sealed class CollectionUnlockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each gets its own folder; the game is disposed
    /// inside the test, before Dispose deletes it.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-collection-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static readonly LogicHelmetId Reward = LogicHelmetId.FromContentNumber(165);

    [Fact]
    public void The_event_reward_unlocks_once_every_required_item_is_owned_and_not_before()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        ContentInfoScriptable reward = ResourceManagerMono.Instance!.GetContentInfoForItem(ItemType.Helmet, 165)!;
        Assert.Equal(3, game.Data.LookRequiredItemsFromEvent(reward)!.Count);
        // Helmet 40 is a required item, not a reward, so the lookup gives null rather than an
        // empty list.
        Assert.Null(game.Data.LookRequiredItemsFromEvent(ResourceManagerMono.Instance.GetContentInfoForItem(ItemType.Helmet, 40)));

        // The required items are placed on the client's copy alone: the server takes no unlock on a client's word.
        model.Inventory.UnlockCarImmediately(model, LogicCarId.FromContentNumber(12));
        model.Inventory.UnlockHelmet(model, model.GameConfig, LogicHelmetId.FromContentNumber(40), "test");
        // Guards the next check: if the player already owned car 3, a locked reward would prove
        // nothing.
        Assert.False(model.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(3)));
        game.Data.CheckItemUnlockRequirements();
        Assert.False(model.Inventory.IsHelmetUnlocked(Reward));

        model.Inventory.UnlockCarImmediately(model, LogicCarId.FromContentNumber(3));
        // Asked before the unlock, because the same grant is refused once the helmet is owned.
        Assert.True(ClientGrantLimits.Allows(new LogicUnlockHelmetDebugAction(Reward, "collection_event"), model));
        game.Data.LookForOpenBasedOnEventRequiredItem(3, ItemType.Car);

        Assert.True(model.Inventory.IsHelmetUnlocked(Reward));
        Assert.False(ClientGrantLimits.Allows(new LogicUnlockHelmetDebugAction(Reward, "collection_event"), model));
    }
}
