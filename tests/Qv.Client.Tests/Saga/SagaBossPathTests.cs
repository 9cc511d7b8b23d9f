/*
 * Runs boss movement, attacks and deaths in loaded saga missions, stepping a seeded world and
 * reading back positions, states and game clock times. The path, node, penguin head, ion cannon
 * and tentacle tests load a plain kill mission through Load and hang their own objects under its
 * level. The ufo, pumpkin and spider tests use the scripted boss that their mission brings, and
 * wait for its immunity to end before a hit that must count. Node and Flyer build the path and the
 * boss that follows it; the path test places the nodes before the flyer and waits for its start
 * before it reads the collected targets.
 */
using System.Numerics;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>Flying bosses on paths of arena nodes, and the scripted bodies' own attacks and looks.</summary>
public sealed class SagaBossPathTests
{
    /// <summary>
    /// A weapon that only counts its activations, so a test can tell which weapon an attack key
    /// fired, and how often, without shots disturbing the scene.
    /// </summary>
    sealed class CountingWeapon : BossWeapon
    {
        /// <summary>
        /// Grows by one per activation and is not reset, so a weapon fired once on each of two laps
        /// reads 2.
        /// </summary>
        public int Activated;

        public override void Activate() => Activated++;
    }

    /// <summary>
    /// The goal of 50 kills lies far beyond anything these tests do, so no victory sequence
    /// interferes while movement and times are measured.
    /// </summary>
    static SagaMissionScene Load(ClassicWorld world) =>
        SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 50, i => i.Levels = [(LevelID)1]));

    /// <summary>
    /// Without a parent the node hangs directly under the level. The position is set after
    /// parenting and in world space, so the numbers in a test are arena coordinates wherever the
    /// node hangs. The defaults make a node with no wait and no key.
    /// </summary>
    static SagaBossTargetTag Node(SagaMissionScene scene, string name, Vector2 at, float delay = 0f, string key = "", Transform? parent = null)
    {
        SceneObject o = scene.World.CreateObject(name, parent ?? scene.Level!.Transform);
        o.Transform.Position = at;
        var tag = o.AddComponent<SagaBossTargetTag>();
        tag._delay = delay;
        tag._bossAbility = key;
        return tag;
    }

    /// <summary>
    /// Builds a boss with one path follower and two attacks, told apart by their keys: "burst" for
    /// the weapons w1 and w2, "angry" for the hit weapon. It starts at (-150, 40), the spot where
    /// the path test puts its first node. The caller chooses only whether the path loops; the
    /// weapons come back too, so their counts can be read.
    /// </summary>
    static (SagaBossFollowForce Follow, RigidBody Body, CountingWeapon W1, CountingWeapon W2, CountingWeapon Hit) Flyer(SagaMissionScene scene, bool loop)
    {
        SceneObject boss = scene.World.CreateObject("Flyer", scene.Level!.Transform);
        boss.Transform.Position = new Vector2(-150f, 40f);
        var body = boss.AddComponent<RigidBody>();
        // With gravity off, the follower's force and the drag decide the flight. The drag also
        // makes the boss lose speed once nothing pushes it, which the check after the end of the
        // path relies on.
        body.GravityScale = 0f;
        body.LinearDrag = 3f;
        boss.AddComponent<CircleCollider>().Radius = 4f;
        SceneObject car = scene.World.CreateObject("Weapons", boss.Transform);
        var w1 = car.AddComponent<CountingWeapon>();
        var w2 = car.AddComponent<CountingWeapon>();
        var hit = car.AddComponent<CountingWeapon>();
        var attack = boss.AddComponent<SagaBossAttackActivation>();
        attack._activationString = "burst";
        // The list has an empty slot between the two weapons, so an activation has to cope with a
        // null entry. After the first "burst" the path test expects w1 to have fired once and w2
        // not at all.
        attack._weapons = [w1, null, w2];
        var onHit = boss.AddComponent<SagaBossAttackActivation>();
        onHit._activationString = "angry";
        onHit._weapons = [hit];
        var follow = boss.AddComponent<SagaBossFollowForce>();
        follow._body = body;
        follow._force = 600f;
        follow._loop = loop;
        follow._attackAbilities = [attack, onHit];
        return (follow, body, w1, w2, hit);
    }

    /// <summary>
    /// Both rows fly the same first lap: start on A, go to B, fire "burst", wait two seconds, go on
    /// to C. They part only after C, where a path without a loop ends with no destination and a
    /// looping one starts again at index 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flying_boss_heads_for_its_second_node_fires_its_key_there_waits_and_moves_on(bool loop)
    {
        using var world = new ClassicWorld(seed: 101);
        SagaMissionScene scene = Load(world);
        SceneObject path = scene.World.CreateObject("Path", scene.Level!.Transform);
        Node(scene, "A", new Vector2(-150f, 40f), parent: path.Transform);
        SagaBossTargetTag second = Node(scene, "B", new Vector2(0f, 60f), 2f, "burst", path.Transform);
        Node(scene, "C", new Vector2(150f, 40f), parent: path.Transform);
        // This node is recognised by its name and stays out of the walked path: the target list
        // below holds only A, B and C. Its key fires through ActivateBossHitTrigger instead of by
        // arrival.
        Node(scene, SagaBossFollow.HitTriggerName, new Vector2(0f, 0f), key: "angry", parent: path.Transform);
        // A node in a switched-off part of the arena is no part of the path.
        SceneObject off = scene.World.CreateObject("Off", scene.Level.Transform);
        Node(scene, "Hidden", new Vector2(0f, 100f), parent: off.Transform);
        off.SetActive(false);
        var (follow, body, w1, w2, hit) = Flyer(scene, loop);

        // The target list and the destination are read only once the follower reports its start.
        world.WaitUntil(() => follow.Started, 10, "the path");
        Assert.Equal(["A", "B", "C"], follow.Targets.Select(t => t.Object.Name));
        // The boss already stands on A, so the first node it heads for is B, at index 1.
        Assert.Same(second, follow.Destination);
        world.WaitUntil(() => w1.Activated > 0, 60 * 10, "the boss to reach the second node");
        Assert.Equal((1, 0), (w1.Activated, w2.Activated));
        // The key fires on arrival, so this moment also marks the start of B's two-second wait.
        // The index should turn to 2 about two seconds later, and the range 1.8 to 2.3 leaves room
        // for frame steps.
        float arrived = world.World.Clock.Time;
        world.WaitUntil(() => follow.TargetIndex == 2, 60 * 5, "the wait to end");
        Assert.InRange(world.World.Clock.Time - arrived, 1.8f, 2.3f);
        // The boss must have stayed near B through the wait; the 3 extra units allow for drift
        // beyond the distance at which a node counts as reached.
        Assert.True(Vector2.Distance(body.Position, second.Transform.Position) < SagaBossFollowForce.ReachDistance + 3f);

        // Every head hit starts the hit node's key, again and again.
        follow.ActivateBossHitTrigger();
        follow.ActivateBossHitTrigger();
        Assert.Equal(2, hit.Activated);

        world.WaitUntil(() => follow.TargetIndex != 2, 60 * 10, "the last node");
        if (!loop)
        {
            Assert.Null(follow.Destination);
            // From here only drag should act. A follower that kept applying its force would raise
            // the speed within these 60 frames, while a released body can only keep or lose speed,
            // give or take 0.1.
            Vector2 v = body.Velocity;
            world.Host.StepFrames(60);
            Assert.True(body.Velocity.Length() <= v.Length() + 0.1f, "still pushed after the end of the path");
            Assert.Equal(1, w1.Activated);
            return;
        }
        // A new lap: the first node again, and the second's key once more.
        Assert.Equal(0, follow.TargetIndex);
        // A node gives out its key once per reset, so a count of 2 also shows that B was made
        // ready again for the new lap.
        world.WaitUntil(() => w1.Activated == 2, 60 * 20, "the key on the second lap");
    }

    /// <summary>
    /// The delay reads back as it was set, while the key is used up by the first call. Later calls
    /// return an empty text until ResetNode, which is what keeps a boss hovering at a node from
    /// firing on each step.
    /// </summary>
    [Fact]
    public void A_node_hands_out_its_key_once_per_reset()
    {
        using var world = new ClassicWorld(seed: 102);
        SagaMissionScene scene = Load(world);
        SagaBossTargetTag node = Node(scene, "N", Vector2.Zero, 1.5f, "k");
        world.Host.StepFrames(2);
        Assert.Equal(1.5f, node.GetDelay());
        Assert.Equal(["k", "", ""], new[] { node.ActivatesAbility(), node.ActivatesAbility(), node.ActivatesAbility() });
        node.ResetNode();
        Assert.Equal("k", node.ActivatesAbility());
    }

    // ---- the bodies' attacks and looks ----

    [Fact]
    public void A_penguin_head_shows_its_damage_looks_in_turn_and_none_from_the_fourth_hit()
    {
        using var world = new ClassicWorld(seed: 103);
        SagaMissionScene scene = Load(world);
        var head = scene.World.CreateObject("Head", scene.Level!.Transform).AddComponent<SagaPenguinBossHead>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject look = scene.World.CreateObject("Look" + i, head.Transform);
            // The looks start hidden, so a "1" in the results below can only come from a hit.
            look.SetActive(false);
            head._damageObjects.Add(look);
        }
        var shown = new List<string>();
        for (int hit = 0; hit < 4; hit++)
        {
            // TakeHit is called directly, with no frames between the calls, so the test need not
            // wait out any immunity between hits.
            head.TakeHit();
            // One digit per look, in list order: "010" after the second hit means that the second
            // look is on and the first was switched off again. The fourth hit finds no look of its
            // own and leaves "000".
            shown.Add(string.Concat(head._damageObjects.Select(o => o.ActiveSelf ? "1" : "0")));
        }
        Assert.Equal(["100", "010", "001", "000"], shown);
    }

    /// <summary>
    /// Four shots, half a second apart, fit well into the three seconds stepped here. With three
    /// positions, the fourth shot has to repeat one.
    /// </summary>
    [Fact]
    public void An_ion_cannon_strikes_every_position_once_before_repeating_and_one_without_positions_does_nothing()
    {
        using var world = new ClassicWorld(seed: 104);
        SagaMissionScene scene = Load(world);
        var cannon = scene.World.CreateObject("Cannon", scene.Level!.Transform).AddComponent<SagaIonCannonAttack>();
        cannon._positions = [-50f, 0f, 50f];
        cannon._amount = 4;
        cannon._timePerShot = 0.5f;
        cannon._beamPrefab = "Level Items/Saga/Obstacles/IonBeam";
        cannon.Activate();
        world.Host.StepFrames(60 * 3);
        Assert.Equal(4, cannon.Struck.Count);
        // The first three strikes are sorted before comparing, so any order passes as long as no
        // position comes twice. Which position the fourth strike repeats is left open.
        Assert.Equal([-50f, 0f, 50f], cannon.Struck.Take(3).Order());

        // The capture starts before the cannon without positions is created and activated, so its
        // warning cannot be missed.
        using var log = new Qv.Client.Tests.Content.LogCapture();
        var empty = scene.World.CreateObject("Empty", scene.Level.Transform).AddComponent<SagaIonCannonAttack>();
        empty.Activate();
        world.Host.StepFrames(30);
        Assert.Empty(empty.Struck);
        Assert.Contains(log.Warnings, l => l.Contains("No positions", StringComparison.Ordinal));
    }

    /// <summary>
    /// One hit out of five sends the ufo up instead of killing it. All times count from that hit:
    /// the top after about one second, still there two seconds later, and back down after about
    /// five.
    /// </summary>
    [Fact]
    public void A_hit_ufo_rises_a_hundred_units_in_a_second_stays_up_and_comes_down_with_its_laser_paused()
    {
        using var world = new ClassicWorld(seed: 105);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaBossTests.BossMission(SagaObstacleID.UfoBoss, 5));
        var ufo = (SagaUfoBoss)scene.ScriptedBoss!;
        SceneObject laserHolder = scene.World.CreateObject("Laser", ufo.Transform);
        ufo._laser = laserHolder.AddComponent<BossDeathLaser>();
        // The laser is set running by hand, so finding it off after the hit shows that the hit
        // paused it.
        ufo._laser.UnpauseLaser();
        world.WaitUntil(() => !ufo.IsImmune(), 60 * 3, "the appearance to end");
        float start = world.World.Clock.Time;
        ufo.TakeDamage();
        // No frame has been stepped since the hit, so the pause must come with TakeDamage itself
        // and not with the climb.
        Assert.False(ufo._laser.Lasering);
        world.WaitUntil(() => ufo.Transform.LocalPosition.Y >= SagaUfoBoss.FlightHeight, 90, "the climb");
        Assert.InRange(world.World.Clock.Time - start, 0.95f, 1.1f);
        world.Host.StepFrames(60 * 2);
        // The comparison is exact: the climb must end on the flight height, not a little above it,
        // and the ufo must not drift while it waits.
        Assert.Equal(SagaUfoBoss.FlightHeight, ufo.Transform.LocalPosition.Y);
        Assert.False(ufo._laser.Lasering);
        world.WaitUntil(() => !ufo.Flying, 60 * 4, "the descent");
        Assert.InRange(world.World.Clock.Time - start, 4.9f, 5.2f);
        Assert.Equal(0f, ufo.Transform.LocalPosition.Y);
        Assert.True(ufo._laser.Lasering);
    }

    /// <summary>
    /// The same key is pressed twice and only the DebugKeys flag differs. The refused press comes
    /// first, because after the accepted one the ufo is dead and could show nothing more.
    /// </summary>
    [Fact]
    public void The_ufos_death_key_works_only_in_a_development_build()
    {
        using var world = new ClassicWorld(seed: 106);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaBossTests.BossMission(SagaObstacleID.UfoBoss, 5));
        var ufo = (SagaUfoBoss)scene.ScriptedBoss!;
        ufo.DebugKeys = false;
        world.PressForOneFrame(Qv.Engine.Input.Key.L);
        world.Host.StepFrames(2);
        Assert.NotEqual(SagaBossBehaviour.State.Dead, ufo.CurrentState);
        ufo.DebugKeys = true;
        world.PressForOneFrame(Qv.Engine.Input.Key.L);
        world.Host.StepFrames(2);
        Assert.Equal(SagaBossBehaviour.State.Dead, ufo.CurrentState);
    }

    /// <summary>
    /// The boss has a single hit point, so the first accepted hit kills it.
    /// </summary>
    [Fact]
    public void A_pumpkins_pieces_fly_away_from_its_head_and_it_is_gone_four_seconds_after_its_death()
    {
        using var world = new ClassicWorld(seed: 107);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaBossTests.BossMission(SagaObstacleID.PumpkinBoss, 1));
        SagaBossBehaviour pumpkin = scene.ScriptedBoss!;
        world.WaitUntil(() => !pumpkin.IsImmune(), 60 * 3, "the appearance to end");
        var pieces = new List<RigidBody>();
        pumpkin.Object.GetComponentsInChildren(pieces);
        // The pumpkin's own body is taken out of the list, since only its pieces are expected to
        // leave the head.
        pieces.RemoveAll(p => p.Object == pumpkin.Object);
        // The centre is noted before the death, as a fixed point to measure the flight of the
        // pieces from.
        Vector2 centre = pumpkin.Transform.Position;
        Assert.Equal(SagaBossStatus.Dead, pumpkin.TakeDamage());
        float died = world.World.Clock.Time;
        world.Host.StepFrames(20);
        Assert.All(pieces, p => Assert.True(Vector2.Distance(p.Position, centre) > 15f, $"{p.Object.Name} stayed at the head"));
        // The won mission slows the game down: four seconds of game time take longer to come.
        world.WaitUntil(() => pumpkin.Object.IsDestroyed, 60 * 15, "the pumpkin to go");
        // The clock counts game time, so the slowed victory does not stretch this span, although
        // it takes more frames to pass.
        Assert.InRange(world.World.Clock.Time - died, 3.95f, 4.1f);
    }

    /// <summary>
    /// Follows one spider through four counted hits: two that it survives in place, one that makes
    /// it escape and return, and one that kills it. The positions noted before the first hit serve
    /// as the reference for every later stage.
    /// </summary>
    [Fact]
    public void The_shipped_tentacle_mission_fights_a_spider_that_holds_together_until_its_death_then_breaks_up_and_its_pieces_stay()
    {
        using var world = new ClassicWorld(seed: 108);
        // The mission's own boss settings; its ion cannon, which would end the still player's car, stays out.
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_boss_tentacle", i => i.Obstacle = [SagaObstacleID.TentacleBoss]);
        SagaBossSpider spider = Assert.IsType<SagaBossSpider>(scene.ScriptedBoss);
        // The break-up has its own centre, a child of the spider, and the pieces are later checked
        // for flying away from that point and not from the spider's own position.
        SceneObject origin = spider._forceOrigin ?? throw new InvalidOperationException("the spider has no centre to break up from");
        Assert.Same(spider.Transform, origin.Transform.Parent);
        var pieces = new List<RigidBody>();
        spider.Object.GetComponentsInChildren(pieces);
        pieces.RemoveAll(p => p.Object == spider.Object);
        var joints = new List<Joint>();
        spider.Object.GetComponentsInChildren(joints);
        // Eight legs of three jointed parts each, and the head.
        Assert.Equal(8, pieces.Count(p => p.Object.Name.EndsWith("Thigh", StringComparison.Ordinal)));
        // Eight legs of three parts plus the head make 25 bodies. The next check wants a joint on
        // each, because a piece without one would hang loose from the start.
        Assert.Equal(8 * 3 + 1, pieces.Count);
        Assert.All(pieces, p => Assert.NotNull(p.Object.GetComponent<Joint>()));
        // World positions at rest, keyed by piece. They must be taken before the first hit, since
        // the checks for sagging, climbing, returning and bursting all compare with them.
        Dictionary<RigidBody, Vector2> rest = pieces.ToDictionary(p => p, p => p.Position);
        Vector2 centre = spider.Transform.Position;
        Vector2 burst = origin.Transform.Position;

        // Hits it survives leave the body whole: every joint holds and no piece sags away.
        for (int hit = 0; hit < 2; hit++)
        {
            world.WaitUntil(() => !spider.IsImmune(), 60 * 5, "the spider to be hittable");
            Assert.Equal(SagaBossStatus.Alive, spider.TakeDamage());
            world.Host.StepFrames(30);
        }
        Assert.All(joints, j => Assert.True(j.IsActive, $"{j.Object.Name} let go on a hit"));
        Assert.All(pieces, p => Assert.True(Vector2.Distance(p.Position, rest[p]) < 3f, $"{p.Object.Name} moved on a hit"));

        // The mission's third hit sends it up its thread out of sight, legs and all, and it comes back down.
        world.WaitUntil(() => !spider.IsImmune(), 60 * 5, "the spider to be hittable");
        Assert.Equal(SagaBossStatus.Escape, spider.TakeDamage());
        world.Host.StepFrames(60 * 3);
        // The climb as a vector. Each piece should have moved by the same amount: with a lift of
        // (0, 310), a piece that rested at (20, 50) belongs near (20, 360), within 6 units.
        Vector2 lift = spider.Transform.Position - centre;
        Assert.True(lift.Y > 300f, $"the spider only climbed {lift.Y}");
        Assert.All(pieces, p => Assert.True(Vector2.Distance(p.Position, rest[p] + lift) < 6f, $"{p.Object.Name} was left behind"));
        world.WaitUntil(() => !spider.IsImmune(), 60 * 14, "the spider to come back");
        Assert.True(Vector2.Distance(spider.Transform.Position, centre) < 0.5f, "the spider came back elsewhere");
        Assert.All(pieces, p => Assert.True(Vector2.Distance(p.Position, rest[p]) < 3f, $"{p.Object.Name} came back out of place"));

        world.WaitUntil(() => !spider.IsImmune(), 60 * 5, "the spider to be hittable");
        Assert.Equal(SagaBossStatus.Dead, spider.TakeDamage());
        // The joints must let go within the killing call itself; the frame stepped afterwards lets
        // the burst show in the velocities.
        Assert.All(joints, j => Assert.False(j.IsActive, $"{j.Object.Name} still holds after the death"));
        world.Host.StepFrame();
        Assert.All(pieces, p =>
        {
            // The direction from the burst centre to the piece's resting place, at length one. The
            // dot product is then the speed along it: a velocity of (30, 40) measured along (1, 0)
            // counts as 30. Sideways speed alone would not pass.
            Vector2 outwards = Vector2.Normalize(rest[p] - burst);
            Assert.True(Vector2.Dot(p.Velocity, outwards) > 20f, $"{p.Object.Name} was not flung away from the centre");
        });

        // The pieces lie in the arena through the victory, and the body stays where it stood.
        world.WaitUntil(() => scene.VictoryShown, 60 * 12, "the victory sequence");
        world.Host.StepFrames(60 * 3);
        Assert.True(scene.PlayerWon);
        Assert.False(spider.Object.IsDestroyed);
        Assert.All(pieces, p =>
        {
            Assert.False(p.IsDestroyed, $"{p.Object.Name} was removed");
            Assert.True(p.Object.ActiveInHierarchy, $"{p.Object.Name} was hidden");
            // Pieces may roll and settle, but not slip through the floor or past the sides of the
            // arena.
            Assert.True(Math.Abs(p.Position.X) < 200f && p.Position.Y > -90f, $"{p.Object.Name} left the arena, at {p.Position}");
        });
    }

    /// <summary>
    /// Kills a tentacle assembled by hand, outside any boss mission. No frame is stepped after
    /// KillBoss, so all the effects checked must happen within that call.
    /// </summary>
    [Fact]
    public void A_dying_tentacle_plays_its_death_effect_and_starts_its_line_animation()
    {
        using var world = new ClassicWorld(seed: 109);
        SagaMissionScene scene = Load(world);
        SceneObject root = scene.World.CreateObject("Tentacle", scene.Level!.Transform);
        SceneObject look = scene.World.CreateObject("Look", root.Transform);
        SceneObject effect = scene.World.CreateObject("Death", root.Transform);
        // The effect starts switched off and the look switched on, so the death has to change both
        // for the checks to pass.
        effect.SetActive(false);
        var lines = root.AddComponent<Qv.Client.Bosses.Kit.BossGameObjectDisable>();
        // The look being switched off is the visible sign that the line animation was started.
        lines._objectToDisable = [look];
        var tentacle = root.AddComponent<SagaTentacleBoss>();
        tentacle._lineRendererAnimation = lines;
        tentacle._deathParticles = effect.AddComponent<Qv.Engine.Rendering.ParticleSystem>();
        world.Host.StepFrame();

        tentacle.KillBoss();
        Assert.True(effect.ActiveSelf);
        Assert.True(tentacle._deathParticles.IsPlaying);
        Assert.False(look.ActiveSelf);
        Assert.False(root.IsDestroyed);
    }
}
