using System.Globalization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Saga;

/// <summary>A countdown number over an arena piece (the boss's bomb).</summary>
public sealed class SagaTimerBehaviuour : Component
{
    public UIText? _timer;
    /// <summary>The number drawn in the arena itself, for a countdown that stands in the world.</summary>
    public TextRenderer? _worldTimer;

    /// <summary>The number last shown.</summary>
    public int Time { get; private set; }

    public void SetTime(int timer)
    {
        Time = timer;
        string text = timer.ToString(CultureInfo.InvariantCulture);
        if (_timer != null)
            _timer.Text = text;
        if (_worldTimer != null)
            _worldTimer.Text = text;
    }
}
