using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Tweening;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// A house under construction. Deliveries count down its needs; its model is revealed from the
/// ground up through the in-progress material's cut-off height, and its panel shows the progress.
/// At 100 % it hides its props and announces the completion to the whole game.
/// </summary>
public sealed partial class House : ResourceTaker
{
    private const float CutoffAtStart = 1.9f;
    private const float CutoffAtEnd = 7.5f;
    private const float CutoffTweenSeconds = 1f;

    /// <summary>The identifier of the in-progress shader's "CutoffHeight" float.</summary>
    public static readonly int CutoffHeight = Material.PropertyToId("CutoffHeight");

    /// <summary>Paid to the building character when the house completes in play.</summary>
    public ResourceUnit BuildingReward;

    private float progress;
    private ConstructionStatus status;
    private GameObject? props;
    private Collider? coll;
    private MeshRenderer? view;
    private Material? inProgressMaterialRaw;
    private Material? completedMaterialRaw;
    private UIHouseCanvas? canvas;
    private Material? inProgressMaterialInstance;
    private Material? completedMaterialInstance;
    private Tween cutoffTween;
    private bool warnedNothingNeeded;

    /// <summary>Raised with the completing house as sender, in play and when a completed house is restored.</summary>
    public static event EventHandler<HouseEventArgs>? OnConstructionCompleted;

    /// <summary>Share of the total already delivered, 0 to 1.</summary>
    public float Progress => progress;

    public ConstructionStatus Status => status;

    public Collider? Coll => coll;

    public UIHouseCanvas? Canvas => canvas;

    internal GameObject? Props => props;

    internal MeshRenderer? View => view;

    internal Material? InProgressMaterial => inProgressMaterialInstance;

    internal Material? CompletedMaterial => completedMaterialInstance;

    /// <summary>The cut-off height for a progress: 1.9 with nothing delivered, 7.5 when complete.</summary>
    public static float CutoffFor(float progress) => Helpers.ToAnotherSystemValue(progress, 0f, 1f, CutoffAtStart, CutoffAtEnd);

    /// <summary>Sets the authored values; used by the content builders before the house joins a scene.</summary>
    internal void Author(
        ResourceUnit[] needs,
        ResourceUnit reward,
        GameObject? constructionProps,
        Collider? trigger,
        MeshRenderer? model,
        Material? inProgress,
        Material? completed,
        float takeDelay = 0.5f)
    {
        RequiredResources = needs;
        BuildingReward = reward;
        props = constructionProps;
        coll = trigger;
        view = model;
        inProgressMaterialRaw = inProgress;
        completedMaterialRaw = completed;
        TakeDelay = takeDelay;
    }

    /// <summary>Binds the panel (facing the camera) and builds the needs list and the material copies.</summary>
    public void Construct(MoveToTargetCamera cameraMover, ResourceIconsSettings resourceIconsSettings)
    {
        canvas = GetComponentInChildren<UIHouseCanvas>(includeInactive: true);
        canvas?.Initialize(this, cameraMover, resourceIconsSettings);
        Initialize();
    }

    public override void Initialize()
    {
        if (isInit)
        {
            return;
        }

        base.Initialize();
        CreateInstancesOfMaterials();
        status = ConstructionStatus.InProcess;
        UpdateView();
    }

    /// <summary>This house's own copies, so the authored materials never change.</summary>
    public void CreateInstancesOfMaterials()
    {
        inProgressMaterialInstance = inProgressMaterialRaw?.Copy();
        completedMaterialInstance = completedMaterialRaw?.Copy();
    }

    /// <summary>Delivers a unit; the delivery that meets the last need completes the house.</summary>
    public override void Take(ResourceUnit unit)
    {
        if (status == ConstructionStatus.Completed)
        {
            return;
        }

        base.Take(unit);
        progress = ComputeProgress();
        if (progress >= 1f)
        {
            status = ConstructionStatus.Completed;
            progress = 1f;
            props?.SetActive(false);
            canvas?.GameObject.SetActive(false);
            OnConstructionCompleted?.Invoke(this, new HouseEventArgs(false));
        }

        AnimUpdateView();
    }

    /// <summary>Shows the material and cut-off of the present progress at once, and refreshes the panel.</summary>
    public void UpdateView()
    {
        ShowMaterial();
        cutoffTween.Kill();
        inProgressMaterialInstance?.SetFloat(CutoffHeight, CutoffFor(progress));
        canvas?.UpdateView();
    }

    /// <summary>Like <see cref="UpdateView"/>, with the cut-off moving to its new height over a second.</summary>
    public void AnimUpdateView()
    {
        ShowMaterial();
        if (inProgressMaterialInstance is not null)
        {
            cutoffTween.Kill();
            cutoffTween = inProgressMaterialInstance.TweenFloat(CutoffHeight, CutoffFor(progress), CutoffTweenSeconds, this);
        }

        canvas?.UpdateView();
    }

