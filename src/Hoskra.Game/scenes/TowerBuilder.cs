using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The hunter's tower: four legs, a platform with a railing and a small roof, and a leaning ladder
/// on one side with its ladder volume (<see cref="LadderVolume"/> + <see cref="Ladder2"/>) and an
/// edge-climb trigger at the top (<see cref="EdgeClimbTriggerActivate"/>) that arms a lip collider.
/// The tower's local +z points out of the ladder side.
/// </summary>
public static class TowerBuilder
{
    public const float PlatformHeight = 5f;
    public const float PlatformHalf = 1.8f;
    public const float LegInset = 1.5f;
    public const float RailHeight = 1.0f;
    public const float RoofHeight = 2.3f;
    /// <summary>How far out from the platform edge the ladder's foot stands.</summary>
    public const float LadderLean = 1.3f;
    public const float LadderHalfWidth = 0.3f;
    public const float RungSpacing = 0.3f;
    /// <summary>How far above the platform the ladder volume reaches (the climber's feet at exit).</summary>
    public const float LadderVolumeTop = 0.6f;

    private static readonly Color Wood = new(0.29f, 0.22f, 0.15f);
    private static readonly Color WoodDark = new(0.20f, 0.15f, 0.10f);
    private static readonly Color Roof = new(0.16f, 0.12f, 0.09f);

    public static void Build(Engine engine, ForestWorld world, Vector3 foot, float yawDegrees)
    {
        var root = engine.CreateObject("HuntersTower");
        root.Transform.Position = foot;
        root.Transform.Rotation = GameMath.Euler(0, yawDegrees, 0);
        world.Tower = root;
        var b = new BlockBuilder(engine, root);
        float py = PlatformHeight, ph = PlatformHalf;

        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Box(new(sx * LegInset, (py + RoofHeight) / 2 - 0.3f, sz * LegInset), new(0.22f, py + RoofHeight + 0.6f, 0.22f), WoodDark, name: "TowerLeg");
        // Cross beams under the platform.
        b.Box(new(0, py - 0.3f, 0), new(2 * LegInset + 0.2f, 0.2f, 0.16f), WoodDark, solid: false);
        b.Box(new(0, py - 0.3f, 0), new(0.16f, 0.2f, 2 * LegInset + 0.2f), WoodDark, solid: false);
        b.Box(new(0, py - 0.1f, 0), new(2 * ph, 0.2f, 2 * ph), Wood, name: "TowerPlatform");

        // Railing: a visible top rail and mid rail, one invisible solid panel per side.
        float ry = py + RailHeight;
        void Rail(Vector3 from, Vector3 to)
        {
            var mid = (from + to) / 2; var d = to - from;
            var size = MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(MathF.Abs(d.X), 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, MathF.Abs(d.Z));
            b.Box(mid + Vector3.UnitY * (ry - py), size, Wood, solid: false);
            b.Box(mid + Vector3.UnitY * (ry - py) * 0.5f, size, Wood, solid: false);
            var panel = size; panel.Y = RailHeight;
            b.Collider(mid + Vector3.UnitY * (RailHeight / 2), panel, name: "TowerRailing");
        }
        float e = ph - 0.05f;
        Rail(new(-e, py, -e), new(e, py, -e));
        Rail(new(-e, py, -e), new(-e, py, e));
        Rail(new(e, py, -e), new(e, py, e));
        // The ladder side leaves a gap in the middle.
        float gap = 0.6f;
        Rail(new(-e, py, e), new(-gap, py, e));
        Rail(new(gap, py, e), new(e, py, e));

        // Pyramid roof on the leg tops.
        float ye = py + RoofHeight, r = ph + 0.3f;
        var apex = new Vector3(0, ye + 1.1f, 0);
        var c0 = new Vector3(-r, ye, -r); var c1 = new Vector3(r, ye, -r); var c2 = new Vector3(r, ye, r); var c3 = new Vector3(-r, ye, r);
        var m = b.Mesh;
        m.Triangle(c0, apex, c1, Roof); m.Triangle(c1, apex, c2, Roof * 0.9f); m.Triangle(c2, apex, c3, Roof); m.Triangle(c3, apex, c0, Roof * 0.9f);
        m.Quad(c0, c1, c2, c3, Roof * 0.5f);

        BuildLadder(engine, world, root, b);
        b.Finish("hunters tower");

        // The witch stays away from the tower.
        var safe = engine.CreateObject("NoWitchArea", root.Transform);
        safe.Tag = "NoWitchArea";
        safe.Layer = Layers.Triggers;
        safe.Transform.LocalPosition = new Vector3(0, 4f, 0.6f);
        safe.AddComponent(new BoxCollider { IsTrigger = true, Size = new(8f, 9f, 9f) });
        world.NoWitchAreas.Add(safe);
    }

