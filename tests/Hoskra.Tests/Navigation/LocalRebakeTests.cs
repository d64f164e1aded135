/*
 * Proves that re-baking only the cells around a changed collider ends in the same grid as baking
 * everything. Each case builds the same scene, queries it so that a bake exists, changes one part,
 * and lets frames and a query bring the grid up to date. That grid is copied, then MarkDirty and
 * another query force a whole bake, and the two copies are compared. The bake counters show which
 * kind of bake ran, so a silent whole bake cannot pass for a local one.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Navigation;

/// <summary>A collider switched, made, moved or removed after the bake gives the grid a whole bake of the new scene gives.</summary>
public class LocalRebakeTests
{
    /// <summary>A scene with something of every kind: a low step, a porch, a wall, trunks, a ball, a lying log, on sloped ground.</summary>
    private static Hoskra.Platform.Engine Scene(out Dictionary<string, Collider> parts)
    {
        // Filled through a local because a lambda may not capture an out parameter; it is handed
        // to the caller once the scene is built.
        var p = new Dictionary<string, Collider>();
        var engine = NavScene.New(e =>
        {
            // Heights here are absolute while the ground slopes: at (3, 3) the ground is 0.12 +
            // 0.018 = 0.138 m high, so this step, with its top at 0.3, stands out by about 0.16 m.
            p["step"] = NavScene.Box(e, new Vector3(3, 0.15f, 3), new Vector3(1.2f, 0.3f, 1.2f));
            p["porch"] = NavScene.Box(e, new Vector3(3, 0.3f, 5), new Vector3(3f, 0.6f, 2f));
            p["wall"] = NavScene.Box(e, new Vector3(-4, 1, 2), new Vector3(6f, 2f, 0.3f), yaw: 20f);
            p["door"] = NavScene.Box(e, new Vector3(-4, 1.1f, -3), new Vector3(1.1f, 2.2f, 0.1f), yaw: 35f);
            p["chest"] = NavScene.Box(e, new Vector3(6, 0.65f, -6), new Vector3(0.92f, 0.66f, 0.6f), yaw: 290f);
            p["trunk"] = NavScene.Cylinder(e, new Vector3(-7, 2, -7), 0.3f, 4f);
            var ball = e.CreateObject("Ball");
            ball.Transform.Position = new Vector3(8, 0.5f, 8);
            p["ball"] = ball.AddComponent(new SphereCollider { Radius = 0.8f });
            var log = e.CreateObject("Log");
            log.Transform.Position = new Vector3(-2, 0.6f, 9);
            log.Transform.EulerAngles = new Vector3(0, 30, 90);
            p["log"] = log.AddComponent(new CapsuleCollider { Radius = 0.6f, Height = 4f });
            // A closed pen: its own area until a wall goes.
            p["pen wall"] = NavScene.Pen(e, 10, -12, 2)[0].GetComponent<Collider>()!;
            // Eight columns by five rows, from (-15, 12) to (-5.9, 16.4); i / 8 is an integer
            // division and gives the row. These trunks are not in the dictionary, so no case
            // changes them.
            for (int i = 0; i < 40; i++) NavScene.Cylinder(e, new Vector3(-15 + i % 8 * 1.3f, 1, 12 + i / 8 * 1.1f), 0.15f, 2f);
        }, NavScene.Ground((x, z) => 0.04f * x + 0.02f * z * z / 10f));
        parts = p;
        return engine;
    }

    private readonly record struct Snapshot(float[] Height, byte[] Flags, byte[] Moves, int[] Area, int Walkable);

    private static Snapshot Take(NavigationWorld nav)
    {
        // Needs a query to have baked the grid first. The arrays are cloned so that a later bake
        // cannot alter a snapshot already taken.
        var g = nav.Grid!;
        return new Snapshot((float[])g.Height.Clone(), (byte[])g.Flags.Clone(), (byte[])g.Moves.Clone(), (int[])g.Area.Clone(), g.WalkableCount);
    }

    [Theory]
    [InlineData("wall", "off")]
    [InlineData("door", "off")]
    [InlineData("door", "move")]
    [InlineData("chest", "off")]
    [InlineData("chest", "disable")]
    [InlineData("trunk", "off")]
    [InlineData("trunk", "move")]
    [InlineData("ball", "destroy")]
    [InlineData("log", "off")]
    [InlineData("wall", "on again")]
    [InlineData("pen wall", "off")]
    [InlineData("pen wall", "on again")]
    [InlineData("pen wall", "move")]
    [InlineData("new crate", "add")]
    [InlineData("new crate on the porch", "add")]
    [InlineData("new low crate on the porch", "add")]
    [InlineData("step", "off")]
    [InlineData("porch", "move")]
    public void A_change_after_the_bake_gives_exactly_the_grid_of_a_whole_bake(string part, string change)
    {
        using var engine = Scene(out var parts);
        var nav = engine.Navigation;
        Assert.True(nav.IsWalkable(new Vector3(0, 0, -8)));
        // Read after the first query, so the initial bake is not counted against the change.
        int bakes = nav.BakeCount;
        switch (change)
        {
            case "off": parts[part].SceneObject.SetActive(false); break;
            case "disable": parts[part].Enabled = false; break;
            case "destroy": engine.Destroy(parts[part].SceneObject); break;
            case "move": parts[part].Transform.Position += new Vector3(1.3f, 0, -0.7f); break;
            case "on again":
                parts[part].SceneObject.SetActive(false);
                // This query makes the grid take in the removal before the part returns. Each
                // switch thus costs its own local re-bake, which is why two are expected for this
                // case.
                nav.IsWalkable(Vector3.Zero);
                parts[part].SceneObject.SetActive(true);
                break;
            case "add":
                var size = part.Contains("low") ? new Vector3(0.9f, 0.3f, 0.9f) : new Vector3(0.8f, 0.8f, 0.8f);
                // The porch's top is at 0.6, so half the crate's height is added to stand it
                // there: the low crate's centre is at 0.75, the other's at 1.0.
                var at = part.EndsWith("porch") ? new Vector3(3, 0.6f + size.Y / 2, 5) : new Vector3(0, 0.5f, 7);
                NavScene.Box(engine, at, size, yaw: 15f, name: "Crate");
                break;
        }
        // Moves are seen by the watch within 30 frames; every other change at the next query.
        engine.StepFrames(31);
        Assert.True(nav.IsWalkable(new Vector3(0, 0, -8)));
        var after = Take(nav);
        // Floors and obstacles alike: only the cells around the change are baked again.
        Assert.Equal(bakes, nav.BakeCount);
        Assert.Equal(change == "on again" ? 2 : 1, nav.LocalRebakeCount);

        // Marking alone changes nothing to compare; the query after it runs the whole bake, and
        // its answer is not needed.
        nav.MarkDirty();
        nav.IsWalkable(Vector3.Zero);
        var whole = Take(nav);
        Assert.Equal(whole.Walkable, after.Walkable);
        Assert.Equal(whole.Height, after.Height);
        Assert.Equal(whole.Flags, after.Flags);
        Assert.Equal(whole.Moves, after.Moves);
        // Area numbers are compared as they are, so a local re-bake must not only split the ground
        // alike but also number the areas as a whole bake does.
        Assert.Equal(whole.Area, after.Area);
    }
}
