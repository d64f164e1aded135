using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Named views of the weapons for screenshots, on the forest path of the forest view: each weapon
/// of the cycle in hand ("weapon-DBshotgun"), the same fired once ("-fire") or reloading
/// ("-reload"), the dynamite thrown ("weapon-dynamite"), and the effects of a fight
/// ("weapon-effects": the double barrel fired twice at a zombie, an iron plate and the ground, a
/// blast a few metres off and the spent shells falling). The view drives the game through the
/// keys and the mouse button a player uses (the number key of the weapon, Fire1, R, G), on a
/// scripted input of its own, so what is seen is what a player's press does. The act comes at
/// <see cref="ActAt"/> seconds of game time; a fire view then holds the shot's flash out for
/// <see cref="FlashHold"/> seconds (in play it shows for 0.05 s), so a slow machine's long frames
/// cannot miss it: take the picture a second after the act.
/// </summary>
public sealed class WeaponView : Component
{
    public const string Prefix = "weapon-";
    public const string Dynamite = Prefix + "dynamite", Effects = Prefix + "effects";
    public const string FireSuffix = "-fire", ReloadSuffix = "-reload";
    /// <summary>Game time of the act (the shot, the reload, the throw; the second shot of the effects).</summary>
    public const float ActAt = 2.5f;
    public const float FlashHold = 2f;
    /// <summary>Game time of the effects view's second shot, about when its stick goes off.</summary>
    public const float EffectsAt = ThrowAt + WeaponLayout.ThrowDelay + WeaponLayout.DynamiteFuse + 0.1f;
    private const float ThrowAt = 1.3f;

    /// <summary>Class names of the cycle's entries, in the cycle's order.</summary>
    public static readonly string[] Weapons = { nameof(Hatchet), nameof(DBshotgun), nameof(Sawnoffs), nameof(DualRevolvers), nameof(longRifle), nameof(sharpsShooter) };

