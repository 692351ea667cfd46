namespace Brindlecote.Engine;

/// <summary>
/// Told when a transform's own placement or its list of children changes, so a cache built from
/// them (an interface layout) is rebuilt only when it must be, not checked every frame.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The local position, rotation or scale changed, or the transform moved under another parent.</summary>
    void PlacementChanged();

    /// <summary>A child was added, removed or moved to another place among its siblings.</summary>
    void ChildrenChanged();
}
