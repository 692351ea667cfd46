using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Physics;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// The root of the playable world. It places the player, hires the workers of bought upgrades,
/// turns hidden land next to newly bought land into land for sale, and turns its houses and ground
/// blocks into a save record and back. A house's or block's place in hierarchy order is its
/// identity in the record, so content must keep that order between builds.
/// </summary>
public sealed partial class Level : Component
{
    // How far beyond the outermost blocks' centres a saved position still counts as inside the level.
    private const float OutsideMargin = 12f;

    // This far below the lowest block nothing of the level stands: a character there fell off it.
    private const float FallenDepth = 20f;

    // The four axis directions of the neighbour reveal, in the order they are looked at.
    private static readonly Vector3[] RevealDirections = [-Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX];

    [SerializeField]
    private Vector3 playerSpawnPoint;
    [SerializeField]
    private Vector3 aiLoggerSpawnPoint;
    [SerializeField]
    private Vector3 aiMinerSpawnPoint;

    [NonSerialized]
    private Player? player;
    [NonSerialized]
    private House[] houses = [];
    [NonSerialized]
    private GroundBlock[] groundBlocks = [];
    [NonSerialized]
    private DataStorer? dataStorer;
    [NonSerialized]
    private AICharacterFactory? aiCharacterFactory;
    [NonSerialized]
    private UpgradesStorer.Unit? loggerDataStorer;
    [NonSerialized]
    private UpgradesStorer.Unit? minerDataStorer;
    [NonSerialized]
    private AICharacter? logger;
    [NonSerialized]
    private AICharacter? miner;

    [NonSerialized]
    private int lastCoins;
    [NonSerialized]
    private bool completionPending;
    [NonSerialized]
    private BackpackStorer? watchedBackpack;
    [NonSerialized]
    private float fallenBelow = float.NegativeInfinity;

    public event EventHandler? OnStarted;

    /// <summary>
    /// Raised once per save, in the frame after every block is open and every house complete (so
    /// the last house's reward is already in the backpack). A restored finished game does not raise it.
    /// </summary>
    public event EventHandler? OnCompleted;

#pragma warning disable CS0067 // Kept for the level flow of games that end badly; this one cannot be lost.
    public event EventHandler? OnFailed;
#pragma warning restore CS0067

    /// <summary>True when every ground block is open and every house complete.</summary>
    public bool IsFinished =>
        groundBlocks.Length > 0
        && Array.TrueForAll(groundBlocks, b => b.State == GroundState.Displayed)
        && Array.TrueForAll(houses, h => h.Status == ConstructionStatus.Completed);

    /// <summary>How many of the level's houses are complete.</summary>
    public int HousesCompleted => houses.Count(h => h.Status == ConstructionStatus.Completed);

    public Vector3 PlayerSpawnPoint => playerSpawnPoint;

    /// <summary>Where the player stands now; null before the level is injected.</summary>
    public Vector3? PlayerPosition => player?.Transform.Position;

    public Vector3 AILoggerSpawnPoint => aiLoggerSpawnPoint;

    public Vector3 AIMinerSpawnPoint => aiMinerSpawnPoint;

    /// <summary>Every house of the level in hierarchy order; empty until injected.</summary>
    public IReadOnlyList<House> Houses => houses;

    /// <summary>Every ground block of the level in hierarchy order; empty until injected.</summary>
    public IReadOnlyList<GroundBlock> GroundBlocks => groundBlocks;

    /// <summary>Sets the authored spawn points; used by the content builders before the level joins a scene.</summary>
    internal void Author(Vector3 playerSpawn, Vector3 loggerSpawn, Vector3 minerSpawn)
    {
        playerSpawnPoint = playerSpawn;
        aiLoggerSpawnPoint = loggerSpawn;
        aiMinerSpawnPoint = minerSpawn;
    }

    public void Construct(AICharacterFactory aiCharacterFactory, Player player, DataStorer dataStorer, MoveToTargetCamera cameraMover)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(dataStorer);
        this.player = player;
        this.dataStorer = dataStorer;
        this.aiCharacterFactory = aiCharacterFactory;
        PlacePlayer(playerSpawnPoint);

        houses = [.. GetComponentsInChildren<House>(includeInactive: true)];
        groundBlocks = [.. GetComponentsInChildren<GroundBlock>(includeInactive: true)];
        foreach (var block in groundBlocks)
        {
            block.Initialize(cameraMover);
        }

        fallenBelow = groundBlocks.Length == 0 ? float.NegativeInfinity : groundBlocks.Min(b => b.Transform.Position.Y) - FallenDepth;

        loggerDataStorer = TakeUnit(UpgradeType.Logger);
        if (loggerDataStorer is { Level: >= 1 })
        {
            logger = Hire(AICharacterFactory.CharacterType.Logger, aiLoggerSpawnPoint, loggerDataStorer.Level);
        }

