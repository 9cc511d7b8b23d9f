/*
 * Builds the byte arrays that the save tests feed to the readers, and damages them on request. An
 * older save is assembled from the leaves up in a keyed archive: the Uids of the children go into
 * their parents, and the player object ends as the root. The remoting samples come from a separate
 * stream writer and carry their arguments either inline or in a graph. Mutate works on bytes from
 * either source and draws its choices from the caller's Random, so a fixed seed repeats the same
 * damage.
 */
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

/// <summary>
/// Older saves and remoting streams built by the fixture writers, and the edits of the mutation
/// runs (shared with the bench's long run).
/// </summary>
internal static class LegacySaveFixtures
{
    /// <summary>An older save with a record of each kind the archive may hold.</summary>
    public static byte[] OlderSave(string key = "playerData")
    {
        var a = new KeyedArchiveWriter();
        // Children come first because a parent stores the Uid that Object returns; stats must
        // exist before player can name it.
        Uid stats = a.Object("Statistics", ("gamesPlayed1PScore", 5L), ("kotAverageScore", 2.5));
        Uid profile = a.Object("PlayerProfile", ("sessionCount", 12L));
        Uid condition = a.Object("MissionEndCondition", ("amountRequired", 3L), ("victoryCondition", false));
        Uid reward = a.Object("MissionReward", ("value", 250L), ("type", 1L));
        Uid mission = a.Object("Mission",
            ("id", 41L), ("missionName", a.Text("火山")), ("endConditions", a.Array(condition, "not a condition")), ("rewards", a.Array(reward)));
        // The mission goes in here and again as the player's currentMission, so one archived
        // object has two owners. The set is given 8 twice to bring in a duplicate id.
        Uid pool = a.Object("MissionPool", ("missionsCompleted", 2L), ("activeMission", mission), ("usedMissionIds", a.Array(4L, 5L)),
            ("finishedMissionIds", a.Set(7L, 8L, 8L)));
        // Besides ordinary members this holds a string among the numbers of openCarIds and a
        // member called notAMember, so a reader meets an element and a name that do not match the
        // class.
        Uid player = a.Object("PlayerDataObject",
            ("bolts", 120L),
            ("coins", 999L),
            ("playerSkill", 0.5),
            // A real where an integer belongs is cut toward zero.
            ("keys", 3.9),
            ("rateUsPopupShown", true),
            ("playerIdString", a.Text("old-player")),
            ("countryCode", a.Object("NSString", ("NS.string", "CN"))),
            ("openCarIds", a.Array(1L, 2L, 19L, "dropped")),
            ("kothHighScores", a.Dictionary((3L, 40L), (5L, 12L))),
            ("seenGuideItems", a.Set("hint-a", "hint-b")),
            ("battleDeck", a.Array(19L, 2L)),
            ("statistics", stats),
            ("playerProfile", profile),
            ("currentMission", mission),
            ("missionPools", a.Array(pool)),
            ("saleIAP", a.Object("SaleIAP", ("timesShown", 4L))),
            ("notAMember", 1L));
        return a.BuildSave(player, key);
    }

    /// <summary>Calls and returns of each argument form.</summary>
    public static byte[][] RemotingMessages() =>
    [
        new RemotingStreamWriter().Call(MethodFlags.PrimitiveArguments, "Add", "Calc").Int32Values(2, 40).End().ToArray(),
        new RemotingStreamWriter().Call(MethodFlags.ArgumentsInMultiArray | MethodFlags.IncludesSignature | MethodFlags.IncludesLogicalCallContext, "Run", "T")
            .Graph(new object?[] { 1, "two" }, "sig", "ctx", new object?[] { new object?[] { "colour", "red" } }).ToArray(),
        new RemotingStreamWriter().Return(MethodFlags.PrimitiveArguments, ReturnTypeTag.PrimitiveType).Int32Value(4).Int32Values(5, 6).End().ToArray(),
        new RemotingStreamWriter().Return(MethodFlags.ArgumentsInMultiArray | MethodFlags.IncludesLogicalCallContext, ReturnTypeTag.ObjectType)
            .Graph(new object?[] { 1, 2 }, "result", "ctx").ToArray(),
    ];

    /// <summary>Bytes replaced, bits flipped, extreme widths and counts where a field may sit.</summary>
    public static byte[] Mutate(byte[] original, Random random)
    {
        // Edits go to a copy, because callers reuse the same original for many runs.
        byte[] bytes = (byte[])original.Clone();
        // The upper bound of Next is exclusive, so there are one to three edits, and a later one
        // may hit the same place.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(bytes.Length);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    // Flipping one bit is sure to change the byte (0x12 with bit 0 becomes 0x13),
                    // while a random replacement may write the old value back.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    int[] extremes = [int.MaxValue, int.MinValue, -1, 0x00FFFFFF, 1 << 20];
                    // The start is pulled back so that four bytes fit: in 100 bytes, position 98
                    // becomes 96.
                    BitConverter.TryWriteBytes(bytes.AsSpan(Math.Min(at, bytes.Length - 4)), extremes[random.Next(extremes.Length)]);
                    break;
                case 3:
                    // Markers with a long extended count.
                    bytes[at] = (byte)((random.Next(16) << 4) | 0xF);
                    break;
                default:
                    // Aims at the last 32 bytes, so the input must be at least 32 bytes long.
                    bytes[bytes.Length - 1 - random.Next(32)] = (byte)random.Next(256);
                    break;
            }
        }
        return bytes;
    }
}
