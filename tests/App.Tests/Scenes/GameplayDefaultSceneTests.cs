/*
 * Plays whole stretches of the game headlessly, as a player would, and checks that progress
 * survives a restart. A Run builds the scene over a data folder and offers the player's means:
 * walking by arrow keys, clicking, waiting. WalkTo plans a path on the level's navigation mesh and
 * Steer follows it corner by corner, one frame at a time. Each test then opens a second Run on the
 * same folder and compares it with values noted from the first. Helpers that walk or wait return
 * false when time runs out, so the tests assert on them.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Scenes;

/// <summary>The game as a player meets it: walked with the keys, saved on closing and started again from the store.</summary>
public sealed class GameplayDefaultSceneTests : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brindlecote-game-").FullName;

    public void Dispose() => TempDataFolder.Delete(dataDirectory);

    /// <summary>One run of the app: the scene built as the app builds it, over the store in the data folder.</summary>
    private sealed class Run
    {
        public Run(string dataDirectory)
        {
            var scene = new Scene(GameplayScene.Name);
            Paths = new AppPaths(dataDirectory);
            // The paths go into the scene before Build, so that the game is built over the store
            // in this data folder.
            scene.AddSystem(Paths);
            var setup = new GameplayDefaultScene();
            setup.Build(scene);
            Parts = setup.Parts!;
            Host = new HeadlessHost(scene);
            Host.Step();
            Motor = Parts.Player.GetComponent<CharacterMotor>()!;
        }

        public GameplayScene.Parts Parts { get; }

        public AppPaths Paths { get; }

        public HeadlessHost Host { get; }

        public Scene Scene => Host.Scene;

        public CharacterMotor Motor { get; }

        public BackpackStorer Backpack => Parts.DataStorer.BackpackStorer;

        public Vector3 Position => Motor.TransientPosition;

        /// <summary>Closes the game as the app does: a last pause, then the save waited for.</summary>
        public void Close()
        {
            // The pause makes the game save, and the flush waits for the writer; without the wait,
            // a next Run could read an older file.
            Scene.SetApplicationPaused(true);
            Assert.True(Paths.FlushSaves(TimeSpan.FromSeconds(10)));
        }

        /// <summary>
        /// Walks with the arrow keys along the level's navigation path until the character is within
        /// <paramref name="reach"/> of <paramref name="target"/> on the ground plane, as a player
        /// steering round the trees would.
        /// </summary>
        public bool WalkTo(Vector3 target, float reach, float seconds = 15f)
        {
            var path = new NavMeshPath();
            var navigation = Parts.Level.GetComponent<NavMeshSurface>()!;
            // The first corner is where the character already stands, so it is skipped. When no
            // path is found the list is empty, and the walk is a straight line to the target.
            var corners = navigation.CalculatePath(Position, target, path) ? path.GetCorners().Skip(1).ToList() : [];
            corners.Add(target);
            // The deadline is counted in frames and shared by the whole walk, not given anew to
            // each corner: with frames of 0.02 s, 15 s is 750 frames.
            var deadline = Scene.Time.FrameCount + (int)(seconds / Host.FrameDelta);
            for (var i = 0; i < corners.Count; i++)
            {
                var last = i == corners.Count - 1;
                // Corners on the way must be met within 0.35 to keep the character on the path
                // round obstacles; only the last one uses the caller's reach.
                if (!Steer(corners[i], last ? reach : 0.35f, deadline))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Presses the arrow keys nearest to the wanted direction, one frame at a time, until the
        /// character is within reach or the deadline passes. Both ways out leave the keys released.
        /// </summary>
        private bool Steer(Vector3 to, float reach, long deadline)
        {
            var input = Scene.GetSystem<InputSystem>();
            while (Scene.Time.FrameCount < deadline)
            {
                var offset = new Vector2(to.X - Position.X, to.Z - Position.Z);
                var arrived = offset.Length() <= reach;
                // Splits the circle into eight nearly equal directions, as 0.38 is about the sine
                // of 22.5 degrees. For an offset of (3, 1) the length is 3.16 and the threshold
                // 1.2, so only Right is pressed; for (2, 1) it is 0.85, and Right and Up go down
                // together.
                var dead = 0.38f * offset.Length();
                input.BeginSample();
                input.SetKey(Key.Right, !arrived && offset.X > dead);
                input.SetKey(Key.Left, !arrived && offset.X < -dead);
                input.SetKey(Key.Up, !arrived && offset.Y > dead);
                input.SetKey(Key.Down, !arrived && offset.Y < -dead);
                // The step comes before the return, so on arrival the game has already seen the
                // keys go up and the character does not walk on.
                Host.Step();
                if (arrived)
                {
                    return true;
                }
            }

            Release();
            return false;
        }

        /// <summary>Presses and releases the left mouse button over <paramref name="target"/>.</summary>
        public void Click(RectTransform target)
        {
            var input = Scene.GetSystem<InputSystem>();
            // The centre is read once, so press and release land on the same point even if the
            // target moves between the two frames.
            var at = target.ScreenQuad.Center;
            input.BeginSample();
            input.SetMouse(at, MouseButton.Left, true);
            Host.Step();
            input.BeginSample();
            input.SetMouse(at, MouseButton.Left, false);
            Host.Step();
        }

        public void Release()
        {
            var input = Scene.GetSystem<InputSystem>();
            input.BeginSample();
            foreach (var key in (ReadOnlySpan<Key>)[Key.Right, Key.Left, Key.Up, Key.Down])
            {
                input.SetKey(key, false);
            }

            Host.Step();
        }

        /// <summary>Stands still until <paramref name="condition"/> holds.</summary>
        public bool WaitFor(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds / Host.FrameDelta));

        /// <summary>
        /// Measures from where the player stands now, so the answer changes as it walks. When
        /// nothing matches, MinBy gives null, so ask only for what the scene is sure to hold.
        /// </summary>
        public T Nearest<T>(Func<T, bool> where)
            where T : Component =>
            Scene.FindComponents<T>().Where(c => c.GameObject.ActiveInHierarchy && where(c)).MinBy(c => Vector3.Distance(c.Transform.Position, Position))!;
    }

    [Fact]
    public void ChopSawBuildBuyLandThenCloseAndFindItAllAgain()
    {
        var run = new Run(dataDirectory);
        Assert.Equal(10, run.Backpack.CoinsAmount);

        // A new game opens on the camp, not on a popup.
        run.Host.RunFor(1f);
        Assert.False(run.Parts.Screens.UpgradesPopup.Displayed);
        Assert.True(run.Parts.Audio.BackgroundSource!.IsPlaying);

        // Two trees' worth of Wood, sawn into Planks, builds the camp's house. A walk past the
        // sawmill may saw some on the way, and a tree beside the house hands it the Planks.
        var campHouse = run.Parts.Level.Houses[0];
        // Counts all progress in Wood: a Plank is worth two, and a finished house 16. With 4 Wood,
        // 3 Planks and the house half built it gives 4 + 6 + 8 = 18. The sum does not drop when
        // Wood is sawn or Planks are built in, so the loop can rely on it.
        int Gathered() => run.Backpack.WoodAmount + (2 * run.Backpack.PlanksAmount) + (int)MathF.Round(16 * campHouse.Progress);
        // Stops at 16, enough for the house, or after five trees, so a game that yields nothing
        // fails later instead of looping on.
        for (var trees = 0; Gathered() < 16 && trees < 5; trees++)
        {
            var tree = run.Nearest<ResourceGiver>(g => g.Type == ResourceType.Wood && g.AvailableResourcesAmount > 0);
            var before = Gathered();
            Assert.True(run.WalkTo(tree.Transform.Position, 1.3f), $"walked to the tree at {tree.Transform.Position}");
            Assert.True(run.WaitFor(() => tree.AvailableResourcesAmount == 0 || run.Backpack.WoodAmount >= 20, 10f), $"chopped the tree: at {run.Position}, tree {tree.Transform.Position} {tree.AvailableResourcesAmount}, wood {run.Backpack.WoodAmount}, backpack {string.Join(",", run.Backpack.Resources.ToArray())} player {run.Parts.Player.GameObject.ActiveInHierarchy}");
            // Compared in Gathered and not in Wood, since some of the Wood may have been sawn or
            // built in along the way.
            Assert.True(Gathered() > before);
        }

        var sawmill = run.Nearest<Exchanger>(e => e.Output == ResourceType.Planks);
        Assert.True(run.WalkTo(sawmill.Transform.Position, 1.8f), $"walked to the sawmill at {sawmill.Transform.Position}, stopped at {run.Position}");
        // A Plank takes two Wood, so a single odd one may be left over and zero would be too
        // strict.
        Assert.True(run.WaitFor(() => run.Backpack.WoodAmount < 2, 5f), "sawed the Wood");

        var house = run.Nearest<House>(h => h.Status == ConstructionStatus.InProcess);
        // Up to the front corner of the house, on the camp's side, inside the house's reach.
        Assert.True(run.WalkTo(house.Transform.Position + new Vector3(2.4f, 0f, -3.2f), 0.6f), $"walked to the house at {house.Transform.Position}, stopped at {run.Position}");
        Assert.True(run.WaitFor(() => house.Status == ConstructionStatus.Completed, 10f), "built the house");
        var coins = run.Backpack.CoinsAmount;
        Assert.True(coins >= 40, $"the house paid ({coins} coins)");

        // Land for sale next to the camp, paid for from the edge of the open land at the end of
        // the camp's clear way out towards it.
        var block = run.Parts.Level.GroundBlocks
            .Where(b => b.State == GroundState.Locked && (MathF.Abs(b.Transform.Position.X) < 0.1f || MathF.Abs(b.Transform.Position.Z) < 0.1f))
            .MinBy(b => Vector3.Distance(b.Transform.Position, run.Position))!;
        // The blocks chosen lie on an axis through the camp, so the heading is close to (±1, 0, 0)
        // or (0, 0, ±1), and the 0.5 tests below tell the four sides apart.
        var heading = Vector3.Normalize(block.Transform.Position with { Y = 0f });
        var lane = heading.X > 0.5f ? new Vector3(1.0f, 0f, -0.6f)
            : heading.X < -0.5f ? new Vector3(-3.5f, 0f, -0.7f)
            : heading.Z > 0.5f ? new Vector3(0.3f, 0f, 1.0f)
            : new Vector3(0f, 0f, -2.4f);
        Assert.True(run.WalkTo(lane, 0.3f), $"walked into the way out at {lane}, stopped at {run.Position}");

        // On to the pad in the middle of the edge, pressed against the land for sale.
        var pad = (heading * 5.6f) + (lane * new Vector3(MathF.Abs(heading.Z), 0f, MathF.Abs(heading.X)));
        // Goes 5.6 out along the heading and keeps the lane's sideways offset. For heading (1, 0,
        // 0) and lane (1.0, 0, -0.6) the mask is (0, 0, 1), which gives (5.6, 0, -0.6).
        Assert.True(run.WalkTo(pad, 0.5f), $"walked to the pad of the land for sale at {block.Transform.Position}, stopped at {run.Position}");
        Assert.True(run.WaitFor(() => block.State == GroundState.Displayed, 5f), "bought the land");
        Assert.True(run.Backpack.CoinsAmount < coins);

        // Come to rest, then close the game.
        run.Host.RunFor(1f);
        var position = run.Position;
        // Copied into plain values before closing, so the comparison does not depend on the first
        // run's live objects.
        var saved = (run.Backpack.CoinsAmount, run.Backpack.WoodAmount, run.Backpack.PlanksAmount);
        var blocks = run.Parts.Level.GroundBlocks.Select(b => (b.State, b.CurrentUnlockCost)).ToArray();
        run.Close();

        var next = new Run(dataDirectory);
        Assert.Equal(saved, (next.Backpack.CoinsAmount, next.Backpack.WoodAmount, next.Backpack.PlanksAmount));
        Assert.Equal(blocks, next.Parts.Level.GroundBlocks.Select(b => (b.State, b.CurrentUnlockCost)).ToArray());
        // The second run has House objects of its own, so the house is matched by its place in the
        // level's list.
        Assert.Equal(ConstructionStatus.Completed, next.Parts.Level.Houses[run.Parts.Level.Houses.ToList().IndexOf(house)].Status);
        Assert.True(Vector3.Distance(position, next.Position) < 0.05f, $"the player stands where it was ({next.Position} for {position})");
        Assert.False(next.Parts.DataStorer.NeedToShowTutorial && next.Parts.DataStorer.Level is null);
    }

    [Fact]
    public void AtTheWarehouseThePopupSellsTheLoggerWhoIsHiredAndStaysHiredAfterARestart()
    {
        var run = new Run(dataDirectory);
        var popup = run.Parts.Screens.UpgradesPopup;
        Assert.Equal("10", run.Parts.Screens.CoinsLabel.CoinsValue!.Text);
        Assert.Empty(run.Scene.FindComponents<AICharacter>());

        // Coins as if earned, then over to the camp's warehouse.
        run.Backpack.CoinsAmount = 100;
        var warehouse = run.Nearest<Warehouse>(w => true);
        Assert.False(popup.Displayed);
        Assert.True(run.WalkTo(warehouse.Transform.Position, 3.4f), $"walked to the warehouse at {warehouse.Transform.Position}, stopped at {run.Position}");
        Assert.True(run.WaitFor(() => popup.Displayed, 2f), "the upgrades popup opened");
        // Gives the popup a second to finish opening, so the button is in place when it is
        // clicked.
        run.Host.RunFor(1f);

        var row = popup.UIUpgradesUnits.First(u => u.Settings!.Type == UpgradeType.Logger);
        Assert.Equal("90", row.Cost!.Text);
        run.Click(row.BuyButton!.GetComponent<RectTransform>()!);

        // The price shown is 90, so 100 coins leave 10.
        Assert.Equal(10, run.Backpack.CoinsAmount);
        Assert.Equal(1, run.Parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);
        Assert.Single(run.Scene.FindComponents<AICharacter>());
        // The stored amount drops at once, but the label counts down over some frames, so it is
        // waited for.
        Assert.True(run.WaitFor(() => run.Parts.Screens.CoinsLabel.CoinsValue!.Text == "10", 3f), "the coin counter rolled down");

        run.Close();
        var next = new Run(dataDirectory);
        // Nobody is hired in this run: the worker has to come from the saved Logger level.
        var worker = Assert.Single(next.Scene.FindComponents<AICharacter>());
        Assert.Equal(1, next.Parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);

        // He goes to work on his own.
        var start = worker.Transform.Position;
        next.Host.RunFor(4f);
        Assert.True(Vector3.Distance(start, worker.Transform.Position) > 1f, "the worker walks off to a tree");
    }

    [Fact]
    public void FinishingTheLevelShowsWhatWasAchievedOnceAndKeepPlayingGoesBackToTheGame()
    {
        var run = new Run(dataDirectory);
        var completed = run.Parts.Screens.LevelCompleted;
        run.Host.RunFor(1f);
        Assert.False(completed.Displayed);

        var level = run.Parts.Level;
        foreach (var block in level.GroundBlocks)
        {
            // Pays at least 1, so a block whose remaining cost is zero still gets a positive
            // payment. The payment goes straight to the block and leaves the backpack's coins
            // alone.
            block.PayToUnlock(Math.Max(1, block.CurrentUnlockCost));
        }

        foreach (var house in level.Houses)
        {
            // ToList copies the needs first, because Take uses them up while the loop is still
            // running.
            foreach (var need in house.Serialize().currentRequiredResources.ToList())
            {
                house.Take(need);
            }
        }

        // Every house's reward came in, and a little besides.
        run.Backpack.CoinsAmount += 1234;
        var rewards = level.Houses.Sum(h => h.BuildingReward.Amount);
        Assert.True(run.WaitFor(() => completed.Displayed, 1f), "the completed panel opened");
        // The total holds only what came in during play; the 10 coins a new game starts with are
        // not part of it.
        Assert.Equal(1234 + rewards, run.Parts.DataStorer.CoinsEarned);
        var houses = level.Houses.Count;
        // The values come in the order time played, coins earned, houses built. The coins use the
        // invariant culture, so 1234 reads 1,234 on any machine.
        Assert.Equal([UILevelCompletedView.FormatPlayed(run.Parts.DataStorer.PlayedSeconds), (1234 + rewards).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), $"{houses} / {houses}"], completed.SummaryValues);
        run.Host.RunFor(1f);
        Assert.True(completed.GameObject.ActiveInHierarchy);

        var button = completed.GetComponentsInChildren<Brindlecote.FrameworkUI.UIButton>().Single();
        run.Click(button.GetComponent<RectTransform>()!);
        Assert.True(run.WaitFor(() => !completed.GameObject.ActiveInHierarchy, 2f), "keep playing closed the panel");

        run.Scene.SetApplicationPaused(true);
        var next = new Run(dataDirectory);
        // Two seconds give the panel time to open again if the finished level were announced a
        // second time.
        next.Host.RunFor(2f);
        Assert.False(next.Parts.Screens.LevelCompleted.Displayed);
        // This run has played only about two seconds, so passing 2.5 proves that the first run's
        // time was carried over.
        Assert.True(next.Parts.DataStorer.PlayedSeconds > 2.5);
        Assert.Equal(1234 + rewards, next.Parts.DataStorer.CoinsEarned);
    }
}