    private static void BuildLadder(Engine engine, ForestWorld world, SceneObject root, BlockBuilder b)
    {
        float py = PlatformHeight, ph = PlatformHalf;
        var footLocal = new Vector3(0, 0, ph + 0.05f + LadderLean);
        var topLocal = new Vector3(0, py, ph + 0.05f);
        var up = Vector3.Normalize(topLocal - footLocal);
        // Into the ladder, away from the climber: perpendicular to the rungs' plane.
        var into = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitX));
        if (into.Z > 0) into = -into;
        float toPlatform = Vector3.Distance(footLocal, topLocal);
        float railLength = toPlatform + 1.0f;
        var rot = GameMath.LookRotation(into, up);
        var place = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(footLocal);

        // Ladder geometry in its own frame: x across, y along, z into the ladder.
        var m = b.Mesh;
        var old = m.Placement;
        m.Placement = place;
        for (int s = -1; s <= 1; s += 2) m.Box(new(s * LadderHalfWidth, railLength / 2, 0.03f), new(0.07f, railLength, 0.07f), Wood);
        for (float y = RungSpacing; y < toPlatform + 0.05f; y += RungSpacing) m.Box(new(0, y, 0.03f), new(2 * LadderHalfWidth, 0.045f, 0.05f), WoodDark);
        m.Placement = old;

        // The ladder as a solid board, up to the platform only, so a climber at the top can step over.
        var rails = engine.CreateObject("LadderBoard", root.Transform);
        rails.Transform.LocalPosition = footLocal;
        rails.Transform.LocalRotation = rot;
        rails.AddComponent(new BoxCollider { Center = new(0, toPlatform / 2, 0.08f), Size = new(2 * LadderHalfWidth + 0.1f, toPlatform, 0.1f) });

        // The ladder volume: frame at the foot, up along the ladder, forward into it.
        var vol = engine.CreateObject("Ladder", root.Transform);
        vol.Layer = Layers.Triggers;
        vol.Transform.LocalPosition = footLocal;
        vol.Transform.LocalRotation = rot;
        float volLength = toPlatform + LadderVolumeTop / MathF.Max(0.2f, up.Y);
        vol.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, volLength / 2, -0.45f), Size = new(1.1f, volLength, 0.9f) });
        var ladder = vol.AddComponent(new LadderVolume { length = volLength, standOff = 0.5f });
        vol.AddComponent(new Ladder2());
        world.Ladder = ladder;

        // Edge climb at the top: entering above the platform arms a lip that widens the edge.
        var lip = engine.CreateObject("EdgeClimbLip", root.Transform);
        lip.Transform.LocalPosition = new Vector3(0, py - 0.1f, ph + 0.05f);
        var lipCollider = lip.AddComponent(new BoxCollider { Size = new(2 * gapHalf, 0.2f, 0.1f) });
        lipCollider.Enabled = false;
        var edge = engine.CreateObject("EdgeClimbTrigger", root.Transform);
        edge.Layer = Layers.Triggers;
        edge.Transform.LocalPosition = new Vector3(0, py + 2.35f, ph + 0.3f);
        edge.AddComponent(new BoxCollider { IsTrigger = true, Size = new(1.0f, 0.5f, 1.2f) });
        world.EdgeClimb = edge.AddComponent(new EdgeClimbTriggerActivate { triggerToActivate = lipCollider });
    }

    private const float gapHalf = 0.55f;
}
