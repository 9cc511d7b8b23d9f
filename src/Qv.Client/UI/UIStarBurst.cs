/*
 * Drives a short effect made of UI images. Play builds the star objects on first use, gives each a
 * fresh direction, speed and spin, and sets the shared age to 0. Update then moves, turns and
 * fades them until the age reaches the lifetime, and hides them again.
 */
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A burst of small star images on a screen canvas: they fly out from the centre, spin and fade.
/// The images are made once and reused by every burst.
/// </summary>
public sealed class UIStarBurst : Component
{
    /// <summary>
    /// Read together with size when the stars are first built, so changing either after the first
    /// Play leaves the existing stars as they are.
    /// </summary>
    public int count = 12;
    public float speed = 260f;
    public float lifetime = 0.8f;
    public float size = 26f;
    public Color color = Color.White;

    readonly List<(SceneObject Star, Vector2 Velocity, float Spin)> _stars = new();
    /// <summary>
    /// Starts at the largest float so that Update stays idle and IsPlaying is false until Play sets
    /// it to 0.
    /// </summary>
    float _age = float.MaxValue;

    public bool IsPlaying => _age < lifetime;

    public void Play()
    {
        if (_stars.Count == 0)
            Build();
        _age = 0f;
        for (int i = 0; i < _stars.Count; i++)
        {
            // Even spacing plus a shift of up to 0.2 radians: with 12 stars, star 3 points a
            // quarter turn round, give or take that shift.
            float angle = MathF.Tau * i / _stars.Count + GameRandom.Range(-0.2f, 0.2f);
            float v = speed * GameRandom.Range(0.6f, 1.2f);
            _stars[i] = (_stars[i].Star, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v, GameRandom.Range(-360f, 360f));
            _stars[i].Star.SetActive(true);
            _stars[i].Star.GetComponent<RectLayout>()!.AnchoredPosition = Vector2.Zero;
        }
    }

    void Build()
    {
        Sprite star = UIShapes.Star(size / 2f, color);
        for (int i = 0; i < count; i++)
        {
            SceneObject o = World.CreateObject("Star" + i, Transform);
            o.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
            UIImage image = o.AddComponent<UIImage>();
            image.Sprite = star;
            image.RaycastTarget = false;
            o.SetActive(false);
            _stars.Add((o, Vector2.Zero, 0f));
        }
    }

    protected override void Update()
    {
        if (_age >= lifetime)
            return;
        float dt = Clock.UnscaledDeltaTime;
        _age += dt;
        float k = Math.Clamp(_age / lifetime, 0f, 1f);
        foreach ((SceneObject s, Vector2 velocity, float spin) in _stars)
        {
            RectLayout layout = s.GetComponent<RectLayout>()!;
            layout.AnchoredPosition += velocity * dt * (1f - k);
            s.Transform.LocalRotation += spin * dt;
            UIImage image = s.GetComponent<UIImage>()!;
            // Squaring k holds the brightness early on: halfway through, alpha is still 0.75 while
            // the outward speed is already halved.
            image.Color = color.WithAlpha(1f - k * k);
            if (k >= 1f)
                s.SetActive(false);
        }
    }
}
