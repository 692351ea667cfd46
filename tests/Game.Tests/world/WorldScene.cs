using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.world;

/// <summary>
/// A headless scene with the follow camera and the icon settings, into which tests put world
/// objects built by the content builders, wired the way the composition root wires them.
/// </summary>
internal sealed class WorldScene
{
    public WorldScene()
    {
        Rig = WorldPrefabs.CameraRig(Vector3.Zero);
        Scene.Add(Rig.GameObject);
    }

    public HeadlessHost Host { get; } = new(frameDelta: 1f / 60f);

    public Scene Scene => Host.Scene;

    public MoveToTargetCamera Rig { get; }

    public ResourceIconsSettings Icons { get; } = ResourceIcons.CreateSettings();

    /// <summary>Adds a built object to the scene (it wakes at once) and returns it.</summary>
    public T Add<T>(T component)
        where T : Component
    {
        Scene.Add(component.Transform.Root.GameObject);
        return component;
    }

    public T Giver<T>(T giver)
        where T : ResourceGiver
    {
        Add(giver).Construct(Rig);
        return giver;
    }

    public House House(House house)
    {
        Add(house).Construct(Rig, Icons);
        return house;
    }

    public Warehouse Warehouse(Warehouse warehouse)
    {
        Add(warehouse).GetComponentInChildren<FrameworkUI.HyperCasual.UIWarehouseCanvas>(includeInactive: true)?.Construct(Rig, Icons);
        return warehouse;
    }

    /// <summary>A character's body: a capsule on the layer "Character".</summary>
    public GameObject Character(Vector3 position)
    {
        var go = Scene.CreateObject("Character");
        go.SetLayerByName("Character");
        go.Transform.Position = position;
        go.AddComponent<CapsuleCollider>().SetDimensions(0.4f, 1.8f, new Vector3(0f, 0.9f, 0f));
        return go;
    }

    public void Seconds(float seconds) => Host.RunFor(seconds);
}
