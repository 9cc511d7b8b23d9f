/*
 * Draws one character off screen: Setup finds the child camera and points it at a render texture
 * of the configured size, which screen images then show. Texture and RenderCamera are null, and
 * SetOrtographicSize does nothing, until Setup has run. Calling Setup again is cheap when the size
 * is unchanged, because the texture is kept. The component owns that texture and gives it back to
 * the render system on a resize or on destruction.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI.Characters;

/// <summary>A rig of its own far from everything: a character model, its animator and a camera drawing them into a texture.</summary>
public sealed class CharacterRenderer : Component
{
    public enum AnimationTrigger
    {
        Appear = 0,
        Talk = 1,
        Confirm = 2,
        Celebrate = 3,
    }

    /// <summary>
    /// Indexed by the AnimationTrigger value, so the names must stand in the order of the enum's
    /// numbers: Talk = 1 picks the hash of "talk".
    /// </summary>
    static readonly int[] s_triggers =
        [Animator.StringToHash("appear"), Animator.StringToHash("talk"), Animator.StringToHash("confirm"), Animator.StringToHash("celebrate")];

    public Animator? characterAnimator;
    public Vector2 _textureSize = new(128f, 256f);
    public CharacterType _character;

    Camera? _renderCamera;

    public CharacterType Character => _character;

    public Vector2 TextureSize => _textureSize;

    public RenderTexture? Texture { get; private set; }

    public Camera? RenderCamera => _renderCamera;

    /// <summary>Finds the camera, gives it a texture of the renderer's size (kept when one exists) and finds the animator.</summary>
    public void Setup()
    {
        _renderCamera = Object.GetComponentInChildren<Camera>(includeInactive: true);
        // Fractions are cut off and each side is held to at least one pixel: 127.9 becomes 127,
        // and 0 becomes 1.
        int width = Math.Max(1, (int)_textureSize.X), height = Math.Max(1, (int)_textureSize.Y);
        if (Texture is null || Texture.Width != width || Texture.Height != height)
        {
            // Must come before the assignment below, since it releases whatever Texture holds and
            // then clears the property.
            ReleaseTexture();
            Texture = new RenderTexture(width, height, "character " + _character);
        }
        if (_renderCamera is not null)
            _renderCamera.TargetTexture = Texture;
        characterAnimator ??= Object.GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>The camera's view height; through its constant-aspect component unless <paramref name="forceSize"/>.</summary>
    public void SetOrtographicSize(float size, bool forceSize)
    {
        if (_renderCamera is null)
            return;
        if (!forceSize && _renderCamera.Object.GetComponent<ConstantCameraAspect>() is { } aspect)
            aspect.SetOrtographicSize(size);
        else
            _renderCamera.OrthographicSize = size;
    }

    public void SetAnimationTrigger(AnimationTrigger trigger)
    {
        // The unsigned casts turn a negative value into a huge one, so one comparison rejects both
        // ends of the range.
        if ((uint)trigger >= (uint)s_triggers.Length)
            throw new ArgumentOutOfRangeException("animationState", trigger, "Not an animation trigger of a character renderer");
        characterAnimator?.SetTrigger(s_triggers[(int)trigger]);
    }

    protected override void OnDestroy() => ReleaseTexture();

    void ReleaseTexture()
    {
        if (Texture is null)
            return;
        // Clears the camera's target only while it is this texture, so a target set by other code
        // stays.
        if (_renderCamera is not null && _renderCamera.TargetTexture == Texture)
            _renderCamera.TargetTexture = null;
        World.GetSystem<RenderSystem>()?.Release(Texture);
        Texture = null;
    }
}
