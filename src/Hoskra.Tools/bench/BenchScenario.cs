using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// For --bench only: puts the threats on the measured walk so their cost is in the figures. When
/// the level has started it places the witch a few metres in front of the player and four zombies
/// a little further along the way, all pathing after the player, and makes the player
/// invulnerable so the walk is never cut short by a game over. When the fight begins it gathers
/// the zombies in a group in front of the player, for the dynamite and the guns. The host adds it
/// to the loaded gameplay scene with <see cref="Attach"/>.
/// </summary>
public sealed class BenchScenario : Component
{
    public SpawnManager spawn = null!;
    public float witchDistance = 9f;
    /// <summary>Zombie places in front of the player: (metres ahead, metres to the side).</summary>
    public Vector2[] zombieOffsets = { new(13f, -3f), new(15f, 2.5f), new(17f, -1f), new(19f, 3.5f) };
    /// <summary>Where the zombies stand when the fight begins: (metres ahead, metres to the side).</summary>
    public Vector2[] groupOffsets = { new(7.5f, -0.6f), new(7.9f, 0.5f), new(8.6f, -0.1f), new(8.9f, 0.9f) };

    private bool _gathered;

    /// <summary>Zombies put in the group at the fight's start.</summary>
    public int Gathered { get; private set; }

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

    private (Vector3 Forward, Vector3 Right) Facing()
    {
        var fwd = spawn.Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        return (fwd, new Vector3(fwd.Z, 0, -fwd.X));
    }

    public override void Update()
    {
        if (_gathered || !BenchWalk.InFight(Time.Time)) return;
        _gathered = true;
        var player = spawn.Transform;
        var (fwd, right) = Facing();
        int n = 0;
        foreach (var z in spawn.ZombiesList)
        {
            if (n >= groupOffsets.Length || z == null || !SceneObject.IsAlive(z)) continue;
            if (z.GetComponent<NpcAI>() is not { IsDead: false }) continue;
            var p = OnGround(player.Position + fwd * groupOffsets[n].X + right * groupOffsets[n].Y);
            var agent = z.GetComponent<NavMeshAgent>();
            if (agent == null || !agent.Warp(p)) z.Transform.Position = p;
            z.Transform.Rotation = GameMath.LookRotation(-fwd);
            n++;
        }
        Gathered = n;
        // The witch steps aside for the fight; her cost was in the walk.
        spawn.enemy.SetActive(false);
        Log.Log("bench: the fight begins with " + n + " zombies in front");
    }

    public override void Start()
    {
        var player = spawn.Transform;
        var (fwd, right) = Facing();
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
