using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Services;

/// <summary>Payments from the client's side, against the offline deployment's in-process server and the shipped products.</summary>
public sealed class JadeportPayTests : IDisposable
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-pay-client-").FullName;
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;
    readonly OnlineManager _manager;

    public JadeportPayTests()
    {
        GlobalOptions.Install();
        SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId };
        _manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        _manager.DataFolder = _folder;
        _manager.Now = () => Start + MetaDuration.FromMilliseconds((long)(_host.World.Clock.RealTimeSinceStartup * 1000));
        _manager.IsNetworkReachable = () => true;
        Assert.True(_host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000), "the session start");
    }

    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }

    static UserStateManager Users => UserStateManager.Require();

    int RewardGems => SharedGameConfig.Current!.InAppProductData[Gems].Rewards!.Ref.Gems;

    PaymentResult StartAndPay()
    {
        Users.ExecuteAction(new PlayerStartInAppPurchase(Gems.ToString(), null));
        PaymentResult? answer = null;
        Assert.True(JadeportPay.Pay(Gems.ToString(), result => answer = result));
        Assert.True(_host.StepUntil(() => answer != null, 500), "the payment's answer");
        return answer!;
    }

    void Settle()
    {
        int last = Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(_host.StepUntil(() => Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 1000), "the server confirms");
        Assert.False(Users.PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void A_payment_hands_the_server_answer_to_its_callback_and_the_grant_agrees_with_the_server()
    {
        int gems = Users.PlayerModel!.Inventory.NumGems;
        PaymentResult paid = StartAndPay();
        Assert.Equal(PaymentResultCode.Success, paid.Result);
        Assert.NotNull(paid.OrderId);

        Users.ExecuteAction(new PlayerLocalInAppPurchased(Gems, Users.PlayerModel.InApps.GetOldestPendingOfferTransaction(Gems)));
        Settle();

        Assert.Equal(gems + RewardGems, Users.PlayerModel.Inventory.NumGems);
        Assert.Equal(Users.PlayerModel.Inventory.NumGems, _manager.OfflineServer!.PlayerModel!.Inventory.NumGems);
    }

    [Fact]
    public void An_order_offered_again_is_granted_from_its_pending_purchase_once()
    {
        int gems = Users.PlayerModel!.Inventory.NumGems;
        PaymentResult paid = StartAndPay();
        var again = new PaymentResult { Result = PaymentResultCode.Success, ProductId = Gems.ToString(), OrderId = paid.OrderId, Redelivered = true };

        JadeportPay.OnPaymentResult(again);
        Settle();
        // The purchase is granted; an offer of the same order again finds nothing pending and grants nothing.
        JadeportPay.OnPaymentResult(again);
        Settle();

        Assert.Equal(gems + RewardGems, Users.PlayerModel.Inventory.NumGems);
        Assert.Equal(gems + RewardGems, _manager.OfflineServer!.PlayerModel!.Inventory.NumGems);
    }

    [Fact]
    public void Without_a_session_the_payment_fails_at_once()
    {
        Users.Dispose();
        _host.StepFrame();
        var users = _host.World.CreateObject("Users").AddComponent<UserStateManager>();
        PaymentResult? answer = null;
        Assert.False(JadeportPay.Pay(Gems.ToString(), result => answer = result));
        Assert.Equal(PaymentResultCode.Failed, answer!.Result);
        users.Dispose();
    }
}
