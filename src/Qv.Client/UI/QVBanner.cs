using System.Collections;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A small notice that slides down into place from one banner height above it, stays a while and slides
/// back up; the dialog manager shows them one at a time, apart from the dialogs. Frame time throughout.
/// </summary>
public class QVBanner : Component
{
    public QVDialogManager.QVBannerType BannerType;
    public float OpenAnimationLength = 1f;
    public float CloseAnimationLength = 1f;
    public float CloseDelay = 1f;

    Routine? _routine;

    public RectLayout RectTransform => GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    public virtual void Open()
    {
        Object.SetActive(true);
        StopRoutine(_routine);
        _routine = StartRoutine(OpenRoutine());
    }

    public virtual void Close()
    {
        StopRoutine(_routine);
        _routine = null;
        if (Object.ActiveInHierarchy)
            _routine = StartRoutine(CloseRoutine());
        else
            Object.Destroy();
        if (QVDialogManager.Instance is { } manager)
        {
            manager.OnCurrentBannerClosed();
            manager.NextBanner();
        }
    }

    protected virtual IEnumerator OpenRoutine()
    {
        RectLayout rect = RectTransform;
        float height = rect.SizeDelta.Y;
        float t = 0f;
        while (t < OpenAnimationLength)
        {
            SetY(rect, float.Lerp(height, 0f, EasingFunctions.EaseInOutCubic(t / OpenAnimationLength)));
            yield return null;
            t += Clock.DeltaTime;
        }
        // The last step of the slide stops short of the rest place.
        SetY(rect, 0f);
        t = 0f;
        while (t < CloseDelay)
        {
            yield return null;
            t += Clock.DeltaTime;
        }
        Close();
    }

    protected virtual IEnumerator CloseRoutine()
    {
        RectLayout rect = RectTransform;
        float height = rect.SizeDelta.Y;
        float t = 0f;
        while (t < CloseAnimationLength)
        {
            SetY(rect, float.Lerp(0f, height, EasingFunctions.EaseInOutCubic(t / CloseAnimationLength)));
            yield return null;
            t += Clock.DeltaTime;
        }
        Object.Destroy();
    }

    static void SetY(RectLayout rect, float y) => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
}
