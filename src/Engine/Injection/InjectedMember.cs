/*
 * Pairs one reflected field or property with the request describing its dependency, so a caller
 * can write the value through one method whichever kind it is.
 */
using System.Reflection;

namespace Brindlecote.Engine.Injection;

/// <summary>A field or property marked <see cref="InjectAttribute"/>, with its dependency.</summary>
internal sealed class InjectedMember
{
    /// <summary>
    /// Each constructor fills one of these two and leaves the other null; Set chooses by that.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public InjectedMember(FieldInfo field, Request request)
    {
        this.field = field;
        Request = request;
    }

    public InjectedMember(PropertyInfo property, Request request)
    {
        this.property = property;
        Request = request;
    }

    public Request Request { get; }

    public void Set(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            // A non-public setter works too: InjectionInfo rejects only properties with no setter
            // at all.
            property!.SetValue(target, value);
        }
    }
}
