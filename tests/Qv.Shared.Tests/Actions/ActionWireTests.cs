/*
 * Pins the bytes that MetaSerialization writes and reads for actions. The type argument decides
 * the form: under an abstract root a type code leads the members, under the concrete class a
 * presence value does. The remaining tests feed in bytes with foreign codes, unknown members or
 * missing ones. Existing bytes must stay readable, so a changed hex string here means a changed
 * wire format.
 */
using Qv.Shared.Actions;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Actions;

public sealed class ActionWireTests
{
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    [Fact]
    public void An_action_travels_under_its_root_as_its_code_then_its_members_then_its_id()
    {
        // 0E: abstract value; 90 4E: code 5000; 02 C8 01: member header VarInt, tag 100; 0E: Id 7; 11: end.
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new PlayerForceDesync { Id = 7 });
        // Numbers are zigzag encoded, then written seven bits to a byte, lowest first: 5000
        // becomes 10000, which gives 90 4E, and Id 7 becomes 0E.
        Assert.Equal("0E904E02C8010E11", Hex(bytes));

        // D8 0F: code 1004; 02 02 0A: tag 1 SkillChange 5; then the Id and the end byte.
        byte[] skill = MetaSerialization.SerializeObject<PlayerAction>(new ModifyPlayerSkillAction(5) { Id = 1 });
        Assert.Equal("0ED80F02020A02C8010211", Hex(skill));

        var read = Assert.IsType<ModifyPlayerSkillAction>(MetaSerialization.DeserializeObject<PlayerAction>(skill));
        Assert.Equal((5, 1), (read.SkillChange, read.Id));
    }

    [Fact]
    public void A_null_action_is_the_code_zero_alone()
    {
        Assert.Equal("0E00", Hex(MetaSerialization.SerializeObject<PlayerAction>(null!)));
        Assert.Null(MetaSerialization.DeserializeObject<PlayerAction>(Convert.FromHexString("0E00")));
    }

    [Fact]
    public void An_action_under_its_own_class_has_a_presence_instead_of_a_code()
    {
        // The type argument is inferred as PlayerForceDesync, so 0F 02 stands where the root form
        // has 0E and the code.
        byte[] bytes = MetaSerialization.SerializeObject(new PlayerForceDesync { Id = 7 });
        Assert.Equal("0F0202C8010E11", Hex(bytes));
    }

    [Theory]
    [InlineData(1351)]
    [InlineData(1002)]
    [InlineData(-4)]
    [InlineData(5007)]
    public void A_code_the_root_does_not_accept_is_refused_naming_root_and_code(int code)
    {
        // Only the header and code are written, so the refusal must come before any member is
        // read.
        var writer = new IOWriter();
        writer.WriteByte((byte)WireDataType.AbstractStruct);
        writer.WriteVarInt(code);
        var error = Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<PlayerAction>(writer.ToArray()));
        Assert.Equal($"Unknown derived type of PlayerAction: {code};", error.Message);
    }

    [Fact]
    public void A_player_action_code_is_unknown_under_the_server_issued_root()
    {
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new ModifyPlayerSkillAction(1));
        // Code 1004 is valid under the root that wrote it; each root accepts its own codes.
        var error = Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<PlayerUnsynchronizedServerAction>(bytes));
        Assert.Equal("Unknown derived type of PlayerUnsynchronizedServerAction: 1004;", error.Message);
    }

    [Fact]
    public void Unknown_members_are_skipped_and_absent_ones_keep_the_constructor_value()
    {
        // Code 1004 with Id first, an unknown tag 3 string "x", and no SkillChange.
        byte[] bytes = Convert.FromHexString("0ED80F02C801040C06027811");
        var read = Assert.IsType<ModifyPlayerSkillAction>(MetaSerialization.DeserializeObject<PlayerAction>(bytes));
        Assert.Equal((0, 2), (read.SkillChange, read.Id));
    }
}
