using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// The weapon package's ladder volume: a trigger on the ladder. While a collider tagged "Player"
/// stays inside, its climber is told it is on the ladder, where the ladder's line is and which way
/// is up along it; leaving clears the ladder flag.
/// The ladder's line runs along this object's up axis through its position (the foot of the
/// ladder, at the rungs' face); its forward axis points from the climber into the ladder.
/// </summary>
public sealed class LadderVolume : Component
{
    public const string PlayerTag = "Player";

    /// <summary>How far in front of the rungs the climber's origin is held.</summary>
    public float standOff = 0.45f;
    /// <summary>Length of the ladder along its up axis.</summary>
    public float length = 4f;
    /// <summary>
    /// A grounded climber who faces the ladder and pushes forward lets go of the ground and mounts
    /// it; without this only a jump gets a climber off the ground and onto the rungs.
    /// </summary>
    public bool mountWithForward = true;

    /// <summary>The ladder's line and facing, in world space (read by tests and tools).</summary>
    public Vector3 Up => Transform.Up;
    public Vector3 Facing => Transform.Forward;

    /// <summary>The point on the climb line nearest to <paramref name="climber"/>, held in front of the rungs.</summary>
    public Vector3 ClosestClimbPoint(Vector3 climber)
    {
        var up = Transform.Up;
        var start = Transform.Position - Transform.Forward * standOff;
        float t = Math.Clamp(Vector3.Dot(climber - start, up), 0f, length);
        return start + up * t;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        var climber = other.SceneObject.GetComponent<ILadderClimber>();
        if (climber == null) return;
        var p = other.Transform.Position;
        var target = ClosestClimbPoint(p);
        // Only pull across the ladder: the height is the climber's own, so the pull never fights the climb.
        target.Y = p.Y;
        climber.OnLadder = true;
        climber.LadderPosition = target;
        var f = Transform.Forward; f.Y = 0;
        climber.LadderForward = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        climber.ClimbDirection = Transform.Up;

        // Only from the lower part: someone backing onto the ladder's top from above is not pulled onto it.
        bool low = Vector3.Dot(p - Transform.Position, Transform.Up) < length - 1.5f;
        if (mountWithForward && low && Input.GetAxisRaw("Vertical") > 0.1f)
        {
            var cc = other as CharacterController ?? other.SceneObject.GetComponent<CharacterController>();
            if (cc != null && cc.IsGrounded)
            {
                var facing = cc.Transform.Forward; facing.Y = 0;
                if (facing.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(facing), climber.LadderForward) > 0.5f)
                    cc.IsGrounded = false;
            }
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        var climber = other.SceneObject.GetComponent<ILadderClimber>();
        if (climber != null) climber.OnLadder = false;
    }
}
