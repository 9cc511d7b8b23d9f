/*
 * Exercises the object manager that joins up a loaded object graph, without any save bytes. The
 * tests record fixups (container id, member slot, required id), register objects under their ids
 * in various orders, and then call DoFixups as the final pass. They cover forward references,
 * duplicate and bad ids, enum values copied into their container, placeholders that stand for
 * another object, and completion listeners. The nested placeholder and listener classes script the
 * cases that real save classes would not easily produce.
 */
using System.Runtime.Serialization;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Save;
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

public class ZorvObjectManagerTests
{
    private static ZorvObjectManager NewManager() => new(null, new ReadContext());

    /// <summary>
    /// Looks the slot up in the save registry, so the name must be a member registered for T; the
    /// null-forgiving marks turn a wrong name into a failure in the test.
    /// </summary>
    private static MemberSlot Slot<T>(string name) => SaveClasses.Registry.ForType(typeof(T))!.FindMember(name)!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_forward_reference_is_set_once_both_ends_are_registered(bool containerFirst)
    {
        var manager = NewManager();
        var root = new PlayerDataObject { statistics = null };
        var statistics = new Statistics();
        // The fixup is recorded before either object exists, so the manager has to keep it by id
        // until both 1 and 9 are registered.
        manager.RecordFixup(1, Slot<PlayerDataObject>("statistics"), 9);

        if (containerFirst)
        {
            manager.RegisterObject(root, 1);
            Assert.Null(root.statistics);
            manager.RegisterObject(statistics, 9);
        }
        else
        {
            manager.RegisterObject(statistics, 9);
            Assert.Null(root.statistics);
            manager.RegisterObject(root, 1);
        }

        Assert.Same(statistics, root.statistics);
        // Nothing is pending by now, so the final pass has to finish without an exception.
        manager.DoFixups();
    }

    [Fact]
    public void An_id_that_is_referenced_and_never_registered_fails_the_final_pass()
    {
        var manager = NewManager();
        manager.RecordFixup(1, Slot<PlayerDataObject>("statistics"), 9);
        // Id 9 is wanted by the fixup and stays unregistered, which the final pass must report
        // instead of leaving the member null.
        manager.RegisterObject(new PlayerDataObject(), 1);

        var error = Assert.Throws<SerializationException>(manager.DoFixups);

        Assert.Equal("There are some fixups that refer to objects that have not been registered", error.Message);
    }

    [Fact]
    public void One_id_holds_one_object()
    {
        var manager = NewManager();
        var first = new Statistics();
        manager.RegisterObject(first, 5);
        // Registering the same instance again under its id is accepted; a different instance under
        // that id is what fails below, and the first one stays in place.
        manager.RegisterObject(first, 5);

        var error = Assert.Throws<SerializationException>(() => manager.RegisterObject(new Statistics(), 5));

        Assert.Equal("An object with Id 5 has already been registered", error.Message);
        Assert.Same(first, manager.GetObject(5));
    }

    [Theory]
    [InlineData(0L, 1L, "objectToBeFixed")]
    [InlineData(1L, 0L, "objectRequired")]
    public void Fixups_with_bad_ids_are_refused(long container, long required, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            NewManager().RecordFixup(container, Slot<PlayerDataObject>("statistics"), required));

        Assert.Equal(parameter, error.ParamName);
        // These checks do not depend on the theory's data: zero is refused as a container id for
        // array elements and as an id to look up, and a null object is refused on registration.
        Assert.Throws<ArgumentOutOfRangeException>(() => NewManager().RecordArrayElementFixup(0, 1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => NewManager().GetObject(0));
        Assert.Throws<ArgumentNullException>(() => NewManager().RegisterObject(null!, 1));
    }

