namespace Qv.Engine.Scenes;

/// <summary>
/// Marks a field of a component that the game fills once, when the component is created (just before
/// its <c>OnCreate</c>), from what the world's <see cref="ComponentDependencies"/> provide. A required
/// one that nothing provides fails the creation with an error naming the component and the missing type;
/// an <see cref="Optional"/> one is left null, for a component that runs on without it (no sound device,
/// a scene run on its own) and checks it where it is used. A component attached to an inactive object is
/// also given what runs at once, without failing, since its owner may call it before the object first shows.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class DependencyAttribute : Attribute
{
    /// <summary>Absence is normal: the field stays null instead of failing the creation.</summary>
    /// <remarks>
    /// A field rather than a property: the runtime sets an attribute's named field directly, where it would
    /// call a property's setter through a stub it compiles on the first scene's first frame.
    /// </remarks>
    public bool Optional;
}
