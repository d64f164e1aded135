using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A marker over a character: made whenever the owner is enabled, removed once in the frame the
/// character's hit points reach 0. Disabling leaves the marker where it was.
/// </summary>
public sealed class ArrowIndicator : Component
{
    public OffScreenIndicator? offScreenArrow;
    public int playerId;
    public int indicatorId;
    public SceneObject? cube;
    private SceneObject? playerCube;
    private CharacterDamage? _damage;

    public SceneObject? Marker => playerCube;

    public override void OnEnable()
    {
        _damage ??= GetComponent<CharacterDamage>();
        playerCube = IndicatorMarkers.Create(this, cube, playerId, indicatorId, ref offScreenArrow);
    }

    public override void Update()
    {
        if (playerCube == null) return;
        if (_damage != null && _damage.hitPoints <= 0)
        {
            IndicatorMarkers.Remove(this, playerCube, offScreenArrow);
            playerCube = null;
            return;
        }
        var p = Transform.Position;
        playerCube.Transform.Position = new Vector3(p.X, p.Y + 3f, p.Z);
    }
}