        minerDataStorer = TakeUnit(UpgradeType.Miner);
        if (minerDataStorer is { Level: >= 1 })
        {
            miner = Hire(AICharacterFactory.CharacterType.Miner, aiMinerSpawnPoint, minerDataStorer.Level);
        }
    }

    /// <summary>A developer command: tells the listeners that the level has started.</summary>
    public void StartGame() => OnStarted?.Invoke(this, EventArgs.Empty);

    /// <summary>A new record of the world (each house's needs in a list of its own).</summary>
    public Serializable Serialize()
    {
        var record = new Serializable();
        SerializeInto(record);
        return record;
    }

    /// <summary>
    /// Fills <paramref name="record"/> in place: its arrays and entries are kept when they fit the
    /// level, so a record filled again at every save makes nothing new.
    /// </summary>
    public void SerializeInto(Serializable record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.PlayerPosition = player?.Transform.Position ?? playerSpawnPoint;
        if (record.GroundBlocks is null || record.GroundBlocks.Length != groundBlocks.Length)
        {
            record.GroundBlocks = new GroundBlock.Serializable[groundBlocks.Length];
        }

        for (var i = 0; i < groundBlocks.Length; i++)
        {
            groundBlocks[i].SerializeInto(record.GroundBlocks[i] ??= new GroundBlock.Serializable());
        }

        if (record.Houses is null || record.Houses.Length != houses.Length)
        {
            record.Houses = new House.Serializable[houses.Length];
        }

        for (var i = 0; i < houses.Length; i++)
        {
            houses[i].SerializeInto(record.Houses[i] ??= new House.Serializable());
        }
    }

    /// <summary>
    /// Applies a save record. Blocks come before houses, and restored blocks report no change of
    /// state, so no land is revealed while restoring. A record made when the level had fewer
    /// blocks or houses restores those it has; the others keep their authored state, and entries
    /// beyond the level's are ignored.
    /// </summary>
    public void Deserialize(Serializable serializable)
    {
        ArgumentNullException.ThrowIfNull(serializable);
        var position = serializable.PlayerPosition;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !IsInside(position))
        {
            Log.Warning($"The saved game was repaired: level.PlayerPosition {position} is not a place in the level; the player starts at the spawn point.");
            position = playerSpawnPoint;
        }

        PlacePlayer(position);
        var blocks = serializable.GroundBlocks ?? [];
        for (var i = 0; i < groundBlocks.Length && i < blocks.Length; i++)
        {
            groundBlocks[i].Deserialize(blocks[i]);
        }

        var built = serializable.Houses ?? [];
        for (var i = 0; i < houses.Length && i < built.Length; i++)
        {
            houses[i].Deserialize(built[i]);
        }

        if (blocks.Length < groundBlocks.Length || built.Length < houses.Length)
        {
            Log.Warning($"The saved world holds {blocks.Length} of {groundBlocks.Length} ground blocks and {built.Length} of {houses.Length} houses; the rest keep their authored state.");
        }
    }

    protected override void OnEnable()
    {
        Chunk.OnGroundBlockStateChanged += Chunk_OnGroundBlockStateChanged;
        Chunk.OnConstructionCompleted += Chunk_OnConstructionCompleted;
        House.OnConstructionCompleted += House_OnConstructionCompleted;
        watchedBackpack = dataStorer?.BackpackStorer;
        if (watchedBackpack is not null)
        {
            lastCoins = watchedBackpack.CoinsAmount;
            watchedBackpack.OnAmountChanged += Backpack_OnAmountChanged;
        }
        if (loggerDataStorer is not null)
        {
            loggerDataStorer.OnLevelChanged += LoggerDataStorer_OnLevelChanged;
        }

        if (minerDataStorer is not null)
        {
            minerDataStorer.OnLevelChanged += MinerDataStorer_OnLevelChanged;
        }
    }

    protected override void OnDisable()
    {
        Chunk.OnGroundBlockStateChanged -= Chunk_OnGroundBlockStateChanged;
        Chunk.OnConstructionCompleted -= Chunk_OnConstructionCompleted;
        House.OnConstructionCompleted -= House_OnConstructionCompleted;
        if (watchedBackpack is not null)
        {
            watchedBackpack.OnAmountChanged -= Backpack_OnAmountChanged;
            watchedBackpack = null;
        }
        if (loggerDataStorer is not null)
        {
            loggerDataStorer.OnLevelChanged -= LoggerDataStorer_OnLevelChanged;
        }

        if (minerDataStorer is not null)
        {
            minerDataStorer.OnLevelChanged -= MinerDataStorer_OnLevelChanged;
        }
    }

    protected override void Start()
    {
        if (dataStorer?.Level is { } record)
        {
            Deserialize(record);
        }

        // A game finished before (or by a build that kept no notice) is not congratulated again.
        if (dataStorer is not null && IsFinished)
        {
            dataStorer.LevelCompleted = true;
        }
    }

    protected override void Update()
    {
        RescueTheFallen();
        if (dataStorer is null)
        {
            return;
        }

        dataStorer.PlayedSeconds += Time.DeltaTime;
        if (completionPending)
        {
            completionPending = false;
            dataStorer.LevelCompleted = true;
            OnCompleted?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>
    /// A character that fell off the land (pushed out of a shape into the void, say) is put back
    /// where it first stood, instead of falling for good out of the player's reach.
    /// </summary>
    private void RescueTheFallen()
    {
        if (player is not null && player.Transform.Position.Y < fallenBelow)
        {
            Log.Warning($"The player fell out of the level at {player.Transform.Position}; it is back at the spawn point.");
            PlacePlayer(playerSpawnPoint);
        }

        Rescue(logger, aiLoggerSpawnPoint);
        Rescue(miner, aiMinerSpawnPoint);
    }

    private void Rescue(AICharacter? worker, Vector3 spawnPoint)
    {
        if (worker is not null && worker.Transform.Position.Y < fallenBelow)
        {
            Log.Warning($"The {worker.Name} fell out of the level at {worker.Transform.Position}; it starts over where it was hired.");
            worker.StartOverAt(spawnPoint);
        }
    }

    private void CheckFinished()
    {
        if (dataStorer is { LevelCompleted: false } && !completionPending && IsFinished)
        {
            completionPending = true;
        }
    }

    private void Backpack_OnAmountChanged(object? sender, ResourceUnit unit)
    {
        if (unit.Type != ResourceType.Coins || dataStorer is null)
        {
            return;
        }

        if (unit.Amount > lastCoins)
        {
            dataStorer.CoinsEarned += unit.Amount - lastCoins;
        }

        lastCoins = unit.Amount;
    }

    private void House_OnConstructionCompleted(object? sender, HouseEventArgs e)
    {
        if (!e.IsCalledFromSerializableMethod && sender is House house && house.Transform.IsChildOf(Transform))
        {
            CheckFinished();
        }
    }

    /// <summary>Whether a point lies over the level's blocks (with a margin) and not far below or above them.</summary>
    private bool IsInside(Vector3 point)
    {
        if (groundBlocks.Length == 0)
        {
            return true;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var block in groundBlocks)
        {
            min = Vector3.Min(min, block.Transform.Position);
            max = Vector3.Max(max, block.Transform.Position);
        }

        min -= new Vector3(OutsideMargin, OutsideMargin, OutsideMargin);
        max += new Vector3(OutsideMargin, OutsideMargin * 4f, OutsideMargin);
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    private UpgradesStorer.Unit? TakeUnit(UpgradeType type)
    {
        var unit = dataStorer!.UpgradesStorer.GetUnit(type);
        if (unit is null)
        {
            Log.Warning($"The saved upgrades have no {type} entry; no {type} can be hired.");
        }

        return unit;
    }

    private void PlacePlayer(Vector3 position)
    {
        if (player?.CharacterController is { } controller)
        {
            controller.PlaceAt(position);
        }
        else if (player is not null)
        {
            player.Transform.Position = position;
        }
    }

    private AICharacter? Hire(AICharacterFactory.CharacterType type, Vector3 at, int level)
    {
        if (aiCharacterFactory is null)
        {
            Log.Warning($"No worker factory: the {type} cannot be hired.");
            return null;
        }

        var worker = aiCharacterFactory.Create(type, at, Quaternion.Identity);
        worker?.SetCarryCapacity(WorkerUpgrade.Capacity(level));
        return worker;
    }

    private void Chunk_OnGroundBlockStateChanged(object? sender, GroundBlockEventArgs e)
    {
        if (e.PreviousState != GroundState.Locked || e.CurrentState != GroundState.Displayed || sender is not Chunk chunk)
        {
            return;
        }

        // Other levels' chunks report here too (the notice is class-wide); only ours reveal.
        if (!chunk.Transform.IsChildOf(Transform) || Scene?.GetSystem<PhysicsWorld>() is not { } physics)
        {
            return;
        }

        var origin = chunk.Transform.Position;
        CheckFinished();
        foreach (var direction in RevealDirections)
        {
            if (physics.Raycast(origin, direction, out var hit)
                && hit.Collider.GetComponentInParent<GroundBlock>(includeInactive: true) is { State: GroundState.Hidden } neighbour)
            {
                neighbour.UpdateState(GroundState.Locked);
            }
        }
    }

    private void Chunk_OnConstructionCompleted(object? sender, EventArgs e)
    {
    }

    // The first level hires; each one above it lets the worker carry more.
    private void LoggerDataStorer_OnLevelChanged(object? sender, int level)
    {
        if (level == 1 && logger is null)
        {
            logger = Hire(AICharacterFactory.CharacterType.Logger, aiLoggerSpawnPoint, level);
        }
        else if (level >= 1)
        {
            logger?.SetCarryCapacity(WorkerUpgrade.Capacity(level));
        }
    }

    private void MinerDataStorer_OnLevelChanged(object? sender, int level)
    {
        if (level == 1 && miner is null)
        {
            miner = Hire(AICharacterFactory.CharacterType.Miner, aiMinerSpawnPoint, level);
        }
        else if (level >= 1)
        {
            miner?.SetCarryCapacity(WorkerUpgrade.Capacity(level));
        }
    }
}
