/*
 * Checks that world panels switch between a full and a short form with the player's distance. One
 * house and one warehouse are placed near the origin, the player object is made the focus of the
 * world panels, and it is moved away and back. AssertForm, a local function, checks both panels
 * after each move, so the return trip proves that the short form is undone.
 */
using System.Numerics;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

/// <summary>Far from the player a panel shows its short form: a house only its progress, a warehouse its icons and numbers.</summary>
public sealed class WorldPanelFormTests
{
    [Fact]
    public void PanelsFarFromThePlayerShowLessAndEverythingAgainWhenItComesBack()
    {
        var world = new WorldScene();
        Screen.Of(world.Scene).SetSize(1280, 720);
        var player = world.Scene.CreateObject("Player").Transform;
        // Distance is measured from this focus and not from the camera, so moving the player is
        // enough to change the form.
        UISystem.Of(world.Scene).WorldPanels.Focus = player;
        var house = world.House(WorldPrefabs.House(new Vector3(-4f, 0f, 4f), [new ResourceUnit(ResourceType.Planks, 8)], default));
        var warehouse = world.Warehouse(WorldPrefabs.Warehouse(new Vector3(5f, 0f, 4f), [new(ResourceType.Wood, 3, 0, 100), new(ResourceType.Stone, 0, 0, 100)]));
        world.Seconds(0.2f);
        var housePanel = house.GetComponentInChildren<UIHouseCanvas>()!;
        var storePanel = warehouse.Canvas!;
        // The parent of the first entry holds the list of needs, and it is this container that
        // gets switched, not the single entries.
        var needs = housePanel.RequiredResourcesView[0].Transform.Parent!.GameObject;
        var entries = storePanel.StoredResourcesView.Values.ToList();

        AssertForm(compact: false);

        // The player walks off; the camera (not following here) still sees both.
        player.Position = new Vector3(0f, 0f, -30f);
        // The form is not expected to change at the moment of the move; 0.2 s of frames lets the
        // panels catch up.
        world.Seconds(0.2f);
        AssertForm(compact: true);

        player.Position = Vector3.Zero;
        world.Seconds(0.2f);
        AssertForm(compact: false);

        void AssertForm(bool compact)
        {
            Assert.Equal(compact, housePanel.GetComponent<UIWorldPanelForm>()!.IsCompact);
            Assert.Equal(!compact, needs.ActiveSelf);
            Assert.True(housePanel.BuildProgressFillerText!.GameObject.ActiveInHierarchy);
            Assert.Equal(compact ? 64f : 140f, housePanel.GetComponent<RectTransform>()!.SizeDelta.Y);
            foreach (var entry in entries)
            {
                // ActiveInHierarchy also covers a filler hidden through one of its parents.
                Assert.Equal(!compact, entry.Filler!.GameObject.ActiveInHierarchy);
                Assert.True(entry.Icon!.GameObject.ActiveInHierarchy);
            }

            // Both stay shown either way, the short form drawn smaller.
            Assert.True(housePanel.GetComponent<Canvas>()!.Placement.Shown);
            Assert.True(storePanel.GetComponent<Canvas>()!.Placement.Shown);
        }
    }
}
