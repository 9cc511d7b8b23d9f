/*
 * Checks the coin effects around a gain: the icon that swells as coins arrive, the particles that
 * fly to it, and the text that shows the change. Each test builds its own scene on a headless host
 * and runs one step before emitting, so that the components have started. Emitters are given no
 * speed and a long lifetime, which leaves the component under test as the only cause of movement
 * or removal.
 */
using System.Numerics;
using Qv.Client.Screens.Coins;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.UI;

namespace Qv.Client.Tests.UI.Particles;

public sealed class CoinEffectTests
{
    [Fact]
    public void Coins_arriving_together_pop_the_icon_up_to_its_largest_and_it_shrinks_back()
    {
        using var host = FreshGame.Host();
        SceneObject canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject icon = host.World.CreateObject("Coin", canvas.Transform);
        RectLayout rect = icon.AddComponent<RectLayout>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 40f));
        CoinSize size = icon.AddComponent<CoinSize>();
        SceneObject o = host.World.CreateObject("Coins", icon.Transform);
        ParticleSystem emitter = o.AddComponent<ParticleSystem>();
        emitter.PlayOnStart = false;
        emitter.MinSpeed = emitter.MaxSpeed = 0f;
        emitter.MinLifetime = emitter.MaxLifetime = 5f;
        ParticleAttraction attraction = o.AddComponent<ParticleAttraction>();
        attraction.coinImage = rect;
        // A removal distance of 1000 covers the whole scene, so new coins count as arrived on the
        // next frame without having to fly.
        attraction.useRemoveDistance = true;
        attraction.particleRemoveDistance = 1000f;
        host.StepFrame();

        emitter.Emit(4);
        host.StepFrame();
        // Four arrivals lift the size from 1 to about 1.4. Comparing to one decimal allows for any
        // shrinking within the frame.
        Assert.Equal(1.4f, size.Size, 1);
        // At the same gain per coin, 30 more would add 3, but the size must stop at exactly 2.
        emitter.Emit(30);
        host.StepFrame();
        Assert.Equal(2f, size.Size);
        host.StepFrame();
        // The size scales the icon's own 40 units, so the peak is 80 wide, and one frame later it
        // has begun to shrink by at most 2 units.
        Assert.InRange(rect.SizeDelta.X, 78f, 80f);
        host.StepSeconds(1.5);
        Assert.Equal(1f, size.Size);
        // The width must come back to exactly 40. A remainder left here would make the icon grow a
        // little with every shower.
        Assert.Equal(new Vector2(40f, 40f), rect.SizeDelta);
    }

    [Fact]
    public void Young_particles_wait_before_they_fly()
    {
        using var host = FreshGame.Host();
        SceneObject parent = host.World.CreateObject("Target");
        parent.AddComponent<RectLayout>();
        SceneObject o = host.World.CreateObject("Coins", parent.Transform);
        // The target lies 100 units from the emitter, so attraction has a clear direction once it
        // begins.
        o.Transform.LocalPosition = new Vector2(-100f, 0f);
        ParticleSystem emitter = o.AddComponent<ParticleSystem>();
        emitter.PlayOnStart = false;
        emitter.MinSpeed = emitter.MaxSpeed = 0f;
        emitter.MinLifetime = emitter.MaxLifetime = 5f;
        o.AddComponent<ParticleAttraction>();
        host.StepFrame();
        emitter.Emit(1);
        // Five frames, about 0.08 s, fall within the waiting time. After 35 frames, about 0.58 s,
        // the particle must have left its start.
        host.StepFrames(5);
        Assert.Equal(Vector2.Zero, emitter.GetParticle(0).Position);
        host.StepFrames(30);
        Assert.NotEqual(Vector2.Zero, emitter.GetParticle(0).Position);
    }

    [Fact]
    public void A_minus_update_shows_its_own_sign_grows_and_fades_out()
    {
        using var host = FreshGame.Host();
        SceneObject o = host.World.CreateObject("Plus");
        UIText text = o.AddComponent<UIText>();
        ShowCoinUpdate update = o.AddComponent<ShowCoinUpdate>();
        // The minus comes from the number itself, so no plus may be put before it.
        update.Show(-5);
        Assert.Equal("-5", text.Text);
        // The text is still opaque after 1 s and gone after 2.2 s, so the fade lies wholly between
        // those two moments. The scale has doubled by then.
        host.StepSeconds(1.0);
        Assert.Equal(1f, text.Color.A, 2);
        host.StepSeconds(1.2);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(new Vector2(2f), o.Transform.LocalScale);
        // A change of 0 is ignored: the old text stays and no "0" appears.
        update.Show(0);
        Assert.Equal("-5", text.Text);
    }
}
