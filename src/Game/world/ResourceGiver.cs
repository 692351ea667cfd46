using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// A tree or rock: a small stock of one raw kind handed out a unit at a time to a miner. When the
/// last unit is taken it vanishes; after its cooldown, once no character stands within one unit
/// of it, it refills completely and comes back. The stock is never saved.
/// The refill is timed in <see cref="Update"/> against real time rather than by a routine
/// started per spent stock, so givers emptied by working crews make no garbage.
/// </summary>
public abstract class ResourceGiver : Component
{
    private const float FreeSpotPollSeconds = 0.2f;
    private const float FreeSpotRadius = 1f;

    private static LayerMask characterMask;

    /// <summary>The kind handed out.</summary>
    public ResourceType Type;

    private float recoveryCooldown = 1f;
    private int maxResourcesAmount = 5;
    private protected Collider? coll;

    /// <summary>Played by the mining action when a unit is taken.</summary>
    public ParticleSystem? SuccessfulGotResourceFX;

    /// <summary>Offset of <see cref="SuccessfulGotResourceFX"/> from the giver's position.</summary>
    public Vector3 SuccessfulGotResourceFXSpawnPosition;

    /// <summary>Played by the mining action as the tool hits.</summary>
    public ParticleSystem? ToolHitFX;

    /// <summary>Offset of <see cref="ToolHitFX"/> from the giver's position.</summary>
    public Vector3 ToolHitFXSpawnPosition;

    private Canvas? canvas;
    private Image? countFillerView;
    private TextLabel? countValueView;
    private GameObject? recoveryLabel;
    private GameObject? stepAwaySign;
    private TextLabel? stepAwayText;
    private protected Transform? model;
    private int availableResourcesAmount;
    private Action? hideModel;
    private Action? restoreShape;

    // While recovering: the real time of the next look, and whether the cooldown is still running.
    private bool recovering;
    private bool coolingDown;
    private double nextRecoveryAt;

    /// <summary>The stock now, from 0 to <see cref="MaxResourcesAmount"/>.</summary>
    public int AvailableResourcesAmount => availableResourcesAmount;

    public int MaxResourcesAmount => maxResourcesAmount;

    /// <summary>Seconds of real time after the stock is spent before refilling may start.</summary>
    public float RecoveryCooldown => recoveryCooldown;

    public Collider? Coll => coll;

    /// <summary>The animated, hidden and shown part of the giver.</summary>
    public Transform? Model => model;

    internal Canvas? Panel => canvas;

    internal Image? CountFillerView => countFillerView;

    internal TextLabel? CountValueView => countValueView;

    internal GameObject? RecoveryLabel => recoveryLabel;

    /// <summary>The sign asking a character to step away: shown while one stands in the way of the refill.</summary>
    internal GameObject? StepAwaySign => stepAwaySign;

    /// <summary>True while the refill routine runs.</summary>
    internal bool IsRecovering => recovering;

    /// <summary>Sets the authored values; used by the content builders before the giver joins a scene.</summary>
    internal void Author(ResourceType type, int fullStock, float cooldown, Collider? shape, Transform? visibleModel)
    {
        Type = type;
        maxResourcesAmount = Math.Max(0, fullStock);
        recoveryCooldown = Math.Max(0f, cooldown);
        coll = shape;
        model = visibleModel;
    }

    /// <summary>Sets the authored panel parts; used by the content builders.</summary>
    internal void AuthorPanel(Canvas? panel, Image? bar, TextLabel? text, GameObject? recoveringSign)
    {
        canvas = panel;
        countFillerView = bar;
        countValueView = text;
        recoveryLabel = recoveringSign;
        if (GameObject.Scene is not null)
        {
            UpdateFillerUI();
        }
    }

    /// <summary>Sets the sign shown while a character stands in the way of the refill; used by the content builders.</summary>
    internal void AuthorStepAwaySign(GameObject? sign, TextLabel? text)
    {
        stepAwaySign = sign;
        stepAwayText = text;
        sign?.SetActive(false);
    }

    /// <summary>Turns the stock panel once to face the way the follow camera looks.</summary>
    public void Construct(MoveToTargetCamera cameraMover)
    {
        if (canvas is not null)
        {
            WorldPanel.FaceCamera(canvas.GameObject, cameraMover);
        }
    }

    /// <summary>Fills the stock, shows the model and switches the shape on.</summary>
    public virtual void InitialState()
    {
        availableResourcesAmount = maxResourcesAmount;
        model?.GameObject.SetActive(true);
        SetShape(true);
    }

    public virtual void ActionBeforeRecoveryAmount()
    {
    }

