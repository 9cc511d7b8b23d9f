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
        "App/GameManager -> Match/MatchSettings",
        "App/GameManager -> Screens/OfflineDialog",
        "App/GameManager -> Shop/ContextualOfferDialog",
        "App/GameManager -> Shop/IAPManager",
        "App/GameManager -> Social/LeaderboardManager",
        "App/GameManager -> Tutorial/TutorialSteps",
        "App/GameManager -> UI/AsyncMenuHandler",
        "App/GameManager -> UI/MenuHandler",
        "App/GameManager -> UI/NotificationBanner",
        "App/GameManager -> UI/Popup",
        "App/GameManager -> UI/PopupBase",
        "App/GameManager -> UI/QVDialogManager",
        "App/GameManager -> UI/UIBuild",
        "App/PlayerDataManager -> Screens/SplashScreen",
        "App/PlayerDataManager -> Tutorial/TutorialSteps",
        "App/PlayerDataManager -> UI/MenuHandler",
        "App/PlayerDataManager -> UI/Popup",
        "App/PlayerDataManager -> UI/PopupBase",
        "App/PlayerDataManager -> UI/QVDialogManager",
        "App/RewardManager -> UI/QVDialog",
        "App/RewardManager -> UI/QVDialogManager",
        "App/UserStateManager -> Screens/AchievementsScreen",
        "App/UserStateManager -> Screens/GDPRDataRequest",
        "App/UserStateManager -> Shop/IAPManager",
        "App/UserStateManager -> Social/LeaderboardManager",
        "App/UserStateManager -> Tutorial/TutorialSteps",
        "App/UserStateManager -> UI/QVBanner",
        "App/UserStateManager -> UI/QVDialogManager",
        "App/UserStateManager -> UI/QuestProgressBanner",
        "Content/ResourceManagerMono -> Composition/GameAssembly",
        "Modes/ClassicMode -> Screens/MenuScene",
        "Progression/ProgressionStage -> Composition/GameAssembly",
        "Screens/SplashScene -> Composition/GameAssembly",
        "Services/ChinaRIDManager -> Screens/ChinaRidDialog",
        "Services/JadeportPay -> Screens/JadeportPayWindow",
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
