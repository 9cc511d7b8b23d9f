using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.UI;

/// <summary>
/// A recharging currency pool's amount and the time to its next recharge. Once a second it reads
/// the pool: a gain bursts particles and counts up from the amount last shown, a drop shows at once.
/// The countdown runs on the widget's own clock, set from the game time when it is enabled.
/// </summary>
public abstract class CurrencyPoolTimer : Component
{
    public UIRichText? _amountText;
    public Localization.RichLabelProxy? _amount;
    public UIText? _timerText;
    public ParticleSystem? _gainParticles;
    public Color _amountHighlightColor = Color.Parse("#FFD54F");

    DateTime _currentTime;
    Routine? _timerRoutine;

    /// <summary>The amount last shown by any widget of this kind, across screens.</summary>
    protected abstract int CachedAmount { get; set; }

    protected abstract bool Cached { get; set; }

    protected abstract LogicCurrencyPool? Pool(PlayerModel player);

    protected abstract int Max(PlayerModel player);

    protected abstract int RechargeAmount(PlayerModel player);

    /// <summary>The key shown when the pool is full.</summary>
    protected abstract string FullKey { get; }

    protected abstract string AmountText(int amount);

    protected abstract Color Accent { get; }

    public string ShownAmount => _amountText?.Text ?? "";
    public string ShownTimer => _timerText?.Text ?? "";

    /// <summary>The bursts of the last gain: three of a third of it each (integer division).</summary>
    public IReadOnlyList<ParticleBurst> LastBursts => _gainParticles?.Bursts ?? (IReadOnlyList<ParticleBurst>)[];

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        if (_amountText == null)
            Build();
        if (!Cached && Player is { } player && Pool(player) is { } pool)
        {
            CachedAmount = pool.NumCurrency;
            Cached = true;
        }
    }

    protected override void OnEnable()
    {
        SetAmount(CachedAmount);
        _currentTime = GameManager.Instance?.GetServerOrDeviceTime() ?? Player?.CurrentTime.ToDateTime() ?? DateTime.UtcNow;
        StopRoutine(_timerRoutine);
        _timerRoutine = StartRoutine(TimerLoop());
    }

    protected override void OnDisable()
    {
        StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    IEnumerator TimerLoop()
    {
        while (true)
        {
            if (Player is { } player && Pool(player) is { } pool)
            {
                int amount = pool.NumCurrency;
                int gain = amount - CachedAmount;
                if (gain > 0)
                {
                    PlayGain(gain);
                    yield return Wait.RealSeconds(1f);
                    int from = CachedAmount;
                    for (float remaining = 1f; remaining > 0f; remaining -= World.Clock.UnscaledDeltaTime)
                    {
                        SetAmount(from + (int)((amount - from) * Math.Clamp(1f - remaining, 0f, 1f)));
                        yield return null;
                    }
                    SetAmount(amount);
                }
                else if (gain < 0)
                {
                    SetAmount(amount);
                }
                CachedAmount = amount;
                UpdateTimerText();
            }
            _currentTime = _currentTime.AddSeconds(1);
            yield return Wait.RealSeconds(1f);
        }
    }

    void PlayGain(int gain)
    {
        if (_gainParticles == null)
            return;
        Particles.GainBursts.Play(_gainParticles, gain);
    }

    void SetAmount(int amount)
    {
        if (_amount != null)
            _amount.Text = AmountText(amount);
        else if (_amountText != null)
            _amountText.Text = AmountText(amount);
    }

    public void UpdateTimerText()
    {
        if (_timerText == null || Player is not { } player || Pool(player) is not { } pool)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
        if (pool.NumCurrency < Max(player))
        {
            string available = texts?.GetFormattedString("x_available_in", RechargeAmount(player).ToString(CultureInfo.InvariantCulture), false) ?? "";
            SetTimer(available + "\n" + (texts?.GetLocalizedTimerWithAllValues(_currentTime, pool.NextRechargeAt.ToDateTime()) ?? ""));
        }
        else
        {
            SetTimer(texts?.GetString(FullKey) ?? FullKey);
        }
    }

    // A countdown of days runs wider than its slot: it shrinks to the slot rather than run over the amount.
    void SetTimer(string text)
    {
        if (_timerText?.Object.GetComponent<RectLayout>() is { } slot)
            UIBuild.SetFitted(_timerText, text, TimerFontSize, slot.SizeDelta.X);
        else if (_timerText != null)
            _timerText.Text = text;
    }

    const float TimerFontSize = 14f;

    void Build()
    {
        SceneObject root = Object;
        UIBuild.Image(root, UIBuild.Panel(Color.Parse("#243049"), 18f, UIBuild.Ink, 3f), Color.White);
        SceneObject icon = UIBuild.Node(root, "Icon", new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(28f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(icon, UIBuild.Panel(Accent, 18f, UIBuild.Ink, 3f), Color.White);
        // The amount and the countdown share the row beside the icon, each in its own slot: the amount's is wide
        // enough for a full token pool ("100/100"), the countdown's takes the rest.
        SceneObject amount = UIBuild.Node(root, "Amount", new Vector2(0.5f, 0.5f), new Vector2(76f, 40f), new Vector2(-14f, 0f), new Vector2(0.5f, 0.5f));
        _amountText = amount.AddComponent<UIRichText>();
        _amountText.FontSize = 24f;
        _amountText.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Center;
        _amountText.Font = LocalizationManager.Instance?.GetCurrentFontFamily();
        // The amount is coloured markup: it goes through the rich label's proxy.
        _amount = amount.AddComponent<Localization.RichLabelProxy>();
        _amount._text = _amountText;
        _timerText = UIBuild.Label(root, "Timer", "", TimerFontSize, Color.Parse("#B0BEC5"), new Vector2(72f, 44f), new Vector2(62f, 0f));
        _gainParticles = Particles.GainBursts.Create(root, "Gain", Accent);
    }
}
