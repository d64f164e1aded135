/*
 * Keeps the player's health and carries a hit through to the game-over screen. VitalsStep runs
 * each frame for regeneration and the two needs, while hits come in through ApplyDamage, directly
 * or by way of ApplyDamageEmerald or a negative HealPlayer. ApplyDamage weighs the block, logs the
 * hit, lowers health, plays the pain effects and last sends Die, which starts the Gameover
 * routine. Health below 1 means dead throughout, and neither healing nor damage brings such a
 * player back. blockState and zoomed are shared with ZoomStep, which raises and drops the guard.
 * Fade is a separate routine for the ending at dawn.
 */
using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>Health, hunger and thirst; damage with blocking, pain and camera kick; death, game over and the dawn.</summary>
public sealed partial class FPSPlayer
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool showHealth = true;
    public bool showHpUnderZero = true;
    public bool invulnerable;
    public bool regenerateHealth;
    /// <summary>
    /// Regeneration starts only below this value, but HealPlayer caps at maximumHitPoints, so the
    /// last tick can pass it slightly: 99.9 plus 25 * 0.02 gives 100.4.
    /// </summary>
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    public float timeLastDamaged;
    /// <summary>Hunger; a starving death goes out as the message "Die".</summary>
    public readonly PlayerNeed Hunger = new() { dieByMessage = true };
    public readonly PlayerNeed Thirst = new() { kind = DamageKind.Thirst };
    /// <summary>The latest hits, for the death recap.</summary>
    public readonly HurtLog Hurts = new();
    /// <summary>The game-over panel's line of what hurt the player last.</summary>
    public UIText? GameoverRecap;
    /// <summary>
    /// These three hold a label for one hit: NextDamageFrom fills them and the next ApplyDamage
    /// uses them up, so the two calls must follow each other directly.
    /// </summary>
    private DamageKind _nextKind;
    private Vector3 _nextFrom;
    private bool _nextSet;

    // The needs under the names the scene and the framework use.
    public bool usePlayerHunger { get => Hunger.use; set => Hunger.use = value; }
    public bool usePlayerThirst { get => Thirst.use; set => Thirst.use = value; }
    public float maxHungerPoints { get => Hunger.maxPoints; set => Hunger.maxPoints = value; }
    public float maxThirstPoints { get => Thirst.maxPoints; set => Thirst.maxPoints = value; }
    public float hungerInterval { get => Hunger.interval; set => Hunger.interval = value; }
    public float thirstInterval { get => Thirst.interval; set => Thirst.interval = value; }
    public float hungerPoints { get => Hunger.points; set => Hunger.points = value; }
    public float thirstPoints { get => Thirst.points; set => Thirst.points = value; }
    public float lastHungerTime { get => Hunger.lastTime; set => Hunger.lastTime = value; }
    public float lastThirstTime { get => Thirst.lastTime; set => Thirst.lastTime = value; }
    public float starveInterval { get => Hunger.damageInterval; set => Hunger.damageInterval = value; }
    public float thirstDmgInterval { get => Thirst.damageInterval; set => Thirst.damageInterval = value; }
    public float starveDmgAmt { get => Hunger.damageAmount; set => Hunger.damageAmount = value; }
    public float thirstDmgAmt { get => Thirst.damageAmount; set => Thirst.damageAmount = value; }
    public float lastStarveTime { get => Hunger.lastDamageTime; set => Hunger.lastDamageTime = value; }
    public float lastThirstDmgTime { get => Thirst.lastDamageTime; set => Thirst.lastDamageTime = value; }
    public SceneObject? hungerUiObj { get => Hunger.uiObj; set => Hunger.uiObj = value; }
    public SceneObject? hungerUiObjShadow { get => Hunger.uiObjShadow; set => Hunger.uiObjShadow = value; }
    public SceneObject? thirstUiObj { get => Thirst.uiObj; set => Thirst.uiObj = value; }
    public SceneObject? thirstUiObjShadow { get => Thirst.uiObjShadow; set => Thirst.uiObjShadow = value; }
    public float gotHitTimer = -1f;
    public Color PainColor = new(0.6f, 0f, 0f, 0.45f);
    public Color painFadeColor;
    public float painScreenKickAmt = 0.016f;
    public SceneObject? blockParticles;
    public float blockParticlesPos = 0.5f;
    public bool blockState;
    public float blockAngle;
    public AudioClip? painLittle, painBig, painDrown, die, dieDrown;
    public SceneObject? GameoverPanel, GameCompletePanel;
    public SceneObject?[] GameoverHintsExterior = Array.Empty<SceneObject?>();
    public SceneObject?[] GameoverHintsInterior = Array.Empty<SceneObject?>();
    public UIImage? FadeImage;
    public SceneObject? DayLight, FPSCamera, CutSceneCamera;
    public SkyMaterial? SkyboxDawn;
    public UIImage? HealthImage;
    public SceneObject? healthUiObj, healthUiObjShadow;

    private VitalDisplay? _health, _healthShadow;
    private bool _dead;

    /// <summary>The way out at dawn is being shown (from the last door until the game-complete panel).</summary>
    public bool DawnRunning { get; private set; }

    /// <summary>Fraction of the way the latest hit turned the view towards its kick.</summary>
    public float LastKickFraction { get; private set; }

    public static readonly Color TextYellow = Color.Yellow;
    public static readonly Color TextRed = Color.Red;

    private static readonly WaitForSeconds TwoSeconds = new(2f), FadeStep = new(0.01f), OneSecondWait = new(1f), CutSceneWait = new(20f);

    private void SetUpVitalsHud()
    {
        _health = healthUiObj?.GetComponent<VitalDisplay>();
        _healthShadow = healthUiObjShadow?.GetComponent<VitalDisplay>();
        ShowHealth();
        Hunger.SetUpHud();
        Thirst.SetUpHud();
        // Start-up fills by the raw hit points; the health display's own bar uses value / 100.
        if (HealthImage != null) HealthImage.FillAmount = hitPoints;
        // Comes after ShowHealth on purpose of order: the display starts white whatever the hit
        // points, and takes its warning colour at the next ShowHealth.
        _health?.SetColor(Color.White);
        if (!showHealth) healthUiObj?.SetActive(false);
    }

    private static void ShowRounded(VitalDisplay? main, VitalDisplay? shadow, float value)
    {
        // A living player has at least 1 hit point, so rounding does not show 0 before death.
        int v = GameMath.RoundToInt(value);
        main?.Show(v);
        shadow?.Show(v);
    }

    private void ShowHealth()
    {
        ShowRounded(_health, _healthShadow, hitPoints);
        if (_health == null) return;
        // The colour goes by the unrounded value: 25.4 reads as 25 but is yellow, while 25 itself
        // is red. Above 40 the display's own text colour returns.
        _health.SetColor(hitPoints <= 25f ? TextRed : hitPoints <= 40f ? TextYellow : _health.textColor);
    }

    private void VitalsStep()
    {
        float now = Time.TimeF;
        if (regenerateHealth && hitPoints < maxRegenHealth && now - timeLastDamaged > healthRegenDelay)
            HealPlayer(healthRegenRate * Time.FrameDeltaTime, false);

        var settings = GameSettings.Of(Engine);
        // The factors are set again before every step, so a changed difficulty setting counts from
        // the same frame on.
        Hunger.intervalScale = Difficulty.HungerIntervalFactor(settings);
        Thirst.intervalScale = Difficulty.ThirstIntervalFactor(settings);
        Hunger.Step(this, now);
        Thirst.Step(this, now);
    }

    internal void PainFlash(Color c)
    {
        // The comfort setting scales the flash's alpha: 0.5 at a factor of 0.5 becomes 0.25. At 0
        // the fade object is not even switched on.
        float k = Comfort.Flash(Engine);
        if (k <= 0f) return;
        c = c.WithAlpha(c.A * k);
        // Start leaves this object inactive, so it is switched on before the fade begins.
        painFadeObj?.SetActive(true);
        PainFadeComponent?.FadeIn(c, 0.75f);
    }

    /// <summary>Changes health by healAmt; a negative amount from anything but hunger or thirst is damage.</summary>
    public void HealPlayer(float healAmt, bool isHungryThirsty = false)
    {
        // NaN must not reach hitPoints: each comparison with it is false, so the test for below 1
        // would not see the player as dead.
        if (!float.IsFinite(healAmt)) { Log.LogWarning($"HealPlayer: ignored a heal of {healAmt}"); return; }
        if (hitPoints < 1) return;
        // Near the top the heal is cut to fit: 190 plus 25 gives 200 with the default maximum.
        if (hitPoints + healAmt > maximumHitPoints) hitPoints = maximumHitPoints;
        else if (healAmt < 0 && !isHungryThirsty)
        {
            // Passed on without an attacker, so it cannot be blocked. ApplyDamage refreshes the
            // display itself, hence the return.
            ApplyDamage(-healAmt, null, false);
            return;
        }
        // Starving and parched ticks hurt like any damage: an invulnerable player only sees them.
        else if (healAmt >= 0) hitPoints += healAmt;
        else if (!invulnerable) LoseHealth(-healAmt);
        // A hunger or thirst tick also ends here. Unlike ApplyDamage, this path sends no Die and
        // leaves timeLastDamaged alone, so the tick does not hold up regeneration.
        ShowHealth();
    }

    /// <summary>Takes health away; a player brought below 1 is dead and has 0, never less.</summary>
    private void LoseHealth(float amount)
    {
        hitPoints -= amount;
        if (hitPoints < 1f) hitPoints = 0f;
    }

    public void UpdateHunger(float hungerAmt) => Hunger.Change(this, hungerAmt, Time.TimeF);

    public void UpdateThirst(float thirstAmt) => Thirst.Change(this, thirstAmt, Time.TimeF);

    /// <summary>Damage packed as (damage, attacker transform, melee flag), for messages that carry one argument.</summary>
    public void ApplyDamageEmerald(object?[] DamageArray)
    {
        if (DamageArray == null || DamageArray.Length < 3) { Log.LogWarning("ApplyDamageEmerald: expected three values"); return; }
        // A boxed float is taken as it is, other numbers are converted, and null counts as 0. A
        // value that cannot be converted throws.
        float dmg = DamageArray[0] is float f ? f : Convert.ToSingle(DamageArray[0] ?? 0f, System.Globalization.CultureInfo.InvariantCulture);
        // Anything but a Transform in the second place becomes null, which rules out a block.
        ApplyDamage(dmg, DamageArray[1] as Transform, DamageArray[2] is bool b && b);
    }

    /// <summary>Says what the next <see cref="ApplyDamage"/> comes from (the recap's kind and place).</summary>
    public void NextDamageFrom(DamageKind kind, Vector3 from)
    {
        _nextKind = kind;
        _nextFrom = from;
        _nextSet = true;
    }

    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        var kind = _nextSet ? _nextKind : attacker != null ? DamageKind.Zombie : DamageKind.Other;
        var from = _nextSet ? _nextFrom : attacker?.Position ?? Transform.Position;
        // Cleared before the checks below, so a hit that is then ignored still uses up its label
        // and cannot pass it to a later one.
        _nextSet = false;
        // A negative amount would add health in LoseHealth. Zero is let through and still counts
        // as a hit for the log, the flash and the regeneration delay.
        if (!float.IsFinite(damage) || damage < 0f)
        {
            Log.LogWarning($"ApplyDamage: ignored a damage of {damage} (must be a number of 0 or more)");
            return;
        }
        if (hitPoints < 1)
        {
            if (!showHpUnderZero) hitPoints = 0;
            return;
        }
        float now = Time.TimeF;
        var w = Weapon;
        var view = mainCamTransform;

        // Block.
        if (attacker != null && w.zoomIsBlock && w.blockDefense > 0 && zoomed
            && (!w.onlyBlockMelee || isMeleeAttack) && now - w.shootStartTime > w.fireRate)
        {
            var d = attacker.Position - Transform.Position;
            // An attacker on the very same spot has no direction to normalize and counts as
            // straight ahead.
            d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Transform.Forward;
            blockAngle = Vector3.Dot(d, Transform.Forward);
            // The dot product is 1 straight ahead, 0 at the side and -1 behind, so a coverage of
            // 0.5 blocks within 60 degrees of the facing.
            if (blockAngle > w.blockCoverage)
            {
                otherfx?.PlayOneShot(w.blockSound, 1f);
                if (blockParticles != null)
                {
                    var cc = CameraControlComponent;
                    if (cc != null && cc.thirdPersonActive && view != null)
                        blockParticles.Transform.Position = Transform.Position + view.Forward * blockParticlesPos + Transform.Up * 0.5f;
                    else if (view != null)
                        blockParticles.Transform.Position = view.Position + view.Forward * (blockParticlesPos + (cc?.zoomDistance ?? 0) + (cc?.currentDistance ?? 0));
                    foreach (var ps in blockParticles.GetComponentsInChildren<ParticleSystem>())
                        ps.Emit(GameMath.RoundToInt(ps.EmissionRate));
                }
                blockState = true;
                // A defence of 0.75 turns 20 damage into 5. The log, the health loss, the choice
                // of pain sound and the kick below use the reduced value.
                damage *= 1f - w.blockDefense;
            }
        }

        // An invulnerable player gets this far too: the hit is logged and restarts the
        // regeneration delay, and only the loss of health is skipped.
        timeLastDamaged = now;
        Hurts.Add(now, kind, damage, from);
        if (!invulnerable) LoseHealth(damage);
        ShowHealth();

        if (!blockState)
        {
            painFadeColor = PainColor.WithAlpha(PainColor.A + Random.Range(0f, 0.1f));
            PainFlash(painFadeColor);
        }

        if (now > gotHitTimer)
        {
            var motor = MotorComponent;
            if (motor != null && motor.holdingBreath)
            {
                if (painDrown != null) otherfx?.PlayOneShot(painDrown, 1f);
            }
            else if (!blockState && painLittle != null && painBig != null)
            {
                // Health is already lowered here, so a small hit that takes the player below 40
                // also gets the big sound.
                otherfx?.PlayOneShot(damage > 30f || hitPoints < 40f ? painBig : painLittle, 1f);
            }
            // The pause of 0.5 to 0.75 s starts even when no sound was played, as after a blocked
            // hit.
            gotHitTimer = now + Random.Range(0.5f, 0.75f);
        }

        var camCtl = CameraControlComponent;
        if ((camCtl == null || !camCtl.thirdPersonActive) && view != null)
        {
            int a = KickDraw(), b = KickDraw();
            var e = view.LocalEulerAngles;
            var target = GameMath.Euler(e.X - a, e.Y - b, e.Z);
            // With the default 0.016 the divisor is 0.16, so 0.008 damage gives 0.05 and anything
            // from 0.024 up meets the cap of 0.15. At the cap, a 100 degree kick on one axis turns
            // the view by about 15 degrees.
            float fraction = damage / (painScreenKickAmt * 10f);
            if (zoomed && !w.zoomIsBlock) fraction /= 3f;
            // Replaces the value worked out from damage, so a blocked hit nudges the view equally
            // whatever its strength.
            if (blockState) fraction = 0.025f;
            fraction = Math.Clamp(fraction, 0f, 0.15f);
            LastKickFraction = fraction;
            // Only the turn depends on the comfort setting; LastKickFraction is recorded either
            // way.
            if (Comfort.CameraShake(Engine)) view.LocalRotation = Quaternion.Slerp(view.LocalRotation, target, fraction);
        }

        if (w.zoomIsBlock)
        {
            // When the hit breaks the guard, blockState stays true so that ZoomStep refuses to
            // raise it again until the button is let go. Otherwise the flag is cleared at once and
            // the guard holds for the next hit.
            if (blockState && w.hitCancelsBlock) zoomed = false;
            else blockState = false;
        }

        // Sent by name, so renaming the Die method would break this call. It comes last, after the
        // log and display have taken in the fatal hit.
        if (hitPoints < 1) SceneObject.SendMessage("Die");
    }

    /// <summary>A kick angle from -99 to 100, with small values pushed out to 50.</summary>
    private int KickDraw()
    {
        int v = Random.Range(100, -100);
        // A draw of 12 becomes 50 and -7 becomes -50, while 73 stays. A draw of 0 passes both
        // tests and gives no kick on that axis.
        if (v > 0 && v < 50) v = 50;
        else if (v < 0 && v > -50) v = -50;
        return v;
    }

    public void Die()
    {
        // The message may arrive more than once, and only the first may start the game-over
        // routine.
        if (_dead || invulnerable) return;
        _dead = true;
        // With this off, BulletTimeStep eases the clock back towards 1 during the wait before the
        // panel.
        bulletTimeActive = false;
        var motor = MotorComponent;
        otherfx?.PlayOneShot(motor != null && motor.drowning ? dieDrown : die, 1f);
        motor?.ZeroInput();
        motor?.CancelSprint();
        // The mover reads the sticks itself: a dead player stops walking.
        if (_mover != null) _mover.respondstoInput = false;
        ScreenFadeComponent?.StopAllRoutines();
        StartRoutine(Gameover());
    }

    /// <summary>The game-over screen two seconds after death, with a tip for where the player died.</summary>
    public IEnumerator Gameover()
    {
        yield return TwoSeconds;
        if (GameoverRecap != null) GameoverRecap.Text = Hurts.Recap(Time.TimeF, Transform);
        GameoverPanel?.SetActive(true);
        var hints = ObjectiveStage.Get(Engine) > 2 ? GameoverHintsInterior : GameoverHintsExterior;
        // The length test keeps an empty list from being indexed, and an empty slot simply shows
        // no tip.
        if (hints.Length > 0) hints[Random.Range(0, hints.Length)]?.SetActive(true);
        // Stops the clock last. Update ignores the pause key below 1 hit point, so that key cannot
        // start it again.
        Time.TimeScale = 0;
    }

    public void RestartMap()
    {
        // Gameover left the clock at 0. The restarting flag set below makes BulletTimeStep return
        // before it changes the time scale or the physics step.
        Time.TimeScale = 1;
        ScreenFadeComponent?.StopAllRoutines();
        restarting = true;
        MotorComponent?.ZeroInput();
        MotorComponent?.CancelSprint();
        Weapon.StopShooting();
    }

    /// <summary>The way out at dawn: white-out, daylight, the cut-scene around the house, the game-complete panel.</summary>
    public IEnumerator Fade(bool fadeAway)
    {
        Log.LogError("Fade");
        if (FadeImage != null) FadeImage.Enabled = true;
        if (!fadeAway) yield break;
        // Set only for a real fade-out and cleared at the very end, so stopping the routine
        // halfway would leave it true.
        DawnRunning = true;
        float i = 0;
        while (i <= 1)
        {
            if (FadeImage != null) FadeImage.Color = Color.White.WithAlpha(i);
            Log.Log("abc1");
            yield return FadeStep;
            // Adds one frame's time per pass: at 0.02 s a frame, about 50 passes or one second to
            // full white.
            i += Time.FrameDeltaTime;
        }
        // The change to daylight happens while the screen is white, which hides the jump.
        DayLight?.SetActive(true);
        FPSCamera?.SetActive(false);
        crosshairUiObj?.SetActive(false);
        // The first loop leaves i above 1, so it is set back before counting down.
        i = 1;
        while (i >= 0)
        {
            if (FadeImage != null) FadeImage.Color = Color.White.WithAlpha(i);
            Log.Log("abc2");
            yield return FadeStep;
            i -= Time.FrameDeltaTime;
        }
        if (SkyboxDawn != null) Engine.Render.Sky = SkyboxDawn;
        CutSceneCamera?.SetActive(true);
        yield return OneSecondWait;
        var anim = CutSceneCamera?.GetComponent<Animator>();
        if (anim != null) anim.Enabled = true;
        yield return CutSceneWait;
        GameCompletePanel?.SetActive(true);
        DawnRunning = false;
        ChainStatus.MarkGameComplete(Engine);
    }
}
