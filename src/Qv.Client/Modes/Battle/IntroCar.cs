using System.Globalization;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.App;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// A car card of the battle versus screen: name, damage and health (the opponent's at its matchmade
/// level with the handicap), thumbnail, level badge and the side's helmet, and a health bar that
/// fills once when the card shows.
/// </summary>
public sealed class IntroCar : Component
{
    public UIText? _name;
    public UIText? _health;
    public UIText? _damage;
    /// <summary>The level as a number over the badge (our badges carry no digits of their own).</summary>
    public UIText? _levelLabel;
    public UIImage? _thumbnail;
    public UIImage? _levelImage;
    public UIImage? _levelImage2;
    public UIImage? _helmet;
    public HealthBar? _healthbar;
    public bool _isBlue = true;

    CarContentInfoScriptable? _info;
    bool _red;
    int _index;
    string _rewardSource = "";
    bool healthBarHasRun;

    public CarContentInfoScriptable? Info => _info;

    public string RewardSource => _rewardSource;

    public bool HealthBarHasRun => healthBarHasRun;

    public void Setup(CarContentInfoScriptable car, string rewardSource, int index, Sprite? levelSprite, bool red)
    {
        ArgumentNullException.ThrowIfNull(car);
        _rewardSource = rewardSource;
        if (_name != null)
            _name.Text = car.LocalizedName ?? car.LocalizationKey;
        int level = red ? OpponentLevel(index) : car.UpgradeLevel;
        float damage = red ? car.DamageForUpgradeLevelWithHandicap(level) : car.Damage;
        float health = FullHealth(car, red, index);
        if (_damage != null)
            _damage.Text = damage.ToString(CultureInfo.InvariantCulture);
        if (_health != null)
            _health.Text = health.ToString(CultureInfo.InvariantCulture);
        if (_levelImage != null)
            _levelImage.Sprite = levelSprite;
        if (_levelImage2 != null)
            _levelImage2.Sprite = levelSprite;
        if (_levelLabel != null)
            _levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        if (_thumbnail != null)
        {
            _thumbnail.Sprite = red ? car.ThumbRed ?? car.Thumb : car.Thumb;
            NativeSize(_thumbnail);
        }
        _info = car;
        _red = red;
        _index = index;
        ShowHelmet(car);
        // A card set up again keeps the bar it already filled.
        if (!healthBarHasRun)
            _healthbar?.Setup((int)health, 0);
        // Set up while already showing: the bar fills now rather than never.
        if (IsActiveAndEnabled)
            StartRoutine(RunHealthBarSoon());
    }

    protected override void OnEnable() => StartRoutine(RunHealthBarSoon());

    // The bar is a child: it animates only once its own activation has gone through.
    System.Collections.IEnumerator RunHealthBarSoon()
    {
        yield return null;
        RunHealthBar();
    }

    void RunHealthBar()
    {
        if (healthBarHasRun || _healthbar == null || _info == null || MatchSettings.Instance == null)
            return;
        _healthbar.Run(-(int)FullHealth(_info, _red, _index));
        healthBarHasRun = true;
    }

    static float FullHealth(CarContentInfoScriptable car, bool red, int index) =>
        red ? car.FullHealthForLevelWithHandicap(OpponentLevel(index)) : car.FullHealth;

    static int OpponentLevel(int index) =>
        MatchSettings.Instance?.P2Levels is { } levels && index >= 0 && index < levels.Length ? levels[index] : 1;

    // The helmet follows the card's own side, not the red argument.
    void ShowHelmet(CarContentInfoScriptable car)
    {
        if (_helmet == null || MatchSettings.Instance is not { } settings)
            return;
        int helmet = _isBlue ? settings.p1Helmet : settings.p2Helmet;
        if (helmet < 2)
            helmet = 1;
        HelmetContentInfoScriptable? info = ResourceManagerMono.Instance?.GetHelmetContentInfo(helmet);
        _helmet.Sprite = _isBlue ? info?.Thumb : info?.ThumbRed ?? info?.Thumb;
        if (_helmet.GetComponent<RectLayout>() is not { } rect)
            return;
        // The helmet pictures are drawn at an icon's size: seated, the helmet takes the thumbnail driver's size.
        if (car.Thumb is { } thumb)
        {
            (Vector2 seat, Vector2 size) = car.ThumbHelmetSeat(_thumbnail?.GetComponent<RectLayout>()?.SizeDelta ?? thumb.Size, !_isBlue, _helmet.Sprite);
            rect.SizeDelta = size;
            rect.AnchoredPosition = seat;
        }
        else
            NativeSize(_helmet);
    }

    static void NativeSize(UIImage image)
    {
        if (image.Sprite is { } sprite && image.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = sprite.Size;
    }
}
