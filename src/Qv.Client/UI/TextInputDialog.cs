/*
 * Runs a text entry from typing to delivery. Setup stores texts, limits and callbacks; OnEnable
 * connects the fields, buttons and escape action, and OnDisable disconnects them. Each edit goes
 * through OnInputChanged, which sets the error and the send button. Sending runs the local checks,
 * then asks the word service and starts a routine that polls _externalValidationResult, the field
 * the listener writes. Success leads through ConfirmTextInput to the result callback, and another
 * answer shows an error. Closing or disabling the dialog stops the routine, so an answer after
 * that delivers nothing.
 */
using System.Collections;
using System.Globalization;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// The dialog in which the player types a name: checks length and characters while typing; on send checks
/// length, bad words and web addresses, characters and the caller's rule, then waits for the validation
/// service's approval before handing the text to the caller and closing.
/// </summary>
public sealed class TextInputDialog : QVDialog
{
    public const string BackKeyId = "TextInputDialog";

    public LocalizedTextInput? _inputField;
    public UIText? _headerLabel;
    public UIText? _addButtonLabel;
    public UIText? _inputHelpTextLabel;
    public SceneObject? _pasteButton;
    public UIText? _errorMessageLabel;
    public SceneObject? _errorMessageParent;
    public Button? _sendButton;
    public Button? _closeButton;

    /// <summary>Shakes the window when a sent text is refused.</summary>
    public UIShaker? _refusalShaker;

    public int _minCharacterLimit = 1;
    public int _maxCharacterLimit = 12;

    string _minCharacterErrorMSG = "";
    string _maxCharacterErrorMSG = "";
    string _invalidInputErrorMSG = "";
    string _specialCharactersErrorMSG = "";
    string _badWordErrorMSG = "";
    Action? _onCancelTextInputCallback;
    Action<string>? _onResultCallback;
    Func<string, bool>? _validateInputCallback;
    bool _allowSpecialCharacters;
    /// <summary>
    /// Written by the listener and polled by the waiting routine; volatile makes the loop see the
    /// new value even if the answer arrives on another thread.
    /// </summary>
    volatile WordsApiListener.Result _externalValidationResult = WordsApiListener.Result.Pending;
    /// <summary>
    /// The text as it was sent. The field can still be edited during the wait, and what is handed
    /// over must be what was checked.
    /// </summary>
    string? _pendingText;
    Routine? _jadeportValidationRoutine;
    /// <summary>
    /// Set by Close and not reset, so an instance closes once and ignores later cancels.
    /// </summary>
    bool _closing;

    /// <summary>
    /// The handlers are kept in fields so that OnDisable removes the same delegates that OnEnable
    /// added. This matters most for _submitted, a lambda: writing it out again would make a
    /// different delegate and remove nothing.
    /// </summary>
    Action<string>? _changed;
    Action<string>? _submitted;
    Action? _send;
    Action? _close;
    Action? _paste;

    /// <summary>
    /// Set by a caller whose text is checked elsewhere (a promo code by the server): sending hands the
    /// text over and the dialog stays, for the caller to close or to show the refusal in.
    /// </summary>
    public bool KeepOpenAfterSend;

    /// <summary>The hint the empty field shows.</summary>
    public void SetPlaceholder(string text)
    {
        foreach (InputField field in Fields())
        {
            if (field.Placeholder != null)
                field.Placeholder.Text = text;
        }
    }

    /// <summary>The error shown now, or "" when none is.</summary>
    public string ShownError => _errorMessageParent is { ActiveSelf: true } ? _errorMessageLabel?.Text ?? "" : "";

    public string InvalidInputErrorMessage => _invalidInputErrorMSG;

    /// <summary>
    /// Empty bad-word and special-character messages fall back to localized defaults, while the
    /// other messages are used as given. A null validateInputCallback means the caller has no rule
    /// of its own.
    /// </summary>
    public void Setup(string headerText, string helpText, string sendButtonText, string minCharacterErrorMSG,
        string maxCharacterErrorMSG, string invalidInputErrorMSG, string badWordErrorMSG, string specialCharactersErrorMSG,
        string inputFieldEnterText, int minCharacterLimit, int maxCharacterLimit, bool enablePaste, bool allowSpecialCharacters,
        Action? onCancelCallback, Action<string>? onResultCallback, Func<string, bool>? validateInputCallback)
    {
        SetLabel(_headerLabel, headerText);
        SetLabel(_inputHelpTextLabel, helpText);
        SetLabel(_addButtonLabel, sendButtonText);
        _minCharacterLimit = minCharacterLimit;
        _maxCharacterLimit = maxCharacterLimit;
        _minCharacterErrorMSG = minCharacterErrorMSG;
        _maxCharacterErrorMSG = maxCharacterErrorMSG;
        _invalidInputErrorMSG = invalidInputErrorMSG;
        _badWordErrorMSG = string.IsNullOrEmpty(badWordErrorMSG) ? Localized("bad_word_error_msg") : badWordErrorMSG;
        _specialCharactersErrorMSG = string.IsNullOrEmpty(specialCharactersErrorMSG)
            ? Localized("special_characters_error_msg") : specialCharactersErrorMSG;
        _pasteButton?.SetActive(enablePaste);
        _allowSpecialCharacters = allowSpecialCharacters;
        _onCancelTextInputCallback = onCancelCallback;
        _onResultCallback = onResultCallback;
        _validateInputCallback = validateInputCallback;
        _inputField?.SetText(inputFieldEnterText);
        // The dialog is there to type in: the shown field takes the keyboard at once, or the first keys
        // would move the buttons' focus and Enter would press cancel.
        Fields().FirstOrDefault(f => f.Object.ActiveInHierarchy)?.Focus();
    }

