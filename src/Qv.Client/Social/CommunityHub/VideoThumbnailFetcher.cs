using System.Collections;
using System.Numerics;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.CommunityHub;

/// <summary>Downloads one video thumbnail into a texture and shows it on its own image at a set size.</summary>
public sealed class VideoThumbnailFetcher : Component
{
    public const int PlaceholderSize = 4;

    public float _width = 80f;
    public float _height = 45f;
    public Texture? _tex;
    public bool fetchSucceeded;

    /// <summary>Waits across frames for the picture at <paramref name="url"/>; a failure keeps the placeholder and logs why.</summary>
    public IEnumerator FetchYoutubeThumb(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _tex = Texture.FromImage(new Image(PlaceholderSize, PlaceholderSize), "placeholder");
        PictureRequest request = PictureDownloader.Request(url);
        while (!request.IsDone)
            yield return null;
        if (request.Texture is { } texture)
        {
            fetchSucceeded = true;
            _tex = texture;
        }
        else
        {
            Log.Warning("#VideoThumbnailFetcher - " + request.Error);
            fetchSucceeded = false;
        }
    }

    /// <summary>Puts the whole texture on this object's image at the fetcher's size.</summary>
    public void SetThumbnail()
    {
        if (_tex == null || GetComponent<UIImage>() is not { } image)
            return;
        image.Sprite = Sprite.FromTexture(_tex, new Vector2(1f, 1f));
        image.Color = Color.White;
        if (GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = new Vector2(_width, _height);
    }
}
