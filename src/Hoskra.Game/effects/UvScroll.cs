using System.Numerics;

namespace Hoskra.Game;

/// <summary>Scrolls the main texture of its renderer's own material with game time (mist, clouds).</summary>
public sealed class UvScroll : Component
{
    public float scrollSpeed_u = 0.5f;
    public float scrollSpeed_v = 0.5f;

    private Material? _material;

    public override void Start() => _material = GetComponent<MeshRenderer>()?.Material;

    public override void Update()
    {
        if (_material == null) return;
        double t = Time.Time;
        // Kept within one tile: a texture repeats, and a large offset loses precision in the shader.
        _material.TextureOffset = new Vector2(Wrap(-t * scrollSpeed_u), Wrap(-t * scrollSpeed_v));
    }

    /// <summary>The offset's fractional part, in [0, 1).</summary>
    public static float Wrap(double offset)
    {
        double f = offset - Math.Floor(offset);
        return f >= 1.0 ? 0f : (float)f;
    }
}
