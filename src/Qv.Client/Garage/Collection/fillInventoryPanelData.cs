/*
 * Animates a small counter after a gain, either an item added to the collection or bolts received.
 * fillInfo chooses by addItem, shows the matching icon and a starting text, and starts the
 * coroutine that moves to the final text. Both paths expect the player model to hold the gain
 * already, so the starting value is found by subtracting it.
 */
using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Garage.Collection;

/// <summary>
/// The small counter panel of collection progress or of a bolt gain: "owned/total" of a kind of item, or
/// the bolt balance rolled up to its new value.
/// </summary>
#pragma warning disable CA1711, IDE1006 // the panel's name is the one its templates and callers use
public sealed class fillInventoryPanelData : Component
#pragma warning restore CA1711, IDE1006
{
    /// <summary>
    /// Fifty steps of 0.05 seconds after a 1.7 second delay make the roll last about 4.2 seconds.
    /// </summary>
    public const int RollSteps = 50;
    public const float RollDelay = 1.7f;
    public const float RollStepSeconds = 0.05f;

    public UIText? counterText;
    public SceneObject? helmet;
    public SceneObject? car;
    public SceneObject? arena;
    public SceneObject? bolt;
    string _completeText = "";

    public void fillInfo(ItemType itemType, bool addItem, int bolts)
    {
        helmet?.SetActive(false);
        car?.SetActive(false);
        arena?.SetActive(false);
        bolt?.SetActive(false);
        if (addItem)
        {
            // Must run before UpdateLater is started, because this call also stores the final text
            // that updateCounter shows.
            UIBuildText(GetContentItemString(itemType, true));
            (itemType switch { ItemType.Helmet => helmet, ItemType.Level => arena, _ => car })?.SetActive(true);
            StartRoutine(UpdateLater());
            return;
        }
        bolt?.SetActive(true);
        // With 300 bolts in the model and a gain of 50, the counter starts at 250.
        int current = (UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumBolts : 0) - bolts;
        UIBuildText(current.ToString(CultureInfo.InvariantCulture));
        StartRoutine(rollCounter(current, bolts));
    }

    IEnumerator UpdateLater()
    {
        yield return Wait.Seconds(1f);
        updateCounter();
    }

    public string GetContentItemString(ItemType itemType, bool addItem)
    {
        _completeText = InventoryView.GetContentItemString(itemType, false);
        return InventoryView.GetContentItemString(itemType, addItem);
    }

    public void updateCounter() => UIBuildText(_completeText);

    /// <summary>Waits, then rolls the counter up by the gain in fifty steps and ends on the model's balance.</summary>
    public IEnumerator rollCounter(float current, float reward)
    {
        yield return Wait.Seconds(RollDelay);
        // The step may be a fraction, and the cast drops the decimals: a gain of 20 adds 0.4 a
        // step, so 250 shows as 250, 250, 251.
        float step = reward / RollSteps;
        for (int i = 0; i < RollSteps; i++)
        {
            current += step;
            UIBuildText(((int)current).ToString(CultureInfo.InvariantCulture));
            yield return Wait.Seconds(RollStepSeconds);
        }
        // Reads the model again, which removes any rounding drift and picks up a balance that
        // changed during the roll.
        UIBuildText((UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumBolts : 0).ToString(CultureInfo.InvariantCulture));
    }

    void UIBuildText(string text)
    {
        if (counterText != null)
            counterText.Text = text;
    }
}
