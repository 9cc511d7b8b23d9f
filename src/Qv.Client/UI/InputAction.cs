namespace Qv.Client.UI;

/// <summary>An entry of the back-key stack: <see cref="OnClickFunc"/> answers true when its entry is to be removed.</summary>
public readonly record struct InputAction(string Id, Func<bool>? OnClickFunc);
