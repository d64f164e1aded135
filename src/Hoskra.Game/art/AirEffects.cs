using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The air of the night: dust drifting in the torch beam, the player's breath, and ground mist
/// lying in the hollows of the forest. Mist follows the mist preference: off makes none, low
/// half the banks.
/// </summary>
public static class AirEffects
{
    /// <summary>Faint motes that show only in the torch's light (they go out with it).</summary>
    public static ParticleSystem TorchMotes(Engine engine, Transform torch)
    {
        var o = engine.CreateObject("TorchMotes", torch);
        o.Transform.LocalPosition = new Vector3(0, 0, 3f);
        return o.AddComponent(new ParticleSystem
        {
            EmissionRate = 30f, Lifetime = 3.5f, StartSpeed = 0.04f, StartSize = 0.01f, Spread = 1.6f, Noise = 0.12f, SpawnRadius = 2.2f,
            GravityModifier = -0.002f, StartColor = new Color(0.5f, 0.45f, 0.36f, 0.5f), EndColor = new Color(0.45f, 0.4f, 0.32f, 0f),
            MaxParticles = 120, Blend = ParticleBlend.Additive, OwnRandomSeed = 101,
        });
    }

    /// <summary>The puffs of breath, emitted by <see cref="ColdBreath"/>.</summary>
    public static ParticleSystem Breath(Engine engine, Transform eye)
    {
        var o = engine.CreateObject("Breath", eye);
        o.Transform.LocalPosition = new Vector3(0, -0.12f, 0.3f);
        return o.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f, Lifetime = 1.1f, StartSpeed = 0.35f, StartSize = 0.09f, Spread = 0.25f, Noise = 0.3f, GravityModifier = -0.01f,
            StartColor = new Color(0.55f, 0.58f, 0.62f, 0.22f), EndColor = new Color(0.5f, 0.52f, 0.55f, 0f), MaxParticles = 24,
            Blend = ParticleBlend.Alpha, OwnRandomSeed = 102,
        });
    }

    /// <summary>Where mist gathers: the lowest points of the ground on a coarse grid, away from the house.</summary>
    public static List<Vector3> Hollows(ForestWorld world, int count)
    {
        var found = new List<(float Depth, Vector3 At)>();
        float half = ForestLayout.MapHalf - 12f, step = 18f;
        for (float x = -half; x <= half; x += step)
            for (float z = -half; z <= half; z += step)
            {
                if (new Vector2(x, z).Length() < ForestLayout.ClearingBlendRadius) continue;
                float h = world.GroundHeight(x, z);
                // How far below its surroundings this spot lies.
                float around = 0;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.Tau / 8f;
                    around += world.GroundHeight(x + MathF.Cos(a) * 9f, z + MathF.Sin(a) * 9f);
                }
                float depth = around / 8f - h;
                if (depth > 0.15f) found.Add((depth, new Vector3(x, h, z)));
            }
        found.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        var list = new List<Vector3>();
        for (int i = 0; i < found.Count && list.Count < count; i++) list.Add(found[i].At);
        return list;
    }

    /// <summary>Slow banks of mist over the hollows: large faint sprites drifting with the air.</summary>
    public static void GroundMist(Engine engine, ForestWorld world)
    {
        var level = engine.Render.Mist;
        if (level == QualityLevel.Off) return;
        int banks = level == QualityLevel.High ? 14 : 7;
        var root = engine.CreateObject("GroundMist");
        int seed = 200;
        foreach (var at in Hollows(world, banks))
        {
            var o = engine.CreateObject("MistBank", root.Transform);
            o.Transform.Position = at + Vector3.UnitY * 0.5f;
            o.AddComponent(new ParticleSystem
            {
                EmissionRate = 0.9f, Lifetime = 14f, StartSpeed = 0.2f, StartSize = 2.6f, Spread = 6f, Noise = 0.08f, SpawnRadius = 5f,
                StartColor = new Color(0.1f, 0.11f, 0.14f, 0.16f), EndColor = new Color(0.09f, 0.1f, 0.13f, 0f), MaxParticles = 16,
                Blend = ParticleBlend.Alpha, OwnRandomSeed = ++seed,
            });
        }
    }
}
