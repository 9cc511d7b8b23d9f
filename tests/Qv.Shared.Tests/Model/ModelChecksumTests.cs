using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Model;

public sealed class ModelChecksumTests
{
    public static TheoryData<string, uint> Models => new()
    {
        { "new player", 0x04A2C673u },
        { "other seed, a minute of ticks", 0x1580D383u },
        { "every car, coins spent on none", 0xF75B59ADu },
        { "statistics and session members changed", 0x04A2C673u },
    };

    static PlayerModel Build(string name)
    {
        switch (name)
        {
            case "new player":
                return TestConfigs.NewPlayer();
            case "other seed, a minute of ticks":
            {
                PlayerModel player = TestConfigs.NewPlayer(seed: 7);
                for (int i = 0; i < 60 * PlayerModel.TicksPerSecond; i++)
                    player.Tick();
                return player;
            }
            case "every car, coins spent on none":
            {
                PlayerModel player = TestConfigs.NewPlayer();
                for (int n = 3; n <= 8; n++)
                    player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(n));
                return player;
            }
            default:
            {
                // Members the two copies may hold differently are left out: the new player's checksum.
                PlayerModel player = TestConfigs.NewPlayer();
                player.Stats.TotalLogins += 5;
                player.IsOnline = !player.IsOnline;
                player.SessionDeviceId = "another device";
                return player;
            }
        }
    }

    // The values the checksum had when it still copied the encoding out, so client and server of
    // different builds keep agreeing; a model with new members changes them, and they are recorded again.
    [Theory]
    [MemberData(nameof(Models))]
    public void The_checksum_keeps_its_recorded_value_and_equals_the_hash_of_the_copied_encoding(string model, uint recorded)
    {
        PlayerModel player = Build(model);
        byte[] copy = MetaSerialization.SerializeObject<IPlayerModelBase>(player, MetaSerializationFlags.ComputeChecksum, player.LogicVersion);
        uint hash = 2166136261;
        foreach (byte b in copy)
            hash = (hash ^ b) * 16777619;

        Assert.Equal(hash, ModelChecksum.Of(player));
        Assert.Equal(recorded, hash);
    }

    [Fact]
    public void The_hash_of_empty_and_odd_lengths_is_fnv_1a()
    {
        Assert.Equal(2166136261u, MetaSerialization.Fnv1a32([]));
        // Published FNV-1a 32-bit vectors.
        Assert.Equal(0xe40c292cu, MetaSerialization.Fnv1a32("a"u8));
        Assert.Equal(0xbf9cf968u, MetaSerialization.Fnv1a32("foobar"u8));
    }

    [Fact]
    public void The_crc_32c_matches_the_published_vectors_at_every_length_around_its_eight_byte_steps()
    {
        Assert.Equal(0u, MetaSerialization.Crc32C([]));
        Assert.Equal(0xe3069283u, MetaSerialization.Crc32C("123456789"u8));
        // 32 bytes of zeros and of 0xff (RFC 3720's vectors).
        Assert.Equal(0x8a9136aau, MetaSerialization.Crc32C(new byte[32]));
        Assert.Equal(0x62a8ab43u, MetaSerialization.Crc32C(Enumerable.Repeat((byte)0xff, 32).ToArray()));
        // The eight-byte steps and the byte tail agree with a plain bitwise CRC-32C at each length.
        byte[] bytes = Enumerable.Range(0, 40).Select(i => (byte)(i * 37 + 11)).ToArray();
        for (int length = 0; length <= bytes.Length; length++)
        {
            uint crc = uint.MaxValue;
            foreach (byte b in bytes.AsSpan(0, length))
            {
                crc ^= b;
                for (int bit = 0; bit < 8; bit++)
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0x82f63b78u : crc >> 1;
            }
            Assert.Equal(~crc, MetaSerialization.Crc32C(bytes.AsSpan(0, length)));
        }
    }
}
