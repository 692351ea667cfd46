using System.Collections;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Routines;
using Brindlecote.Idler;

namespace Brindlecote.App.Demos;

/// <summary>
/// Keeps the world demo moving: a tree is chopped down and grows back, another falls for good, a
/// house takes deliveries until it is built and starts again, and a plot is bought coin by coin
/// and locked again, so every transition can be watched in turn.
/// </summary>
internal sealed class WorldDemoDirector : Component
{
    private WoodGiver? fallingTree;
    private WoodGiver? regrowingTree;
    private House? house;
    private GroundBlock? plot;
    private CharacterMiningAction? chopper;

    public void Cast(WoodGiver falling, WoodGiver regrowing, House building, GroundBlock buying)
    {
        fallingTree = falling;
        regrowingTree = regrowing;
        house = building;
        plot = buying;
    }

    protected override void Start()
    {
        // A woodcutter's facing decides which way the trees fall; nobody needs to stand there.
        chopper = Scene.CreateObject("Woodcutter").AddComponent<CharacterMiningAction>();
        chopper.Transform.EulerAngles = new Vector3(0f, 60f, 0f);

        // Spent at once, so it is coming back up a moment after the demo opens.
        regrowingTree?.Give(5, chopper);
        StartRoutine(Co_Chop());
        StartRoutine(Co_Build());
        StartRoutine(Co_Buy());
    }

    private IEnumerator Co_Chop()
    {
        while (fallingTree is not null)
        {
            yield return new WaitForSeconds(0.35f);
            while (fallingTree.CanGive(1))
            {
                fallingTree.Give(1, chopper);
                yield return new WaitForSeconds(0.45f);
            }

            yield return new WaitUntil(() => fallingTree.CanGive(1));
            yield return new WaitForSeconds(2f);
        }
    }

    private IEnumerator Co_Build()
    {
        while (house is not null)
        {
            yield return new WaitForSeconds(1.5f);
            while (house.Status == ConstructionStatus.InProcess)
            {
                house.Take(new ResourceUnit(ResourceType.Planks, 1));
                yield return new WaitForSeconds(0.5f);
            }

            yield return new WaitForSeconds(3f);
            house.Deserialize(new House.Serializable { status = ConstructionStatus.InProcess, progress = 0f, currentRequiredResources = [new(ResourceType.Planks, 8)] });
            house.Props?.SetActive(true);
            house.Canvas?.GameObject.SetActive(true);
        }
    }

    private IEnumerator Co_Buy()
    {
        while (plot is not null)
        {
            yield return new WaitForSeconds(1f);
            plot.StartPayingForUnlock();
            while (plot.State == GroundState.Locked)
            {
                plot.PayToUnlock(1);
                yield return new WaitForSeconds(0.1f);
            }

            plot.EndPayingForUnlock();
            yield return new WaitForSeconds(3f);
            plot.Deserialize(new GroundBlock.Serializable { currentUnlockCost = plot.UnlockCost, state = GroundState.Locked });
        }
    }
}
