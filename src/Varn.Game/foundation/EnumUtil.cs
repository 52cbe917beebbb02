/*
 * Lists an enumeration's members by reflection, as names or as typed values. Both methods read one
 * sorted field list, so index i of the names matches index i of the values.
 */
using System.Reflection;
using Varn.Engine.Rendering;

namespace Varn;

public static class EnumUtil
{
    /// <summary>The member names in declaration order.</summary>
    public static string[] FromEnumToStringArray(Type enumType) => Members(enumType).Select(f => f.Name).ToArray();

    /// <summary>The member values in declaration order.</summary>
    public static Array FromEnumToArray(Type enumType)
    {
        var fields = Members(enumType);
        var values = Array.CreateInstance(enumType, fields.Length);
        for (int i = 0; i < fields.Length; i++)
        {
            values.SetValue(fields[i].GetValue(null), i);
        }

        return values;
    }

    private static FieldInfo[] Members(Type enumType)
    {
        if (!enumType.IsEnum)
        {
            throw new ArgumentException(enumType.Name + " is not an enumeration", nameof(enumType));
        }

        // Reflection promises no field order, so the metadata token restores declaration order.
        // Members sharing a value stay separate entries.
        return enumType.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken).ToArray();
    }
}
