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

    /// <summary>
    /// A portrait of <paramref name="character"/> under <paramref name="parent"/>, drawn from a renderer made for it.
    /// The renderer and its <paramref name="manager"/> stand at the scene root, so the parent's scaling does not touch
    /// them; the owner destroys both with itself. Null when the character has no template.
    /// </summary>
    public static CharacterUIPotrait? Create(SceneObject parent, string name, CharacterType character, Vector2 anchor, Vector2 offset, out CharacterManager manager)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject holder = parent.World.CreateObject(name + "Characters");
        holder.SetActive(false);
        manager = holder.AddComponent<CharacterManager>();
        manager._characterTemplates = CharacterManager.DefaultTemplates;
        holder.SetActive(true);
        if (manager.GetCharacterRenderer(character) is not { } renderer)
            return null;
        renderer.Transform.SetParent(null);
        SceneObject portrait = UIBuild.Node(parent, name, anchor, new Vector2(128f, 256f), offset);
        portrait.AddComponent<UIImage>().RaycastTarget = false;
        CharacterUIPotrait shown = portrait.AddComponent<CharacterUIPotrait>();
        shown.Initialise();
        shown.UpdateCharacter(renderer, false);
        return shown;
    }

    protected override void OnDestroy()
    {
        if (_rawImage is not null)
            _rawImage.Sprite = null;
    }
}
