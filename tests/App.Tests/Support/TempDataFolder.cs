namespace Brindlecote.App.Tests.Support;

/// <summary>A fresh data folder under the system's temporary folder, deleted with everything in it on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("brindlecote-app-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
