/*
 * Checks how a bought item behaves while it is held, tilted, placed and picked up again, each time
 * in a freshly loaded ItemScene. A test aims the view, buys the row 0 item so that it becomes
 * s.Control.Controlled, and then reads its pose, its CanPlace and its tint. PlaceItemInEnv ends
 * the holding, and TakeBack or the use key starts it again on the same object. Aiming has to come
 * before the reads, since the pose and the verdict follow from where the view points.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Items;

public class PlacementTests
{
    [Theory]
    // Open ground (no trigger contact from the terrain: the ray and the overlap decide) and a floor.
    [InlineData(0f, 0f, 3f, true)]
    [InlineData(10f, 0.3f, 0f, true)]
    // Against the foreign post: it rests on the ground but touches the post.
    [InlineData(-10f, 0f, 0f, false)]
    public void The_preview_is_green_only_where_it_may_stand(float x, float y, float z, bool valid)
    {
        var s = ItemScene.Load();
        var at = new Vector3(x, y, z);
        s.Aim(at);
        Assert.True(s.Buy(0));
        var it = s.Control.Controlled!;
        // Aimed again now that there is a held item, so the checks below judge its pose at this
        // spot. The one expected value must then show in four places: CanPlace, the bar's place
        // button, the tint and the result of placing.
        s.Aim(at);
        Assert.Equal(valid, it.CanPlace);
        Assert.Equal(valid, s.Items.Shop.BarPlace.ActiveSelf);
        var body = it.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(valid ? item.ValidColor : item.InvalidColor, body.GetMaterial(0).Color);
        // Only the valid rows test the distance; against the post the second operand makes this
        // pass wherever the item ends up.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), it.Transform.Position) < 0.35f || !valid);
        Assert.Equal(valid, s.Control.PlaceItemInEnv());
    }

    [Theory]
    // Quarter tilts of the lantern (0.26 x 0.48 x 0.26 m, its base at its origin): on its side,
    // upside down, on its other side, upright again; on the ground and on the floor.
    [InlineData(1, 0f, 0f, 3f)]
    [InlineData(2, 0f, 0f, 3f)]
    [InlineData(3, 0f, 0f, 3f)]
    [InlineData(4, 0f, 0f, 3f)]
    [InlineData(1, 10f, 0.3f, 0f)]
    [InlineData(2, 10f, 0.3f, 0f)]
    public void A_tilted_item_rests_on_the_surface_it_is_aimed_at_and_four_tilts_stand_it_up_again(int tilts, float x, float y, float z)
    {
        var s = ItemScene.Load();
        var at = new Vector3(x, y, z);
        s.Aim(at);
        Assert.True(s.Buy(0));
        // The turn comes before the upright rotation is read, so the baseline already holds it and
        // the angle measured at the end is that of the tilts alone.
        s.Control.RotateItem(ShopBuilder.TurnStep);
        var it = s.Control.Controlled!;
        s.Frames(1);
        var upright = it.Transform.Rotation;
        for (int i = 0; i < tilts; i++) s.Control.TiltItem(ShopBuilder.TiltStep);
        s.Aim(at);

        var box = it.SceneObject.GetComponent<BoxCollider>()!;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            // The three low bits of c pick the sign on x, y and z: c = 5 (binary 101) gives (+1,
            // -1, +1). Taking all eight corners to world space finds the true lowest and highest
            // point however the box is turned.
            var corner = box.Center + box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            float h = it.Transform.TransformPoint(corner).Y;
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        Assert.Equal(y, lowest, 0.005f);
        // Standing it is 0.48 m tall, lying 0.26 m.
        Assert.Equal(y + (tilts % 2 == 0 ? 0.48f : 0.26f), highest, 0.005f);
        // The absolute value is needed because q and -q are the same rotation, and the cap at 1
        // keeps rounding from making Acos return NaN. One quarter tilt gives a dot of about 0.707,
        // so 2 * 45 = 90 degrees.
        float fromUpright = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(upright, it.Transform.Rotation)))) * GameMath.Rad2Deg;
        // Three tilts also expect 90, since the formula gives the shorter way round: 270 degrees
        // one way is 90 the other.
        Assert.Equal(tilts % 4 == 0 ? 0f : tilts % 2 == 0 ? 180f : 90f, fromUpright, 0.5f);
        Assert.True(it.CanPlace);
        Assert.True(s.Control.PlaceItemInEnv());
    }

    [Fact]
    public void Looking_at_the_sky_leaves_the_item_where_it_was_and_red()
    {
        var s = ItemScene.Load();
        s.Aim(new Vector3(0, 0, 3));
        Assert.True(s.Buy(0));
        var it = s.Control.Controlled!;
        var was = it.Transform.Position;
        s.Camera.Transform.LookAt(s.Camera.Transform.Position + new Vector3(0, 1, 1));
        s.Frames(2);
        Assert.Equal(was, it.Transform.Position);
        Assert.False(it.CanPlace);
    }

    [Fact]
    public void Tinting_one_copy_leaves_the_others_and_the_template_untouched()
    {
        var s = ItemScene.Load();
        var placed = s.PlaceAt(0, new Vector3(2, 0, 3));
        // Aimed at the foreign post so that the held copy turns invalid while the placed one
        // stands elsewhere. Three different colours at one moment show that no tint is written to
        // a material they share.
        s.Aim(new Vector3(-10, 0, 0));
        Assert.True(s.Buy(0));
        var held = s.Control.Controlled!;
        Assert.Equal(item.InvalidColor, held.SceneObject.GetComponent<MeshRenderer>()!.GetMaterial(0).Color);
        Assert.Equal(item.PlacedColor, placed.SceneObject.GetComponent<MeshRenderer>()!.GetMaterial(0).Color);
        Assert.Equal(Color.White, s.Holder.Items[0]!.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
    }

    [Fact]
    public void A_placed_item_is_solid_on_its_own_layer_and_ignores_contacts_until_picked_up()
    {
        var s = ItemScene.Load();
        var it = s.PlaceAt(0, new Vector3(2, 0, 3));
        Assert.Equal(Layers.Items, it.SceneObject.Layer);
        Assert.NotEqual(Layers.Player, Layers.Items);
        Assert.All(it.SceneObject.GetComponents<Collider>(), c => Assert.False(c.IsTrigger));
        var zombie = s.Engine.CreateObject("Zombie");
        zombie.Tag = "Enemy";
        var col = zombie.AddComponent(new BoxCollider());
        // Called directly, so the outcome depends on the item's state and not on physics. The same
        // collider is passed in again after the pick-up, where it does count.
        it.OnTriggerEnter(col);
        Assert.Empty(it.tagscollided);

        Assert.True(s.Control.TakeBack(it));
        Assert.Equal(Layers.IgnoreRaycast, it.SceneObject.Layer);
        Assert.All(it.SceneObject.GetComponents<Collider>(), c => Assert.True(c.IsTrigger));
        Assert.Empty(it.tagscollided);
        // Two contacts of an accepted tag and one exit leave one; a foreign one turns it red.
        var floorCol = s.Floor.GetComponent<Collider>()!;
        it.OnTriggerEnter(floorCol);
        it.OnTriggerEnter(floorCol);
        it.OnTriggerExit(floorCol);
        Assert.Equal(new[] { ItemsLayout.FloorTag }, it.tagscollided);
        it.OnTriggerEnter(col);
        Assert.False(it.CanPlace);
    }

    [Fact]
    public void The_use_action_on_a_placed_item_takes_it_back_under_control()
    {
        var s = ItemScene.Load();
        var it = s.PlaceAt(0, new Vector3(0, 0, 1.2f));
        // The item's origin is at its base, so 0.24 m up is the middle of the 0.48 m lantern.
        s.Aim(it.Transform.Position + new Vector3(0, 0.24f, 0), 1.2f);
        s.Input.Hold(Key.E);
        s.Frames(6);
        s.Input.Release(Key.E);
        s.Frames(2);
        Assert.False(it.IsPlaced);
        // The very object that was placed comes back under control, not a new copy of it.
        Assert.Same(it.SceneObject, s.Control.spawnedItem);
    }
}
