/*
 * Builds the full game scene headless and checks what the guidance pointer aims at, how its
 * marker, edge arrow and caption behave, and when the controls hint shows. Each test creates a
 * Game, brings it into a situation through SetUp or direct changes, then either asks for a goal
 * with Plan or lets frames pass with Seconds before looking at scene objects. Plan is enough for
 * the choice of goal, while anything drawn needs frames. Two Games sharing one store stand for two
 * starts by the same player.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Lang;

namespace Brindlecote.Game.Tests.guidance;

/// <summary>The next-goal pointer and the first start's hint, in the whole game scene as the app builds it.</summary>
public sealed class GuidanceTests
{
    /// <summary>Situations a player meets, set up on a fresh game in the camp.</summary>
    public enum Situation
    {
        EmptyHanded,
        CarryingWood,
        CarryingPlanks,
        WarehouseHoldsWood,
        CampHouseBuiltWithCoins,
        /// <summary>
        /// Differs from the situation above only in the coins: 5 here, 50 there.
        /// </summary>
        CampHouseBuiltAndBroke,
        TreesSpentButOne,
    }

    private sealed class Game
    {
        public Game(MemoryPreferenceStore? store = null)
        {
            // Passing in the store of an earlier Game makes this one start from what that one
            // saved.
            Store = store ?? new MemoryPreferenceStore();
            var scene = new Scene(GameplayScene.Name);
            Parts = GameplayScene.Build(scene, Store);
            Host = new HeadlessHost(scene);
            // One frame runs before any test touches the scene, so components have started by
            // then.
            Host.Step();
        }

        public MemoryPreferenceStore Store { get; }

        public GameplayScene.Parts Parts { get; }

        public HeadlessHost Host { get; }

        public GuidancePointer Pointer => Parts.Guidance.Pointer;

        public BackpackStorer Backpack => Parts.DataStorer.BackpackStorer;

        public House CampHouse => Parts.Level.Houses[0];

        /// <summary>
        /// Leaves out components with an inactive parent as well as those switched off themselves.
        /// SetUp relies on this when it expects a single open warehouse or sawmill.
        /// </summary>
        public List<T> Open<T>()
            where T : Component => Host.Scene.FindComponents<T>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

        /// <summary>
        /// Replans on the spot, so a change made by SetUp counts without a frame passing in
        /// between.
        /// </summary>
        public GuidanceGoal Plan()
        {
            Pointer.Replan();
            return Pointer.Goal;
        }

        /// <summary>
        /// Rounds up, so a fraction of a frame still costs a whole one: 0.1 seconds at a frame of
        /// 0.03 makes 4 frames, not 3.
        /// </summary>
        public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameDelta));

        /// <summary>
        /// Moves the player in one jump, ignoring whatever lies between. The camera and the
        /// guidance catch up only in the frames stepped afterwards.
        /// </summary>
        public void Walk(Vector3 by) => Parts.Player.CharacterController!.Motor!.SetPosition(Parts.Player.Transform.Position + by);

        /// <summary>
        /// Three blocks north of the camp, on land opened up to there (the camera follows): the
        /// camp's trees lie behind the view's bottom edge.
        /// </summary>
        public void StandFarNorth()
        {
            // The pattern picks blocks straight north of the camp: X exactly 0, and Z above 0,
            // which excludes the camp itself. They are opened nearest first, and before the jump,
            // so the player lands on open ground.
            foreach (var block in Parts.Level.GroundBlocks.Where(b => b.Transform.Position is { X: 0f, Z: > 0f and < 40f }).OrderBy(b => b.Transform.Position.Z))
            {
                block.UpdateState(GroundState.Displayed);
            }

            Walk(new Vector3(0f, 0f, 36f));
        }
    }

    [Theory]
    [InlineData(Situation.EmptyHanded, GuidanceGoalKind.Gather, ResourceType.Wood)]
    [InlineData(Situation.CarryingWood, GuidanceGoalKind.Convert, ResourceType.Wood)]
    [InlineData(Situation.CarryingPlanks, GuidanceGoalKind.Deliver, ResourceType.Planks)]
    [InlineData(Situation.WarehouseHoldsWood, GuidanceGoalKind.Collect, ResourceType.Wood)]
    [InlineData(Situation.CampHouseBuiltWithCoins, GuidanceGoalKind.BuyLand, ResourceType.Coins)]
    [InlineData(Situation.TreesSpentButOne, GuidanceGoalKind.Gather, ResourceType.Wood)]
    public void PointsAtTheNextUsefulThing(Situation situation, GuidanceGoalKind kind, ResourceType resource)
    {
        var game = new Game();
        // Null means that more than one object could be a right answer, and then only the kind,
        // the resource and an active target are checked.
        var expected = SetUp(game, situation);

        var goal = game.Plan();

        Assert.Equal(kind, goal.Kind);
        Assert.Equal(resource, goal.Resource);
        Assert.True(goal.Target!.GameObject.ActiveInHierarchy);
        if (expected is not null)
        {
            Assert.Same(expected, goal.Target);
        }

        if (kind == GuidanceGoalKind.BuyLand)
        {
            // The price is compared instead of the block, because several locked blocks may share
            // the lowest one. The pad may sit below an inactive parent, hence the search through
            // inactive ones too.
            var cheapest = game.Parts.Level.GroundBlocks.Where(b => b.State == GroundState.Locked).Min(b => b.CurrentUnlockCost);
            Assert.Equal(cheapest, goal.Target.GetComponentInParent<GroundBlock>(includeInactive: true)!.CurrentUnlockCost);
        }
    }

    [Fact]
    public void ShortOfEveryPriceItPointsTheWayToEarnCoinsNeverAtLandItCannotPay()
    {
        var game = new Game();
        SetUp(game, Situation.CampHouseBuiltAndBroke);

        var goal = game.Plan();

        // Short of every price, with nothing left to build: the way to earn coins, starting with wood
        // for the planks the trading post buys.
        Assert.Equal(GuidanceGoalKind.Gather, goal.Kind);
        Assert.Equal(ResourceType.Wood, goal.Resource);
        Assert.True(goal.Target!.GameObject.ActiveInHierarchy);

        // With the only open house complete nobody needs the planks, so the same cargo that would
        // otherwise be delivered is now to be sold.
        game.Backpack.SetResourceAmount(ResourceType.Planks, 4);
        var trade = game.Plan();
        Assert.Equal(GuidanceGoalKind.Sell, trade.Kind);
        Assert.Equal(ResourceType.Coins, trade.Target!.GetComponent<Exchanger>()!.Output);

        // The texts are process-wide, and a test before this one may have left its own table.
        Localizer.Initialize(ContentResourceLoader.ForApplication(), new MemoryPreferenceStore());
        Assert.Equal("Sell your planks for coins at the trading post", GuidancePointer.CaptionFor(trade));
    }

    [Fact]
    public void TheMarkerFloatsOverTheGoalAndTheEdgeArrowShowsOnlyWhileItIsOutOfView()
    {
        var game = new Game();
        game.Seconds(0.1f);
        var marker = game.Host.Scene.FindComponents<Transform>().Single(t => t.Name == "Guidance marker");
        var goal = game.Pointer.Goal;
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.True(marker.Position.Y > goal.Position.Y + 3f, "a tree's marker floats above its crown");
        // Compares X and Z only, since the height differs on purpose and was checked just above.
        Assert.InRange(Vector2.Distance(new Vector2(marker.Position.X, marker.Position.Z), new Vector2(goal.Position.X, goal.Position.Z)), 0f, 0.01f);
        Assert.False(game.Pointer.IsPointingFromEdge);

        // The way on (the wood chopped up there goes to the camp's workshop) is back at the camp, out of view.
        game.StandFarNorth();
        // The player jumped, so the camera needs time to follow before the camp is out of view.
        game.Seconds(2f);
        Assert.True(game.Pointer.Goal.Position.Z < DefaultLevel.Tile * 0.5f, $"the goal is at {game.Pointer.Goal.Position}");
        Assert.True(game.Pointer.IsPointingFromEdge);
    }

    [Fact]
    public void NoWorldPanelCoversTheMarkerOrTheGapDownToItsGoal()
    {
        // On a fresh start the marker floats over a tree behind the barn, whose stock panel lay over it.
        var game = new Game();
        game.Seconds(1f);
        var layout = UISystem.Of(game.Host.Scene).WorldPanels;
        var area = layout.MarkerArea;
        var camera = Camera.FindMain(game.Host.Scene)!;
        var marker = game.Host.Scene.FindComponents<Transform>().Single(t => t.Name == "Guidance marker");
        var tip = camera.WorldToScreenPoint(marker.Position);
        // One unit below the marker in world space, projected to the screen: the gap between the
        // marker and its goal must stay clear too.
        var goalTop = camera.WorldToScreenPoint(marker.Position - new Vector3(0f, 1f, 0f));
        Assert.True(area.Contains(tip.X, tip.Y) && area.Contains(goalTop.X, goalTop.Y), $"{area} holds the marker at {tip} and the gap below it");

        // Pinned panels are left out, so the rule tested covers only shown panels that the layout
        // may move.
        var panels = Enumerable.Range(0, layout.Count).Select(layout.GetPanel).Where(p => p.Placement.Shown && !p.Pinned).ToList();
        // Assert.All passes on an empty list, so without this line a scene showing no panels would
        // prove nothing.
        Assert.NotEmpty(panels);
        Assert.All(panels, p => Assert.False(WorldPanelLayout.Overlaps(p.Placement.Rect, area, 0f), $"{p.Transform.Parent?.Name}'s panel lies over the marker"));

        // A popup hides the marker: its part of the window is free again.
        game.Parts.Screens.Gameplay.ShowUpgradesPopup();
        game.Seconds(0.5f);
        Assert.Equal(default, layout.MarkerArea);
    }

    [Fact]
    public void OverATallGoalCloseByTheMarkerComesDownIntoTheViewAndNoEdgeArrowPointsAway()
    {
        // Just before the camp house, a marker over its scaffold's top would float above the
        // window's top while the house stands in the middle of the view.
        var game = new Game();
        SetUp(game, Situation.CarryingPlanks);
        var house = game.CampHouse.Transform;
        game.Parts.Player.CharacterController!.Motor!.SetPosition(house.Position + new Vector3(0f, 0f, -6f));
        game.Seconds(2f);
        // Makes sure the house is the goal; otherwise the measurements below would compare the
        // marker with the wrong object.
        Assert.Equal(house, game.Pointer.Goal.Target);
        var camera = Camera.FindMain(game.Host.Scene)!;
        var marker = game.Host.Scene.FindComponents<Transform>().Single(t => t.Name == "Guidance marker");
        // The highest point of all the house's meshes, which a marker floating over the top would
        // exceed.
        var crown = house.GameObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.WorldBounds.Max.Y);
        Assert.True(marker.Position.Y < crown, "the marker came down from over the house's top");
        // Screen Y grows downwards, so the marker must be at least a fifth of the height below the
        // window's top and no lower than the house's own position. In a window 1000 pixels high
        // the upper limit is 200.
        Assert.InRange(camera.WorldToScreenPoint(marker.Position).Y, camera.PixelSize.Y * 0.2f, camera.WorldToScreenPoint(house.Position).Y);
        Assert.False(game.Pointer.IsPointingFromEdge);
    }

    [Fact]
    public void TheCaptionEdgeArrowAndMarkerStandAsideWhileAPopupIsOpen()
    {
        var game = new Game();
        game.StandFarNorth();
        game.Seconds(2f);
        // Looked up once, with inactive objects included, and kept: the same references are
        // checked while shown, hidden and shown again.
        var caption = game.Host.Scene.FindComponents<Transform>(includeInactive: true).Single(t => t.Name == "Goal");
        var marker = game.Host.Scene.FindComponents<Transform>(includeInactive: true).Single(t => t.Name == "Guidance marker");
        Assert.True(caption.GameObject.ActiveSelf);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.True(game.Pointer.IsPointingFromEdge);

        game.Parts.Screens.Gameplay.ShowUpgradesPopup();
        game.Seconds(0.5f);
        Assert.False(caption.GameObject.ActiveSelf, "the caption would be drawn over the popup");
        Assert.False(caption.Parent!.GameObject.ActiveSelf, "the controls hint on the same canvas would be drawn over the popup");
        Assert.False(game.Pointer.IsPointingFromEdge);
        Assert.False(marker.GameObject.ActiveSelf, "the marker would stand on the world's panels behind the popup");
        // Only the display steps aside. The goal itself stays, so the marker and arrow can return
        // when the popup closes.
        Assert.NotEqual(GuidanceGoal.None, game.Pointer.Goal);

        game.Parts.Screens.UpgradesPopup.Close();
        game.Seconds(0.5f);
        Assert.True(caption.GameObject.ActiveSelf);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.True(game.Pointer.IsPointingFromEdge);
    }

    [Fact]
    public void OnceTheLevelIsFinishedTheCaptionSaysSoWhenNoWorkerIsLeftToHire()
    {
        Localizer.Initialize(ContentResourceLoader.ForApplication(), new MemoryPreferenceStore());
        var game = new Game();
        var caption = game.Host.Scene.FindComponents<Transform>(includeInactive: true).Single(t => t.Name == "Goal");
        // The label sits on the caption's first child, while the caption object is what gets
        // switched on and off.
        var text = caption.GetChild(0).GetComponent<TextLabel>()!;
        var marker = game.Host.Scene.FindComponents<Transform>(includeInactive: true).Single(t => t.Name == "Guidance marker");
        game.Seconds(0.5f);
        Assert.False(game.Pointer.ShowsLevelDone);

        // Finished, with the houses' rewards spent and no worker hired: the way to earn a worker's price.
        WholeLevel.Open(game.Parts.Level);
        game.Seconds(1f);
        // Emptied after the frames that follow the opening, so coins earned by finishing the level
        // do not already pay for a worker.
        game.Backpack.CoinsAmount = 0;
        game.Parts.Screens.LevelCompleted.Hide();
        game.Seconds(0.5f);
        Assert.Equal(GuidanceGoalKind.Gather, game.Pointer.Goal.Kind);
        Assert.False(game.Pointer.ShowsLevelDone);

        game.Backpack.CoinsAmount = 500;
        game.Seconds(0.5f);
        Assert.Equal(GuidanceGoalKind.Hire, game.Pointer.Goal.Kind);
        Assert.Equal("Hire a worker at a warehouse", text.Text);

        // Both hired: nothing is left to point at, and the caption says the level is done.
        foreach (var type in new[] { UpgradeType.Logger, UpgradeType.Miner })
        {
            // Setting the level hires the worker directly, without a purchase or its price.
            game.Parts.DataStorer.UpgradesStorer.GetUnit(type)!.Level = 1;
        }

        // Broke again, as in the first stage, where the goal was to gather. With nobody left to
        // hire, lack of coins must no longer produce a goal.
        game.Backpack.CoinsAmount = 0;
        game.Seconds(0.5f);
        Assert.Equal(GuidanceGoal.None, game.Pointer.Goal);
        Assert.True(game.Pointer.ShowsLevelDone);
        Assert.True(caption.GameObject.ActiveSelf, "the caption went blank");
        Assert.Equal("Level completed", text.Text);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.False(game.Pointer.IsPointingFromEdge);

        // Switched off, the guidance says nothing, finished or not.
        game.Parts.Screens.Settings.ClickGuidanceButtonHandler();
        game.Seconds(0.5f);
        Assert.False(game.Pointer.ShowsLevelDone);
        Assert.False(caption.GameObject.ActiveSelf);
    }

    [Fact]
    public void SwitchedOffInTheSettingsItShowsNothingAndStaysOffForTheNextStart()
    {
        var game = new Game();
        game.Seconds(0.1f);

        game.Parts.Screens.Settings.ClickGuidanceButtonHandler();
        game.Seconds(0.1f);

        Assert.Equal(GuidanceGoal.None, game.Pointer.Goal);
        var marker = game.Host.Scene.FindComponents<Transform>(includeInactive: true).Single(t => t.Name == "Guidance marker");
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.False(game.Pointer.IsPointingFromEdge);

        // A second start on the same store: the setting has to come from what the first game
        // saved.
        var next = new Game(game.Store);
        next.Seconds(0.1f);
        Assert.Equal(GuidanceGoal.None, next.Pointer.Goal);

        // The handler toggles, so the same click that switched the guidance off now brings it
        // back, and an empty-handed player is sent to gather.
        next.Parts.Screens.Settings.ClickGuidanceButtonHandler();
        next.Seconds(0.1f);
        Assert.Equal(GuidanceGoalKind.Gather, next.Pointer.Goal.Kind);
    }

    [Fact]
    public void TheControlsHintGoesAfterTheFirstStepsAndNeverComesBack()
    {
        var first = new Game();
        first.Seconds(0.1f);
        Assert.True(first.Parts.Guidance.Hint.IsShown);

        // Half a unit beyond the distance that counts as the first steps, so rounding cannot leave
        // the player just short of it.
        first.Walk(new Vector3(ControlsHint.StepsDistance + 0.5f, 0f, 0f));
        first.Seconds(0.1f);
        Assert.False(first.Parts.Guidance.Hint.IsShown);

        // This player has not walked at all, so a hidden hint can only come from the shared store.
        var next = new Game(first.Store);
        next.Seconds(0.1f);
        Assert.False(next.Parts.Guidance.Hint.IsShown);
    }

    // Returns the exact target expected, where one object is the only right answer.
    private static Transform? SetUp(Game game, Situation situation)
    {
        // Changes the game's state without stepping frames, so the caller must replan or let time
        // pass before reading the goal. EmptyHanded needs no change and falls to the default.
        switch (situation)
        {
            case Situation.CarryingWood:
                game.Backpack.SetResourceAmount(ResourceType.Wood, 4);
                return game.Open<Exchanger>().Single(e => e.Output == ResourceType.Planks).Transform;
            case Situation.CarryingPlanks:
                game.Backpack.SetResourceAmount(ResourceType.Planks, 3);
                return game.CampHouse.Transform;
            case Situation.WarehouseHoldsWood:
                var warehouse = game.Open<Warehouse>().Single();
                warehouse.Take(new ResourceUnit(ResourceType.Wood, 10));
                return warehouse.Transform;
            case Situation.CampHouseBuiltWithCoins:
            case Situation.CampHouseBuiltAndBroke:
                Build(game.CampHouse);
                // Set after building, so coins gained from the finished house cannot alter the
                // amount. 5 is below every price, while 50 pays for at least the cheapest block.
                game.Backpack.SetResourceAmount(ResourceType.Coins, situation == Situation.CampHouseBuiltAndBroke ? 5 : 50);
                return null;
            case Situation.TreesSpentButOne:
                var trees = game.Open<WoodGiver>();
                // Empties every open tree but the first, which leaves exactly one that can still
                // be the target.
                foreach (var tree in trees.Skip(1))
                {
                    tree.Give(tree.AvailableResourcesAmount, null);
                }

                return trees[0].Transform;
            default:
                return null;
        }
    }

    private static void Build(House house)
    {
        // Walks a copy, because delivering a resource changes what the house still requires.
        foreach (var need in house.CurrentRequiredResources.ToList())
        {
            house.Take(need);
        }

        // Guards the set-up: a house left unfinished would still ask for planks and change the
        // goal under test.
        Assert.Equal(ConstructionStatus.Completed, house.Status);
    }
}
