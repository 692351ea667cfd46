using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// A piece of the level: one ground block (its "terra") and the items that stand on it once the
/// ground is displayed. Every chunk passes its ground's changes on to one class-wide notice.
/// </summary>
public sealed class Chunk : Component
{
    private GroundBlock? terra;
    private GameObject? itemsOnDisplayedGround;

    /// <summary>Raised with the chunk as sender whenever its ground block reports a state change.</summary>
    public static event EventHandler<GroundBlockEventArgs>? OnGroundBlockStateChanged;

#pragma warning disable CS0067 // levels subscribe to it; nothing in the game raises it
    /// <summary>Declared for levels that listen to it; nothing raises it.</summary>
    public static event EventHandler? OnConstructionCompleted;
#pragma warning restore CS0067

    public GroundBlock? TerraBlock => terra;

    internal GameObject? ItemsOnDisplayedGround => itemsOnDisplayedGround;

    /// <summary>Sets the authored values; used by the content builders before the chunk joins a scene.</summary>
    internal void Author(GroundBlock? ground, GameObject? items)
    {
        terra = ground;
        itemsOnDisplayedGround = items;
    }

    public void UpdateGroundBlockState(GroundState state) => terra?.UpdateState(state);

    protected override void OnEnable()
    {
        if (terra is not null)
        {
            terra.OnStateChanged += TerraBlock_OnStateChanged;
        }
    }

    protected override void OnDisable()
    {
        if (terra is not null)
        {
            terra.OnStateChanged -= TerraBlock_OnStateChanged;
        }
    }

    private void TerraBlock_OnStateChanged(object? sender, GroundBlockEventArgs e)
    {
        if (sender is GroundBlock block && block.State == GroundState.Displayed)
        {
            itemsOnDisplayedGround?.SetActive(true);
        }

        OnGroundBlockStateChanged?.Invoke(this, e);
    }
}
