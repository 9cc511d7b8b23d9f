using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>Fits a screen image to a character renderer's texture and shows it.</summary>
public sealed class CharacterUIPotrait : Component
{
    public CharacterRenderer? _characterRenderer;
    public UIImage? _rawImage;

    public CharacterRenderer? ActiveCharacterRenderer => _characterRenderer;

    public void Initialise() => _rawImage = Object.GetComponent<UIImage>();

    public void Setup(CharacterRenderer? characterRenderer)
    {
        _characterRenderer = characterRenderer;
        Setup();
    }

    public void Setup()
    {
        _characterRenderer?.Setup();
        _rawImage = Object.GetComponent<UIImage>();
        SetPotraitAspect();
    }

    public void UpdateCharacter(CharacterRenderer? character, bool setupCharacter)
    {
        _characterRenderer = character;
        if (setupCharacter)
            _characterRenderer?.Setup();
        SetPotraitAspect();
    }

    public void Refresh() => SetPotraitAspect();

    /// <summary>The rectangle takes the texture's size in pixels and the image shows it; nothing without a texture.</summary>
    public void SetPotraitAspect()
    {
        if (_characterRenderer?.Texture is not { } texture || Object.GetComponent<RectLayout>() is not { } rect)
            return;
        rect.SizeDelta = new Vector2(texture.Width, texture.Height);
        if (_rawImage is not null)
            _rawImage.Sprite = Sprite.FromTexture(texture);
    }

    protected override void OnDestroy()
    {
        if (_rawImage is not null)
            _rawImage.Sprite = null;
    }
}
