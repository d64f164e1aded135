using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// On the weapon rig: the weapons trail the view a little when it turns and swing with the walk,
/// easing back to rest. The walk bob moves the rig's position; this only turns it.
/// </summary>
public sealed class WeaponSway : Component
{
    /// <summary>Degrees of lag per unit of the look axes, and the largest lag.</summary>
    public float lookAmount = 1.6f;
    public float maxLag = 5f;
    /// <summary>Degrees of roll at full walking speed.</summary>
    public float walkRoll = 1.4f;
    public float ease = 8f;
    public CharacterController? body;

    private Vector2 _lag;
    private float _phase;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (!Comfort.WeaponSway(Engine))
        {
            _lag = Vector2.Zero;
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            return;
        }
        var want = new Vector2(
            Math.Clamp(Input.GetAxisRaw("Mouse Y") * lookAmount, -maxLag, maxLag),
            Math.Clamp(-Input.GetAxisRaw("Mouse X") * lookAmount, -maxLag, maxLag));
        _lag = Vector2.Lerp(_lag, want, GameMath.Clamp01(ease * dt));
        float speed = 0f;
        if (body != null && body.IsGrounded) { var v = body.Velocity; v.Y = 0; speed = MathF.Min(v.Length() / 4f, 2f); }
        _phase += dt * (4f + 2f * speed);
        float roll = MathF.Sin(_phase) * walkRoll * speed;
        Transform.LocalRotation = GameMath.Euler(_lag.X, _lag.Y, roll);
    }
}
