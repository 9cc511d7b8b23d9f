/*
 * Builds a small binary save by hand in which a mission's callback is stored as a chain of
 * delegate entries, reads it back and checks what the callback does. MissionWithCallback writes
 * the bytes, Bindings says which stored method names may become delegates, and Read runs the
 * formatter and returns the mission with the diagnostics text. The callbacks append a word to the
 * mission's name, so the name shows which of them ran and in what order. A last test checks that
 * the holder refuses to be written.
 */
using System.Reflection;
using Qv.Client.Save;
using Qv.Client.Save.Binary;
using static Qv.Client.Tests.Save.NrbfBuilder;

namespace Qv.Client.Tests.Save;

public class ZorvDelegateSerializationHolderTests
{
    private const string CallbackType = "System.Action`1[[Serializer.Mission]]";
    private const string Entry = "System.DelegateSerializationHolder+DelegateEntry";


    /// <summary>
    /// Registers the named methods under the same delegate type text and type name that the save
    /// bytes carry, so the lookup can match. NonPublic is among the flags so that Hidden is found
    /// here and its refusal is left to the reader.
    /// </summary>
    private static SaveMethodBindings Bindings(params string[] methods)
    {
        var bindings = new SaveMethodBindings();
        foreach (string name in methods)
        {
            MethodInfo method = typeof(Callbacks).GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
            bindings.Register(CallbackType, "Callbacks", typeof(Action<Mission>), method);
        }
        return bindings;
    }

    /// <summary>A mission whose callback is a holder of two chained entries naming the given methods.</summary>
    private static byte[] MissionWithCallback(string firstMethod, string secondMethod)
    {
        // The order of these members is the order in which both entries' values must be written
        // below. The target is null because the callbacks are static.
        Member[] entryMembers =
        [
            Member.Text("type"), Member.Text("assembly"), Member.Object("target"), Member.Text("targetTypeAssembly"),
            Member.Text("targetTypeName"), Member.Text("methodName"), Member.System("delegateEntry", Entry),
        ];
        // Object 1 is the mission, 2 the holder, 3 the first entry and 9 the second. Entry 3
        // refers to 9 before 9 is written, so reading also covers a forward reference. Entry 9
        // repeats the layout of class 3, and its null delegateEntry ends the chain.
        return new NrbfBuilder().Header().Library(2)
            .Class(1, "Serializer.Mission", 2, Member.Int32("id"), Member.System("instantiationAction", "System.DelegateSerializationHolder"))
            .Int(31).Reference(2)
            .Class(2, "System.DelegateSerializationHolder", null, Member.System("Delegate", Entry)).Reference(3)
            .Class(3, Entry, null, entryMembers)
            .String(4, CallbackType).String(5, "mscorlib").Null().String(6, "tests").String(7, "Callbacks").String(8, firstMethod).Reference(9)
            .Element(BinaryElement.RefTypeObject).Int(9).Int(3)
            .Reference(4).Reference(5).Null().Reference(6).Reference(7).String(10, secondMethod).Null()
            .End().ToArray();
    }

    private static (Mission Mission, string Diagnostics) Read(byte[] bytes, SaveMethodBindings bindings)
    {
        var diagnostics = new StringWriter();
        var formatter = new ZorvBinaryFormatter(null, new ReadContext(bindings)) { Diagnostics = diagnostics };
        return (Assert.IsType<Mission>(formatter.Deserialize(new MemoryStream(bytes))), diagnostics.ToString());
    }

    [Fact]
    public void A_combined_callback_calls_its_entries_in_stored_order()
    {
        var (mission, _) = Read(MissionWithCallback("First", "Second"), Bindings("First", "Second"));

        var target = new Mission { missionName = "" };
        mission.instantiationAction!(target);

        Assert.Equal(31, mission.id);
        Assert.Equal("firstsecond", target.missionName);
    }

    [Fact]
    public void A_method_that_is_not_bound_gives_no_callback()
    {
        var (mission, _) = Read(MissionWithCallback("First", "Elsewhere"), Bindings("First"));

        var target = new Mission { missionName = "" };
        mission.instantiationAction!(target);

        // The unbound second entry is left out of the callback, and the first still runs.
        Assert.Equal("first", target.missionName);
    }

    [Fact]
    public void A_non_public_method_is_refused_and_the_rest_still_loads()
    {
        var (mission, diagnostics) = Read(MissionWithCallback("First", "Hidden"), Bindings("First", "Hidden"));

        Assert.Equal(31, mission.id);
        // Hidden is bound, yet refusing it drops the whole callback, First included. The id above
        // shows that the mission itself survives.
        Assert.Null(mission.instantiationAction);
        Assert.Contains("Serialization will not deserialize delegates to non-public methods.", diagnostics);
    }

    [Fact]
    public void A_holder_is_never_written()
    {
        Assert.Throws<NotSupportedException>(() => new ZorvDelegateSerializationHolder().WriteBag(new MemberBag(null)));
    }
}

public static class Callbacks
{
    public static void First(Mission mission) => mission.missionName += "first";

    public static void Second(Mission mission) => mission.missionName += "second";

    internal static void Hidden(Mission mission) => mission.missionName += "hidden";
}
