/*
 * Paints a slot's button from an item's ownership, rarity and reward source. RefreshSlotButton
 * first sets the label and its width, then looks up the display rarity in the table for owned or
 * missing items and applies that entry's icon and button pictures. DisableButton turns the button
 * off and hides label and icon; a later RefreshSlotButton turns it on again. The tables, icon
 * image and label are assigned from outside, and an image, label or button that is absent is
 * skipped.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Shop;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Garage.Collection;

/// <summary>The look of a slot button for one display rarity: its icon (a region may have its own) and its three button pictures.</summary>
public sealed record SlotButtonSet(Rarity rarity, Sprite? iconSprite, Sprite? iconSpriteChina, Sprite? buttonUpSprite, Sprite? buttonDownSprite, Sprite? disabledSprite);

/// <summary>
/// The button of an inventory page slot: an owned item's name, or what a missing one costs (bolts, the shop
/// price of a real-money item, nothing for an achievement), in the look of the item's rarity.
/// </summary>
public sealed class SlotButtonBehaviour : Component
{
    /// <summary>
    /// The price shown on an unowned real-money slot is looked up under this product, not under
    /// anything taken from the item.
    /// </summary>
    public const string RealMoneyProduct = "sku_golden_helmet";
    public const float RealMoneyTextWidth = 60f;

    /// <summary>
    /// Looks for owned items; hasNotEntries holds those for missing ones. Each is matched by
    /// display rarity, not by LogicRarity.
    /// </summary>
    public SlotButtonSet[] hasEntries = [];
    public SlotButtonSet[] hasNotEntries = [];
    public float defaultContentTextWidth = 120f;
    public UIImage? _iconImage;
    public UIText? _contentText;

    Button? _button;
    UIImage? _buttonImage;

    /// <summary>
    /// Cached once found; while no Button exists, each read looks again.
    /// </summary>
    public Button? Button => _button ??= GetComponent<Button>();

    /// <summary>The width the label was given at the last repaint.</summary>
    public float ContentTextWidth => _contentText?.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f;

    public void RefreshSlotButton(ContentInfoScriptable info, LogicRarity rarity, LogicRewardSource rewardSource)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Undoes an earlier DisableButton, as does showing the label below, so a slot can be
        // reused for another item.
        if (Button is { } button)
            button.Interactable = true;
        _contentText?.Object.SetActive(true);
        SlotButtonSet[] sets;
        if (info.IsOwned)
        {
            sets = hasEntries;
            SetLabel(defaultContentTextWidth, Text(info.LocalizationKey));
        }
        else
        {
            sets = hasNotEntries;
            switch (rewardSource)
            {
                case LogicRewardSource.Achievement:
                    // An achievement item has no price, so the label is emptied and its width
                    // collapsed to zero.
                    SetLabel(0f, "");
                    break;
                case LogicRewardSource.IAP:
                    SetLabel(RealMoneyTextWidth, IAPManager.Current.GetPriceAndCurrency(RealMoneyProduct));
                    break;
                default:
                    SetLabel(defaultContentTextWidth, info.GetBoltPrice().ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        // Rarity and reward source together give one display rarity, which is the key into the
        // chosen table.
        Rarity display = RarityHelper.RarityFromLogicRarityAndRewardSource(rarity, rewardSource);
        bool china = PlayerDataManager.Instance?.PlayerRegion == CountryCodes.CN;
        // The loop does not stop at a match, so the last of several entries for one rarity wins.
        // With no match the previous pictures stay, although the label has already changed.
        foreach (SlotButtonSet set in sets)
        {
            if (set.rarity != display)
                continue;
            // The regional icon replaces the common one without falling back to it: if it is null,
            // the icon is hidden for that region.
            Sprite? icon = china ? set.iconSpriteChina : set.iconSprite;
            if (_iconImage != null)
            {
                _iconImage.Sprite = icon;
                _iconImage.Object.SetActive(icon != null);
            }
            _buttonImage ??= GetComponent<UIImage>();
            if (_buttonImage != null)
                _buttonImage.Sprite = set.buttonUpSprite;
            if (Button is { } b)
            {
                // Only the sprite of each button state is replaced; its other settings are carried
                // over.
                b.Pressed = b.Pressed with { Sprite = set.buttonDownSprite };
                b.Disabled = b.Disabled with { Sprite = set.disabledSprite };
            }
        }
    }

    public void DisableButton()
    {
        _contentText?.Object.SetActive(false);
        _iconImage?.Object.SetActive(false);
        if (Button is { } button)
            button.Interactable = false;
    }

    /// <summary>
    /// Changes the width alone and keeps the label's height; ContentTextWidth reads this width
    /// back.
    /// </summary>
    void SetLabel(float width, string text)
    {
        if (_contentText == null)
            return;
        if (_contentText.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = layout.SizeDelta with { X = width };
        _contentText.Text = text;
    }
}
