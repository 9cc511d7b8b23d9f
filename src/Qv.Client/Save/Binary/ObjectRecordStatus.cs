namespace Qv.Client.Save.Binary;

public enum ObjectRecordStatus
{
    /// <summary>The id is known only from references.</summary>
    Unregistered = 0,

    /// <summary>Registered, but a placeholder (or an object handled by a surrogate) not yet resolved.</summary>
    ReferenceUnsolved = 1,

    /// <summary>A placeholder not resolved after the first cycle; it gets one more try.</summary>
    ReferenceSolvingDelayed = 2,

    ReferenceSolved = 3,
}
