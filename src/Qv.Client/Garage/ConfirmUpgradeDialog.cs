/*
 * Asks the player to confirm raising one car by a level. Setup supplies the car's text and the
 * callback. Setup and Open both go through Build, which lays out the controls once, so either may
 * run first. Yes closes the dialog and then runs the callback; No only closes it. The skip switch
 * writes its choice straight to SettingsStore, whichever button is pressed afterwards.
 */
using System.Globalization;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Storage;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>Asks before an upgrade; its skip switch turns the question off for later upgrades.</summary>
public sealed class ConfirmUpgradeDialog : QVDialog
{
    public UIText? _descriptionLabel;
    public UIImage? _skipCheckMark;
    Action? _onYes;

    bool _built;

    public void Setup(CarContentInfoScriptable carInfo, int currentLevel, Action onYes)
    {
        ArgumentNullException.ThrowIfNull(carInfo);
        Build();
        // Replaces the callback of an earlier Setup, so one dialog can serve car after car.
        _onYes = onYes;
        // The text names the level being bought: currentLevel 3 shows "4". Without a localization
        // manager the car's bare key is shown.
        if (_descriptionLabel != null)
            _descriptionLabel.Text = Qv.Client.Localization.LocalizationManager.Instance?.GetFormattedString("confirm_upgrade_x",
                [Text(carInfo.LocalizationKey), (currentLevel + 1).ToString(CultureInfo.InvariantCulture)], false) ?? carInfo.LocalizationKey;
        ShowSkip();
    }

    public override void Open()
    {
        // Without an earlier Setup the controls still exist, and Yes then merely closes.
        Build();
        base.Open();
    }

    // The template carries only the frame: the texts and buttons are laid out here.
    void Build()
    {
        if (_built)
            return;
        _built = true;
        Qv.Engine.Scenes.SceneObject root = Object;
        Label(root, "Title", Text("confirm_upgrade_title"), 34f, Ink, new System.Numerics.Vector2(540f, 50f), new System.Numerics.Vector2(0f, 120f));
        // A label assigned beforehand is kept; otherwise one is made here, empty until Setup fills
        // it.
        _descriptionLabel ??= Label(root, "Description", "", 26f, Color.Parse("#24324F"), new System.Numerics.Vector2(540f, 90f), new System.Numerics.Vector2(0f, 45f));
        _descriptionLabel.WordWrap = true;
        TextButton(root, "Yes", "upgrade", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(220f, 70f), new System.Numerics.Vector2(120f, -50f),
            Color.Parse("#AED581"), Color.Parse("#558B2F"), Ink, OnClickYes);
        TextButton(root, "No", "cancel", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(220f, 70f), new System.Numerics.Vector2(-120f, -50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, OnClickNo);
        Qv.Engine.Scenes.SceneObject skip = Node(root, "Skip", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(400f, 44f), new System.Numerics.Vector2(0f, -125f));
        // The clear image takes taps over the whole 400 by 44 row, not just the small box.
        Image(skip, null, Color.Clear, raycast: true);
        ClickButton(skip, OnClickSkipToggle);
        Qv.Engine.Scenes.SceneObject box = Node(skip, "Box", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(36f, 36f), new System.Numerics.Vector2(20f, 0f), new System.Numerics.Vector2(0f, 0.5f));
        Image(box, Panel(Color.White, 6f, Ink, 2f), Color.White);
        _skipCheckMark ??= Image(Node(box, "Check", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(24f, 24f)), Sprite.Rectangle(1f, 1f, Color.Parse("#43A047"), 4f), Color.White);
        Label(skip, "Label", Text("dont_ask_again"), 22f, Color.Parse("#24324F"), new System.Numerics.Vector2(320f, 40f), new System.Numerics.Vector2(30f, 0f));
    }

    public void OnClickYes()
    {
        // Closing comes first, so whatever the callback opens or changes follows this dialog's own
        // Close.
        Close();
        _onYes?.Invoke();
    }

    public void OnClickNo() => Close();

    /// <summary>Switches the question between on (1) and off (0) for later upgrades.</summary>
    public void OnClickSkipToggle()
    {
        if (World.GetSystem<SettingsStore>() is not { } store)
            return;
        // A missing setting counts as 1, so the first tap stores 0 and the next stores 1 again.
        store.SetInt(CarUpgradeMenu.ConfirmUpgradeKey, store.GetInt(CarUpgradeMenu.ConfirmUpgradeKey, 1) < 1 ? 1 : 0);
        store.Save();
        ShowSkip();
    }

    void ShowSkip()
    {
        // The mark means "do not ask", so it shows only for a stored 0; with no store the value
        // falls back to 1 and the mark stays hidden.
        if (_skipCheckMark != null)
            _skipCheckMark.Enabled = (World.GetSystem<SettingsStore>()?.GetInt(CarUpgradeMenu.ConfirmUpgradeKey, 1) ?? 1) == 0;
    }
}
