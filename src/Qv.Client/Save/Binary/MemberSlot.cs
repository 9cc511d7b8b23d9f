using System.Reflection;

namespace Qv.Client.Save.Binary;

/// <summary>One stored member of a registered class: its stream name, declared type and storage.</summary>
public sealed class MemberSlot
{
    private readonly FieldInfo _field;

    internal MemberSlot(string name, FieldInfo field)
    {
        Name = name;
        _field = field;
    }

    /// <summary>The member's name in the stream (a base-class member may carry a "Base+" prefix).</summary>
    public string Name { get; }

    /// <summary>The member's name in its declaring class.</summary>
    public string DeclaredName => _field.Name;

    public Type DeclaredType => _field.FieldType;

    public bool IsPrivate => _field.IsPrivate;

    public Type DeclaringType => _field.DeclaringType!;

    /// <summary>Sets the member; a value whose type does not fit fails with an argument error.</summary>
    public void SetValue(object instance, object? value) => _field.SetValue(instance, value);

    public object? GetValue(object instance) => _field.GetValue(instance);

    public override string ToString() => Name;
}
