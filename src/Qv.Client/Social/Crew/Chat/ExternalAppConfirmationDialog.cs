/*
 * Builds its text and two buttons on first use and points the continue button at whatever step the
 * caller hands to Setup. EnsureBuilt runs from both OnCreate and Setup, so either may come first,
 * and the cancel button only closes.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>Asks before the player is sent to another app; the continue button runs the caller's step, then closes.</summary>
public sealed class ExternalAppConfirmationDialog : QVDialog
{
    public UIText? _bodyText;
    public Button? _yesButton;
    public string _defaultBodyTextLocKey = "this_video_will_open_in_another_app";

    public string BodyText => _bodyText?.Text ?? "";
    public Button? YesButton => _yesButton;

    protected override void OnCreate() => EnsureBuilt();

    /// <summary>An empty key shows the default text.</summary>
    public void Setup(Action onClickContinue, string? bodyTextLocalizationKey)
    {
        ArgumentNullException.ThrowIfNull(onClickContinue);
        EnsureBuilt();
        // Drops the empty step given at building and the step of an earlier Setup, so a click runs
        // the latest caller's step alone.
        _yesButton!.RemoveAllListeners();
        _yesButton.Clicked += () =>
        {
            // Runs before Close, so a step that throws leaves Close uncalled.
            onClickContinue();
            Close();
        };
        _bodyText!.Text = Text(string.IsNullOrEmpty(bodyTextLocalizationKey) ? _defaultBodyTextLocKey : bodyTextLocalizationKey);
    }

    void EnsureBuilt()
    {
        // The body text is built first and marks the dialog as built; without this test a second
        // call would add the children again.
        if (_bodyText != null)
            return;
        SceneObject root = Object;
        _bodyText = Label(root, "Body", Text(_defaultBodyTextLocKey), 28f, Ink, new Vector2(520f, 150f), new Vector2(0f, 50f));
        _bodyText.WordWrap = true;
        _yesButton = TextButton(root, "Yes", "continue", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(120f, 60f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, () => { }, 26f).GetComponent<Button>();
        TextButton(root, "No", "cancel", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(-120f, 60f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, Close, 26f);
    }
}
