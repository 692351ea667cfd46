using Brindlecote.Engine;
using Brindlecote.Engine.Audio;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Content;

/// <summary>The game's sound: a pool of sources for the named sounds and, if wanted, the background tune.</summary>
public static class GameAudio
{
    /// <summary>The game's named sounds, synthesized; safe to make on any thread.</summary>
    public static AudioElement[] Sounds() =>
    [
        new AudioElement(CharacterMiningAction.MiningWood, GameSounds.MiningWood()),
        new AudioElement(CharacterMiningAction.MiningStone, GameSounds.MiningStone()),
        new AudioElement(CharacterGiveToTakerAction.BuildingHome, GameSounds.BuildingHome()),
        new AudioElement(CharacterExchangeAction.ExchangeSound, GameSounds.Exchange()),
        new AudioElement(UIUpgradesPopupView.DeniedSound, GameSounds.Denied()),
    ];

    /// <summary>
    /// Builds the audio manager on a new object of <paramref name="scene"/> with <paramref name="sources"/>
    /// sources in its pool; <paramref name="sounds"/> and <paramref name="tune"/> are made here when not given.
    /// </summary>
    public static AudioManager Build(Scene scene, int sources = 8, bool music = true, AudioElement[]? sounds = null, AudioClip? tune = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject("Audio");
        var pool = new AudioSource[Math.Max(1, sources)];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = go.AddComponent<AudioSource>();
        }

        AudioSource? background = null;
        if (music)
        {
            background = go.AddComponent<AudioSource>();
            background.Clip = tune ?? GameSounds.BackgroundMusic();
            background.Loop = true;
            background.Volume = 0.35f;
        }

        var manager = go.AddComponent<AudioManager>();
        manager.Author(sounds ?? Sounds(), pool, background);
        return manager;
    }
}
