using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// The weapon package's player-turning component: mouse (or right stick) look with yaw on the
/// player's object and pitch on the view camera, clamped. While <see cref="climbing"/> is set the
/// yaw eases toward <see cref="ladderForward"/>, so a climber faces the ladder.
/// The "Mouse X" / "Mouse Y" axes already carry the player's sensitivity setting.
/// </summary>
public sealed class PlayerTurner : Component
{
    /// <summary>The pitched view (the main camera's object).</summary>
    public Transform? cameraTransform;
    /// <summary>Degrees of turn per unit of the look axes.</summary>
    public float degreesPerUnit = 2f;
    public float minPitch = -80f;
    public float maxPitch = 80f;
    /// <summary>Set by the character controller while on a ladder.</summary>
    public bool climbing;
    /// <summary>Direction to face while climbing.</summary>
    public Vector3 ladderForward = Vector3.UnitZ;
    /// <summary>Degrees per second the view turns toward the ladder.</summary>
    public float ladderTurnSpeed = 240f;
    /// <summary>When false the look input is ignored (menus, cut-scenes).</summary>
    public bool lookEnabled = true;

    public float yaw;
    public float pitch;

    private Quaternion _applied = Quaternion.Identity;
    private bool _hasApplied;

    public override void Start()
    {
        yaw = Transform.EulerAngles.Y;
    }

    /// <summary>Sets the view at once (start points, teleports).</summary>
    public void SetLook(float newYaw, float newPitch)
    {
        yaw = newYaw;
        pitch = Math.Clamp(newPitch, minPitch, maxPitch);
        Apply();
    }

    public override void Update()
    {
        // Someone else turned the player (a start point, the door): take that as the new yaw.
        if (_hasApplied && GameMath.Angle(_applied, Transform.Rotation) > 0.01f) yaw = Transform.EulerAngles.Y;
        // Frozen time (pause, dialogs) freezes the view too.
        if (lookEnabled && Time.TimeScale > 0f)
        {
            float dx = Input.GetAxisRaw("Mouse X") * degreesPerUnit;
            float dy = Input.GetAxisRaw("Mouse Y") * degreesPerUnit;
            pitch = Math.Clamp(pitch - dy, minPitch, maxPitch);
            if (climbing && ladderForward.LengthSquared() > 1e-6f)
            {
                float target = MathF.Atan2(ladderForward.X, ladderForward.Z) * GameMath.Rad2Deg;
                float delta = GameMath.DeltaAngle(yaw, target);
                float step = ladderTurnSpeed * Time.DeltaTime;
                yaw += Math.Clamp(delta, -step, step);
            }
            else
            {
                yaw += dx;
            }
            if (yaw > 360f || yaw < -360f) yaw = GameMath.Repeat(yaw, 360f);
        }
        Apply();
    }

    private void Apply()
    {
        _applied = GameMath.Euler(0f, yaw, 0f);
        _hasApplied = true;
        Transform.Rotation = _applied;
        if (cameraTransform != null) cameraTransform.LocalRotation = GameMath.Euler(pitch, 0f, 0f);
    }
}