    public static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new List<string>();
        foreach (var w in Weapons)
        {
            names.Add(Prefix + w);
            names.Add(Prefix + w + FireSuffix);
            if (w != nameof(Hatchet)) names.Add(Prefix + w + ReloadSuffix);
        }
        names.Add(Dynamite);
        names.Add(Effects);
        return names.ToArray();
    }

    private static readonly Key[] Numbers = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 };

    /// <summary>One press of the script: a key or the mouse button held for some frames at a game time.</summary>
    private readonly record struct Press(float At, Key Key, bool Mouse, int Frames);

    public string view = Prefix + nameof(DBshotgun);
    private readonly ScriptedInput _input = new();
    private readonly List<Press> _script = new();
    private readonly List<(Press Press, int Left)> _held = new();
    private int _next;
    private bool _staged;
    private bool _holdFlash;
    private readonly List<SceneObject> _flashes = new();

    /// <summary>Adds the view (with the forest view holding the player) to the loaded scene; false for an unknown name.</summary>
    public static bool Attach(Engine engine, string view)
    {
        if (Array.IndexOf(Names, view) < 0) return false;
        ShowcaseView.Attach(engine, ShowcaseView.Forest);
        engine.CreateObject("WeaponView").AddComponent(new WeaponView { view = view });
        return true;
    }

    public override void Update()
    {
        if (!_staged && Time.Time >= 0.05) Stage();
        if (!_staged) return;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var (p, left) = _held[i];
            if (left > 0) { _held[i] = (p, left - 1); continue; }
            Let(p, false);
            _held.RemoveAt(i);
        }
        while (_next < _script.Count && Time.Time >= _script[_next].At - 1e-4)
        {
            var p = _script[_next++];
            Let(p, true);
            _held.Add((p, p.Frames));
        }
        if (_holdFlash) HoldFlash();
    }

    /// <summary>The muzzle flashes of the weapon in hand that a shot has lit stay lit until the hold ends.</summary>
    private void HoldFlash()
    {
        if (Time.Time > ActAt + FlashHold) { _holdFlash = false; return; }
        var weapon = Engine.FindWithTag("Player")?.GetComponent<SpawnManager>()?.ActiveWeapon;
        if (weapon == null) return;
        // An emptied gun goes down to reload: the flash goes out with it.
        if (weapon.GetComponent<Firearm>() is { IsReloading: true })
        {
            foreach (var o in _flashes) o.SetActive(false);
            _holdFlash = false;
            return;
        }
        foreach (var light in weapon.GetComponentsInChildren<Light>(includeInactive: true))
        {
            var o = light.SceneObject;
            if (!o.Name.StartsWith("muzzle", StringComparison.Ordinal)) continue;
            if (o.ActiveSelf && !_flashes.Contains(o)) _flashes.Add(o);
        }
        foreach (var o in _flashes) if (!o.ActiveSelf) o.SetActive(true);
    }

    private void Let(Press p, bool down)
    {
        if (p.Mouse) { if (down) _input.Hold(MouseButton.Left); else _input.Release(MouseButton.Left); }
        else _input.Set(p.Key, down);
    }

    private void Stage()
    {
        _staged = true;
        // The view's presses are the only input: a staged picture is the same every time.
        Input.Source = _input;
        // The pointer rests at the crosshair, over no panel of the HUD.
        _input.MousePosition = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);
        string weapon = view == Effects ? nameof(Hatchet) : view == Dynamite ? nameof(DBshotgun) : Strip(view);
        int entry = Math.Max(0, Array.IndexOf(Weapons, weapon));
        static Press Tap(float at, Key k, int frames = 1) => new(at, k, false, frames);
        static Press Fire(float at) => new(at, Key.None, true, 1);
        _script.Add(Tap(0.1f, Numbers[entry]));
        if (view.EndsWith(FireSuffix, StringComparison.Ordinal))
        {
            _script.Add(Fire(ActAt));
            _holdFlash = true;
        }
        else if (view.EndsWith(ReloadSuffix, StringComparison.Ordinal))
        {
            // A shot first, so there is something to reload.
            _script.Add(Fire(ActAt - 1.2f));
            _script.Add(Tap(ActAt, Key.R, 2));
        }
        else if (view == Dynamite) _script.Add(Tap(ActAt, Key.G, 2));
        else if (view == Effects)
        {
            StageTargets();
            // The stick thrown from the hatchet first (the set allows its first throw a second
            // into the level), then the double barrel taken up and fired twice, the second shot
            // about when the stick goes off; the reload then ejects both cases.
            _script.Add(Tap(ThrowAt, Key.G, 2));
            _script.Add(Tap(ThrowAt + 0.9f, Numbers[1]));
            _script.Add(Fire(EffectsAt - 0.9f));
            _script.Add(Fire(EffectsAt));
        }
        _script.Sort((a, b) => a.At.CompareTo(b.At));
    }

    private static string Strip(string name)
    {
        var s = name[Prefix.Length..];
        if (s.EndsWith(FireSuffix, StringComparison.Ordinal)) s = s[..^FireSuffix.Length];
        if (s.EndsWith(ReloadSuffix, StringComparison.Ordinal)) s = s[..^ReloadSuffix.Length];
        return s;
    }

    /// <summary>For the effects: a zombie standing in the shot and an iron plate beside it.</summary>
    private void StageTargets()
    {
        var player = Engine.FindWithTag("Player");
        var spawn = player?.GetComponent<SpawnManager>();
        if (player == null || spawn == null) return;
        var look = player.GetComponentInChildren<Camera>()?.Transform.Forward ?? player.Transform.Forward;
        var fwd = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var feet = player.Transform.Position;
        if (spawn.Zombies.Length > 0)
        {
            var p = feet + fwd * 4.5f - right * 0.35f;
            var z = Engine.Instantiate(spawn.Zombies[0], OnGround(p), GameMath.LookRotation(-fwd));
            z.Tag = ShotCaster.FleshTag;
            foreach (var c in z.GetComponents<Component>())
                if (c is NpcAI or NavMeshAgent) c.Enabled = false;
            if (z.GetComponent<NpcAI>() is { } ai) ai.hitPoints = 1e6f;
        }
        var plate = Engine.CreateObject("IronPlate");
        plate.Tag = "metal";
        plate.Transform.Position = OnGround(feet + fwd * 5.5f + right * 0.9f) + Vector3.UnitY * 0.6f;
        plate.Transform.Rotation = GameMath.LookRotation(-fwd);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.9f, 1.2f, 0.04f), new Color(0.16f, 0.12f, 0.1f), new Color(0.22f, 0.15f, 0.11f));
        plate.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("iron plate") });
        plate.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 1.2f, 0.04f) });
    }

    private Vector3 OnGround(Vector3 p)
        => Engine.Physics.Raycast(new Vector3(p.X, p.Y + 50f, p.Z), -Vector3.UnitY, out var hit, 100f, 1 << Layers.Ground) ? hit.Point : p;
}
