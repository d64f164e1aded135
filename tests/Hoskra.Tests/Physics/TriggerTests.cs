/*
 * Checks which trigger callbacks arrive, in what order and on which objects, when a player or a
 * rigid body meets a trigger volume. ContactLog components on the objects involved record the
 * calls as text, and the tests step the engine and compare those records. Because whole lists or
 * exact counts are compared, the number of steps run is part of what each test expects.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.Physics.PhysicsScenes;

namespace Hoskra.Tests.Physics;

public class TriggerTests
{
    // A trigger volume at x = 5 and a player standing at the origin on a flat terrain.
    private static (Engine E, CharacterController Player, SceneObject Volume) Scene(int playerLayer = 0, int volumeLayer = 0)
    {
        // Both locals are filled by the lambda while Run builds the scene, so they can be used
        // once it returns.
        CharacterController player = null!;
        SceneObject volume = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 0));
            volume = Box(x, "Volume", new Vector3(5, 1, 0), new Vector3(2, 2, 2), volumeLayer, trigger: true);
            volume.AddComponent<ContactLog>();
            player = Player(x, Vector3.Zero, playerLayer);
            player.SceneObject.AddComponent<ContactLog>();
        });
        // These steps run with the player well outside the volume, which covers x from 4 to 6.
        // They must log nothing, because the lists compared later begin with the enter.
        e.Steps(2);
        return (e, player, volume);
    }

    private static ContactLog Log(SceneObject o) => o.GetComponent<ContactLog>()!;

    public enum Leave { WalkOut, DeactivateVolume, DisableVolumeCollider, DestroyVolume, DeactivatePlayer }

    [Theory]
    [InlineData(Leave.WalkOut)]
    [InlineData(Leave.DeactivateVolume)]
    [InlineData(Leave.DisableVolumeCollider)]
    [InlineData(Leave.DestroyVolume)]
    [InlineData(Leave.DeactivatePlayer)]
    public void EnterThenStayEveryStepThenExitOnBothObjects(Leave how)
    {
        var (e, player, volume) = Scene();
        var playerLog = Log(player.SceneObject);
        var volumeLog = Log(volume);
        // The player is put straight inside the volume, so the four steps that follow give one
        // enter and three stays.
        player.Transform.Position = new Vector3(5, 0, 0);
        e.Steps(4);
        Assert.Equal(new[] { "enter Volume", "stay Volume", "stay Volume", "stay Volume" }, playerLog.Calls);
        Assert.Equal(new[] { "enter Player", "stay Player", "stay Player", "stay Player" }, volumeLog.Calls);
        // The callback hands over the other side's collider, and for a player that is the
        // CharacterController itself.
        Assert.Same(player, volumeLog.Others[0]);
        Assert.Same(volume.GetComponent<BoxCollider>(), playerLog.Others[0]);

        switch (how)
        {
            // Walking out moves the player by itself, while the other ways of leaving take a side
            // away and then run three steps, enough for a repeated exit or a late stay to appear
            // in the log.
            case Leave.WalkOut: e.Walk(player, new Vector3(-10, 0, 0), 30); break;
            case Leave.DeactivateVolume: volume.SetActive(false); e.Steps(3); break;
            case Leave.DisableVolumeCollider: volume.GetComponent<BoxCollider>()!.Enabled = false; e.Steps(3); break;
            case Leave.DestroyVolume: e.Destroy(volume); e.Steps(3); break;
            case Leave.DeactivatePlayer: player.SceneObject.SetActive(false); e.Steps(3); break;
        }

        // The side still active hears the exit once, after the last stay; nothing follows it.
        var alive = how is Leave.DeactivatePlayer ? volumeLog : playerLog;
        Assert.Equal(1, alive.Count(how is Leave.DeactivatePlayer ? "exit Player" : "exit Volume"));
        Assert.StartsWith("exit", alive.Calls[^1]);
        // Walking out leaves both objects active, so here the volume must hear the exit as well as
        // the player.
        if (how == Leave.WalkOut) Assert.Equal("exit Player", volumeLog.Calls[^1]);
    }

    [Fact]
    public void ARigidBodyResting_InsideAVolumeKeepsStaying()
    {
        SceneObject crate = null!;
        var e = Run(x =>
        {
            Terrain(x, Ground((px, pz) => 0));
            Box(x, "Volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            // The crate's bottom starts at 0.1, so it drops a little and comes to rest with the
            // volume, which spans heights 0 to 2, still around it.
            crate = Box(x, "Crate", new Vector3(0, 0.6f, 0), Vector3.One);
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<ContactLog>();
        });
        e.Steps(150); // long enough for the crate to fall asleep
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
        var log = Log(crate);
        Assert.Equal(1, log.Count("enter Volume"));
        Assert.Equal(0, log.Count("exit Volume"));
        // Of the 150 steps the first gives the enter and the other 149 a stay each, so falling
        // asleep must not stop the callbacks.
        Assert.Equal(149, log.Count("stay Volume"));
    }

    [Fact]
    public void AChildColliderOfARigidBodyAlsoTellsTheBodysObject()
    {
        SceneObject root = null!;
        var e = Run(x =>
        {
            Box(x, "Volume", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
            root = x.CreateObject("Root");
            root.Transform.Position = new Vector3(0, 0, 0);
            // The root has a body but no collider of its own, so what it logs can come only
            // through the child's sphere. Without gravity it stays at the centre of the volume.
            root.AddComponent(new Rigidbody { UseGravity = false });
            root.AddComponent<ContactLog>();
            var child = x.CreateObject("Child", root.Transform);
            child.AddComponent(new SphereCollider { Radius = 0.3f });
            child.AddComponent<ContactLog>();
        });
        e.Steps(1);
        // Both lists hold a single enter: the child is told as the collider's object and the root
        // as the body's, once each.
        Assert.Equal(new[] { "enter Volume" }, Log(root).Calls);
        Assert.Equal(new[] { "enter Volume" }, Log(e.Find("Child")!).Calls);
        Assert.Same(root.GetComponent<Rigidbody>(), e.Find("Child")!.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData(8, 12, true, 0)]
    [InlineData(8, 12, false, 1)]
    [InlineData(8, 8, true, 1)]
    public void IgnoredLayerPairsDoNotTrigger(int playerLayer, int volumeLayer, bool ignore8And12, int enters)
    {
        var (e, player, _) = Scene(playerLayer, volumeLayer);
        if (ignore8And12) e.Physics.IgnoreLayerCollision(8, 12);
        // The pair was set as (8, 12) and is read as (12, 8), so the order of the layers must not
        // matter. In the case with both objects on layer 8 the ignored pair does not apply, and
        // the enter still comes.
        Assert.Equal(ignore8And12, e.Physics.GetIgnoreLayerCollision(12, 8));
        player.Transform.Position = new Vector3(5, 0, 0);
        e.Steps(3);
        Assert.Equal(enters, Log(player.SceneObject).Count("enter Volume"));
    }
}
