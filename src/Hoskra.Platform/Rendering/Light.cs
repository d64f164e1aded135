namespace Hoskra.Platform;

public enum LightType { Directional, Point, Spot }

/// <summary>A light: moonlight (directional), the flashlight (spot on the camera), lamps (point).</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>Full cone angle in degrees, for spots.</summary>
    public float SpotAngle = 50f;

    public override void OnEnable() => Engine.Lights.Add(this);
    public override void OnDisable() => Engine.Lights.Remove(this);
}
