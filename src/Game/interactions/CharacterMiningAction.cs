using System.Collections;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Pooling;
using Brindlecote.Engine.Routines;
using Brindlecote.Particles;

namespace Brindlecote.Idler;

/// <summary>
/// Chops trees and breaks rocks. While the character touches givers, a watch routine picks one
/// that still has stock every 0.2 s of real time and mines it in cycles as long as the kind's
/// chop clip; each cycle takes one unit into the backpack once it is more than half done, with a
/// sound and two particle effects. Contacts come from the character's dispatcher.
/// </summary>
public sealed class CharacterMiningAction : CharacterAction
{
    public const string WoodClip = "Chop-Diagonal";
    public const string StoneClip = "Chop-Ground";
    public const string MiningStone = "MiningStone";
    public const string MiningWood = "MiningWood";

    private const float WatchInterval = 0.2f;
    private const float TwoPi = 6.2831855f;
    private const int GatheredParticles = 3;
    private const float GatheringFXLifetime = 3f;
    private const float ToolHitFXLifetime = 2f;

    // The most copies of one effect a miner reserves: a missing clip makes its cycle a single
    // frame, which would ask for hundreds.
    private const int MaxReservedCopies = 12;

    private static readonly WaitForSecondsRealtime WatchWait = new(WatchInterval);
    private static readonly Vector3 CollectOffset = new(0f, 2f, 0f);

    // A gathering copy carries its flight, with room for the flight's units, from the start.
    private static readonly Action<GameObject> PrepareFlight = static copy =>
        FlightOf(copy).Prepare(GatheredParticles);

    // The effects this miner has reserved copies of: two for each kind it mines.
    [NonSerialized]
    private readonly List<GameObject> reservedEffects = new(4);

    private GameObject? miningWoodTool;
    private GameObject? miningStoneTool;
    private bool canMine = true;
    [NonSerialized]
    private float stoneMiningTime;
    [NonSerialized]
    private float woodMiningTime;
    [NonSerialized]
    private bool isMining;
    [NonSerialized]
    private ResourceGiver? miningResource;
    [NonSerialized]
    private double watchBeat;
    [NonSerialized]
    private readonly List<ResourceGiver> nearbyGivers = new(CharacterOverlapHandler.BufferSize);

    public event EventHandler<ResourceGiver>? OnContactStarted;

    public event EventHandler<ResourceGiver>? OnMiningStarted;

    public event EventHandler<ResourceGiver>? OnMiningEnded;

    public event EventHandler<ResourceGiver>? OnBeforeMiningIteration;

    public event EventHandler<ResourceGiver>? OnAfterMiningIteration;

    /// <summary>The givers in contact, in the order their contacts began.</summary>
    public IReadOnlyCollection<ResourceGiver> NearbyResources => nearbyGivers;

    public bool IsMining => isMining;

    public ResourceGiver? MiningResource => miningResource;

    public bool CanMine => canMine;

    /// <summary>Seconds of one Wood cycle (the "Chop-Diagonal" clip).</summary>
    public float WoodMiningTime => woodMiningTime;

    /// <summary>Seconds of one Stone cycle (the "Chop-Ground" clip).</summary>
    public float StoneMiningTime => stoneMiningTime;

    /// <summary>Authoring: the tools shown while mining each kind.</summary>
    internal void Author(GameObject? woodTool, GameObject? stoneTool)
    {
        miningWoodTool = woodTool;
        miningStoneTool = stoneTool;
    }

    public void Initialize(Animator? animator, IdlerCharacterController? character, BackpackStorer backpackStorer, AudioManager? audioManager)
    {
        Bind(animator, character, backpackStorer, audioManager);
        if (animator is null)
        {
            return;
        }
        foreach (var clip in animator.Clips)
        {
            if (clip.Name == WoodClip)
            {
                woodMiningTime = clip.Length;
            }
            if (clip.Name == StoneClip)
            {
                stoneMiningTime = clip.Length;
            }
        }
    }

    public void SetCanMine(bool isCan) => canMine = isCan;

    public void StartContact(ResourceGiver giver)
    {
        OnContactStarted?.Invoke(this, giver);
        if (!nearbyGivers.Contains(giver))
        {
            nearbyGivers.Add(giver);
        }
    }

    public void EndContact(ResourceGiver giver)
    {
        nearbyGivers.Remove(giver);
        if (isMining && giver == miningResource)
        {
            isMining = false;
            miningResource = null;
        }
    }

    protected override void Start()
    {
        miningWoodTool?.SetActive(false);
        miningStoneTool?.SetActive(false);
        StartRoutine(Co_Update());
    }

