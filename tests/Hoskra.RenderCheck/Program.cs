using System.Globalization;
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;
using Raylib_cs;
using PColor = Hoskra.Platform.Color;
using Mesh = Hoskra.Platform.Mesh;
using Material = Hoskra.Platform.Material;
using Camera = Hoskra.Platform.Camera;

// Draws one small scene in a hidden window with the game's renderer and saves what each step
// looks like: "<dir>/<step>.png", and a line "probe <step> <name> <x> <y>" per point of interest
// (pixels from the top left) for the checking test to read.
//   layers DIR   a world camera and a weapon camera over it, a box on the weapon layer inside a wall
//   tint DIR     copies of templates, one of each row tinted after the first frame
//   moon DIR     the night sky, looking at the moon straight on and near the edge of the view
//   outline DIR  a grey box (merged with the static world) before a blue wall, without and with the contrast outline
//   shadow DIR   a torch beside the eye, a post before a wall: the post's shadow with each shadow
//                level, then with each missing GL feature stood in for (a line "shadows STEP
//                ready|off WARNINGS" per step, WARNINGS the "torch shadows off" lines logged)
if (args.Length != 2 || args[0] is not ("layers" or "tint" or "moon" or "outline" or "shadow"))
{
    Console.Error.WriteLine("usage: Hoskra.RenderCheck layers|tint|moon|outline|shadow DIR");
    return 2;
}
if (!DisplayProbe.CanOpenWindow(out string why))
{
    Console.Error.WriteLine("no display: " + why);
    return 3;
}
const int W = 640, H = 360, WeaponLayer = 13;
string dir = args[1];
Directory.CreateDirectory(dir);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(W, H, "render check");
var engine = new Engine(new EngineOptions());
engine.Screen.Width = W;
engine.Screen.Height = H;
engine.Render.Fog = false;
engine.Render.AmbientColor = new PColor(0.5f, 0.5f, 0.5f);
var renderer = new SceneRenderer(engine);
int failures = 0;

Mesh Box(Vector3 size)
{
    var mb = new MeshBuilder();
    mb.Box(Vector3.Zero, size, PColor.White, PColor.White);
    return mb.ToMesh("box");
}

MeshRenderer Put(string name, Vector3 at, Vector3 size, PColor color, int layer = 0, bool unlit = true, bool isStatic = false)
{
    var o = engine.CreateObject(name);
    o.Layer = layer;
    o.Transform.Position = at;
    return o.AddComponent(new MeshRenderer { Mesh = Box(size), Material = new Material { Name = name, Color = color, Unlit = unlit }, Static = isStatic });
}

void Probe(string step, string name, Camera cam, Vector3 world)
{
    var p = cam.WorldToScreenPoint(world);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {step} {name} {(int)p.X} {(int)(H - p.Y)}"));
}

void Shot(string step)
{
    engine.Step(1f / 60f);
    Raylib.BeginDrawing();
    renderer.Draw();
    if (!renderer.CaptureScreenshot(Path.Combine(dir, step + ".png"))) failures++;
    Raylib.EndDrawing();
}

Camera world = null!, weapon = null!;
MeshRenderer outlined = null!;
var rows = new List<MeshRenderer[]>();
engine.LoadScene("check", e =>
{
    var view = e.CreateObject("view");
    world = view.AddComponent(new Camera { FieldOfView = 60f, BackgroundColor = PColor.Black, CullingMask = LayerMask.Everything & ~LayerMask.Of(WeaponLayer) });
    var sun = e.CreateObject("sun");
    sun.Transform.Rotation = GameMath.Euler(50f, 0f, 0f);
    sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });
    if (args[0] == "layers")
    {
        var w = e.CreateObject("weapon view", view.Transform);
        weapon = w.AddComponent(new Camera { FieldOfView = 45f, NearClip = 0.01f, FarClip = 10f, Depth = 1, ClearFlags = CameraClearFlags.DepthOnly, CullingMask = LayerMask.Of(WeaponLayer) });
        Put("wall", new Vector3(0, 0, 2f), new Vector3(10, 10, 1), PColor.Red);
        // Wholly inside the wall, and one in front of it to the left.
        Put("sunk", new Vector3(0, 0, 2f), new Vector3(0.3f, 0.3f, 0.3f), PColor.Green, WeaponLayer);
        Put("front", new Vector3(-0.7f, 0, 1.2f), new Vector3(0.2f, 0.2f, 0.2f), PColor.Blue, WeaponLayer);
    }
    else if (args[0] == "moon")
    {
        e.Render.Sky.StarDensity = 0f;
    }
    else if (args[0] == "outline")
    {
        Put("wall", new Vector3(0, 0, 8f), new Vector3(20, 20, 1), PColor.Blue);
        outlined = Put("box", new Vector3(0, 0, 4f), new Vector3(1, 1, 1), new PColor(0.5f, 0.5f, 0.5f), isStatic: true);
    }
    else if (args[0] == "shadow")
    {
        sun.GetComponent<Light>()!.Enabled = false;
        e.Render.AmbientColor = new PColor(0.05f, 0.05f, 0.05f);
        e.Render.Sky = null!;
        // The torch hangs up and to the left of the eye, so the post's shadow falls right of and below it.
        var torch = e.CreateObject("torch", view.Transform);
        torch.Transform.LocalPosition = new Vector3(-0.6f, 0.5f, 0f);
        torch.AddComponent(new Light { Type = LightType.Spot, Intensity = 2f, Range = 20f, SpotAngle = 70f });
        Put("wall", new Vector3(0, 0, 6f), new Vector3(12, 12, 0.5f), PColor.White, unlit: false, isStatic: true);
        Put("post", new Vector3(0, 0, 3f), new Vector3(0.5f, 0.5f, 0.5f), PColor.White, unlit: false);
    }
    else
    {
        var template = e.CreateTemplate("crate");
        template.AddComponent(new MeshRenderer { Mesh = Box(new Vector3(0.5f, 0.5f, 0.5f)), Material = new Material { Name = "crate", Color = new PColor(0.2f, 0.3f, 0.9f) } });
        // Row by row: merged static copies, instanced static copies, moving copies.
        int[] counts = { 3, 7, 3 };
        for (int row = 0; row < 3; row++)
        {
            var copies = new MeshRenderer[counts[row]];
            for (int i = 0; i < copies.Length; i++)
            {
                float x = (i - (copies.Length - 1) / 2f) * 0.8f;
                copies[i] = e.Instantiate(template, new Vector3(x, 1f - row, 6f)).GetComponent<MeshRenderer>()!;
                copies[i].Static = row < 2;
            }
            rows.Add(copies);
        }
    }
});

