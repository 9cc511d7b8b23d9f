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
        float lin = nkast.Aether.Physics2D.Settings.LinearSleepTolerance, ang = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        Console.WriteLine(FormattableString.Invariant($"  sleep: allowed {nkast.Aether.Physics2D.Settings.AllowSleep}, tolerances {lin} m/s {ang} rad/s, {nkast.Aether.Physics2D.Settings.TimeToSleep} s"));
        foreach (var members in Islands(native).OrderByDescending(g => g.Count))
        {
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

    /// <summary>The moving bodies grouped as the physics engine's islands would be: touching contacts and joints.</summary>
    internal static List<List<Body>> Islands(nkast.Aether.Physics2D.Dynamics.World native)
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
        return Enumerable.Range(0, bodies.Count).GroupBy(Find).Select(g => g.Select(i => bodies[i]).ToList()).ToList();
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
/// What keeps the arena's bodies awake (QV_PROBE_WAKES=1): each frame, the awake moving bodies counted
/// by what is in their island: a car, the shark, a body in the air, one moving on the ground, or only
/// bodies at rest whose time towards sleep has not yet run out.
/// </summary>
sealed class WakeProbe
{
    public long Awake, Still, Dynamic, Frames;

    public void Frame(Qv.Engine.Scenes.World world)
    {
        var native = Qv.Engine.Physics.PhysicsSystem.Of(world).Simulation.Native;
        float lin = nkast.Aether.Physics2D.Settings.LinearSleepTolerance, ang = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        for (int i = 0; i < native.BodyList.Count; i++)
        {
            Body b = native.BodyList[i];
            if (b.BodyType != ABodyType.Dynamic || !b.Enabled)
                continue;
            Dynamic++;
            if (!b.Awake)
                continue;
            Awake++;
            if (IsStill(b, lin, ang))
                Still++;
        }
        Frames++;
        Classify(native, lin, ang);
    }

    public readonly Dictionary<string, long> AwakeBy = new();

    // Each awake body counted under what keeps its island (touching contacts and joints) awake.
    void Classify(nkast.Aether.Physics2D.Dynamics.World native, float lin, float ang)
    {
        foreach (var members in IslandProbe.Islands(native))
        {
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
            else if (members.Any(b => !IsStill(b, lin, ang)))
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

    static bool IsStill(Body b, float lin, float ang) =>
        b.BodyType == ABodyType.Static || (b.LinearVelocity.LengthSquared() <= lin * lin && b.AngularVelocity * b.AngularVelocity <= ang * ang);

    static string Name(Body b) => b.Tag is Qv.Engine.Physics.RigidBody r ? r.Object.Name : "static";
}
