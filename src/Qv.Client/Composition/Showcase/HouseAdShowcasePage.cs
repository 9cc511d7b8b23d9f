using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.Screens.Dialogs;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>A showcase page of the house ads: a rewarded one playing, the next creative after each that finishes.</summary>
public static class HouseAdShowcasePage
{
    public const string Name = "HouseAd";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    static void Build(Scene scene)
    {
        World world = scene.World;
        if (world.GetSystem<ITemplateSource>() is null)
            world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        SingletonBase<ResourceManagerMono>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<InputManager>.Ensure(scene);
        MenuHandler.EnsureIn(scene);
        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Parse("#0B1226");
        Play(world, 0);
    }

    static void Play(World world, int creative) =>
        HouseAdScreen.Open(world, rewarded: true, creative, outcome =>
        {
            Log.Info($"#HouseAdShowcase - House ad {creative} ended: {outcome}");
            // The next creative follows a finished one; the back key closes the page's ad for good.
            if (outcome == HouseAdScreen.Outcome.Completed)
                Play(world, creative + 1);
        });
}
