namespace Brindlecote.Engine.Injection;

/// <summary>How a dependency is asked for: one instance, or every bound instance as a collection.</summary>
internal enum RequestShape
{
    Single,
    List,
    ReadOnlyList,
    Array,
    Enumerable,
}
