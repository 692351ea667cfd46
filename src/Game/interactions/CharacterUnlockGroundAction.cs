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

    // One run object for every visit: at most one run goes at a time (see below).
    [NonSerialized]
    private PaymentRun? run;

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
            payingForGroundBlockCoroutine = StartRoutine((run ??= new PaymentRun(this)).Begin(groundBlock));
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

    /// <summary>Takes <paramref name="block"/> on when it is still locked and there are coins to pay with.</summary>
    private bool BeginPaying(GroundBlock block)
    {
        if (block.State != GroundState.Locked || Coins <= 0)
        {
            return false;
        }

        isUnlocking = true;
        unlockingGroundBlock = block;
        block.StartPayingForUnlock();
        return true;
    }

    private bool KeepsPaying(GroundBlock block) => block.State == GroundState.Locked && Coins > 0 && isUnlocking;

    private void PayOnce(GroundBlock block)
    {
        if (Coins >= 1)
        {
            var coins = Payment(block, Coins);
            block.PayToUnlock(coins);
            backpackStorer!.CoinsAmount = Coins - coins;
        }
    }

    /// <summary>Ends the payments into <paramref name="block"/>; the next locked block still under the character, if coins are left.</summary>
    private GroundBlock? EndPaying(GroundBlock block)
    {
        isUnlocking = false;
        unlockingGroundBlock = null;
        block.EndPayingForUnlock();
        foreach (var next in nearbyGroundBlocks)
        {
            if (next.State == GroundState.Locked && Coins > 0)
            {
                return next;
            }
        }

        payingForGroundBlockCoroutine = null;
        return null;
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

    /// <summary>
    /// The paying routine: every <see cref="PaymentInterval"/> a payment while the character stays
    /// on a locked block with coins, then on to the next locked block under it. Written by hand so
    /// that one object serves every visit.
    /// </summary>
    private sealed class PaymentRun(CharacterUnlockGroundAction owner) : IEnumerator
    {
        private GroundBlock? block;
        private bool waiting;

        public object? Current => waiting ? PaymentWait : null;

        public PaymentRun Begin(GroundBlock first)
        {
            block = first;
            waiting = false;
            return this;
        }

        public bool MoveNext()
        {
            if (block is not { } paid)
            {
                return false;
            }

            if (waiting)
            {
                owner.PayOnce(paid);
            }
            else if (!owner.BeginPaying(paid))
            {
                return Done();
            }

            while (!owner.KeepsPaying(paid))
            {
                if (owner.EndPaying(paid) is not { } next || !owner.BeginPaying(next))
                {
                    return Done();
                }

                block = paid = next;
            }

            waiting = true;
            return true;
        }

        public void Reset() => Done();

        private bool Done()
        {
            block = null;
            waiting = false;
            return false;
        }
    }
}
