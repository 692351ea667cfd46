/*
 * Plays a timed tour of the game's screens over a small camp, with no player input needed. Build
 * makes the camp, a walking figure, the saved data and the screens, then hands them to Tour. Tour
 * keeps a list of timed steps that call the screens, change the backpack and start walks, and its
 * Update runs the steps that are due and moves the figure. The last step restores the starting
 * values and rewinds the clock, which makes the tour repeat.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.App.Demos;

/// <summary>
/// The game's own interface over a small camp: the main menu, then the HUD with the coin counter
/// and the backpack rolling to new amounts, the upgrades popup opening as the character reaches
/// the warehouse (a logger is bought) and closing as it walks off, the settings popup with its
/// sound switch, and the two result panels. The tour repeats; every button also works by mouse.
/// </summary>
internal sealed class ScreensDemo : IDemo
{
    public string Name => "screens";

    public string Description => "The game's screens: menu, HUD with rolling backpack numbers, upgrades popup at a warehouse, settings, result panels.";

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);
        var icons = ResourceIcons.CreateSettings();
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);
        rig.LockXRotation = true;
        rig.LockYRotation = true;
        rig.LockZRotation = true;
        scene.Add(rig.GameObject);

        var camp = WorldPrefabs.Chunk(Vector3.Zero, GroundState.Displayed, 0, name: "Camp");
        var items = camp.ItemsOnDisplayedGround!.Transform;
        var warehouse = WorldPrefabs.Warehouse(new Vector3(3.5f, 0f, 3f), [new(ResourceType.Wood, 12, 0, 40), new(ResourceType.Stone, 5, 0, 40)], items);
        var trees = new List<ResourceGiver>();
        Vector3[] treeSpots = [new(-5f, 0f, 4f), new(-3.5f, 0f, 6.5f), new(-6.5f, 0f, 1f), new(-4.5f, 0f, -3f)];
        foreach (var at in treeSpots)
        {
            // The yaw is derived from the spot's x, so the trees face different ways without a
            // table of angles: x = -5 gives -200 degrees and x = -3.5 gives -140.
            trees.Add(WorldPrefabs.Tree(at, items, yaw: at.X * 40f));
        }

        // The rock joins the same list because it is a ResourceGiver too and needs the same
        // Construct call below.
        trees.Add(WorldPrefabs.Rock(new Vector3(5.5f, 0f, -3.5f), items));
        scene.Add(camp.GameObject);
        camp.TerraBlock?.Initialize(rig);
        foreach (var giver in trees)
        {
            giver.Construct(rig);
        }

        warehouse.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(rig, icons);

        var figure = new GameObject("Character");
        figure.Transform.Position = new Vector3(-1.5f, 0f, -2.5f);
        var look = CharacterLook.Build(figure, CharacterPalette.Player);
        scene.Add(figure);
        rig.SetTarget(figure);
        rig.Transform.Position = figure.Transform.Position;

        // The saved game and the player as the game makes them; the player's object only carries
        // the warehouse action the gameplay screen listens to.
        var upgrades = GameUpgrades.CreateSettings();
        var data = new DataStorer();
        // The tour's last step sets Wood, Stone and Coins back to the 4, 0 and 150 given here, so
        // change both places together.
        data.Construct(
            new CharacterSettings
            {
                PlayerStartedBackpack = new BackpackStorer(
                [
                    new(ResourceType.Wood, 4, 0, 20),
                    new(ResourceType.Stone, 0, 0, 20),
                    new(ResourceType.Planks, 0, 0, 20),
                    new(ResourceType.Brick, 2, 0, 20),
                    new(ResourceType.Coins, 150, 0, 99999),
                ]),
            },
            upgrades);
        var playerObject = new GameObject("Player");
        var player = playerObject.AddComponent<Player>();
        var action = playerObject.AddComponent<CharacterInteractsWithWarehouseAction>();
        // Set before the screens are constructed with this player, since they reach the action
        // through it. The visible figure is a separate object, so contact with the warehouse comes
        // from the tour's calls and not from the figure's position.
        player.CharacterInteractsWithWarehouseAction = action;

        var screens = GameScreensBuilder.Build(scene, icons, rig.Camera);
        screens.Construct(data, icons, upgrades, player);

        var tour = scene.CreateObject("Tour").AddComponent<Tour>();
        tour.Setup(screens, data, action, warehouse, figure, look.Animator);
    }

    /// <summary>Walks the screens through their moments, over and over.</summary>
    private sealed class Tour : Component
    {
        /// <summary>
        /// Matches the figure's starting position in Build, so each round of the tour ends where it
        /// began.
        /// </summary>
        private static readonly Vector3 Away = new(-1.5f, 0f, -2.5f);
        private static readonly Vector3 AtWarehouse = new(3.5f, 0f, 0.2f);

        /// <summary>
        /// Must be filled in rising order of At, because Update stops at the first step that is not
        /// yet due.
        /// </summary>
        private readonly List<(float At, Action Step)> steps = [];
        private GameObject? figure;
        private Animator? animator;
        private Vector3 walkFrom;
        private Vector3 walkTo;
        /// <summary>
        /// The clock time at which the walk began; a negative value means no walk is under way.
        /// </summary>
        private float walkStart = -1f;
        private float clock;
        private int next;

        public void Setup(GameScreens screens, DataStorer data, CharacterInteractsWithWarehouseAction action, Warehouse warehouse, GameObject character, Animator look)
        {
            figure = character;
            animator = look;
            var backpack = data.BackpackStorer;
            steps.Add((0.2f, screens.MainMenu.Show));
            steps.Add((1.6f, screens.MainMenu.Hide));
            steps.Add((2.2f, () => backpack.WoodAmount += 5));
            steps.Add((2.5f, () => backpack.StoneAmount += 3));
            steps.Add((2.6f, () => Walk(AtWarehouse)));
            // The walk begun at 2.6 takes 0.9 seconds, so contact starts at 3.5, just as the
            // figure arrives. The walk back from 6.3 likewise ends at 7.2, when the settings open.
            steps.Add((3.5f, () => action.StartContact(warehouse)));
            // The purchase goes through the row's own button, as a mouse click would. If no logger
            // row exists the step does nothing.
            steps.Add((4.6f, () => Row(screens, UpgradeType.Logger)?.BuyButton?.OnClick.Invoke()));
            steps.Add((6.2f, () => action.EndContact(warehouse)));
            steps.Add((6.3f, () => Walk(Away)));
            steps.Add((7.2f, screens.Settings.Show));
            steps.Add((8.0f, screens.Settings.ClickSoundButtonHandler));
            steps.Add((9.0f, screens.Settings.ClickSoundButtonHandler));
            steps.Add((9.6f, screens.Settings.ClickHideSettingsButtonHandler));
            steps.Add((10.2f, screens.LevelCompleted.Show));
            steps.Add((11.8f, screens.LevelCompleted.Hide));
            steps.Add((12.4f, screens.LevelFailed.Show));
            steps.Add((14.0f, screens.LevelFailed.Hide));
            // Resetting next inside the step works because Update has already advanced it before
            // the call, so the zero stands. The last walk ended at about 7.2, so no walkStart from
            // the old clock is left over.
            steps.Add((14.6f, () =>
            {
                // Start over with the same purse and an unbought logger.
                backpack.CoinsAmount = 150;
                backpack.WoodAmount = 4;
                backpack.StoneAmount = 0;
                data.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 0;
                clock = 0f;
                next = 0;
            }
            ));
        }

        protected override void Update()
        {
            clock += Time.DeltaTime;
            // A loop and not a single check, so a long frame still runs each step that has come
            // due, in order. After the final step the clock is 0 and the first step waits until
            // 0.2, which ends the loop.
            while (next < steps.Count && clock >= steps[next].At)
            {
                steps[next++].Step();
            }

            if (walkStart < 0f || figure is null)
            {
                return;
            }

            // The share of the 0.9 second walk that has passed: a walk begun at 2.6 is half done
            // at 3.05. The clamp stops the figure exactly at its goal when a frame overshoots.
            var t = Math.Clamp((clock - walkStart) / 0.9f, 0f, 1f);
            figure.Transform.Position = Vector3.Lerp(walkFrom, walkTo, t);
            var heading = walkTo - walkFrom;
            // Atan2 takes x before z so that a heading along +Z gives no turn. The way to the
            // warehouse, 5 in x and 2.7 in z, gives about 62 degrees.
            figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
            animator?.SetBool("Moving", t < 1f);
            if (t >= 1f)
            {
                // Cleared only after the final position and the Moving flag of false have been
                // written, so the figure comes to rest before later frames skip this part.
                walkStart = -1f;
            }
        }

        private static UIUpgradeUnit? Row(GameScreens screens, UpgradeType type) =>
            screens.UpgradesPopup.UIUpgradesUnits.FirstOrDefault(r => r.StorerUnit?.Type == type);

        /// <summary>
        /// Starts from wherever the figure stands, so a walk begun during another one turns off
        /// without a jump.
        /// </summary>
        private void Walk(Vector3 to)
        {
            walkFrom = figure?.Transform.Position ?? to;
            walkTo = to;
            walkStart = clock;
        }
    }
}
