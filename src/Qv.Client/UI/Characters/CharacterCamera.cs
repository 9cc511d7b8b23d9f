using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Characters;

/// <summary>The off-screen camera of the presenter's rig: it draws the rig into a texture the portrait shows.</summary>
public sealed class CharacterCamera : Component
{
    public Vector2 _textureSize = new(512f, 512f);

    public RenderTexture? Texture { get; private set; }

    public bool IsCameraActive => Object.ActiveSelf;

    public CharacterCollection? CharacterCollection => Object.GetComponentInChildren<CharacterCollection>(includeInactive: true);

    /// <summary>Makes the render texture (kept when one of the same size exists) and makes it the camera's target.</summary>
    public void Setup()
    {
        int width = Math.Max(1, (int)_textureSize.X), height = Math.Max(1, (int)_textureSize.Y);
        if (Texture is null || Texture.Width != width || Texture.Height != height)
        {
            Release();
            Texture = new RenderTexture(width, height, "character portrait");
        }
        if (Object.GetComponent<Camera>() is { } camera)
            camera.TargetTexture = Texture;
    }

    public void EnableCharacterCamera(bool enable) => Object.SetActive(enable);

    protected override void OnDestroy() => Release();

    void Release()
    {
        if (Texture is null)
            return;
        if (Object.GetComponent<Camera>() is { } camera && camera.TargetTexture == Texture)
            camera.TargetTexture = null;
        World.GetSystem<RenderSystem>()?.Release(Texture);
        Texture = null;
    }
}
