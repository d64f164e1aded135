namespace Hoskra.Game;

/// <summary>
/// On a ladder's trigger volume: while the player is inside, the character motor is held in its
/// climbing state; leaving ends climbing and delays the motor's landing by a quarter second.
/// </summary>
public sealed class Ladder2 : Component
{
    private SceneObject? playerObj;
    /// <summary>Whether the motor plays its climbing sounds on this ladder.</summary>
    public bool playClimbingAudio = true;
    public FPSInput? InputComponent;
    private CharacterMotor? _motor;
    private playercontroller? _controller;

    public override void Start()
    {
        // The player object is the one tagged "Player" (the camera control here does not carry it).
        playerObj = Engine.FindWithTag("Player");
        InputComponent = playerObj?.GetComponent<FPSInput>();
        _motor = playerObj?.GetComponent<CharacterMotor>();
        _controller = playerObj?.GetComponent<playercontroller>();
    }

    private CharacterMotor? MotorOf(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return null;
        var motor = other.SceneObject.GetComponent<CharacterMotor>();
        if (motor == null && playerObj != null && SceneObject.IsAlive(playerObj)) motor = _motor;
        return motor;
    }

    /// <summary>The input's crouch-hold: the crouch button held down.</summary>
    private bool CrouchHeld => Input.GetButton("Crouch");

    public override void OnTriggerStay(Collider other)
    {
        var motor = MotorOf(other);
        if (motor == null) return;
        motor.climbing = true;
        if (!playClimbingAudio) motor.noClimbingSfx = true;
        // Standing still on the rungs with crouch held: stand up. The controller keeps the crouch
        // and writes it into the motor every frame, so it is the one told.
        if (MathF.Abs(motor.inputY) < 0.1f && CrouchHeld)
        {
            motor.crouched = false;
            (other.SceneObject.GetComponent<playercontroller>() ?? _controller)?.StandUp();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        var motor = MotorOf(other);
        if (motor == null) return;
        motor.climbing = false;
        motor.jumpBtn = false;
        motor.landStartTime = Time.TimeF + 0.25f;
        motor.noClimbingSfx = false;
    }
}
