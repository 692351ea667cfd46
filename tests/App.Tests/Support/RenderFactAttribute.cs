using Brindlecote.Engine.Raylib.Hosting;

namespace Brindlecote.App.Tests.Support;

/// <summary>
/// A test that needs a real window. Without a display it is skipped on a developer's machine, so
/// `dotnet test` stays green there; CI sets BRINDLECOTE_RENDER_TESTS=1 under a virtual display, and
/// then a missing display fails the test instead of skipping it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RenderFactAttribute : FactAttribute
{
    public const string RequiredVariable = "BRINDLECOTE_RENDER_TESTS";

    public RenderFactAttribute()
    {
        if (!WindowHost.HasDisplay() && !IsRequired)
        {
            Skip = "needs a display (CI runs it under xvfb-run with " + RequiredVariable + "=1)";
        }
    }

    public static bool IsRequired => Environment.GetEnvironmentVariable(RequiredVariable) == "1";
}
