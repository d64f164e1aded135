/*
 * Moves a camera, which serves as the listener, between the porch and the inside of the house, and
 * reads the engine's RoomReverb after fixed steps. The one test runs as a sequence in which each
 * stage starts from the state the last one left: interior hidden, porch, inside, porch again. The
 * order matters, since the rise must start from 0 and the fall from 1.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Audio;

/// <summary>The house's echo follows the listener through the door.</summary>
public sealed class RoomAcousticsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_echo_comes_in_through_the_door_smoothly_and_is_gone_outside()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        ForestWorld? world = null; RoomAcoustics? room = null; SceneObject? ear = null;
        engine.LoadScene("forest", e =>
        {
            world = ForestWorld.Build(e);
            ear = e.CreateObject("Main Camera");
            ear.Tag = "MainCamera";
            ear.AddComponent<Camera>();
            room = e.CreateObject("Acoustics").AddComponent<RoomAcoustics>(r => r.Room = world.HouseInteriorCube);
        });
        // Raised 1.6 above the interior's position, to about the height of a standing head.
        var inside = world!.HouseInteriorPosition.Transform.Position + Vector3.UnitY * 1.6f;
        var porch = world.Door.Transform.Position + new Vector3(0, 0.5f, -1.5f);

        // Before the house phase the interior is not there: no room, even standing where it will be.
        ear!.Transform.Position = inside;
        for (int i = 0; i < 60; i++) engine.Step(Frame);
        Assert.Equal(0f, engine.Audio.RoomReverb);

        world.HouseInterior.SetActive(true);
        // The interior now exists but the listener is outside it, so position alone must keep the
        // echo at 0.
        ear.Transform.Position = porch;
        for (int i = 0; i < 30; i++) engine.Step(Frame);
        Assert.Equal(0f, engine.Audio.RoomReverb);

        // Through the door: the echo rises over the fade, frame by frame, never in one jump.
        ear.Transform.Position = inside;
        float last = 0f, biggest = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Frame);
            float now = engine.Audio.RoomReverb;
            Assert.True(now >= last);
            biggest = MathF.Max(biggest, now - last);
            last = now;
        }
        Assert.Equal(1f, last);
        // A steady fade moves by at most Frame / FadeSeconds in a step; a half-second fade would
        // give 1/30. Reaching 1 within these 60 frames also needs a fade of no more than a second.
        Assert.True(biggest <= Frame / room!.FadeSeconds + 1e-4f, "the echo jumped by " + biggest);

        ear.Transform.Position = porch;
        engine.Step(Frame);
        // One frame after leaving, the echo must have dropped, but not by more than half.
        Assert.InRange(engine.Audio.RoomReverb, 0.5f, 0.99f);
        for (int i = 0; i < 60; i++) engine.Step(Frame);
        Assert.Equal(0f, engine.Audio.RoomReverb);
    }
}
