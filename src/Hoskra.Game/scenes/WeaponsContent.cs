/*
 * Assembles the weapon set once, from the static Build, which returns an instance holding
 * references to what it made. Build first makes what others point at: the shot caster, then the
 * explosive templates, then the melee and thrower objects, and only then the weapons, which copy
 * those references through Authored. WeaponObject, Part, Muzzle, Point and Source make the pieces
 * of a weapon, and the Build method of that weapon adds clips and sounds and attaches the finished
 * component. Effects, shells and dynamite are templates that EffectPools prewarms once they all
 * exist. After building, nothing here runs per frame; the status fields and the HUD view read the
 * live objects.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The weapon set in the player's hands: the shot caster at the view, the melee fist and the
/// dynamite thrower shared by every weapon, the hatchet and the five firearms under the weapon
/// rig (only the first entry of the cycle out), their clips, sounds, muzzle flashes, smoke and
/// shells, the impact effects, the dynamite and its blast, the weapon panel and crosshair of the
/// HUD, the weapon keys, and the status fields. Tuning lives in <see cref="WeaponLayout"/>.
/// </summary>
public sealed class WeaponsContent
{
    /// <summary>
    /// Set by BuildCaster. Like the other properties marked null!, it holds a real object only on
    /// an instance that came out of Build.
    /// </summary>
    public ShotCaster Caster { get; private set; } = null!;
    /// <summary>
    /// One object for the whole set: the hatchet and each firearm get its transform, so a change to
    /// it shows with whichever weapon is in hand.
    /// </summary>
    public SceneObject Melee { get; private set; } = null!;
    /// <summary>
    /// Also shared by the whole set. It takes DynamiteTemplate as its projectile, so that template
    /// has to exist before this is built.
    /// </summary>
    public SceneObject Thrower { get; private set; } = null!;
    public SceneObject DynamiteTemplate { get; private set; } = null!;
    /// <summary>
    /// The dynamite component holds this template's transform as its explosion, which is why the
    /// blast is built ahead of the stick.
    /// </summary>
    public SceneObject ExplosionTemplate { get; private set; } = null!;
    /// <summary>The blackened ground a blast leaves under it.</summary>
    public SceneObject ScorchTemplate { get; private set; } = null!;
    public Hatchet Hatchet { get; private set; } = null!;
    public DBshotgun Shotgun { get; private set; } = null!;
    public Sawnoffs SawnOffs { get; private set; } = null!;
    public DualRevolvers Revolvers { get; private set; } = null!;
    public longRifle PumpRifle { get; private set; } = null!;
    public sharpsShooter Sharps { get; private set; } = null!;
    /// <summary>The cycle, in order: hatchet, double barrel, sawn-offs, revolvers, pump rifle, long rifle.</summary>
    public SceneObject[] Cycle { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>
    /// The same object is handed to the weapon switcher as its crosshair. It starts inactive.
    /// </summary>
    public SceneObject Crosshair { get; private set; } = null!;
    /// <summary>
    /// Has a listener only when Build was given a spawn manager.
    /// </summary>
    public UIButton WeaponButton { get; private set; } = null!;
    /// <summary>The canvas of the weapon panel and the crosshair.</summary>
    public SceneObject HudCanvas { get; private set; } = null!;

    /// <summary>What shots and blasts can hit: not the player, the weapons, triggers, debris or the UI.</summary>
    public static readonly int ShotMask = ~LayerMask.Of(Layers.Player, Layers.Weapons, Layers.Triggers, Layers.Debris, Layers.IgnoreRaycast, Layers.UI);

    /// <summary>
    /// Set in Build's object initializer, before the first build step, since the steps take their
    /// parents, cameras and player from it.
    /// </summary>
    private PlayerRig _rig = null!;
    /// <summary>
    /// The rig's own switcher, not a copy, so the grenade count set here is the one that the status
    /// field and the HUD view read.
    /// </summary>
    private WeaponSwitcher _set = null!;

    /// <summary>Class name of a weapon object's weapon, "none" for nothing in hand.</summary>
    public static string ClassName(SceneObject? weapon)
    {
        if (weapon == null) return "none";
        // Uses the runtime type, so a Firearm variable holding a longRifle gives "longRifle".
        // DisplayName switches on these strings and the "weapon" status reports them, so renaming
        // a weapon class changes that status value.
        if (weapon.GetComponent<Firearm>() is { } f) return f.GetType().Name;
        return weapon.GetComponent<Hatchet>() != null ? nameof(Game.Hatchet) : "none";
    }

    /// <summary>What the HUD calls a weapon.</summary>
    public static string DisplayName(SceneObject? weapon) => ClassName(weapon) switch
    {
        nameof(Game.Hatchet) => "Hatchet",
        nameof(DBshotgun) => "Double barrel",
        nameof(Game.Sawnoffs) => "Sawn-offs",
        nameof(DualRevolvers) => "Revolvers",
        nameof(longRifle) => "Pump rifle",
        nameof(sharpsShooter) => "Long rifle",
        _ => "Unarmed",
    };

    /// <summary>
    /// Makes the whole set and wires it to the rig. A null spawn is allowed: the weapons, HUD and
    /// most status fields are still built, but there is no WeaponKeys component, no listener on the
    /// weapon button, no flesh tag on zombies and no zombiesKilled status.
    /// </summary>
    public static WeaponsContent Build(Engine engine, PlayerRig rig, SpawnManager? spawn)
    {
        var c = new WeaponsContent { _rig = rig, _set = rig.Weapons };
        c._set.grenades = WeaponLayout.StartGrenades;
        // The order of these three steps matters. The melee swing stores Caster and the thrower
        // stores DynamiteTemplate, so BuildSideActions comes last; the weapons below then read
        // Caster.Transform, Melee.Transform and Thrower.Transform, which would throw on a null
        // reference if they ran earlier.
        c.BuildCaster(engine);
        c.BuildExplosives(engine);
        c.BuildSideActions(engine);
        // One template serves both shotguns, and the brass one below serves the revolvers and both
        // rifles. Changing either changes what all of its guns eject.
        var shotgunShell = ShellTemplate(engine, "ShotgunShell", WeaponModels.ShotgunShell(), new Vector3(0.022f, 0.022f, 0.06f));
        var brass = ShellTemplate(engine, "BrassCase", WeaponModels.BrassCase(), new Vector3(0.015f, 0.015f, 0.045f));

        c.Hatchet = c.BuildHatchet(engine);
        c.Shotgun = c.BuildShotgun(engine, shotgunShell);
        c.SawnOffs = c.BuildSawnOffs(engine, shotgunShell);
        c.Revolvers = c.BuildRevolvers(engine, brass);
        c.PumpRifle = c.BuildPumpRifle(engine, brass);
        c.Sharps = c.BuildSharps(engine, brass);
        // The order here is the order of the cycle. The hatchet must stay first to match
        // currentWeapon = 0 and the loop below that leaves index 0 active.
        c.Cycle = new[] { c.Hatchet.SceneObject, c.Shotgun.SceneObject, c.SawnOffs.SceneObject, c.Revolvers.SceneObject, c.PumpRifle.SceneObject, c.Sharps.SceneObject };
        foreach (var w in c.Cycle) c._set.AddWeapon(w);
        c._set.currentWeapon = 0;

        // Has to follow the build steps, because it reads the templates and the caster's effect
        // table that they fill.
        c.PrewarmEffects(engine, shotgunShell, brass);
        TagSurfaces(engine);
        // Sits on the root that the weapons, the fist and the thrower hang from, so whatever it
        // does to that root carries over to all of them.
        rig.WeaponRoot.AddComponent(new WeaponSway { body = rig.Capsule });
        c.BuildHud(engine, spawn);
        if (spawn != null)
        {
            // Shots draw blood from the zombies.
            foreach (var z in spawn.Zombies)
                if (z != null && z.Tag == SceneObject.Untagged) z.Tag = ShotCaster.FleshTag;
            // Hands over the same array instance as Cycle, so replacing an element through either
            // one shows in both.
            spawn.Weapons = c.Cycle;
            spawn.FlashLight = rig.Flashlight.SceneObject;
            rig.Player.AddComponent(new WeaponKeys { cycle = spawn });
        }
        // Only the first entry is out when the level starts; the others wake in the rack as play
        // begins, with the side actions, so raising one for the first time builds nothing.
        for (int i = 0; i < c.Cycle.Length; i++) c.Cycle[i].SetActive(i == 0);
        var rack = EffectPools.Of(engine);
        // Starts at 1 because the hatchet at index 0 is already active and needs no airing.
        for (int i = 1; i < c.Cycle.Length; i++) rack.AirOnce(c.Cycle[i]);
        rack.AirOnce(c.Melee);
        rack.AirOnce(c.Thrower);

        var status = engine.Status;
        var set = c._set;
        var caster = c.Caster;
        var cycle = c.Cycle;
        // Scans the cycle for the first weapon that is alive and active. It gives null when none
        // is, for instance between hiding one and raising the next, and the fields below then
        // report "none" or 0.
        SceneObject? InHand() { foreach (var w in cycle) if (SceneObject.IsAlive(w) && w.ActiveSelf) return w; return null; }
        status.Set("weapon", () => ClassName(InHand()));
        // Evaluated when the status is read, not now. The hatchet has no Firearm component, so it
        // reports 0 here and for the reserve, the same as empty hands.
        status.Set("magazine", () => InHand()?.GetComponent<Firearm>()?.currentammo ?? 0);
        status.Set("reserve", () => InHand()?.GetComponent<Firearm>()?.ammo ?? 0);
        status.Set("grenades", () => set.grenades);
        status.Set("shotsFired", () => caster.shotsFired);
        // Without a spawn manager the field is not registered at all, rather than reported as 0.
        if (spawn != null) status.Set("zombiesKilled", () => spawn.ZombiesKilled);
        return c;
    }

    /// <summary>Gives the level's untagged colliders the surface tag of their kind (<see cref="WeaponLayout.Surfaces"/>).</summary>
    public static void TagSurfaces(Engine engine)
    {
        // Inactive objects are included, so a part of the level that is switched on later already
        // carries its tag.
        foreach (var c in engine.FindObjectsOfType<Collider>(includeInactive: true))
        {
            var o = c.SceneObject;
            // A tag set elsewhere wins over the table, and triggers are skipped because shots do
            // not test their layer as level surface.
            if (o.Tag != SceneObject.Untagged || c.IsTrigger) continue;
            // Climbs from the collider's own object to the root and stops at the nearest name in
            // the table. A collider under "Stove" under "HouseInterior" becomes "metal", not
            // "wood", since "Stove" is met first.
            for (var t = o.Transform; t != null; t = t.Parent)
            {
                string? tag = null;
                foreach (var (name, surface) in WeaponLayout.Surfaces)
                    if (t.SceneObject.Name == name) { tag = surface; break; }
                // No match at this level, so the walk goes on to the parent. If the root is passed
                // without one, the object stays untagged, a key that the caster's effect table
                // maps to dust.
                if (tag == null) continue;
                o.Tag = tag;
                break;
            }
        }
    }

    // The caster and the effects -----------------------------------------------------------------

    private void BuildCaster(Engine engine)
    {
        // Hangs from the camera, so the caster moves and turns with the view.
        var o = engine.CreateObject("rayfirer", _rig.CameraObject.Transform);
        Caster = o.AddComponent(new ShotCaster { layerMask = ShotMask });
        var dust = Impact(engine, "ImpactDust", new Color(0.5f, 0.46f, 0.4f, 0.85f), 1.1f, 0.13f, 16, 0.4f);
        // Untagged and concrete surfaces share one template, and so one pool cap; the other tags
        // have a template each.
        Caster.impactEffects[SceneObject.Untagged] = dust;
        Caster.impactEffects["concrete"] = dust;
        Caster.impactEffects["metal"] = Impact(engine, "ImpactSparks", new Color(1f, 0.82f, 0.45f, 1f), 3.2f, 0.055f, 18, 1.2f, additive: true);
        Caster.impactEffects["wood"] = Impact(engine, "ImpactSplinters", new Color(0.62f, 0.44f, 0.26f, 1f), 1.8f, 0.08f, 16, 1.5f);
        Caster.impactEffects["water"] = Impact(engine, "ImpactSplash", new Color(0.6f, 0.7f, 0.8f, 0.7f), 2f, 0.05f, 14, 2f);
        Caster.impactEffects["glass"] = Impact(engine, "ImpactGlass", new Color(0.8f, 0.9f, 0.95f, 0.9f), 1.8f, 0.02f, 12, 1.6f);
        // Build puts this same tag on the zombies that had none, which is what links them to the
        // blood effect.
        Caster.impactEffects[ShotCaster.FleshTag] = Impact(engine, "ImpactBlood", new Color(0.5f, 0.03f, 0.03f, 1f), 1.7f, 0.12f, 22, 1.5f);
        Caster.meleeImpact = Impact(engine, "ImpactMelee", new Color(0.45f, 0.4f, 0.34f, 0.85f), 1.1f, 0.09f, 12, 1f);
        // Fixed here and not taken from WeaponLayout, unlike the firearms' damage, which comes
        // from their Gun records.
        Caster.meleeDamage = 50f;
        Caster.mark = Mark(engine);
    }

    /// <summary>The dark pit a shot leaves in wood, stone, iron and earth; it fades out of its pool after a while.</summary>
    private static SceneObject Mark(Engine engine)
    {
        var t = engine.CreateTemplate("ShotMark");
        var mb = new MeshBuilder();
        // The core is twice as deep as the two arms below, so its face stands clear of theirs and
        // they do not flicker in the same plane. The arms cross in a 0.02 by 0.02 square, which
        // the 0.035 core covers.
        mb.Box(Vector3.Zero, new Vector3(0.035f, 0.035f, 0.004f), new Color(0.05f, 0.045f, 0.04f));
        mb.Box(Vector3.Zero, new Vector3(0.05f, 0.02f, 0.002f), new Color(0.09f, 0.08f, 0.07f));
        mb.Box(Vector3.Zero, new Vector3(0.02f, 0.05f, 0.002f), new Color(0.09f, 0.08f, 0.07f));
        t.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("shot mark"), CastShadows = false });
        // At most 40 marks for 25 s each, both from WeaponLayout.
        t.AddComponent(new PooledEffect { lifetime = WeaponLayout.MarkLifetime, poolSize = WeaponLayout.MarkPool });
        return t;
    }

    /// <summary>Every effect a fight shows made now, resting in its pool, so no shot builds one in play.</summary>
    private void PrewarmEffects(Engine engine, params SceneObject[] shells)
    {
        var pools = EffectPools.Of(engine);
        // Goes through the table's values, so the dust template, stored under two tags, comes up
        // twice.
        foreach (var impact in Caster.impactEffects.Values) pools.Prewarm(impact);
        pools.Prewarm(Caster.meleeImpact);
        pools.Prewarm(Caster.mark);
        foreach (var shell in shells) pools.Prewarm(shell);
        pools.Prewarm(DynamiteTemplate);
        pools.Prewarm(ExplosionTemplate);
        pools.Prewarm(ScorchTemplate);
    }

    /// <summary>
    /// Makes the template for one kind of impact. With a rate of 0 and no play on awake the system
    /// emits nothing by itself; the burst count on PooledEffect supplies the particles. The colour
    /// fades to the same hue at zero alpha.
    /// </summary>
    private static SceneObject Impact(Engine engine, string name, Color color, float speed, float size, int burst, float gravity, bool additive = false)
    {
        var t = engine.CreateTemplate(name);
        // MaxParticles equals the burst, so a whole burst fits and nothing is held in reserve.
        // Particles live 0.7 s, well inside the 1.2 s of ImpactLifetime, so they have faded before
        // the effect goes back to its pool.
        t.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Looping = false, EmissionRate = 0f, MaxParticles = burst, Lifetime = 0.7f,
            StartSpeed = speed, StartSize = size, StartColor = color, EndColor = color.WithAlpha(0f), Spread = 0.8f,
            GravityModifier = gravity, Blend = additive ? ParticleBlend.Additive : ParticleBlend.Auto,
        });
        t.AddComponent(new PooledEffect { lifetime = WeaponLayout.ImpactLifetime, poolSize = WeaponLayout.ImpactPool, burst = burst });
        return t;
    }

    /// <summary>
    /// Makes the template of an ejected case. The size is used just for the collision radius; the
    /// look comes from the mesh, so the two have to be kept in step by hand.
    /// </summary>
    private static SceneObject ShellTemplate(Engine engine, string name, Mesh mesh, Vector3 size)
    {
        var t = engine.CreateTemplate(name);
        // ShotMask leaves out the Debris layer, so lying cases do not stop shots or other cases.
        t.Layer = Layers.Debris;
        t.AddComponent(new MeshRenderer { Mesh = mesh, CastShadows = false });
        // Half the thinner side, with the length ignored: a shotgun shell of 0.022 by 0.022 gets
        // 0.011 and a brass case 0.0075. Taking NPC and Ragdoll out of the mask lets cases fall
        // past bodies and land on the level.
        t.AddComponent(new ThrownBody { radius = 0.5f * MathF.Min(size.X, size.Y), layerMask = ShotMask & ~LayerMask.Of(Layers.NPC, Layers.Ragdoll) });
        t.AddComponent(new PooledEffect { lifetime = WeaponLayout.ShellLifetime, poolSize = WeaponLayout.ShellPool });
        return t;
    }

    private void BuildExplosives(Engine engine)
    {
        // The blast is made complete before the stick, because the stick's dynamite component
        // takes its transform further down.
        var blast = engine.CreateTemplate("Explosion");
        var light = blast.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.62f, 0.3f), Intensity = 6f, Range = 14f });
        var source = blast.AddComponent(new AudioSource { SpatialBlend = 1f, MaxDistance = 80f });
        // A fireball that swells out and stops short, burning from yellow to a dull red.
        var fire = Burst(engine, blast, "Fireball", new ParticleSystem
        {
            MaxParticles = 22, Lifetime = 0.6f, StartSpeed = 4.5f, StartSize = 0.6f, EndSize = 1.9f, Drag = 5f, SpawnRadius = 0.3f,
            StartColor = new Color(1f, 0.62f, 0.22f, 0.42f), EndColor = new Color(0.55f, 0.1f, 0.02f, 0f),
            Spread = 1.8f, GravityModifier = -0.3f, Blend = ParticleBlend.Additive,
        });
        // Clods of earth thrown up and out, falling back.
        var earth = Burst(engine, blast, "Debris", new ParticleSystem
        {
            MaxParticles = 36, Lifetime = 1.6f, StartSpeed = 9f, StartSize = 0.14f, EndSize = 0.1f, Drag = 0.35f, SpawnRadius = 0.25f,
            StartColor = new Color(0.12f, 0.09f, 0.06f, 1f), EndColor = new Color(0.1f, 0.08f, 0.06f, 0.3f),
            Spread = 1.1f, GravityModifier = 1.5f, Blend = ParticleBlend.Alpha,
        });
        // Embers that streak out and die in the air.
        var sparks = Burst(engine, blast, "Embers", new ParticleSystem
        {
            MaxParticles = 24, Lifetime = 1f, StartSpeed = 11f, StartSize = 0.07f, EndSize = 0.03f, Drag = 1.2f,
            StartColor = new Color(1f, 0.75f, 0.35f, 1f), EndColor = new Color(1f, 0.3f, 0.05f, 0f),
            Spread = 1.6f, GravityModifier = 0.6f, Blend = ParticleBlend.Additive,
        });
        // Smoke rolling out of the fireball, rising, spreading and thinning to nothing.
        var smoke = Burst(engine, blast, "Smoke", new ParticleSystem
        {
            MaxParticles = 40, Lifetime = 4.2f, StartSpeed = 2.4f, StartSize = 0.5f, EndSize = 2.8f, Drag = 0.9f, SpawnRadius = 0.9f,
            StartColor = new Color(0.24f, 0.2f, 0.17f, 0.75f), EndColor = new Color(0.36f, 0.35f, 0.34f, 0f),
            Spread = 1.6f, GravityModifier = -0.12f, Noise = 1.2f, Blend = ParticleBlend.Alpha,
        });
        // Made ahead of the Explosion component, which takes it in its initializer. The property
        // also lets PrewarmEffects reach it.
        ScorchTemplate = Scorch(engine);
        // burstCount and debrisCount match the MaxParticles of the fireball (22) and the earth
        // (36), so change them in pairs. Ground is searched without NPC and Ragdoll, so a scorch
        // does not settle on a body, while layerMask adds Player and Debris back, so a blast can
        // reach the player who threw it. Smoke lives 4.2 s, just under the 4.5 s of BlastLifetime.
        blast.AddComponent(new Explosion
        {
            flash = light, blastSource = source, blastSound = SoundBank.Get(engine, SoundBank.Explosion),
            burst = fire, burstCount = 22, debrisCount = 36, smokeCount = 22, debris = earth, embers = sparks, smoke = smoke, lifetime = WeaponLayout.BlastLifetime,
            scorch = ScorchTemplate, groundMask = ShotMask & ~LayerMask.Of(Layers.NPC, Layers.Ragdoll),
            layerMask = ShotMask | LayerMask.Of(Layers.Player, Layers.Debris),
        });
        // The blast puts itself away; the marker gives it its pool's size.
        blast.AddComponent(new PooledEffect { lifetime = 0f, poolSize = WeaponLayout.BlastPool });
        ExplosionTemplate = blast;

        var stick = engine.CreateTemplate("dynamite");
        // On Debris, a stick is ignored by shots but is still within the blast's layerMask.
        stick.Layer = Layers.Debris;
        stick.AddComponent(new MeshRenderer { Mesh = WeaponModels.Dynamite(), CastShadows = false });
        stick.AddComponent(new BoxCollider { Size = new Vector3(0.05f, 0.05f, 0.2f) });
        stick.AddComponent(new ThrownBody { radius = 0.03f, bounce = 0.3f, slide = 0.55f, mass = WeaponLayout.DynamiteMass, layerMask = ShotMask & ~LayerMask.Of(Layers.NPC, Layers.Ragdoll) });
        // Refers to the blast template by transform, with a fuse of 2 s from WeaponLayout.
        stick.AddComponent(new dynamite { explosion = blast.Transform, waitTime = WeaponLayout.DynamiteFuse });
        // Uses the blast's pool size, so sticks and blasts share one cap and move together when
        // BlastPool changes.
        stick.AddComponent(new PooledEffect { lifetime = 0f, poolSize = WeaponLayout.BlastPool });
        DynamiteTemplate = stick;
    }

    /// <summary>A burst of particles on its own child of a blast, fired by the blast (never by a rate of its own).</summary>
    private static ParticleSystem Burst(Engine engine, SceneObject blast, string name, ParticleSystem ps)
    {
        // Set here for all four systems, overriding whatever the caller put in the initializer, so
        // a new layer of the blast cannot start by itself.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        return engine.CreateObject(name, blast.Transform).AddComponent(ps);
    }

    /// <summary>The ground blackened under a blast: a ragged dark blotch, darkest at its heart, facing +Z.</summary>
    private static SceneObject Scorch(Engine engine)
    {
        var t = engine.CreateTemplate("Scorch");
        var mb = new MeshBuilder();
        // Number of points round the rim. It sizes both buffers and both loops, so it can be
        // changed alone; more points give a smoother outline.
        const int Rim = 14;
        var heart = new Color(0.025f, 0.022f, 0.02f);
        var edge = new Color(0.07f, 0.06f, 0.05f);
        Span<Vector3> inner = stackalloc Vector3[Rim], outer = stackalloc Vector3[Rim];
        for (int i = 0; i < Rim; i++)
        {
            // Spreads the points evenly over a full turn, with the last one a step short of the
            // first.
            float a = i * MathF.Tau / Rim;
            // A ragged rim from a fixed pattern, so every scorch is the same shape turned its own way.
            float r = WeaponLayout.ScorchRadius * (0.8f + 0.2f * MathF.Sin(3f * a + 1f) * MathF.Cos(5f * a));
            // The ripple is a product of a sine and a cosine, so r stays between 0.6 and 1 times
            // ScorchRadius, or 0.78 to 1.3. At i = 0 it is about 1.26, which puts the inner point
            // at about 0.69 and the outer one at 1.26.
            inner[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (0.55f * r);
            outer[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * r;
        }
        for (int i = 0; i < Rim; i++)
        {
            // Wraps the last point to the first (13 to 0), which closes the ring.
            int j = (i + 1) % Rim;
            // A fan from the centre makes the dark heart, and the quads below add the lighter band
            // around it. Both list their points in the same turning direction, so they face the
            // same way; swapping two points would turn a face over.
            mb.Triangle(Vector3.Zero, inner[i], inner[j], heart);
            mb.Quad(inner[i], outer[i], outer[j], inner[j], edge);
        }
        t.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("scorch"), CastShadows = false });
        t.AddComponent(new PooledEffect { lifetime = WeaponLayout.ScorchLifetime, poolSize = WeaponLayout.ScorchPool });
        return t;
    }

    private void BuildSideActions(Engine engine)
    {
        var root = _rig.WeaponRoot.Transform;
        Melee = engine.CreateObject("meleeweapon", root);
        Melee.Layer = Layers.Weapons;
        // Inactive from the start. Build airs it once along with the weapons that are not out.
        Melee.SetActive(false);
        Melee.Transform.LocalPosition = new Vector3(0.16f, -0.2f, 0.35f);
        var fist = engine.CreateObject("fist", Melee.Transform);
        fist.Layer = Layers.Weapons;
        fist.AddComponent(new MeshRenderer { Mesh = WeaponModels.Fist(), CastShadows = false });
        var meleeAnim = Melee.AddComponent<LegacyAnimation>();
        // The clip moves the fist child and not Melee itself, so the resting offset set above is
        // left alone.
        WeaponClips.Add(meleeAnim, "swing", WeaponLayout.MeleeClip, fist.Transform, WeaponClips.Thrust(0.22f, 0.04f));
        var meleeSource = Melee.AddComponent(new AudioSource { SpatialBlend = 0f });
        // The hit comes 0.22 s into a swing clip of 0.6 s. Both values are in WeaponLayout and
        // need to move together if the swing is retimed.
        Melee.AddComponent(new MeleeSwing { caster = Caster, audioSource = meleeSource, swingSound = SoundBank.Get(engine, SoundBank.HatchetSwing2), hitDelay = WeaponLayout.MeleeHitDelay });

        Thrower = engine.CreateObject("grenadethrower", root);
        Thrower.Layer = Layers.Weapons;
        Thrower.SetActive(false);
        Thrower.Transform.LocalPosition = new Vector3(0.14f, -0.1f, 0.45f);
        // Tilts the whole thrower 12 degrees about X, and the hand under it follows.
        Thrower.Transform.LocalRotation = GameMath.Euler(-12f, 0f, 0f);
        var hand = engine.CreateObject("hand", Thrower.Transform);
        hand.Layer = Layers.Weapons;
        hand.Transform.LocalPosition = new Vector3(0.04f, -0.1f, -0.1f);
        hand.AddComponent(new MeshRenderer { Mesh = WeaponModels.ThrowingHand(), CastShadows = false });
        var throwAnim = Thrower.AddComponent<LegacyAnimation>();
        WeaponClips.Add(throwAnim, "throw", WeaponLayout.ThrowClip, hand.Transform, WeaponClips.Thrust(0.25f, 0.12f));
        var throwSource = Thrower.AddComponent(new AudioSource { SpatialBlend = 0f });
        // The throwAnim string has to equal the clip name added above. The stick leaves after 0.45
        // s of a 1.1 s clip, so a shorter ThrowClip needs a shorter ThrowDelay too.
        Thrower.AddComponent(new thrower
        {
            throwforce = WeaponLayout.ThrowForce, ejectdelay = WeaponLayout.ThrowDelay, projectile = DynamiteTemplate,
            throwSound = SoundBank.Get(engine, SoundBank.GrenadeThrow), myAudioSource = throwSource, throwAnim = "throw",
            player = _rig.Player,
        });
    }

    // The weapons ------------------------------------------------------------------------------

    /// <summary>An inactive weapon object under the rig with its clip player and its model part.</summary>
    private (SceneObject Weapon, LegacyAnimation Anim, Transform Model) WeaponObject(Engine engine, string name, Vector3 rest)
    {
        // Two levels on purpose: the outer object carries the pose (rest, aim, running), and the
        // clips move the model or the parts under it. If a clip were put on the outer object, it
        // and the pose would overwrite each other.
        var o = engine.CreateObject(name, _rig.WeaponRoot.Transform);
        o.Layer = Layers.Weapons;
        // Stays inactive while parts, clips and the weapon component are added; Build wakes the
        // first weapon once all are wired.
        o.SetActive(false);
        o.Transform.LocalPosition = rest;
        var model = engine.CreateObject("model", o.Transform);
        model.Layer = Layers.Weapons;
        // The clip player goes on the outer object, although the clips it plays are bound to the
        // transforms beneath.
        return (o, o.AddComponent<LegacyAnimation>(), model.Transform);
    }

    /// <summary>
    /// One visible piece of a weapon, placed relative to its parent. The Weapons layer is set by
    /// hand on each piece, here as in Muzzle, and is one that ShotMask leaves out.
    /// </summary>
    private static SceneObject Part(Engine engine, string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var o = engine.CreateObject(name, parent);
        o.Layer = Layers.Weapons;
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, CastShadows = false });
        return o;
    }

    /// <summary>A muzzle: the flash (off until a shot shows it, with its brief light) and the smoke emitter.</summary>
    private static (Transform Flash, Transform Smoke) Muzzle(Engine engine, string flashName, string smokeName, Transform parent, Vector3 at, float size)
    {
        // The light sits on the flash object, so switching that one object shows or hides both.
        var flash = engine.CreateObject(flashName, parent);
        flash.Layer = Layers.Weapons;
        flash.Transform.LocalPosition = at;
        flash.AddComponent(new MeshRenderer { Mesh = WeaponModels.MuzzleFlash(size), CastShadows = false, Material = new Material { Name = "flash", Unlit = true, Emission = new Color(1f, 0.8f, 0.4f), Color = new Color(1f, 0.85f, 0.5f) } });
        flash.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.75f, 0.4f), Intensity = 3f, Range = 9f });
        flash.SetActive(false);
        // A sibling of the flash, not its child, so smoke living up to 1.2 s is not cut off when
        // the flash is switched off.
        var smoke = engine.CreateObject(smokeName, parent);
        smoke.Transform.LocalPosition = at;
        // A quarter turn about X lays the emitter's Y axis along the barrel.
        smoke.Transform.LocalRotation = GameMath.Euler(90f, 0f, 0f);
        smoke.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Looping = false, EmissionRate = 0f, MaxParticles = 6, Lifetime = 1.2f, StartSpeed = 0.5f,
            StartSize = 0.09f, StartColor = new Color(0.55f, 0.55f, 0.55f, 0.45f), EndColor = new Color(0.4f, 0.4f, 0.4f, 0f),
            Spread = 0.4f, GravityModifier = -0.05f, Noise = 0.4f,
        });
        return (flash.Transform, smoke.Transform);
    }

    /// <summary>
    /// An empty marker where cases come out. The 80 degree turn about Y swings its Z axis to 10
    /// degrees short of sideways, so it faces out of the gun and not down the barrel.
    /// </summary>
    private static Transform Point(Engine engine, string name, Transform parent, Vector3 at)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = GameMath.Euler(0f, 80f, 0f);
        return o.Transform;
    }

    /// <summary>
    /// Adds the two clips that all the weapons share, under the fixed names "ready" and "hide".
    /// They move the model as a whole, so both guns of a pair rise and drop together.
    /// </summary>
    private static void ReadyAndHide(LegacyAnimation anim, Transform model, float ready, float hide)
    {
        WeaponClips.Add(anim, "ready", ready, model, WeaponClips.Ready);
        WeaponClips.Add(anim, "hide", hide, model, WeaponClips.Hide);
    }

    /// <summary>The values every firearm takes from the rig and the table.</summary>
    private T Authored<T>(T f, WeaponLayout.Gun g, AudioSource main, SceneObject shell, Transform shellPos, string fireSound, Vector3 rest, Vector3 aim) where T : Firearm
    {
        // Fills the component before it is attached and returns it as its own type, so the caller
        // can go on to set the fields of that class. Rest and aim differ per weapon; the retracted
        // and running poses are common to all.
        f.normalposition = rest;
        f.aimposition = aim;
        f.retractPos = WeaponLayout.Retracted;
        f.runposition = WeaponLayout.Running;
        f.aimFOV = WeaponLayout.AimFov;
        f.normalFOV = WeaponLayout.NormalFov;
        f.weaponnormalFOV = WeaponLayout.WeaponNormalFov;
        f.weaponaimFOV = WeaponLayout.WeaponAimFov;
        f.myAudioSource = main;
        f.emptySound = SoundBank.Get(SoundBank.EmptyClick);
        f.fireSound = SoundBank.Get(fireSound);
        f.readySound = SoundBank.Get(SoundBank.WeaponReady);
        f.projectilecount = g.Pellets;
        // The current spread starts at the hip value, equal to spreadNormal.
        f.inaccuracy = g.SpreadHip;
        f.spreadNormal = g.SpreadHip;
        f.spreadAim = g.SpreadAim;
        f.force = g.Force;
        f.damage = g.Damage;
        f.range = g.Range;
        // A recoil of 0 in the table means keep the class's own value, not no recoil. LongRifle is
        // the one entry that uses this.
        if (g.Recoil > 0f) f.recoil = g.Recoil;
        f.shell = shell;
        f.shellPos = shellPos;
        f.shellejectdelay = g.ShellEjectDelay;
        // ammo is the reserve and currentammo what is loaded, so the double barrel starts with 24
        // spare and 2 in the gun, full to its clipSize.
        f.ammo = g.Reserve;
        f.currentammo = g.Magazine;
        f.clipSize = g.Magazine;
        f.recoilCamera = _rig.RecoilCamera.Transform;
        f.weaponcamera = _rig.WeaponCamera;
        // These three are the shared objects, so they must have been built by now. Each weapon
        // gets the same ones.
        f.grenadethrower = Thrower.Transform;
        f.meleeweapon = Melee.Transform;
        f.rayfirer = Caster.Transform;
        f.player = _rig.Player.Transform;
        return f;
    }

    /// <summary>
    /// Adds a new source with each call, so a weapon that calls it twice can play two sounds
    /// without one cutting off the other. A blend of 0 plays it without position, as fits something
    /// in the player's own hands.
    /// </summary>
    private AudioSource Source(SceneObject o) => o.AddComponent(new AudioSource { SpatialBlend = 0f });

    private Hatchet BuildHatchet(Engine engine)
    {
        var (o, anim, model) = WeaponObject(engine, "Hatchet", WeaponLayout.HatchetRest);
        Part(engine, "hatchet", model, WeaponModels.Hatchet(), Vector3.Zero);
        ReadyAndHide(anim, model, WeaponLayout.HatchetReady, WeaponLayout.HatchetHide);
        // As many swings as HatchetSwings has lengths, so adding a length there adds a clip and
        // its name here.
        var swings = new string[WeaponLayout.HatchetSwings.Length];
        for (int i = 0; i < swings.Length; i++)
        {
            swings[i] = "swing" + (i + 1);
            // The sign flips from one swing to the next: "swing1" is 0.55 s with 1 and "swing2"
            // 0.62 s with -1, so successive chops differ in direction.
            WeaponClips.Add(anim, swings[i], WeaponLayout.HatchetSwings[i], model, WeaponClips.Chop(i % 2 == 0 ? 1f : -1f));
        }
        // Not a Firearm, so Authored does not apply and the shared references are set here. A new
        // shared field has to be added in both places.
        return o.AddComponent(new Hatchet
        {
            normalposition = WeaponLayout.HatchetRest, retractPos = WeaponLayout.Retracted, runposition = WeaponLayout.Running,
            player = _rig.Player.Transform, myAudioSource = Source(o), fireAudioSource = Source(o),
            fireSounds = SoundBank.HatchetSwings(), readySound = SoundBank.Get(SoundBank.WeaponReady), fireAnims = swings,
            normalFOV = WeaponLayout.NormalFov, weaponnormalFOV = WeaponLayout.WeaponNormalFov, weaponcamera = _rig.WeaponCamera,
            rayfirer = Caster.Transform, grenadethrower = Thrower.Transform, meleeweapon = Melee.Transform,
        });
    }

    private DBshotgun BuildShotgun(Engine engine, SceneObject shell)
    {
        var g = WeaponLayout.DoubleBarrel;
        var (o, anim, model) = WeaponObject(engine, g.Name, WeaponLayout.Rest);
        Part(engine, "double barrel", model, WeaponModels.DoubleBarrel(), Vector3.Zero);
        // The two muzzles mirror each other across the barrel rib. As children of the model they
        // follow the fire and reload clips.
        var (fl, sl) = Muzzle(engine, "muzzleLeft", "muzzlesmokeleft", model, new Vector3(-WeaponModels.BarrelApart, 0.05f, 0.73f), 0.06f);
        var (fr, sr) = Muzzle(engine, "muzzleRight", "muzzlesmokeright", model, new Vector3(WeaponModels.BarrelApart, 0.05f, 0.73f), 0.06f);
        ReadyAndHide(anim, model, g.Ready, g.Hide);
        WeaponClips.Add(anim, "fire", g.Fire, model, WeaponClips.Fire(1.3f));
        WeaponClips.Add(anim, "reload", g.Reload, model, WeaponClips.Reload(1.2f));
        WeaponClips.Add(anim, "reload2", g.Reload2, model, WeaponClips.Reload(1f));
        // Authored fills the common fields, the lines below those of this class, and AddComponent
        // comes last, so the component is complete when it is attached. The other firearms follow
        // the same order.
        var f = Authored(new DBshotgun(), g, Source(o), shell, Point(engine, "shellPos", model, new Vector3(0.03f, 0.04f, 0.0f)), SoundBank.Shotgun, WeaponLayout.Rest, WeaponLayout.Aim);
        f.fireAudioSource = Source(o);
        f.reloadSound = SoundBank.Get(SoundBank.BreakOpen);
        f.reload2Sound = SoundBank.Get(SoundBank.Reload);
        f.muzzleLeft = fl; f.muzzleRight = fr; f.muzzlesmokeleft = sl; f.muzzlesmokeright = sr;
        return o.AddComponent(f);
    }

    /// <summary>The two guns of a pair: the right one at the weapon's origin, the left one across.</summary>
    private (Transform Right, Transform Left) Pair(Engine engine, Transform model, Func<float, Mesh> mesh)
    {
        // Called with 0.12 and -0.12, the mesh function gives each hand its own variant. The left
        // part then stands 0.34 to the left, from PairLeft.
        var right = Part(engine, "right", model, mesh(0.12f), Vector3.Zero).Transform;
        var left = Part(engine, "left", model, mesh(-0.12f), WeaponLayout.PairLeft).Transform;
        return (right, left);
    }

    private Sawnoffs BuildSawnOffs(Engine engine, SceneObject shell)
    {
        var g = WeaponLayout.SawnOffs;
        var (o, anim, model) = WeaponObject(engine, g.Name, WeaponLayout.PairRest);
        var (right, left) = Pair(engine, model, WeaponModels.SawnOff);
        // Muzzles hang from their own gun, not from the model, so they kick with that gun alone.
        // Two barrels on each of two guns account for the magazine of 4.
        var r1 = Muzzle(engine, "muzzleRight1", "muzzlesmokeright1", right, new Vector3(0.017f, 0.04f, 0.31f), 0.05f);
        var r2 = Muzzle(engine, "muzzleRight2", "muzzlesmokeright2", right, new Vector3(-0.017f, 0.04f, 0.31f), 0.05f);
        var l1 = Muzzle(engine, "muzzleLeft1", "muzzlesmokeleft1", left, new Vector3(0.017f, 0.04f, 0.31f), 0.05f);
        var l2 = Muzzle(engine, "muzzleLeft2", "muzzlesmokeleft2", left, new Vector3(-0.017f, 0.04f, 0.31f), 0.05f);
        ReadyAndHide(anim, model, g.Ready, g.Hide);
        // Here "fire1" moves the right gun and "fire2" the left, the opposite of the revolvers.
        // The reload clips move the model, so both guns go together.
        WeaponClips.Add(anim, "fire1", g.Fire, right, WeaponClips.Fire(1.6f));
        WeaponClips.Add(anim, "fire2", g.Fire, left, WeaponClips.Fire(1.6f));
        WeaponClips.Add(anim, "reload1", g.Reload, model, WeaponClips.Reload(1.3f));
        WeaponClips.Add(anim, "reload2", g.Reload2, model, WeaponClips.Reload(1f));
        // The one ejection point sits at -0.18, about midway between the guns at 0 and -0.34,
        // since both share it.
        var f = Authored(new Sawnoffs(), g, Source(o), shell, Point(engine, "shellPos", model, new Vector3(-0.18f, 0.03f, 0f)), SoundBank.Shotgun, WeaponLayout.PairRest, WeaponLayout.PairAim);
        PairSounds(f, o, SoundBank.BreakOpen, SoundBank.Reload);
        f.muzzleRight1 = r1.Flash; f.muzzlesmokeright1 = r1.Smoke;
        f.muzzleRight2 = r2.Flash; f.muzzlesmokeright2 = r2.Smoke;
        f.muzzleLeft1 = l1.Flash; f.muzzlesmokeleft1 = l1.Smoke;
        f.muzzleLeft2 = l2.Flash; f.muzzlesmokeleft2 = l2.Smoke;
        return o.AddComponent(f);
    }

    private DualRevolvers BuildRevolvers(Engine engine, SceneObject brass)
    {
        var g = WeaponLayout.Revolvers;
        var (o, anim, model) = WeaponObject(engine, g.Name, WeaponLayout.PairRest);
        var (right, left) = Pair(engine, model, WeaponModels.Revolver);
        var ml = Muzzle(engine, "muzzleLeft", "muzzlesmokeleft", left, new Vector3(0f, 0.045f, 0.25f), 0.045f);
        var mr = Muzzle(engine, "muzzleRight", "muzzlesmokeright", right, new Vector3(0f, 0.045f, 0.25f), 0.045f);
        ReadyAndHide(anim, model, g.Ready, g.Hide);
        // The first shot of a turn is the left hand's (its flash too).
        WeaponClips.Add(anim, "fire1", g.Fire, left, WeaponClips.Fire(1.4f));
        // Each gun's clip is bound to that gun, so one kicks while the other stays still.
        WeaponClips.Add(anim, "fire2", g.Fire, right, WeaponClips.Fire(1.4f));
        WeaponClips.Add(anim, "reload1", g.Reload, model, WeaponClips.Reload(1.4f));
        WeaponClips.Add(anim, "reload2", g.Reload2, model, WeaponClips.Reload(1.2f));
        // Rest and aim are both lifted by 0.01, so rest y goes from -0.14 to -0.13 and aim from
        // -0.12 to -0.11. The move between them stays the same as for the sawn-offs.
        var f = Authored(new DualRevolvers(), g, Source(o), brass, Point(engine, "shellPos", model, new Vector3(-0.18f, 0.02f, 0f)), SoundBank.Revolver, WeaponLayout.PairRest + new Vector3(0f, 0.01f, 0f), WeaponLayout.PairAim + new Vector3(0f, 0.01f, 0f));
        PairSounds(f, o, SoundBank.RevolverReload, SoundBank.RevolverReload);
        f.muzzleLeft = ml.Flash; f.muzzlesmokeleft = ml.Smoke;
        f.muzzleRight = mr.Flash; f.muzzlesmokeright = mr.Smoke;
        return o.AddComponent(f);
    }

    private void PairSounds(PairedFirearm f, SceneObject o, string reload1, string reload2)
    {
        // Two fire sources, so a shot from one gun does not cut off the sound of the other's;
        // revolver shots can follow at 0.28 s.
        f.fireAudioSource1 = Source(o);
        f.fireAudioSource2 = Source(o);
        f.reload1Sound = SoundBank.Get(reload1);
        f.reload2Sound = SoundBank.Get(reload2);
    }

    private longRifle BuildPumpRifle(Engine engine, SceneObject brass)
    {
        var g = WeaponLayout.PumpRifle;
        var (o, anim, model) = WeaponObject(engine, g.Name, WeaponLayout.Rest);
        Part(engine, "pump rifle", model, WeaponModels.PumpRifle(), Vector3.Zero);
        // A part of its own, so the pump clips slide the grip while the rest of the rifle stays
        // put.
        var grip = Part(engine, "pump", model, WeaponModels.PumpGrip(), new Vector3(0f, 0f, 0.32f)).Transform;
        var (fm, sm) = Muzzle(engine, "muzzle", "muzzlesmoke", model, new Vector3(0f, 0.05f, 0.79f), 0.055f);
        ReadyAndHide(anim, model, g.Ready, g.Hide);
        WeaponClips.Add(anim, "fire", g.Fire, model, WeaponClips.Fire(1f));
        WeaponClips.Add(anim, "pump", WeaponLayout.PumpClip, grip, WeaponClips.Pump);
        WeaponClips.Add(anim, "toreload", WeaponLayout.ToReloadClip, model, WeaponClips.Reload(0.6f));
        // The table's Reload is the clip for a single cartridge here (0.5 s), not a full reload as
        // on the other guns.
        WeaponClips.Add(anim, "reloadonce", g.Reload, model, WeaponClips.Reload(0.7f));
        WeaponClips.Add(anim, "reloadlast", WeaponLayout.ReloadLastClip, model, WeaponClips.Reload(0.5f));
        // The closing stroke: the same pump motion and sound as after a shot, but stretched to 0.8
        // s by Reload2 where "pump" takes 0.45 s.
        WeaponClips.Add(anim, "reloadlast2", g.Reload2, grip, WeaponClips.Pump);
        var f = Authored(new longRifle(), g, Source(o), brass, Point(engine, "shellPos", model, new Vector3(0.03f, 0.05f, 0.0f)), SoundBank.Rifle, WeaponLayout.Rest, WeaponLayout.Aim);
        f.fireAudioSource = Source(o);
        f.pumpSound = SoundBank.Get(SoundBank.Pump);
        f.reloadonceSound = SoundBank.Get(SoundBank.ReloadOnce);
        f.reloadlastSound = SoundBank.Get(SoundBank.ReloadLast);
        f.reloadlast2Sound = SoundBank.Get(SoundBank.Pump);
        f.muzzle = fm; f.muzzlesmoke = sm;
        return o.AddComponent(f);
    }

    private sharpsShooter BuildSharps(Engine engine, SceneObject brass)
    {
        var g = WeaponLayout.LongRifle;
        var (o, anim, model) = WeaponObject(engine, g.Name, WeaponLayout.LongRifleRest);
        Part(engine, "long rifle", model, WeaponModels.LongRifle(), Vector3.Zero);
        // Kept apart from the rifle's mesh and passed on as a scene object, so the weapon can
        // handle the cartridge separately from the gun.
        var bullet = Part(engine, "bullet", model, WeaponModels.Cartridge(), new Vector3(0f, 0.077f, -0.035f));
        var (fm, sm) = Muzzle(engine, "muzzle", "muzzlesmoke", model, new Vector3(0f, 0.05f, 1.01f), 0.07f);
        ReadyAndHide(anim, model, g.Ready, g.Hide);
        WeaponClips.Add(anim, "fire", g.Fire, model, WeaponClips.Fire(1.8f));
        WeaponClips.Add(anim, "reload", g.Reload, model, WeaponClips.Reload(1.1f));
        // The rest pose has to be the one given to WeaponObject above, or the rifle would start
        // away from its normal position. The aim is lowered by 0.01, from -0.115 to -0.125.
        var f = Authored(new sharpsShooter(), g, Source(o), brass, Point(engine, "shellPos", model, new Vector3(0.03f, 0.06f, 0.0f)), SoundBank.Sharps, WeaponLayout.LongRifleRest, WeaponLayout.Aim + new Vector3(0f, -0.01f, 0f));
        f.fireAudioSource = Source(o);
        f.reloadSound = SoundBank.Get(SoundBank.Reload);
        f.bullet = bullet;
        f.muzzle = fm; f.muzzlesmoke = sm;
        return o.AddComponent(f);
    }

    // The HUD ------------------------------------------------------------------------------------

    private void BuildHud(Engine engine, SpawnManager? spawn)
    {
        var canvas = engine.CreateObject("WeaponHUD");
        HudCanvas = canvas;
        canvas.AddComponent(new Canvas { SortOrder = 9 });
        var cr = canvas.AddComponent<UIRect>();
        cr.Stretch();
        // The canvas covers the whole screen, so as a raycast target it would take clicks meant
        // for what lies under it.
        cr.RaycastTarget = false;
        var root = canvas.Transform;

        var cross = engine.CreateObject("WeaponCrosshair", root);
        var c = new Vector2(0.5f, 0.5f);
        // Four ticks, each 8 long and centred 9 from the middle, so they run from 5 to 13 and
        // leave a gap of 5 around the aim point.
        foreach (var (pos, size) in new[] { (new Vector2(0, 9), new Vector2(2, 8)), (new Vector2(0, -9), new Vector2(2, 8)), (new Vector2(9, 0), new Vector2(8, 2)), (new Vector2(-9, 0), new Vector2(8, 2)) })
        {
            var tick = engine.CreateObject("tick", cross.Transform).AddComponent(new UIImage { Color = new Color(0.95f, 0.92f, 0.85f, 0.85f), RaycastTarget = false });
            tick.SetAnchors(c, c);
            tick.AnchoredPosition = pos;
            tick.SizeDelta = size;
        }
        cross.SetActive(false);
        Crosshair = cross;
        // From here on the switcher holds the crosshair, which was switched off above.
        _set.crosshair = cross;

        var anchor = new Vector2(0.5f, 0f);
        var panel = engine.CreateObject("WeaponPanel", root).AddComponent(new UIImage { Color = HudBuilder.PanelColor, RaycastTarget = false });
        panel.SetAnchors(anchor, anchor);
        // Pivot and anchor are both the bottom centre, so the offset of 16 is the space under the
        // panel, which reaches from 16 to 80.
        panel.Pivot = anchor;
        panel.AnchoredPosition = new Vector2(0f, 16f);
        panel.SizeDelta = new Vector2(380f, 64f);
        var weaponName = Label(engine, "WeaponName", panel.Transform, new Vector2(-88f, 14f), new Vector2(190f, 28f), 20f, TextAlign.Left);
        // Positions are centres measured from the panel's centre. Ammo spans -183 to -113, the
        // slash -113 to -93 and the reserve -93 to 7, so they meet edge to edge; with right,
        // centre and left alignment the numbers stay close to the slash. Moving or widening one
        // means shifting its neighbours.
        var ammo = Label(engine, "AmmoText", panel.Transform, new Vector2(-148f, -14f), new Vector2(70f, 30f), 26f, TextAlign.Right);
        var slash = Label(engine, "AmmoSlash", panel.Transform, new Vector2(-103f, -14f), new Vector2(20f, 30f), 26f, TextAlign.Center);
        var reserve = Label(engine, "ReserveText", panel.Transform, new Vector2(-43f, -14f), new Vector2(100f, 30f), 26f, TextAlign.Left);
        var grenades = Label(engine, "GrenadeText", panel.Transform, new Vector2(52f, -14f), new Vector2(120f, 28f), 18f, TextAlign.Left);

        // The one image here that does not switch RaycastTarget off, because it has to receive the
        // pointer.
        var button = engine.CreateObject("WeaponButton", panel.Transform).AddComponent(new UIImage { Color = HudBuilder.ButtonColor });
        button.SetAnchors(c, c);
        button.AnchoredPosition = new Vector2(148f, 8f);
        button.SizeDelta = new Vector2(70f, 40f);
        WeaponButton = button.SceneObject.AddComponent<UIButton>();
        // The button goes to the spawn manager, which also holds the weapon cycle. Without one it
        // is still drawn but has no listener.
        if (spawn != null) WeaponButton.AddListener(spawn.OnWeaponsChangeButton);
        HudBuilder.Hint(Label(engine, "Label", button.Transform, Vector2.Zero, new Vector2(70f, 40f), 18f, TextAlign.Center), "{NextWeapon}");

        // Gets the texts made above along with the sources of their values. cycle may be null,
        // just as spawn may.
        canvas.AddComponent(new WeaponHudView
        {
            set = _set, cycle = spawn, ammoText = ammo, ammoSlash = slash, reserveText = reserve, grenadeText = grenades, weaponText = weaponName,
            panel = panel.SceneObject, playerView = _rig.CameraObject,
        });
    }

    /// <summary>
    /// Anchors to the parent's centre, so pos is an offset from there. Raycasts are off so that a
    /// click on the button's label reaches the button beneath it.
    /// </summary>
    private static UIText Label(Engine engine, string name, Transform parent, Vector2 pos, Vector2 size, float fontSize, TextAlign align)
    {
        var c = new Vector2(0.5f, 0.5f);
        var t = engine.CreateObject(name, parent).AddComponent(new UIText { FontSize = fontSize, Align = align, Color = HudBuilder.TextColor, RaycastTarget = false });
        t.SetAnchors(c, c);
        t.AnchoredPosition = pos;
        t.SizeDelta = size;
        return t;
    }
}
