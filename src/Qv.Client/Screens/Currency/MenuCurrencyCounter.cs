using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI.Particles;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.UI;

namespace Qv.Client.Screens.Currency;

/// <summary>
/// One counter of the currency bar: the balance, a "+N" text that counts up and fades, gain particles
/// flying into it, and a tap that opens the shop. Every counter of a currency starts from the value
/// that the last one settled on, so a new menu animates only what changed since.
/// </summary>
public sealed class MenuCurrencyCounter : Component
{
    public const string ShopSceneName = "Shop";
    public const float AddedFontSize = 20f;
    const float MinAddedFontSize = 13f;
    // Between the gain text and the balance, so the two never read as one number.
    const float TextGap = 6f;

    // Shared by every counter of the run, across menus and scene loads.
    static readonly StateSlot<Dictionary<CurrencyType, int>> s_cachedValues = new(() => []);

    public UIText? _currencyCountText;
    public UIText? _currencyAddedText;
    public CurrencyType _currencyType;
    public ObjectTemplate? _gainParticles;

    public CurrencyType Currency
    {
        get => _currencyType;
        set => _currencyType = value;
    }

    public int CachedValue
    {
        get => s_cachedValues.Value.GetValueOrDefault(_currencyType);
        set => s_cachedValues.Value[_currencyType] = value;
    }

    public bool DeltaChanged => GetCurrencyValue(false) != CachedValue;

