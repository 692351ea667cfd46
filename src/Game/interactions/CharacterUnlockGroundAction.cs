using System.Collections;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Idler;

/// <summary>
/// Buys locked ground: while the character stands on a locked block it pays every 0.1 s of game
/// time until the block opens, the coins run out or the character steps off; then it goes on with
/// another locked block it still stands on. A payment is one coin, or for a dear block enough
/// coins that any block opens within <see cref="PaymentsPerBlock"/> payments.
/// </summary>
public sealed class CharacterUnlockGroundAction : CharacterAction
{
    private const float PaymentInterval = 0.1f;

    /// <summary>The most payments a block takes: two seconds of standing, whatever its price.</summary>
    public const int PaymentsPerBlock = 20;

    private static readonly WaitForSeconds PaymentWait = new(PaymentInterval);

    [NonSerialized]
    private bool isUnlocking;
    [NonSerialized]
    private Routine? payingForGroundBlockCoroutine;
    [NonSerialized]
    private readonly List<GroundBlock> nearbyGroundBlocks = new(CharacterOverlapHandler.BufferSize);
    [NonSerialized]
    private GroundBlock? unlockingGroundBlock;

    public bool IsUnlocking => isUnlocking;

    public GroundBlock? UnlockingGroundBlock => unlockingGroundBlock;

    public IReadOnlyCollection<GroundBlock> NearbyGroundBlocks => nearbyGroundBlocks;

    public void Initialize(Animator? animator, IdlerCharacterController? character, BackpackStorer backpackStorer)
    {
        Bind(animator, character, backpackStorer);
    }

    public void StartContact(GroundBlock groundBlock)
    {
        if (!nearbyGroundBlocks.Contains(groundBlock))
        {
            nearbyGroundBlocks.Add(groundBlock);
        }
        StartPayingForUnlockGroundBlock(groundBlock);
    }

    public void StartPayingForUnlockGroundBlock(GroundBlock groundBlock)
    {
        // A run whose block was left still pays its pending coin; until it ends no other run starts
        // (two would pay side by side), and its end picks up the blocks still under the character.
        if (!isUnlocking && payingForGroundBlockCoroutine is not { IsRunning: true } && groundBlock.State == GroundState.Locked)
        {
            payingForGroundBlockCoroutine = StartRoutine(Co_PayingForUnlockGroundBlock(groundBlock));
        }
    }

    public void EndContact(GroundBlock groundBlock)
    {
        nearbyGroundBlocks.Remove(groundBlock);
        if (isUnlocking && groundBlock == unlockingGroundBlock)
        {
            isUnlocking = false;
        }
    }

    private IEnumerator Co_PayingForUnlockGroundBlock(GroundBlock block)
    {
        if (block.State != GroundState.Locked || Coins <= 0)
        {
            yield break;
        }

        isUnlocking = true;
        unlockingGroundBlock = block;
        block.StartPayingForUnlock();

        while (block.State == GroundState.Locked && Coins > 0 && isUnlocking)
        {
            yield return PaymentWait;
            if (Coins >= 1)
            {
                var coins = Payment(block, Coins);
                block.PayToUnlock(coins);
                backpackStorer!.CoinsAmount = Coins - coins;
            }
        }

        isUnlocking = false;
        unlockingGroundBlock = null;
        block.EndPayingForUnlock();
        payingForGroundBlockCoroutine = null;
        foreach (var next in nearbyGroundBlocks)
        {
            if (next.State == GroundState.Locked && Coins > 0)
            {
                StartPayingForUnlockGroundBlock(next);
                break;
            }
        }
    }

    /// <summary>
    /// The coins of one payment into <paramref name="block"/> out of <paramref name="coins"/> in hand:
    /// a share of the full price, never more than is left to pay or in hand, and at least one.
    /// </summary>
    public static int Payment(GroundBlock block, int coins)
    {
        var share = (block.UnlockCost + PaymentsPerBlock - 1) / PaymentsPerBlock;
        return Math.Max(1, Math.Min(share, Math.Min(coins, block.CurrentUnlockCost)));
    }

    private int Coins => backpackStorer?.CoinsAmount ?? 0;
}
