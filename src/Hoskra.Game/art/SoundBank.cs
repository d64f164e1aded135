namespace Hoskra.Game;

/// <summary>
/// Every sound of the game, synthesised in code on first use and cached. Ask by name:
/// <c>SoundBank.Get(SoundBank.WalkLoop)</c>. Each clip has its own fixed seed, so it is the same
/// on every run and never draws from the game's random sequence. <see cref="WarmUp"/> builds
/// them all ahead of time (in parallel) for a loading screen.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;
    /// <summary>For sounds whose bite lives above 8 kHz: gunshots, chimes, clicks.</summary>
    public const int HighRate = 44100;

    // Player movement and body
    public const string WalkLoop = "walkloop";
    public const string RunLoop = "runloop";
    public const string CrouchLoop = "crouchloop";
    public const string WalkLoopDirt = "walkloopdirt", RunLoopDirt = "runloopdirt", CrouchLoopDirt = "crouchloopdirt";
    public const string WalkLoopWood = "walkloopwood", RunLoopWood = "runloopwood", CrouchLoopWood = "crouchloopwood";
    public const string ClimbLoop = "climbloop";
    public const string JumpClip = "jumpclip";
    public const string LandClip = "landclip";
    public const string Hurt1 = "hurt1";
    public const string Hurt2 = "hurt2";
    public const string Hurt3 = "hurt3";
    public const string Hurt4 = "hurt4";
    public const string PainLittle = "painLittle";
    public const string PainBig = "painBig";
    public const string Die = "die";
    public const string Heartbeat = "heartbeat";

    // Forest and world
    public const string Wind = "wind";
    public const string Crickets = "crickets";
    public const string Owl = "owl";
    public const string BranchCrack = "branchcrack";
    public const string WolfHowl = "wolfhowl";
    public const string DawnBirds = "dawnbirds";
    public const string MenuAmbience = "menuambience";
    public const string BeeBuzz = "beebuzz";
    public const string BushRustle = "bushrustle";

    // Objects
    public const string KeyGlitter = "keyglitter";
    public const string KeyPickup = "keypickup";
    public const string ChestOpen = "chestopen";
    public const string LidThud = "lidthud";
    public const string DoorCreak = "doorcreak";
    public const string DoorLocked = "doorlocked";
    public const string HouseEnter = "houseenter";
    public const string WindowClose = "windowclose";
    public const string WindowOpen = "windowopen";
    public const string PaperPickup = "paperpickup";
    public const string Pickup = "pickup";
    public const string Eat = "eat";
    public const string Drink = "drink";
    public const string Heal = "heal";
    public const string ItemPlace = "itemplace";
    public const string ItemDiscard = "itemdiscard";
    public const string Block = "block";

    // Threats
    public const string WitchBreath = "witchbreath";
    public const string WitchWhisper = "witchwhisper";
    public const string WitchShriek = "witchshriek";
    public const string WitchStep = "witchstep";
    public const string ZombieGroan1 = "zombiegroan1";
    public const string ZombieGroan2 = "zombiegroan2";
    public const string ZombieGroan3 = "zombiegroan3";
    public const string ZombieAttack = "zombieattack";
    public const string ZombieStep = "zombiestep";
    public const string ZombieDie = "zombiedie";

    // Interface and feedback
    public const string BulletTimeEnter = "bulletTimeEnter";
    public const string BulletTimeExit = "bulletTimeExit";
    public const string HitMarker = "hitmarker";
    public const string UiClick = "uiclick";
    public const string Popup = "popup";
    public const string Coin = "coin";
    public const string GameOver = "gameover";

    // Weapons
    public const string Shotgun = "shotgun";
    public const string Revolver = "revolver";
    public const string Rifle = "rifle";
    public const string Sharps = "sharps";
    public const string EmptyClick = "emptyclick";
    public const string Reload = "reload";
    public const string ReloadOnce = "reloadonce";
    public const string Pump = "pump";
    public const string ReloadLast = "reloadlast";
    public const string BreakOpen = "breakopen";
    public const string RevolverReload = "revolverreload";
    public const string WeaponReady = "weaponready";
    public const string ShellCasing = "shellcasing";
    public const string HatchetSwing = "hatchetswing";
    public const string HatchetSwing2 = "hatchetswing2";
    public const string HatchetHit = "hatchethit";
    public const string GrenadeThrow = "grenadethrow";
    public const string Explosion = "explosion";

    private readonly record struct Recipe(int SampleRate, bool Loop, Func<SynthRandom, int, float[]> Make);

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        [WalkLoop] = new(Rate, true, SoundRecipesMovement.WalkLoop),
        [RunLoop] = new(Rate, true, SoundRecipesMovement.RunLoop),
        [CrouchLoop] = new(Rate, true, SoundRecipesMovement.CrouchLoop),
        [WalkLoopDirt] = new(Rate, true, SoundRecipesMovement.WalkLoopDirt),
        [RunLoopDirt] = new(Rate, true, SoundRecipesMovement.RunLoopDirt),
        [CrouchLoopDirt] = new(Rate, true, SoundRecipesMovement.CrouchLoopDirt),
        [WalkLoopWood] = new(Rate, true, SoundRecipesMovement.WalkLoopWood),
        [RunLoopWood] = new(Rate, true, SoundRecipesMovement.RunLoopWood),
        [CrouchLoopWood] = new(Rate, true, SoundRecipesMovement.CrouchLoopWood),
        [ClimbLoop] = new(Rate, true, SoundRecipesMovement.ClimbLoop),
        [JumpClip] = new(Rate, false, SoundRecipesMovement.Jump),
        [LandClip] = new(Rate, false, SoundRecipesMovement.Land),
        [Hurt1] = new(Rate, false, SoundRecipesVoices.Hurt1),
        [Hurt2] = new(Rate, false, SoundRecipesVoices.Hurt2),
        [Hurt3] = new(Rate, false, SoundRecipesVoices.Hurt3),
        [Hurt4] = new(Rate, false, SoundRecipesVoices.Hurt4),
        [PainLittle] = new(Rate, false, SoundRecipesVoices.PainLittle),
        [PainBig] = new(Rate, false, SoundRecipesVoices.PainBig),
        [Die] = new(Rate, false, SoundRecipesVoices.Die),
        [Heartbeat] = new(Rate, true, SoundRecipesObjects.Heartbeat),

        [Wind] = new(Rate, true, SoundRecipesForest.Wind),
        [Crickets] = new(Rate, true, SoundRecipesForest.Crickets),
        [Owl] = new(Rate, false, SoundRecipesVoices.Owl),
        [BranchCrack] = new(Rate, false, SoundRecipesForest.BranchCrack),
        [WolfHowl] = new(Rate, false, SoundRecipesVoices.WolfHowl),
        [DawnBirds] = new(Rate, true, SoundRecipesForest.DawnBirds),
        [MenuAmbience] = new(Rate, true, SoundRecipesForest.MenuAmbience),
        [BeeBuzz] = new(Rate, true, SoundRecipesForest.BeeBuzz),
        [BushRustle] = new(Rate, false, SoundRecipesForest.BushRustle),

        [KeyGlitter] = new(HighRate, false, SoundRecipesObjects.KeyGlitter),
        [KeyPickup] = new(HighRate, false, SoundRecipesObjects.KeyPickup),
        [ChestOpen] = new(Rate, false, SoundRecipesObjects.ChestOpen),
        [LidThud] = new(Rate, false, SoundRecipesObjects.LidThud),
        [DoorCreak] = new(Rate, false, SoundRecipesObjects.DoorCreak),
        [DoorLocked] = new(Rate, false, SoundRecipesObjects.DoorLocked),
        [HouseEnter] = new(Rate, false, SoundRecipesObjects.HouseEnter),
        [WindowClose] = new(Rate, false, SoundRecipesObjects.WindowClose),
        [WindowOpen] = new(Rate, false, SoundRecipesObjects.WindowOpen),
        [PaperPickup] = new(Rate, false, SoundRecipesObjects.PaperPickup),
        [Pickup] = new(Rate, false, SoundRecipesObjects.Pickup),
        [Eat] = new(Rate, false, SoundRecipesObjects.Eat),
        [Drink] = new(Rate, false, SoundRecipesObjects.Drink),
        [Heal] = new(Rate, false, SoundRecipesObjects.Heal),
        [ItemPlace] = new(Rate, false, SoundRecipesObjects.ItemPlace),
        [ItemDiscard] = new(Rate, false, SoundRecipesObjects.ItemDiscard),
        [Block] = new(Rate, false, SoundRecipesObjects.Block),

        [WitchBreath] = new(Rate, true, SoundRecipesVoices.WitchBreath),
        [WitchWhisper] = new(Rate, false, SoundRecipesVoices.WitchWhisper),
        [WitchShriek] = new(HighRate, false, SoundRecipesVoices.WitchShriek),
        [WitchStep] = new(Rate, false, SoundRecipesMovement.WitchStep),
        [ZombieGroan1] = new(Rate, false, SoundRecipesVoices.ZombieGroan1),
        [ZombieGroan2] = new(Rate, false, SoundRecipesVoices.ZombieGroan2),
        [ZombieGroan3] = new(Rate, false, SoundRecipesVoices.ZombieGroan3),
        [ZombieAttack] = new(Rate, false, SoundRecipesVoices.ZombieAttack),
        [ZombieStep] = new(Rate, false, SoundRecipesMovement.ZombieStep),
        [ZombieDie] = new(Rate, false, SoundRecipesVoices.ZombieDie),

        [BulletTimeEnter] = new(Rate, false, SoundRecipesUi.BulletTimeEnter),
        [BulletTimeExit] = new(Rate, false, SoundRecipesUi.BulletTimeExit),
        [HitMarker] = new(HighRate, false, SoundRecipesUi.HitMarker),
        [UiClick] = new(HighRate, false, SoundRecipesUi.UiClick),
        [Popup] = new(HighRate, false, SoundRecipesUi.Popup),
        [Coin] = new(HighRate, false, SoundRecipesUi.Coin),
        [GameOver] = new(Rate, false, SoundRecipesUi.GameOver),

        [Shotgun] = new(HighRate, false, SoundRecipesWeapons.Shotgun),
        [Revolver] = new(HighRate, false, SoundRecipesWeapons.Revolver),
        [Rifle] = new(HighRate, false, SoundRecipesWeapons.Rifle),
        [Sharps] = new(HighRate, false, SoundRecipesWeapons.Sharps),
        [EmptyClick] = new(HighRate, false, SoundRecipesWeapons.EmptyClick),
        [Reload] = new(HighRate, false, SoundRecipesWeapons.Reload),
        [ReloadOnce] = new(HighRate, false, SoundRecipesWeapons.ReloadOnce),
        [Pump] = new(HighRate, false, SoundRecipesWeapons.Pump),
        [ReloadLast] = new(HighRate, false, SoundRecipesWeapons.ReloadLast),
        [BreakOpen] = new(HighRate, false, SoundRecipesWeapons.BreakOpen),
        [RevolverReload] = new(HighRate, false, SoundRecipesWeapons.RevolverReload),
        [WeaponReady] = new(Rate, false, SoundRecipesWeapons.WeaponReady),
        [ShellCasing] = new(HighRate, false, SoundRecipesWeapons.ShellCasing),
        [HatchetSwing] = new(Rate, false, SoundRecipesWeapons.HatchetSwing),
        [HatchetSwing2] = new(Rate, false, SoundRecipesWeapons.HatchetSwing2),
        [HatchetHit] = new(Rate, false, SoundRecipesWeapons.HatchetHit),
        [GrenadeThrow] = new(Rate, false, SoundRecipesWeapons.GrenadeThrow),
        [Explosion] = new(Rate, false, SoundRecipesWeapons.Explosion),
    };

    private static readonly string[] AllNames = BuildNames();
    // One lazy slot per clip: a clip asked for while the warm-up is making it waits for that make instead of starting another.
    private static readonly Dictionary<string, Lazy<AudioClip>> Cache = BuildCache();

    private static Dictionary<string, Lazy<AudioClip>> BuildCache()
    {
        var cache = new Dictionary<string, Lazy<AudioClip>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, recipe) in Recipes)
            cache[name] = new Lazy<AudioClip>(() => Make(name, recipe), LazyThreadSafetyMode.ExecutionAndPublication);
        return cache;
    }

    private static string[] BuildNames()
    {
        var names = new string[Recipes.Count];
        Recipes.Keys.CopyTo(names, 0);
        return names;
    }

    /// <summary>Every clip name the bank can make.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>True for clips built to repeat seamlessly (footsteps, wind, crickets, breath, buzz, heartbeat...).</summary>
    public static bool IsLoop(string name) => Recipes.TryGetValue(name, out var r) && r.Loop;

    /// <summary>The clip with that name (case ignored), made on first use; null for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Cache.TryGetValue(name, out var slot) ? slot.Value : null;
    }

    /// <summary>True once the clip has been made (by a <see cref="Get(string)"/> or the warm-up).</summary>
    public static bool IsReady(string name) => Cache.TryGetValue(name, out var slot) && slot.IsValueCreated;

    /// <summary>
    /// As <see cref="Get(string)"/>, and writes to the engine's log: a warning for an unknown name,
    /// an error (once) for a sound that could not be made and plays as silence.
    /// </summary>
    public static AudioClip? Get(Engine engine, string name)
    {
        var clip = Get(name);
        if (clip == null) engine.Log.LogWarning("SoundBank: no sound named \"" + name + "\"");
        else ReportFailure(engine, clip.Name);
        return clip;
    }

    internal static void ReportFailure(Engine engine, string name)
    {
        if (Failures.TryRemove(name, out var why)) engine.Log.LogFault("SoundBank: sound \"" + name + "\" could not be made (" + why + "); it plays as silence");
    }

    /// <summary>The player's pain grunts, for the character controller's hurt list.</summary>
    public static AudioClip[] HurtSounds() => new[] { Get(Hurt1)!, Get(Hurt2)!, Get(Hurt3)!, Get(Hurt4)! };

    public static AudioClip[] ZombieGroans() => new[] { Get(ZombieGroan1)!, Get(ZombieGroan2)!, Get(ZombieGroan3)! };

    public static AudioClip[] HatchetSwings() => new[] { Get(HatchetSwing)!, Get(HatchetSwing2)! };

    /// <summary>Makes every clip now, spread over the processor's cores.</summary>
    public static void WarmUp()
    {
        Parallel.ForEach(AllNames, name => Get(name));
    }

    /// <summary>
    /// Starts <see cref="WarmUp"/> on worker threads and returns at once, for a loading screen
    /// or the program's start. Clips asked for meanwhile are made or waited for as needed.
    /// </summary>
    public static Task WarmUpInBackground() => Task.Run(WarmUp);

    /// <summary>Fresh samples for a clip, bypassing the cache (tests compare two makes).</summary>
    internal static AudioClip? Render(string name) =>
        Recipes.TryGetValue(name, out var recipe) ? Make(name, recipe) : null;

    // Recipes that threw, waiting to be reported by the next Get that has a log to write to.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Failures = new();

    private static AudioClip Make(string name, Recipe recipe) => Make(name, recipe.SampleRate, recipe.Make);

    internal static AudioClip Make(string name, int sampleRate, Func<SynthRandom, int, float[]> make)
    {
        // The canonical spelling keys the seed, so "PainBig" and "painBig" are the same sound.
        string canonical = name;
        foreach (var n in AllNames) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { canonical = n; break; }
        var rng = new SynthRandom(SynthRandom.SeedOf(canonical));
        float[] samples;
        try
        {
            samples = make(rng, sampleRate);
        }
        catch (Exception e)
        {
            // A broken recipe costs one sound, never the game: a moment of silence stands in.
            Failures[canonical] = e.GetType().Name + ": " + e.Message;
            samples = new float[sampleRate / 10];
        }
        for (int i = 0; i < samples.Length; i++)
        {
            // Last guard: a recipe bug must never reach the speakers as NaN or a full-scale spike.
            float s = samples[i];
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(canonical, samples, sampleRate);
    }
}
