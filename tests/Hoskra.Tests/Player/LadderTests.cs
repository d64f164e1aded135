/*
 * Checks what the ladder and edge components do to the player's motor, the controller and a
 * collider when their trigger handlers run. The constructor builds a scene with a tagged player,
 * an untagged crate, a ladder and an edge, and the tests call the handlers directly, so no real
 * overlap is needed. Frames are stepped between calls to let scripted input take effect or game
 * time pass. The last test loads a scene of its own, because it needs a different player
 * controller.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

/// <summary>The ladder volume's components, called as the physics world calls them on contact.</summary>
public sealed class LadderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the engine and the objects
    /// below are not shared between cases, and Dispose ends the engine after each one.
    /// </summary>
    private readonly Hoskra.Platform.Engine _engine;
    private readonly ScriptedInput _input = new();
    private Ladder2 _ladder = null!;
    private LadderVolume _volume = null!;
    private CharacterMotor _motor = null!;
    private Collider _player = null!;
    private Collider _stranger = null!;
    private CharacterMotor _strangerMotor = null!;
    private BoxCollider _lip = null!;
    private EdgeClimbTriggerActivate _edge = null!;

    public LadderTests()
    {
        _engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), InputSource = _input });
        _engine.LoadScene("ladder", e =>
        {
            var p = e.CreateObject("Player");
            p.Tag = "Player";
            _player = p.AddComponent(new CapsuleCollider());
            _motor = p.AddComponent(new CharacterMotor());
            var other = e.CreateObject("Crate");
            _stranger = other.AddComponent(new BoxCollider());
            // The crate carries a motor as well, so when it is ignored the reason must be its tag
            // and not a missing component.
            _strangerMotor = other.AddComponent(new CharacterMotor());
            var vol = e.CreateObject("Ladder");
            _ladder = vol.AddComponent(new Ladder2());
            _volume = vol.AddComponent(new LadderVolume());
            var lip = e.CreateObject("Lip");
            _lip = lip.AddComponent(new BoxCollider());
            // The collider starts disabled, so that finding it enabled later proves the edge
            // trigger did it.
            _lip.Enabled = false;
            _edge = e.CreateObject("Edge").AddComponent(new EdgeClimbTriggerActivate { triggerToActivate = _lip });
        });
        _engine.StepFrames(2);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Another_tag_in_the_volume_changes_nothing()
    {
        // Crouched, with C held and no movement input, the crate is in the very state in which a
        // player would be stood up, so its staying crouched shows that the tag is checked first.
        _strangerMotor.crouched = true;
        _input.Hold(Key.C);
        _engine.StepFrames(1);
        _ladder.OnTriggerStay(_stranger);
        _ladder.OnTriggerExit(_stranger);
        foreach (var m in new[] { _motor, _strangerMotor })
        {
            Assert.False(m.climbing);
            Assert.False(m.noClimbingSfx);
            Assert.Equal(0f, m.landStartTime);
        }
        Assert.True(_strangerMotor.crouched);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Climbing_lasts_while_inside_and_the_exit_always_clears_the_sound_suppression(bool playClimbingAudio)
    {
        _ladder.playClimbingAudio = playClimbingAudio;
        for (int i = 0; i < 3; i++)
        {
            _ladder.OnTriggerStay(_player);
            Assert.True(_motor.climbing);
            Assert.Equal(!playClimbingAudio, _motor.noClimbingSfx);
            _motor.climbing = false; // something else clears it meanwhile: the next step asserts it again
        }
        _motor.jumpBtn = true;
        // Time passes between the last stay and the exit, so the expected 0.25 s lead has to be
        // counted from the exit and not from the entry.
        _engine.StepFrames(30);
        _ladder.OnTriggerExit(_player);
        Assert.False(_motor.climbing);
        Assert.False(_motor.jumpBtn);
        Assert.False(_motor.noClimbingSfx);
        Assert.Equal(_engine.Time.TimeF + 0.25f, _motor.landStartTime, 0.0001f);
    }

    [Theory]
    [InlineData(0.1f, true, true)]
    [InlineData(-0.1f, true, true)]
    [InlineData(0.09f, true, false)]
    [InlineData(-0.09f, true, false)]
    [InlineData(0f, false, true)]
    public void Standing_still_with_crouch_held_stands_up(float inputY, bool crouchHeld, bool stillCrouched)
    {
        _motor.crouched = true;
        _motor.inputY = inputY;
        _input.Set(Key.C, crouchHeld);
        // A frame has to run after the key is set, so that the handler reads it as held.
        _engine.StepFrames(1);
        _ladder.OnTriggerStay(_player);
        // The limit lies between 0.09 and 0.1 in either direction: at 0.09 the input counts as
        // standing still and the player gets up, at 0.1 it counts as movement. Without the key
        // held, even an input of 0 leaves the player crouched.
        Assert.Equal(stillCrouched, _motor.crouched);
    }

    [Fact]
    public void The_edge_collider_stays_enabled_after_the_first_entry_whoever_entered()
    {
        // The untagged crate enters first, so unlike the ladder this trigger does not ask who came
        // in, and neither exit undoes the enabling.
        _edge.OnTriggerEnter(_stranger);
        Assert.True(_lip.Enabled);
        _edge.OnTriggerExit(_stranger);
        _edge.OnTriggerEnter(_player);
        _edge.OnTriggerExit(_player);
        _engine.StepFrames(10);
        Assert.True(_lip.Enabled);
    }

    [Fact]
    public void The_ladder_volume_tells_the_controller_where_the_ladder_is_and_forgets_on_exit()
    {
        var e = _engine;
        playercontroller? pc = null;
        SceneObject? body = null;
        e.LoadScene("ladder volume", s =>
        {
            body = s.CreateObject("Player");
            body.Tag = "Player";
            body.AddComponent(new CharacterController());
            pc = body.AddComponent(new playercontroller());
            var vol = s.CreateObject("Ladder");
            vol.Transform.Position = new Vector3(0, 0, 3);
            vol.Transform.Rotation = GameMath.LookRotation(new Vector3(0, 0, 1));
            // The local _volume field is pointed at the new scene's ladder, replacing the one the
            // constructor made.
            _volume = vol.AddComponent(new LadderVolume { standOff = 0.5f, length = 5f });
        });
        body!.Transform.Position = new Vector3(0.3f, 1.2f, 2.2f);
        _volume.OnTriggerStay(body.GetComponent<CharacterController>()!);
        Assert.True(pc!.climbladder);
        // X and Z come from the ladder, moved back by standOff against its forward: 3 - 0.5 = 2.5.
        // The height is the player's own 1.2, so grabbing the ladder does not shift the player up
        // or down.
        Assert.Equal(new Vector3(0, 1.2f, 2.5f), pc.ladderposition);
        Assert.Equal(Vector3.UnitZ, pc.ladderforward);
        Assert.Equal(1f, pc.climbdirection.Y, 0.0001f);
        _volume.OnTriggerExit(body.GetComponent<CharacterController>()!);
        Assert.False(pc.climbladder);
    }
}