if (args[0] == "layers")
{
    foreach (var (name, at) in new[] { ("sunk", new Vector3(0, 0, 2f)), ("front", new Vector3(-0.7f, 0, 1.2f)) })
    {
        // The weapon view has its own field of view: its probe is where it draws.
        Probe("both", name, weapon, at);
        Probe("world-only", name, world, at);
        Probe("world-all", name, world, at);
    }
    Shot("both");
    weapon.Enabled = false;
    Shot("world-only");
    world.CullingMask = LayerMask.Everything;
    Shot("world-all");
}
else if (args[0] == "moon")
{
    var toMoon = GameMath.Normalized(engine.Render.Sky.LightDirection);
    var view = world.Transform;
    view.Rotation = GameMath.LookRotation(toMoon, Vector3.UnitY);
    Probe("centre", "moon", world, view.Position + toMoon * 100f);
    Shot("centre");
    // Turned so the moon sits near the top left of the view.
    view.Rotation = GameMath.LookRotation(toMoon, Vector3.UnitY) * GameMath.Euler(-20f, 35f, 0f);
    Probe("edge", "moon", world, view.Position + toMoon * 100f);
    Shot("edge");
}
else if (args[0] == "outline")
{
    // The box's right edge as the eye sees it (its front face), and a point well inside it.
    foreach (var step in new[] { "plain", "outlined" })
    {
        Probe(step, "edge", world, new Vector3(0.5f, 0, 3.5f));
        Probe(step, "inside", world, new Vector3(0.2f, 0, 3.5f));
    }
    Shot("plain");
    outlined.Outlined = true;
    Shot("outlined");
}
else if (args[0] == "shadow")
{
    // Where the post's shadow falls on the wall's face (z 5.75), seen from the torch at (-0.6, 0.5, 0).
    var lens = new Vector3(-0.6f, 0.5f, 0f);
    var behind = lens + (new Vector3(0, 0, 3f) - lens) * (5.75f / 3f);
    var open = new Vector3(behind.X - 1.6f, behind.Y + 1.2f, 5.75f);
    void Level(string step, QualityLevel level, ShadowFault fault)
    {
        // A frame with the shadows off first, so the level is built afresh with the fault in place.
        engine.Render.Shadows = QualityLevel.Off;
        engine.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
        int before = Warnings();
        renderer.InjectedShadowFault = fault;
        engine.Render.Shadows = level;
        Probe(step, "behind", world, behind);
        Probe(step, "open", world, open);
        Shot(step);
        Console.WriteLine("shadows " + step + " " + (renderer.ShadowsReady ? "ready" : "off") + " " + (Warnings() - before));
    }
    int Warnings() => engine.Log.Entries.Count(x => x.Text.StartsWith("torch shadows off", StringComparison.Ordinal));
    Level("off", QualityLevel.Off, ShadowFault.None);
    Level("low", QualityLevel.Low, ShadowFault.None);
    Level("high", QualityLevel.High, ShadowFault.None);
    Level("no-depth-texture", QualityLevel.Low, ShadowFault.NoDepthTexture);
    Level("incomplete-framebuffer", QualityLevel.Low, ShadowFault.IncompleteFramebuffer);
    Level("bad-shader", QualityLevel.High, ShadowFault.ShaderDoesNotCompile);
}
else
{
    Shot("before");
    foreach (var row in rows) row[1].Material.Color = PColor.Red;
    Shot("after");
    for (int r = 0; r < rows.Count; r++)
        for (int i = 0; i < rows[r].Length; i++)
            Probe("after", "row" + r + "-" + i + (i == 1 ? "-tinted" : ""), world, rows[r][i].Transform.Position);
}

renderer.Dispose();
Raylib.CloseWindow();
int errors = engine.Log.ErrorCount;
if (errors > 0)
{
    Console.Error.WriteLine("log errors: " + errors);
    foreach (var entry in engine.Log.Entries) if (entry.Level == LogLevel.Error) Console.Error.WriteLine("  " + entry.Text);
}
return failures + errors > 0 ? 1 : 0;
