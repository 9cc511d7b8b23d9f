using System.Globalization;
using System.Numerics;
using System.Text;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// What the components of a small scene hear, frame by frame, against a recording: which object hears
/// which phase of which contact, in what order, with every number a collision carries. Cars of a box and
/// jointed wheels drive into each other over trigger zones; some objects read stays and some only enters
/// and exits, one zone is switched off in play and a wheel is switched off and on again. Speed work on
/// the hand-out must leave every line as it is.
/// </summary>
public class RecordedDispatchTests
{
    private const string Recording = "Physics/Recorded/contact-dispatch.txt";

    private sealed class Frame
    {
        public int Number;
    }

    /// <summary>Writes what a component heard as one line, with every number a collision carries, bit for bit.</summary>
    private abstract class Listener : Component
    {
        public List<string> Log = null!;
        public Frame Frame = null!;

        protected void Add(string what, Collider other) => Log.Add($"{Frame.Number} {Object.Name}: {what} {other.Object.Name}");

        protected void Add(string what, in Collision c)
        {
            var line = new StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"{Frame.Number} {Object.Name}: {what} {c.OtherObject.Name} ({c.Collider.Object.Name}) v{Bits(c.RelativeVelocity)} n{c.ContactCount}");
            for (int i = 0; i < c.ContactCount; i++)
            {
                ContactPoint p = c.GetContact(i);
                line.Append(CultureInfo.InvariantCulture, $" [{Bits(p.Point)} {Bits(p.Normal)} {Bits(p.NormalImpulse)} {Bits(p.TangentImpulse)}]");
            }
            Log.Add(line.ToString());
        }
    }

    /// <summary>Hears every phase of both kinds, stays included.</summary>
    private sealed class FullLog : Listener, ICollisionListener, ITriggerListener
    {
        public void OnCollisionEnter(in Collision collision) => Add("collision enter", in collision);

        public void OnCollisionStay(in Collision collision) => Add("collision stay", in collision);

        public void OnCollisionExit(in Collision collision) => Add("collision exit", in collision);

        public void OnTriggerEnter(Collider other) => Add("trigger enter", other);

        public void OnTriggerStay(Collider other) => Add("trigger stay", other);

        public void OnTriggerExit(Collider other) => Add("trigger exit", other);
    }

    /// <summary>Hears enters and exits only, as most listeners in play do: the stays are the interfaces' own.</summary>
    private sealed class EdgeLog : Listener, ICollisionListener, ITriggerListener
    {
        public void OnCollisionEnter(in Collision collision) => Add("collision enter", in collision);

        public void OnCollisionExit(in Collision collision) => Add("collision exit", in collision);

        public void OnTriggerEnter(Collider other) => Add("trigger enter", other);

        public void OnTriggerExit(Collider other) => Add("trigger exit", other);
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    private static string Bits(Vector2 v) => Bits(v.X) + "," + Bits(v.Y);

    private enum Hears { All, Edges, Nothing }

    private static List<string> Play()
    {
        var log = new List<string>();
        var frame = new Frame();
        using var host = new HeadlessHost(1.0 / 50.0, drawing: false);
        World world = host.World;
        SceneObject Make(string name, Vector2 at, Hears hears, SceneObject? parent = null)
        {
            SceneObject o = world.CreateObject(name);
            if (parent != null)
                o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            o.Transform.LocalPosition = at;
            Listener? listener = hears switch
            {
                Hears.All => o.AddComponent<FullLog>(),
                Hears.Edges => o.AddComponent<EdgeLog>(),
                _ => null,
            };
            if (listener != null)
            {
                listener.Log = log;
                listener.Frame = frame;
            }
            return o;
        }
        SceneObject Car(string name, float x, float push, Hears body, Hears wheels)
        {
            SceneObject root = Make(name, new Vector2(x, 20f), Hears.Nothing);
            SceneObject chassis = Make(name + "Body", Vector2.Zero, body, root);
            chassis.AddComponent<BoxCollider>().Size = new Vector2(40f, 10f);
            var rb = chassis.AddComponent<RigidBody>();
            rb.Mass = 4f;
            rb.Velocity = new Vector2(push, 0f);
            foreach ((string part, float dx) in new[] { ("Rear", -15f), ("Front", 15f) })
            {
                SceneObject wheel = Make(name + part, new Vector2(dx, -8f), wheels, root);
                wheel.AddComponent<CircleCollider>().Radius = 6f;
                wheel.AddComponent<RigidBody>().Velocity = new Vector2(push, 0f);
                var joint = chassis.AddComponent<WheelJoint>();
                joint.Anchor = new Vector2(dx, -8f);
                joint.ConnectedBody = wheel.GetComponent<RigidBody>();
                joint.SuspensionFrequency = 10f;
                joint.SuspensionDamping = 0.95f;
            }
            return root;
        }
        SceneObject Zone(string name, Vector2 at, Vector2 size, Hears hears)
        {
            SceneObject zone = Make(name, at, hears);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            return zone;
        }
        Make("Ground", new Vector2(0f, -10f), Hears.Edges).AddComponent<BoxCollider>().Size = new Vector2(600f, 20f);
        Make("LeftWall", new Vector2(-200f, 60f), Hears.Nothing).AddComponent<BoxCollider>().Size = new Vector2(20f, 140f);
        Make("RightWall", new Vector2(200f, 60f), Hears.All).AddComponent<BoxCollider>().Size = new Vector2(20f, 140f);
        Zone("Lava", new Vector2(0f, 5f), new Vector2(120f, 10f), Hears.All);
        Zone("Danger", new Vector2(-120f, 10f), new Vector2(60f, 20f), Hears.Nothing);
        SceneObject late = Zone("Late", new Vector2(100f, 10f), new Vector2(60f, 20f), Hears.Edges);
        late.SetActive(false);
        Car("Red", -90f, 150f, Hears.All, Hears.Edges);
        Car("Blue", 90f, -150f, Hears.Edges, Hears.All);
        SceneObject ball = Make("Ball", new Vector2(20f, 80f), Hears.All);
        ball.AddComponent<CircleCollider>().Radius = 5f;
        ball.AddComponent<RigidBody>();
        SceneObject blueRear = world.FindObject("BlueRear")!;
        for (frame.Number = 1; frame.Number <= 150; frame.Number++)
        {
            if (frame.Number == 20)
                late.SetActive(true);
            if (frame.Number == 60)
                blueRear.SetActive(false);
            if (frame.Number == 75)
                blueRear.SetActive(true);
            if (frame.Number == 110)
                late.SetActive(false);
            host.StepFrame();
        }
        return log;
    }

    [Fact]
    public void Components_hear_the_recorded_contacts_in_the_recorded_order()
    {
        List<string> heard = Play();
        string path = Path.Combine(AppContext.BaseDirectory, Recording);
        string[] recorded = File.ReadAllLines(path);
        // Every kind of line is in the recording, so a hand-out that lost one could not match it by chance.
        foreach (string kind in new[] { "collision enter", "collision stay", "collision exit", "trigger enter", "trigger stay", "trigger exit" })
            Assert.Contains(recorded, l => l.Contains(kind));
        for (int i = 0; i < Math.Min(recorded.Length, heard.Count); i++)
            Assert.True(recorded[i] == heard[i], $"line {i + 1}: recorded\n{recorded[i]}\nheard\n{heard[i]}");
        Assert.Equal(recorded.Length, heard.Count);
    }
}
