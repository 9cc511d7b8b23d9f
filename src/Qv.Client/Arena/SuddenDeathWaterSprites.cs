using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena;

/// <summary>The pictures of a liquid: its body and three frames of the wave on its front and back surface.</summary>
public sealed class SuddenDeathWaterSprites : Component
{
    public Sprite? frontBottomSprite;
    public Sprite? frontSprite1;
    public Sprite? frontSprite2;
    public Sprite? frontSprite3;
    public Sprite? backSprite2;
    public Sprite? backSprite1;
    public Sprite? backSprite3;
}
