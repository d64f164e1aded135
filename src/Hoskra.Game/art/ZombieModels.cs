using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// The zombie templates, built in code from <see cref="SiegeLayout.Zombies"/>: blocky bodies in
/// torn clothes of different colours and heights, hunched or limping, each with the framework's
/// character AI, its pose rig, a capsule on the character layer and a voice.
/// </summary>
public static class ZombieModels
{
    private static readonly Color Shoe = new(0.09f, 0.07f, 0.06f);
    private static readonly Color Socket = new(0.06f, 0.03f, 0.03f);
    private static readonly Color Blood = new(0.3f, 0.04f, 0.03f);

    /// <summary>One template per look, in table order.</summary>
    public static SceneObject[] BuildAll(Engine engine)
    {
        var all = new SceneObject[SiegeLayout.Zombies.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Build(engine, SiegeLayout.Zombies[i]);
        return all;
    }

    public static SceneObject Build(Engine engine, SiegeLayout.ZombieLook look)
    {
        float s = look.Height / 1.8f;
        var root = engine.CreateTemplate(look.Name);
        root.Layer = Layers.NPC;
        var mat = new Material { Name = "zombie" };
        var mb = new MeshBuilder();

        // Torso pivots at the hips; the shirt hangs torn below the belt.
        var torso = engine.CreateObject("Torso", root.Transform);
        var torsoRest = new Vector3(0, 0.92f * s, 0);
        torso.Transform.LocalPosition = torsoRest;
        mb.Box(new Vector3(0, 0.05f * s, 0), new Vector3(0.36f, 0.16f, 0.22f) * s, look.Trousers);
        mb.Box(new Vector3(0, 0.36f * s, 0), new Vector3(0.42f, 0.5f, 0.24f) * s, look.Shirt);
        mb.Box(new Vector3(0.06f * s, 0.3f * s, 0.121f * s), new Vector3(0.12f, 0.14f, 0.01f) * s, Blood);
        for (int k = 0; k < 5; k++)
        {
            float x = (-0.2f + k * 0.1f) * s, len = (0.06f + 0.05f * ((k * 3) % 4) / 3f) * s;
            mb.Triangle(new Vector3(x, 0.12f * s, 0.121f * s), new Vector3(x + 0.1f * s, 0.12f * s, 0.121f * s), new Vector3(x + 0.05f * s, 0.12f * s - len, 0.125f * s), look.Shirt * 0.8f);
        }
        if (look.Skirt) mb.Prism(new Vector3(0, -0.5f * s, 0), 0.58f * s, 0.3f * s, 0.2f * s, 8, look.Shirt * 0.85f);
        var bodyRenderer = torso.AddComponent(new MeshRenderer { Mesh = mb.ToMesh(look.Name + " torso"), Material = mat });

        var head = engine.CreateObject("Head", torso.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.62f * s, 0.02f * s);
        mb.Clear();
        mb.Box(new Vector3(0, 0.02f * s, 0), new Vector3(0.1f, 0.08f, 0.1f) * s, look.Skin * 0.8f);
        mb.Box(new Vector3(0, 0.16f * s, 0), new Vector3(0.21f, 0.24f, 0.22f) * s, look.Skin);
        mb.Box(new Vector3(-0.05f * s, 0.19f * s, 0.111f * s), new Vector3(0.05f, 0.04f, 0.01f) * s, Socket);
        mb.Box(new Vector3(0.05f * s, 0.18f * s, 0.111f * s), new Vector3(0.05f, 0.05f, 0.01f) * s, Socket);
        mb.Box(new Vector3(0, 0.08f * s, 0.111f * s), new Vector3(0.11f, 0.03f, 0.01f) * s, Socket);
        if (look.Cap)
        {
            mb.Box(new Vector3(0, 0.3f * s, 0), new Vector3(0.23f, 0.06f, 0.24f) * s, look.Hair);
            mb.Box(new Vector3(0, 0.28f * s, 0.15f * s), new Vector3(0.2f, 0.02f, 0.1f) * s, look.Hair * 0.8f);
        }
        else mb.Box(new Vector3(0, 0.28f * s, -0.02f * s), new Vector3(0.22f, 0.05f, 0.2f) * s, look.Hair);
        head.AddComponent(new MeshRenderer { Mesh = mb.ToMesh(look.Name + " head"), Material = mat });

        // Arms hang from the shoulders along -Y: sleeve, bare forearm, hand.
        mb.Clear();
        mb.Box(new Vector3(0, -0.16f * s, 0), new Vector3(0.11f, 0.32f, 0.11f) * s, look.Shirt * 0.9f);
        mb.Box(new Vector3(0, -0.45f * s, 0), new Vector3(0.08f, 0.28f, 0.08f) * s, look.Skin * 0.9f);
        mb.Box(new Vector3(0, -0.64f * s, 0.01f * s), new Vector3(0.08f, 0.12f, 0.05f) * s, look.Skin);
        var arm = mb.ToMesh(look.Name + " arm");
        var armL = Limb(engine, "ArmL", torso.Transform, new Vector3(-0.26f * s, 0.56f * s, 0), arm, mat);
        var armR = Limb(engine, "ArmR", torso.Transform, new Vector3(0.26f * s, 0.56f * s, 0), arm, mat);

        mb.Clear();
        mb.Box(new Vector3(0, -0.42f * s, 0), new Vector3(0.14f, 0.84f, 0.15f) * s, look.Trousers);
        mb.Box(new Vector3(0, -0.87f * s, 0.04f * s), new Vector3(0.12f, 0.08f, 0.24f) * s, Shoe);
        var leg = mb.ToMesh(look.Name + " leg");
        var legL = Limb(engine, "LegL", root.Transform, new Vector3(-0.1f * s, 0.92f * s, 0), leg, mat);
        var legR = Limb(engine, "LegR", root.Transform, new Vector3(0.1f * s, 0.92f * s, 0), leg, mat);

        root.AddComponent(new CapsuleCollider { Center = new Vector3(0, look.Height / 2, 0), Radius = 0.3f, Height = look.Height });
        root.AddComponent(new NavMeshAgent { Speed = look.Speed, StoppingDistance = SiegeLayout.ZombieAttackRange * 0.8f });
        root.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 30f });
        root.AddComponent(new ZombieBody
        {
            torso = torso.Transform, head = head.Transform, armL = armL, armR = armR, legL = legL, legR = legR,
            hunch = look.Hunch, limp = look.Limp, cycle = 1.2f / look.Speed * (1f + 0.3f * look.Limp), torsoRest = torsoRest,
        });
        root.AddComponent(new NpcAI
        {
            bodyRenderer = bodyRenderer,
            hitPoints = look.HitPoints,
            walkSpeed = look.Speed,
            attackDamage = look.Damage,
            attackRange = SiegeLayout.ZombieAttackRange,
            attackInterval = SiegeLayout.ZombieAttackInterval,
            stepInterval = 0.55f / look.Speed * (1f + 0.3f * look.Limp),
        });
        return root;
    }

    private static Transform Limb(Engine engine, string name, Transform parent, Vector3 pivot, Mesh mesh, Material material)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = pivot;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o.Transform;
    }
}
