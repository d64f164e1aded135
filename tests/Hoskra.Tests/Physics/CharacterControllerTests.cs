/*
 * Drives a CharacterController through small scenes to check sliding, stepping, slopes, crouching,
 * teleports and rays cast near it. Most tests build a scene with Run, move the controller through
 * Play, and then compare its position and IsGrounded with values worked out from the obstacle's
 * faces and the capsule's radius of 0.4. Play repeats a fixed order in each frame: work out the
 * falling speed, Move, step the engine, then call the test's own check. The first frame therefore
 * depends on the IsGrounded left by the calls before it.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.Physics.PhysicsScenes;

namespace Hoskra.Tests.Physics;

public class CharacterControllerTests
{
    private const float Gravity = -20;

    /// <summary>Walks like the player code: horizontal velocity, falling speed kept while grounded, gravity while airborne.</summary>
    private static void Play(Engine e, CharacterController cc, Vector3 horizontal, int frames, Action<int>? afterEach = null)
    {
        float vy = 0;
        for (int i = 0; i < frames; i++)
        {
            // Falling speed grows by 20 * 0.02 = 0.4 per airborne frame and is not cleared on
            // landing, so a controller that has dropped keeps pressing down as it walks. One that
            // starts grounded and stays so keeps vy at 0.
            if (!cc.IsGrounded) vy += Gravity * Frame;
            cc.Move(new Vector3(horizontal.X, vy, horizontal.Z) * Frame);
            e.Steps(1);
            afterEach?.Invoke(i);
        }
    }

    [Fact]
    public void SlidesAlongAWallInsteadOfStopping()
    {
        CharacterController cc = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 0));
            Box(x, "Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1)); // face at z = 2.5
            cc = Player(x, Vector3.Zero);
        });
        // 2 s at this velocity would cover 4 along X and 8 along Z if nothing stood in the way.
        // The wall may stop only the Z part, so X must still get close to 4.
        Play(e, cc, new Vector3(2, 0, 4), 100); // into the wall at an angle
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f); // touching, not inside
        Assert.True(p.X > 3.5f, $"slid only to {p}");
        Assert.True((cc.LastFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void SlidesAroundATreeTrunk()
    {
        CharacterController cc = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 0));
            var tree = x.CreateObject("Tree");
            // The trunk stands 0.1 to the side of the path, so the contact is not dead centre and
            // has a sideways part to slide along. The radii add up to 0.7, so the player cannot
            // pass without touching it.
            tree.Transform.Position = new Vector3(0.1f, 0, 4);
            tree.AddComponent(new CylinderCollider { Radius = 0.3f, Height = 6, Center = new Vector3(0, 3, 0) });
            cc = Player(x, Vector3.Zero);
        });
        Play(e, cc, new Vector3(0, 0, 3), 200);
        Assert.True(cc.Transform.Position.Z > 6, $"stuck at {cc.Transform.Position}");
    }

    [Theory]
    [InlineData(0.3f, true, false)]
    [InlineData(0.6f, false, false)]
    [InlineData(0.3f, true, true)]
    [InlineData(0.6f, false, true)]
    public void StepsUpLowLedgesButNotWalls(float ledge, bool climbs, bool fromTerrain)
    {
        CharacterController cc = null!;
        var e = Run(x =>
        {
            if (fromTerrain) Terrain(x, Ground((px, pz) => 0));
            else Box(x, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            Box(x, "Ledge", new Vector3(0, ledge / 2, 5), new Vector3(10, ledge, 4)); // front face at z = 3
            cc = Player(x, new Vector3(0, 0.02f, 0));
        });
        // 80 frames at 3 cover 4.8, which lies between the ledge's front at 3 and its end at 7.
        Play(e, cc, new Vector3(0, 0, 3), 80); // ends on the ledge, short of its far end at z = 7
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4, $"did not step up: {p}");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.05f);
        }
        else
        {
            // A blocked capsule stops its radius of 0.4 short of the face, at 2.6 or slightly
            // less, with its feet still on the floor.
            Assert.InRange(p.Z, 2.5f, 3 - 0.4f);
            Assert.InRange(p.Y, -0.01f, 0.05f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.25f)]  // about 14 degrees
    [InlineData(0.6f)]   // about 31 degrees
    public void StaysGroundedWalkingUpAndDownASlope(float slope)
    {
        CharacterController cc = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => slope * px));
            cc = Player(x, new Vector3(-20, -20 * slope + 0.01f, 0));
        });
        // Settles the player first. Since no later frame may be airborne, the walk down starts
        // with vy at 0 and keeps it, so the controller itself has to hold on to the slope without
        // a downward push.
        Play(e, cc, Vector3.Zero, 5);
        int airborne = 0;
        float maxGap = 0;
        void Check(int _)
        {
            if (!cc.IsGrounded) airborne++;
            var p = cc.Transform.Position;
            // Measures the gap straight down below the feet. A round capsule bottom touches a
            // slope off centre, so some gap is normal: with radius 0.4 on the 0.6 slope it is 0.4
            // * (sqrt(1.36) - 1), about 0.07.
            maxGap = MathF.Max(maxGap, p.Y - slope * p.X);
            Assert.True(p.Y >= slope * p.X - 0.01f, $"sank into the ground at {p}");
        }
        Play(e, cc, new Vector3(6, 0, 0), 200, Check);  // up
        Play(e, cc, new Vector3(-6, 0, 0), 200, Check); // and down
        Assert.Equal(0, airborne);
        Assert.True(maxGap < 0.25f, $"floated {maxGap} above the slope");
        Assert.True(cc.Velocity.X < -5.5f, $"velocity {cc.Velocity}");
    }

    [Fact]
    public void CrouchingLetsTheCapsulePassUnderALowBar()
    {
        CharacterController cc = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 0));
            Box(x, "Bar", new Vector3(0, 1.75f, 3), new Vector3(10, 0.5f, 0.5f)); // underside at 1.5
            cc = Player(x, Vector3.Zero);
        });
        Play(e, cc, new Vector3(0, 0, 3), 60);
        // The bar's near face is at 3 - 0.25 = 2.75, so the standing capsule stops near 2.35,
        // although 60 frames could carry it 3.6.
        Assert.InRange(cc.Transform.Position.Z, 2, 2.75f - 0.39f);
        // Height and centre change together: half of the new height is 0.5, so the feet stay on
        // the ground. Changing the height alone would shift the capsule's bottom.
        cc.Height = 1; cc.Center = new Vector3(0, 0.5f, 0);
        Play(e, cc, new Vector3(0, 0, 3), 60);
        Assert.True(cc.Transform.Position.Z > 4, $"crouched capsule stuck at {cc.Transform.Position}");
        Assert.True(cc.IsGrounded);
        // The body others see shrank too: a ray at 1.3 m passes over the crouched player.
        Assert.False(e.Physics.Raycast(cc.Transform.Position + new Vector3(-3, 1.3f, 0), Vector3.UnitX, out _, 6, 1 << cc.SceneObject.Layer));
    }

    [Theory]
    [InlineData(-5f)]    // dropped into the ground
    [InlineData(30f)]    // dropped from high up
    [InlineData(0.5f)]
    public void NeverFallsThroughTheTerrainAfterATeleport(float heightAboveGround)
    {
        CharacterController cc = null!;
        var hf = Ground((px, pz) => 1 + MathF.Sin(px * 0.3f) * 2 + MathF.Cos(pz * 0.2f));
        // Samples the field instead of repeating the formula, because the terrain between grid
        // points follows the stored heights and not the exact sine and cosine.
        Func<float, float, float> ground = hf.SampleHeight;
        var e = Run(x =>
        {
            Terrain(x, hf);
            cc = Player(x, new Vector3(0, 10, 0));
        });
        Play(e, cc, Vector3.Zero, 30);
        var start = new Vector3(12.3f, ground(12.3f, -7.7f) + heightAboveGround, -7.7f);
        // Writes the transform directly, without Move, so the next Move has to cope with wherever
        // the player now is, even 5 below the surface.
        cc.Transform.Position = start;
        float lowest = float.MaxValue;
        Play(e, cc, new Vector3(8, 0, 3), 200, _ =>
        {
            var p = cc.Transform.Position;
            // Tracked from the first frame on, so a player placed underground must be lifted out
            // by its first Move and not over several frames.
            lowest = MathF.Min(lowest, p.Y - ground(p.X, p.Z));
        });
        Assert.True(lowest > -0.02f, $"went {lowest} under the ground");
        Assert.True(cc.IsGrounded);
        // At falling speed a fast drop still lands on top.
        cc.Transform.Position = new Vector3(0, 60, 0);
        // A single move of 200 from a height of 60 would end far below the terrain if only its end
        // point were tested.
        cc.Move(new Vector3(0, -200, 0));
        Assert.True(cc.Transform.Position.Y >= ground(0, 0) - 0.02f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void VelocityIsTheLastMovePerSecond()
    {
        CharacterController cc = null!;
        var e = Run(x => { Terrain(x, Ground((px, pz) => 0)); cc = Player(x, Vector3.Zero); });
        // Runs one frame first, so that Time.DeltaTime holds a real frame time when Velocity is
        // worked out.
        e.Steps(1);
        cc.Move(Vector3.Zero); // settles onto the ground
        cc.Move(new Vector3(0.1f, 0, 0)); // called outside a frame's update: per-second uses the frame time
        Assert.Equal(0.1f / e.Time.DeltaTime, cc.Velocity.X, 2);
        Assert.Equal(0f, cc.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(3f, false)]  // open sky
    [InlineData(1.8f, true)] // a ceiling lower than 2.2 above the feet
    public void AnUpRayFromTheFeetSeesCeilingsButNotTheOwnCapsule(float ceiling, bool blocked)
    {
        CharacterController cc = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 0));
            // The box is 0.2 thick and centred 0.1 above the given height, so its underside is
            // exactly at `ceiling`: 1.8 is within the ray's 2.2 and 3 is not.
            Box(x, "Ceiling", new Vector3(0, ceiling + 0.1f, 0), new Vector3(4, 0.2f, 4));
            cc = Player(x, Vector3.Zero);
            var gun = x.CreateObject("Gun", cc.Transform);
            gun.Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0.5f);
            // A collider on a child of the player, close enough to get in its way. Ten frames at
            // 0.5 should cover 0.1, so the 0.09 asked for below fails if the gun holds the player
            // back.
            gun.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.1f, 0.6f) });
        });
        Play(e, cc, new Vector3(0.5f, 0, 0), 10);
        var feet = cc.Transform.Position;
        Assert.Equal(blocked, e.Physics.Raycast(feet, Vector3.UnitY, out var hit, 2.2f));
        if (blocked) Assert.Equal("Ceiling", hit.SceneObject.Name);
        Assert.True(feet.X > 0.09f, "the carried box must not block its carrier");
    }

    [Fact]
    public void TerrainSteeperThanTheSlopeLimitStopsTheClimb()
    {
        CharacterController cc = null!;
        // Flat up to x = 5, then a 60 degree bank.
        var e = Run(x => { Terrain(x, Ground((px, pz) => px > 5 ? (px - 5) * 1.73f : 0)); cc = Player(x, Vector3.Zero); });
        Play(e, cc, new Vector3(4, 0, 1), 150);
        var p = cc.Transform.Position;
        Assert.True(p.Y < 0.5f, $"climbed the bank to {p}");
        // 150 frames are 3 s, so the unhindered sideways distance is 3. Only the uphill part of
        // the motion may be lost at the bank.
        Assert.True(p.Z > 2.9f, $"should slide along the bank at full sideways speed, at {p}");
    }
}
