namespace Qv.Client.Tests.App;

/// <summary>
/// The client's folders stand in layers: each uses only the layers below it. Read from the compiled
/// client, so a name written any way at all (a using, a qualified or partly qualified name, an
/// attribute, a generic argument) is seen.
/// </summary>
public sealed class LayerOrderTests
{
    static string ClientAssembly() => typeof(Qv.Client.App.GameManager).Assembly.Location;

    // References still waiting for their seam; the list may only shrink.
    static readonly string[] NotYetMended =
    [
        "Content/ResourceManagerMono -> Composition/GameAssembly",
        "Match/BackgroundScene -> Modes/BattleEventManager",
        "Match/GameUI -> Screens/ChooseMissionReward",
        "Match/GameUI -> Shop/RewardSpinnerLogic",
        "Match/MatchHud -> Screens/ChooseMissionReward",
        "Match/MatchHud -> Screens/ClassicModeUI",
        "Match/StuntProgressGameState -> Progression/BattlePassProUnlockDialog",
        "Match/StuntProgressGameState -> Progression/BattlePassPurchaseDialogBase",
        "Match/StuntProgressGameState -> Progression/QuestEntry",
        "Match/StuntProgressGameState -> Progression/QuestScene",
        "Match/StuntProgressGameState -> Progression/StuntProgressRecorder",
        "Match/SummaryGameState -> Shop/EndScreenGacha",
        "Match/SummaryGameState -> Shop/KioskShopMenu",
        "Match/SummaryGameState -> Shop/RentACarLogic",
        "Match/SummaryGameState -> Shop/RewardSpinnerLogic",
        "Modes/BattleMode -> Screens/BattleHud",
        "Modes/BattleMode -> Screens/BattleModeUI",
        "Modes/BattleModeControlBehaviour -> Screens/BattleModeUI",
        "Modes/ClassicMode -> Screens/MenuScene",
        "Progression/ProgressionStage -> Composition/GameAssembly",
        "Screens/SplashScene -> Composition/GameAssembly",
        "Services/AdsHelper -> Match/BaseScene",
        "Services/AdsHelper -> Match/GameUI",
        "Services/AdsHelper -> Screens/ArcadeMenu",
        "Services/ChinaRIDManager -> Screens/ChinaRidDialog",
        "Services/HouseAdvertising -> Screens/HouseAdScreen",
        "Services/JadeportApp -> UI/GenericInfoDialog",
        "Services/JadeportApp -> UI/QVDialog",
        "Services/JadeportApp -> UI/QVDialogManager",
        "Services/JadeportExitListener -> UI/MenuHandler",
        "Services/JadeportExitListener -> UI/Popup",
        "Services/JadeportExitListener -> UI/PopupBase",
        "Services/JadeportPay -> Screens/JadeportPayWindow",
        "Services/JadeportPromoCodes -> UI/QVDialog",
        "Services/JadeportPromoCodes -> UI/QVDialogManager",
        "Services/JadeportPromoCodes -> UI/TextInputDialog",
        "Services/JadeportPromoCodes -> UI/UIBuild",
        "Services/SocialShare -> UI/NotificationBanner",
        "Services/SocialShare -> UI/QVDialogManager",
        "Services/TermsOfServiceNative -> UI/ConfirmationDialog",
        "Services/TermsOfServiceNative -> UI/UIBuild",
    ];

    [Fact]
    public void Every_folder_uses_only_the_layers_below_it()
    {
        var upward = LayerReferences.Upward(ClientAssembly(), out var unknown);
        Assert.True(unknown.Count == 0, "Folders missing from the layer list: " + string.Join(", ", unknown));
        var unexpected = upward.Except(NotYetMended).ToList();
        Assert.True(unexpected.Count == 0, $"{unexpected.Count} upward references:\n" + string.Join("\n", unexpected));
        var mended = NotYetMended.Except(upward).ToList();
        Assert.True(mended.Count == 0, "Mended, take them off the list:\n" + string.Join("\n", mended));
    }
}
