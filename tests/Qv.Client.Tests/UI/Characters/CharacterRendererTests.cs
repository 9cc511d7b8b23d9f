/*
 * Runs character renderers in a headless world whose backend rasterizes, so that the tests can
 * read real pixels as well as positions and animation states. The constructor adds the asset store
 * and then the render system to the world; after that a test builds either a manager, through the
 * shared helper, or a portrait or widget by hand. Rendering, animation and destruction only show
 * after the host has been stepped, so checks on them follow a step. xUnit makes a new instance for
 * each test, so no test sees another's host, and Dispose ends it.
 */
using System.Numerics;
using Qv.Client.UI.Characters;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI.Characters;

public sealed class CharacterRendererTests : IDisposable
{
    /// <summary>
    /// Five template names for the five character types the theory walks. The manager takes them as
    /// full resource paths, with "Characters/Renderers/" put in front.
    /// </summary>
    static readonly string[] Paths = ["gemma", "jackbot", "finn", "pellet", "berry"];

    readonly HeadlessHost _host = FreshGame.Host();
    /// <summary>
    /// Rasterize is on because the first test reads alpha values back from a texture; a list of
    /// draw calls alone would not show whether the character covers its picture.
    /// </summary>
    readonly HeadlessRenderBackend _screen = new(640, 360) { Rasterize = true };
    readonly RenderSystem _render;

