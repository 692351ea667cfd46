using Brindlecote.Engine;

namespace Brindlecote.App.Demos;

/// <summary>
/// A hand-made scene chosen with <c>--demo NAME</c>, so a person can look at one facility or
/// subsystem in the window. Every non-abstract implementation in this assembly is listed by
/// <c>--help</c>.
/// </summary>
internal interface IDemo
{
    /// <summary>The name given after <c>--demo</c>.</summary>
    string Name { get; }

    /// <summary>One line for <c>--help</c>.</summary>
    string Description { get; }

    /// <summary>Fills <paramref name="scene"/> with the demo's objects (camera and light included).</summary>
    void Build(Scene scene);
}