    public virtual void ActionAfterRecoveryAmount()
    {
    }

    public virtual void ActionAfterSpentAllResources()
    {
    }

    /// <summary>True while any stock is left; <paramref name="count"/> is not compared with it.</summary>
    public virtual bool CanGive(int count) => availableResourcesAmount != 0;

    /// <summary>
    /// Takes up to <paramref name="requestedCount"/> units and returns how many were taken. Taking
    /// the last unit starts the refill routine. <paramref name="character"/> is the mining action of
    /// the character that mines (a tree falls away from its facing).
    /// </summary>
    public virtual int Give(int requestedCount, CharacterMiningAction? character)
    {
        if (availableResourcesAmount == 0)
        {
            return 0;
        }

        var held = availableResourcesAmount;
        availableResourcesAmount -= requestedCount;
        int result;
        if (availableResourcesAmount <= 0)
        {
            availableResourcesAmount = 0;
            ActionAfterSpentAllResources();
            recovering = true;
            coolingDown = true;
            nextRecoveryAt = Time.RealtimeSinceStartup + recoveryCooldown;
            result = held;
        }
        else
        {
            result = requestedCount;
        }

        UpdateFillerUI();
        return result;
    }

    /// <summary>Shows the stock as a bar, as "stock/full" and with the recovery sign while not full.</summary>
    public void UpdateFillerUI()
    {
        if (countFillerView is not null)
        {
            countFillerView.FillAmount = Helpers.ToAnotherSystemValue(availableResourcesAmount, 0, maxResourcesAmount, 0, 1);
        }

        if (countValueView is not null)
        {
            countValueView.Text = RatioText.Of(availableResourcesAmount, maxResourcesAmount);
        }

        recoveryLabel?.SetActive(availableResourcesAmount < maxResourcesAmount);
        if (availableResourcesAmount >= maxResourcesAmount)
        {
            stepAwaySign?.SetActive(false);
        }
    }

    protected override void Awake()
    {
        // Made with the giver, not at its first fall: a crew's first round makes no garbage either.
        hideModel ??= HideModelNow;
        restoreShape ??= RestoreShapeNow;
        InitialState();
        UpdateFillerUI();
    }

    // The sign gets its text before it is first needed: a label's first text makes its buffers,
    // and a sign first shown late in play would make them then.
    protected override void Start() => WriteStepAwayText();

    private void WriteStepAwayText()
    {
        if (stepAwayText is not null)
        {
            stepAwayText.Text = Lang.Localizer.GetText("giver_step_away");
        }
    }

    /// <summary>Hides the model; made once, for the end of a fall or a sink.</summary>
    private protected Action HideModel => hideModel ??= HideModelNow;

    /// <summary>Switches the shape back on; made once, for the end of a regrowth.</summary>
    private protected Action RestoreShape => restoreShape ??= RestoreShapeNow;

    private void HideModelNow() => model?.GameObject.SetActive(false);

    private void RestoreShapeNow() => SetShape(true);

    private protected void SetShape(bool on)
    {
        if (coll is not null)
        {
            coll.Enabled = on;
        }
    }

    // Real time, so a slowed game does not slow refilling: the cooldown, then a look every
    // 0.2 s until nobody stands on the spot.
    protected override void Update()
    {
        if (!recovering || Time.RealtimeSinceStartup < nextRecoveryAt)
        {
            return;
        }

        nextRecoveryAt = Time.RealtimeSinceStartup + FreeSpotPollSeconds;
        if (coolingDown)
        {
            coolingDown = false;
        }
        else
        {
            var free = IsSpotFree();
            ShowStepAway(!free);
            if (free)
            {
                ActionBeforeRecoveryAmount();
                availableResourcesAmount = maxResourcesAmount;
                UpdateFillerUI();
                ActionAfterRecoveryAmount();
            }
        }

        recovering = availableResourcesAmount < maxResourcesAmount;
    }

    // Ready to regrow but someone stands on the spot: say so, or the player waits beside it forever.
    private void ShowStepAway(bool show)
    {
        if (stepAwaySign is null || stepAwaySign.ActiveSelf == show)
        {
            return;
        }

        // Written again each time it shows, so a change of language is followed.
        if (show)
        {
            WriteStepAwayText();
        }

        stepAwaySign.SetActive(show);
    }

    private bool IsSpotFree()
    {
        if (characterMask.Value == 0)
        {
            characterMask = LayerMask.GetMask("Character");
        }

        var physics = Scene.FindSystem<PhysicsWorld>();
        return physics is null || !physics.CheckSphere(Transform.Position, FreeSpotRadius, characterMask, QueryTriggerInteraction.Collide);
    }
}
