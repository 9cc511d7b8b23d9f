using System.Globalization;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A bonus label that reads twice its value while the player owns the coin-doubling helmet.</summary>
public sealed class CheckGoldHelmet : Component
{
    public int value = 50;

    protected override void OnEnable()
    {
        if (GetComponent<UIText>() is not { } label)
            return;
        int multiplier = GameManager.Instance?.GetRewardMultiplier() ?? 1;
        label.Text = "+" + (value * multiplier).ToString(CultureInfo.InvariantCulture);
    }
}
