/*
 * Gives the physics tests their shared scene builders, a fixed frame time and a component that
 * logs contacts. Run creates an engine and loads a scene through the caller's callback, in which
 * Box, Terrain and Player add objects; Steps or Walk then advance it. ContactLog, once added to an
 * object, collects what the physics reports during those steps.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Physics;

/// <summary>Records the contact calls an object's components receive, in order.</summary>
public sealed class ContactLog : Component
{
    public List<string> Calls = new();
    public List<Collider> Others = new();
    /// <summary>
    /// Counts only beginnings of contact, so a body that stays at rest on something adds one and
    /// not one per step.
    /// </summary>
    public int Collisions;
    public Collision? LastCollision;

    public override void OnTriggerEnter(Collider other) { Calls.Add("enter " + other.SceneObject.Name); Others.Add(other); }
    public override void OnTriggerStay(Collider other) => Calls.Add("stay " + other.SceneObject.Name);
    public override void OnTriggerExit(Collider other) => Calls.Add("exit " + other.SceneObject.Name);
    public override void OnCollisionEnter(Collision collision) { Collisions++; LastCollision = collision; }

    /// <summary>
    /// Matches the whole text, verb and object name, as in "enter Volume".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Small scenes built in code for the physics tests.</summary>
internal static class PhysicsScenes
{
    /// <summary>One physics step per frame, so counts of steps and frames agree.</summary>
    public const float Frame = 0.02f;

    public static Engine Run(Action<Engine> build)
    {
        // Each call makes a new engine, so bodies and layer settings of one test do not reach
        // another.
        var e = new Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        e.LoadScene("T", build);
        return e;
    }

    public static void Steps(this Engine e, int frames) => e.StepFrames(frames, Frame);

    public static SceneObject Box(Engine e, string name, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        // The object gets a collider but no Rigidbody, so it stays fixed until a test adds one.
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// The field's corner is at (-50, -50), so scenes built around the origin stand well inside its
    /// edges.
    /// </summary>
    public static HeightField Ground(Func<float, float, float> height) => new(new Vector2(-50, -50), 1f, 100, height);

    public static SceneObject Terrain(Engine e, HeightField hf)
    {
        var o = e.CreateObject("Terrain");
        o.AddComponent(new TerrainCollider { HeightField = hf });
        return o;
    }

    public static CharacterController Player(Engine e, Vector3 feet, int layer = 0)
    {
        var o = e.CreateObject("Player");
        o.Layer = layer;
        o.Transform.Position = feet;
        return o.AddComponent(new CharacterController());
    }

    /// <summary>Moves the controller with a steady velocity for some frames, as the player code does each frame.</summary>
    public static void Walk(this Engine e, CharacterController cc, Vector3 velocity, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Adds no gravity: a caller that wants the controller held to the ground must put a
            // downward part in the velocity. The move comes before the step, so that step already
            // sees the new position.
            cc.Move(velocity * Frame);
            e.Steps(1);
        }
    }
}
