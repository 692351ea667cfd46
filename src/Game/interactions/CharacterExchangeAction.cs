using System.Collections;
using System.Numerics;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Routines;
using Brindlecote.Particles;

namespace Brindlecote.Idler;

/// <summary>
/// Converts the backpack's input at an exchanger, one exchange every
/// <see cref="Exchanger.ExchangeDelay"/> while enough input is left, with a looping sound and a
/// flight of output icons from the exchanger to the character. Leaving any exchanger ends the run.
/// </summary>
public sealed class CharacterExchangeAction : CharacterAction
{
    public const string ExchangeSound = "Exchange";

    private const float IconLifetime = 0.3f;

    private static readonly Vector3 FromOffset = new(0f, 3f, 0f);
    private static readonly Vector3 ToOffset = new(0f, 2f, 0f);

    [NonSerialized]
    private bool isExchange;
    [NonSerialized]
    private Routine? exchangeFXCoroutine;
    [NonSerialized]
    private ParticleSystem? exchangeFX;
    [NonSerialized]
    private SequentialParticlesMovementArgs? exchangeFXArgs;
    [NonSerialized]
    private AudioSource? exchangeAudioSource;

    // The sound pool hands sources round: by the end of a long run the loop's source may be
    // playing someone else's sound, which stopping the loop must leave alone.
    [NonSerialized]
    private AudioClip? exchangeClip;

    // Numbers the runs: a run ended by leaving may still owe its pending exchange when the next
    // run starts, and must stop after it instead of running on beside the new one.
    [NonSerialized]
    private int run;

    public bool IsExchange => isExchange;

    /// <summary>The arguments of the latest icon flight.</summary>
    public SequentialParticlesMovementArgs? ExchangeFXArgs => exchangeFXArgs;

    /// <summary>The looping sound of the current run, if one was started.</summary>
    public AudioSource? ExchangeAudioSource => exchangeAudioSource;

    public void Initialize(Animator? animator, IdlerCharacterController? character, BackpackStorer backpackStorer, AudioManager? audioManager)
    {
        Bind(animator, character, backpackStorer, audioManager);
    }

    public void StartContact(Exchanger exchanger)
    {
        if (isExchange || backpackStorer is null)
        {
            return;
        }

        exchangeAudioSource = audioManager?.PlayLoopAudioClip(ExchangeSound);
        exchangeClip = exchangeAudioSource?.Clip;
        isExchange = true;
        StartRoutine(Co_Exchange(exchanger));
        StopRoutine(exchangeFXCoroutine);
        exchangeFX?.Stop();

        var duration = exchanger.ExchangeDuration(backpackStorer);
        exchangeFX = exchanger.GetExchangeFX();
        var delay = exchanger.ExchangeDelay;

        // One set of arguments for every visit: the previous flight was stopped above.
        var args = exchangeFXArgs ??= new SequentialParticlesMovementArgs();
        args.from = exchanger.Transform;
        args.fromOffset = FromOffset;
        args.to = character?.Transform ?? Transform;
        args.toOffset = ToOffset;

        // Halves to even, as the input amount over the input per exchange; no delay, no icons.
        args.particlesCount = delay > 0f ? (int)MathF.Round(duration / delay, MidpointRounding.ToEven) : 0;
        args.particleLifetime = IconLifetime;
        args.delayBetweenParticles = delay;
        args.stopEmit = false;
        exchangeFXCoroutine = exchangeFX is null
            ? null
            : StartRoutine(ParticleSystemExt.SequentialParticlesMovementToTransform(exchangeFX, exchangeFXArgs));
    }

    /// <summary>
    /// Called every physics step for an exchanger still in reach: a run that stopped for want of
    /// input starts again once the backpack holds enough, without leaving and coming back.
    /// </summary>
    public void ContactStay(Exchanger exchanger)
    {
        if (!isExchange && backpackStorer is not null && exchanger.CanExchange(backpackStorer))
        {
            StartContact(exchanger);
        }
    }

    public void EndContact(Exchanger exchanger) => EndExchange();

    public void EndExchange()
    {
        if (!isExchange)
        {
            return;
        }

        if (exchangeFXArgs is not null)
        {
            exchangeFXArgs.stopEmit = true;
        }

        isExchange = false;
        if (exchangeAudioSource is not null && exchangeAudioSource.Clip == exchangeClip)
        {
            exchangeAudioSource.Stop();
        }
    }

    private IEnumerator Co_Exchange(Exchanger exchanger)
    {
        var myRun = ++run;
        var backpack = backpackStorer!;
        character?.SetRotation(Math3D.LookRotation(exchanger.Transform.Position - (character?.Transform ?? Transform).Position, Math3D.Up));
        while (Exchanging(myRun))
        {
            if (!exchanger.CanExchange(backpack))
            {
                EndExchange();
                yield break;
            }

            var elapsed = 0f;
            while (elapsed < exchanger.ExchangeDelay && Exchanging(myRun))
            {
                yield return null;
                elapsed += Time.DeltaTime;
            }

            // Input may have gone meanwhile (a warehouse took it): no output out of nothing.
            if (exchanger.CanExchange(backpack))
            {
                exchanger.Exchange(backpack);
            }
        }
    }

    private bool Exchanging(int myRun) => isExchange && myRun == run;
}
