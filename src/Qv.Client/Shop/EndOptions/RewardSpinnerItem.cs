/*
 * Draws the wheel's slots and chooses the angle at which their ring starts.
 * RewardSpinnerItem.Create makes a slot's nodes and passes the reward to Setup, which fills in the
 * amount, picture and background colour. RewardSpinnerLayout works separately: when enabled it
 * turns the configured number of rewards into a start angle for the RadialLayoutGroup on its own
 * object.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;
using Log = Qv.Engine.Log;

namespace Qv.Client.Shop.EndOptions;

/// <summary>One slot of the wheel: the reward's picture (on its rarity's colour for car parts) and amount.</summary>
public sealed class RewardSpinnerItem : Component
{
    public UIImage? _rewardImage;
    public UIText? _rewardAmountText;
    public UIImage? _carPartsBackground;
    public UIText? _nameText;
    public UIImage? _background;
    public RewardSpinnerAssets _assets = RewardSpinnerAssets.Default;

    const float IconCircleRadius = 42f;
    const float IconCircleY = 12f;

    public string AmountText => _rewardAmountText?.Text ?? "";

    /// <summary>The colour the slot's picture stands on.</summary>
    public Color BackgroundColor => _carPartsBackground is { Object.ActiveSelf: true } parts ? parts.Color : _background?.Color ?? Color.White;

    public static RewardSpinnerItem Create(SceneObject wheel, RewardData reward, int slots, RewardSpinnerAssets? assets = null)
    {
        SceneObject o = Node(wheel, "Slot", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f));
        RewardSpinnerItem item = o.AddComponent<RewardSpinnerItem>();
        // Set before Setup runs, because Setup takes the background colours from it.
        item._assets = assets ?? RewardSpinnerAssets.Default;
        // The picture's circle sits high in the slot so that the amount reads below it, clear of its rim,
        // and the bottom slot's amount still stays on the disc.
        var circle = new Vector2(0f, IconCircleY);
        item._background = Image(Node(o, "Background", new Vector2(0.5f, 0.5f), new Vector2(2f * IconCircleRadius, 2f * IconCircleRadius), circle), Panel(Color.White, IconCircleRadius, Color.White.WithAlpha(0.9f), 3f), Color.White.WithAlpha(0.9f));
        // A corner radius of 39 is half the 78 size, which makes the panel a circle. It shares its
        // centre with the plain background, as Setup shows one in place of the other.
        item._carPartsBackground = Image(Node(o, "Rarity", new Vector2(0.5f, 0.5f), new Vector2(78f, 78f), circle), Panel(Color.White, 39f, Ink, 3f), Color.White);
        item._rewardImage = Image(Node(o, "Picture", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), circle + new Vector2(0f, 4f)), null, Color.White);
        // The circle's lower edge lies at 12 - 42 = -30. Going 21 further puts the label at -51,
        // which leaves 6 between the rim and the top of its 30 high box.
        item._rewardAmountText = Label(o, "Amount", "", 24f, Color.White, new Vector2(110f, 30f), new Vector2(0f, IconCircleY - IconCircleRadius - 21f));
        item._nameText = Label(o, "Name", "", 16f, Color.White, new Vector2(110f, 24f), new Vector2(0f, 44f));
        item.Setup(reward);
        return item;
    }

    public void Setup(RewardData reward)
    {
        LogicRewardType type = reward.GetRewardType();
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        // A car is a single thing, so it shows no number. Car parts show the count of the first
        // entry only, or nothing when the list is null, empty or starts with null.
        SetText(_rewardAmountText, type switch
        {
            LogicRewardType.Car => "",
            LogicRewardType.CarParts => reward.CarParts is [{ } first, ..] ? first.NumParts.ToString(CultureInfo.InvariantCulture) : "",
            _ => reward.GetValueString(),
        });
        // A picture made for this very reward comes first, the general one for its type second.
        // Without a resource manager the sprite becomes null.
        if (_rewardImage != null)
            _rewardImage.Sprite = resources?.GetRewardSprite(reward, type) ?? resources?.GetRewardSprite(type);
        if (_background != null)
            _background.Color = _assets.GetRewardBackground(type).WithAlpha(0.9f);
        switch (type)
        {
            case LogicRewardType.CarParts:
                _carPartsBackground?.Object.SetActive(true);
                _background?.Object.SetActive(false);
                // The rarity has to be looked up through the player's configuration. If the
                // player, the car id or the car's row is missing, the panel keeps the colour it
                // had, which is white after Create.
                if (_carPartsBackground != null && reward.CarParts is [{ CarId: { } partsCar }, ..]
                    && UserStateManager.TryGetPlayer(out var player) && player.GameConfig.CarData.TryGetValue(partsCar, out LogicCarInfo? car) && car != null)
                    _carPartsBackground.Color = _assets.GetRewardBackground(car.Rarity);
                break;
            // Only reported: the slot is still shown, on the plain background as in the default
            // case, with whatever picture was found above.
            case LogicRewardType.GachaBox when string.IsNullOrEmpty(reward.IconKey):
                Log.Warning("Trying to instantiate a GachaBox that doesn't have an IconKey. This isn't allowed!");
                _carPartsBackground?.Object.SetActive(false);
                break;
            default:
                _carPartsBackground?.Object.SetActive(false);
                break;
        }
    }
}

/// <summary>Lays the slots round the wheel from a start angle that puts the won slot under the pointer.</summary>
public sealed class RewardSpinnerLayout : Component
{
    const float Fallback = 130f;
    /// <summary>
    /// Indexed by the number of slots less one: 1 slot starts at 90, 4 at 180 and 9 at 130.
    /// Supporting a tenth slot takes another entry here.
    /// </summary>
    static readonly float[] StartAngles = [90f, 270f, 210f, 180f, 160f, 150f, 140f, 135f, 130f];

    public static float StartAngle(int slots)
    {
        // The lower bound matters as well: zero slots would index -1. Such counts get the warning
        // and the fallback, as counts above nine do.
        if (slots >= 1 && slots <= StartAngles.Length)
            return StartAngles[slots - 1];
        Log.Warning("The reward spinner doesn't support more than 9 items!");
        return Fallback;
    }

    protected override void OnEnable()
    {
        if (GetComponent<RadialLayoutGroup>() is not { } layout)
            return;
        // Counts the configured rewards, not the slots present under the wheel, so the two must
        // agree for the angle to fit. Without a player the count is 0 and the fallback of 130
        // applies.
        int slots = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig.RewardSpinnerItemInfos.Count : 0;
        layout.StartAngle = StartAngle(slots);
    }
}
