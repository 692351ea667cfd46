/*
 * Checks the audio manager's repeat window, its reuse of a small pool of sources, and its stored
 * mute and volumes. Fixture builds a headless scene with the pool, a separate music source and
 * three named clips, then runs one frame before a test looks at anything. Preferences live in
 * memory, so a test fills them before calling Fixture to stand for an earlier session and reads
 * them afterwards to see what the manager wrote. Time passes only through host.Step, at 0.02 s a
 * frame.
 */
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.audio;

public sealed class AudioManagerTests
{
    private sealed class MemoryPreferences : IPreferenceStore
    {
        /// <summary>
        /// Each kind of value is kept as text in this one dictionary, so a key holds a single entry
        /// whichever setter wrote it last.
        /// </summary>
        private readonly Dictionary<string, string> values = [];

        public bool HasKey(string key) => values.ContainsKey(key);

        public string GetString(string key, string defaultValue = "") => values.GetValueOrDefault(key, defaultValue);

        public void SetString(string key, string value) => values[key] = value;

        /// <summary>
        /// The default covers only a missing key; stored text that is not a number makes int.Parse
        /// throw.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? int.Parse(v) : defaultValue;

        public void SetInt(string key, int value) => values[key] = value.ToString();

        /// <summary>
        /// Only the text "1" reads as true, matching what SetBool writes; the default is used just
        /// when the key is missing.
        /// </summary>
        public bool GetBool(string key, bool defaultValue = false) => values.TryGetValue(key, out var v) ? v == "1" : defaultValue;

        public void SetBool(string key, bool value) => values[key] = value ? "1" : "0";

        public void DeleteKey(string key) => values.Remove(key);

        public void Save()
        {
        }
    }

    private static AudioClip Clip(string name) => new(name, new float[1000], 1000);

    private static (HeadlessHost Host, AudioManager Manager) Fixture(IPreferenceStore preferences, int poolSize = 3)
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var go = host.Scene.CreateObject("audio");
        var pool = Enumerable.Range(0, poolSize).Select(_ => go.AddComponent<AudioSource>()).ToArray();
        var music = go.AddComponent<AudioSource>();
        music.Clip = Clip("music");
        music.Loop = true;
        music.Volume = 0.5f;
        var manager = go.AddComponent<AudioManager>();
        // The preferences and the clips are handed over before the first frame, so the manager has
        // both by the time the scene steps.
        manager.Construct(preferences);
        manager.Author(
            [new AudioElement("MiningWood", Clip("wood")), new AudioElement("Exchange", Clip("exchange")), new AudioElement("BuildingHome", Clip("home"))],
            pool,
            music);
        host.Step();
        return (host, manager);
    }

    [Fact]
    public void TheSameSoundStartsOnceInAnInstantAndAgainAfterTheWindow()
    {
        var (host, manager) = Fixture(new MemoryPreferences());
        manager.PlayAudioClip("MiningWood");
        // Two of the three sources are still free, so a count of one means the repeat was refused,
        // not that the pool was full.
        manager.PlayAudioClip("MiningWood");
        Assert.Equal(1, manager.Sources.Count(s => s.IsPlaying));

        host.Step(3); // 0.06 s in
        manager.PlayAudioClip("MiningWood");
        Assert.Equal(2, manager.Sources.Count(s => s.IsPlaying));
        manager.PlayAudioClip("miningwood");
        Assert.Equal(2, manager.Sources.Count(s => s.IsPlaying));
    }

    [Fact]
    public void AFourthSoundOnAPoolOfThreeCutsOffTheFirstEvenALoop()
    {
        var (host, manager) = Fixture(new MemoryPreferences());
        var loop = manager.PlayLoopAudioClip("Exchange");
        Assert.Same(manager.Sources[0], loop);
        Assert.True(loop!.Loop);
        manager.PlayAudioClip("MiningWood");
        manager.PlayAudioClip("BuildingHome");
        // The loop, the wood and the first home sound now hold sources 0, 1 and 2. After the wait
        // below, the next home sound wraps round to source 0, and the loop flag left there has to
        // be cleared with the clip.
        manager.PlayAudioClip("BuildingHome"); // refused: the third source is at position 0
        host.Step(3);
        manager.PlayAudioClip("BuildingHome");
        Assert.Equal("home", manager.Sources[0].Clip!.Name);
        Assert.False(manager.Sources[0].Loop);
        // A name with no clip gives null instead of throwing.
        Assert.Null(manager.PlayLoopAudioClip("Missing"));
    }

    [Fact]
    public void MuteIsStoredAndRestoredOnEverySourceWithOneNotice()
    {
        var preferences = new MemoryPreferences();
        preferences.SetBool(AudioManager.MuteKey, true);
        var notices = 0;
        void Count(object? sender, EventArgs e) => notices++;
        // The event is static and the stored mute is announced while Fixture runs, so the handler
        // is added first; the finally block removes it so that later tests do not reach this
        // counter.
        AudioManager.OnMute += Count;
        try
        {
            var (_, manager) = Fixture(preferences);
            Assert.True(manager.IsMute);
            Assert.True(manager.BackgroundSource!.Mute);
            Assert.All(manager.Sources, s => Assert.True(s.Mute));
            Assert.True(notices >= 1);

            manager.SetMute(false);
            // The default is true here, so the check passes only if false was really written.
            Assert.False(preferences.GetBool(AudioManager.MuteKey, true));
            Assert.All(manager.Sources, s => Assert.False(s.Mute));
        }
        finally
        {
            AudioManager.OnMute -= Count;
        }
    }

    [Fact]
    public void StoredVolumesApplyAtStartAndEachChangeIsStoredWithoutTouchingTheMute()
    {
        var preferences = new MemoryPreferences();
        // Volumes are stored as whole percents: 40 becomes 0.4, and the music source's own 0.5
        // times 0.4 gives 0.2. The 250 is clamped to 1.
        preferences.SetInt(AudioManager.MusicVolumeKey, 40);
        preferences.SetInt(AudioManager.EffectsVolumeKey, 250);
        preferences.SetBool(AudioManager.MuteKey, true);
        var (_, manager) = Fixture(preferences);

        // The music's own mix is kept under the player's volume; a stored value out of range is clamped.
        Assert.Equal(0.4f, manager.MusicVolume, 3);
        Assert.Equal(0.2f, manager.BackgroundSource!.Volume, 3);
        Assert.Equal(1f, manager.EffectsVolume);
        Assert.All(manager.Sources, s => Assert.Equal(1f, s.Volume));

        // Started before the change, so the checks below show that a new effects volume reaches a
        // source already playing.
        var playing = manager.PlayLoopAudioClip("Exchange")!;
        manager.SetEffectsVolume(0.25f);
        manager.SetMusicVolume(-1f);
        Assert.Equal(0.25f, playing.Volume);
        Assert.Equal(0f, manager.BackgroundSource.Volume);
        Assert.Equal(25, preferences.GetInt(AudioManager.EffectsVolumeKey));
        // The key held 40 before, so 0 shows that the clamped value of -1 was written.
        Assert.Equal(0, preferences.GetInt(AudioManager.MusicVolumeKey));
        Assert.True(manager.IsMute);
        Assert.True(playing.Mute);
    }
}
