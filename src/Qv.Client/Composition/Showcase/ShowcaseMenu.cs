/*
 * Runs a demo lobby menu whose buttons open an info text, the quit question, a name prompt and a
 * reward popup. Enabling and disabling the menu both go through Bind, which hands each button and
 * its stored handler to Listen. The quit question also opens by itself on entering the menu, and
 * its answer comes back to OnAnswer.
 */
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>The showcase lobby: fills its ranking list, and once entered asks the quit question in its confirmation window.</summary>
public sealed class ShowcaseMenu : AsyncMenuBase
{
    public ShowcaseRankingList? ranking;
    public SceneObject? confirmLayer;
    public ConfirmationDialog? confirmation;
    public Button? infoButton;
    public Button? quitButton;
    public Button? renameButton;
    public Button? claimButton;
    public UIText? playerName;

    Action? _info;
    Action? _quit;
    Action? _rename;
    Action? _claim;

    public override void Initialize() => ranking?.Initialize();

    public override void OnEnterMenu() => AskToQuit();

    protected override void OnEnable()
    {
        // The handlers are created on the first enable and then reused. Until that has happened
        // the fields are null, and Listen skips null handlers.
        _info ??= ShowInfo;
        _quit ??= AskToQuit;
        _rename ??= AskForName;
        _claim ??= Claim;
        Bind(true);
    }

    protected override void OnDisable() => Bind(false);

    void Bind(bool on)
    {
        Listen(infoButton, _info, on);
        Listen(quitButton, _quit, on);
        Listen(renameButton, _rename, on);
        Listen(claimButton, _claim, on);
    }

    static void Listen(Button? button, Action? action, bool on)
    {
        if (button is null || action is null)
            return;
        // Removing before adding keeps a single subscription even if Bind(true) runs twice in a
        // row, and removing a handler that is not attached does nothing.
        button.Clicked -= action;
        if (on)
            button.Clicked += action;
    }

    void Claim() => QVDialogManager.Require().ShowRewardPopup(new RewardData { Coins = 500 }, null, null, null, null);

    void AskToQuit()
    {
        // Leaves before the layer is shown, because only OnAnswer hides it again and without a
        // dialog no answer would come.
        if (confirmation is null)
            return;
        confirmLayer?.SetActive(true);
        LocalizationManager? texts = LocalizationManager.Instance;
        // Without a localization manager, or when it returns null, the raw key is shown as the
        // text.
        confirmation.ShowConfirmationPopup(texts?.GetString("prompt_exit") ?? "prompt_exit",
            texts?.GetString("exit_description") ?? "exit_description", OnAnswer, "yes", "no",
            ConfirmationButtonStyle.Red, ConfirmationButtonStyle.Blue);
    }

    void OnAnswer(bool quit)
    {
        confirmLayer?.SetActive(false);
        if (quit)
            App.Application.Quit();
    }

    /// <summary>
    /// The limits 1 and 12 repeat the range stated in the prompt text, so change them together.
    /// </summary>
    void AskForName() => QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.TextInput, true, dialog =>
        (dialog as TextInputDialog)?.Setup("修改名字", "名字可用 1 到 12 个文字或数字", "确定", "名字太短了", "名字太长了", "",
            "", "", "疾风车手", 1, 12, enablePaste: true, allowSpecialCharacters: false, null,
            name =>
            {
                if (playerName is not null)
                    playerName.Text = "车手：" + name;
            }, null));

    void ShowInfo() => QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, true,
        dialog => (dialog as GenericInfoDialog)?.SetTexts("排行榜", "每周一零点结算，前一百名获得奖励。"));
}
