using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The fog closes in as the player goes away from the house: at the clearing the far edge is
/// <see cref="nearEnd"/> metres off, out in the woods <see cref="farEnd"/>.
/// </summary>
public sealed class FogByDistance : Component
{
    public Vector3 house;
    public float nearEnd = 62f, farEnd = 42f;
    public float nearStart = 11f, farStart = 6f;
    /// <summary>Distance from the house over which the fog goes from near to far.</summary>
    public float from = 25f, to = 90f;

    public override void LateUpdate()
    {
        var p = Transform.Position;
        float d = new Vector2(p.X - house.X, p.Z - house.Z).Length();
        float k = Math.Clamp((d - from) / MathF.Max(to - from, 1f), 0f, 1f);
        k = k * k * (3f - 2f * k);
        var r = Engine.Render;
        r.FogEnd = nearEnd + (farEnd - nearEnd) * k;
        r.FogStart = nearStart + (farStart - nearStart) * k;
    }
}
