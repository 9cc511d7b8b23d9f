/*
 * Builds small crews for the crew tests and records what those crews announce. Config prepares the
 * test configuration, and Crew puts a running model on it and adds members through AddMember, with
 * Data as their profile. A test then attaches one of the two listeners to the model, acts on it,
 * and compares the listener's Calls list with expected strings. Those strings are asserted word
 * for word, so their format must stay in step with the tests.
 */
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Crew;

/// <summary>Crews built on the small test configuration, and recording listeners for them.</summary>
internal static class CrewFixture
{
    public static readonly MetaTime Start = TestConfigs.Start;

    public static EntityId Player(int n) => EntityId.Create(new EntityKind(1), (ulong)n);

    public static SharedGameConfig Config(int maxFeedEntries = 5)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.GuildFeedSettings = new LogicGuildFeedSettings { Enabled = true, MaxEntries = maxFeedEntries, MaxMessageCharacters = 50 };
        config.CrewSettings = new LogicCrewSettings { RewardTokensLimit = 100, ContributionTokensPerGachaBox = 5 };
        return config;
    }

    /// <summary>A running crew whose members join in order with the given roles (player ids 1, 2, ...).</summary>
    public static GuildModel Crew(SharedGameConfig config, params GuildMemberRole[] roles)
    {
        // TimeAtFirstTick is the base of the crew clock: the crew reads Start at tick zero, and
        // tests state later times as offsets from Start.
        var guild = new GuildModel
        {
            GuildId = EntityId.Create(new EntityKind(2), 77),
            DisplayName = "Night Owls",
            CreatedAt = Start,
            TimeAtFirstTick = Start,
            LifecyclePhase = CrewLifecyclePhase.Running,
            GameConfig = config,
        };
        // Index i gives player i + 1, the same join number and 100 * (i + 1) trophies, so three
        // members total 100 + 200 + 300 = 600. Without roles the crew stays empty and the caller
        // adds its own members.
        for (int i = 0; i < roles.Length; i++)
            guild.AddMember(Player(i + 1), i + 1, roles[i], Data("member " + (i + 1), trophies: 100 * (i + 1)));
        return guild;
    }

    /// <summary>
    /// Equal arguments give equal profiles in separate objects, so a test can change one field of
    /// one profile and compare the rest.
    /// </summary>
    public static GuildMemberPlayerData Data(string name, int trophies = 0, int passLevel = 0) => new()
    {
        DisplayName = name,
        NumTrophies = trophies,
        PassLevel = passLevel,
        CountryCode = "CN",
        EmblemData = new LogicEmblemData { BackgroundColor = 1, Pattern = 2 },
        HelmetId = LogicHelmetId.FromContentNumber(1),
        CarId = TestConfigs.Car(1),
    };
}

internal sealed class RecordingCrewServerListener : IGuildModelServerListener
{
    public List<string> Calls { get; } = new();

    public void OnQuestUpdated(LogicQuestId questId) => Calls.Add("quest " + questId);
    public void TotalTrophiesUpdated() => Calls.Add("trophies");
    public void TotalPassLevelUpdated() => Calls.Add("pass");
    public void CrewDiscoveryInfoChanged() => Calls.Add("discovery");
}

internal sealed class RecordingCrewClientListener : IGuildModelClientListener
{
    public List<string> Calls { get; } = new();

    public void OnQuestUpdated(LogicQuestId questId, EntityId contributingPlayerId) => Calls.Add($"quest {questId} {contributingPlayerId.Value}");
    public void OnGuildMemberQuestsUpdated(EntityId memberPlayerId) => Calls.Add("member quests " + memberPlayerId.Value);
    public void GuildDiscoveryInfoUpdated() => Calls.Add("discovery");
}
