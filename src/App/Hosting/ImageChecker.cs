/*
 * Reports on a screenshot in words and as an exit code, so a script can tell a blank or unreadable
 * image from a drawn one.
 */
using Brindlecote.Engine.Raylib.Hosting;

namespace Brindlecote.App.Hosting;

/// <summary>The <c>--check-image</c> command: is a screenshot more than one flat colour?</summary>
internal static class ImageChecker
{
    public static int Check(string path, TextWriter output, TextWriter error)
    {
        if (ImageCheck.Inspect(path) is not { } info)
        {
            error.WriteLine($"brindlecote: '{path}' is not a readable image.");
            return Program.Failed;
        }

        output.WriteLine($"{path}: {info.Width}×{info.Height}, {info.Colours} distinct colours.");
        // Two distinct colours are enough to pass; a blank image still gets its size line above.
        if (info.Colours <= 1)
        {
            error.WriteLine($"brindlecote: '{path}' is blank (one colour only).");
            return Program.Failed;
        }

        return Program.Ok;
    }
}
