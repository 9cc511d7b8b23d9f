using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Social.Crew;
using Qv.Client.Tests.App;
using Qv.Shared.Crew;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>What the crew tests share on an offline session: a bounded wait and the player's crew of five.</summary>
internal static class CrewTestWorld
{
    /// <summary>Steps frames until the condition holds, for at most 30 s of real time.</summary>
    public static void Until(OfflineSession game, Func<bool> condition, string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && real.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(condition(), what);
    }

    /// <summary>The player founds a crew on the offline server and four made-up mates join it.</summary>
    public static GuildModel FoundCrewOfFive(OfflineSession game)
    {
        GuildClient client = UserStateManager.Require().GuildClient!;
        Task<bool> created = client.CreateGuild(new GuildCreationRequestParams { DisplayName = "极速先锋队", Description = "", SearchTags = [GuildSearchTag.Friends] });
        Until(game, () => created.IsCompleted && client.IsInActiveGuild, "the crew founded");
        game.Server.Crews.AddShowcaseMembers(client.PlayerId, CrewLobbyShowcase.Mates(game.Manager.Now(), 0));
        Until(game, () => client.GuildContext!.CommittedModel.MemberCount == 5, "four mates in the crew");
        return client.GuildContext!.CommittedModel;
    }
}