    public int GetCurrencyValue(bool useCachedValue)
    {
        if (useCachedValue || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return CachedValue;
        return LiveValue(_currencyType, player.Inventory);
    }

    /// <summary>The balance a counter of <paramref name="currency"/> shows; keys have no balance of their own.</summary>
    public static int LiveValue(CurrencyType currency, PlayerInventoryModel inventory) => currency switch
    {
        CurrencyType.Keys => -1,
        CurrencyType.Coins => inventory.NumCoins,
        CurrencyType.Bolts => inventory.NumBolts,
        CurrencyType.Tickets => inventory.NumBasicTickets,
        CurrencyType.EventBolts => inventory.NumRiftBolts,
        CurrencyType.EventTickets => inventory.NumRiftTickets,
        CurrencyType.Wrenches => inventory.NumWrenches,
        CurrencyType.MissionTickets => inventory.NumMissionKeys,
        CurrencyType.Gems or CurrencyType.Tokens => inventory.NumGems,
        _ => 0,
    };

    protected override void OnEnable()
    {
        SetCurrencyAddedAlpha(0f);
        RefreshCounter(true);
    }

    public void RefreshCounter(bool useCachedValue)
    {
        int value = GetCurrencyValue(useCachedValue);
        ShowNumber(value);
        if (!useCachedValue)
            CachedValue = value;
    }

    void ShowNumber(int value)
    {
        if (_currencyCountText != null)
            _currencyCountText.Text = value.ToString(CultureInfo.InvariantCulture);
        FitTexts();
    }

    public void SetCurrencyAddedAlpha(float alpha)
    {
        if (_currencyAddedText != null)
            _currencyAddedText.Color = _currencyAddedText.Color.WithAlpha(alpha);
        FitTexts();
    }

    void ShowAdded(string text)
    {
        if (_currencyAddedText == null)
            return;
        _currencyAddedText.Text = text;
        FitTexts();
    }

    bool AddedShows => _currencyAddedText is { Text.Length: > 0, Color.A: > 0f };

    /// <summary>
    /// The gain text stands left of the balance in the counter's own text area: it shrinks first, then the
    /// balance does, so that both fit side by side; a balance alone shrinks only past the area's width.
    /// </summary>
    public void FitTexts()
    {
        if (_currencyCountText == null)
            return;
        float room = TextRoom(_currencyCountText);
        if (room <= 0f)
            return;
        _currencyCountText.FontSize = CountFontSize;
        float count = _currencyCountText.PreferredSize.X;
        if (_currencyAddedText == null || !AddedShows)
        {
            if (count > room)
                _currencyCountText.FontSize = CountFontSize * room / count;
            return;
        }
        _currencyAddedText.FontSize = AddedFontSize;
        float added = _currencyAddedText.PreferredSize.X;
        float left = room - TextGap - count;
        if (added <= left)
            return;
        float smallest = added * MinAddedFontSize / AddedFontSize;
        if (smallest <= left)
        {
            _currencyAddedText.FontSize = AddedFontSize * left / added;
            return;
        }
        _currencyAddedText.FontSize = MinAddedFontSize;
        _currencyCountText.FontSize = CountFontSize * MathF.Max(0f, room - TextGap - smallest) / count;
    }

    float CountFontSize => _countFontSize ??= _currencyCountText?.FontSize ?? 24f;
    float? _countFontSize;

    static float TextRoom(UIText text) => text.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f;

    /// <summary>Counts from the settled value to the live one over 2 s of game time.</summary>
    public IEnumerator AnimateCurrencyRoutine()
    {
        int start = CachedValue;
        int end = GetCurrencyValue(false);
        if (start == end)
            yield break;
        if (start < end)
            TriggerParticles();
        StartRoutine(AnimateCurrencyAddedInfo(end - start));
        long span = (long)end - start;
        float progress = 0f;
        while (progress < 1f)
        {
            ShowNumber((int)(start + (long)Math.Floor(progress * span)));
            yield return null;
            progress += Clock.DeltaTime * 0.5f;
        }
        ShowNumber(end);
    }

    public IEnumerator AnimateCurrencyAddedInfo(int amount)
    {
        if (_currencyAddedText == null)
            yield break;
        string sign = amount < 0 ? "" : "+";
        SetCurrencyAddedAlpha(1f);
        ShowAdded(sign + "0");
        for (int i = 0; i <= 10; i++)
        {
            ShowAdded(sign + ((int)(i / 10.0 * amount)).ToString(CultureInfo.InvariantCulture));
            yield return Wait.RealSeconds(0.1f);
        }
        yield return Wait.RealSeconds(1f);
        SetCurrencyAddedAlpha(1f);
        yield return Wait.RealSeconds(0.1f);
        for (int j = 1; j <= 10; j++)
        {
            SetCurrencyAddedAlpha(1f - j / 10f);
            yield return Wait.RealSeconds(0.1f);
        }
    }

    /// <summary>Coins fly from where the current menu's gains come from into this counter.</summary>
    public void TriggerParticles()
    {
        if (_gainParticles is null)
            return;
        SceneObject effect = TemplateLoader.Instantiate(_gainParticles, World, Transform);
        effect.Transform.Position = AsyncMenuHandler.Instance?.GetCurrentExperienceSource() ?? Vector2.Zero;
        effect.GetComponent<ParticleSucker>()?.SetTarget(Transform);
        if (effect.GetComponent<ParticleSystem>() is { } emitter)
            Emitters.PlayWithChildren(emitter);
    }

    /// <summary>Opens the shop, on the page of <paramref name="targetTab"/> ("gems", "coins") when given.</summary>
    public void OnClickCurrencyCounter(string targetTab)
    {
        UserStateManager.RequirePlayer();
        OpenShop(World, targetTab);
    }

    /// <summary>
    /// Leaves the menus for the shop's own scene, on the page of <paramref name="targetTab"/> ("gems",
    /// "coins", else the first page); back from there reopens the menus the player left. Offline nothing happens.
    /// </summary>
    public static void OpenShop(World world, string targetTab)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (OnlineManager.Require().InOfflineMode)
            return;
        AnalyticsController.SendUIFlowEvent("shop", "currency_counter");
        if (!world.SceneRegistry.Contains(ShopSceneName))
        {
            Log.Info($"#MenuCurrencyCounter - No scene named {ShopSceneName} yet");
            return;
        }
        string? page = targetTab switch
        {
            "gems" => Shop.KioskShopPages.GemsShopId,
            "coins" => Shop.KioskShopPages.ResourcesShopId,
            _ => null,
        };
        Services.ChinaRIDManager.EnterStore(() =>
        {
            // Back from the shop reopens the menus the player left (a lobby that is not the landing one too).
            LogicMenuType[] left = AsyncMenuHandler.Instance?.MenuStack ?? [];
            Shop.KioskShopScene.Open(world, page);
            if (left.Length > 0)
                GameManager.Require().SetMenuStackAsMenuOrder(left);
            else
                GameManager.Require().SetDefaultMenuOrder();
        });
    }
}
