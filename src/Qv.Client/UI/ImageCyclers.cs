/*
 * Runs a slideshow on UI images as a routine: it shows a picture, steps a tint over it frame by
 * frame, then swaps to the next. The base class owns the timing and the current index, while the
 * two sealed classes supply the item count, the picture change and the images to tint. Enabling
 * starts the routine; disabling stops it and puts the tint back to white. Handing over a new list
 * restarts an active cycler, and an inactive one picks the list up when next enabled.
 */
using System.Collections;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Gradient = Qv.Engine.Time.Gradient;

namespace Qv.Client.UI;

/// <summary>Cycles an image through a set of pictures, tinting it along a gradient during each one.</summary>
public abstract class ImageCyclerBase : Component
{
    public float _animationLength = 1f;
    public Gradient _tintGradient = new([(0f, Qv.Engine.Rendering.Color.White), (1f, Qv.Engine.Rendering.Color.White)]);
    public int _currentIndex;
    public bool _randomize;

    Routine? _routine;

    public virtual void RestartAnimation()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Cycle());
    }

    public abstract void SetColor(Color color);

    public abstract void SetSprite(int index);

    public abstract int GetItemCount();

    protected override void OnEnable() => RestartAnimation();

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        SetColor(Qv.Engine.Rendering.Color.White);
    }

    // Menu thumbnails draw from the shared generator on purpose: a draw from the game's seeded one here
    // would shift every match played after this menu, so a seed would no longer replay it.
    IEnumerator Cycle()
    {
        // The count is read once per run, so a list that changes size is noticed only after a
        // restart.
        int count = GetItemCount();
        if (_randomize && count > 0)
            _currentIndex = Random.Shared.Next(0, count);
        if (count > 0)
            SetSprite(_currentIndex);
        // A lone picture stays up without the gradient running over it, and with no pictures the
        // routine just ends.
        if (count <= 1)
            yield break;
        while (true)
        {
            float elapsed = 0f;
            float progress = 0f;
            while (progress < 1f)
            {
                elapsed += Clock.DeltaTime;
                // With a length of 2 and 0.5 elapsed, progress is 0.25; a length of zero or less
                // jumps straight to 1 and avoids the division.
                progress = _animationLength > 0f ? Math.Min(1f, elapsed / _animationLength) : 1f;
                SetColor(_tintGradient.Evaluate(progress));
                // The last tint step doesn't wait, so the swap to the next picture falls in the
                // same frame.
                if (progress < 1f)
                    yield return null;
            }
            // In order, the index wraps: with 3 pictures, 2 is followed by 0. A random draw may
            // pick the same picture again.
            _currentIndex = _randomize ? Random.Shared.Next(0, count) : (_currentIndex + 1) % count;
            SetSprite(_currentIndex);
            // Keeps the endless loop from hanging the game when the length is zero, as the inner
            // loop then never yields.
            yield return null;
        }
    }
}

/// <summary>Cycles through content records' thumbnails, with podium pictures by their rarity's stars.</summary>
public sealed class ContentImageCycler : ImageCyclerBase
{
    public UIImage? _thumbnail;
    public UIImage? _podium;
    public UIImage? _podiumBase;
    public List<Sprite> _podiumSprites = [];
    public List<Sprite> _podiumBaseSprites = [];

    ContentInfoScriptable[] _contentInfos = [];

    public void SetContent(ContentInfoScriptable[] contentInfos)
    {
        _contentInfos = contentInfos ?? [];
        if (IsActiveAndEnabled)
            RestartAnimation();
    }

    public override int GetItemCount() => _contentInfos.Length;

    public override void SetColor(Color color)
    {
        foreach (UIImage? image in new[] { _thumbnail, _podium, _podiumBase })
        {
            if (image is not null)
                image.Color = color;
        }
    }

    public override void SetSprite(int index)
    {
        ContentInfoScriptable info = _contentInfos[index];
        if (_thumbnail is not null && info.Thumb is { } thumb)
        {
            _thumbnail.Sprite = thumb;
            _thumbnail.Layout.SizeDelta = thumb.Size;
        }
        if (ResourceManagerMono.Instance is not { } registry)
            return;
        // Stars count from 1 and list entries from 0, so 3 stars take entry 2; a number outside
        // the list leaves that picture as it was.
        int stars = RarityHelper.RarityToStars(registry.GetLogicRarityFromContentInfo(info));
        if (_podium is not null && stars - 1 >= 0 && stars - 1 < _podiumSprites.Count)
            _podium.Sprite = _podiumSprites[stars - 1];
        if (_podiumBase is not null && stars - 1 >= 0 && stars - 1 < _podiumBaseSprites.Count)
            _podiumBase.Sprite = _podiumBaseSprites[stars - 1];
    }
}

/// <summary>Cycles through item pictures, with an optional shadow showing the same picture.</summary>
public sealed class RandomThumbnail : ImageCyclerBase
{
    public List<Sprite> _itemThumbs = [];
    public UIImage? _image;
    public UIImage? _imageShadow;

    public void SetItemThumbs(Sprite[] itemThumbs)
    {
        // Copied, so later changes to the caller's array don't reach the cycler.
        _itemThumbs = [.. itemThumbs];
        if (IsActiveAndEnabled)
            RestartAnimation();
    }

    public override int GetItemCount() => _itemThumbs.Count;

    public override void SetColor(Color color)
    {
        _image ??= GetComponent<UIImage>();
        if (_image is not null)
            _image.Color = color;
    }

    public override void SetSprite(int index)
    {
        _image ??= GetComponent<UIImage>();
        if (_image is not null)
        {
            _image.Sprite = _itemThumbs[index];
            _image.Layout.SizeDelta = _itemThumbs[index].Size;
        }
        if (_imageShadow is not null)
        {
            _imageShadow.Sprite = _itemThumbs[index];
            _imageShadow.Layout.SizeDelta = _itemThumbs[index].Size;
        }
    }
}
