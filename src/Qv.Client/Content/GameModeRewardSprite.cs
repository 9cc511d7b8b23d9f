using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>The picture of a game mode given as a reward.</summary>
public sealed class GameModeRewardSprite
{
    public LogicGameMode gameMode;
    public Sprite? rewardSprite;
}
