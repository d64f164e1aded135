using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The parts of the world the objective chain is wired to: the house halves and doors, the start
/// points, the howl corners, the dawn sky and light. Taken from the world where it built them.
/// </summary>
public sealed class ObjectiveSite
{
    public SceneObject HouseExterior = null!, HouseInterior = null!;
    public SceneObject Door = null!;
    public SceneObject? LastDoor;
    public Transform HouseInteriorPosition = null!;
    public Transform[] StartPoints = Array.Empty<Transform>();
    /// <summary>Ground spots of the chests and of the papers' posts, turned as they face.</summary>
    public Transform[] ChestSpots = Array.Empty<Transform>();
    public Transform[] PaperSpots = Array.Empty<Transform>();
    public SceneObject[] SoundCorners = Array.Empty<SceneObject>();
    public SkyMaterial DawnSky = null!;
    public SceneObject DayLight = null!;
    public Vector3 HouseCenter;
    public Func<float, float, float> GroundHeight = (_, _) => 0f;

    /// <summary>The parts the forest world built.</summary>
    public static ObjectiveSite FromWorld(ForestWorld world)
    {
        static Transform[] T(SceneObject[] a)
        {
            var t = new Transform[a.Length];
            for (int i = 0; i < a.Length; i++) t[i] = a[i].Transform;
            return t;
        }
        return new ObjectiveSite
        {
            HouseExterior = world.HouseExterior,
            HouseInterior = world.HouseInterior,
            Door = world.Door,
            LastDoor = world.LastDoor,
            HouseInteriorPosition = world.HouseInteriorPosition.Transform,
            StartPoints = T(world.StartPoints),
            ChestSpots = T(world.ChestSpots),
            PaperSpots = T(world.PaperSpots),
            SoundCorners = world.SoundCorners,
            DawnSky = world.DawnSky,
            DayLight = world.DayLight,
            HouseCenter = world.HouseExterior.Transform.Position,
            GroundHeight = world.Ground.SampleHeight,
        };
    }
}
