namespace Qv.Client.Content;

/// <summary>A helmet's integer content id as a type; any content number casts to it.</summary>
public enum HelmetID
{
    None = -1,
}
