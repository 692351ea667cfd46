namespace Brindlecote.Idler.Autoplay;

/// <summary>
/// Watches the game for the automatic player's report: milestones, land opened, houses built,
/// coins earned and spent, and the last time anything was bought, built or delivered.
/// </summary>
public sealed class AutoPlayProgress
{
    private readonly GameplayScene.Parts parts;
    private readonly BackpackStorer backpack;
    private int authoredOpen;
    private int lastCoins;
    private long lastWork = -1;
    private double lastWorkAt;

    public AutoPlayProgress(GameplayScene.Parts parts, int seed, AutoPlayPolicy policy)
    {
        ArgumentNullException.ThrowIfNull(parts);
        this.parts = parts;
        backpack = parts.DataStorer.BackpackStorer;
        Record = new AutoPlayRecord { Seed = seed, Policy = policy };
    }

    public AutoPlayRecord Record { get; }

    public bool IsFinished { get; private set; }

    public bool IsStuck { get; private set; }

    /// <summary>
    /// Takes the starting point; called before the first frame, when the level still holds its
    /// authored land (a saved game is applied as the level starts), so land opened is counted from
    /// a fresh game.
    /// </summary>
    public void Begin()
    {
        authoredOpen = 0;
        foreach (var block in parts.Level.GroundBlocks)
        {
            if (block.State == GroundState.Displayed)
            {
                authoredOpen++;
            }
        }

        lastCoins = backpack.CoinsAmount;
    }

    /// <summary>Brings the record up to <paramref name="now"/> (seconds of game time).</summary>
    public void Observe(double now)
    {
        var record = Record;
        record.SimulatedSeconds = now;
        var coins = backpack.CoinsAmount;
        if (coins > lastCoins)
        {
            record.CoinsEarned += coins - lastCoins;
        }
        else
        {
            record.CoinsSpent += lastCoins - coins;
        }

        lastCoins = coins;
        if (backpack.WoodAmount > 0)
        {
            record.Reach("first_wood", now);
        }

        if (backpack.PlanksAmount > 0)
        {
            record.Reach("first_planks", now);
        }

        // Work done: coins paid into land, materials into houses, levels bought.
        long work = 0;
        var open = 0;
        // Indexed: a foreach over the level's read-only lists would box their enumerators.
        var blocks = parts.Level.GroundBlocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (block.State == GroundState.Displayed)
            {
                open++;
            }
            else
            {
                work -= block.CurrentUnlockCost;
            }
        }

        var complete = 0;
        var houses = parts.Level.Houses;
        for (var i = 0; i < houses.Count; i++)
        {
            var house = houses[i];
            if (house.Status == ConstructionStatus.Completed)
            {
                complete++;
            }
            else
            {
                foreach (var need in house.CurrentRequiredResources)
                {
                    work -= need.Amount;
                }
            }
        }

        var workers = 0;
        foreach (var row in parts.Screens.UpgradesPopup.UIUpgradesUnits)
        {
            var level = row.StorerUnit?.Level ?? 0;
            work += level * 1_000_000L;
            workers += level > 0 ? 1 : 0;
        }

        work += (open * 10_000L) + (complete * 10_000L);
        if (work != lastWork)
        {
            lastWork = work;
            lastWorkAt = now;
        }

        record.BlocksOpened = open - authoredOpen;
        record.HousesCompleted = complete;
        if (complete > 0)
        {
            record.Reach("first_house", now);
        }

        if (record.BlocksOpened > 0)
        {
            record.Reach("first_block", now);
        }

        if (workers > 0)
        {
            record.Reach("first_worker", now);
        }

        if (open == blocks.Count)
        {
            record.Reach("all_blocks_open", now);
        }

        if (complete == parts.Level.Houses.Count)
        {
            record.Reach("all_houses_complete", now);
        }

        IsFinished = open == blocks.Count && complete == parts.Level.Houses.Count;
        IsStuck = !IsFinished && now - lastWorkAt >= AutoPlayer.StuckSeconds;
        record.Completed = IsFinished;
        record.Stuck = IsStuck;
    }
}
