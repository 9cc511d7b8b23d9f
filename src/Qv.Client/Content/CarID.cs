namespace Qv.Client.Content;

/// <summary>A car's integer content id as a type; any content number casts to it.</summary>
public enum CarID
{
    None = -1,
}
