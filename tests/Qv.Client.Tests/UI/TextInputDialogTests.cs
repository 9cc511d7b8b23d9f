/*
 * Drives the text input dialog from opening to closing. The constructor opens it from the shipped
 * template inside a menu world, and its callbacks write to _results and _cancels, which the tests
 * read. Length and character rules answer while typing and disable the send button. The word check
 * and the caller's rule run only after a send and answer some frames later, so tests step frames
 * before they look at the outcome.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

public sealed class TextInputDialogTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly List<string> _results = [];
    int _cancels;
    /// <summary>
    /// Looked up through a lambda on each call, so a test can change it after Setup has run. Null
    /// accepts every text.
    /// </summary>
    Func<string, bool>? _rule;
    TextInputDialog _dialog = null!;

    public TextInputDialogTests()
    {
        // The shipped template and word list.
        _menus.Host.World.AddSystem(new AssetStore(_menus.Host.World, AssetStore.DefaultContentRoot));
        // The template must be stored under the very key the dialog manager derives for this type,
        // and before OpenDialog is called.
        string key = QVDialogManager.DialogKey(QVDialogManager.QVDialogType.TextInput);
        _menus.Templates.Add(key, File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot, key + AssetStore.TemplateExtension)));
        _menus.Settle();
        _menus.Dialogs.OpenDialog(QVDialogManager.QVDialogType.TextInput, true, dialog =>
        {
            _dialog = (TextInputDialog)dialog;
            Setup(allowSpecialCharacters: false);
        });
        _menus.Host.StepFrame();
        // The dialog arrives through the callback, so this fails early if it did not open within
        // one frame.
        Assert.NotNull(_dialog);
    }

    public void Dispose() => _menus.Dispose();

    void Setup(bool allowSpecialCharacters) =>
        _dialog.Setup("车队名称", "2 到 12 个字", "创建", "too short", "too long", "invalid", "bad word", "special", "",
            1, 12, enablePaste: true, allowSpecialCharacters, () => _cancels++, _results.Add, text => _rule?.Invoke(text) ?? true);

    // The field in use: the one whose font covers every script while no game font is set.
    InputField Field => _dialog._inputField!.inputField!;

    /// <summary>
    /// Sets the text directly, without key presses, then gives the dialog a frame to run its typing
    /// rules.
    /// </summary>
    void Type(string text)
    {
        Field.Text = text;
        _menus.Host.StepFrame();
    }

    void Send()
    {
        _dialog._sendButton!.Click();
        _menus.Host.StepFrame();
    }

    // A player types straight away and ends with Enter, without clicking into the field first.
    [Fact]
    public void Typing_at_once_fills_the_field_and_enter_sends_it()
    {
        // Gives the dialog time to open before the first key, since nothing here clicks into the
        // field.
        _menus.Host.StepSeconds(0.5);
        foreach (char c in "Racers")
        {
            _menus.Keys.TypeText(c.ToString());
            _menus.Host.StepSeconds(0.15);
        }
        Assert.Equal("Racers", Field.Text);
        _menus.Keys.Press(Qv.Engine.Input.Key.Enter);
        // A frame between press and release, so that the key is seen as down.
        _menus.Host.StepFrame();
        _menus.Keys.Release(Qv.Engine.Input.Key.Enter);
        _menus.Host.StepSeconds(1);
        Assert.Equal(["Racers"], _results);
        Assert.Equal(0, _cancels);
        Assert.True(_dialog.IsDestroyed);
    }

    [Theory]
    [InlineData("", "too short")]
    [InlineData("ABCDEFGHIJKLM", "too long")]
    [InlineData("Max Power", "special")]
    [InlineData("飞天小猪", "")]
    [InlineData("Racer42", "")]
    public void Typing_shows_the_first_failing_rule_and_disables_sending(string typed, string error)
    {
        // Makes the next text a change in every row. Without it, the empty row would set an empty
        // field to empty.
        Type("x");
        // The limits are 1 and 12, so the empty text is too short and the 13 letters are too long.
        // "Max Power" fails on its space alone, while Chinese characters and digits pass.
        Type(typed);
        Assert.Equal(error, _dialog.ShownError);
        Assert.Equal(error.Length == 0, _dialog._sendButton!.Interactable);
    }

    [Fact]
    public void A_clean_name_is_approved_by_the_validation_service_and_handed_over()
    {
        Type("疾风车手");
        Send();
        Assert.Empty(_results); // the answer comes a frame later
        _menus.Host.StepFrames(3);
        Assert.Equal(["疾风车手"], _results);
        _menus.Host.StepSeconds(1);
        Assert.True(_dialog.IsDestroyed);
        // The menu's own action is on top of the back keys again, so the closed dialog left none
        // behind.
        Assert.Equal(AsyncMenuHandler.BackKeyId, _menus.BackKeys.TopEscapeActionId);
    }

    [Theory]
    [InlineData("www.cheat")]
    [InlineData("买金币 ab.cn")]
    [InlineData("Phuckster")]
    public void Bad_words_and_web_addresses_are_refused_on_send_with_sending_still_enabled(string name)
    {
        // Web addresses need their dots: only a dialog that allows special characters lets them be sent.
        Setup(allowSpecialCharacters: true);
        Field.Text = name;
        Send();
        _menus.Host.StepFrames(3);
        Assert.Equal("bad word", _dialog.ShownError);
        // Unlike a typing rule, a refusal after sending leaves the button usable.
        Assert.True(_dialog._sendButton!.Interactable);
        Assert.Empty(_results);
    }

    [Fact]
    public void The_callers_rule_refuses_silently_and_the_back_key_cancels_a_pending_send()
    {
        _rule = _ => false;
        Type("Taken");
        Send();
        _menus.Host.StepFrames(3);
        Assert.Equal("", _dialog.ShownError);
        Assert.Empty(_results);

        // This second send would now be accepted, so the empty result list proves that the back
        // key dropped it before its answer came.
        _rule = null;
        Send();
        _menus.PressBack();
        _menus.Host.StepFrames(3);
        Assert.Equal(1, _cancels);
        Assert.Empty(_results);
        _menus.Host.StepSeconds(1);
        Assert.Equal(AsyncMenuHandler.BackKeyId, _menus.BackKeys.TopEscapeActionId);
    }

    [Fact]
    public void Paste_takes_the_clipboard_text_as_it_is()
    {
        // The space would break the character rule set in the constructor, yet pasting must keep
        // it.
        _menus.Keys.Clipboard = "钢铁 熊猫";
        _dialog.OnPasteClicked();
        Assert.Equal("钢铁 熊猫", _dialog._inputField!.GetText());
    }

    // A refused send shakes the window and leaves it where it stood; an accepted one does not shake.
    [Theory]
    [InlineData("", false)]
    [InlineData("已占用", false)]
    [InlineData("钢铁熊猫", true)]
    public void A_refused_send_shakes_the_window_then_rests_where_it_stood(string text, bool accepted)
    {
        // Empty is too short; the caller's own rule refuses a name already taken.
        _rule = name => name != "已占用";
        // Lets the window finish opening, or the recorded resting place would be a passing one.
        _menus.Host.StepSeconds(0.5);
        var window = _dialog.Transform.Find("Window")!.Object.GetComponent<RectLayout>()!;
        System.Numerics.Vector2 rest = window.AnchoredPosition;
        Type(text);
        Send();
        var seen = new HashSet<System.Numerics.Vector2>();
        for (int frame = 0; frame < 20; frame++)
        {
            _menus.Host.StepFrame();
            seen.Add(window.AnchoredPosition);
        }
        // An accepted send must show one position only, the resting one. A refused send must show
        // at least one other within the 20 frames.
        Assert.Equal(accepted, seen.Count == 1 && seen.Contains(rest));
        if (accepted)
            return;
        // The shaker's strength is the furthest the window may move from rest in any direction,
        // plus a little for rounding.
        Assert.All(seen, at => Assert.True(System.Numerics.Vector2.Distance(at, rest) <= _dialog._refusalShaker!._strenght + 0.01f, $"shook out to {at}"));
        _menus.Host.StepSeconds(1);
        Assert.Equal(rest, window.AnchoredPosition);
        Assert.True(_dialog._refusalShaker!.InOriginalPosition);
    }
}
