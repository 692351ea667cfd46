/*
 * Builds four particle templates once, a gathered-icon flight and a burst of chips for wood and
 * for stone, and points resource givers at the pair that matches their type. The constructor makes
 * them all through Flight and Chips, which both start from Template. Dress then only assigns
 * references, so givers of one type share the same templates.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The templates of the effects the givers hand to the mining action (the flight of the gathered
/// icon and the chips of the tool's hit), kept inactive under <c>root</c>.
/// </summary>
public sealed class GiverEffects
{
    private readonly ParticleSystem woodGathered;
    private readonly ParticleSystem stoneGathered;
    private readonly ParticleSystem woodChips;
    private readonly ParticleSystem stoneChips;

    public GiverEffects(Transform root)
    {
        var holder = new GameObject("Effect templates");
        holder.Transform.SetParent(root, false);
        // Switched off before any template is parented here, so their particle systems are added
        // under an inactive holder.
        holder.SetActive(false);
        var icons = ResourceIcons.CreateSettings();
        woodGathered = Flight(holder.Transform, "Wood gathered", icons.GetResourceIcon(ResourceType.Wood));
        stoneGathered = Flight(holder.Transform, "Stone gathered", icons.GetResourceIcon(ResourceType.Stone));
        woodChips = Chips(holder.Transform, "Wood chips", Color.FromHex("#C69256"));
        stoneChips = Chips(holder.Transform, "Stone chips", Color.FromHex("#A9B0B7"));
    }

    /// <summary>
    /// Reads the giver's type once, so the type must be set before this call; a later change needs
    /// another call.
    /// </summary>
    public void Dress(ResourceGiver giver)
    {
        // Any type other than wood gets the stone effects.
        var wood = giver.Type == ResourceType.Wood;
        giver.SuccessfulGotResourceFX = wood ? woodGathered : stoneGathered;
        giver.SuccessfulGotResourceFXSpawnPosition = new Vector3(0f, 1.2f, 0f);
        giver.ToolHitFX = wood ? woodChips : stoneChips;
        giver.ToolHitFXSpawnPosition = new Vector3(0f, wood ? 1f : 0.6f, 0f);
    }

    private static ParticleSystem Flight(Transform parent, string name, Sprite? icon)
    {
        var fx = Template(parent, name);
        fx.StartSize = 0.55f;
        fx.Look = icon;
        return fx;
    }

    /// <summary>
    /// Each call makes its own material, so wood and stone chips keep separate colours. The 0.55
    /// lifetime fits within the 0.6 duration.
    /// </summary>
    private static ParticleSystem Chips(Transform parent, string name, Color color)
    {
        var fx = Template(parent, name);
        fx.BurstCount = 10;
        fx.StartLifetime = 0.55f;
        fx.StartSpeed = 3.5f;
        fx.Gravity = 12f;
        fx.StartSize = 0.16f;
        fx.ShapeRadius = 0.3f;
        fx.EndSizeFactor = 0.4f;
        fx.Duration = 0.6f;
        fx.Look = new Material(ShaderKind.Lit, color, name);
        return fx;
    }

    private static ParticleSystem Template(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<ParticleSystem>();
    }
}
