using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Replays;

/// <summary>The area of a replay card where a coin reward for watching would show; watching pays nothing, so it stays empty.</summary>
public sealed class ReplayReward : Component
{
    public RectLayout? coinRewardPanel;
}
