using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Named views for screenshots of the game's look: the forest under the moon, the house inside,
/// the witch close up and the zombies close up. It places the player's eye and the characters
/// once the scene has started, and holds them there (their own pursuit switched off, so the
/// picture is the same each time). The house view starts in the house phase. The weapon views
/// (<see cref="WeaponView"/>) stand on the forest view.
/// </summary>
public sealed class ShowcaseView : Component
{
    public const string Forest = "forest", House = "house", Witch = "witch", Zombies = "zombies", Woods = "woods", Porch = "porch";
    public static readonly string[] Names = new[] { Forest, House, Witch, Zombies, Woods, Porch }.Concat(WeaponView.Names).ToArray();

    public string view = Forest;
    private int _frames;
    private SceneObject? _player;
    private Vector3 _eyeAt;
    private float _yaw, _pitch;

    /// <summary>The stage the view's scene must be built at (set before the scene loads).</summary>
    public static int StageFor(string view) => view == House ? 3 : 0;

    /// <summary>Adds the view to the loaded scene; false for an unknown name.</summary>
    public static bool Attach(Engine engine, string view)
    {
        if (view.StartsWith(WeaponView.Prefix, StringComparison.Ordinal)) return WeaponView.Attach(engine, view);
        if (Array.IndexOf(Names, view) < 0) return false;
        engine.CreateObject("ShowcaseView").AddComponent(new ShowcaseView { view = view });
        return true;
    }

    public override void Update()
    {
        // The player and the level set themselves up on the first frame; stage on the second.
        if (++_frames == 2) Stage();
        if (_player != null && _frames > 2) Hold();
    }

    private void Stage()
    {
        _player = Engine.FindWithTag("Player");
        if (_player == null) { Log.LogWarning("view " + view + ": no player in the scene"); return; }
        switch (view)
        {
            case Forest: StageForest(); break;
            case House: StageHouse(); break;
            case Witch: StageWitch(); break;
            case Zombies: StageZombies(); break;
            case Woods: StageMoonlitWoods(); break;
            case Porch: StagePorch(); break;
        }
        Hold();
    }

    // The player's feet and facing, kept every frame so nothing drifts before the shot.
    private void Hold()
    {
        _player!.Transform.Position = _eyeAt;
        _player.GetComponent<PlayerTurner>()?.SetLook(_yaw, _pitch);
    }

    private float Ground(float x, float z)
        => Engine.Physics.Raycast(new Vector3(x, 200f, z), -Vector3.UnitY, out var hit, 400f, 1 << Layers.Ground) ? hit.Point.Y : 0f;

    private void Place(Vector3 feet, Vector3 lookAt, float pitch)
    {
        _eyeAt = feet;
        var d = lookAt - feet;
        _yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
        _pitch = pitch;
    }

    private void StageForest()
    {
        // On the first path, looking along it towards the moon's side of the sky.
        var path = ForestLayout.Paths[0];
        var a = path[Math.Min(1, path.Length - 1)];
        var at = new Vector3(a.X, Ground(a.X, a.Y), a.Y);
        var moon = Skies.Night().LightDirection;
        Place(at, at + new Vector3(moon.X, 0, moon.Z), -12f);
    }

    private void StageMoonlitWoods()
    {
        // Out on the north path among the pines, the way running on under the moon.
        var path = ForestLayout.Paths[3];
        var a = path[Math.Min(2, path.Length - 1)]; var b = path[Math.Min(3, path.Length - 1)];
        var p = Vector2.Lerp(a, b, 0.15f);
        var at = new Vector3(p.X, Ground(p.X, p.Y), p.Y);
        var moon = Skies.Night().LightDirection;
        Place(at, at + new Vector3(moon.X, 0, moon.Z), -9f);
    }

    private void StagePorch()
    {
        // From the edge of the clearing back at the house: its lit windows, the porch, the grass.
        var at = new Vector3(-9f, 0f, -19f);
        at.Y = Ground(at.X, at.Z);
        Place(at, new Vector3(0f, at.Y, 0f), 3f);
    }

    private void StageHouse()
    {
        // Inside, from the corner of the hall across the room to the windows and the furniture.
        var inside = Engine.Find("HouseInteriorPosition") ?? Engine.Find("HouseInterior");
        var centre = Engine.Find("HouseInterior")?.Transform.Position ?? Vector3.Zero;
        var at = inside?.Transform.Position ?? centre;
        Place(at, centre + new Vector3(-3f, 0, 2f), 4f);
    }

    private void StageWitch()
    {
        StageForest();
        var witch = _player!.GetComponent<SpawnManager>()?.enemy;
        if (witch == null) { Log.LogWarning("view witch: no witch in the scene"); return; }
        var fwd = new Vector3(MathF.Sin(_yaw * GameMath.Deg2Rad), 0, MathF.Cos(_yaw * GameMath.Deg2Rad));
        var p = _eyeAt + fwd * 1.35f;
        p.Y = Ground(p.X, p.Z);
        Freeze(witch);
        witch.SetActive(true);
        Freeze(witch);
        witch.Transform.Position = p;
        witch.Transform.Rotation = GameMath.LookRotation(-fwd);
        witch.GetComponent<Animator>()?.SetTrigger("walk");
        witch.GetComponentInChildren<WitchFace>()?.Shriek(3600f);
        // Her face is above the player's eye: look up at it.
        _pitch = -14f;
    }

    private void StageZombies()
    {
        StageForest();
        var spawn = _player!.GetComponent<SpawnManager>();
        if (spawn == null || spawn.Zombies.Length == 0) { Log.LogWarning("view zombies: no zombie templates"); return; }
        var fwd = new Vector3(MathF.Sin(_yaw * GameMath.Deg2Rad), 0, MathF.Cos(_yaw * GameMath.Deg2Rad));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        int n = spawn.Zombies.Length;
        for (int i = 0; i < n; i++)
        {
            float side = (i - (n - 1) / 2f) * 0.95f;
            var p = _eyeAt + fwd * (3.1f + 0.5f * MathF.Abs(side)) + right * side;
            p.Y = Ground(p.X, p.Z);
            var z = Engine.Instantiate(spawn.Zombies[i], p, GameMath.LookRotation(-fwd + right * (side * -0.08f)));
            Freeze(z);
            var anim = z.GetComponent<Animator>();
            anim?.SetBool(NpcAI.WalkingParam, i % 2 == 0);
        }
        _pitch = 2f;
    }

    // Pursuit and walking off are switched off; the poses still play.
    private static void Freeze(SceneObject o)
    {
        foreach (var c in o.GetComponents<Component>())
            if (c is NpcAI or NavMeshAgent or ForestHoskraAI or WitchPresence) c.Enabled = false;
    }
}