    /// <summary>The live check while typing: the first failing rule shows its error and disables sending.</summary>
    public void OnInputChanged(string input)
    {
        // Both limits are inclusive: with 3 and 12, texts of 3 to 12 pass. Length counts UTF-16
        // units, so a character stored as a surrogate pair counts as two.
        if (input.Length < _minCharacterLimit)
            ShowError(_minCharacterErrorMSG, false);
        else if (input.Length > _maxCharacterLimit)
            ShowError(_maxCharacterErrorMSG, false);
        else if (!_allowSpecialCharacters && !ValidateInput(input))
            ShowError(_specialCharactersErrorMSG, false);
        else
            HideError();
    }

    public void OnSendButtonOnClick()
    {
        string text = _inputField?.GetText() ?? "";
        // The checks stop at the first failure, so a single error is shown. The first three show
        // their own message; the caller's rule shows none here, so its callback has to call
        // ShowError, for which InvalidInputErrorMessage offers the text.
        if (!IsInputValidLength(text) || !IsInputContentValid(text) || !IsInputUsingValidCharacters(text) || !IsValidInput(text))
        {
            _refusalShaker?.Shake();
            return;
        }
        // The reset comes before the request, or an answer left from an earlier send would be
        // taken for this one, and a reply made during the ValidateText call would be overwritten.
        // Stopping the old routine keeps two waits from delivering the text twice.
        _externalValidationResult = WordsApiListener.Result.Pending;
        _pendingText = text;
        StopRoutine(_jadeportValidationRoutine);
        _jadeportValidationRoutine = StartRoutine(WaitForJadeportValidation());
        JadeportWords.ValidateText(World, text, new WordsApiListener(OnExternalValidated));
    }

    public void OnCloseButtonOnClick() => Cancel();

    public override void OnBackButtonPress() => Cancel();

    public override void Close()
    {
        // Closing plays on for a moment: a late answer or a second back press must not act on it again.
        if (_closing)
            return;
        // Set before the rest, so that a Close called again from within the closing returns at
        // once.
        _closing = true;
        StopRoutine(_jadeportValidationRoutine);
        _jadeportValidationRoutine = null;
        base.Close();
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    public void OnPasteClicked()
    {
        string? clip = World.GetSystem<InputSystem>()?.ClipboardText;
        if (!string.IsNullOrEmpty(clip))
            _inputField?.SetText(clip);
    }

    /// <summary>
    /// Passing false for sendButtonInteractable blocks sending until HideError or another ShowError
    /// enables it, normally at the next edit that passes the live check.
    /// </summary>
    public void ShowError(string errorMessage, bool sendButtonInteractable)
    {
        SetLabel(_errorMessageLabel, errorMessage);
        _errorMessageParent?.SetActive(true);
        if (_sendButton is not null)
            _sendButton.Interactable = sendButtonInteractable;
    }

    public void HideError()
    {
        SetLabel(_errorMessageLabel, "");
        _errorMessageParent?.SetActive(false);
        if (_sendButton is not null)
            _sendButton.Interactable = true;
    }

    /// <summary>True for an empty text or one of letters and decimal digits only (ideographs are letters).</summary>
    public static bool ValidateInput(string input)
    {
        // Spaces, punctuation and combining marks fail: "Ann2" passes, "Ann 2" does not. Each
        // UTF-16 unit is judged alone, so a character stored as a surrogate pair, such as an
        // emoji, fails too.
        foreach (char c in input)
        {
            UnicodeCategory category = char.GetUnicodeCategory(c);
            if (category is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber))
                return false;
        }
        return true;
    }

