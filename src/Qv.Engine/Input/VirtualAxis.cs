namespace Qv.Engine.Input;

/// <summary>
/// An axis that on-screen controls set. Registered under a name with <see cref="InputSystem.RegisterVirtualAxis"/>;
/// <see cref="InputSystem.GetAxis"/> of that name answers this value whenever it is further from 0
/// than the keys' and controllers' value, so both kinds of control work side by side.
/// </summary>
public sealed class VirtualAxis
{
    private float _value;

    internal VirtualAxis(string name) => Name = name;

    public string Name { get; }

    /// <summary>The value, −1 .. 1; it takes effect at once, not at the next poll.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>False once unregistered: setting it then changes nothing anyone reads.</summary>
    public bool IsRegistered { get; internal set; } = true;
}
