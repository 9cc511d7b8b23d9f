using Qv.Engine;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>
/// The substitute server of a deployment without a server host: the server core run inside the
/// client's process behind the in-process transport, with its own copy of the player's model kept
/// in the data folder. It is the server listener of the model it holds.
/// </summary>
public sealed class OfflineServer : InProcessServerHost, IPlayerModelServerListener
{
    public OfflineServer(ServerOptions options) : base(new GameServer(options))
    {
        Log.Info("#OfflineServer - Initializing OfflineServer");
        Server.SessionStarted += session =>
        {
            if (session.Model != null)
                SetSelfAsPlayerListener(session.Model);
        };
        Instance = this;
    }

    static readonly StateSlot<OfflineServer?> s_instance = new();
    /// <summary>The running substitute server, once the first offline connection made it.</summary>
    public static OfflineServer? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The server's model of the player in session; null between sessions.</summary>
    public PlayerModel? PlayerModel { get; private set; }

    public void SetSelfAsPlayerListener(PlayerModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.ServerListener = this;
        PlayerModel = model;
    }

    // Rolling gacha boxes and generating shops need the economy rules, which this build does not
    // have yet: the requests are logged and answered with nothing, like the operations below.
    public void GachaOpened(LogicGachaBoxId gachaBoxId, InAppCurrencyType currencyType, int cost) =>
        Log.Warning($"#OfflineServer - Gacha box {gachaBoxId} opened, but gacha rolls are not available offline yet");

    public void GachaOpened(IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType currencyType, int cost) =>
        Log.Warning($"#OfflineServer - {gachaBoxIds.Count} gacha boxes opened, but gacha rolls are not available offline yet");

    public void GachaTestRun(LogicGachaBoxId gachaBoxId)
    {
    }

    public void GenerateShop(LogicShopId shopId) =>
        Log.Warning($"#OfflineServer - Shop {shopId} asked for, but shop generation is not available offline yet");

    public void UpdateZaveVodezeLeaderboard()
    {
    }

    public void UpdateBattleArenaLeaderboard()
    {
    }

    public void LeaderboardTagsUpdated()
    {
    }

    public void GuildRewardContributed(int tokens)
    {
    }

    public void OnEmblemChanged(LogicEmblemData emblem)
    {
    }

    public void GuildMemberCurrencySpent(InAppCurrencyType currencyType, int amount)
    {
    }

    public void OnRewardSpinnerOpened(SpinnerLocation spinnerLocation)
    {
    }
}
