using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Shop;
using Qv.Client.Services.Payments;

namespace Qv.Client.Progression;

public enum SubscriptionType
{
    OneMonth = 0,
    SixMonth = 1,
}

/// <summary>The price of one subscription product: its total and what it comes to per month.</summary>
public sealed partial class BattlePassSubscriptionPurchaseBox : Component
{
    public const string OneMonthProductId = "subscription_one_month";
    public const string SixMonthsProductId = "subscription_six_months";

    internal SubscriptionType _subscriptionType;
    internal UIText? _monthlyPriceText;
    internal UIText? _totalCostText;

    public SubscriptionType SubscriptionType => _subscriptionType;
    public string MonthlyPriceText => _monthlyPriceText?.Text ?? "";
    public string TotalCostText => _totalCostText?.Text ?? "";

    // From the first digit to the last one, with at least one character between.
    [GeneratedRegex(@"\d+.+\d", RegexOptions.CultureInvariant)]
    private static partial Regex PriceNumber();

    public static BattlePassSubscriptionPurchaseBox Build(SceneObject parent, SubscriptionType type, Vector2 size, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Node(parent, "SubscriptionBox" + type, new Vector2(0.5f, 0.5f), size, position);
        BattlePassSubscriptionPurchaseBox box = root.AddComponent<BattlePassSubscriptionPurchaseBox>();
        box._subscriptionType = type;
        box._totalCostText = Label(root, "Total", "", 24f, Color.White, new Vector2(size.X, 30f), new Vector2(0f, 14f));
        box._monthlyPriceText = Label(root, "Monthly", "", 18f, Color.Parse("#FFE082"), new Vector2(size.X, 24f), new Vector2(0f, -16f));
        box.Refresh();
        return box;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        string id = _subscriptionType switch
        {
            SubscriptionType.OneMonth => OneMonthProductId,
            SubscriptionType.SixMonth => SixMonthsProductId,
            _ => "",
        };
        if (InAppProductId.FromString(id) is not { } productId || !player.GameConfig.InAppProductData.ContainsKey(productId))
            return;
        string price = IAPManager.Current.GetPriceAndCurrency(id) ?? IAPManager.priceError;
        SetPrices(price);
    }

    /// <summary>Shows <paramref name="price"/>, the store's text for the whole period, and its monthly share.</summary>
    public void SetPrices(string price)
    {
        ArgumentNullException.ThrowIfNull(price);
        if (_totalCostText != null)
            _totalCostText.Text = price;
        if (_subscriptionType == SubscriptionType.OneMonth)
        {
            // A month's total is its monthly price: one line says it, a second would repeat it.
            _totalCostText?.Object.SetActive(false);
            SetMonthly(price);
            return;
        }
        if (_subscriptionType != SubscriptionType.SixMonth)
            return;
        switch (TryMonthlyOfSixMonths(price, out string monthly))
        {
            case MonthlyPrice.NotFound:
                Log.Warning("Couldn't parse 'localizedPriceString'");
                return;
            case MonthlyPrice.Unparsable:
                Log.Error("Cant parse the subscription price: " + monthly);
                return;
        }
        if (monthly.Length == 0)
            _monthlyPriceText?.Object.SetActive(false);
        else
            SetMonthly(monthly);
    }

    void SetMonthly(string price)
    {
        if (_monthlyPriceText == null)
            return;
        _monthlyPriceText.Object.SetActive(true);
        _monthlyPriceText.Text = Text("price_per_month").Replace("{0}", price, StringComparison.Ordinal);
    }

    public enum MonthlyPrice
    {
        Found,
        NotFound,
        Unparsable,
    }

    /// <summary>
    /// The six-month price text as a monthly one: commas read as decimal points, the number divided
    /// by six with two decimals, the rest of the text kept. On <see cref="MonthlyPrice.Unparsable"/>
    /// <paramref name="monthly"/> is the number's text.
    /// </summary>
    public static MonthlyPrice TryMonthlyOfSixMonths(string price, out string monthly)
    {
        ArgumentNullException.ThrowIfNull(price);
        string copy = price.Replace(',', '.');
        System.Text.RegularExpressions.Match run = PriceNumber().Match(copy);
        if (!run.Success)
        {
            monthly = "";
            return MonthlyPrice.NotFound;
        }
        if (!decimal.TryParse(run.Value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal total))
        {
            monthly = run.Value;
            return MonthlyPrice.Unparsable;
        }
        string perMonth = (total / 6m).ToString("0.00", CultureInfo.InvariantCulture);
        monthly = copy[..run.Index] + perMonth + copy[(run.Index + run.Length)..];
        return MonthlyPrice.Found;
    }
}
