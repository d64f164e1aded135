namespace Hoskra.Packages;

/// <summary>
/// The weapon package's camera-look component: view recoil and a head-bob tilt, added on top of
/// the pitch that the player-turning component writes every frame. Answers "dorecoil".
/// </summary>
public sealed class CameraLook : Component
{
    /// <summary>The view that is kicked (the main camera's object).</summary>
    public Transform? view;
    /// <summary>Optional: its local rotation is added to the view (the head bob rig).</summary>
    public Transform? headBob;
    /// <summary>Degrees of upward kick per unit of recoil.</summary>
    public float degreesPerUnit = 0.05f;
    /// <summary>Largest kick in degrees.</summary>
    public float maxKick = 12f;
    /// <summary>Seconds for the view to settle back.</summary>
    public float recoverTime = 0.15f;

    private float _kick;
    private float _kickVelocity;

    /// <summary>Current kick in degrees (upward).</summary>
    public float Kick => _kick;

    /// <summary>Kicks the view upward in proportion to <paramref name="amount"/>.</summary>
    public void dorecoil(float amount)
    {
        if (float.IsNaN(amount) || amount <= 0f) return;
        _kick = MathF.Min(maxKick, _kick + amount * degreesPerUnit);
    }

    public override void LateUpdate()
    {
        if (view == null) return;
        if (_kick > 0.0001f) _kick = GameMath.SmoothDamp(_kick, 0f, ref _kickVelocity, recoverTime, Time.DeltaTime);
        else { _kick = 0f; _kickVelocity = 0f; }
        var r = view.LocalRotation;
        if (headBob != null) r *= headBob.LocalRotation;
        if (_kick != 0f) r *= GameMath.Euler(-_kick, 0f, 0f);
        view.LocalRotation = r;
    }
}
