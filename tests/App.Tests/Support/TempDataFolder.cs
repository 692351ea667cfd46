namespace Brindlecote.App.Tests.Support;

/// <summary>A fresh data folder under the system's temporary folder, deleted with everything in it on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("brindlecote-app-").FullName;

    public void Dispose() => Delete(Path);

    /// <summary>
    /// Deletes a test's folder. A game's writer thread may still be finishing a save in it, which
    /// makes a delete fail with "directory not empty": try again a few times, then leave it to the
    /// system's temporary-file cleaning rather than fail a test that passed.
    /// </summary>
    public static void Delete(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(path, recursive: true);
                return;
            }
            catch (DirectoryNotFoundException)
            {
                return;
            }
            catch (IOException) when (attempt < 5)
            {
                Thread.Sleep(100);
            }
            catch (IOException)
            {
                return;
            }
        }
    }
}
