using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Tools;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The house's world-space panel: the build progress as a bar and a percentage, and one entry per
/// required kind showing what is still missing (entries with nothing missing are hidden).
/// </summary>
public sealed class UIHouseCanvas : Component
{
    private UIResourceUnit? unitPrefab;
    private Image? buildProgressFiller;
    private TextLabel? buildProgressFillerText;
    private House? house;
    private List<UIResourceUnit> requiredResourcesView = [];

    internal IReadOnlyList<UIResourceUnit> RequiredResourcesView => requiredResourcesView;

    internal Image? BuildProgressFiller => buildProgressFiller;

    internal TextLabel? BuildProgressFillerText => buildProgressFillerText;

    /// <summary>Sets the authored parts; used by the content builders.</summary>
    internal void Author(UIResourceUnit? entryTemplate, Image? progressBar, TextLabel? progressText)
    {
        unitPrefab = entryTemplate;
        buildProgressFiller = progressBar;
        buildProgressFillerText = progressText;
    }

    /// <summary>Faces the camera once and builds one entry per required kind, in the house's order.</summary>
    public void Initialize(House house, MoveToTargetCamera cameraMover, ResourceIconsSettings resourceIconsSettings)
    {
        this.house = house;
        WorldPanel.FaceCamera(GameObject, cameraMover);
        requiredResourcesView = new List<UIResourceUnit>(house.RequiredResources.Length);
        if (unitPrefab is null)
        {
            Log.Warning($"House panel '{Name}' has no entry template; it shows no needs.");
            return;
        }

        if (GameObject.Scene is not { } scene)
        {
            // Entries are copies made in the scene; a house set up before it joins one has none.
            Log.Warning($"House panel '{Name}' was set up outside a scene; it shows no needs.");
            return;
        }

        foreach (var need in house.RequiredResources)
        {
            var entry = WorldPanel.MakeEntry(unitPrefab, scene);
            entry.SetIcon(resourceIconsSettings.GetResourceIcon(need.Type));
            entry.SetData(need);
            requiredResourcesView.Add(entry);
        }
    }

    /// <summary>Shows the house's progress and what each kind still misses.</summary>
    public void UpdateView()
    {
        if (house is null)
        {
            return;
        }

        var p = house.Progress;
        if (buildProgressFillerText is not null)
        {
            buildProgressFillerText.Text = PercentText.Of(p);
        }

        if (buildProgressFiller is not null)
        {
            buildProgressFiller.FillAmount = p;
        }

        var current = house.CurrentRequiredResources;
        var count = Math.Min(current.Count, requiredResourcesView.Count);
        for (var i = 0; i < count; i++)
        {
            requiredResourcesView[i].SetData(current[i]);
        }
    }
}
