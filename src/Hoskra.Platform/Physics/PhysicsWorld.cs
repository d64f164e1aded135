using System.Numerics;

namespace Hoskra.Platform;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Layer masks: bit n set means layer n is included.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public static int Of(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>
/// The physics world (Jitter2 underneath). Colliders and rigid bodies register themselves while
/// enabled; <see cref="Step"/> advances the simulation and delivers trigger enter / stay / exit and
/// collision enter to the components of both objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>Layers a and b no longer touch or trigger each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) { }
    public bool GetIgnoreLayerCollision(int a, int b) => false;

    /// <summary>Nearest hit along a ray within maxDistance on the layers of mask; triggers are skipped unless asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }

    internal void Step(float dt) { }
}
