using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match;

[Collection(nameof(Managers))]
public sealed class RoundReuseTests
{
    // Rounds reuse what the last round's cars made; a seeded match must not notice. The trace (state
    // events, points, and both cars' positions every thirtieth frame) of these seeds was taken before
    // any reuse, each match played after another in one game so that later rounds reuse copies.
    [Theory]
    [InlineData(5, "AABC888B1FAF747C")]
    [InlineData(9, "61D75C6119697953")]
    public void A_seeded_match_after_another_plays_as_it_did_before_rounds_reused_anything(int seed, string expected)
    {
        using var world = new ClassicWorld(seed: 100, session: false);
        SeedAloneTests.PlayWhole(world, () => SeededMatch.Start(world.World, ClassicMode.DemoSceneName, 3));
        string trace = SeedAloneTests.PlayWhole(world, () => SeededMatch.Start(world.World, ClassicMode.DemoSceneName, seed));
        Assert.Contains("GameEnded", trace, StringComparison.Ordinal);
        Assert.Equal(expected, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(trace)))[..16]);
    }

    // The sparks the cars show on hard hits, by the copies that exist now (live or idle).
    static List<SceneObject> Sparks(ClassicWorld world)
    {
        var systems = new List<ParticleSystem>();
        world.World.FindComponents(systems, includeInactive: true);
        var roots = new List<SceneObject>();
        foreach (ParticleSystem system in systems)
        {
            SceneObject root = system.Transform.Root.Object;
            if (root.Name.StartsWith("CarCollision", StringComparison.Ordinal) && !root.IsDestroyed && !roots.Contains(root))
                roots.Add(root);
        }
        return roots;
    }

    [Fact]
    public void A_new_round_s_cars_take_the_last_round_s_sparks_instead_of_making_their_own()
    {
        using var world = new ClassicWorld(seed: 3);
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        scene.winLimit = int.MaxValue;
        Assert.True(world.StepUntil(() => !scene.Paused && !scene.roundOver, 600), "the first round did not start");
        // Each car: the big sparks in both colours and the small ones.
        Assert.Equal(6, Sparks(world).Count);
        // The last round's cars go at the end of the frame the new ones come in, so their sparks wait
        // for the round after: two sets, one with the cars and one idle.
        scene.RestartRound();
        world.Host.StepFrame();
        List<SceneObject> kept = Sparks(world);
        Assert.Equal(12, kept.Count);
        for (int round = 0; round < 3; round++)
        {
            scene.RestartRound();
            world.Host.StepFrame();
            List<SceneObject> now = Sparks(world);
            Assert.Equal(kept.Count, now.Count);
            Assert.All(now, copy => Assert.Contains(copy, kept));
            Assert.Equal(6, ReusedEffect.IdleCount);
        }
    }

    [Fact]
    public void A_released_copy_is_hidden_silent_and_empty_as_a_fresh_one_and_the_next_owner_takes_it()
    {
        using var world = new ClassicWorld(seed: 3);
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
        var played = new ReusedEffect(ParticleEffectID.CarCollisionParticles);
        played.Play(world.World, new Vector2(40f, 30f));
        world.Host.StepFrame();
        SceneObject copy = Sparks(world).Single(o => o.ActiveSelf);
        var systems = new List<ParticleSystem>();
        copy.GetComponentsInChildren(systems, includeInactive: true);
        // The match waits at its start view (no game time): sparks as a hit leaves them.
        systems.ForEach(s => s.Emit(5));
        Assert.All(systems, s => Assert.True(s.IsPlaying && s.ParticleCount == 5));

        played.Release();
        Assert.Equal(1, ReusedEffect.IdleCount);
        var next = new ReusedEffect(ParticleEffectID.CarCollisionParticles);
        next.Prepare(world.World, red: false);
        Assert.Equal(0, ReusedEffect.IdleCount);
        // Nothing idle any more: this one is made new.
        List<SceneObject> before = Sparks(world);
        Assert.Contains(copy, before);
        var fresh = new ReusedEffect(ParticleEffectID.CarCollisionParticles);
        fresh.Prepare(world.World, red: false);
        SceneObject made = Sparks(world).Except(before).Single();

        Assert.False(copy.IsDestroyed);
        foreach (SceneObject o in new[] { copy, made })
        {
            var each = new List<ParticleSystem>();
            o.GetComponentsInChildren(each, includeInactive: true);
            Assert.Equal((false, Vector2.Zero, 0f, (Transform?)null), (o.ActiveSelf, o.Transform.Position, o.Transform.Rotation, o.Transform.Parent));
            Assert.All(each, s => Assert.Equal((false, 0, false), (s.IsPlaying, s.ParticleCount, s.IsAlive)));
        }

        // The taken copy plays where its new owner asks, from its first spark.
        next.Play(world.World, new Vector2(-20f, 10f));
        Assert.True(copy.ActiveSelf);
        Assert.Equal(new Vector2(-20f, 10f), copy.Transform.Position);
        Assert.All(systems, s => Assert.True(s.IsPlaying));
        next.Release();
        fresh.Release();
    }
}
