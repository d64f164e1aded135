/*
 * Supplies the engine and the recording component that the engine tests share. NewEngine runs the
 * build callback inside LoadScene, so what it creates belongs to the scene "Test". Recorder
 * appends its Id and the call's name to a list handed in by its creator, so recorders given one
 * list show their order relative to each other.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

/// <summary>Builds an engine with one empty scene loaded, for engine-level tests.</summary>
internal static class EngineFixture
{
    public static Hoskra.Platform.Engine NewEngine(Action<Hoskra.Platform.Engine>? build = null, int seed = 1)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed });
        engine.LoadScene("Test", e => build?.Invoke(e));
        return engine;
    }
}

/// <summary>A component that records its lifecycle calls into a shared list.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Must be set before the first callback, since each one adds to it without a null check.
    /// </summary>
    public List<string> Calls = null!;
    public string Id = "";
    public SceneObject? Other;
    public Recorder? Peer;
    public SceneObject[] Items = Array.Empty<SceneObject>();
    public int[] Numbers = Array.Empty<int>();

    public override void Awake() => Calls.Add(Id + ".Awake");
    public override void OnEnable() => Calls.Add(Id + ".OnEnable");
    public override void OnDisable() => Calls.Add(Id + ".OnDisable");
    public override void Start() => Calls.Add(Id + ".Start");
    public override void Update() => Calls.Add(Id + ".Update");
    public override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
    public override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    public void Ping(string s) => Calls.Add(Id + ".Ping:" + s);
}
