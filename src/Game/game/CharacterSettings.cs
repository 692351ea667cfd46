using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// Templates, started backpacks and camera offsets of the player and the two kinds of worker.
/// The started backpacks are templates: every user copies them and they never change in play.
/// </summary>
public sealed class CharacterSettings
{
    /// <summary>The player's template; its root carries the player component.</summary>
    public GameObject? PlayerPrefab;

    public BackpackStorer PlayerStartedBackpack = new();

    /// <summary>Local position of the camera under the player's camera rig, in world units.</summary>
    public Vector3 PlayerCameraLocalPositionOffset = new(0f, 13.5f, -10f);

    /// <summary>Local rotation of the camera, as Euler angles in degrees.</summary>
    public Vector3 PlayerCameraLocalRotationOffset = new(50f, 0f, 0f);

    /// <summary>The Logger worker's template; its root carries the worker component.</summary>
    public GameObject? LoggerPrefab;

    public BackpackStorer LoggerStartedBackpack = new();

    /// <summary>The Miner worker's template; its root carries the worker component.</summary>
    public GameObject? MinerPrefab;

    public BackpackStorer MinerStartedBackpack = new();
}
