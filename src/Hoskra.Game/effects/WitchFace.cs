using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The witch's jaw: it drops open while she shrieks and closes again after, and trembles a
/// little while open.
/// </summary>
public sealed class WitchFace : Component
{
    public Transform jaw = null!;
    /// <summary>Radians the jaw drops when fully open.</summary>
    public float openAngle = 0.62f;

    private float _openUntil, _open;

    /// <summary>Opens the mouth for <paramref name="seconds"/> of game time.</summary>
    public void Shriek(float seconds) => _openUntil = MathF.Max(_openUntil, Time.TimeF + seconds);

    public bool IsOpen => _open > 0.5f;

    public override void Update()
    {
        if (jaw == null) return;
        float target = Time.TimeF < _openUntil ? 1f : 0f;
        // Snaps open, sags shut.
        float rate = target > _open ? 14f : 3f;
        _open += (target - _open) * MathF.Min(1f, rate * Time.DeltaTime);
        float tremble = _open * 0.05f * MathF.Sin(Time.TimeF * 47f);
        jaw.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _open * openAngle + tremble);
    }
}
