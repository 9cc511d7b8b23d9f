/*
 * Drives the showcase lobby's three buttons and its quit question. Entering the menu, like
 * clicking the quit button, shows the confirmation layer and opens the question; the answer hides
 * the layer again and, on yes, quits the application. The info and rename buttons open dialogs
 * through the dialog manager, and the name handed back is written to the player label. Button
 * handlers are attached on enable and detached on disable.
 */
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Showcase;

/// <summary>The showcase lobby: fills its ranking list, and once entered asks the quit question in its confirmation window.</summary>
public sealed class ShowcaseMenu : AsyncMenuBase
{
    public ShowcaseRankingList? ranking;
    public SceneObject? confirmLayer;
    public ConfirmationDialog? confirmation;
    public Button? infoButton;
    public Button? quitButton;
    public Button? renameButton;
    public UIText? playerName;

    Action? _info;
    Action? _quit;
    Action? _rename;

    public override void Initialize() => ranking?.Initialize();

    public override void OnEnterMenu() => AskToQuit();

    protected override void OnEnable()
    {
        // Handlers are created once and reused, so that the removals here and in OnDisable match
        // what was added. Removing first keeps a second enable from making one click run a handler
        // twice.
        _info ??= ShowInfo;
        _quit ??= AskToQuit;
        _rename ??= AskForName;
        if (renameButton is not null)
        {
            renameButton.Clicked -= _rename;
            renameButton.Clicked += _rename;
        }
        if (infoButton is not null)
        {
            infoButton.Clicked -= _info;
            infoButton.Clicked += _info;
        }
        if (quitButton is not null)
        {
            quitButton.Clicked -= _quit;
            quitButton.Clicked += _quit;
        }
    }

    protected override void OnDisable()
    {
        if (infoButton is not null && _info is not null)
            infoButton.Clicked -= _info;
        if (quitButton is not null && _quit is not null)
            quitButton.Clicked -= _quit;
        if (renameButton is not null && _rename is not null)
            renameButton.Clicked -= _rename;
    }

    void AskToQuit()
    {
        if (confirmation is null)
            return;
        confirmLayer?.SetActive(true);
        LocalizationManager? texts = LocalizationManager.Instance;
        // Without a localization manager, or when it returns null, the key itself is shown as the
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
    /// Setup is skipped if the opened dialog is of another type. The limits 1 and 12 match the
    /// range stated in the prompt text, so change them together.
    /// </summary>
    void AskForName() => QVDialogManager.Instance?.OpenDialog(QVDialogManager.QVDialogType.TextInput, true, dialog =>
        (dialog as TextInputDialog)?.Setup("修改名字", "名字可用 1 到 12 个文字或数字", "确定", "名字太短了", "名字太长了", "",
            "", "", "疾风车手", 1, 12, enablePaste: true, allowSpecialCharacters: false, null,
            name =>
            {
                if (playerName is not null)
                    playerName.Text = "车手：" + name;
            }, null));

    void ShowInfo() => QVDialogManager.Instance?.OpenDialog(QVDialogManager.QVDialogType.GenericInfo, true,
        dialog => (dialog as GenericInfoDialog)?.SetTexts("排行榜", "每周一零点结算，前一百名获得奖励。"));
}
