using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Shell;

/// <summary>The small scene behaviours where the scenes place them: the dawn's sliding panel and the turning key.</summary>
public class PlacedEffectsTests
{
    [Fact]
    public void The_dawn_panel_comes_down_to_the_centre_then_stops_the_game_until_continue()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        try
        {
            var panel = s.Hud.GameCompletePanel;
            var box = panel.Transform.Find("Box")!.SceneObject.GetComponent<UIRect>()!;
            var centre = new Vector2(s.Engine.Screen.Width / 2f, s.Engine.Screen.Height / 2f);
            panel.SetActive(true);
            s.Frames(1);
            Assert.True(box.GetScreenRect().Y > s.Engine.Screen.Height, "the panel starts above the window");
            s.Seconds(1.5f);
            Assert.Equal(centre.X, box.GetScreenRect().Center.X, 0.5f);
            Assert.Equal(centre.Y, box.GetScreenRect().Center.Y, 0.5f);
            Assert.Equal(1f, s.Engine.Time.TimeScale);
            s.Seconds(0.6f);
            Assert.Equal(0f, s.Engine.Time.TimeScale);

            // Continue starts the game again; shown again, the panel comes down again from above.
            Assert.True(s.Hud.Buttons["Continue"].Click());
            s.Frames(1);
            Assert.False(panel.ActiveSelf);
            Assert.Equal(1f, s.Engine.Time.TimeScale);
            panel.SetActive(true);
            s.Frames(1);
            Assert.True(box.GetScreenRect().Y > s.Engine.Screen.Height);
        }
        finally { s.Engine.Dispose(); }
    }

    [Fact]
    public void A_found_key_turns_one_way_and_back_while_it_waits_in_the_chest()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        try
        {
            var key = s.R.Keys[0];
            var start = key.Transform.Rotation;
            key.SetActive(true);
            var angles = new List<float>();
            for (int i = 0; i < 2 * 60 * (int)ObjectiveContent.KeyTurnSeconds; i++)
            {
                s.Frames(1);
                angles.Add(MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, key.Transform.Rotation)), 0f, 1f)) * 2f * 180f / MathF.PI);
            }
            // Half a turn away at the middle of its way out, and home again after the way back.
            Assert.InRange(angles.Max(), 170f, 180.5f);
            Assert.InRange(angles[^1], 0f, 3f);
            // It turns about the world's up axis only: the key stays flat where it lies.
            var up = Vector3.Transform(Vector3.UnitY, key.Transform.Rotation);
            Assert.True(Vector3.Dot(up, Vector3.Transform(Vector3.UnitY, start)) > 0.999f);
        }
        finally { s.Engine.Dispose(); }
    }
}
