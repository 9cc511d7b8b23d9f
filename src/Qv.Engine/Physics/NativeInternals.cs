using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Qv.Engine.Physics;

/// <summary>
/// The members of Aether that our continuous pass and its prefilter call but Aether keeps to itself,
/// reached by name: Aether's own code runs, nothing of it is copied. A name Aether changes fails at the
/// first call.
/// </summary>
internal static class NativeInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    public static extern ref Transform PoseOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    public static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    public static extern ref bool InIsland(Body body);

    // Aether's own step to a time of impact: the sweep starts there, and the pose is put there.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    public static extern void Advance(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    public static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    public static extern void SynchronizeFixtures(Body body);

    // Aether's own contact update: the manifold at the bodies' poses, beginning the contact if it touches.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    public static extern void UpdateContact(Contact contact, ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    public static extern void FindNewContacts(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    public static extern ref float ImpactTime(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    public static extern ref int ImpactCount(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    public static extern bool ImpactKnown(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    public static extern void SetImpactKnown(Contact contact, bool known);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    public static extern bool IslandFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    public static extern void SetIslandFlag(Contact contact, bool flag);

    public delegate void SolveIsland(Island island, float dt, float inverseDt, int positionIterations, int velocityIterations, int indexA, int indexB);

    /// <summary>
    /// Aether's solve of a small island after an impact, over <paramref name="dt"/> seconds, moving only the
    /// pair at <paramref name="indexA"/> and <paramref name="indexB"/> to resolve overlap. It takes its step
    /// as a structure of Aether's own, which an accessor cannot name: a call built once fills one in
    /// (without warm starting, as after an impact) and solves.
    /// </summary>
    public static readonly SolveIsland SolveIslandAfterImpact = BuildSolveIsland();

    private static SolveIsland BuildSolveIsland()
    {
        const string StepName = "nkast.Aether.Physics2D.Dynamics.TimeStep";
        Type stepType = typeof(Island).Assembly.GetType(StepName, throwOnError: true)!;
        MethodInfo solve = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic, [stepType.MakeByRefType(), typeof(int), typeof(int)])
            ?? throw new MissingMethodException(typeof(Island).FullName, "SolveTOI");
        FieldInfo Field(string name) => stepType.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(StepName, name);
        ParameterExpression island = Expression.Parameter(typeof(Island), "island");
        ParameterExpression dt = Expression.Parameter(typeof(float), "dt");
        ParameterExpression inverseDt = Expression.Parameter(typeof(float), "inverseDt");
        ParameterExpression positions = Expression.Parameter(typeof(int), "positionIterations");
        ParameterExpression velocities = Expression.Parameter(typeof(int), "velocityIterations");
        ParameterExpression indexA = Expression.Parameter(typeof(int), "indexA");
        ParameterExpression indexB = Expression.Parameter(typeof(int), "indexB");
        ParameterExpression step = Expression.Variable(stepType, "step");
        BlockExpression body = Expression.Block(
            [step],
            Expression.Assign(Expression.Field(step, Field("positionIterations")), positions),
            Expression.Assign(Expression.Field(step, Field("velocityIterations")), velocities),
            Expression.Assign(Expression.Field(step, Field("dt")), dt),
            Expression.Assign(Expression.Field(step, Field("inv_dt")), inverseDt),
            Expression.Assign(Expression.Field(step, Field("dtRatio")), Expression.Constant(1f)),
            Expression.Assign(Expression.Field(step, Field("warmStarting")), Expression.Constant(false)),
            Expression.Call(island, solve, step, indexA, indexB));
        return Expression.Lambda<SolveIsland>(body, island, dt, inverseDt, positions, velocities, indexA, indexB).Compile();
    }
}
