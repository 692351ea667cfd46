/*
 * Checks how StartupJitProfile names its files and which of them it deletes, the latter on real
 * files in a temporary folder. The deletion leans on the naming: a hyphen separates scene from
 * build, and a hyphen inside a scene name becomes an underscore.
 */
using Brindlecote.App.Hosting;

namespace Brindlecote.App.Tests.Hosting;

/// <summary>How the start-up profiles are named, and that only a scene's profiles of other builds are cleared.</summary>
public sealed class StartupJitProfileTests
{
    [Theory]
    [InlineData("game", "startup-game-k1.jitprofile")]
    [InlineData("world-level", "startup-world_level-k1.jitprofile")]
    [InlineData("../Stress Test", "startup-___stress_test-k1.jitprofile")]
    public void ANameIsOneFileOfLettersDigitsAndUnderscores(string scene, string expected)
    {
        Assert.Equal(expected, StartupJitProfile.FileName(scene, "k1"));
    }

    [Fact]
    public void OnlyTheSameScenesProfilesOfOtherBuildsAreDeleted()
    {
        var folder = Directory.CreateTempSubdirectory("brindlecote-jitprofile-").FullName;
        try
        {
            // Keeping world's new build should remove its old and older ones;
            // startup-world_level-old has to stay, because an underscore follows world there
            // instead of the separating hyphen.
            string[] files = ["startup-game-new.jitprofile", "startup-world-old.jitprofile", "startup-world-older.jitprofile", "startup-world-new.jitprofile", "startup-world_level-old.jitprofile", "notes.txt"];
            foreach (var name in files)
            {
                File.WriteAllText(Path.Combine(folder, name), "x");
            }

            StartupJitProfile.DeleteOtherBuilds(folder, "startup-world-new.jitprofile");

            // Directory enumeration promises no order, so the names are sorted before they are
            // compared.
            var left = Directory.EnumerateFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
            Assert.Equal(["notes.txt", "startup-game-new.jitprofile", "startup-world-new.jitprofile", "startup-world_level-old.jitprofile"], left);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
