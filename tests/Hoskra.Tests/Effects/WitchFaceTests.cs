/*
 * Steps a built witch through one shriek and checks that IsOpen turns true during it and false
 * again afterwards.
 */
using Hoskra.Game;
using Hoskra.Tests.EngineCore;

namespace Hoskra.Tests.Effects;

public class WitchFaceTests
{
    [Fact]
    public void The_jaw_drops_for_the_shriek_and_closes_after()
    {
        WitchFace face = null!;
        var engine = EngineFixture.NewEngine(e => face = WitchModel.Build(e).GetComponentInChildren<WitchFace>()!);
        Assert.NotNull(face);
        engine.Step(1 / 60f);
        Assert.False(face.IsOpen);
        face.Shriek(1f);
        // Twenty steps reach 0.33 seconds of the one-second shriek; the 180 below end at 3.33.
        for (int i = 0; i < 20; i++) engine.Step(1 / 60f);
        Assert.True(face.IsOpen);
        for (int i = 0; i < 180; i++) engine.Step(1 / 60f);
        Assert.False(face.IsOpen);
    }
}
