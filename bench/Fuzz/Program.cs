/*
 * Runs the fuzz trials and sums them up. One good save is made first, with the set of game texts
 * that count as undamaged; each trial copies it to its own folder, lets Mutator damage the store,
 * then opens it under Timed.Run. When the store hands back a game that differs from the good ones,
 * the game scene is loaded from it as a second timed step. Counts and a few examples gather on the
 * main thread and are printed at the end, and the exit code follows from the counts.
 */
using System.Globalization;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Fuzz;
using Brindlecote.Idler;

// Usage: dotnet run -c Release --project bench/Fuzz -- [trials, default 10000] [seed, default 1] [--no-game]
// Damages a store the game saved, many ways, and opens each one as the game does at start-up.
// A crash, a hang or a lost save (a fresh start while the backup held the player's game) is a fault.
var trials = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 10_000;
// Arguments go by position: the seed is read only from the second place, and text that is no int
// gives the default.
var seed = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 1;
var withGame = !args.Contains("--no-game");
var timeout = TimeSpan.FromSeconds(10);

var root = Directory.CreateTempSubdirectory("brindlecote-fuzz-").FullName;
try
{
    var saved = SavedFolder.Create(Path.Combine(root, "saved"));
    // The save and its backup: either is the player's game, whole.
    var goodGames = SavedFolder.GoodGames(saved);
    // One generator serves all trials, so a trial's draws depend on those before it; reaching
    // trial 500 again means running the first 500 with the same seed.
    var mutator = new Mutator(saved, new Random(seed));
    var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
    void Count(string what) => counts[what] = counts.GetValueOrDefault(what) + 1;
    var examples = new List<string>();
    void Example(string what)
    {
        // Caps the examples at 20 while the counts go on, so a common fault cannot flood the
        // output.
        if (examples.Count < 20)
        {
            examples.Add(what);
        }
    }

    for (var trial = 0; trial < trials; trial++)
    {
        // Numeric names cannot collide with "saved" or the "saved-backup" folder that GoodGames
        // makes.
        var folder = Path.Combine(root, trial.ToString(CultureInfo.InvariantCulture));
        saved.CopyTo(folder);
        var (kind, content) = mutator.Apply(folder);
        Count("trials");
        Count(content ? "trials on the saved game inside" : "trials on the raw file");

        var (outcome, opened, error) = Timed.Run(
            () =>
            {
                using var log = Log.Capture();
                var store = new EncryptedPreferenceStore(folder);
                // Taken straight after opening, so messages from the later reads and the save are
                // not counted as start-up lines.
                var lines = log.Entries.Count;
                var said = log.Entries.Select(e => e.Message).ToList();
                var kept = store.HasKey(DataStorer.Key);
                var changed = kept && !goodGames.Contains(store.GetString(DataStorer.Key));

                // The store must go on working: a save after the start reaches the disk and reads back.
                store.SetInt("fuzz.check", trial);
                store.Save();
                // A second store instance has to read the value from disk. Trials start at 0, so
                // the default of -1 can never pass for a match.
                var works = new EncryptedPreferenceStore(folder).GetInt("fuzz.check", -1) == trial;
                return (Store: store, Lines: lines, Said: said, Kept: kept, Changed: changed, Works: works);
            },
            timeout);
        switch (outcome)
        {
            case Timed.Outcome.Hung:
                Count("store: hangs");
                Example($"store hang: {kind}");
                continue;
            case Timed.Outcome.Threw:
                Count("store: crashes");
                Example($"store crash: {kind}: {error!.GetType().Name}: {error.Message}");
                continue;
        }

        // Only a finished run gets here; the other outcomes carry a default result. The mutator
        // left backup and key whole, so a missing key means a lost save.
        if (!opened.Kept)
        {
            Count("store: lost saves");
            Example($"store lost the save: {kind}");
        }

        if (!opened.Works)
        {
            Count("store: not saving afterwards");
            Example($"store not saving afterwards: {kind}");
        }

        if (opened.Lines > 1)
        {
            Count("store: more than one log line");
            Example($"store said {opened.Lines} lines: {kind}: {string.Join(" | ", opened.Said)}");
        }

        // A changed game is not counted here; it goes on to the game load when that is enabled.
        if (!opened.Changed)
        {
            Count(opened.Kept ? "store: kept or restored the good save" : "store: started afresh");
        }

        if (!withGame || !opened.Changed)
        {
            continue;
        }

        // The store handed on a saved game it could not judge: the game's own load must cope.
        Count("game: loads of a damaged saved game");
        var (gameOutcome, _, gameError) = Timed.Run(
            () =>
            {
                using var log = Log.Capture();
                var scene = new Scene(GameplayScene.Name);
                GameplayScene.Build(scene, opened.Store);
                new HeadlessHost(scene).Step(10);
                return true;
            },
            timeout);
        switch (gameOutcome)
        {
            case Timed.Outcome.Hung:
                Count("game: hangs");
                Example($"game hang: {kind}");
                break;
            case Timed.Outcome.Threw:
                Count("game: crashes");
                // Only the first line of the message is kept, so each example stays on one line.
                Example($"game crash: {kind}: {gameError!.GetType().Name}: {gameError.Message.Split('\n')[0]}");
                break;
        }

        TryDelete(folder);
    }

    foreach (var name in new[] { "store: crashes", "store: hangs", "store: lost saves" })
    {
        // Shows these three even when nothing went wrong, and keeps the lookups in the return from
        // throwing on a missing key.
        counts.TryAdd(name, 0);
    }

    foreach (var (name, count) in counts)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-45} {count,7}"));
    }

    foreach (var example in examples)
    {
        Console.WriteLine("  " + example);
    }

    // Exits with 0 only when all three store counts are zero. The finally block still runs before
    // the process ends.
    return counts["store: crashes"] + counts["store: hangs"] + counts["store: lost saves"] == 0 ? 0 : 1;
}
finally
{
    TryDelete(root);
}

// Cleanup is best effort: a hung thread may still hold files, and an exception thrown from the
// finally block would hide the run's own result.
static void TryDelete(string path)
{
    try
    {
        Directory.Delete(path, recursive: true);
    }
    catch (IOException)
    {
    }
    catch (UnauthorizedAccessException)
    {
    }
}
