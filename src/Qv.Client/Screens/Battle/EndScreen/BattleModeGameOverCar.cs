/*
 * Fills one car card of the after-match screen from the car's content record, the player's
 * inventory and the runtime settings. SetAfterMatchInfo is the way in: it writes the damage, fills
 * or clears the name and trophy texts by side, and hands the pictures to ShowThumbs. The widget
 * fields are nullable and checked one by one, so a card built without some of them still fills the
 * rest.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Battle.EndScreen;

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
    public UIImage? carThumb;
    /// <summary>The box a native-size thumbnail is scaled into; zero leaves it at its size.</summary>
    public Vector2 thumbBox;
    public UIImage? badge;
    public UIImage? helmet;

    public void SetAfterMatchInfo(CarContentInfoScriptable carInfo, bool isBlue, Sprite? levelBadge, int helmetID, bool showStats, bool showThumb)
    {
        ArgumentNullException.ThrowIfNull(carInfo);
        if (carDamage != null)
            carDamage.Text = ((int)carInfo.Damage).ToString(CultureInfo.InvariantCulture);
        // The inventory and the per-car gains are both keyed by this id, not by the raw content
        // number.
        LogicCarId id = LogicCarId.FromContentNumber(carInfo.ID);
        if (isBlue)
        {
            if (carName != null)
                carName.Text = "";
            trophyContainer?.SetActive(true);
            UserStateManager.TryGetPlayer(out PlayerModel? player);
            // No player, or a car the player has not unlocked, counts as 0 trophies.
            int trophies = player != null && player.Inventory.UnlockedCars.TryGetValue(id, out LogicCar? car) ? car.NumTrophies : 0;
            if (trophyCount != null)
                trophyCount.Text = trophies.ToString(CultureInfo.InvariantCulture);
            // A car without an entry gives 0, and so do missing settings.
            int gain = RuntimeSettings.Instance?.trophiesGainedPerCar.GetValueOrDefault(id) ?? 0;
            if (trophiesGained != null)
                trophiesGained.Text = BAGameOverGameState.GainText(gain);
        }
        else
        {
            if (carName != null)
                carName.Text = showStats ? carInfo.LocalizedName ?? "" : "";
            trophyContainer?.SetActive(false);
            if (trophyCount != null)
                trophyCount.Text = "";
            if (trophiesGained != null)
                trophiesGained.Text = "";
        }
        ShowThumbs(carInfo, isBlue, helmetID, showStats, showThumb);
        // Without a level badge the card keeps the picture it already has.
        if (badge != null && levelBadge != null)
            badge.Sprite = levelBadge;
        if (carName != null)
            carName.Color = isBlue ? blueCarTextColor : redCarTextColor;
    }

    void ShowThumbs(CarContentInfoScriptable carInfo, bool isBlue, int helmetID, bool showStats, bool showThumb)
    {
        Sprite? thumb = isBlue ? carInfo.Thumb : carInfo.ThumbRed;
        if (carThumb != null)
        {
            carThumb.Sprite = thumb;
            if (thumb != null && carThumb.Object.GetComponent<RectLayout>() is { } layout)
            {
                // The layout takes the picture's own size and the scale does the fitting. The
                // smaller ratio wins, so the whole picture fits undistorted: a 400 by 100 picture
                // in a 200 by 100 box gives min(0.5, 1) = 0.5.
                layout.SizeDelta = thumb.Size;
                // The helmet is a child of the thumbnail, so it scales with it.
                float fit = thumbBox == Vector2.Zero ? 1f : MathF.Min(thumbBox.X / thumb.Size.X, thumbBox.Y / thumb.Size.Y);
                carThumb.Transform.LocalScale = new Vector2(fit, fit);
            }
            if (showThumb)
                carThumb.Enabled = true;
        }
        if (helmet == null)
            return;
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        // Helmet numbers start at 1 here, so 0 or a negative number shows helmet 1.
        int id = Math.Max(1, helmetID);
        Sprite? picture = isBlue ? resources?.GetBlueHelmetThumb(id) : resources?.GetRedHelmetThumb(id);
        helmet.Sprite = picture;
        if (helmet.Object.GetComponent<RectLayout>() is { } helmetLayout)
        {
            // Size comes before position, because the seat is worked out from the layout's
            // SizeDelta. Both sides measure it from the blue thumbnail.
            if (picture != null)
                helmetLayout.SizeDelta = CarContentInfoScriptable.ThumbHelmetSize(picture);
            // The thumbnail's size fixes where its driver sits; a card without one keeps the helmet where it is.
            if (carInfo.Thumb is { } blue)
                helmetLayout.AnchoredPosition = carInfo.ThumbHelmetSeatFromMiddle(blue.Size, !isBlue && !showStats, helmetLayout.SizeDelta);
        }
        // Red helmets are mirrored. Taking the absolute value first makes the call repeatable: a
        // red card filled twice stays at -0.8 instead of flipping back to 0.8.
        Vector2 scale = helmet.Transform.LocalScale;
        helmet.Transform.LocalScale = new Vector2(isBlue ? MathF.Abs(scale.X) : -MathF.Abs(scale.X), scale.Y);
        // The flag only switches pictures on; false leaves their enabled state as it was.
        if (showThumb)
            helmet.Enabled = true;
    }
}
