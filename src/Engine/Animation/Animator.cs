namespace Brindlecote.Engine.Animation;

/// <summary>
/// The animation controller of a character: named float and boolean parameters that game code
/// writes and the character's procedural animation reads, and the list of clips it can play.
/// Parameters are found by name or by the identifier from <see cref="StringToHash"/>; writing a
/// parameter that was never declared declares it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, bool> bools = [];
    private List<AnimationClip> clips = [];

    /// <summary>The controller's clips in their authored order.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Playback speed multiplier for the procedural animation.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A stable identifier of a parameter name; look it up once and keep it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: the same name gives the same number in every run, unlike string.GetHashCode.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }

    public void SetClips(IEnumerable<AnimationClip> authored) => clips = [.. authored];

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int id) => floats.GetValueOrDefault(id);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetBool(int id, bool value) => bools[id] = value;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id) => bools.GetValueOrDefault(id);

    public bool GetBool(string name) => GetBool(StringToHash(name));
}
