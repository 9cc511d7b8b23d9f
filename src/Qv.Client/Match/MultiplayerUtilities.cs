using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

public static class MultiplayerUtilities
{
    static readonly string[] Mirrored = ["Stadium", "Crowd"];

    /// <summary>Mirrors the "Stadium" and "Crowd" sprites of an arena background, where it has them.</summary>
    public static SceneObject FlipBackground(SceneObject background)
    {
        ArgumentNullException.ThrowIfNull(background);
        foreach (string name in Mirrored)
        {
            if (background.Transform.Find(name)?.Object.GetComponent<SpriteRenderer>() is { } sprite)
                sprite.FlipX = !sprite.FlipX;
        }
        return background;
    }
}
