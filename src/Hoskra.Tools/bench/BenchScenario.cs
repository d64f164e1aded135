using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// For --bench only: puts the threats on the measured walk so their cost is in the figures. When
/// the level has started it places the witch a few metres in front of the player and four zombies
/// a little further along the way, all pathing after the player, and makes the player
/// invulnerable so the walk is never cut short by a game over. The host adds it to the loaded
/// gameplay scene with <see cref="Attach"/>.
/// </summary>
public sealed class BenchScenario : Component
{
    public SpawnManager spawn = null!;
    public float witchDistance = 9f;
    /// <summary>Zombie places in front of the player: (metres ahead, metres to the side).</summary>
    public Vector2[] zombieOffsets = { new(13f, -3f), new(15f, 2.5f), new(17f, -1f), new(19f, 3.5f) };

    /// <summary>Adds the scenario to the active scene; nothing when the scene has no spawning component.</summary>
    public static BenchScenario? Attach(Engine engine)
    {
        var spawn = engine.FindObjectOfType<SpawnManager>();
        if (spawn == null) return null;
        return engine.CreateObject("BenchScenario").AddComponent(new BenchScenario { spawn = spawn });
    }

    private Vector3 OnGround(Vector3 p)
    {
        var ground = Engine.Navigation.Ground;
        return new Vector3(p.X, ground != null ? ground.SampleHeight(p.X, p.Z) : p.Y, p.Z);
    }

    public override void Start()
    {
        var player = spawn.Transform;
        var fwd = player.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var fps = spawn.GetComponent<FPSPlayer>();
        if (fps != null) fps.invulnerable = true;

        for (int i = 0; i < zombieOffsets.Length && spawn.ZombiesList.Count < 4 && spawn.Zombies.Length > 0; i++)
        {
            var p = player.Position + fwd * zombieOffsets[i].X + right * zombieOffsets[i].Y;
            var z = Engine.Instantiate(spawn.Zombies[i % spawn.Zombies.Length], OnGround(p), GameMath.LookRotation(-fwd));
            var ai = z.GetComponent<NpcAI>();
            if (ai != null) { ai.deathHandler = spawn; ai.target = player; }
            spawn.ZombiesList.Add(z);
        }

        var w = player.Position + fwd * witchDistance;
        var witch = spawn.enemy;
        witch.Transform.Position = OnGround(w);
        witch.Transform.Rotation = GameMath.LookRotation(-fwd);
        witch.SetActive(true);
        Log.Log("bench: witch and four zombies placed on the walk");
    }
}
