/*
 * Shows the coin balance as text and counts it towards the live balance after a gain. PlayCoins
 * sets the starting number and, for a named gain, sends coins flying and schedules StartUpdating,
 * which bounces the icon, shows the gain text and sets CounterStarted. Update moves the number
 * only in that state and goes back to NotStarted once it matches the balance, after which
 * EnteredMenu may set it directly again.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.UI;

namespace Qv.Client.Screens.Coins;

/// <summary>
/// A coin balance label that plays a gain: coins fly first, then the icon bounces, a "+N" rises and
/// the number counts up to the balance in about 26 frames.
/// </summary>
public sealed class CoinCounterAnimation : Component
{
    public enum CounterState
    {
        NotStarted = 0,
        ParticlesStarted = 1,
        CounterStarted = 2,
    }

    const float CountDelaySeconds = 0.7f;

    public ShowCoinUpdate? plusCoinsText;
    public SceneObject? _flyingCoins;
    public CoinAnimation? coinImage;
    public float coinAmountMultiplier = 2.5f;
    public float coinLargeAmountLimiter = 5f;

    UIText? _text;
    ParticleSystem? _particles;
    /// <summary>
    /// -1 means no balance has been read yet; PlayCoins then starts from the live one.
    /// </summary>
    int _counterValue = -1;
    int _playerDataValue = -1;
    CounterState _state;
    int _amount;
    int _amountFromplayCall;

    public CounterState State => _state;

    public int CounterValue => _counterValue;

    static bool HasSave => PlayerDataManager.Instance?.PlayerData != null;

    static int LiveCoins => UserStateManager.TryGetPlayer(out var player) ? player.Inventory.NumCoins : 0;

    protected override void Start()
    {
        _text = GetComponent<UIText>();
        if (HasSave && _state == CounterState.NotStarted)
        {
            _counterValue = _playerDataValue = LiveCoins;
            UpdateText();
        }
    }

    protected override void OnEnable() => MenuScreenBase.EnteredMenu += EnteredMenu;

    protected override void OnDisable() => MenuScreenBase.EnteredMenu -= EnteredMenu;

    public void EnteredMenu()
    {
        // A gain in progress keeps its own number, so entering a menu does not cut the count
        // short.
        if (_state != CounterState.NotStarted || !HasSave)
            return;
        _counterValue = LiveCoins;
        UpdateText();
    }

    public void PlayCoins(int amount, bool showCoins)
    {
        if (!HasSave)
            return;
        int live = LiveCoins;
        if (_counterValue == -1)
            _counterValue = live;
        // The balance must already include the gain: with 500 live and a gain of 50 the text
        // starts at 450 and counts up to 500.
        if (amount != 0)
            _counterValue = live - amount;
        UpdateText();
        // Catching up without a named gain counts at once, with no coins flying.
        if (amount > 0 && showCoins)
        {
            plusCoinsText?.Reset();
            _amount = _amountFromplayCall = amount;
            CallLater(StartUpdating, CountDelaySeconds);
            // Update leaves the number alone in this state, so it holds still until StartUpdating
            // runs.
            _state = CounterState.ParticlesStarted;
            StartCoins(amount);
        }
        else
        {
            _state = CounterState.CounterStarted;
        }
    }

    /// <summary>How many coins a second fly for a gain: proportional, then ever slower above 100, within 5 to 400.</summary>
    public static int FlyingCoinsFor(int amount, float multiplier = 2.5f, float largeAmountLimiter = 5f)
    {
        int count = (int)(multiplier * amount);
        // With the defaults, 1 coin gives 2 and is raised to 5, 40 gives 100, and 200 gives 500,
        // cut to sqrt(400) * 5 + 100 = 200.
        if (count > 100)
            count = (int)(MathF.Sqrt(count - 100) * largeAmountLimiter + 100);
        return Math.Clamp(count, 5, 400);
    }

    public void StartCoins(int amount)
    {
        _particles ??= _flyingCoins?.GetComponent<ParticleSystem>();
        if (_particles is null)
            return;
        if (GameManager.Instance?.activeScene == GameManager.Scenes.Menu)
            AudioManager.Instance?.FXPlayOneShot("Moneybang_ver2_bip", playInMenu: true);
        _particles.EmissionRate = FlyingCoinsFor(amount, coinAmountMultiplier, coinLargeAmountLimiter);
        _particles.Play();
    }

    public void StartUpdating()
    {
        _state = CounterState.CounterStarted;
        // Both amounts are cleared once used, so a further call without a new gain replays neither
        // the bounce nor the text.
        if (_amount != 0)
        {
            coinImage?.StartShaking();
            _amount = 0;
        }
        if (plusCoinsText != null && _amountFromplayCall != 0)
            plusCoinsText.Show(_amountFromplayCall);
        _amountFromplayCall = 0;
    }

    public void StopShaking() => coinImage?.StopShaking();

    protected override void Update()
    {
        if (!HasSave || _text is null || UserStateManager.Instance is null)
            return;
        _playerDataValue = LiveCoins;
        if (_state != CounterState.CounterStarted)
            return;
        // The step is taken anew from the remaining gap, so the count slows as it closes in: 10 at
        // a gap of 260, 9 at 250, and 1 below 52. Min and Max keep it from passing the balance,
        // which is read each frame and may move meanwhile.
        int step = Math.Max(Math.Abs(_counterValue - _playerDataValue) / 26, 1);
        if (_counterValue < _playerDataValue)
            _counterValue = Math.Min(_counterValue + step, _playerDataValue);
        else if (_counterValue > _playerDataValue)
            _counterValue = Math.Max(_counterValue - step, _playerDataValue);
        if (_counterValue == _playerDataValue)
            _state = CounterState.NotStarted;
        UpdateText();
    }

    public void UpdateText()
    {
        if (_text != null)
            _text.Text = _counterValue.ToString(CultureInfo.InvariantCulture);
    }
}
