using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// An objective marker that exists while its owner is enabled: it puts a marker a few units above
/// the owner and registers it with the off-screen indicator, so an arrow or sprite points to it.
/// </summary>
public sealed class ArrowIndicat : Component
{
    public OffScreenIndicator? offScreenArrow;
    public int playerId;
    public int indicatorId;
    public int Hight = 3;
    public SceneObject? cube;
    private SceneObject? playerCube;

    public SceneObject? Marker => playerCube;

    public override void OnEnable() => AddIndicator();
    public override void OnDisable() => RemoveIndicator();

    public void AddIndicator()
    {
        if (playerCube != null) return;
        playerCube = IndicatorMarkers.Create(this, cube, playerId, indicatorId, ref offScreenArrow);
    }

    public void RemoveIndicator()
    {
        if (playerCube == null) return;
        IndicatorMarkers.Remove(this, playerCube, offScreenArrow);
        playerCube = null;
    }

    public override void Update()
    {
        if (playerCube == null) return;
        var p = Transform.Position;
        playerCube.Transform.Position = new Vector3(p.X, p.Y + Hight, p.Z);
    }
}
