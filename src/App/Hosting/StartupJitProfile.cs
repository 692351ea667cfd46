using System.Runtime;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Storage;

namespace Brindlecote.App.Hosting;

/// <summary>
/// Lets a window's start compile ahead what the last start of this build had to compile. The
/// precompiled images leave out generic code from the framework over our own types (our lists,
/// dictionaries and tuples of structs) and a few stubs: some 1,200 methods, about 200 ms of
/// compiling spread over the start-up threads, some of it on the way to the first frame. The
/// runtime's multicore JIT notes those methods in a profile and, on the next start, compiles them
/// on a spare core before they are asked for. The profile is a cache: it lives in the per-user
/// cache folder, one per scene (a demo needs other methods than the game) and per build (the
/// runtime only replays what matches the assemblies), and is written by the runtime at exit.
/// </summary>
internal static class StartupJitProfile
{
    private const string Extension = ".jitprofile";

    /// <summary>Starts replaying and recording for a window run of <paramref name="args"/>; nothing for other runs or when no cache folder can be had.</summary>
    public static void StartFor(IReadOnlyList<string> args)
    {
        // Headless runs, help and the one-shot tools would only overwrite a window's profile.
        if (CommandLine.Parse(args, Demos.DemoCatalog.Names, out _) is not { Headless: false, Help: false, CheckImagePath: null, WriteIconPath: null } options)
        {
            return;
        }

        // A single-file build loads its assemblies from the bundle, of which the runtime notes
        // nothing: there is no profile to keep.
#pragma warning disable IL3000 // An empty location is what tells a bundled assembly.
        if (string.IsNullOrEmpty(typeof(Program).Assembly.Location))
#pragma warning restore IL3000
        {
            return;
        }

        var folder = DataFolder.ResolveCache(Program.AppFolderName);
        if (folder is null)
        {
            return;
        }

        var name = FileName(options.Demo ?? "game", BuildKey());
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Debug($"No start-up profile: the cache folder {folder} cannot be made ({e.Message}).");
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
        Leftovers = (folder, name);
    }

    /// <summary>The folder and the file of this run's profile once started, for <see cref="RemoveStale"/>.</summary>
    private static (string Folder, string Name)? Leftovers { get; set; }

    /// <summary>Deletes the same scene's profiles of other builds, off the main thread; nothing when no profile was started.</summary>
    public static void RemoveStale()
    {
        if (Leftovers is not { } current)
        {
            return;
        }

        Leftovers = null;
        _ = Task.Run(() => DeleteOtherBuilds(current.Folder, current.Name));
    }

    /// <summary>Deletes the profiles in <paramref name="folder"/> of the scene of <paramref name="current"/> but of other builds.</summary>
    internal static void DeleteOtherBuilds(string folder, string current)
    {
        var scenePrefix = current[..(current.LastIndexOf('-') + 1)];
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, scenePrefix + "*" + Extension))
            {
                if (!string.Equals(Path.GetFileName(path), current, StringComparison.Ordinal))
                {
                    File.Delete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Old start-up profiles in {folder} were left: {e.Message}");
        }
    }

    /// <summary>The profile's file name: the scene (letters and digits, anything else an underscore, so no scene name is the start of another's) and the build.</summary>
    internal static string FileName(string scene, string buildKey)
    {
        var safe = new string([.. scene.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_')]);
        return $"startup-{safe}-{buildKey}{Extension}";
    }

    /// <summary>Changes whenever any of the game's assemblies is built again.</summary>
    private static string BuildKey()
    {
        Span<byte> key = stackalloc byte[16];
        Span<byte> id = stackalloc byte[16];
        foreach (var assembly in new[] { typeof(Program), typeof(Brindlecote.Engine.Scene), typeof(Brindlecote.Idler.GameplayScene), typeof(Brindlecote.Engine.Raylib.Hosting.WindowHost) })
        {
            _ = assembly.Module.ModuleVersionId.TryWriteBytes(id);
            for (var i = 0; i < key.Length; i++)
            {
                key[i] ^= id[i];
            }
        }

        return Convert.ToHexStringLower(key);
    }
}
