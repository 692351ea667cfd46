using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// The root of the character the person playing steers. It owns no rules of its own: when it is
/// injected it wires the character's actions and dispatcher to the saved game's backpack and the
/// sound service, when it is created it puts the follow camera on itself, and every frame it
/// hands the stick to the motion controller and the motion to the animation controller.
/// </summary>
public sealed class Player : Component
{
    private static readonly int VelocityY = Animator.StringToHash("VelocityY");
    private static readonly int Moving = Animator.StringToHash("Moving");
    private static readonly int VelocityMultiplier = Animator.StringToHash("VelocityMultiplier");

    [NonSerialized]
    private PlayerJoystick? input;
    [NonSerialized]
    private MoveToTargetCamera? cameraMover;
    [NonSerialized]
    private Animator? animator;

    // Nothing in the game takes the stick away from the player; kept as the one switch that could.
    [NonSerialized]
    private readonly bool canMove = true;
    [NonSerialized]
    private CharacterSettings? setting;

    /// <summary>The motion controller on the player's object; the level places its motor.</summary>
    public IdlerCharacterController? CharacterController { get; set; }

    /// <summary>The warehouse action on the player's object, or none; the gameplay screen follows its contacts.</summary>
    public CharacterInteractsWithWarehouseAction? CharacterInteractsWithWarehouseAction { get; set; }

    /// <summary>
    /// Wires the character: every action shares the saved game's backpack; mining, exchanging and
    /// building also get the sound service. A missing action is skipped and handed to the
    /// dispatcher as none; the motion controller and the dispatcher must be there.
    /// </summary>
    public void Construct(AudioManager audioManager, DataStorer dataStorer, PlayerJoystick input, MoveToTargetCamera cameraMover, CharacterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(dataStorer);
        setting = settings;
        this.input = input;
        this.cameraMover = cameraMover;
        CharacterController = GetComponent<IdlerCharacterController>()
            ?? throw new InvalidOperationException($"The player '{Name}' has no {nameof(IdlerCharacterController)}.");
        animator = GetComponent<Animator>();

        var backpack = dataStorer.BackpackStorer;
        var mining = GetComponent<CharacterMiningAction>();
        mining?.Initialize(animator, CharacterController, backpack, audioManager);
        var exchange = GetComponent<CharacterExchangeAction>();
        exchange?.Initialize(animator, CharacterController, backpack, audioManager);
        var building = GetComponent<CharacterGiveToTakerAction>();
        building?.Initialize(animator, CharacterController, backpack, audioManager);
        var unlock = GetComponent<CharacterUnlockGroundAction>();
        unlock?.Initialize(animator, CharacterController, backpack);
        CharacterInteractsWithWarehouseAction = GetComponent<CharacterInteractsWithWarehouseAction>();
        CharacterInteractsWithWarehouseAction?.Initialize(animator, CharacterController, backpack);

        var dispatcher = GetComponentInChildren<CharacterOverlapHandler>(includeInactive: true)
            ?? throw new InvalidOperationException($"The player '{Name}' has no {nameof(CharacterOverlapHandler)}.");
        dispatcher.Initialize(mining, exchange, building, unlock, CharacterInteractsWithWarehouseAction);
    }

    protected override void Awake()
    {
        if (cameraMover is null)
        {
            return;
        }

        if (cameraMover.Camera is { } camera && setting is not null)
        {
            camera.Transform.LocalPosition = setting.PlayerCameraLocalPositionOffset;
            camera.Transform.LocalEulerAngles = setting.PlayerCameraLocalRotationOffset;
        }

        cameraMover.SetTarget(GameObject);
    }

    protected override void Update()
    {
        if (CharacterController is null)
        {
            return;
        }

        // The all-zero camera rotation keeps the stick on world axes: right is +x, up is +z.
        var inputs = default(PlayerCharacterInputs);
        if (canMove && input is not null)
        {
            inputs.MoveAxisForward = input.Vertical;
            inputs.MoveAxisRight = input.Horizontal;
        }

        CharacterController.SetInputs(inputs);

        if (animator is null || CharacterController.Motor is not { } motor)
        {
            return;
        }

        // Not clamped: a fall faster than walking speed reads above 1.
        var velocity = Helpers.ToAnotherSystemValue(motor.Velocity.Length(), 0f, CharacterController.MaxStableMoveSpeed, 0f, 1f);
        animator.SetFloat(VelocityY, velocity);
        animator.SetFloat(VelocityMultiplier, 1.5f);
        animator.SetBool(Moving, velocity > 0.05f);
    }
}
