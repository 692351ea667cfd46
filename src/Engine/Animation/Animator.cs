using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Animation;

/// <summary>
/// The animation controller of a character: named float and boolean parameters that game code
/// writes and the character's procedural animation reads, and the list of clips it can play.
/// Parameters are found by name or by the identifier from <see cref="StringToHash"/>; writing a
/// parameter that was never declared declares it.
/// </summary>
public sealed class Animator : Component
{
    private const int InlineParameters = 8;

    // A handful per character, read every frame: held in the animator itself and searched in
    // place, reading one costs no visit to another object, and each copy of a template gets its
    // own. The usual few fit from the start, so a parameter first written in play (a first chop)
    // allocates nothing; more than that move to an array.
    private InlineSlots inline;
    private Parameter[]? spilled;
    private int parameterCount;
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

    public void SetFloat(int id, float value) => Set(id, isBool: false, value);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int id) => Get(id, isBool: false);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetBool(int id, bool value) => Set(id, isBool: true, value ? 1f : 0f);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id) => Get(id, isBool: true) != 0f;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    private float Get(int id, bool isBool)
    {
        var index = IndexOf(id, isBool);
        return index >= 0 ? At(index).Value : 0f;
    }

    private void Set(int id, bool isBool, float value)
    {
        var index = IndexOf(id, isBool);
        if (index < 0)
        {
            if (parameterCount == (spilled?.Length ?? InlineParameters))
            {
                var larger = new Parameter[parameterCount * 2];
                for (var i = 0; i < parameterCount; i++)
                {
                    larger[i] = At(i);
                }

                spilled = larger;
            }

            index = parameterCount++;
            At(index) = new Parameter(id, isBool, 0f);
        }

        At(index).Value = value;
    }

    private ref Parameter At(int index) => ref spilled is null ? ref inline[index] : ref spilled[index];

    // A float and a bool may share a name: they are two parameters.
    private int IndexOf(int id, bool isBool)
    {
        for (var i = 0; i < parameterCount; i++)
        {
            ref var parameter = ref At(i);
            if (parameter.Id == id && parameter.IsBool == isBool)
            {
                return i;
            }
        }

        return -1;
    }

    private struct Parameter(int id, bool isBool, float value)
    {
        public readonly int Id = id;
        public readonly bool IsBool = isBool;
        public float Value = value;
    }

    [InlineArray(InlineParameters)]
    private struct InlineSlots
    {
        private Parameter first;
    }
}
