/*
 * Keeps a text showing the player's balance of one currency and animates it when that balance
 * changes. Enabling finds the label once, writes the current balance and hooks CurrencyListener to
 * the matching PlayerDataManager event. An event passes its amount to UpdateLabel, which replaces
 * a running count with a new one; a count that finishes ends in ResetLabel, which reads the
 * balance again. Disabling stops the count, restores the label and unhooks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Screens.Currency;

/// <summary>A balance label outside the currency bar: on each change of its currency it pops and counts to the new balance.</summary>
public sealed class CurrencyLabel : Component
{
    public InAppCurrencyType _inAppCurrencyType = InAppCurrencyType.Coins;
    public UIText? _label;
    public float _animationDuration = 0.25f;
    public Curve _easing = Curve.Linear(0f, 0f, 1f, 1f);
    public float _scaleAmount = 1.5f;

    Routine? _animationRoutine;
    /// <summary>
    /// The number last written to the label; during a count it lies between the old balance and the
    /// new one.
    /// </summary>
    int _currentLabelValue;
    Vector2 _origScale = Vector2.One;
    bool _found;

    public int ShownValue => _currentLabelValue;

    void Find()
    {
        if (_found)
            return;
        // Set before the search, so a missing label is not looked for again, and the resting scale
        // is read once, before a pop can enlarge it.
        _found = true;
        _label ??= GetComponent<UIText>() ?? Object.GetComponentInChildren<UIText>();
        if (_label != null)
            _origScale = _label.Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        Find();
        ResetLabel();
        SubscribeToCurrencyEvents(true);
    }

    protected override void OnDisable()
    {
        StopRoutine(_animationRoutine);
        // The stopped routine never reaches its own reset, so scale and number are restored here.
        ResetLabel();
        SubscribeToCurrencyEvents(false);
    }

    public void ResetLabel()
    {
        if (_label is null)
            return;
        _label.Transform.LocalScale = _origScale;
        _currentLabelValue = PlayerDataManager.GetCurrentInAppCurrencyAmount(_inAppCurrencyType);
        _label.Text = _currentLabelValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Here value is the amount to add, not the new balance. A change during a count starts from
    /// the number on screen, so the label does not jump.
    /// </summary>
    public void UpdateLabel(int value)
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = StartRoutine(AddCurrencyAnimationRoutine(_currentLabelValue, value));
    }

    public void CurrencyListener(int change) => UpdateLabel(change);

    public IEnumerator AddCurrencyAnimationRoutine(int oldValue, int amountToAdd)
    {
        if (_label is null)
            yield break;
        // From the resting scale, so a change arriving during a pop does not swell it further.
        _label.Transform.LocalScale = _origScale * _scaleAmount;
        float time = 0f;
        float progress = 0f;
        while (progress < 1f)
        {
            time += Clock.DeltaTime;
            progress = _animationDuration > 0f ? Math.Clamp(time / _animationDuration, 0f, 1f) : 1f;
            // With the linear curve, 100 plus a change of 30 shows 115 at half time; a negative
            // change counts down. A duration of zero or less gives progress 1 in the first pass.
            _currentLabelValue = oldValue + (int)Math.Round(_easing.Evaluate(progress) * amountToAdd, MidpointRounding.ToEven);
            _label.Text = _currentLabelValue.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        // Settles on the stored balance, whatever sum the count reached, and ends the pop.
        ResetLabel();
    }

    public void SubscribeToCurrencyEvents(bool subscribe)
    {
        // Unhooking from all events first keeps a repeated call from adding the listener twice,
        // and drops the old event if the currency type was changed in between.
        Unsubscribe();
        if (!subscribe)
            return;
        switch (_inAppCurrencyType)
        {
            case InAppCurrencyType.Gems: PlayerDataManager.GemsChanged += CurrencyListener; break;
            case InAppCurrencyType.Coins: PlayerDataManager.CoinsChanged += CurrencyListener; break;
            case InAppCurrencyType.Bolts: PlayerDataManager.BoltsChanged += CurrencyListener; break;
            case InAppCurrencyType.RiftBolts: PlayerDataManager.RiftBoltsChanged += CurrencyListener; break;
            case InAppCurrencyType.Tickets: PlayerDataManager.TicketsChanged += CurrencyListener; break;
            case InAppCurrencyType.RiftTickets: PlayerDataManager.RiftTicketsChanged += CurrencyListener; break;
            case InAppCurrencyType.Wrenches: PlayerDataManager.WrenchesChanged += CurrencyListener; break;
            case InAppCurrencyType.Tokens: PlayerDataManager.TokensChanged += CurrencyListener; break;
        }
    }

    void Unsubscribe()
    {
        PlayerDataManager.GemsChanged -= CurrencyListener;
        PlayerDataManager.CoinsChanged -= CurrencyListener;
        PlayerDataManager.BoltsChanged -= CurrencyListener;
        PlayerDataManager.RiftBoltsChanged -= CurrencyListener;
        PlayerDataManager.TicketsChanged -= CurrencyListener;
        PlayerDataManager.RiftTicketsChanged -= CurrencyListener;
        PlayerDataManager.WrenchesChanged -= CurrencyListener;
        PlayerDataManager.TokensChanged -= CurrencyListener;
    }
}
