using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Items;

public class ItemModelTests
{
    [Fact]
    public void Every_item_has_a_coarse_body_for_afar_and_its_copies_carry_it()
    {
        var s = ItemScene.Load();
        foreach (var template in s.Holder.Items)
        {
            var body = template!.GetComponent<MeshRenderer>()!;
            var far = body.LodMesh;
            Assert.NotNull(far);
            Assert.True(far!.TriangleCount > 0 && far.TriangleCount <= 72 && far.TriangleCount < body.Mesh!.TriangleCount,
                template.Name + ": " + far.TriangleCount + " coarse triangles against " + body.Mesh!.TriangleCount);
            // The coarse body stands where the item does: its bounds lie within the item's.
            var near = body.Mesh.Bounds;
            Assert.True(far.Bounds.Min.Y >= near.Min.Y - 0.01f && far.Bounds.Max.Y <= near.Max.Y + 0.05f, template.Name + " coarse body out of place");

            var copy = template.Instantiate(new System.Numerics.Vector3(0, 0, 5)).GetComponent<MeshRenderer>()!;
            Assert.Same(far, copy.LodMesh);
            Assert.Equal(ItemsLayout.CoarseFrom, copy.LodDistance);
            // Seen out to where it stands about a dozen pixels tall, past where its coarse body takes over; its shadow only near.
            float size = System.Math.Max(near.Size.X, System.Math.Max(near.Size.Y, near.Size.Z));
            Assert.InRange(copy.DrawDistance, 2 * ItemsLayout.CoarseFrom, System.Math.Max(2 * ItemsLayout.CoarseFrom, ItemsLayout.SeenToSizes * size) + 0.01f);
            Assert.Equal(ItemsLayout.ShadowsWithin, copy.ShadowDistance);
            // A flame outlives its body in the distance.
            foreach (var r in copy.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
                if (r != copy) Assert.True(r.DrawDistance > copy.DrawDistance, template.Name + ": its glow stops before its body");
        }
    }

    [Theory]
    [InlineData("Candles", 14f)]    // a small thing: no nearer than twice where its coarse body takes over
    [InlineData("Lantern", 19.2f)]
    [InlineData("Scarecrow", 86.8f)] // a tall one: beyond the fog, so as far as anything is seen
    public void Small_items_are_drawn_less_far_than_large_ones(string name, float expected)
    {
        var s = ItemScene.Load();
        var template = s.Holder.Items.First(t => t!.Name == name)!;
        Assert.Equal(expected, template.GetComponent<MeshRenderer>()!.DrawDistance, 1);
    }
}