    public CharacterRendererTests()
    {
        ComponentTypes.RegisterAssembly(typeof(CharacterManager).Assembly);
        _host.World.AddSystem(new AssetStore(_host.World, AssetStore.DefaultContentRoot));
        _render = new RenderSystem(_screen);
        _host.World.AddSystem(_render);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the manager on an inactive object and activates it last, so its start-up sees the
    /// template paths and whatever the callback added. The callback gets the object and not the
    /// manager, which lets a test hang children under it before they are counted.
    /// </summary>
    CharacterManager Manager(Action<SceneObject>? before = null)
    {
        // The holder is there only to give the manager a parent, so that a test can see it leave
        // that parent.
        SceneObject holder = _host.World.CreateObject("holder");
        SceneObject obj = _host.World.CreateObject("CharacterManager", holder.Transform);
        obj.SetActive(false);
        var manager = obj.AddComponent<CharacterManager>();
        manager._characterTemplates = Paths.Select(p => "Characters/Renderers/" + p).ToArray();
        before?.Invoke(obj);
        obj.SetActive(true);
        return manager;
    }

    [Theory]
    [InlineData(CharacterType.DashingLady)]
    [InlineData(CharacterType.HappyDriver)]
    [InlineData(CharacterType.Mentor)]
    [InlineData(CharacterType.Penguin)]
    [InlineData(CharacterType.GiftGiver)]
    public void Each_character_has_a_renderer_that_draws_it_into_its_own_texture(CharacterType type)
    {
        CharacterManager manager = Manager();
        // The helper created the object under a holder, so a null parent here means the manager
        // detached itself.
        Assert.Null(manager.Transform.Parent);

        CharacterRenderer renderer = manager.GetCharacterRenderer(type)!;
        Assert.Equal(type, renderer.Character);
        // A renderer is made on the first request and then kept: asking again, by either enum with
        // the same number, returns the same instance, and the count stays at 1.
        Assert.Same(renderer, manager.GetCharacterRenderer(type));
        Assert.Same(renderer, manager.GetCharacterRenderer((LogicCharacterType)(int)type));
        Assert.Equal(1, manager.InstantiatedCharacterCount);
        // X is 10,000 for each renderer already counted, plus 1. None was there before, so 0 *
        // 10,000 + 1 = 1. The spacing keeps one character out of another's picture.
        Assert.Equal(new Vector2(1f, 10_000f), renderer.Transform.LocalPosition);
        RenderTexture texture = manager.GetCharacterImage(type)!;
        Assert.Equal((128, 256), (texture.Width, texture.Height));

        // The texture is filled while a frame is rendered, so reading it before this step would
        // find no character.
        _host.StepFrame();
        // Something of the character covers the middle of its picture, on a clear background.
        Image pixels = _render.ReadPixels(texture);
        // (64, 128) is the centre of the 128 by 256 texture. The corner pixel below must have an
        // alpha of exactly 0, which a filled background would fail.
        Assert.True(pixels.GetPixel(64, 128).A > 0.9f, $"{type} drew nothing in the middle");
        Assert.Equal(0f, pixels.GetPixel(1, 1).A);
        Assert.Contains(_screen.Draws, d => d.Target == texture);

        // The trigger only asks for the state; the animator enters it during the next frame.
        renderer.SetAnimationTrigger(CharacterRenderer.AnimationTrigger.Celebrate);
        _host.StepFrame();
        Assert.Equal("celebrate", renderer.characterAnimator!.CurrentState);
    }

    [Fact]
    public void Pre_placed_renderers_count_so_the_first_copy_sits_further_out()
    {
        // The callback runs before activation, so these two children are in place when the manager
        // counts what it already has.
        CharacterManager manager = Manager(obj =>
        {
            foreach (string tag in new[] { "gemma", "jackbot" })
                TemplateLoader.Instantiate(_host.World.GetSystem<AssetStore>()!.LoadResourceTemplate("Characters/Renderers/" + tag)!, _host.World, obj.Transform);
        });
        Assert.Equal(2, manager.InstantiatedCharacterCount);
        CharacterRenderer finn = manager.GetCharacterRenderer(CharacterType.Mentor)!;
        // Two renderers were counted before this one, so X is 2 * 10,000 + 1 = 20,001.
        Assert.Equal(20_001f, finn.Transform.LocalPosition.X);
    }

    [Fact]
    public void Out_of_range_types_and_triggers_are_argument_errors_naming_the_argument()
    {
        CharacterManager manager = Manager();
        // A cast to an enum is not checked by the language, so 5 and -1 reach the methods as they
        // are and the methods themselves must refuse them.
        Assert.Equal("characterType", Assert.Throws<ArgumentOutOfRangeException>(() => CharacterManager.LogicToGameCharacterType((LogicCharacterType)5)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetCharacterImage((LogicCharacterType)(-1)));
        CharacterRenderer renderer = manager.GetCharacterRenderer(CharacterType.Penguin)!;
        Assert.Equal("animationState", Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetAnimationTrigger((CharacterRenderer.AnimationTrigger)4)).ParamName);
    }

    [Fact]
    public void A_destroyed_renderer_releases_its_texture_and_a_portrait_fits_the_texture()
    {
        CharacterManager manager = Manager();
        CharacterRenderer renderer = manager.GetCharacterRenderer(CharacterType.GiftGiver)!;
        // Taken while the renderer is alive, because the last check needs the texture after its
        // owner is gone.
        RenderTexture texture = renderer.Texture!;

        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject face = _host.World.CreateObject("portrait", canvas.Transform);
        face.AddComponent<RectLayout>().SizeDelta = new Vector2(10, 10);
        face.AddComponent<UIImage>();
        var portrait = face.AddComponent<CharacterUIPotrait>();
        portrait.Initialise();
        // With no character given yet there is no texture to measure, so the 10 by 10 size must
        // survive this call.
        portrait.SetPotraitAspect();
        Assert.Equal(new Vector2(10, 10), face.GetComponent<RectLayout>()!.SizeDelta);
        // Hands the renderer's texture to the image and sizes the layout to it, from 10 by 10 to
        // 128 by 256.
        portrait.UpdateCharacter(renderer, false);
        Assert.Equal(new Vector2(128, 256), face.GetComponent<RectLayout>()!.SizeDelta);
        Assert.Same(texture, face.GetComponent<UIImage>()!.Sprite!.Texture);

        renderer.Object.Destroy();
        _host.StepFrame();
        Assert.True(texture.IsReleased);
    }

    [Fact]
    public void The_widget_makes_its_renderers_apart_and_swapping_leaves_it_hidden_with_the_new_character()
    {
        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject widget = _host.World.CreateObject("widget", canvas.Transform);
        widget.AddComponent<RectLayout>();
        SceneObject face = _host.World.CreateObject("portrait", widget.Transform);
        face.AddComponent<RectLayout>();
        face.AddComponent<UIImage>();
        var controller = widget.AddComponent<UICharacterController>();
        controller._uiPotrait = face.AddComponent<CharacterUIPotrait>();
        controller._characterTemplates._characterTemplates = Paths.Select(p => "Characters/Renderers/" + p).ToList();
        // Set before Setup, which makes the first active renderer from this choice.
        controller._defaultCharacter = CharacterType.Mentor;
        controller.Setup();
        // The widget spaces its renderers by 1,000 on both axes: the first stands at 1,000 and the
        // one made by the swap below at 2,000.
        Assert.Equal(new Vector2(1_000, 1_000), controller.ActiveCharacterRenderer!.Transform.Position);

        controller.SwapCharacter(CharacterType.Penguin, true, null);
        _host.StepSeconds(1.0);
        Assert.Equal(CharacterType.Penguin, controller.ActiveCharacterRenderer!.Character);
        Assert.Equal(new Vector2(2_000, 2_000), controller.ActiveCharacterRenderer.Transform.Position);
        // Hidden means two things here: the widget is moved to its offset and its alpha is 0.
        // ShowCharacter has to bring it back to zero offset.
        Assert.Equal(controller._offset, widget.GetComponent<RectLayout>()!.AnchoredPosition);
        Assert.Equal(0f, widget.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(controller.EnableUICharacterController(false));

        controller.ShowCharacter(true, null);
        _host.StepSeconds(1.0);
        Assert.Equal(Vector2.Zero, widget.GetComponent<RectLayout>()!.AnchoredPosition);

        // The object is held in a local because the controller drops its characters in the next
        // call, and the destruction is checked a frame later.
        SceneObject penguin = controller.ActiveCharacterRenderer.Object;
        controller.ClearCharacters();
        _host.StepFrame();
        Assert.True(penguin.IsDestroyed);
    }
}
