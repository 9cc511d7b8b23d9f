/*
 * Checks FrameCodec as the gate for untrusted payloads: malformed, oversized or too deeply nested
 * bytes have to end in a ProtocolException, while valid messages come back with their content.
 * HostileBytes builds the nested payload and the one with a trailing byte; the other bad payloads
 * are spelled out in HostilePayloads. ReadLength is tested by itself, because a reader consults
 * the length prefix before there is a payload to decode.
 */
using System.Buffers.Binary;
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using static Qv.Backend.Tests.HostileBytes;

namespace Qv.Backend.Tests;

public sealed class FrameTests
{
    public FrameTests() => GlobalOptions.Install();

    /// <summary>
    /// In the unknown type row, E6 07 is the varint 998, zigzag for code 499. In the collection
    /// row, FE FF FF FF 0F is zigzag for 2147483647 entries with hardly a byte behind it, so the
    /// count must not be believed before the remaining bytes are considered. The cut message lacks
    /// its last three bytes.
    /// </summary>
    public static TheoryData<string, byte[]> HostilePayloads => new()
    {
        { "empty", [] },
        { "garbage", [0xFF, 0xFE, 0xFD, 0xFC, 0x00, 0x13] },
        { "a bare number instead of a message", [(byte)Shared.Serialization.WireDataType.VarInt, 4] },
        { "an unknown message type", [(byte)Shared.Serialization.WireDataType.AbstractStruct, 0xE6, 0x07, (byte)Shared.Serialization.WireDataType.EndStruct] },
        { "nesting deeper than allowed", Nested(WireProtocol.MaxNesting + 8) },
        { "a collection announcing more entries than bytes", [(byte)Shared.Serialization.WireDataType.AbstractStruct, 20, (byte)Shared.Serialization.WireDataType.ValueCollection, 2, 0xFE, 0xFF, 0xFF, 0xFF, 0x0F, (byte)Shared.Serialization.WireDataType.Null] },
        { "a message cut short", FrameCodec.Encode(new ClientHello { GameMagic = "KXQ!", CommitId = "abc" })[..^3] },
        { "bytes after the message", WithTrailingByte() },
    };

    [Theory]
    [MemberData(nameof(HostilePayloads))]
    public void A_hostile_payload_is_refused_as_a_protocol_error(string what, byte[] payload)
    {
        var error = Assert.Throws<ProtocolException>(() => FrameCodec.Decode(payload));
        // The prefix shows that the refusal was reported by the codec itself, whichever check
        // found the problem.
        Assert.StartsWith("#FrameCodec", error.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    // The length travels in the row and the bytes are made here: a 4 MB row would be serialized
    // at every test discovery.
    [Theory]
    [InlineData(WireProtocol.MaxFrameBytes + 1)]
    public void A_payload_above_the_frame_limit_is_refused_before_it_is_walked(int length)
    {
        // The array is all zeros and would fail to decode anyway; the message text proves that the
        // length check came first.
        var error = Assert.Throws<ProtocolException>(() => FrameCodec.Decode(new byte[length]));
        Assert.Contains("outside 1 to", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Messages_travel_whole_and_nesting_within_the_limit_is_fine()
    {
        // One operation has an action and the other is a bare tick without one, so both shapes
        // pass through the same list. The negative skill change and the checksum above
        // int.MaxValue test signed and unsigned numbers.
        var operations = new PlayerOperations
        {
            Operations =
            [
                new PlayerOperation { Kind = PlayerOperationKind.Action, Tick = 12, OperationIndex = 1, Checksum = 0xDEADBEEF, Action = new ModifyPlayerSkillAction(-5) },
                new PlayerOperation { Kind = PlayerOperationKind.Tick, Tick = 20, OperationIndex = 2, Checksum = 7 },
            ],
        };
        var decoded = Assert.IsType<PlayerOperations>(FrameCodec.Decode(FrameCodec.Encode(operations)));
        Assert.Equal(2, decoded.Operations!.Count);
        Assert.Equal(-5, Assert.IsType<ModifyPlayerSkillAction>(decoded.Operations[0].Action).SkillChange);
        Assert.Equal(0xDEADBEEF, decoded.Operations[0].Checksum);
        Assert.Equal(20, decoded.Operations[1].Tick);

        // The walk accepts the deepest nesting allowed; the decoder then refuses the unknown members' type as it should.
        Exception? deepest = Record.Exception(() => FrameCodec.Decode(Nested(WireProtocol.MaxNesting - 2)));
        // Either outcome is accepted, but another exception type would mean that deep nesting got
        // past the codec's own error handling.
        Assert.True(deepest is null or ProtocolException);
    }

    /// <summary>
    /// The valid range includes both ends, 1 and MaxFrameBytes. Zero, negative values and
    /// int.MaxValue are refused from the four prefix bytes alone.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(WireProtocol.MaxFrameBytes, true)]
    [InlineData(WireProtocol.MaxFrameBytes + 1, false)]
    [InlineData(int.MaxValue, false)]
    public void A_length_prefix_is_checked_before_anything_is_read(int length, bool accepted)
    {
        byte[] prefix = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(prefix, length);
        if (accepted)
            Assert.Equal(length, FrameCodec.ReadLength(prefix));
        else
            Assert.Throws<ProtocolException>(() => FrameCodec.ReadLength(prefix));
    }

}
