using System.Numerics;

namespace Hoskra.Game;

/// <summary>Scattering settings kept with the terrain for the level designer; no behaviour at run time.</summary>
public sealed class TerrainRand : Component
{
    public SceneObject? template;
    public int count = 1000;
    public Vector2 randomRotationX;
    public Vector2 randomRotationY;
    public Vector2 randomRotationZ;
}
