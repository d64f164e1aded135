using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// The autoplay's trigger finger: takes a firearm out of the cycle with the number keys, turns
/// the view onto the nearest zombie it can see within reach, holds "Fire1" while the sights are
/// on it, backs off from one that gets too close while the gun is not ready, and reloads with
/// "Reload" once nothing is near. Falls back on the hatchet when every firearm is dry. It uses
/// only the input a player has and never touches the weapons or the zombies.
/// </summary>
public sealed class FightPilot
{
    /// <summary>One zombie as the pilot sees it.</summary>
    public readonly record struct Sighting(Vector3 Point, bool Alive, bool InSight);

    /// <summary>What a weapon of the cycle holds: a firearm with its magazine and reserve, or the hatchet.</summary>
    public readonly record struct Carried(bool Firearm, int Magazine, int Reserve)
    {
        public bool HasAmmo => Firearm && Magazine + Reserve > 0;
    }

    /// <summary>Zombies further than this are left alone.</summary>
    public const float EngageRange = 16f;
    /// <summary>Within this the hatchet reaches.</summary>
    public const float HatchetReach = 2.5f;
    /// <summary>Closer than this, a zombie is backed away from while the gun is not ready.</summary>
    public const float BackOffRange = 2.2f;
    /// <summary>Firearms in the order it reaches for them (indices of the cycle): revolvers, pump rifle, double barrel, sawn-offs, long rifle.</summary>
    public static readonly int[] Preference = { 3, 4, 1, 2, 5 };

