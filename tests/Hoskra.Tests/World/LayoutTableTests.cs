using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>The objective stand-ins and the forest read their spots from one table.</summary>
public sealed class LayoutTableTests
{
    public static TheoryData<string> Rows => new() { "StartPoints", "Papers", "Chests", "SoundCorners" };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Objective_spots_are_the_forests_own_rows(string row)
    {
        object objective = row switch
        {
            "StartPoints" => ObjectiveLayout.StartPoints,
            "Papers" => ObjectiveLayout.Papers,
            "Chests" => ObjectiveLayout.Chests,
            _ => ObjectiveLayout.SoundCorners,
        };
        object forest = row switch
        {
            "StartPoints" => ForestLayout.StartPoints,
            "Papers" => ForestLayout.PaperSpots,
            "Chests" => ForestLayout.ChestSpots,
            _ => ForestLayout.SoundCorners,
        };
        // Same demands one shared array. A copy with equal numbers would fail, since it could
        // later be edited on its own.
        Assert.Same(forest, objective);
    }

    [Fact]
    public void Stand_in_start_points_face_where_the_forests_do()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        ObjectiveSite? site = null;
        engine.LoadScene("stand-ins", e => site = Hoskra.Tools.ObjectiveStandIns.Build(e, new HeightField(new Vector2(-120, -120), 4f, 60, (_, _) => 0f)));
        Assert.Equal(ForestLayout.StartPoints.Length, site!.StartPoints.Length);
        for (int i = 0; i < ForestLayout.StartPoints.Length; i++)
        {
            var row = ForestLayout.StartPoints[i];
            var p = site.StartPoints[i];
            Assert.Equal(row.X, p.Position.X, 0.01f);
            // A row holds x, z and yaw in its X, Y and Z, so the row's Y is compared with the
            // world Z.
            Assert.Equal(row.Y, p.Position.Z, 0.01f);
            // The remainder keeps its sign in C#, so adding 360 and reducing again brings -90 to
            // 270.
            float yaw = ((row.Z % 360f) + 360f) % 360f;
            float got = ((p.EulerAngles.Y % 360f) + 360f) % 360f;
            // Angles either side of north are close too: 359.9 and 0.1 differ by 359.8, which is
            // within 0.5 of a full turn.
            Assert.True(MathF.Abs(yaw - got) < 0.5f || MathF.Abs(MathF.Abs(yaw - got) - 360f) < 0.5f, $"start {i}: yaw {got}, table {yaw}");
        }
        Assert.Equal(ObjectiveLayout.HouseCenter, site.HouseCenter);
        Assert.Equal(HouseLayout.HalfDepth + 0.05f, -site.Door.Transform.LocalPosition.Z, 0.001f);
    }
}
