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

    // The run in progress: its exchanger and the time waited for the next exchange. One routine
    // for the component's active life carries every run, so a visit starts no routine of its own.
    [NonSerialized]
    private Exchanger? current;
    [NonSerialized]
    private float waited;

    // A run begun in a frame waits from the next one on, as a routine started then would.
    [NonSerialized]
    private int runBegan = -1;

    // A run ended by leaving still owes the exchange it was waiting for: it is made at the
    // routine's next step, beside a new run that may have started meanwhile.
    [NonSerialized]
    private Exchanger? owed;
    [NonSerialized]
    private Routine? runs;
    [NonSerialized]
    private readonly SequentialParticlesMovement flight = new();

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
        BeginRun(exchanger);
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
            : StartRoutine(flight.Begin(exchangeFX, args));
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
        owed ??= current;
        current = null;
        if (exchangeAudioSource is not null && exchangeAudioSource.Clip == exchangeClip)
        {
            exchangeAudioSource.Stop();
        }
    }

    protected override void OnEnable() => runs = StartRoutine(Co_Runs());

    protected override void OnDisable()
    {
        StopRoutine(runs);
        runs = null;
    }

    private void BeginRun(Exchanger exchanger)
    {
        current = exchanger;
        waited = 0f;
        runBegan = Time.FrameCount;
        character?.SetRotation(Math3D.LookRotation(exchanger.Transform.Position - (character?.Transform ?? Transform).Position, Math3D.Up));
        ExchangeWhileDue(exchanger);
    }

    /// <summary>Ends the run when the input has run out; with no delay, exchanges all it can at once.</summary>
    private void ExchangeWhileDue(Exchanger exchanger)
    {
        var backpack = backpackStorer!;
        while (current == exchanger)
        {
            if (!exchanger.CanExchange(backpack))
            {
                current = null;
                EndExchange();
                return;
            }

            if (exchanger.ExchangeDelay > 0f)
            {
                return;
            }

            exchanger.Exchange(backpack);
        }
    }

    private IEnumerator Co_Runs()
    {
        while (true)
        {
            yield return null;
            if (owed is { } pending)
            {
                owed = null;

                // Input may have gone meanwhile (a warehouse took it): no output out of nothing.
                if (pending.CanExchange(backpackStorer!))
                {
                    pending.Exchange(backpackStorer!);
                }
            }

            if (current is not { } exchanger || runBegan == Time.FrameCount)
            {
                continue;
            }

            waited += Time.DeltaTime;
            if (waited < exchanger.ExchangeDelay)
            {
                continue;
            }

            waited = 0f;
            if (exchanger.CanExchange(backpackStorer!))
            {
                exchanger.Exchange(backpackStorer!);
            }

            ExchangeWhileDue(exchanger);
        }
    }
}
