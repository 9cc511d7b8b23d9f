namespace Qv.Client.Save.Binary;

/// <summary>
/// The methods a stored callback may be bound to, each registered by its callback type name,
/// declaring class name and method name. A stream can only name methods listed here, so reading a
/// save never binds or runs anything else. Nothing the game stores today holds a callback, so the
/// shared table starts empty.
/// </summary>
public sealed class SaveMethodBindings
{
    private readonly Dictionary<(string CallbackType, string DeclaringClass, string Method), Binding> _bindings = [];

    public static SaveMethodBindings Shared { get; } = new();

    public sealed record Binding(Type CallbackType, System.Reflection.MethodInfo Method);

    public void Register(string callbackTypeName, string declaringClassName, Type callbackType, System.Reflection.MethodInfo method)
    {
        lock (_bindings)
            _bindings[(callbackTypeName, declaringClassName, method.Name)] = new Binding(callbackType, method);
    }

    public Binding? Find(string? callbackTypeName, string? declaringClassName, string? methodName)
    {
        if (callbackTypeName == null || declaringClassName == null || methodName == null)
            return null;
        lock (_bindings)
            return _bindings.GetValueOrDefault((callbackTypeName, declaringClassName, methodName));
    }
}
