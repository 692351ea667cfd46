namespace Brindlecote.Idler;

/// <summary>A host's way of replacing the running scene with another by name.</summary>
public interface ISceneLoader
{
    void LoadScene(string sceneName);
}
