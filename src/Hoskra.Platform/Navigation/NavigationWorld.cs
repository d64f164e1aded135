using System.Numerics;

namespace Hoskra.Platform;

/// <summary>The walkable navigation data of the loaded scene and the queries on it.</summary>
public sealed class NavigationWorld
{
    private readonly Engine _engine;
    internal NavigationWorld(Engine engine) => _engine = engine;

    public bool IsBaked => false;

    /// <summary>Nearest walkable point within maxDistance of position.</summary>
    public bool SamplePosition(Vector3 position, out Vector3 result, float maxDistance)
    {
        result = position;
        return false;
    }

    /// <summary>A path of corner points from start to end, or false when none exists.</summary>
    public bool CalculatePath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        return false;
    }
}
