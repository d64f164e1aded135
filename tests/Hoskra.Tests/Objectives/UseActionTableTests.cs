/*
 * Covers the player's UseActions table, which maps an object's name to a handler run while the use
 * ray rests on that object. Usable puts a tagged box in front of the player, and the tests aim,
 * step frames and tap. They cover names with a row, names without one, and pick-ups that need
 * none.
 */
using System.Numerics;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Objectives;

public class UseActionTableTests
{
    private static SceneObject Usable(ChainScene s, string name)
    {
        var o = s.Engine.CreateObject(name);
        o.Tag = "Usable";
        o.Transform.Position = s.PlayerObj.Transform.Position + new Vector3(0, 1.6f, 1.5f);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        return o;
    }

    [Fact]
    public void The_owners_of_the_named_things_register_their_rows()
    {
        // No frame is stepped, so the rows must be registered by the time Load returns.
        var s = ChainScene.Load();
        foreach (var name in new[] { "Chest", "Key", "Paper", "Door", "Last Door" })
            Assert.True(s.Player.UseActions.Has(name), name + " has no row");
    }

    [Fact]
    public void A_row_added_by_a_new_owner_runs_every_frame_under_the_ray_and_fires_once_per_tap()
    {
        var s = ChainScene.Load();
        var lantern = Usable(s, "Lantern");
        int seen = 0, fired = 0;
        s.Player.UseActions.Register("Lantern", (p, t, fires) =>
        {
            Assert.Same(lantern, t);
            seen++;
            if (fires) fired++;
            return true;
        });
        s.Frames(1);
        s.LookAt(lantern);
        s.Frames(3);
        // Two of the three frames are enough, which leaves one for the ray to reach the lantern.
        Assert.True(seen >= 2);
        s.Tap();
        Assert.Equal(1, fired);
        // The ray stays on the lantern, so the handler may keep running but must not see fires
        // again without a new tap.
        s.Frames(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_usable_name_without_a_row_is_reported_once_and_a_framework_pick_up_not_at_all()
    {
        var s = ChainScene.Load();
        var lantern = Usable(s, "Lantern");
        s.Frames(1);
        s.LookAt(lantern);
        s.Frames(2);
        s.Tap();
        s.Tap();
        Assert.Equal(1, s.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("\"Lantern\"")));

        var food = Usable(s, "Tinned Beans");
        food.AddComponent(new FoodPickUp());
        // Both boxes are placed at the same offset from the player, so the lantern has to be gone
        // before the beans can be hit.
        s.Engine.Destroy(lantern);
        s.Frames(1);
        s.LookAt(food);
        s.Frames(2);
        s.Tap();
        // The generic pick-up took it.
        Assert.False(SceneObject.IsAlive(food));
        Assert.DoesNotContain(s.Engine.Log.Entries, e => e.Text.Contains("\"Tinned Beans\""));
    }
}
