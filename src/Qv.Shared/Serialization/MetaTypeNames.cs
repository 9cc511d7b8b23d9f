using System.Text;

namespace Qv.Shared.Serialization;

/// <summary>
/// Type names as error messages show them: no namespace, generic arguments in angle brackets without
/// spaces ("OrderedDictionary&lt;LogicCarId,LogicCar&gt;"), nested types after their outer type and a
/// full stop, arrays with square brackets.
/// </summary>
public static class MetaTypeNames
{
    public static string Of(Type type)
    {
        StringBuilder text = new();
        Append(text, type);
        return text.ToString();
    }

    private static void Append(StringBuilder text, Type type)
    {
        if (type.IsArray)
        {
            Append(text, type.GetElementType()!);
            text.Append('[').Append(',', type.GetArrayRank() - 1).Append(']');
            return;
        }
        if (type.IsNested && !type.IsGenericParameter && type.DeclaringType is { } outer)
        {
            Append(text, outer);
            text.Append('.');
        }
        string name = type.Name;
        int tick = name.IndexOf('`');
        text.Append(tick < 0 ? name : name[..tick]);
        if (type.IsConstructedGenericType)
        {
            Type[] arguments = type.GetGenericArguments();
            int own = arguments.Length - (type.DeclaringType?.GetGenericArguments().Length ?? 0);
            if (own > 0)
            {
                text.Append('<');
                for (int i = arguments.Length - own; i < arguments.Length; i++)
                {
                    if (i > arguments.Length - own)
                        text.Append(',');
                    Append(text, arguments[i]);
                }
                text.Append('>');
            }
        }
    }
}
