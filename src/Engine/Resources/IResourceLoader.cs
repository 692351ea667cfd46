namespace Brindlecote.Engine.Resources;

/// <summary>
/// Loads authored content by path, without extension, relative to the content root
/// (for example "Lang/English/English").
/// </summary>
public interface IResourceLoader
{
    /// <summary>The text of the resource at <paramref name="path"/>, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>The asset registered or generated under <paramref name="path"/>, or null when there is none.</summary>
    T? Load<T>(string path)
        where T : class;
}
