using System.Reflection;
using Brindlecote.Engine;

namespace BCSDK.Extensions;

public static class ComponentExt
{
    private const BindingFlags DeclaredInstance =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies onto <paramref name="component"/> the writable properties, then the fields, that
    /// <paramref name="other"/>'s exact type declares itself (inherited members are left alone).
    /// Returns <paramref name="component"/>, or null when the two are not of the same type.
    /// </summary>
    public static T? GetCopyOf<T>(this T component, T other)
        where T : Component
    {
        var type = component.GetType();
        if (type != other.GetType())
        {
            return null;
        }

        foreach (var property in type.GetProperties(DeclaredInstance))
        {
            if (!property.CanWrite || property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            try
            {
                property.SetValue(component, property.GetValue(other));
            }
            catch (Exception)
            {
                // A property that refuses the copy is skipped; the rest still copy.
            }
        }

        foreach (var field in type.GetFields(DeclaredInstance))
        {
            if (!field.IsLiteral)
            {
                field.SetValue(component, field.GetValue(other));
            }
        }

        return component;
    }
}
