using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Shows the raging boss's picture during a rage intermission.</summary>
public sealed class BossRageIntermissionBehaviour : Component
{
    public SpriteRenderer? _bossSprite;

    public void SetBossSprite(Sprite? sprite)
    {
        if (_bossSprite != null)
            _bossSprite.Sprite = sprite;
    }
}
