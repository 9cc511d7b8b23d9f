using System.Numerics;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>A headless world with the game's input bindings, a UI system and one 1280 × 720 canvas (one canvas unit per pixel).</summary>
public sealed class ScrollWorld : IDisposable
{
    public ScrollWorld()
    {
        Host = new HeadlessHost();
        Input = GameAssembly.Assemble(Host.World, new GameOptions
        {
            InputBackend = Keys,
            Screen = Screen,
            Physics = false,
            Audio = false,
            ContentRoot = null,
            Scenes = false,
        }).Input!;
        Canvas = World.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public HeadlessInputBackend Keys { get; } = new();
    public HeadlessRenderBackend Screen { get; } = new();
    public InputSystem Input { get; }
    public SceneObject Canvas { get; }
    public World World => Host.World;

    /// <summary>An inactive object under the canvas, centred, of the given size: add components, then activate it.</summary>
    public SceneObject Node(string name, Vector2 size, SceneObject? parent = null, bool active = false)
    {
        SceneObject o = World.CreateObject(name, (parent ?? Canvas).Transform);
        o.SetActive(active);
        o.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), size, pivot: new Vector2(0.5f, 0.5f));
        return o;
    }

    /// <summary>A hittable plain image on the object.</summary>
    public UIImage Image(SceneObject o)
    {
        UIImage image = o.AddComponent<UIImage>();
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A canvas point (y up, origin bottom-left) as the screen pixel the pointer sits on.</summary>
    public static Vector2 Pixel(Vector2 canvas) => new(canvas.X, 720f - canvas.Y);

    public void Press(Vector2 canvas)
    {
        Keys.MovePointer(Pixel(canvas));
        Keys.PressPointer();
        Host.StepFrame();
    }

    /// <summary>Moves the held pointer by <paramref name="step"/> canvas units once a frame, <paramref name="frames"/> times.</summary>
    public Vector2 Drag(Vector2 from, Vector2 step, int frames)
    {
        Vector2 at = from;
        for (int i = 0; i < frames; i++)
        {
            at += step;
            Keys.MovePointer(Pixel(at));
            Host.StepFrame();
        }
        return at;
    }

    public void Release()
    {
        Keys.ReleasePointer();
        Host.StepFrame();
    }

    public void Dispose() => Host.Dispose();
}
