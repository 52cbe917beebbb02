using System.Reflection.Metadata;

namespace Varn.Engine.Storage;

internal static class NrbfValues
{
    public static T Convert<T>(object? value, NrbfObject owner, string memberName)
    {
        if (value is T typed)
        {
            return typed;
        }
        if (value is null && default(T) is null)
        {
            return default!;
        }
        if (typeof(T).IsEnum && value is NrbfClass { Type.IsEnum: true } enumValue
            && enumValue.TryGet(NrbfType.EnumValueMember, out object? raw) && raw is not null
            && raw.GetType() == System.Enum.GetUnderlyingType(typeof(T)))
        {
            return (T)System.Enum.ToObject(typeof(T), raw);
        }
        throw new NrbfReadException($"Member '{memberName}' of '{owner.Type.Name}' holds {Describe(value)}, expected {typeof(T).Name}.");
    }

    public static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a string",
        NrbfObject o => $"'{o.Type.Name}'",
        _ => $"a {value.GetType().Name}",
    };
}

internal static class NrbfTypeNames
{
    /// <summary>
    /// A comparable name that keeps full names, generic arguments and simple library names but drops library
    /// versions, culture and key, so that a file written under another version of a library still matches.
    /// </summary>
    public static string MatchKey(TypeName typeName) => Core(typeName) + ", " + (typeName.AssemblyName?.Name ?? "");

    private static string Core(TypeName typeName)
    {
        if (typeName.IsSZArray)
        {
            return Core(typeName.GetElementType()) + "[]";
        }
        if (typeName.IsConstructedGenericType)
        {
            var builder = new System.Text.StringBuilder(Core(typeName.GetGenericTypeDefinition()));
            builder.Append('[');
            var arguments = typeName.GetGenericArguments();
            for (int i = 0; i < arguments.Length; i++)
            {
                builder.Append(i == 0 ? "[" : ",[").Append(MatchKey(arguments[i])).Append(']');
            }
            return builder.Append(']').ToString();
        }
        // Multi-dimensional arrays, pointers and references never match a type we describe; their full name keeps them apart.
        return typeName.IsSimple ? typeName.FullName : typeName.FullName + "!";
    }
}
