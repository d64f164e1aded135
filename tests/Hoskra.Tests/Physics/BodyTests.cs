/*
 * Checks how rigid bodies fall, rest, collide, sleep, wake and answer forces, and how copied or
 * changed colliders behave. Each test builds a small scene inside Run, keeps the objects it needs
 * in captured locals, advances the engine with Steps and then reads transforms, velocities or
 * contact logs. Setup in the build callback happens before the first step, while forces and moves
 * made afterwards take effect in the steps that follow them. Expected values are worked out from
 * box sizes and the fixed frame time, with ranges that leave room for the solver.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.Physics.PhysicsScenes;

namespace Hoskra.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ADynamicBoxFallsOntoTheTerrainAndRests()
    {
        SceneObject crate = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 2 + 0.05f * px));
            crate = Box(x, "Crate", new Vector3(3, 8, 4), Vector3.One);
            crate.AddComponent(new Rigidbody { Mass = 5 });
            crate.AddComponent<ContactLog>();
        });
        // 200 steps are 4 s, ample time for the crate to drop about 5 units and settle.
        e.Steps(200);
        var rb = crate.GetComponent<Rigidbody>()!;
        var p = crate.Transform.Position;
        // The ground slopes, so its height is taken at the crate's final X in case it slid. A unit
        // box rests with its centre about 0.5 above that, which the range 0.4 to 0.62 surrounds.
        float ground = 2 + 0.05f * p.X;
        Assert.InRange(p.Y - ground, 0.4f, 0.62f);
        Assert.True(rb.Velocity.Length() < 0.1f);
        // A crate that lies still keeps touching the terrain, yet the contact must be reported as
        // begun only once.
        Assert.Equal(1, crate.GetComponent<ContactLog>()!.Collisions);
        Assert.Equal("Terrain", crate.GetComponent<ContactLog>()!.LastCollision!.SceneObject.Name);
    }

    // The terrain's triangles are made ahead of time from the heights it was given; heights edited
    // after that (before the scene wakes) must still be the ground bodies land on.
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5f)]
    public void ACrateRestsOnTheHeightsTheTerrainHasWhenItWakes(bool raiseAfterAssigning, float groundY)
    {
        SceneObject crate = null!;
        var e = Run(x =>
        {
            var hf = Ground((px, pz) => 2);
            Terrain(x, hf);
            // The heights are edited in place, in the same HeightField the collider already holds,
            // and RecomputeRange then brings the field's range in line with them. The crate starts
            // at 9, above both 2 and 5, so either ground can catch it.
            if (raiseAfterAssigning) { Array.Fill(hf.Heights, 5f); hf.RecomputeRange(); }
            crate = Box(x, "Crate", new Vector3(3, 9, 4), Vector3.One);
            crate.AddComponent(new Rigidbody { Mass = 5 });
        });
        e.Steps(200);
        Assert.InRange(crate.Transform.Position.Y - groundY, 0.4f, 0.62f);
    }

    [Fact]
    public void CopiesOfATerrainTemplateEachCollide()
    {
        var crates = new List<SceneObject>();
        var e = Run(x =>
        {
            var template = x.CreateTemplate("TerrainTemplate");
            template.AddComponent(new TerrainCollider { HeightField = Ground((px, pz) => 1) });
            x.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
            x.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
            for (int i = 0; i < 2; i++)
            {
                var c = Box(x, "Crate" + i, new Vector3(3 * i, 6, 0), Vector3.One);
                c.AddComponent(new Rigidbody { Mass = 5 });
                crates.Add(c);
            }
        });
        e.Steps(200);
        // Two copies count as two terrains, so the template itself must not be among them.
        Assert.Equal(2, e.Physics.Terrains.Count);
        foreach (var c in crates) Assert.InRange(c.Transform.Position.Y - 1, 0.4f, 0.62f);
        // Both copies lie at the same place. Removing one must leave the other holding the crates,
        // so their heights are checked again after 2 s more.
        e.Destroy(e.FindObjectsOfType<TerrainCollider>()[0].SceneObject);
        e.Steps(100);
        foreach (var c in crates) Assert.InRange(c.Transform.Position.Y - 1, 0.4f, 0.62f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void IgnoredLayerPairsDoNotCollide(bool ignore, float restsOnFloor)
    {
        SceneObject crate = null!;
        var e = Run(x =>
        {
            Box(x, "Floor", new Vector3(0, 0, 0), new Vector3(10, 1, 10), layer: 10);
            crate = Box(x, "Crate", new Vector3(0, 3, 0), Vector3.One, layer: 8);
            crate.AddComponent<Rigidbody>();
        });
        // The pair is set after loading but before the first step, so the crate never touches the
        // floor under the old rule.
        if (ignore) e.Physics.IgnoreLayerCollision(8, 10);
        e.Steps(100);
        // The floor's top is at 0.5 and the crate's half height is 0.5, so a resting centre is at
        // 1. An ignored floor lets the crate fall far below that within 2 s.
        bool rests = MathF.Abs(crate.Transform.Position.Y - 1f) < 0.05f;
        Assert.Equal(restsOnFloor == 1f, rests);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]    // unturned: local forward is world +Z
    [InlineData(90f, 1f, 0f, 0f)]   // turned right: local forward is world +X
    [InlineData(180f, 0f, 0f, -1f)]
    public void RelativeForcePushesAlongTheBodysOwnAxes(float yaw, float x, float y, float z)
    {
        SceneObject ship = null!;
        var e = Run(s =>
        {
            ship = s.CreateObject("Ship");
            ship.Transform.EulerAngles = new Vector3(0, yaw, 0);
            ship.AddComponent(new SphereCollider());
            ship.AddComponent(new Rigidbody { UseGravity = false, Mass = 2 });
        });
        var rb = ship.GetComponent<Rigidbody>()!;
        // The force is added anew before each step. With mass 2, a force of 10 accelerates at 5,
        // so ten steps of 0.02 s give about 1 unit per second before any drag, well over the 0.5
        // asked for below.
        for (int i = 0; i < 10; i++) { rb.AddRelativeForce(new Vector3(0, 0, 10)); e.Steps(1); }
        var v = rb.Velocity;
        Assert.True(v.Length() > 0.5f, $"velocity {v}");
        var dir = Vector3.Normalize(v);
        Assert.Equal(x, dir.X, 2); Assert.Equal(y, dir.Y, 2); Assert.Equal(z, dir.Z, 2);
        // Scales the direction travelled by the speed and compares X with the velocity, so the
        // ship must have moved the way its velocity points. The small minimum keeps the division
        // valid if it has not moved.
        Assert.Equal(v.X, ship.Transform.Position.X / MathF.Max(1e-6f, ship.Transform.Position.Length()) * v.Length(), 1);
    }

    [Fact]
    public void RelativeTorqueSpinsAboutTheBodysOwnAxis()
    {
        SceneObject wheel = null!;
        var e = Run(s =>
        {
            wheel = s.CreateObject("Wheel");
            wheel.Transform.EulerAngles = new Vector3(0, 90, 0); // local X is world -Z
            wheel.AddComponent(new SphereCollider());
            wheel.AddComponent(new Rigidbody { UseGravity = false, AngularDrag = 0 });
        });
        var rb = wheel.GetComponent<Rigidbody>()!;
        rb.AddRelativeTorque(new Vector3(1, 0, 0));
        e.Steps(3);
        // Only the axis is of interest, so the spin is normalised: a positive turn about local X
        // must come out as -1 on world Z.
        var w = Vector3.Normalize(rb.AngularVelocity);
        Assert.Equal(-1f, w.Z, 2);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesADynamicOne()
    {
        SceneObject pusher = null!, ball = null!;
        var e = Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            pusher = Box(s, "Pusher", new Vector3(-3, 0.5f, 0), Vector3.One);
            pusher.AddComponent(new Rigidbody { IsKinematic = true });
            ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 0.5f, 0);
            ball.AddComponent(new SphereCollider { Radius = 0.5f });
            ball.AddComponent<Rigidbody>();
        });
        // The pusher goes 0.1 per step, 6 in all, from -3 to 3. Its front face starts at -2.5 and
        // the ball's near side at -0.5, so they meet after about 20 steps.
        for (int i = 0; i < 60; i++) { pusher.Transform.Position += new Vector3(0.1f, 0, 0); e.Steps(1); }
        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 3 + 0.5 = 3.5, so a ball that was pushed and not passed
        // through has its centre beyond that.
        Assert.True(ball.Transform.Position.X > 3.5f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void ExplosionForcePushesAwayFromTheBlast()
    {
        SceneObject crate = null!;
        var e = Run(s =>
        {
            crate = Box(s, "Crate", new Vector3(2, 0, 0), Vector3.One);
            crate.AddComponent(new Rigidbody { UseGravity = false });
        });
        var rb = crate.GetComponent<Rigidbody>()!;
        // The crate's nearest face is 1.5 from the blast, so a radius of 1 misses it and must
        // leave the velocity at exactly zero, while the radius of 4 used next covers it.
        rb.AddExplosionForce(100, Vector3.Zero, 1); // out of reach
        e.Steps(2);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.AddExplosionForce(100, Vector3.Zero, 4);
        e.Steps(2);
        // Blast and crate are at the same height, so the push must run along X with almost no
        // lift.
        Assert.True(rb.Velocity.X > 0.5f && MathF.Abs(rb.Velocity.Y) < 1e-3f);
    }

    /// <summary>
    /// The ways a resting body can be disturbed; each one is a separate case, so a failure names
    /// the cause that did not wake it.
    /// </summary>
    public enum Wake { Force, Velocity, KinematicPush, StaticMovedInto, Teleport }

    [Theory]
    [InlineData(Wake.Force)]
    [InlineData(Wake.Velocity)]
    [InlineData(Wake.KinematicPush)]
    [InlineData(Wake.StaticMovedInto)]
    [InlineData(Wake.Teleport)]
    public void ASleepingBodyWakesWhenSomethingActsOnIt(Wake how)
    {
        SceneObject crate = null!, pusher = null!;
        var e = Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            crate.AddComponent(new Rigidbody { Mass = 1 });
            pusher = Box(s, "Pusher", new Vector3(-3, 0.5f, 0), Vector3.One);
            pusher.AddComponent(new Rigidbody { IsKinematic = true });
            // The door gets no Rigidbody, which makes it a static collider, unlike the kinematic
            // pusher.
            Box(s, "Door", new Vector3(0, 0.5f, -3), Vector3.One);
        });
        var door = e.Find("Door")!;
        var rb = crate.GetComponent<Rigidbody>()!;
        e.Steps(100);
        // Without this check the cases could pass on a crate that had never gone to sleep.
        Assert.True(rb.IsSleeping);
        var start = crate.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            switch (how)
            {
                // One step of 300 on mass 1 gives 300 * 0.02 = 6 units per second, enough to slide
                // the crate past the 0.5 asked for.
                case Wake.Force: if (i == 0) rb.AddForce(new Vector3(300, 0, 0)); break;
                case Wake.Velocity: if (i == 0) rb.Velocity = new Vector3(3, 0, 0); break;
                case Wake.KinematicPush: pusher.Transform.Position += new Vector3(0.1f, 0, 0); break;
                // The door moves 30 * 0.1 = 3, from z = -3 to 0. It meets the crate after 20
                // steps, and the last 10 drive it a full unit into the crate's place.
                case Wake.StaticMovedInto: if (i < 30) door.Transform.Position += new Vector3(0, 0, 0.1f); break;
                case Wake.Teleport: if (i == 0) crate.Transform.Position = new Vector3(5, 3, 0); break;
            }
            e.Steps(1);
        }
        var moved = crate.Transform.Position - start;
        if (how == Wake.Teleport)
        {
            Assert.Equal(5f, crate.Transform.Position.X, 1);
            Assert.InRange(crate.Transform.Position.Y, 0.44f, 0.56f); // fell back onto the floor from where it was put
        }
        else Assert.True(moved.Length() > 0.5f, $"crate moved only {moved}");
    }
}

public class CopiedBodyTests
{
    [Theory]
    [InlineData(true)]   // from a template
    [InlineData(false)]  // from a live object already in the world
    public void CopiesOfABodyAreBodiesOfTheirOwn(bool fromTemplate)
    {
        SceneObject source = null!;
        var e = Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // A template is only a pattern to copy, while a live object is already simulated when
            // it is copied; that is why its own resting height is checked only in the second case.
            source = fromTemplate ? s.CreateTemplate("Crate") : s.CreateObject("Crate");
            source.Transform.Position = new Vector3(0, 0.5f, 0);
            source.AddComponent(new BoxCollider());
            source.AddComponent(new Rigidbody());
        });
        e.Steps(5);
        // The copies start at different heights and on opposite sides, so one that shared the
        // source's body or the other's could not end at both expected places.
        var a = e.Instantiate(source, new Vector3(5, 4, 0));
        var b = e.Instantiate(source, new Vector3(-5, 2, 0));
        e.Steps(100);
        Assert.InRange(a.Transform.Position.Y, 0.44f, 0.56f);
        Assert.InRange(b.Transform.Position.Y, 0.44f, 0.56f);
        Assert.Equal(5f, a.Transform.Position.X, 1);
        Assert.Equal(-5f, b.Transform.Position.X, 1);
        // The copied collider must point to the copied body and not to the source's; the ray below
        // then checks that a hit on it reports the copy.
        Assert.Same(a.GetComponent<Rigidbody>(), a.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(e.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Same(a, hit.SceneObject);
        if (!fromTemplate) Assert.InRange(source.Transform.Position.Y, 0.44f, 0.56f);
    }
}

public class ColliderChangeTests
{
    [Fact]
    public void ARefreshedColliderHasItsNewSizeAndKeepsItsTriggerContact()
    {
        SceneObject volume = null!;
        CharacterController player = null!;
        var e = Run(s =>
        {
            Terrain(s, Ground((px, pz) => 0));
            volume = Box(s, "Volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            player = Player(s, Vector3.Zero);
            player.SceneObject.AddComponent<ContactLog>();
        });
        e.Steps(2);
        var box = volume.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(10, 2, 10);
        // The new size is set on a collider already in the world, and Refresh is called before the
        // next step so that physics takes it up.
        box.Refresh();
        e.Steps(2);
        // At x = 4.5 the ray would miss the old box, whose half width was 1, but it hits the new
        // one, which reaches 5. From z = -10 to the face at z = -5 is the distance of 5.
        Assert.True(e.Physics.Raycast(new Vector3(4.5f, 1, -10), Vector3.UnitZ, out var hit, 20, LayerMask.Everything, hitTriggers: true));
        Assert.Equal(5f, hit.Distance, 2);
        var log = player.SceneObject.GetComponent<ContactLog>()!;
        // The player stands inside the volume before and after the change, so a refresh that
        // removed and re-added the contact would show up as a second enter or an exit.
        Assert.Equal(1, log.Count("enter Volume"));
        Assert.Equal(0, log.Count("exit Volume"));
    }

    [Fact]
    public void AVelocitySetBeforeTheBodyJoinsIsKept()
    {
        SceneObject ball = null!;
        var e = Run(s =>
        {
            ball = s.CreateObject("Ball");
            ball.AddComponent(new SphereCollider());
            // The callback sets the velocity while the component is being added, before the body
            // has joined the simulation. After 10 steps of 0.02 s at speed 5 the ball should be
            // near z = 1.
            ball.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Velocity = new Vector3(0, 0, 5); });
        });
        e.Steps(10);
        Assert.Equal(5f * 10 * Frame, ball.Transform.Position.Z, 1);
    }
}

public class ForceAtPositionTests
{
    [Theory]
    [InlineData(0f, 0)]     // through the centre: pushes, no turn
    [InlineData(0.5f, -1)]  // above the centre: r x F points down -Z, so it tips over about -Z
    [InlineData(-0.5f, 1)]
    public void AForceAtAPointPushesAndTurnsOffCentre(float above, int spinZ)
    {
        SceneObject crate = null!;
        var e = Run(s =>
        {
            crate = Box(s, "Crate", new Vector3(10, 0, 0), Vector3.One);
            crate.AddComponent(new Rigidbody { UseGravity = false, AngularDrag = 0 });
        });
        var rb = crate.GetComponent<Rigidbody>()!;
        // Measured from the centre, r is (-0.5, above, 0), so r x F has a Z part of -above * 100:
        // -50 for 0.5, zero for 0 and +50 for -0.5.
        rb.AddForceAtPosition(new Vector3(100, 0, 0), new Vector3(9.5f, above, 0)); // a world point on its left face
        e.Steps(3);
        Assert.True(rb.Velocity.X > 1, $"velocity {rb.Velocity}");
        float wz = rb.AngularVelocity.Z;
        // Spins slower than 0.5 count as none, so solver noise cannot give the central push a
        // sign.
        Assert.Equal(spinZ, MathF.Abs(wz) < 0.5f ? 0 : MathF.Sign(wz));
    }
}
