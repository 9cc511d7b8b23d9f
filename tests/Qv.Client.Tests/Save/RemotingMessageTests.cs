/*
 * Reads streams whose main record is a remoting call or return and checks the message object that
 * comes out. RemotingStreamWriter forms the bytes and SaveFixtures.Read decodes them: arguments
 * come either inline after the names or from an object graph that follows, as the method flags
 * say. Later tests damage the bytes at known offsets or at random and expect a refusal of a known
 * type, and one makes sure that the game's start does not take such a message for a save.
 */
using System.Diagnostics;
using System.Runtime.Serialization;
using Qv.Client.App;
using Qv.Client.Save.Binary;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Save;

/// <summary>Streams that hold a remoting method call or return instead of a save's graph.</summary>
public sealed class RemotingMessageTests
{
    private static object? Read(byte[] bytes) => SaveFixtures.Read(bytes);

    [Fact]
    public void A_call_without_arguments_is_its_flags_two_names_and_one_end_byte()
    {
        byte[] bytes = new RemotingStreamWriter().Call(MethodFlags.NoArguments, "Ping", "Game.Service").End().ToArray();
        var call = Assert.IsType<MethodCallMessage>(Read(bytes));
        Assert.Equal(("Ping", "Game.Service"), (call.MethodName, call.TypeName));
        // Without arguments the list is empty, not null, so callers can loop over it unchecked.
        Assert.Empty(call.Args);
        Assert.Equal("Ping", call.Properties["__MethodName"]);
        Assert.Equal("Game.Service", call.Properties["__TypeName"]);
    }

    [Fact]
    public void Primitive_arguments_follow_the_names_inline()
    {
        byte[] bytes = new RemotingStreamWriter().Call(MethodFlags.PrimitiveArguments, "Add", "Calc").Int32Values(2, 40).End().ToArray();
        var call = Assert.IsType<MethodCallMessage>(Read(bytes));
        Assert.Equal(new object?[] { 2, 40 }, call.Args);
        // The property must be the very same array, not an equal copy.
        Assert.Same(call.Args, call.Properties["__Args"]);
    }

    /// <summary>
    /// With a multi-array the graph's entries are taken in a fixed order: arguments, signature,
    /// call context, extra properties. The flags tell which are present, and the extra properties
    /// are name and value pairs. With a simple array the whole graph is the argument list.
    /// </summary>
    [Fact]
    public void Arguments_signature_context_and_extra_properties_come_from_the_graph_in_order()
    {
        object?[] args = [1, "two"];
        byte[] bytes = new RemotingStreamWriter()
            .Call(MethodFlags.ArgumentsInMultiArray | MethodFlags.IncludesSignature | MethodFlags.IncludesLogicalCallContext, "Run", "T")
            .Graph(args, "sig", "ctx", new object?[] { new object?[] { "colour", "red" } })
            .ToArray();
        var call = Assert.IsType<MethodCallMessage>(Read(bytes));
        Assert.Equal(args, call.Args);
        Assert.Equal(("sig", "ctx"), (call.MethodSignature, call.CallContext));
        Assert.Equal("red", call.Properties["colour"]);

        // A multi-array graph of one entry has no argument list: the entry is the next flagged item.
        byte[] single = new RemotingStreamWriter().Call(MethodFlags.ArgumentsInMultiArray, "Run", "T")
            .Graph((object?)new object?[] { new object?[] { "k", 5 } }).ToArray();
        var one = Assert.IsType<MethodCallMessage>(Read(single));
        Assert.Empty(one.Args);
        Assert.Equal(5, one.Properties["k"]);

        byte[] simple = new RemotingStreamWriter().Call(MethodFlags.ArgumentsInSimpleArray, "Run", "T").Graph(7, "eight").ToArray();
        Assert.Equal(new object?[] { 7, "eight" }, Assert.IsType<MethodCallMessage>(Read(simple)).Args);
    }

    [Fact]
    public void Returns_carry_their_value_inline_or_in_the_graph_and_an_exception_becomes_its_message()
    {
        byte[] inline = new RemotingStreamWriter().Return(MethodFlags.NoArguments, ReturnTypeTag.PrimitiveType).Int32Value(42).End().ToArray();
        var value = Assert.IsType<MethodReturnMessage>(Read(inline));
        Assert.Equal((42, 0), (value.ReturnValue, value.OutArgCount));
        Assert.Null(value.CallMessage);

        byte[] graph = new RemotingStreamWriter().Return(MethodFlags.ArgumentsInMultiArray, ReturnTypeTag.ObjectType)
            .Graph(new object?[] { 1, 2 }, "result").ToArray();
        var outArgs = Assert.IsType<MethodReturnMessage>(Read(graph));
        // The graph holds the out arguments first and the return value after them, so { 1, 2 } is
        // counted as two out arguments and "result" is the value.
        Assert.Equal(("result", 2), (outArgs.ReturnValue, outArgs.OutArgCount));

        byte[] failed = new RemotingStreamWriter().Return(MethodFlags.NoArguments, ReturnTypeTag.Exception).Graph("boom").ToArray();
        Assert.Equal("boom", Assert.IsType<MethodExceptionMessage>(Read(failed)).Exception);
    }

