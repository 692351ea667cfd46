namespace Brindlecote.Engine.Injection;

/// <summary>
/// The container could not do what was asked: a binding is missing or ambiguous, constructors
/// depend on each other in a cycle, or a binding's source cannot produce its contract. The
/// message names the type and who asked for it.
/// </summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public InjectionException()
    {
    }
}
