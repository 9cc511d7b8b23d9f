using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Qv.Engine.Scenes;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Qv.Bench.Arena;

/// <summary>
/// What keeps the arena's bodies awake (QV_PROBE_ISLANDS=1): the moving bodies grouped as the physics
/// engine's islands would be (touching contacts and joints), each group with its size, how many of it
/// are awake, whether a car is in it, and how many of its bodies are still above the sleep tolerances.
/// </summary>
static class IslandProbe
{
    static readonly FieldInfo? s_sleepTime = typeof(Body).GetField("_sleepTime", BindingFlags.NonPublic | BindingFlags.Instance);

    public static void Print(Qv.Engine.Scenes.World world)
    {
        if (Environment.GetEnvironmentVariable("QV_PROBE_ISLANDS") != "1")
            return;
        var native = Qv.Engine.Physics.PhysicsSystem.Of(world).Simulation.Native;
        var bodies = new List<Body>();
        for (int i = 0; i < native.BodyList.Count; i++)
            if (native.BodyList[i].BodyType != ABodyType.Static && native.BodyList[i].Enabled)
                bodies.Add(native.BodyList[i]);
        var index = new Dictionary<Body, int>();
        for (int i = 0; i < bodies.Count; i++)
            index[bodies[i]] = i;
        var parent = Enumerable.Range(0, bodies.Count).ToArray();
        int Find(int i) => parent[i] == i ? i : parent[i] = Find(parent[i]);
        void Join(Body a, Body b)
        {
            if (index.TryGetValue(a, out int ia) && index.TryGetValue(b, out int ib))
                parent[Find(ia)] = Find(ib);
        }
        for (Contact? c = native.ContactList.Next; c != null && c != native.ContactList; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            Join(c.FixtureA.Body, c.FixtureB.Body);
        }
        foreach (var j in native.JointList)
            if (j.Enabled && j.BodyB != null)
                Join(j.BodyA, j.BodyB);
        float lin = nkast.Aether.Physics2D.Settings.LinearSleepTolerance, ang = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        Console.WriteLine(FormattableString.Invariant($"  sleep: allowed {nkast.Aether.Physics2D.Settings.AllowSleep}, tolerances {lin} m/s {ang} rad/s, {nkast.Aether.Physics2D.Settings.TimeToSleep} s"));
        foreach (var group in Enumerable.Range(0, bodies.Count).GroupBy(Find).OrderByDescending(g => g.Count()))
        {
            var members = group.Select(i => bodies[i]).ToList();
            bool car = members.Any(b => Name(b) is "Body" or "TyreBack" or "TyreFront" or "Helmet");
            int awake = members.Count(b => b.Awake);
            int moving = members.Count(b => b.LinearVelocity.LengthSquared() > lin * lin || b.AngularVelocity * b.AngularVelocity > ang * ang);
            int noSleep = members.Count(b => !b.SleepingAllowed);
            float maxSleep = members.Max(b => s_sleepTime?.GetValue(b) is float t ? t : -1f);
            string names = string.Join(",", members.GroupBy(Name).Select(g => $"{g.Key}x{g.Count()}"));
            if (Environment.GetEnvironmentVariable("QV_PROBE_ISLANDS_DETAIL") == "1")
                foreach (var b in members)
                    Console.WriteLine(FormattableString.Invariant($"      {Name(b)} at {b.Position.X:F2},{b.Position.Y:F2} v {b.LinearVelocity.X:G4},{b.LinearVelocity.Y:G4} w {b.AngularVelocity:G4} still {s_sleepTime?.GetValue(b)} awake {b.Awake} damp {b.LinearDamping} {b.AngularDamping} contacts {Contacts(b)}"));
            Console.WriteLine(FormattableString.Invariant($"  island {members.Count,3}: awake {awake,3}, above tolerance {moving,3}, car {car,5}, no-sleep {noSleep}, longest still {maxSleep:F2} s: {names}"));
        }
    }

    static string Contacts(Body b)
    {
        var names = new List<string>();
        for (var e = b.ContactList; e != null; e = e.Next)
            if (e.Contact.IsTouching)
                names.Add(Name(e.Other) + (e.Contact.FixtureA.IsSensor || e.Contact.FixtureB.IsSensor ? "(s)" : ""));
        return string.Join(" ", names);
    }

    static string Name(Body b) => b.Tag is Qv.Engine.Physics.RigidBody r ? r.Object.Name : "?";
}

/// <summary>
/// Who wakes resting bodies (QV_PROBE_WAKES=1): each frame, a body at rest (below the sleep tolerances
/// before and after) whose time towards sleep went back is listed with what it touches.
/// </summary>
sealed class WakeProbe
{
    static readonly FieldInfo? s_sleepTime = typeof(Body).GetField("_sleepTime", BindingFlags.NonPublic | BindingFlags.Instance);
    readonly Dictionary<Body, (float Sleep, bool Still)> _last = new();
    public readonly Dictionary<string, int> Causes = new();
    int _frame;
    public long Awake, Still, Dynamic, Frames;

