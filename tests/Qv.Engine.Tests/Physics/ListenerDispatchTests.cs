/*
 * Checks which listener components hear collision and trigger callbacks, and in what order.
 * PlayStays runs one fixed scene with a listener chosen per object; the first test plays it with
 * full listeners everywhere, then with a mix, and expects the second log to be the first minus the
 * entries nobody hears. The theory flies a ball into a trigger zone while a handler adds or
 * disables a listener. The listeners of a run share one list, so entry order is call order, and
 * that list must be assigned before the host steps.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Physics;

public class ListenerDispatchTests
{
    /// <summary>Hears every phase of both kinds, stays included.</summary>
    private class FullLog : Component, ICollisionListener, ITriggerListener
    {
        public List<string> Log = null!;

        public void OnCollisionEnter(in Collision collision) => Add("collision enter", collision.OtherCollider);

        public void OnCollisionStay(in Collision collision) => Add("collision stay", collision.OtherCollider);

        public void OnCollisionExit(in Collision collision) => Add("collision exit", collision.OtherCollider);

        public void OnTriggerEnter(Collider other) => Add("trigger enter", other);

        public void OnTriggerStay(Collider other) => Add("trigger stay", other);

        public void OnTriggerExit(Collider other) => Add("trigger exit", other);

        /// <summary>
        /// The test below parses this text: the owner is what stands before the slash, and stays
        /// are found by " stay ". An entry reads "Ball2/FullLog: collision stay Ground".
        /// </summary>
        protected void Add(string what, Collider other) => Log.Add($"{Object.Name}/{GetType().Name}: {what} {other.Object.Name}");
    }

    /// <summary>Hears enters and exits only, as most listeners in play do.</summary>
    private sealed class EdgeLog : Component, ICollisionListener, ITriggerListener
    {
        /// <summary>
        /// Writes FullLog's name instead of its own in every entry, so that an enter or exit heard
        /// here is the same string as in the run where the object has a FullLog.
        /// </summary>
        public List<string> Log = null!;

        public void OnCollisionEnter(in Collision collision) => Log.Add($"{Object.Name}/{nameof(FullLog)}: collision enter {collision.OtherCollider.Object.Name}");

        public void OnCollisionExit(in Collision collision) => Log.Add($"{Object.Name}/{nameof(FullLog)}: collision exit {collision.OtherCollider.Object.Name}");

        public void OnTriggerEnter(Collider other) => Log.Add($"{Object.Name}/{nameof(FullLog)}: trigger enter {other.Object.Name}");

        public void OnTriggerExit(Collider other) => Log.Add($"{Object.Name}/{nameof(FullLog)}: trigger exit {other.Object.Name}");
    }

    /// <summary>
    /// Nothing matches no case in Make's switch, so such an object gets no listener at all.
    /// </summary>
    private enum Hears { All, Edges, Nothing }

    /// <summary>
    /// Balls resting on the ground and trigger zones over them, made at different moments so that contacts
    /// and trigger pairs interleave in the order they were made; every callback goes to one log.
    /// </summary>
    private static List<string> PlayStays(Func<string, Hears> hears)
    {
        var log = new List<string>();
        using var host = new HeadlessHost();
        World world = host.World;
        SceneObject Make(string name, Vector2 at)
        {
            SceneObject o = world.CreateObject(name);
            o.Transform.LocalPosition = at;
            switch (hears(name))
            {
                case Hears.All: o.AddComponent<FullLog>().Log = log; break;
                case Hears.Edges: o.AddComponent<EdgeLog>().Log = log; break;
            }
            return o;
        }
        // With radius 4 on a ground whose top is at y = 5, a ball made at y = 9 starts just
        // touching; Ball3, made at 12, has 3 units to fall first.
        SceneObject Ball(string name, Vector2 at)
        {
            SceneObject ball = Make(name, at);
            ball.AddComponent<CircleCollider>().Radius = 4f;
            ball.AddComponent<RigidBody>();
            return ball;
        }
        // The box is 30 high and centred on y = 10, so it reaches from -5 to 25 and holds a
        // resting ball. The collider is fully set up before the object is switched on or off.
        SceneObject Zone(string name, Vector2 at, bool active)
        {
            SceneObject zone = Make(name, at);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector2(30f, 30f);
            box.IsTrigger = true;
            zone.SetActive(active);
            return zone;
        }
        Make("Ground", Vector2.Zero).AddComponent<BoxCollider>().Size = new Vector2(600f, 10f);
        Ball("Ball1", new Vector2(-100f, 9f));
        Ball("Ball2", new Vector2(0f, 9f));
        // Zone1 is there from the start, Ball3 comes after 0.1 s, Zone2 after 0.2 s and Zone3
        // after 0.4 s, which spreads the making of trigger pairs around that of Ball3's contact.
        Zone("Zone1", new Vector2(-100f, 10f), active: true);
        SceneObject zone2 = Zone("Zone2", new Vector2(0f, 10f), active: false);
        SceneObject zone3 = Zone("Zone3", new Vector2(100f, 10f), active: false);
        // Zones switched on over balls still awake (a sleeping body's overlaps are not looked for).
        host.StepSeconds(0.1);
        Ball("Ball3", new Vector2(100f, 12f));
        host.StepSeconds(0.1);
        zone2.SetActive(true);
        host.StepSeconds(0.2);
        zone3.SetActive(true);
        host.StepSeconds(0.3);
        return log;
    }

    [Fact]
    public void Stays_come_in_the_same_order_whichever_sides_read_them()
    {
        List<string> everyone = PlayStays(_ => Hears.All);
        // Ball1 and Ball3 rest on a ground that reads no stays, so their contacts are passed over between
        // Ball2's contact and the trigger pairs made before and after each of them.
        var reads = new Dictionary<string, Hears>
        {
            ["Ground"] = Hears.Edges, ["Ball1"] = Hears.Edges, ["Ball2"] = Hears.All, ["Ball3"] = Hears.Edges,
            ["Zone1"] = Hears.All, ["Zone2"] = Hears.Nothing, ["Zone3"] = Hears.All,
        };
        List<string> some = PlayStays(name => reads[name]);

        string Owner(string entry) => entry[..entry.IndexOf('/')];
        // Keeps what the mixed listeners should hear: "Ball1/FullLog: collision enter Ground"
        // stays, "Ball1/FullLog: collision stay Ground" goes because Ball1 hears edges only, and
        // Zone2's own entries all go.
        List<string> expected = everyone
            .Where(e => reads[Owner(e)] == Hears.All || (reads[Owner(e)] == Hears.Edges && !e.Contains(" stay ")))
            .ToList();
        // These three lines make sure the logs really hold stays of late pairs and of both kinds;
        // without them, two lists lacking stays would compare equal. Ball2 must hear Zone2 even
        // though Zone2 itself listens to nothing.
        Assert.Contains(everyone, e => e.StartsWith("Zone3/FullLog: trigger stay Ball3"));
        Assert.Contains(expected, e => e.StartsWith("Ball2/FullLog: collision stay Ground"));
        Assert.Contains(expected, e => e.StartsWith("Ball2/FullLog: trigger stay Zone2"));
        Assert.Equal(expected, some);
    }

    private sealed class Named : Component, ITriggerListener
    {
        public List<string> Log = null!;
        public Action<Named>? OnEnter;

        public void OnTriggerEnter(Collider other)
        {
            int index = 0;
            // Finds this component's slot at the moment of the call. The loop has no end check, so
            // it relies on the component still being on its object.
            while (Object.GetComponentAt(index) != this)
                index++;
            Log.Add(Object.Name + "." + index);
            // Runs after the entry is written, so this listener's entry comes before that of a
            // listener the handler adds.
            OnEnter?.Invoke(this);
        }
    }

    /// <summary>
    /// Takes up a component slot without listening, to push listeners to chosen indices.
    /// </summary>
    private sealed class Filler : Component
    {
    }

    /// <summary>
    /// The test looks for "adds" and "switches" in the case name to choose the handler, so the
    /// names are more than labels. In the first case the ball holds components 0 to 3, so the one
    /// added in the callback gets index 4 and is expected last.
    /// </summary>
    public static TheoryData<string, int, int[], string[]> ListenerCases => new()
    {
        // (case, components on the ball, which of them listen (0 and 1 are its collider and body), who hears the enter)
        { "first listener adds one at the end", 4, [2, 3], ["Ball.2", "Ball.3", "Ball.4"] },
        { "first listener switches the second off", 5, [2, 4], ["Ball.2"] },
        { "listeners beyond the 32nd component", 40, [5, 35], ["Ball.5", "Ball.35"] },
        { "listeners beyond the 64th component", 70, [5, 68], ["Ball.5", "Ball.68"] },
    };

    [Theory]
    [MemberData(nameof(ListenerCases))]
    public void Every_listener_an_object_holds_when_the_hand_out_reaches_it_is_called_in_component_order(string name, int count, int[] slots, string[] heard)
    {
        var log = new List<string>();
        using var host = new HeadlessHost();
        World world = host.World;
        world.GetSystem<PhysicsSystem>();
        SceneObject zone = world.CreateObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector2(20f, 20f);
        box.IsTrigger = true;
        SceneObject ball = world.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector2(-40f, 0f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        RigidBody body = ball.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        // The ball's edge has 28 units to go to the zone's side at x = -10, about 0.14 s at this
        // speed, so the 0.4 s played below covers the enter.
        body.Velocity = new Vector2(200f, 0f);
        var listeners = new List<Named>();
        // Starts at 2, after the collider and the body, so i is the index the next added component
        // will get.
        for (int i = ball.ComponentCount; i < count; i++)
        {
            if (Array.IndexOf(slots, i) >= 0)
            {
                Named listener = ball.AddComponent<Named>();
                listener.Log = log;
                listeners.Add(listener);
            }
            else
            {
                ball.AddComponent<Filler>();
            }
        }
        // The added listener gets the log but no handler of its own, so the adding stops after
        // one.
        if (name.Contains("adds"))
            listeners[0].OnEnter = l => l.Object.AddComponent<Named>().Log = log;
        else if (name.Contains("switches"))
            listeners[0].OnEnter = _ => listeners[1].Enabled = false;

        host.StepSeconds(0.4);

        Assert.Equal(heard, log);
    }
}
