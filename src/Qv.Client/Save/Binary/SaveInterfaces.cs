namespace Qv.Client.Save.Binary;

/// <summary>
/// A class stored in the bag form: its record's members are the entries it puts into a
/// <see cref="MemberBag"/>, not its fields. <see cref="ReadBag"/> runs on a blank instance once
/// every entry has arrived.
/// </summary>
public interface IBagSerializable
{
    void WriteBag(MemberBag bag);

    void ReadBag(MemberBag bag, ReadContext context);
}

/// <summary>An object read from the stream that stands for another one.</summary>
public interface IPlaceholderObject
{
    object? GetRealObject(ReadContext context);
}

/// <summary>An object told once the whole graph it belongs to is complete.</summary>
public interface ICompletionListener
{
    void OnGraphComplete(object? sender);
}

/// <summary>Fills an object from its bag in place of its own bag constructor.</summary>
public interface ISaveSurrogate
{
    object? SetObjectData(object obj, MemberBag bag, ReadContext context, ISaveSurrogateSelector selector);
}

public interface ISaveSurrogateSelector
{
    ISaveSurrogate? GetSurrogate(ClassDescriptor type, ReadContext context, out ISaveSurrogateSelector? selector);
}

/// <summary>Asked first for every library class; may only answer with registered descriptors.</summary>
public interface ISaveBinder
{
    ClassDescriptor? BindToDescriptor(string libraryName, string className);
}

/// <summary>The state word handed to bag constructors, surrogates and placeholders.</summary>
public sealed class ReadContext(SaveMethodBindings? methodBindings = null)
{
    public const int AllStates = 255;

    public int State { get; } = AllStates;

    /// <summary>The methods stored callbacks may be bound to.</summary>
    public SaveMethodBindings MethodBindings { get; } = methodBindings ?? SaveMethodBindings.Shared;
}
