using System.Numerics;
using Hoskra.Game;

namespace Hoskra.Tests.Armoury;

public sealed class ThrownBodyTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]      // a case let drop
    [InlineData(0.6f, 1.6f, 0f)]  // flicked up and out by a rifle's action
    [InlineData(0f, 2f, 8f)]      // a stick thrown forward
    public void A_thrown_thing_falls_bounces_and_comes_to_rest_on_the_floor(float vx, float vy, float vz)
    {
        using var s = new WeaponScene();
        var shell = EffectPools.Of(s.Engine).Spawn(s.Weapons.Shotgun.shell, new Vector3(0, 1.5f, 0), Quaternion.Identity)!;
        var body = shell.GetComponent<ThrownBody>()!;
        body.Launch(new Vector3(vx, vy, vz), new Vector3(10f, 0f, 16f));
        float highest = 1.5f;
        for (int i = 0; i < 60 * 4 && !body.Resting; i++)
        {
            s.Frames(1);
            highest = MathF.Max(highest, shell.Transform.Position.Y);
        }
        Assert.True(body.Resting, "still moving at " + shell.Transform.Position);
        var p = shell.Transform.Position;
        Assert.InRange(p.Y, 0f, 2f * body.radius);
        // It went the way it was thrown, and no higher than the throw could carry it.
        Assert.True(vz == 0f || p.Z > 1f, "landed at " + p);
        Assert.True(highest <= 1.5f + vy * vy / (2f * body.gravity) + 0.05f, "rose to " + highest);
        // Lying on its side: its long axis along the floor.
        Assert.InRange(MathF.Abs(shell.Transform.Forward.Y), 0f, 0.05f);
    }

    [Fact]
    public void A_stick_from_the_pools_comes_out_again_with_its_fuse_and_hit_points_and_blows_up_once_each_time()
    {
        using var s = new WeaponScene();
        var pools = EffectPools.Of(s.Engine);
        var blast = s.Weapons.ExplosionTemplate;
        int blasts = pools.SpawnedOf(blast);
        var first = pools.Spawn(s.Weapons.DynamiteTemplate, new Vector3(0, 0.3f, 30f), Quaternion.Identity)!.GetComponent<dynamite>()!;
        first.Damage(60f);
        s.Frames(2);
        Assert.True(first.Exploded);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(blasts + 1, pools.SpawnedOf(blast));

        // Every stick of the pool out once: the first comes back as new.
        dynamite again = first;
        for (int i = 0; i < WeaponLayout.BlastPool; i++)
            again = pools.Spawn(s.Weapons.DynamiteTemplate, new Vector3(i, 0.3f, 40f), Quaternion.Identity)!.GetComponent<dynamite>()!;
        Assert.Contains(first, s.Engine.FindObjectsOfType<dynamite>());
        Assert.False(first.Exploded);
        Assert.Equal(50f, first.hitpoints);
        s.Seconds(WeaponLayout.DynamiteFuse - 0.2f);
        Assert.False(first.Exploded);
        s.Seconds(0.4f);
        Assert.True(first.Exploded && again.Exploded);
        Assert.Equal(blasts + 1 + WeaponLayout.BlastPool, pools.SpawnedOf(blast));
        Assert.Equal(WeaponLayout.BlastPool, pools.CountOf(s.Weapons.DynamiteTemplate));
    }
}
