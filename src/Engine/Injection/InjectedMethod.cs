using System.Reflection;

namespace Brindlecote.Engine.Injection;

/// <summary>An injected method (a <c>Construct</c> or one marked <see cref="InjectAttribute"/>) with its dependencies in parameter order.</summary>
internal sealed class InjectedMethod
{
    public InjectedMethod(MethodInfo method, Request[] parameters)
    {
        Invoker = MethodInvoker.Create(method);
        Parameters = parameters;
    }

    public MethodInvoker Invoker { get; }

    public Request[] Parameters { get; }
}
