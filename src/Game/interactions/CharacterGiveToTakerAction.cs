using System.Collections;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Idler;

/// <summary>
/// Delivers the backpack to a taker (a house under construction) one unit every
/// <see cref="ResourceTaker.TakeDelay"/>, the kinds in the taker's order, swinging the hammer at a
/// house; pays a house's reward into the backpack when it completes in play.
/// </summary>
public sealed class CharacterGiveToTakerAction : CharacterAction
{
    public const string BuildingWall = "BuildingWall";
    public const string BuildingHome = "BuildingHome";

    private GameObject? hammerTool;
    [NonSerialized]
    private bool isProcess;

    // A delivery ended by leaving still hands over its unit at its next frame; a new one waits for
    // that, or two would deliver side by side.
    [NonSerialized]
    private Routine? deliveryRoutine;

    // Standing at takers that need nothing carried: no delivery runs, and one starts as soon as
    // the backpack holds something a taker in reach needs, without leaving and coming back.
    [NonSerialized]
    private bool waiting;

    /// <summary>True from the start of a delivery until it ends or the character leaves every taker.</summary>
    public bool IsProcess => isProcess;

    /// <summary>Authoring: the hammer held while building.</summary>
    internal void Author(GameObject? hammer) => hammerTool = hammer;

    public void Initialize(Animator? animator, IdlerCharacterController? character, BackpackStorer backpackStorer, AudioManager? audioManager)
    {
        Bind(animator, character, backpackStorer, audioManager);
    }

    protected override void OnEnable() => House.OnConstructionCompleted += Building_OnConstructionCompleted;

    protected override void OnDisable() => House.OnConstructionCompleted -= Building_OnConstructionCompleted;

    protected override void Start() => hammerTool?.SetActive(false);

    public void Building_OnConstructionCompleted(object? sender, HouseEventArgs e)
    {
        // The notice is class-wide: a house of another scene (a demo, a test) pays nobody here.
        if (e.IsCalledFromSerializableMethod || sender is not House house || backpackStorer is null || house.GameObject.Scene != GameObject.Scene)
        {
            return;
        }

        var reward = house.BuildingReward;
        backpackStorer.SetResourceAmount(reward.Type, backpackStorer.GetResourceAmount(reward.Type) + reward.Amount);
    }

    /// <summary>Called every physics step with the takers in reach, once per shape found.</summary>
    public void HandleNearbyTakers(List<ResourceTaker> nearbyTakers)
    {
        if (nearbyTakers.Count > 0)
        {
            if ((isProcess && !waiting) || deliveryRoutine is { IsRunning: true })
            {
                return;
            }

            // The first taker in reach that needs something carried, so that one with nothing to
            // take never holds up another beside it.
            var taker = Wanting(nearbyTakers);
            isProcess = true;
            waiting = taker is null;
            if (taker is not null)
            {
                deliveryRoutine = StartRoutine(Co_Processing(taker));
            }
        }
        else if (isProcess)
        {
            EndProcess();
        }
    }

    public void EndProcess()
    {
        animator?.SetBool(BuildingWall, false);
        isProcess = false;
        waiting = false;
        hammerTool?.SetActive(false);
    }

    private IEnumerator Co_Processing(ResourceTaker taker)
    {
        var required = taker.RequiredResources;
        var snapshot = new ResourceUnit[required.Length];
        var recorded = 0;
        foreach (var need in required)
        {
            var n = backpackStorer?.GetResourceAmount(need.Type) ?? 0;
            if (n > 0 && taker.CanTake(new ResourceUnit(need.Type, n)))
            {
                snapshot[recorded++] = new ResourceUnit(need.Type, n);
            }
        }

        // Nothing to give: stay blocked (isProcess set) until the character has left every taker.
        if (recorded == 0)
        {
            yield break;
        }

        character?.SetRotation(Math3D.LookRotation(taker.Transform.Position - (character?.Transform ?? Transform).Position, Math3D.Up));
        if (taker is House)
        {
            hammerTool?.SetActive(true);
            animator?.SetBool(BuildingWall, true);
        }

        for (var p = 0; p < recorded; p++)
        {
            if (!isProcess)
            {
                break;
            }

            var (kind, count) = (snapshot[p].Type, snapshot[p].Amount);
            for (var i = 0; i < count && isProcess; i++)
            {
                var unit = new ResourceUnit(kind, 1);
                if (!taker.CanTake(unit) || !Holds(kind))
                {
                    continue;
                }

                var elapsed = 0f;
                while (elapsed < taker.TakeDelay && isProcess)
                {
                    yield return null;
                    elapsed += Time.DeltaTime;
                }

                // The snapshot may promise more than is left (a warehouse took some meanwhile):
                // never hand over a unit the backpack no longer holds.
                if (!Holds(kind))
                {
                    continue;
                }

                taker.Take(unit);
                if (backpackStorer is not null)
                {
                    backpackStorer.SetResourceAmount(kind, backpackStorer.GetResourceAmount(kind) - 1);
                }

                audioManager?.PlayAudioClip(BuildingHome);
            }
        }

        EndProcess();
    }

    private bool Holds(ResourceType kind) => backpackStorer?.GetResourceAmount(kind) >= 1;

    private ResourceTaker? Wanting(List<ResourceTaker> takers)
    {
        foreach (var taker in takers)
        {
            if (taker is null || taker.IsDestroyed)
            {
                continue;
            }

            foreach (var need in taker.RequiredResources)
            {
                if (Holds(need.Type) && taker.CanTake(new ResourceUnit(need.Type, 1)))
                {
                    return taker;
                }
            }
        }

        return null;
    }
}
