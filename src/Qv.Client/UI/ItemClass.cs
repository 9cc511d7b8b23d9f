using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A whole-number size or gap of list entries, in canvas units.</summary>
public readonly record struct IntSize(int X, int Y);

/// <summary>How a virtualised list makes, fills and disposes of the views of one kind of row.</summary>
public interface IItemClass
{
    RectLayout Instantiate();

    void Configure(RectLayout view, object src, int index);

    void Destroy(RectLayout view);

    int MaxItemsPerRow { get; }

    IntSize? Size { get; }

    /// <summary>The row-grouping type in place of the source's own type, or null.</summary>
    Type? OverrideType { get; }
}

/// <summary>An item class from three functions: make a view, fill it from a source and its index, and (optionally) dispose of it.</summary>
public class ItemClass<TSource, TComponent> : IItemClass where TComponent : Component
{
    public Func<TComponent>? InstantiateFunc;
    public Action<TComponent, TSource, int>? ConfigureFunc;
    public Action<TComponent>? DestroyFunc;

    public virtual Type? OverrideType { get; set; }

    public virtual int MaxItemsPerRow { get; set; } = 1;

    public virtual IntSize? Size { get; set; }

    public virtual RectLayout Instantiate()
    {
        if (InstantiateFunc is null)
            throw new InvalidOperationException($"#ItemClass - No instantiate function for {typeof(TSource).Name} rows");
        TComponent component = InstantiateFunc();
        return component.GetComponent<RectLayout>() ?? component.Object.AddComponent<RectLayout>();
    }

    public virtual void Configure(RectLayout view, object src, int index)
    {
        TComponent component = view.GetComponent<TComponent>()
            ?? throw new InvalidOperationException($"#ItemClass - View '{view.Object.Name}' carries no {typeof(TComponent).Name}");
        ConfigureFunc?.Invoke(component, (TSource)src, index);
    }

    public virtual void Destroy(RectLayout view)
    {
        if (DestroyFunc is not null && view.GetComponent<TComponent>() is { } component)
            DestroyFunc(component);
        else
            view.Object.Destroy();
    }
}
