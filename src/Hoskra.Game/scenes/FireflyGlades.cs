using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The deepest hollows of the forest hold fireflies and crickets that wake when the player walks
/// in (an <see cref="ActivateEffects"/> volume each) and fall quiet when she leaves.
/// </summary>
public static class FireflyGlades
{
    public const int Count = 3;
    public const float Radius = 9f;

    public static List<SceneObject> Build(Engine engine, ForestWorld world)
    {
        var root = engine.CreateObject("FireflyGlades");
        var list = new List<SceneObject>();
        int seed = 300;
        foreach (var at in AirEffects.Hollows(world, Count))
        {
            var o = engine.CreateObject("FireflyGlade", root.Transform);
            o.Transform.Position = at + Vector3.UnitY * 0.8f;
            o.AddComponent(new SphereCollider { Radius = Radius, IsTrigger = true });
            var flies = o.AddComponent(new ParticleSystem
            {
                EmissionRate = 7f, Lifetime = 4.5f, StartSpeed = 0.12f, StartSize = 0.035f, Spread = 3f, Noise = 0.6f, SpawnRadius = 5f,
                GravityModifier = -0.004f, StartColor = new Color(0.75f, 1f, 0.35f, 0.9f), EndColor = new Color(0.6f, 0.9f, 0.2f, 0f),
                MaxParticles = 40, Blend = ParticleBlend.Additive, PlayOnAwake = false, OwnRandomSeed = ++seed,
            });
            o.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.Crickets), Loop = true, SpatialBlend = 1f, Volume = 0.5f, MaxDistance = 30f });
            o.AddComponent(new ActivateEffects { particleEffect = flies });
            list.Add(o);
        }
        return list;
    }
}
