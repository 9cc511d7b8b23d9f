/*
 * Fills in one car's card on the after-match screen through a single call, SetAfterMatchInfo.
 * Damage is written for both sides, then the card splits by side: blue cards read trophies from
 * the player's inventory and the gain from RuntimeSettings, while red cards hide the trophy block
 * and may show the car's name. Each UI reference is optional and is skipped when unset.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle.EndScreen;

/// <summary>An after-match card of one deck car: its damage, and for the player's cars their trophies and the battle's gain.</summary>
public sealed class BattleModeGameOverCar : Component
{
    public UIText? carName;
    public UIText? carDamage;
    public SceneObject? trophyContainer;
    public UIText? trophyCount;
    public UIText? trophiesGained;
    public Color blueCarTextColor = Color.Parse("#4FC3F7");
    public Color redCarTextColor = Color.Parse("#EF5350");
    public UIImage? badge;

    public void SetAfterMatchInfo(CarContentInfoScriptable carInfo, bool isBlue, Sprite? levelBadge, int helmetID, bool showStats, bool showThumb)
    {
        ArgumentNullException.ThrowIfNull(carInfo);
        // The cast drops any fraction, so 149.8 would read 149.
        if (carDamage != null)
            carDamage.Text = ((int)carInfo.Damage).ToString(CultureInfo.InvariantCulture);
        LogicCarId id = LogicCarId.FromContentNumber(carInfo.ID);
        if (isBlue)
        {
            if (carName != null)
                carName.Text = "";
            trophyContainer?.SetActive(true);
            PlayerModel? player = UserStateManager.Instance?.PlayerModel;
            // Without a player model, or for a car the player has not unlocked, the count falls
            // back to 0.
            int trophies = player != null && player.Inventory.UnlockedCars.TryGetValue(id, out LogicCar? car) ? car.NumTrophies : 0;
            if (trophyCount != null)
                trophyCount.Text = trophies.ToString(CultureInfo.InvariantCulture);
            // A car with no entry counts as a gain of 0, and GainText still formats that value.
            int gain = RuntimeSettings.Instance?.trophiesGainedPerCar.GetValueOrDefault(id) ?? 0;
            if (trophiesGained != null)
                trophiesGained.Text = BAGameOverGameState.GainText(gain);
        }
        else
        {
            if (carName != null)
                carName.Text = showStats ? carInfo.LocalizedName ?? "" : "";
            trophyContainer?.SetActive(false);
            // The texts are emptied as well as hidden, so a card that showed a blue car before
            // keeps none of its numbers.
            if (trophyCount != null)
                trophyCount.Text = "";
            if (trophiesGained != null)
                trophiesGained.Text = "";
        }
        // A null badge leaves the sprite that is already there.
        if (badge != null && levelBadge != null)
            badge.Sprite = levelBadge;
        if (carName != null)
            carName.Color = isBlue ? blueCarTextColor : redCarTextColor;
    }
}
