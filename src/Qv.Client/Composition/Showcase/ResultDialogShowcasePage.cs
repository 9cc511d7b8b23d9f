/*
 * Registers two scenes that each put one result dialog on screen with fixed sample content.
 * Register ties each scene name to Build, which sets the stage, ensures a dialog manager and adds
 * an opener told which dialog to show. The opener does its work once, in Start, and fills the
 * dialog from a callback.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>Showcase pages of the result dialogs: a duplicate legendary car with its bolts, and a won helmet with its win line.</summary>
public static class ResultDialogShowcasePage
{
    public const string BoughtScene = "ResultDialogDemo";
    public const string RewardScene = "ResultDialogRewardDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(BoughtScene, scene => Build(scene, bought: true));
        registry.Register(RewardScene, scene => Build(scene, bought: false));
    }

    static void Build(Scene scene, bool bought)
    {
        LegacyShowcasePages.Stage(scene);
        // Comes before the opener, whose Start opens nothing when the manager's Instance is null.
        SingletonBase<QVDialogManager>.Ensure(scene);
        // The flag is assigned after AddComponent returns, so this relies on Start running later.
        scene.CreateObject("Opener").AddComponent<ResultDialogOpener>().bought = bought;
    }
}

/// <summary>Opens the page's dialog once the managers have started.</summary>
public sealed class ResultDialogOpener : Component
{
    public bool bought;

    protected override void Start()
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (bought)
        {
            // Without a registry the car and its thumb are null, yet the dialog is still
            // requested.
            CarContentInfoScriptable? car = registry?.GetCarContentInfo(7);
            // Falls back to the raw key when no localization manager exists.
            string title = LocalizationManager.Instance?.GetFormattedString("duplicate_x", "car", true) ?? "duplicate_x";
            QVDialogManager.Instance?.OpenDialog(QVDialogManager.QVDialogType.BoughtItemDialog, true, dialog =>
                (dialog as BoughtItemDialog)?.SetUp(title, LogicRarity.Legendary, LogicRewardSource.Normal, car, car?.Thumb, 40, true, true, false));
            return;
        }
        HelmetContentInfoScriptable? helmet = registry?.GetHelmetContentInfo(2);
        QVDialogManager.Instance?.OpenDialog(QVDialogManager.QVDialogType.ItemReward, true, dialog =>
            (dialog as ItemRewardDialog)?.SetUp("you_got", helmet, LogicRarity.Epic, LogicRewardSource.Normal, helmet?.Thumb, "赢得三场比赛", "", true));
    }
}