    public void Frame(Qv.Engine.Scenes.World world, bool print)
    {
        _frame++;
        var native = Qv.Engine.Physics.PhysicsSystem.Of(world).Simulation.Native;
        float lin = nkast.Aether.Physics2D.Settings.LinearSleepTolerance, ang = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        var seen = new HashSet<Body>();
        for (int i = 0; i < native.BodyList.Count; i++)
        {
            Body b = native.BodyList[i];
            if (b.BodyType != ABodyType.Dynamic || !b.Enabled)
                continue;
            seen.Add(b);
            float sleep = s_sleepTime?.GetValue(b) is float t ? t : 0f;
            bool still = b.LinearVelocity.LengthSquared() <= lin * lin && b.AngularVelocity * b.AngularVelocity <= ang * ang;
            if (b.Awake && _last.TryGetValue(b, out var last) && last.Still && last.Sleep > 0.03f && sleep < last.Sleep)
            {
                var touching = new List<string>();
                for (var e = b.ContactList; e != null; e = e.Next)
                    if (e.Contact.IsTouching)
                        touching.Add(Name(e.Other) + (e.Other.Awake ? "" : "(asleep)") + (OtherStill(e.Other, lin, ang) ? "" : "(moving)"));
                string key = Name(b) + " touching " + string.Join(" ", touching.Order());
                Causes[key] = Causes.GetValueOrDefault(key) + 1;
                if (print)
                    Console.WriteLine(FormattableString.Invariant($"    frame {_frame}: {Name(b)} at {b.Position.X:F2},{b.Position.Y:F2} still {last.Sleep:F2} -> {sleep:F2} awake {b.Awake}, touching {string.Join(" ", touching)}"));
            }
            _last[b] = (sleep, still);
        }
        int awake = 0, resting = 0, dyn = 0;
        foreach (Body b in seen)
        {
            dyn++;
            if (b.Awake)
                awake++;
            if (b.Awake && OtherStill(b, lin, ang))
                resting++;
        }
        Awake += awake;
        Still += resting;
        Dynamic += dyn;
        Frames++;
        Classify(native, lin, ang);
        foreach (Body gone in _last.Keys.Where(k => !seen.Contains(k)).ToList())
            _last.Remove(gone);
    }

    public readonly Dictionary<string, long> AwakeBy = new();

    // Each awake body counted under what keeps its island (touching contacts and joints) awake.
    void Classify(nkast.Aether.Physics2D.Dynamics.World native, float lin, float ang)
    {
        var bodies = new List<Body>();
        for (int i = 0; i < native.BodyList.Count; i++)
            if (native.BodyList[i].BodyType != ABodyType.Static && native.BodyList[i].Enabled)
                bodies.Add(native.BodyList[i]);
        var index = new Dictionary<Body, int>();
        for (int i = 0; i < bodies.Count; i++)
            index[bodies[i]] = i;
        var parent = Enumerable.Range(0, bodies.Count).ToArray();
        int Find(int i) => parent[i] == i ? i : parent[i] = Find(parent[i]);
        for (Contact? c = native.ContactList.Next; c != null && c != native.ContactList; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            if (index.TryGetValue(c.FixtureA.Body, out int ia) && index.TryGetValue(c.FixtureB.Body, out int ib))
                parent[Find(ia)] = Find(ib);
        }
        foreach (var j in native.JointList)
            if (j.Enabled && j.BodyB != null && index.TryGetValue(j.BodyA, out int ja) && index.TryGetValue(j.BodyB, out int jb))
                parent[Find(ja)] = Find(jb);
        foreach (var group in Enumerable.Range(0, bodies.Count).GroupBy(Find))
        {
            var members = group.Select(i => bodies[i]).ToList();
            int awake = members.Count(b => b.Awake);
            if (awake == 0)
                continue;
            string why;
            if (members.Any(b => Name(b) is "Body" or "TyreBack" or "TyreFront" or "Helmet"))
                why = "with a car";
            else if (members.Any(b => Name(b) == "SharkHead"))
                why = "with the shark";
            else if (members.Any(b => b.ContactList == null || !Touches(b)))
                why = members.Count == 1 ? "in the air" : "with one in the air";
            else if (members.Any(b => !OtherStill(b, lin, ang)))
                why = "moving on the ground";
            else
                why = "still, settling";
            AwakeBy[why] = AwakeBy.GetValueOrDefault(why) + awake;
        }
    }

    static bool Touches(Body b)
    {
        for (var e = b.ContactList; e != null; e = e.Next)
            if (e.Contact.IsTouching && !e.Contact.FixtureA.IsSensor && !e.Contact.FixtureB.IsSensor)
                return true;
        return false;
    }

    static bool OtherStill(Body b, float lin, float ang) =>
        b.BodyType == ABodyType.Static || (b.LinearVelocity.LengthSquared() <= lin * lin && b.AngularVelocity * b.AngularVelocity <= ang * ang);

    static string Name(Body b) => b.Tag is Qv.Engine.Physics.RigidBody r ? r.Object.Name : "static";
}
