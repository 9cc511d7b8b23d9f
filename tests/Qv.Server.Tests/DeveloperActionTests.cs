using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Which actions the server keeps to developers; what it refuses an ordinary player is in <see cref="HostileInputCases"/>.</summary>
public sealed class DeveloperActionTests
{
    [Fact]
    public void The_server_reads_developer_only_from_the_table()
    {
        Assert.True(DeveloperActions.IsDeveloperOnly(new LogicResetAllCurrenciesDebugAction()));
        Assert.True(DeveloperActions.IsDeveloperOnly(new PlayerRemoveGameMode()));
        Assert.False(DeveloperActions.IsDeveloperOnly(new LogicGiveCoinsDebugAction()));
        Assert.False(DeveloperActions.IsDeveloperOnly(new PlayerClaimPeekGameModeReward()));
        Assert.False(DeveloperActions.IsDeveloperOnly(new LogicResetProgressiveAdsDebugAction()));
    }
}