    /// <summary>A new record of the status, the progress and the needs list itself (written out at once).</summary>
    public Serializable Serialize() => new()
    {
        status = status,
        progress = progress,
        currentRequiredResources = currentRequiredResources,
    };

    /// <summary>Fills <paramref name="record"/> in place with a copy of the needs, in its own list (which keeps its capacity).</summary>
    public void SerializeInto(Serializable record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.status = status;
        record.progress = progress;
        record.currentRequiredResources ??= [];
        record.currentRequiredResources.Clear();
        record.currentRequiredResources.AddRange(currentRequiredResources);
    }

    /// <summary>Restores a saved record; a completed one raises the completion with the restore flag.</summary>
    public void Deserialize(Serializable? record)
    {
        if (record is null)
        {
            Log.Warning($"House '{Name}' has no saved record; it keeps its present progress.");
            return;
        }

        currentRequiredResources = RestoredNeeds(record.currentRequiredResources);
        status = record.status;
        progress = record.progress;
        if (!Enum.IsDefined(status) || !float.IsFinite(progress) || progress < 0f || progress > 1f)
        {
            // Rebuilt from what is still needed, the one part of the record a player can check.
            progress = 0f;
            progress = Math.Clamp(ComputeProgress(), 0f, 1f);
            status = progress >= 1f ? ConstructionStatus.Completed : ConstructionStatus.InProcess;
            Log.Warning($"The saved game was repaired: house '{Name}' had the status {(int)record.status} and progress {record.progress}; from its needs it is {status} at {progress:0.###}.");
        }

        if (status == ConstructionStatus.Completed)
        {
            props?.SetActive(false);
            canvas?.GameObject.SetActive(false);
            OnConstructionCompleted?.Invoke(this, new HouseEventArgs(true));
        }

        UpdateView();
    }

    private void ShowMaterial()
    {
        if (view is not null)
        {
            view.Material = progress < 1f ? inProgressMaterialInstance : completedMaterialInstance;
        }
    }

    private float ComputeProgress()
    {
        var remaining = 0;
        foreach (var need in currentRequiredResources)
        {
            remaining += need.Amount;
        }

        var total = 0;
        foreach (var need in RequiredResources)
        {
            total += need.Amount;
        }

        if (total <= 0)
        {
            // Nothing to deliver: 1 - 0/0 would leave the house at NaN for good.
            if (!warnedNothingNeeded)
            {
                warnedNothingNeeded = true;
                Log.Warning($"House '{Name}' needs nothing; it cannot be built.");
            }

            return progress;
        }

        return 1f - ((float)remaining / total);
    }

    /// <summary>
    /// The saved needs as they stand when they match the authored kinds; otherwise each authored
    /// need takes the saved amount of its kind (the authored amount when the kind is missing), so
    /// a save from an older layout neither breaks the panel nor loses the rest of the record.
    /// </summary>
    private List<ResourceUnit> RestoredNeeds(List<ResourceUnit>? saved)
    {
        if (saved is not null && MatchesAuthoredKinds(saved))
        {
            var needs = new List<ResourceUnit>(saved);
            for (var i = 0; i < needs.Count; i++)
            {
                var amount = Math.Clamp(needs[i].Amount, 0, Math.Max(RequiredResources[i].Amount, 0));
                if (amount != needs[i].Amount)
                {
                    Log.Warning($"The saved game was repaired: house '{Name}' still needed {needs[i].Amount} {needs[i].Type}, outside 0..{RequiredResources[i].Amount}; it needs {amount}.");
                    needs[i] = new ResourceUnit(needs[i].Type, amount);
                }
            }

            return needs;
        }

        Log.Warning($"House '{Name}' was saved with needs that do not match its own; they are matched by kind.");
        var result = new List<ResourceUnit>(RequiredResources.Length);
        foreach (var need in RequiredResources)
        {
            var amount = need.Amount;
            if (saved is not null)
            {
                foreach (var s in saved)
                {
                    if (s.Type == need.Type)
                    {
                        amount = Math.Clamp(s.Amount, 0, need.Amount);
                        break;
                    }
                }
            }

            result.Add(new ResourceUnit(need.Type, amount));
        }

        return result;
    }

    private bool MatchesAuthoredKinds(List<ResourceUnit> saved)
    {
        if (saved.Count != RequiredResources.Length)
        {
            return false;
        }

        for (var i = 0; i < saved.Count; i++)
        {
            if (saved[i].Type != RequiredResources[i].Type)
            {
                return false;
            }
        }

        return true;
    }
}
