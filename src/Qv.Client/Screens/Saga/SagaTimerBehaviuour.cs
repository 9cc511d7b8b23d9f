using System.Globalization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Saga;

/// <summary>A countdown number over an arena piece (the boss's bomb).</summary>
public sealed class SagaTimerBehaviuour : Component
{
    public UIText? _timer;

    public void SetTime(int timer)
    {
        if (_timer != null)
            _timer.Text = timer.ToString(CultureInfo.InvariantCulture);
    }
}
