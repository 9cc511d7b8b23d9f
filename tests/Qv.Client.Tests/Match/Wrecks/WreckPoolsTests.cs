using Qv.Client.Match.Wrecks;
using Qv.Client.Tests.Car;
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
        Assert.NotSame(driver, pools.DriverBody());

        pools.Destroy();
        world.Step(1);
        Assert.True(red.IsDestroyed);
    }

    [Fact]
    public void A_world_without_an_asset_store_has_no_pools_and_gives_nothing()
    {
        using var world = new World();
        var pools = new WreckPools(world);
        pools.Create();

        Assert.Null(pools.CarExplosion(1));
        Assert.Null(pools.DriverBody());
        pools.HideDriverBodies();
        pools.Destroy();
    }
}
