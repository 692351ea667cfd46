using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Idler;
using Brindlecote.Tools;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The warehouse's world-space panel: one entry per stored kind, reading the warehouse's own map
/// whenever the warehouse asks it to refresh. Turned once at set-up to face the way the camera looks.
/// </summary>
public sealed class UIWarehouseCanvas : Component
{
    private UIClampResourceUnitWithFiller? unitPrefab;
    private Dictionary<ResourceType, UIClampResourceUnitWithFiller> storedResourcesView = [];
    private ResourceIconsSettings? resourceIconsSettings;
    private Dictionary<ResourceType, ClampResourceUnit> storedResources = [];

    internal IReadOnlyDictionary<ResourceType, UIClampResourceUnitWithFiller> StoredResourcesView => storedResourcesView;

    /// <summary>Sets the authored entry template; used by the content builders.</summary>
    internal void Author(UIClampResourceUnitWithFiller? entryTemplate) => unitPrefab = entryTemplate;

    public void Construct(MoveToTargetCamera cameraMover, ResourceIconsSettings resourceIconsSettings)
    {
        WorldPanel.FaceCamera(GameObject, cameraMover);
        this.resourceIconsSettings = resourceIconsSettings;
    }

    /// <summary>Builds one entry per stored kind, in the map's order; the map stays the warehouse's.</summary>
    public void Initialize(Dictionary<ResourceType, ClampResourceUnit> storedResources)
    {
        this.storedResources = storedResources;
        storedResourcesView = new Dictionary<ResourceType, UIClampResourceUnitWithFiller>(storedResources.Count);
        if (unitPrefab is null)
        {
            Log.Warning($"Warehouse panel '{Name}' has no entry template; it shows nothing.");
            return;
        }

        foreach (var (type, value) in storedResources)
        {
            var entry = WorldPanel.MakeEntry(unitPrefab, Scene);
            entry.SetIcon(resourceIconsSettings?.GetResourceIcon(type));
            entry.SetData(value);
            storedResourcesView.Add(type, entry);
            if (entry.Filler?.Transform.Parent is { } bar)
            {
                // Far away the panel reads as icons and numbers only.
                GetComponent<UIWorldPanelForm>()?.AddDetail(bar.GameObject);
            }
        }
    }

    public void UpdateView()
    {
        foreach (var (type, entry) in storedResourcesView)
        {
            entry.SetData(storedResources[type]);
        }
    }
}
