/*
 * Shows what one car gained from the car part pools. Refresh binds the car, resets the amount to
 * "+0" and decides whether there are coins to flip to; SetAnimationProgress then scales the gain
 * by the progress it is given. OnFlip swaps the figure and redraws at the stored progress, so the
 * count goes on across a flip. Call Refresh first: without a car or a recorded gain the amount
 * reads "--".
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens.CarPartPools;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// One deck car's gain after a battle: "+N" parts counting up with the pools, alternating with the
/// coins that parts beyond the car's maximum turned into.
/// </summary>
public sealed class CarPartSummary : FadeFlipper
{
    public UIImage? _carThumbnail;
    public UIText? _amount;
    public UIImage? _partIcon;
    public SceneObject? _coinIcon;

    LogicCarInfo? _carInfo;
    float _progress;
    bool _showingParts = true;

    public string AmountText => _amount?.Text ?? "";

    public bool ShowsCoinIcon => _coinIcon?.ActiveSelf ?? false;

    public bool FlippingEnabled => _flippingEnabled;

    static RuntimeSettings.CarPartPoolGain? GainOf(LogicCarInfo? car) =>
        car?.Id is { } id && RuntimeSettings.Instance?.carPartPoolGains.TryGetValue(id, out RuntimeSettings.CarPartPoolGain? gain) == true ? gain : null;

    public void Refresh(LogicCarInfo carInfo)
    {
        _carInfo = carInfo;
        _showingParts = true;
        CarContentInfoScriptable? content = carInfo.Id is { } id ? ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(id)) : null;
        if (content == null)
        {
            SetAmount("--");
            _flippingEnabled = false;
            return;
        }
        if (_carThumbnail != null && content.Thumb != null)
            _carThumbnail.Sprite = content.Thumb;
        SetAmount("+0");
        if (_partIcon != null)
            _partIcon.Sprite = CarPartPoolBar.PartSprite(HelperMethods.GetRarityColor(carInfo.Rarity));
        // A missing gain fails this pattern as well, so it counts as no coins and flipping stays
        // off.
        bool coins = GainOf(carInfo) is { Coins: > 0 };
        _coinIcon?.SetActive(coins);
        _flippingEnabled = coins;
    }

    public void SetAnimationProgress(float progress)
    {
        _progress = progress;
        if (_carInfo == null)
        {
            SetAmount("--");
            return;
        }
        if (GainOf(_carInfo) is not { } gain)
        {
            SetAmount("--");
            _coinIcon?.SetActive(false);
            return;
        }
        // With flipping off the parts show whatever _showingParts holds, so a flip cannot bring up
        // a coin figure that does not exist.
        bool parts = !_flippingEnabled || _showingParts;
        // The cast drops the fraction: 7 parts at progress 0.5 give 3.5, shown as "+3". The whole
        // gain is reached at progress 1.
        int amount = (int)((parts ? gain.Parts : gain.Coins) * progress);
        SetAmount("+" + amount.ToString(CultureInfo.InvariantCulture));
        _coinIcon?.SetActive(!parts);
        _partIcon?.Object.SetActive(parts);
    }

    protected override void OnFlip()
    {
        _showingParts = !_showingParts;
        SetAnimationProgress(_progress);
    }

    void SetAmount(string text)
    {
        if (_amount != null)
            _amount.Text = text;
    }
}
