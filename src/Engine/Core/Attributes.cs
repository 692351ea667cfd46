namespace Brindlecote.Engine;

/// <summary>
/// Marks a private or protected field as saved data: the JSON field serialiser writes it under the
/// field's own name, as it does every public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>
/// Marks a field, property or method whose values come from the injection container, the
/// constructor it creates an object with, or (with <see cref="Optional"/>) a parameter that may
/// stay unbound.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Constructor | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true a missing binding leaves the field at its default (a parameter gets its default) instead of failing.</summary>
    public bool Optional { get; init; }
}