    [Fact]
    public void A_value_record_reaches_its_container_when_the_container_registers_and_again_when_completed()
    {
        var manager = NewManager();
        var mission = new Mission();
        MemberSlot gameMode = Slot<Mission>("gameMode");
        manager.RecordFixup(1, gameMode, 2);
        // Registers the value under id 2 as held by object 1 in its gameMode slot. An enum is
        // copied and not shared, so the mission stays at Classic until the manager writes the
        // value into it.
        manager.RegisterObject(GameMode.Koth, 2, null, 1, gameMode, null);
        Assert.Equal(GameMode.Classic, mission.gameMode);

        manager.RegisterObject(mission, 1);
        Assert.Equal(GameMode.Koth, mission.gameMode);

        // Puts the old value back so that the next assertion can pass only if the final pass
        // writes Koth a second time.
        mission.gameMode = GameMode.Classic;
        manager.DoFixups();
        Assert.Equal(GameMode.Koth, mission.gameMode);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void Placeholders_resolve_through_chains_of_up_to_a_hundred(int length, bool resolves)
    {
        var manager = NewManager();
        var real = new Statistics();
        object next = real;
        // Wraps the real object from the inside out. With length 100 the manager must unwrap 100
        // placeholders to reach the statistics, which is allowed; the 101st level is refused as
        // too deeply nested.
        for (int i = 0; i < length; i++)
            next = new Placeholder(next);
        var root = new PlayerDataObject();
        manager.RecordFixup(1, Slot<PlayerDataObject>("statistics"), 2);
        manager.RegisterObject(root, 1);
        manager.RegisterObject(next, 2);

        if (resolves)
        {
            manager.DoFixups();
            Assert.Same(real, root.statistics);
        }
        else
        {
            var error = Assert.Throws<SerializationException>(manager.DoFixups);
            Assert.Contains("too many nested references", error.Message);
        }
    }

    [Fact]
    public void A_placeholder_that_never_resolves_fails_the_final_pass()
    {
        var manager = NewManager();
        // Its GetRealObject throws a NullReferenceException, yet the final pass ends with a
        // SerializationException that names id 3.
        manager.RegisterObject(new ThrowingPlaceholder(), 3);

        var error = Assert.Throws<SerializationException>(manager.DoFixups);

        Assert.Equal("The object with ID 3 could not be resolved", error.Message);
    }

    [Fact]
    public void Completion_listeners_are_told_last_completed_first()
    {
        var manager = NewManager();
        var order = new List<string>();
        manager.RegisterObject(new Listener("A", order), 1);
        manager.RegisterObject(new Listener("B", order), 2);

        // Both listeners are complete after this pass in the order A, B; the event that follows
        // calls them in reverse, so B is told first.
        manager.DoFixups();
        manager.RaiseDeserializationEvent();

        Assert.Equal(["B", "A"], order);
    }

    [Fact]
    public void A_daily_challenge_waiting_for_a_later_callback_ends_the_pass_there()
    {
        var manager = NewManager();
        var root = new PlayerDataObject();
        var challenge = new DailyChallenge();
        manager.RecordFixup(1, Slot<PlayerDataObject>("dailyChallenge"), 3);
        // The challenge needs the callback with id 4, which is registered as a placeholder and so
        // cannot be set at once. The pass must end without an exception, with the challenge
        // already in the root and its allowed member still null.
        manager.RecordFixup(3, Slot<DailyChallenge>("allowed"), 4);
        manager.RegisterObject(root, 1);
        manager.RegisterObject(challenge, 3);
        manager.RegisterObject(new Placeholder(new Func<bool>(() => true)), 4);

        manager.DoFixups();

        Assert.Same(challenge, root.dailyChallenge);
        Assert.Null(challenge.allowed);
    }

    [Fact]
    public void A_record_that_can_never_complete_does_not_hold_the_pass_for_ever()
    {
        var manager = NewManager();
        var mission = new Mission();
        manager.RecordFixup(1, Slot<Mission>("instantiationAction"), 2);
        manager.RegisterObject(mission, 1);
        // The placeholder resolves to null, so the mission's callback has nothing to become. The
        // test would hang if the pass kept retrying, and it would fail if the pass threw.
        manager.RegisterObject(new Placeholder(null), 2);

        manager.DoFixups();

        Assert.Null(mission.instantiationAction);
    }

    /// <summary>
    /// Hands back whatever it was built with, be it an object, another placeholder to form a chain,
    /// or null for one that has no real object.
    /// </summary>
    private sealed class Placeholder(object? real) : IPlaceholderObject
    {
        public object? GetRealObject(ReadContext context) => real;
    }

    private sealed class ThrowingPlaceholder : IPlaceholderObject
    {
        /// <summary>
        /// Throws on each call, so retrying cannot help.
        /// </summary>
        public object? GetRealObject(ReadContext context) => throw new NullReferenceException("not yet");
    }

    private sealed class Listener(string name, List<string> order) : ICompletionListener
    {
        public void OnGraphComplete(object? sender) => order.Add(name);
    }
}
