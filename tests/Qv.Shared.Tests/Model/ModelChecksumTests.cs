using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Model;

public sealed class ModelChecksumTests
{
    public static TheoryData<string, uint> Models => new()
    {
        { "new player", 0x18417044u },
        { "other seed, a minute of ticks", 0x95AB6272u },
        { "every car, coins spent on none", 0x6528F5B9u },
        { "statistics and session members changed", 0x18417044u },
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

    // Recorded values, so a change of the hash or of what it covers shows here and not as a mismatch
    // between builds of client and server; a model with new members changes them, and they are recorded again.
    [Theory]
    [MemberData(nameof(Models))]
    public void The_checksum_keeps_its_recorded_value_and_equals_the_hash_of_the_copied_encoding(string model, uint recorded)
    {
        PlayerModel player = Build(model);
        byte[] copy = MetaSerialization.SerializeObject<IPlayerModelBase>(player, MetaSerializationFlags.ComputeChecksum, player.LogicVersion);
        uint hash = (uint)System.IO.Hashing.XxHash3.HashToUInt64(copy);

        Assert.Equal(hash, ModelChecksum.Of(player));
        Assert.Equal(recorded, hash);
    }

    [Fact]
    public void The_hash_is_the_low_half_of_xxh3_64()
    {
        // XXH3_64bits of no bytes, seed 0, as the reference implementation publishes it.
        Assert.Equal(0x38D394C2u, MetaSerialization.Xxh3Low32([]));
        // Lengths on both sides of XXH3's internal block sizes hash differently from one another.
        byte[] bytes = Enumerable.Range(0, 1100).Select(i => (byte)(i * 37 + 11)).ToArray();
        int[] lengths = [1, 3, 4, 8, 9, 16, 17, 128, 129, 240, 241, 1024, 1100];
        Assert.Equal(lengths.Length, lengths.Select(n => MetaSerialization.Xxh3Low32(bytes.AsSpan(0, n))).Distinct().Count());
    }

    // The server's copy is read back from its store; the client's arrives in the session start.
    // Both then run the same operations, and every member the checksum covers must survive both trips.
    [Fact]
    public void Client_and_server_copies_of_ten_thousand_seeded_random_models_agree()
    {
        SharedGameConfig config = TestConfigs.Create();
        var random = new Random(80);
        int disagreements = 0, undetected = 0;
        for (int n = 0; n < 10_000; n++)
        {
            PlayerModel origin = TestConfigs.NewPlayer(config, seed: (ulong)random.NextInt64());
            foreach (int car in Enumerable.Range(3, 6).Where(_ => random.Next(2) == 0))
                origin.Inventory.UnlockCarImmediately(origin, TestConfigs.Car(car));
            origin.Inventory.GiveCoins(origin, random.Next(0, 100_000), "test", null);
            origin.Inventory.GiveGems(origin, random.Next(0, 5_000), "test", null);
            for (int t = random.Next(0, 40); t > 0; t--)
                origin.Tick();

            PlayerModel server = Copy(origin, MetaSerializationFlags.Persisted, config);
            // The session's clock is not stored: the session sets it, then sends its copy.
            server.TimeAtFirstTick = origin.TimeAtFirstTick;
            server.CurrentTick = origin.CurrentTick;
            PlayerModel client = Copy(server, MetaSerializationFlags.SendOverNetwork, config);
            // What only one side keeps or counts differently is left out.
            client.Stats.TotalLogins += random.Next(1, 10);
            client.SessionDeviceId = "device " + n;

            int ticks = random.Next(0, 20);
            int coins = random.Next(1, 1_000);
            foreach (PlayerModel side in new[] { server, client })
            {
                for (int t = 0; t < ticks; t++)
                    side.Tick();
                side.Inventory.GiveCoins(side, coins, "test", null);
            }
            if (ModelChecksum.Of(server) != ModelChecksum.Of(client))
                disagreements++;

            // A member the checksum covers, changed on one side only, shows.
            uint before = ModelChecksum.Of(client);
            client.Inventory.GiveGems(client, 1, "test", null);
            if (ModelChecksum.Of(client) == before)
                undetected++;
        }
        Assert.Equal((0, 0), (disagreements, undetected));
    }

    static PlayerModel Copy(PlayerModel model, MetaSerializationFlags flags, SharedGameConfig config)
    {
        var copy = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(
            MetaSerialization.SerializeObject<IPlayerModelBase>(model, flags, model.LogicVersion), flags, config, model.LogicVersion)!;
        copy.SetGameConfig(config);
        return copy;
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
