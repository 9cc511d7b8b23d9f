/*
 * Tests WreckPools without a match. Create fills the pools, CarExplosion and DriverBody hand out
 * copies, and HandBack ends the use by the match object that was passed to Create. The pools
 * belong to the world and stay across scene loads, so a later match must get copies that look new
 * and must not lose them to an earlier match's HandBack. Destruction shows only after a world
 * step, which is why each check on IsDestroyed follows one.
 */
using System.Numerics;
using Qv.Client.Match.Wrecks;
using Qv.Client.Tests.Car;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.Wrecks;

/// <summary>The match's wreck and driver pools alone.</summary>
public sealed class WreckPoolsTests
{
    [Fact]
    public void Player_one_gets_the_blue_wreck_others_the_red_and_drivers_hide_and_go_with_the_pools()
    {
        using var world = new CarWorld();
        var pools = new WreckPools(world.World);
        pools.Create();

        SceneObject blue = pools.CarExplosion(1)!;
        SceneObject red = pools.CarExplosion(2)!;
        SceneObject driver = pools.DriverBody()!;
        string blueName = world.Assets.LoadResourceTemplate(WreckPools.BlueCarExplosionPath)!.Name;
        string redName = world.Assets.LoadResourceTemplate(WreckPools.RedCarExplosionPath)!.Name;
        // The prefix checks below tell blue from red only if the two templates have different
        // names. Player 3 then shows that red goes to everyone but player 1.
        Assert.NotEqual(blueName, redName);
        Assert.StartsWith(blueName, blue.Name);
        Assert.StartsWith(redName, red.Name);
        Assert.StartsWith(redName, pools.CarExplosion(3)!.Name);

        pools.HideDriverBodies();
        Assert.False(driver.ActiveSelf);

        // Made again (a new match object), the first pools' objects are let go.
        pools.Create();
        world.Step(1);
        Assert.True(blue.IsDestroyed);
        Assert.True(driver.IsDestroyed);
        // After the second Create the pools hand out a fresh driver, not the one just let go.
        Assert.NotSame(driver, pools.DriverBody());

        // The red wreck is checked here, so objects handed out from the first filling are gone by
        // the end at the latest.
        pools.Destroy();
        world.Step(1);
        Assert.True(red.IsDestroyed);
    }

    [Fact]
    public void A_world_without_an_asset_store_has_no_pools_and_gives_nothing()
    {
        // A bare World has no asset store to load templates from: Create then makes nothing, both
        // getters give null, and hiding or destroying empty pools must not throw.
        using var world = new World();
        var pools = new WreckPools(world);
        pools.Create();

        Assert.Null(pools.CarExplosion(1));
        Assert.Null(pools.DriverBody());
        pools.HideDriverBodies();
        pools.Destroy();
    }

    [Fact]
    public void Kept_across_matches_the_pools_give_the_next_match_copies_as_new_and_nothing_of_the_last_stays_in_sight()
    {
        using var world = new CarWorld();
        world.World.SceneRegistry.Register("Between", _ => { });
        WreckPools pools = WreckPools.Of(world.World);
        // Of gives the same pools for the same world, which is how two matches come to share them.
        Assert.Same(pools, WreckPools.Of(world.World));
        // The owners are plain objects, since they serve only to tell one match's use from
        // another's.
        object firstMatch = new(), secondMatch = new();
        pools.Create(firstMatch);

        // The first match throws a driver and blows up a car: both are moved, repainted and played.
        SceneObject driver = pools.DriverBody()!;
        // The driver is written out as text before anything touches it; later copies are compared
        // with this text.
        string newDriver = TemplateLoader.Write(TemplateLoader.Capture(driver));
        SceneObject wreck = pools.CarExplosion(1)!;
        string newWreck = TemplateLoader.Write(TemplateLoader.Capture(wreck));
        SceneObject car = world.World.CreateObject("Car");
        // Hanging the wreck under a car takes it out of the pool's own place in the tree, so
        // handing back must cope with a copy that was moved elsewhere.
        wreck.Transform.SetParent(car.Transform);
        car.Transform.Position = new Vector2(80f, 40f);
        driver.Transform.SetPositionAndRotation(new Vector2(-60f, 30f), 75f);
        driver.Transform.LocalScale = new Vector2(-1f, 1f);
        Sprite borrowed = Sprite.Rectangle(3f, 3f, new Color(1f, 0f, 0f));
        driver.Transform.Find("Face")!.Object.GetComponent<SpriteRenderer>()!.Sprite = borrowed;
        world.StepSeconds(0.3);
        // These two checks prove that the copies really were used: without a trail and live
        // particles, the zero counts further down would say nothing.
        Assert.True(driver.GetComponent<AfterImages>()!.HistoryCount > 0);
        Assert.True(wreck.Transform.Find("Fire")!.Object.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        var kept = new List<SceneObject>();
        world.World.KeptScene.GetRootObjects(kept);
        // The first ten letters of the name are DriverBody. Single demands exactly one other
        // driver among the kept roots, the spare this match never took.
        SceneObject untouched = kept.Single(o => o.Name.StartsWith(driver.Name[..10], StringComparison.Ordinal) && o != driver);

        // The match ends and another scene loads: what it took goes, what it left stays, out of sight.
        pools.HandBack(firstMatch);
        // Loading another scene must not take the spare along: it stays in the kept scene,
        // inactive, while the used copies are destroyed.
        world.World.LoadScene("Between");
        world.Step(1);
        Assert.True(driver.IsDestroyed);
        Assert.True(wreck.IsDestroyed);
        Assert.False(untouched.IsDestroyed);
        Assert.False(untouched.ActiveSelf);
        Assert.Same(world.World.KeptScene, untouched.Scene);

        pools.Create(secondMatch);
        // Three draws go beyond the one spare seen above, so the check is not limited to that
        // copy.
        for (int i = 0; i < 3; i++)
        {
            SceneObject next = pools.DriverBody()!;
            // Equal text means that position, rotation, mirrored scale and other captured values
            // are back at the template's; trail and borrowed sprite are checked separately.
            Assert.Equal(newDriver, TemplateLoader.Write(TemplateLoader.Capture(next)));
            Assert.Equal(0, next.GetComponent<AfterImages>()!.HistoryCount);
            Assert.NotSame(borrowed, next.Transform.Find("Face")!.Object.GetComponent<SpriteRenderer>()!.Sprite);
        }
        SceneObject nextWreck = pools.CarExplosion(1)!;
        Assert.Equal(newWreck, TemplateLoader.Write(TemplateLoader.Capture(nextWreck)));
        ParticleSystem fire = nextWreck.Transform.Find("Fire")!.Object.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, fire.ParticleCount);
        // Its fire plays, as a new copy's does.
        world.Step(2);
        Assert.True(fire.IsPlaying);

        // The end of a match that a later one has replaced takes nothing from the later one.
        pools.HandBack(firstMatch);
        world.Step(1);
        Assert.False(nextWreck.IsDestroyed);
        // Only the HandBack of the present owner releases the wreck, and the step after it carries
        // the destruction out.
        pools.HandBack(secondMatch);
        world.Step(1);
        Assert.True(nextWreck.IsDestroyed);
    }
}
