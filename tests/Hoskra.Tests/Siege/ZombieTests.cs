/*
 * Tests zombies made from the templates in Spawn.Zombies: their approach and attacks, their death,
 * their animators and their coarse meshes. OneZombie makes a copy and ties it to the spawn object,
 * so that its death can be followed in ZombiesList. Damage reaches a zombie as a "Damage" message
 * to its scene object, and the tests read the results from the player's hit points, the log and
 * the sound counts.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Siege;

public sealed class ZombieTests
{
    /// <summary>
    /// Makes one zombie straight ahead at the given distance. It is instantiated directly, so the
    /// death handler and the list entry are set here; the death test needs both to see the list
    /// emptied. The 1000 hit points leave the player room for many hits.
    /// </summary>
    private static (SiegeScene S, NpcAI Ai) OneZombie(int template, float distance)
    {
        var s = SiegeScene.Build(health: 1000f);
        var z = s.Engine.Instantiate(s.Spawn.Zombies[template], new Vector3(0, 0, distance), Quaternion.Identity);
        var ai = z.GetComponent<NpcAI>()!;
        ai.deathHandler = s.Spawn;
        s.Spawn.ZombiesList.Add(z);
        return (s, ai);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_zombie_shambles_up_and_claws_through_the_players_damage(int template)
    {
        var (s, ai) = OneZombie(template, 8f);
        // Four seconds are too few to cover 8 units and strike; the 16 after that must be enough
        // for at least two hits.
        s.Step(4f);
        Assert.True(s.Vitals.hitPoints == 1000f, "it hit from afar");
        s.Step(16f);
        // Height is dropped, so only the distance along the ground from the origin is held against
        // the attack range.
        var flat = ai.Transform.Position; flat.Y = 0;
        Assert.True(flat.Length() <= SiegeLayout.ZombieAttackRange + 0.1f, "it did not reach the player");
        float dealt = 1000f - s.Vitals.hitPoints;
        Assert.True(dealt >= 2 * ai.attackDamage, "too few hits: " + dealt);
        // No remainder, to three decimals: the loss is made up of whole hits of attackDamage.
        Assert.Equal(0f, dealt % ai.attackDamage, 3);
        var audio = s.Engine.Audio;
        Assert.True(audio.PlayCount("zombiestep") >= 4, "it walked without a sound");
        Assert.True(audio.PlayCount("zombiegroan1") >= 1, "it never groaned");
        // One swing sound per hit (a last swing may still be on its way).
        int hits = (int)MathF.Round(dealt / ai.attackDamage);
        Assert.InRange(audio.PlayCount("zombieattack"), hits, hits + 1);
    }

    [Fact]
    public void Hits_wear_it_down_and_it_falls_over_then_is_removed()
    {
        var (s, ai) = OneZombie(1, 12f);
        s.Frames(2);
        var z = ai.SceneObject;
        // Leaves exactly one hit point, so it must still be alive and listed. The next 5 points
        // are more than it has left, and the surplus must do no harm.
        z.SendMessage("Damage", ai.hitPoints - 1f);
        Assert.False(ai.IsDead);
        Assert.Single(s.Spawn.ZombiesList);
        z.SendMessage("Damage", 5f);
        Assert.True(ai.IsDead);
        Assert.Empty(s.Spawn.ZombiesList);
        Assert.Equal(1, s.Engine.Log.Entries.Count(e => e.Text == "Dead" && e.Level == LogLevel.Error));
        Assert.Equal(1, s.Engine.Audio.PlayCount("zombiedie"));
        s.Step(1.5f);
        // Lying on the ground: its up axis has turned nearly flat.
        Assert.True(Vector3.Dot(z.Transform.Up, Vector3.UnitY) < 0.2f);
        float hp = s.Vitals.hitPoints;
        s.Step(2f);
        Assert.Equal(hp, s.Vitals.hitPoints);
        // Hitting the corpse must not start a second death: "Dead" stays logged once.
        z.SendMessage("Damage", 50f);
        Assert.Equal(1, s.Engine.Log.Count("Dead"));
        // Counted from the death this makes 3.5 s more than corpseSeconds, so the body must be
        // gone whatever that field holds.
        s.Step(ai.corpseSeconds);
        Assert.False(SceneObject.IsAlive(z));
    }

    [Fact]
    public void Each_copy_has_its_own_animation_state()
    {
        // Two copies of the same template, one 20 units away and one at 1.2. After a second the
        // far one walks and the near one does not, which a shared animator could not show.
        var (s, a) = OneZombie(2, 20f);
        var b = s.Engine.Instantiate(s.Spawn.Zombies[2], new Vector3(0, 0, 1.2f), Quaternion.Identity).GetComponent<NpcAI>()!;
        s.Step(1f);
        var ba = b.GetComponent<ZombieBody>()!.Animator;
        var aa = a.GetComponent<ZombieBody>()!.Animator;
        Assert.NotSame(aa, ba);
        Assert.True(aa.GetBool(NpcAI.WalkingParam));
        Assert.False(ba.GetBool(NpcAI.WalkingParam));
    }

    [Fact]
    public void Every_body_part_carries_a_coarse_mesh_for_the_distance_that_fills_the_same_space()
    {
        var s = SiegeScene.Build(health: 1000f);
        foreach (var template in s.Spawn.Zombies)
        {
            var parts = template.GetComponentsInChildren<MeshRenderer>(true);
            Assert.True(parts.Length >= 6, template.Name + " has too few parts");
            int fine = 0, coarse = 0;
            foreach (var r in parts)
            {
                var far = r.LodMesh;
                Assert.NotNull(far);
                Assert.Equal(ZombieModels.CoarseFrom, r.LodDistance);
                // Both meshes need the same number of submeshes, so that each one has its
                // counterpart.
                Assert.Equal(r.Mesh!.SubMeshCount, far!.SubMeshCount);
                fine += r.Mesh.TriangleCount;
                coarse += far.TriangleCount;
                // The coarse part stands where the fine one does: a shape seen at a distance must not jump.
                Assert.True(Vector3.Distance(r.Mesh.Bounds.Center, far.Bounds.Center) < 0.03f, r.Mesh.Name + " moves when it turns coarse");
                Assert.True(far.Bounds.Extents.Y > r.Mesh.Bounds.Extents.Y * 0.85f, r.Mesh.Name + " shrinks when it turns coarse");
            }
            // Triangles are added up over the whole body, so a part that saves little is allowed
            // if others make up for it. In all, the coarse body must have fewer than half.
            Assert.True(coarse * 2 < fine, $"{template.Name}: {coarse} coarse triangles against {fine}");
        }
    }
}
