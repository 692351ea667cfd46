namespace Brindlecote.Engine;

/// <summary>
/// Marks a private or protected field as saved data: the JSON field serialiser writes it under the
/// field's own name, as it does every public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a field or <c>Construct</c> method whose values come from the injection container.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true a missing binding leaves the field at its default instead of failing.</summary>
    public bool Optional { get; init; }
}
