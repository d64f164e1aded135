using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A marker over an explosive object: made once when it starts, removed when the explosive on
/// <see cref="Parent"/> is down to 2 hit points or fewer.
/// </summary>
public sealed class Indicator : Component
{
    public OffScreenIndicator? offScreenArrow;
    public int playerId;
    public int indicatorId;
    public int Hight = 3;
    public SceneObject? cube;
    public SceneObject? Parent;
    private SceneObject? playerCube;
    private ExplosiveObject? _explosive;

    public SceneObject? Marker => playerCube;

    public override void Start()
    {
        _explosive = Parent?.GetComponent<ExplosiveObject>();
        playerCube = IndicatorMarkers.Create(this, cube, playerId, indicatorId, ref offScreenArrow);
    }

    public override void Update()
    {
        if (playerCube == null) return;
        if (_explosive != null && _explosive.hitPoints <= 2)
        {
            IndicatorMarkers.Remove(this, playerCube, offScreenArrow);
            playerCube = null;
            Log.Log("Indicator");
            return;
        }
        var p = Transform.Position;
        playerCube.Transform.Position = new Vector3(p.X, p.Y + Hight, p.Z);
    }
}
