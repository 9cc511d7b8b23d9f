/*
 * Checks the push an exploding bullet gives to nearby bodies, and the pooling of impact effects.
 * Bomb builds a bare bullet and the test calls Explode itself, so no flight or hit is involved.
 * The effect test plays copies through BulletEffects and compares object identity to see which one
 * is reused.
 */
using System.Numerics;
using Qv.Client.Bosses;
using Qv.Client.Tests.Car;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>An exploding bullet pushes each body once, however many colliders it has, and leaves alone a body it has no direction for; its effects are pooled.</summary>
public sealed class BulletTests
{
    static BulletBehaviour Bomb(CarWorld world, Vector2 at)
    {
        SceneObject shot = world.World.CreateObject("Bomb");
        shot.Transform.Position = at;
        BulletBehaviour bullet = shot.AddComponent<BulletBehaviour>();
        bullet.explosive = true;
        bullet.explosionForce = 1200f;
        bullet.explosionRadius = 100f;
        bullet._explosionEffect = Qv.Client.Content.ParticleEffectID.None;
        return bullet;
    }

    [Fact]
    public void A_body_with_two_colliders_is_pushed_once_and_one_right_under_the_lift_point_is_not_pushed()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody twice = world.AddLooseBox("TwoColliders", new Vector2(260f, 200f));
        SceneObject second = world.World.CreateObject("Second", twice.Transform);
        second.Transform.LocalPosition = new Vector2(0f, 3f);
        second.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        // Lies 40 units below the bomb, within its radius of 100 but exactly at the point the push
        // direction is measured from. The offset is zero there, and normalising it would give NaN
        // instead of a velocity.
        RigidBody under = world.AddLooseBox("Under", new Vector2(200f, 160f));
        world.Step(2);
        Assert.Equal(2, twice.Colliders.Count);

        Bomb(world, new Vector2(200f, 200f)).Explode();
        world.Step(1);

        // One push at 60 units: direction (60, 40) normalised, speed force / distance.
        Vector2 once = Vector2.Normalize(new Vector2(60f, 40f)) * (1200f / 60f);
        // The speed is 1200 / 60 = 20, which makes the push about (16.6, 11.1). A push for each of
        // the two colliders would double it.
        Assert.Equal(once.X, twice.Velocity.X, 1);
        Assert.Equal(once.Y, twice.Velocity.Y, 1);
        Assert.Equal(Vector2.Zero, under.Velocity);
    }

    [Fact]
    public void An_impact_effect_goes_back_to_its_pool_after_its_time_and_plays_again_from_the_start_where_asked()
    {
        using var world = new CarWorld();
        ObjectTemplate smoke = ResourceManagerMono.Instance!.GetParticleEffectInfo(ParticleEffectID.StoneImpactSmoke)!.BluePrefab(world.Assets)!;
        var effects = new BulletEffects(world.World, null);
        SceneObject first = effects.Play(smoke, new Vector2(10f, 50f));
        SceneObject second = effects.Play(smoke, new Vector2(20f, 50f));
        Assert.NotSame(first, second);
        world.StepSeconds(1.0);
        Assert.True(first.ActiveSelf);

        // Both effects are a second old by now, so this wait takes them past their time and
        // returns them to the pool.
        world.StepSeconds(BulletEffects.EffectSeconds);
        SceneObject again = effects.Play(smoke, new Vector2(-40f, 80f));

        Assert.Same(first, again);
        Assert.False(second.ActiveSelf);
        // Two effects came back and one went out again, so a count of 1 shows that both returns
        // were booked.
        Assert.Equal(1, effects.Out);
        Assert.Equal(new Vector2(-40f, 80f), again.Transform.Position);
        ParticleSystem system = again.GetComponentInChildren<ParticleSystem>(true)!;
        Assert.True(system.IsAlive);
        world.Step(2);
        Assert.InRange(system.ParticleCount, 1, int.MaxValue);
    }
}
