/*
 * Instantiates shipped effect templates from the content folder in a headless world and checks
 * what they look like after some simulated time. The constructor puts an asset store into the
 * world, and each test loads a template through it, instantiates it and steps the host before
 * reading components. Nothing is set by hand except the mirrored scale, so a change to the
 * template data can break these tests as easily as a change to the code.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.UI;
using Qv.Client.UI.Particles;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.UI;

/// <summary>The shipped effect templates that change with the side they are mounted on, or end with their animation.</summary>
public sealed class RedSideEffectTemplatesTests : IDisposable
{
    /// <summary>
    /// A static constructor runs once, before the first instance exists, so the client's component
    /// types are registered before a template is loaded.
    /// </summary>
    static RedSideEffectTemplatesTests() => ComponentTypes.RegisterAssembly(typeof(CarBehavior).Assembly);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly AssetStore _assets;

    public RedSideEffectTemplatesTests()
    {
        _assets = new AssetStore(_host.World, AssetStore.DefaultContentRoot);
        _host.World.AddSystem(_assets);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, "light_blue", "LauncherGlowBlue", "#64B5F6B0")]
    [InlineData(true, "light_red", "LauncherGlowRed", "#EF5350B0")]
    public void The_head_launcher_lights_and_glows_in_the_colour_of_its_side(bool mirrored, string state, string material, string colour)
    {
        ObjectTemplate template = _assets.LoadResourceTemplate("Level Items/Arena Objects/HelmetMissileLauncher")!;
        SceneObject launcher = TemplateLoader.Instantiate(template, _host.World);
        // Player 2's launcher is mounted mirrored.
        if (mirrored)
            launcher.Transform.LocalScale = new Vector2(-1f, 1f);

        // State, material and colours are read after two frames, not straight after instantiation.
        _host.StepFrames(2);

        Assert.Equal(state, launcher.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(material, launcher.GetComponent<ChangeParticleEffect>()!.material!.Name);
        Assert.Equal(Color.Parse(colour), launcher.GetComponent<ParticleSystem>()!.StartColor);
        // The glow pad under it takes the side's material, drawn under the side's band.
        SpriteRenderer glow = launcher.GetComponent<SpriteRenderer>()!;
        Assert.Equal(material, glow.Material!.Name);
        Assert.Equal(Color.Parse(colour), glow.Material.Color);
        Assert.Equal(3, glow.SortingOrder);
    }

    [Fact]
    public void The_orb_burst_ends_with_its_animation()
    {
        ObjectTemplate template = _assets.LoadResourceTemplate("Effects/Arena/OrbExplosion")!;
        SceneObject burst = TemplateLoader.Instantiate(template, _host.World);
        Assert.NotNull(burst.GetComponent<AnimatorDestructor>());

        // The burst must still exist after 1.3 seconds and be gone after 1.8, so changing the
        // length of its animation may mean changing these two steps.
        _host.StepSeconds(1.3);
        Assert.False(burst.IsDestroyed);
        _host.StepSeconds(0.5);
        Assert.True(burst.IsDestroyed);
    }
}
