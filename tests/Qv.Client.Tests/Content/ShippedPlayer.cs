using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Content;

/// <summary>A new player on a fresh import of the shipped configuration, which the test may change freely.</summary>
static class ShippedPlayer
{
    public static PlayerModel Create(out SharedGameConfig config, bool loggedIn = false)
    {
        GlobalOptions.Install();
        config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(9), "车手", 2);
        if (loggedIn)
            player.OnInitialLogin();
        return player;
    }
}
