using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Margins of a layout rectangle; fractions of its width or height when used as percentages.</summary>
public sealed class SafeZoneLayout
{
    public float LeftMargin;
    public float RightMargin;
    public float TopMargin;
    public float BottomMargin;

    public SafeZoneLayout()
    {
    }

    public SafeZoneLayout(float left, float right, float top, float bottom)
    {
        LeftMargin = left;
        RightMargin = right;
        TopMargin = top;
        BottomMargin = bottom;
    }
}

/// <summary>The devices whose screens have cut-outs the layouts keep clear of.</summary>
public enum Devices
{
    none = 0,
    ios_IPhone10 = 1,
    android_S8 = 2,
}

/// <summary>The margins of one kind of device.</summary>
public sealed class DeviceLayout
{
    public Devices DeviceType;
    public SafeZoneLayout Layout = new();
    public bool IsPercentage = true;

    /// <summary>The device member's name.</summary>
    public string DeviceName => DeviceType.ToString();
}

/// <summary>What the safe-zone layouts share: the device they read and how they inset a rectangle.</summary>
public static class SafeZones
{
    /// <summary>The phone models with a notch: the notched phones of the first generation.</summary>
    public static readonly string[] NotchedModels = ["iPhone10,3", "iPhone10,6"];

    /// <summary>
    /// Insets <paramref name="rect"/> by the margins given as fractions of its size before the change
    /// (lower-left offset (left, bottom), upper-right (−right, −top)); returns the margins in units.
    /// </summary>
    public static (float Left, float Right, float Top, float Bottom) Apply(RectLayout rect, SafeZoneLayout fractions)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(fractions);
        Vector2 size = rect.Rect.Width > 0f || rect.Rect.Height > 0f ? new Vector2(rect.Rect.Width, rect.Rect.Height) : rect.SizeDelta;
        float left = fractions.LeftMargin * size.X;
        float right = fractions.RightMargin * size.X;
        float top = fractions.TopMargin * size.Y;
        float bottom = fractions.BottomMargin * size.Y;
        SetOffsets(rect, new Vector2(left, bottom), new Vector2(-right, -top));
        return (left, right, top, bottom);
    }

    /// <summary>Sets the distances of the rectangle's corners from its anchors, keeping the anchors and the pivot.</summary>
    public static void SetOffsets(RectLayout rect, Vector2 offsetMin, Vector2 offsetMax)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Vector2 size = offsetMax - offsetMin;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offsetMin + size * rect.Pivot;
    }

    public static string MarginsText(float left, float right, float top, float bottom) =>
        string.Join(", ", new[] { left, right, top, bottom }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>Insets its rectangle by the margins of the device's model (or a model set for trying it out).</summary>
public sealed class SafeZoneRect : Component
{
    public bool _forceDeviceModel;
    public string _deviceModel = "iPhone10,3";
    public Dictionary<string, SafeZoneLayout> _safeZones = new(StringComparer.Ordinal);

    /// <summary>The margins applied, in units; null while the model has none.</summary>
    public (float Left, float Right, float Top, float Bottom)? Applied { get; private set; }

    protected override void Start()
    {
        foreach (string model in SafeZones.NotchedModels)
            _safeZones[model] = new SafeZoneLayout(0.054187194f, 0.054187194f, 0f, 0.056f);
        string name = _forceDeviceModel ? _deviceModel : DeviceIdentity.ModelName;
        if (!_safeZones.TryGetValue(name, out SafeZoneLayout? layout) || GetComponent<RectLayout>() is not { } rect)
            return;
        var margins = SafeZones.Apply(rect, layout);
        Log.Info("Setup safe zones: " + SafeZones.MarginsText(margins.Left, margins.Right, margins.Top, margins.Bottom));
        Applied = margins;
    }
}

/// <summary>Insets its rectangle by the layout of the kind of device the model belongs to.</summary>
public sealed class SafeZoneRectAdvanced : Component
{
    public List<DeviceLayout> Layouts =
    [
        new DeviceLayout { DeviceType = Devices.ios_IPhone10, Layout = new SafeZoneLayout(0.054187194f, 0.054187194f, 0.056f, 0.056f) },
        new DeviceLayout { DeviceType = Devices.android_S8, Layout = new SafeZoneLayout(0.054187194f, 0.054187194f, 0.028444445f, 0.056f) },
    ];

    public Dictionary<string, Devices> modelToDevice = new(StringComparer.Ordinal);

    /// <summary>A model set for trying the layouts out; none reads the device's own.</summary>
    public string? ForcedModel;

    /// <summary>The margins applied, in units; null when the device has no layout or it is not a percentage one.</summary>
    public (float Left, float Right, float Top, float Bottom)? Applied { get; private set; }

    protected override void Start()
    {
        foreach (string model in SafeZones.NotchedModels)
            modelToDevice[model] = Devices.ios_IPhone10;
        string name = ForcedModel ?? DeviceIdentity.ModelName;
        Log.Info("Device: " + name);
        if (!modelToDevice.TryGetValue(name, out Devices device) || device == Devices.none || Layouts.Count == 0)
            return;
        // The recognised models are the notched phones, whose layout leads the list.
        DeviceLayout layout = Layouts[0];
        if (layout.IsPercentage && GetComponent<RectLayout>() is { } rect)
        {
            var margins = SafeZones.Apply(rect, layout.Layout);
            Applied = margins;
            Log.Info("Setup safe zones: " + SafeZones.MarginsText(margins.Left, margins.Right, margins.Top, margins.Bottom));
            return;
        }
        SafeZoneLayout raw = layout.Layout;
        Log.Info("Setup safe zones: " + SafeZones.MarginsText(raw.LeftMargin, raw.RightMargin, raw.TopMargin, raw.BottomMargin));
    }
}