    [Fact]
    public void A_name_without_its_string_code_and_a_graph_that_is_no_array_are_refused_naming_the_offset()
    {
        byte[] bytes = new RemotingStreamWriter().Call(MethodFlags.NoArguments, "Ping", "T").End().ToArray();
        // The header takes 17 bytes, the record type 1 and the flags 4, so index 22 is the code in
        // front of the method name. Replacing it must give an error that names this offset.
        bytes[17 + 1 + 4] = 8;
        Assert.Contains("offset 22", Assert.Throws<SerializationException>(() => Read(bytes)).Message);

        // Built by hand because the flags promise an array while the graph's root is a string. The
        // byte 18 in front of each name is the string code the reader expects.
        var b = new NrbfBuilder().Header().Element(BinaryElement.MethodCall).Int((int)MethodFlags.ArgumentsInSimpleArray)
            .Byte(18).Text("M").Byte(18).Text("T").String(1, "not an array").End();
        Assert.Contains("not an array of objects", Assert.Throws<SerializationException>(() => Read(b.ToArray())).Message);

        byte[] huge = new RemotingStreamWriter().Call(MethodFlags.PrimitiveArguments, "M", "T").Int32Values(1).End().ToArray();
        // "M" and "T" take three bytes each (code, length, letter), so index 28 is the argument
        // count. A count of int.MaxValue must be refused because the remaining bytes cannot hold
        // that many values.
        BitConverter.TryWriteBytes(huge.AsSpan(17 + 1 + 4 + 3 + 3), int.MaxValue);
        Assert.Contains("do not fit", Assert.Throws<SerializationException>(() => Read(huge)).Message);
    }

    /// <summary>
    /// Loading must leave no player data and keep the refused bytes unchanged under the save's name
    /// plus the corrupt suffix.
    /// </summary>
    [Fact]
    public void The_start_refuses_a_message_as_a_save_and_keeps_it_aside()
    {
        string folder = Directory.CreateTempSubdirectory("qv-remoting-").FullName;
        try
        {
            byte[] bytes = new RemotingStreamWriter().Call(MethodFlags.NoArguments, "Ping", "T").End().ToArray();
            File.WriteAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName), bytes);
            using var world = new Managers();
            // The folder is set before LoadGame so that the test reads its own temporary
            // directory.
            world.PlayerData.DataFolder = folder;
            world.PlayerData.LoadGame();
            Assert.Null(world.PlayerData.PlayerData);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName + PlayerDataManager.CorruptSuffix)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The reader's errors: its format error and the stream's end, and the argument and conversion errors of the graph reader.
    internal static readonly Type[] ReaderErrors =
        [typeof(SerializationException), typeof(EndOfStreamException), typeof(ArgumentException), typeof(InvalidCastException)];

    /// <summary>
    /// Throws up to 5000 damaged messages at the reader, taking the originals in turn. Errors
    /// outside ReaderErrors are not caught by the filter and fail the test. The seed is fixed, but
    /// the runs share one Random, so repeating run 300 needs the 300 runs before it as well.
    /// </summary>
    [Fact]
    public void Mutated_messages_end_in_a_result_or_a_reader_error()
    {
        byte[][] originals = LegacySaveFixtures.RemotingMessages();
        var random = new Random(20261230);
        var clock = Stopwatch.StartNew();
        int runs = 0;
        for (; runs < 5000 && clock.Elapsed < TimeSpan.FromSeconds(25); runs++)
        {
            byte[] bytes = LegacySaveFixtures.Mutate(originals[runs % originals.Length], random);
            // Counts this thread's allocations only, so tests running in parallel do not disturb
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                Read(bytes);
            }
            catch (Exception error) when (ReaderErrors.Any(t => t.IsInstanceOfType(error)))
            {
            }
            // The limit is 64 MiB (67,108,864 bytes). A reader that reserved memory for a damaged
            // count before comparing it with the bytes left would go over it.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, $"run {runs} allocated too much");
        }
        // The time limit may end the loop early; this keeps a very slow run from passing after
        // only a few messages.
        Assert.True(runs >= 500, $"only {runs} runs");
    }
}
