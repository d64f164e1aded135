/*
 * Drives MeshPrewarm over real scenes with a fake GPU that only records what it is handed. Each
 * Step walks the engine's scenes, asks Ready whether a mesh is already up and passes the rest to
 * Upload, until Done turns true. One test checks which meshes and slots are sent and that none is
 * sent twice; the other checks the share per frame and that a newly loaded scene is picked up
 * after Done.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

/// <summary>The meshes of moving renderers, hidden ones included, go up before their first draw, a few a frame.</summary>
public sealed class MeshPrewarmTests
{
    private static Mesh Box(string name, int subMeshes = 1)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < subMeshes; i++)
        {
            // The first sub-mesh is already open in a new builder, so only later boxes begin
            // another.
            if (i > 0) mb.BeginSubMesh();
            mb.Box(new Vector3(i, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), Color.Gray);
        }
        return mb.ToMesh(name);
    }

    /// <summary>
    /// Ready turns true for a mesh after its first slot arrives, so a mesh with several slots is
    /// recorded in full only if its later slots are still sent after that.
    /// </summary>
    private sealed class FakeGpu
    {
        public readonly List<(string Mesh, int Slot)> Uploads = new();
        private readonly HashSet<Mesh> _up = new();
        public bool Ready(Mesh m) => _up.Contains(m);
        public void Upload(Mesh m, int slot)
        {
            Uploads.Add((m.Name, slot));
            _up.Add(m);
        }
    }

    [Fact]
    public void Hidden_moving_renderers_go_up_as_they_are_drawn_and_static_ones_are_left_to_the_batches()
    {
        using var engine = new Engine(new EngineOptions());
        engine.LoadScene("Rack", e =>
        {
            var rack = e.CreateObject("Rack");
            var gun = e.CreateObject("Gun");
            gun.Transform.SetParent(rack.Transform);
            gun.AddComponent(new MeshRenderer { Mesh = Box("gun"), LodMesh = Box("gun coarse"), LodDistance = 9f });
            var flash = e.CreateObject("Flash");
            flash.Transform.SetParent(gun.Transform);
            flash.AddComponent(new MeshRenderer { Mesh = Box("two looks", 2), Materials = new[] { new Material(), new Material() } });
            // Flash is a child of Gun, so switching Gun off hides both renderers, and both must
            // still be uploaded.
            gun.SetActive(false);
            e.CreateObject("Wall").AddComponent(new MeshRenderer { Mesh = Box("wall"), Static = true });
        });
        var gpu = new FakeGpu();
        var warm = new MeshPrewarm(gpu.Ready, gpu.Upload);
        // The f == 0 case forces one Step even if Done starts out true. Ten frames is the limit,
        // so a walk that never finishes fails the assert below and does not hang.
        for (int f = 0; f < 10 && (f == 0 || !warm.Done); f++) warm.Step(engine.Scenes);

        Assert.True(warm.Done);
        // Slot -1 stands for a mesh sent whole, while the two-material mesh goes up slot by slot.
        // The static wall is absent. Sorting makes the check independent of the order of the walk.
        Assert.Equal(new[] { ("gun", -1), ("gun coarse", -1), ("two looks", 0), ("two looks", 1) }, gpu.Uploads.OrderBy(u => u.Mesh).ThenBy(u => u.Slot));
        // Walking the same scenes again hands nothing over twice.
        warm.Step(engine.Scenes);
        Assert.Equal(4, gpu.Uploads.Count);
    }

    // A mesh of many boxes: a few thousand vertices, like a zombie's body.
    private static Mesh Big(string name)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 150; i++) mb.Box(new Vector3(i, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), Color.Gray);
        return mb.ToMesh(name);
    }

    [Fact]
    public void A_crowd_goes_up_a_few_a_frame_and_a_new_scene_is_walked_from_the_start()
    {
        using var engine = new Engine(new EngineOptions());
        const int copies = 20;
        int vertices = Big("one").Vertices.Length;
        // The extra one allows for the mesh that crosses the budget: if 2.5 meshes fit in a frame,
        // at most 2 + 1 = 3 may go up.
        int perFrameMost = MeshPrewarm.VerticesPerFrame / vertices + 1;
        Assert.True(copies > 2 * perFrameMost, "the crowd takes several frames");
        void Crowd(Engine e, string name)
        {
            for (int i = 0; i < copies; i++)
            {
                var o = e.CreateObject(name + i);
                // Each object gets a mesh of its own; one shared mesh would be uploaded once and
                // put no load on the budget.
                o.AddComponent(new MeshRenderer { Mesh = Big(name + i) });
                o.SetActive(false);
            }
        }
        engine.LoadScene("First", e => Crowd(e, "zombie"));
        var gpu = new FakeGpu();
        var warm = new MeshPrewarm(gpu.Ready, gpu.Upload);
        var perFrame = new List<int>();
        while (perFrame.Count < 20)
        {
            int before = gpu.Uploads.Count;
            warm.Step(engine.Scenes);
            perFrame.Add(gpu.Uploads.Count - before);
            if (warm.Done) break;
        }
        Assert.All(perFrame, n => Assert.InRange(n, 0, perFrameMost));
        // Equal to the number of copies, so each mesh went up once and none was dropped at a frame
        // boundary.
        Assert.Equal(copies, gpu.Uploads.Count);

        engine.LoadScene("Second", e => Crowd(e, "shell"));
        // Done was reached on the first scene, so these steps upload something only if the new
        // scene restarts the walk.
        for (int f = 0; f < 20; f++) warm.Step(engine.Scenes);
        Assert.Equal(copies, gpu.Uploads.Count(u => u.Mesh.StartsWith("shell", StringComparison.Ordinal)));
    }
}
