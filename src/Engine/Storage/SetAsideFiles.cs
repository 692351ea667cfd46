using System.Globalization;
using System.Text.RegularExpressions;

namespace Brindlecote.Engine.Storage;

/// <summary>
/// Unusable files renamed out of the way, never deleted on sight: "&lt;file&gt;.corrupt-&lt;UTC time&gt;"
/// beside the original, where a player can find them. Only the newest few of each file are kept.
/// </summary>
internal static partial class SetAsideFiles
{
    /// <summary>How many set-aside copies of one file are kept; older ones are removed.</summary>
    public const int Kept = 5;

    /// <summary>
    /// Renames <paramref name="path"/> (a file or a folder) aside and returns its new path, with the
    /// set-aside copy the bound pushed out, if any.
    /// </summary>
    /// <exception cref="IOException">It could not be renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">It could not be renamed.</exception>
    public static (string Moved, string? Removed) MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{path}.corrupt-{stamp}";
        var moved = baseName;
        for (var attempt = 2; Exists(moved); attempt++)
        {
            moved = string.Create(CultureInfo.InvariantCulture, $"{baseName}-{attempt}");
        }

        if (Directory.Exists(path))
        {
            Directory.Move(path, moved);
        }
        else
        {
            File.Move(path, moved, overwrite: false);
        }

        return (moved, Prune(path));
    }

    /// <summary>The set-aside copies of <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> Of(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        try
        {
            return [.. Directory.EnumerateFileSystemEntries(folder, name + ".corrupt-*")
                .Select(entry => (entry, match: Stamp().Match(Path.GetFileName(entry)[(name.Length + ".corrupt-".Length)..])))
                .Where(c => c.match.Success)
                .OrderBy(c => c.match.Groups[1].Value, StringComparer.Ordinal)
                .ThenBy(c => c.match.Groups[2].Success ? int.Parse(c.match.Groups[2].Value, CultureInfo.InvariantCulture) : 1)
                .Select(c => c.entry)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>A sentence for the log naming the copy the bound removed, or nothing.</summary>
    public static string RemovedNote(string? removed) =>
        removed is null ? "" : $" (Only the newest {Kept} set-aside copies are kept; {removed} was removed.)";

    private static string? Prune(string path)
    {
        var copies = Of(path);
        string? removed = null;
        for (var i = 0; i < copies.Count - Kept; i++)
        {
            try
            {
                if (Directory.Exists(copies[i]))
                {
                    Directory.Delete(copies[i], recursive: true);
                }
                else
                {
                    File.Delete(copies[i]);
                }

                removed = copies[i];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        return removed;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    [GeneratedRegex(@"^(\d{8}T\d{6}Z)(?:-(\d{1,9}))?$", RegexOptions.CultureInvariant)]
    private static partial Regex Stamp();
}
