/*
 * Proves that a crew at its member limit, with six quests and a feed filled to its limit of 20,
 * allocates no managed memory while ticking between quest generations.
 */
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewTickAllocationTests
{
    [Fact]
    public void A_full_crew_ticks_between_generations_without_allocating()
    {
        SharedGameConfig config = CrewQuestFixture.Config(c =>
        {
            c.GuildQuestSettings.GuildQuestCount = 6;
            c.GuildFeedSettings.MaxEntries = 20;
        });
        GuildModel guild = CrewQuestFixture.Crew(config, GuildModelConstants.MaxNumMembers);
        for (int i = 0; i < 20; i++)
            guild.Feed!.CreateNewMessage(guild, CrewFixture.Player(1), FeedMessageType.ShoutMessage, ["a", "b"]);
        // This tick stays outside the measurement, so one-time work it triggers is not counted.
        guild.Tick();
        Assert.Equal(6, guild.Quests!.GuildQuests!.Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            guild.Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One tick before the measurement and 100 inside it, at 100 ms each, give the 10,100 ms.
        Assert.Equal(CrewFixture.Start + MetaDuration.FromMinutes(10) + MetaDuration.FromMilliseconds(10_100), guild.CurrentTime);
    }
}