    protected override void OnEnable()
    {
        if (InputManager.Instance is { } input)
        {
            // Clears an entry left under the same id before registering, so enabling again does
            // not depend on the earlier one being gone.
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, () =>
            {
                Cancel();
                return true;
            }));
        }
        _changed ??= OnInputChanged;
        _send ??= OnSendButtonOnClick;
        _close ??= OnCloseButtonOnClick;
        _paste ??= OnPasteClicked;
        // Submitting from the field takes the same path as the send button, with all its checks;
        // the submitted argument is ignored and the text read from _inputField.
        _submitted ??= _ => OnSendButtonOnClick();
        foreach (InputField field in Fields())
        {
            field.ValueChanged -= _changed;
            field.ValueChanged += _changed;
            field.Submitted -= _submitted;
            field.Submitted += _submitted;
        }
        Listen(_sendButton, _send, true);
        Listen(_closeButton, _close, true);
        Listen(_pasteButton?.GetComponent<Button>(), _paste, true);
    }

    protected override void OnDisable()
    {
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        StopRoutine(_jadeportValidationRoutine);
        _jadeportValidationRoutine = null;
        foreach (InputField field in Fields())
        {
            if (_changed is not null)
                field.ValueChanged -= _changed;
            if (_submitted is not null)
                field.Submitted -= _submitted;
        }
        Listen(_sendButton, _send, false);
        Listen(_closeButton, _close, false);
        Listen(_pasteButton?.GetComponent<Button>(), _paste, false);
    }

    bool IsInputValidLength(string text)
    {
        if (text.Length < _minCharacterLimit)
        {
            // Passing true leaves the button usable, so the player can send again and meet the
            // same check; the character check below passes false and requires an edit first.
            ShowError(_minCharacterErrorMSG, true);
            return false;
        }
        if (text.Length > _maxCharacterLimit)
        {
            ShowError(_maxCharacterErrorMSG, true);
            return false;
        }
        return true;
    }

    bool IsInputContentValid(string text)
    {
        if (!JadeportWords.ContainsBadWordOrDomain(World, text))
            return true;
        ShowError(_badWordErrorMSG, true);
        return false;
    }

    bool IsInputUsingValidCharacters(string text)
    {
        if (_allowSpecialCharacters || ValidateInput(text))
            return true;
        ShowError(_specialCharactersErrorMSG, false);
        return false;
    }

    /// <summary>
    /// Without a caller's rule, any text that got this far is accepted.
    /// </summary>
    bool IsValidInput(string text) => _validateInputCallback?.Invoke(text) ?? true;

    void OnExternalValidated(WordsApiListener.Result result) => _externalValidationResult = result;

    IEnumerator WaitForJadeportValidation()
    {
        // Waiting once before the first look means that even an immediate answer is handled at the
        // end of the frame, after OnSendButtonOnClick has finished.
        yield return Wait.EndOfFrame;
        // There is no time limit: the wait lasts until an answer other than Pending arrives or the
        // routine is stopped, by Close, OnDisable or a new send.
        while (_externalValidationResult == WordsApiListener.Result.Pending)
            yield return Wait.EndOfFrame;
        WordsApiListener.Result result = _externalValidationResult;
        Log.Info($"Received result from WordsApi: {result}");
        if (result == WordsApiListener.Result.Success)
            ConfirmTextInput(_pendingText ?? "");
        else
        {
            // Any result but Success is shown as a bad word, and sending stays off until the text
            // is edited.
            ShowError(_badWordErrorMSG, false);
            _refusalShaker?.Shake();
        }
    }

    void ConfirmTextInput(string text)
    {
        // The caller gets the text while the dialog is still open. It may close the dialog itself
        // in the callback, since the second Close then returns early.
        _onResultCallback?.Invoke(text);
        if (!KeepOpenAfterSend)
            Close();
    }

    void Cancel()
    {
        // The close button and the back key both lead here; the check keeps a second press during
        // closing from running the cancel callback again.
        if (_closing)
            return;
        _onCancelTextInputCallback?.Invoke();
        Close();
    }

    /// <summary>
    /// Gives the input fields that exist, none if _inputField is null. When both properties hold
    /// the same object it is returned once, so callers do not handle it twice.
    /// </summary>
    IEnumerable<InputField> Fields()
    {
        if (_inputField?.tmpInputField is { } game)
            yield return game;
        if (_inputField?.inputField is { } alternative && !ReferenceEquals(alternative, _inputField.tmpInputField))
            yield return alternative;
    }

    static void Listen(Button? button, Action? action, bool on)
    {
        if (button is null || action is null)
            return;
        // Removing before adding leaves one subscription even if OnEnable runs repeatedly;
        // removing a handler that is not there has no effect.
        button.Clicked -= action;
        if (on)
            button.Clicked += action;
    }

    static void SetLabel(UIText? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    /// <summary>
    /// The key itself is shown when there is no manager or it returns null.
    /// </summary>
    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;
}