    private static readonly Key[] Numbers = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };

    private readonly Engine _engine;
    private readonly ScriptedInput _input;
    private readonly PlayerPilot _pilot;
    private SpawnManager? _spawn;
    private FPSPlayer? _bound;
    private readonly List<Sighting> _seen = new(8);
    private readonly List<SceneObject> _seenObjects = new(8);
    private double _switchAt = -1;
    private int _reloadFrames;

    public FightPilot(Engine engine, ScriptedInput input, PlayerPilot pilot)
    {
        _engine = engine;
        _input = input;
        _pilot = pilot;
    }

    /// <summary>The zombie it is fighting this frame, if any.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>
    /// The nearest living zombie in sight within <paramref name="range"/> of <paramref name="eye"/>;
    /// -1 when there is none.
    /// </summary>
    public static int ChooseTarget(Vector3 eye, IReadOnlyList<Sighting> zombies, float range)
    {
        int best = -1;
        float bestD = range * range;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            if (!z.Alive || !z.InSight) continue;
            float d = Vector3.DistanceSquared(z.Point, eye);
            if (d <= bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The entry of the cycle to hold: the first firearm of <see cref="Preference"/> with cartridges, else the hatchet (0), else -1.</summary>
    public static int ChooseWeapon(IReadOnlyList<Carried> cycle)
    {
        foreach (int i in Preference)
            if (i < cycle.Count && cycle[i].HasAmmo) return i;
        for (int i = 0; i < cycle.Count; i++)
            if (!cycle[i].Firearm) return i;
        return -1;
    }

    /// <summary>Largest aim error, in degrees, at which a shot at that distance still lands on a body.</summary>
    public static float FireCone(float distance) => MathF.Max(1.2f, MathF.Atan2(0.22f, MathF.Max(distance, 0.1f)) * GameMath.Rad2Deg);

    /// <summary>Lets go of the weapon keys.</summary>
    public void Idle()
    {
        _input.Release(MouseButton.Left);
        _input.Release(Key.R);
        _reloadFrames = 0;
        Target = null;
    }

    /// <summary>
    /// One frame of the fight, before the frame runs; true while it is fighting and the walker
    /// should leave the stick and the view alone.
    /// </summary>
    public bool Step(double now)
    {
        var fp = _pilot.Player;
        if (fp == null) { Idle(); return false; }
        if (!ReferenceEquals(fp, _bound))
        {
            _bound = fp;
            _spawn = fp.GetComponent<SpawnManager>() ?? _engine.FindObjectOfType<SpawnManager>();
            _switchAt = -1;
        }
        var spawn = _spawn;
        if (spawn == null || spawn.Weapons.Length == 0) { Idle(); return false; }

        int inHand = InHand(spawn, out var gun);
        bool reloading = gun != null && gun.IsReloading;
        TakeUpWeapon(spawn, inHand, reloading, now);

        var eye = fp.mainCamTransform?.Position ?? fp.Transform.Position + new Vector3(0, PlayerRig.EyeHeight, 0);
        Look(spawn, eye);
        int pick = ChooseTarget(eye, _seen, EngageRange);
        if (pick < 0)
        {
            Target = null;
            _input.Release(MouseButton.Left);
            ReloadWhenQuiet(gun);
            return false;
        }
        _input.Release(Key.R);
        _reloadFrames = 0;
        Target = _seenObjects[pick];
        var point = _seen[pick].Point;
        float dist = Vector3.Distance(point, eye);
        _pilot.Stop();
        float err = _pilot.Aim(point);

        bool hatchet = gun == null;
        bool ready = hatchet ? dist <= HatchetReach : !reloading && gun!.currentammo > 0;
        if (!ready && dist < BackOffRange) _input.SetAxis(GamepadAxis.LeftY, -0.8f);
        // Held, a firearm fires again once its shot clip ends and the hatchet swings again.
        if (err <= FireCone(dist) && (hatchet ? dist <= HatchetReach : !reloading)) _input.Hold(MouseButton.Left);
        else _input.Release(MouseButton.Left);
        return true;
    }

    private static int InHand(SpawnManager spawn, out Firearm? gun)
    {
        gun = null;
        for (int i = 0; i < spawn.Weapons.Length; i++)
        {
            var w = spawn.Weapons[i];
            if (w == null || !SceneObject.IsAlive(w) || !w.ActiveSelf) continue;
            gun = w.GetComponent<Firearm>();
            return i;
        }
        return -1;
    }

    private readonly List<Carried> _cycle = new(8);

    /// <summary>Reaches for the preferred weapon with a number key, at most once a second and never mid-reload.</summary>
    private void TakeUpWeapon(SpawnManager spawn, int inHand, bool reloading, double now)
    {
        if (reloading || now < _switchAt) return;
        _cycle.Clear();
        foreach (var w in spawn.Weapons)
        {
            var f = w != null && SceneObject.IsAlive(w) ? w.GetComponent<Firearm>() : null;
            _cycle.Add(f != null ? new Carried(true, f.currentammo, f.ammo) : new Carried(false, 0, 0));
        }
        int want = ChooseWeapon(_cycle);
        if (want < 0 || want == inHand || want >= Numbers.Length) return;
        _input.Tap(Numbers[want]);
        _switchAt = now + 1.0;
    }

    private void ReloadWhenQuiet(Firearm? gun)
    {
        // Held for a few frames, like a key press, then let go.
        if (_reloadFrames > 0)
        {
            _reloadFrames--;
            if (_reloadFrames == 0) _input.Release(Key.R);
            return;
        }
        if (gun == null || gun.IsReloading || gun.ammo <= 0 || gun.currentammo >= gun.clipSize) return;
        _input.Hold(Key.R);
        _reloadFrames = 4;
    }

    /// <summary>Every listed zombie with its chest point, whether it lives and whether a shot from the eye would reach it.</summary>
    private void Look(SpawnManager spawn, Vector3 eye)
    {
        _seen.Clear();
        _seenObjects.Clear();
        var list = spawn.ZombiesList;
        for (int i = 0; i < list.Count; i++)
        {
            var z = list[i];
            if (z == null || !SceneObject.IsAlive(z) || !z.ActiveInHierarchy) continue;
            var ai = z.GetComponent<NpcAI>();
            bool alive = ai != null && !ai.IsDead;
            var body = z.GetComponent<Collider>();
            var point = body != null ? body.Bounds.Center + new Vector3(0, 0.15f, 0) : z.Transform.Position + new Vector3(0, 1.1f, 0);
            bool inSight = false;
            if (alive && Vector3.DistanceSquared(point, eye) <= EngageRange * EngageRange)
            {
                var d = point - eye;
                float len = d.Length();
                inSight = len < 1e-3f || (_engine.Physics.Raycast(eye, d / len, out var hit, len + 0.5f, WeaponsContent.ShotMask)
                                           && hit.SceneObject.Transform.Root.SceneObject == z.Transform.Root.SceneObject);
            }
            _seen.Add(new Sighting(point, alive, inSight));
            _seenObjects.Add(z);
        }
    }
}
