/*
 * Loads the content gallery scene in a headless host, once by each of its two names, and checks
 * what its labels and pictures hold. Each label's shown text is compared with what
 * LocalizationManager gives for its key, and the name of the first car shows that the scene came
 * up in the intended language.
 */
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Content;

public sealed class ContentGallerySceneTests
{
    [Theory]
    [InlineData(ContentGalleryScene.Name, "碰碰小车")]
    [InlineData(ContentGalleryScene.EnglishName, "Bumper Buggy")]
    public void Every_label_of_the_gallery_shows_a_real_text_and_every_picture_is_set(string sceneName, string firstCar)
    {
        using HeadlessHost host = FreshGame.Host();
        host.World.AddSystem(new AssetStore(host.World, AssetStore.DefaultContentRoot));
        // The scene has to be in the registry before LoadScene can find it by name.
        Qv.Client.Composition.ClientScenes.Register(host.World.SceneRegistry, ContentGalleryScene.Register);
        host.World.LoadScene(sceneName);
        host.StepFrames(2);
        try
        {
            var labels = new List<LocalizedLabel>();
            host.World.FindComponents(labels);
            // Without this an empty scene would pass, as the loop below would check nothing.
            Assert.NotEmpty(labels);
            foreach (LocalizedLabel label in labels)
            {
                string shown = label.Object.GetComponent<UIText>()!.Text;
                // Checks that the key has a text before comparing, so a missing translation is
                // reported with its key.
                Assert.True(LocalizationManager.Instance!.TryGetString(label.localizationKey, out string text), "no text for " + label.localizationKey);
                Assert.Equal(text, shown);
            }
            Assert.Contains(labels, label => label.Object.GetComponent<UIText>()!.Text == firstCar);

            var pictures = new List<UIImage>();
            host.World.FindComponents(pictures);
            Assert.All(pictures, picture => Assert.NotNull(picture.Sprite));
        }
        finally
        {
            // Both managers are reached through static Instance properties, so they are destroyed
            // here, even after a failed assertion. The extra frame runs while the host still
            // exists, since its using ends after this block.
            LocalizationManager.Instance?.Object.Destroy();
            ResourceManagerMono.Instance?.Object.Destroy();
            host.StepFrame();
        }
    }
}
