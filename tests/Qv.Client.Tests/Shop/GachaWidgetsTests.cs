/*
 * Drives one loot box from the queue to its car card and checks the widgets met on the way. The
 * test boots a whole game in a temporary folder, queues a box holding parts of a single car, and
 * steps frames until the gacha scene hands over its controller. Taps then go through that
 * controller, first to start the shake and later to move the rewards on until the car card holds
 * an entry.
 */
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

public sealed class GachaWidgetsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-gacha-widgets-").FullName;

    /// <summary>
    /// Runs after the test method has returned, so the game declared there with using is already
    /// disposed when its folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_tap_that_bursts_the_box_shakes_it_and_the_unlock_throws_pictures_of_the_car_shown()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        Qv.Client.Composition.ClientScenes.Register(game.Host.World.SceneRegistry, GachaScene.Register);
        PlayerModel player = game.Users.PlayerModel!;
        LogicCarId car = player.GameConfig.CarData.Values.First(c => c.Id != null).Id!;
        var result = new LogicGachaResult();
        result.CarParts.Add(new LogicCarPartsInfo { CarId = car, NumParts = 2 });
        GachaRewardsController? gacha = null;
        // Subscribed before the rewards are shown, so the controller is caught when its scene
        // loads; other scenes are ignored by name.
        game.Host.World.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == RewardManager.GachaSceneName)
                gacha = game.Host.World.FindComponent<GachaRewardsController>();
        };
        LogicGachaBoxId? id = player.GameConfig.GachaBoxes.Values.First(b => b.BoxType != LogicGachaBoxType.None).Id;
        RewardManager.Instance!.AddLootBox(new LootBox(player, id, result, null, false, true, Menus.Main));
        RewardManager.Instance!.ShowRewards(false);
        game.StepUntil(() => gacha != null, "the gacha scene");
        game.Host.StepFrames(2);

        TapToShake shake = gacha!._gachaIntro!.GetComponent<TapToShake>()!;
        Assert.False(shake.IsShaking);
        gacha.OnClick();
        Assert.True(shake.IsShaking);
        game.StepUntil(() => !shake.IsShaking, "the shake to end");

        // The condition also does the tapping: each poll clicks only while the sequence is at
        // Rewards, and the wait ends once the card has an entry.
        game.StepUntil(() =>
        {
            if (gacha.Sequence == GachaSequence.Rewards)
                gacha.OnClick();
            return gacha._gachaCarCard is { CurrentEntry: not null };
        }, "the car card");
        GachaCarCard card = gacha._gachaCarCard!;
        Sprite picture = card.CurrentEntry!.RewardCardIllustration!;
        // The card shows the car's own drawn picture, not the rarity's stand-in shape.
        Assert.Same(Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(car))!.Thumb, picture);
        ParticleSystem thumbs = card._carOpeningAnimationController!._particleEffect!.Object.GetComponentInChildren<CarMaterialSetter>(includeInactive: true)!
            .GetComponent<ParticleSystem>()!;
        // All but the size must equal the card's picture. The width is fixed and the height
        // follows the picture's proportions, so a picture twice as wide as high gives particles
        // half as high as ThumbParticleWidth.
        Assert.Equal(picture with { Size = thumbs.ParticleSprite!.Size }, thumbs.ParticleSprite);
        Assert.Equal(GachaCarCard.ThumbParticleWidth, thumbs.ParticleSprite.Size.X, 3);
        Assert.Equal(GachaCarCard.ThumbParticleWidth * picture.Size.Y / picture.Size.X, thumbs.ParticleSprite.Size.Y, 3);
    }
}
