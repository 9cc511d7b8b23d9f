namespace Qv.Engine.Scenes;

/// <summary>
/// Marks a non-public field of a component as set from templates. Public fields and public
/// properties with a getter and a setter are template fields without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class TemplateFieldAttribute : Attribute;
