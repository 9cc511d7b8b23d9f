/*
 * Tests the crew row of the player's profile window on an offline session. The constructor steps
 * that session until its crew client reports no crew, so each test starts from there: one opens
 * the profile as it is, the other founds a crew first. The profile is opened only once the crew
 * state is settled, and the assertions read what it shows one frame later.
 */
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>The profile window's crew row: the way to the lobby without a crew, the crew and the player's role in one.</summary>
[Collection(nameof(AloneTests))]
public sealed class CrewProfileRowTests : IDisposable
{
    readonly OfflineSession _game = new();

    public CrewProfileRowTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        _game.Host.StepUntil(() => UserStateManager.Instance?.GuildClient?.Phase == CrewClientPhase.NoGuild, 3000);
    }

    public void Dispose() => _game.Dispose();

    PlayerProfileController OpenProfile()
    {
        PlayerProfileController profile = PlayerProfileController.Open(_game.Host.World.ActiveScene);
        _game.Host.StepFrame();
        return profile;
    }

    [Fact]
    public void Without_a_crew_the_row_leads_to_the_lobby()
    {
        PlayerProfileController profile = OpenProfile();
        Assert.True(profile.IsJoinCrewShown);
        Assert.False(profile.IsCrewInfoShown);
    }

    /// <summary>
    /// Leader and MiddleTier have an icon beside their label, while LowTier has the label alone.
    /// </summary>
    [Theory]
    [InlineData(GuildMemberRole.Leader, "leader_role", true)]
    [InlineData(GuildMemberRole.MiddleTier, "deputy_role", true)]
    [InlineData(GuildMemberRole.LowTier, "member_role", false)]
    public void In_a_crew_the_row_shows_the_crew_and_the_players_role(GuildMemberRole role, string label, bool icon)
    {
        GuildModel crew = CrewTestWorld.FoundCrewOfFive(_game);
        PlayerModel player = UserStateManager.RequirePlayer();
        Assert.True(crew.TryGetMember(player.PlayerId, out GuildMember? me));
        // Set directly on the member found in the client's model, with no action sent to the
        // server, and before the profile opens, so that the row is built from this role.
        me.Role = role;

        PlayerProfileController profile = OpenProfile();
        Assert.False(profile.IsJoinCrewShown);
        Assert.True(profile.IsCrewInfoShown);
        Assert.Equal(crew.DisplayName, profile.ShownCrewName);
        Assert.Equal(UIBuild.Text(label), profile.ShownCrewRole);
        Assert.Equal(icon, profile.IsCrewRoleIconShown);
    }
}
