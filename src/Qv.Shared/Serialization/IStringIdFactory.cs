namespace Qv.Shared.Serialization;

/// <summary>Creates the one instance of an id type for a validated text; the source generator implements it.</summary>
public interface IStringIdFactory<TSelf>
    where TSelf : StringId<TSelf>, IStringIdFactory<TSelf>
{
    static abstract TSelf CreateInstance(string value);
}
