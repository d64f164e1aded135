/*
 * Creates a bare objective site in one pass: Build makes the scene objects in the given engine,
 * stores them or their transforms in one ObjectiveSite and returns it. Layout entries hold ground
 * coordinates in X and Y, and the height of each comes from the height field. Spots does this for
 * the chest and paper tables. Nothing is remembered between calls, so a second Build on the same
 * engine adds a second set of objects.
 */
using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// Plain stand-ins for the parts of the world the objective chain is wired to (a box house with its
/// door, the start points, chest and paper spots, howl corners, the dawn light), placed from the
/// objective layout, for small scenes that do without the forest world.
/// </summary>
public static class ObjectiveStandIns
{
    /// <summary>The stand-ins on a given ground.</summary>
    public static ObjectiveSite Build(Engine engine, HeightField ground)
    {
        var s = new ObjectiveSite { HouseCenter = ObjectiveLayout.HouseCenter, GroundHeight = ground.SampleHeight };
        var hc = s.HouseCenter;
        s.HouseExterior = engine.CreateObject("HouseExterior");
        s.HouseExterior.Transform.Position = hc;
        var wall = new MeshBuilder();
        wall.Box(new Vector3(0, 1.6f, 0), new Vector3(14, 3.2f, 10), new Color(0.35f, 0.3f, 0.26f));
        s.HouseExterior.AddComponent(new MeshRenderer { Mesh = wall.ToMesh("house"), Static = true });
        s.HouseInterior = engine.CreateObject("HouseInterior");
        s.HouseInterior.Transform.Position = hc;
        // The interior starts inactive at the exterior's position, so the site's user must
        // activate it.
        s.HouseInterior.SetActive(false);

        s.Door = engine.CreateObject("Door", s.HouseExterior.Transform);
        // Relative to the house: 1.1 is half the collider's 2.2 height, so a door centred on its
        // origin starts 0.3 above the house origin.
        s.Door.Transform.LocalPosition = new Vector3(0, 1.1f + 0.3f, -ObjectiveLayout.HouseHalfDepth - 0.05f);
        var dm = new MeshBuilder();
        dm.Box(Vector3.Zero, new Vector3(1.15f, 2.17f, 0.08f), new Color(0.24f, 0.15f, 0.09f));
        s.Door.AddComponent(new MeshRenderer { Mesh = dm.ToMesh("door") });
        s.Door.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 2.2f, 0.2f) });

        var starts = engine.CreateObject("PlayerPositions");
        s.StartPoints = new Transform[ObjectiveLayout.StartPoints.Length];
        for (int i = 0; i < s.StartPoints.Length; i++)
        {
            var p = ObjectiveLayout.StartPoints[i];
            var o = engine.CreateObject("PlayerPosition" + i, starts.Transform);
            // Entry 4 is also the interior position below; on ground at height 2 it sits at 2.35,
            // the others at 2.05. Reordering the layout gives this lift to a different point.
            float lift = i == 4 ? 0.35f : 0.05f;
            o.Transform.Position = new Vector3(p.X, ground.SampleHeight(p.X, p.Y) + lift, p.Y);
            // Z is the turn about the vertical axis, not a coordinate.
            o.Transform.Rotation = GameMath.Euler(0, p.Z, 0);
            s.StartPoints[i] = o.Transform;
        }
        s.ChestSpots = Spots(engine, "ChestSpots", ObjectiveLayout.Chests, ground);
        s.PaperSpots = Spots(engine, "PaperSpots", ObjectiveLayout.Papers, ground);
        var inside = engine.CreateObject("HouseInteriorPosition", starts.Transform);
        // The loop above must have run, and the layout needs at least five start points, or index
        // 4 throws.
        inside.Transform.Position = s.StartPoints[4].Position;
        inside.Transform.Rotation = s.StartPoints[4].Rotation;
        inside.AddComponent(new AudioSource { SpatialBlend = 0 });
        s.HouseInteriorPosition = inside.Transform;

        s.SoundCorners = new SceneObject[ObjectiveLayout.SoundCorners.Length];
        for (int i = 0; i < s.SoundCorners.Length; i++)
        {
            var c = ObjectiveLayout.SoundCorners[i];
            var o = engine.CreateObject("SoundCorner" + i);
            o.Transform.Position = new Vector3(c.X, ground.SampleHeight(c.X, c.Y) + 2f, c.Y);
            o.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 20f, MaxDistance = 260f });
            s.SoundCorners[i] = o;
        }

        s.DawnSky = Skies.Dawn();
        s.DayLight = engine.CreateObject("DayLight");
        // Reads DawnSky, so the sky must be assigned first.
        s.DayLight.Transform.Rotation = GameMath.LookRotation(-s.DawnSky.LightDirection);
        s.DayLight.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.86f, 0.7f), Intensity = 0.9f });
        s.DayLight.SetActive(false);
        return s;
    }

    /// <summary>
    /// Result i matches table entry i; an empty table gives an empty array and a childless root.
    /// </summary>
    private static Transform[] Spots(Engine engine, string name, Vector3[] table, HeightField ground)
    {
        var root = engine.CreateObject(name);
        var t = new Transform[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var p = table[i];
            var o = engine.CreateObject(name + i, root.Transform);
            o.Transform.Position = new Vector3(p.X, ground.SampleHeight(p.X, p.Y), p.Y);
            o.Transform.Rotation = GameMath.Euler(0, p.Z, 0);
            t[i] = o.Transform;
        }
        return t;
    }
}