    /// <summary>
    /// Every 0.2 s of real time: when idle and allowed, mine the first giver in contact that can
    /// give. The run goes on inside this one routine, so mining starts nothing per run; a run whose
    /// contact ended finishes at its next frame, and only then may the next one start. The watch
    /// keeps its beat through a run, so the next run starts at the beat after, as it would if
    /// the watch had gone on looking meanwhile.
    /// </summary>
    private IEnumerator Co_Update()
    {
        var afterRun = false;
        while (true)
        {
            if (afterRun)
            {
                afterRun = false;
                do
                {
                    yield return null;
                }
                while (Time.RealtimeSinceStartup < watchBeat + WatchInterval);
            }
            else
            {
                yield return WatchWait;
            }

            watchBeat = Time.RealtimeSinceStartup;
            if (isMining || !canMine || FirstGiverThatCanGive() is not { } giver)
            {
                continue;
            }

            isMining = true;
            miningResource = giver;
            OnMiningStarted?.Invoke(this, giver);
            yield return null;
            KeepBeat();

            var (parameter, cycleLength, tool) = KindOf(giver.Type);
            if (giver.CanGive(1))
            {
                animator?.SetBool(parameter, true);
                tool?.SetActive(true);
            }

            while (isMining && giver.CanGive(1))
            {
                Face(giver.Transform.Position);
                OnBeforeMiningIteration?.Invoke(this, giver);
                var t = 0f;
                var got = false;

                // At least one frame per cycle, so a missing clip (length 0) cannot spin the frame forever.
                do
                {
                    yield return null;
                    KeepBeat();
                    t += Time.DeltaTime;
                    if (!got && (cycleLength <= 0f || t / cycleLength > 0.5f))
                    {
                        TakeUnit(giver, parameter);
                        got = true;
                    }
                }
                while (t < cycleLength && isMining);
            }

            animator?.SetBool(parameter, false);
            tool?.SetActive(false);
            isMining = false;
            miningResource = null;

            OnMiningEnded?.Invoke(this, giver);
            afterRun = true;
        }
    }

    /// <summary>Moves the watch's beat on where a look would have fallen in this frame.</summary>
    private void KeepBeat()
    {
        if (Time.RealtimeSinceStartup >= watchBeat + WatchInterval)
        {
            watchBeat = Time.RealtimeSinceStartup;
        }
    }

    private ResourceGiver? FirstGiverThatCanGive()
    {
        foreach (var giver in nearbyGivers)
        {
            if (giver.CanGive(1))
            {
                return giver;
            }
        }

        return null;
    }

    private (string Parameter, float CycleLength, GameObject? Tool) KindOf(ResourceType type) => type switch
    {
        ResourceType.Stone => (MiningStone, stoneMiningTime, miningStoneTool),
        ResourceType.Wood => (MiningWood, woodMiningTime, miningWoodTool),
        _ => ("", 0f, null),
    };

    private void TakeUnit(ResourceGiver giver, string parameter)
    {
        var n = giver.Give(1, this);
        if (backpackStorer is not null)
        {
            backpackStorer.SetResourceAmount(giver.Type, backpackStorer.GetResourceAmount(giver.Type) + n);
        }

        audioManager?.PlayAudioClip(parameter);
        PlayGatheringEffect(giver);
        PlayToolHitEffect(giver);
        OnAfterMiningIteration?.Invoke(this, giver);
    }

    /// <summary>
    /// On this miner's first use of an effect, the pool makes the copies it can have in flight at
    /// once, so no copy is made in the middle of play when the runs of several miners happen to
    /// fall closer together than ever before. Units come a cycle apart within a run, and half a
    /// cycle apart at the least when the next run starts at once.
    /// </summary>
    private void ReserveCopies(ObjectPool pool, GameObject template, float lifetime, ResourceType type, Action<GameObject>? prepare = null)
    {
        if (reservedEffects.Contains(template))
        {
            return;
        }

        reservedEffects.Add(template);
        var cycle = KindOf(type).CycleLength;
        var inFlight = cycle > 0f ? (int)MathF.Floor(lifetime / (cycle * 0.5f)) + 1 : MaxReservedCopies;
        pool.Reserve(template, System.Math.Min(inFlight, MaxReservedCopies), prepare);
    }

    private static ScatterAndCollectFlight FlightOf(GameObject copy) =>
        copy.GetComponent<ScatterAndCollectFlight>() ?? copy.AddComponent<ScatterAndCollectFlight>();

    private void PlayGatheringEffect(ResourceGiver giver)
    {
        if (giver.SuccessfulGotResourceFX is not { } template)
        {
            return;
        }

        var pool = Scene.GetSystem<ObjectPool>();
        ReserveCopies(pool, template.GameObject, GatheringFXLifetime, giver.Type, PrepareFlight);
        var origin = giver.Transform.Position;
        var copy = pool.Take(template.GameObject, origin + giver.SuccessfulGotResourceFXSpawnPosition, Quaternion.Identity);
        var collector = CharacterTransform;
        var home = collector.Position;

        // The flight and its arguments stay on the pooled copy: a flight per unit allocates nothing.
        var flight = FlightOf(copy);
        var args = flight.Prepare(GatheredParticles);
        args.collectTo = collector;
        args.collectToOffset = CollectOffset;
        args.scatterPhaseDuration = 0.8f;
        args.delayBetweenPhases = 1.0f;
        args.collectPhaseDuration = 0.5f;
        for (var i = 0; i < GatheredParticles; i++)
        {
            var a = Scene.Random.NextSingle() * TwoPi;
            args.scatterFromPositions[i] = origin;
            args.scatterToPositions[i] = home + new Vector3(2f * MathF.Cos(a), 0.2f, 2f * MathF.Sin(a));
        }

        flight.Fly();
        pool.Return(copy, GatheringFXLifetime);
    }

    private void PlayToolHitEffect(ResourceGiver giver)
    {
        if (giver.ToolHitFX is not { } template)
        {
            return;
        }

        var pool = Scene.GetSystem<ObjectPool>();
        ReserveCopies(pool, template.GameObject, ToolHitFXLifetime, giver.Type);
        var copy = pool.Take(template.GameObject, giver.Transform.Position + giver.ToolHitFXSpawnPosition, Quaternion.Identity);
        copy.GetComponent<ParticleSystem>()?.Play();
        pool.Return(copy, ToolHitFXLifetime);
    }

    private Transform CharacterTransform => character?.Transform ?? Transform;

    private void Face(Vector3 target) =>
        character?.SetRotation(Math3D.LookRotation(target - CharacterTransform.Position, Math3D.Up));
}
