namespace Brindlecote.Engine.Resources;

/// <summary>
/// Resources by path: texts come from files under a content folder (the path plus one of the known
/// extensions) or from texts registered in memory; other assets (generated sprites, icons, meshes)
/// are registered in code, since the game's looks are made at run time rather than shipped.
/// </summary>
public sealed class ContentResourceLoader : IResourceLoader
{
    private static readonly string[] TextExtensions = [".xml", ".json", ".txt"];

    private readonly string? root;
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The folder text resources are read from; null for memory only.</param>
    public ContentResourceLoader(string? contentRoot = null)
    {
        root = contentRoot is null ? null : Path.GetFullPath(contentRoot);
    }

    /// <summary>The content folder next to the running program.</summary>
    public static ContentResourceLoader ForApplication() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Makes <paramref name="text"/> the text resource at <paramref name="path"/>, ahead of any file.</summary>
    public void RegisterText(string path, string text) => texts[path] = text;

    /// <summary>Makes <paramref name="asset"/> the resource at <paramref name="path"/>.</summary>
    public void Register(string path, object asset) => assets[path] = asset;

    public string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var text))
        {
            return text;
        }

        var file = FileFor(path);
        return file is null ? null : File.ReadAllText(file);
    }

    public T? Load<T>(string path)
        where T : class
    {
        if (assets.TryGetValue(path, out var asset))
        {
            return asset as T;
        }

        return typeof(T) == typeof(string) ? LoadText(path) as T : null;
    }

    // Resource paths are relative names inside the content folder; anything that would step out of
    // it (rooted, "..") is simply not a resource.
    private string? FileFor(string path)
    {
        if (root is null || path.Length == 0 || Path.IsPathRooted(path))
        {
            return null;
        }

        var basePath = Path.GetFullPath(Path.Combine(root, path));
        if (!basePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var extension in TextExtensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
