/*
 * Loads the gameplay scene at a stage that suits the kind under test, then gathers the matching
 * targets with their front direction and look point. For each target the player is put at nine
 * spots, three angles by three distances, and turned to the look point. The collider under the ray
 * is then compared with the target.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Objectives;

/// <summary>
/// In the real gameplay scene: a player standing in front of a usable thing (straight or a little
/// to the side, from close up to a couple of metres) and looking at it has it under the use ray.
/// </summary>
public sealed class UseReachTests
{
    /// <summary>
    /// Metres on the flat from the target's own position, not from its surface.
    /// </summary>
    private static readonly float[] Distances = { 0.9f, 1.4f, 2.0f };
    private static readonly float[] Sides = { 0f, -30f, 30f };

    [Theory]
    [InlineData("Chest")]
    [InlineData("Door")]
    [InlineData("Window")]
    [InlineData("Last Door")]
    public void A_usable_thing_is_under_the_use_ray_when_the_player_stands_in_front_and_looks_at_it(string kind)
    {
        bool house = kind is "Window" or "Last Door";
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 1, InputSource = input });
        engine.Launch = new LaunchOptions { Invulnerable = true, Headless = true, Seed = 1 };
        // Stored before the scene loads, so that it is set up for this stage.
        engine.Store.SetInt(PrefKeys.ObjectivesCompleted, house ? 3 : 1);
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.StepFrames(5);
        var fp = engine.FindObjectOfType<FPSPlayer>()!;
        var turner = fp.GetComponent<PlayerTurner>()!;
        // Read after the settling frames and used as the standing height for the house kinds; the
        // others sample the ground instead.
        float floor = fp.Transform.Position.Y;

        // Each thing with the way its front faces and the point a player looks at.
        var things = new List<(SceneObject Target, Vector3 Front, Vector3 Look)>();
        switch (kind)
        {
            case "Chest":
                foreach (var c in GameManager.instance!.Chests)
                    things.Add((c!, -c!.Transform.Forward, c.Transform.TransformPoint(new Vector3(0, 0.55f, 0))));
                break;
            case "Door":
                things.Add((fp.Door!, -fp.Door!.Transform.Forward, fp.Door.Transform.Position));
                break;
            case "Window":
                foreach (var w in engine.FindObjectsOfType<Hoskra.Game.Window>(true))
                {
                    // The ray hits the child pane, so that is the target, while the front comes
                    // from the parent's forward.
                    var pane = w.Transform.Find("Window")!.SceneObject;
                    things.Add((pane, -w.Transform.Forward, pane.Transform.Position));
                }
                break;
            default:
                var last = engine.AllObjects(true).First(o => o.Name == "Last Door");
                // The front is fixed to world -Z here instead of being taken from the door's
                // transform.
                things.Add((last, -Vector3.UnitZ, last.Transform.Position));
                break;
        }
        Assert.NotEmpty(things);

        // Misses are collected rather than asserted one by one, so a failure lists every bad spot.
        var missed = new List<string>();
        foreach (var (target, front, look) in things)
            foreach (float side in Sides)
                foreach (float d in Distances)
                {
                    var f = Vector3.Normalize(new Vector3(front.X, 0, front.Z));
                    // Turns about the vertical: front (0, 0, -1) with side 30 gives (-0.5, 0,
                    // -0.87), so at 2 m the player stands about 1 m to the side and 1.73 m out.
                    var dir = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 180f));
                    var stand = new Vector3(target.Transform.Position.X, 0, target.Transform.Position.Z) + dir * d;
                    stand.Y = house ? floor : engine.Navigation.Ground!.SampleHeight(stand.X, stand.Z) + 0.05f;
                    fp.Transform.Position = stand;
                    // The camera has to follow the moved player before the look direction is
                    // measured from it.
                    engine.StepFrames(2);
                    var v = look - fp.mainCamTransform!.Position;
                    // Yaw is 0 along +Z and 90 along +X. Pitch is positive downwards, hence -v.Y:
                    // one metre down over one metre out gives 45.
                    turner.SetLook(MathF.Atan2(v.X, v.Z) * GameMath.Rad2Deg, MathF.Atan2(-v.Y, new Vector2(v.X, v.Z).Length()) * GameMath.Rad2Deg);
                    engine.StepFrames(2);
                    if (fp.hit.Collider?.SceneObject != target)
                        missed.Add(target.Name + " at " + target.Transform.Position + ", " + d + " m, " + side + " deg: " + (fp.hit.Collider?.SceneObject.Name ?? "nothing"));
                }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}
