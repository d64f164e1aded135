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
        }
    }
}
