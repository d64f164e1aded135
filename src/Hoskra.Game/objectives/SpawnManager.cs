using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// On the player: keeps the witch coming back (in front of the player in the forest, at an open
/// window in the house), spawns zombies while the player is inside one of the four zombie areas
/// and clears the unseen ones after the player leaves, holds the witch back for a limited time
/// when the player enters the house, and hurts the player inside damage volumes. Driven by the
/// player's trigger contacts and its own routines.
/// </summary>
public sealed partial class SpawnManager : Component, INpcDeathHandler
{
    public const string ZombiesArea1Tag = "ZombiesArea1";
    public const string ZombiesArea2Tag = "ZombiesArea2";
    public const string ZombiesArea3Tag = "ZombiesArea3";
    public const string ZombiesArea4Tag = "ZombiesArea4";
    public const string HouseInteriorTag = "HouseInterior";
    public const string DamageTriggerTag = "DamageTrigger";
    public const string NoWitchAreaTag = "NoWitchArea";

    public SceneObject enemy = null!;
    public Vector2 spawnTimeRange;
    public float factoreOfDecreaseSpawnTime = 3f;
    public float spawnTime = 90f;
    public Vector2 spawnDistanceRange = new(12f, 20f);
    public SceneObject[] Zombies = Array.Empty<SceneObject>();
    public bool ZombiesArea1, ZombiesArea2, ZombiesArea3, ZombiesArea4;
    public bool HouseInterior;
    public SceneObject[] ZombieSpawnPositions = Array.Empty<SceneObject>();
    /// <summary>The weapon cycle and the flashlight (their handlers are in SpawnManagerWeapons).</summary>
    public SceneObject[] Weapons = Array.Empty<SceneObject>();
    public SceneObject? FlashLight;
    public List<SceneObject> ZombiesList = new();
    public int Counter = 60;
    public SceneObject? HouseInteriorCube;
    public Transform[] WindowsSpawnPositions = Array.Empty<Transform>();
    public SceneObject[] Windows = Array.Empty<SceneObject>();
    public int RandomNumber;
    public List<int> openWindowsIndex = new();

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds TenSeconds = new(10f);
    private static readonly WaitForSeconds FiveSeconds = new(5f);
    private static readonly string[] AreaEnterTexts = { "ZombiesArea1Enter", "ZombiesArea2Enter", "ZombiesArea3Enter", "ZombiesArea4Enter" };

    private FPSPlayer? _player;

    public override void Awake()
    {
        _player = GetComponent<FPSPlayer>();
        // The first copy of a zombie would otherwise cost the frame the player walks into an area.
        foreach (var z in Zombies)
            if (z != null && z.IsTemplate) Engine.PrepareCopies(z);
    }

    public override void Start()
    {
        Engine.Store.SetInt(PrefKeys.WeaponLoaded, 0);
        StartRoutine(SpawnEnemy());
    }

    // The witch's placement ---------------------------------------------------------------------

    /// <summary>The placement loop: each pass waits a random time, then places her if she may come.</summary>
    public IEnumerator SpawnEnemy()
    {
        yield return OneSecond;
        while (true)
        {
            float t = spawnTime / (factoreOfDecreaseSpawnTime + paper.paperCount);
            spawnTimeRange = new Vector2(t - 3f, t + 3f);
            Log.Log(string.Concat("Spawn Time (", F(spawnTimeRange.X), ", ", F(spawnTimeRange.Y), ")"));
            float wait = Random.Range(spawnTimeRange.X, spawnTimeRange.Y) * Difficulty.WitchReturnFactor(GameSettings.Of(Engine));
            if (wait > 0f) yield return new WaitForSeconds(wait);
            else yield return null;

            if (SceneObject.IsAlive(enemy) && !enemy.ActiveInHierarchy && !AnyAreaFlag && !HouseInterior)
                PlaceEnemy();
        }
    }

    private void PlaceEnemy()
    {
        if (ObjectiveStage.Get(Engine) < 3)
        {
            float d = Random.Range(spawnDistanceRange.X, spawnDistanceRange.Y);
            enemy.Transform.Position = Transform.Position + Transform.Forward * d;
            IsAgentOnNavMesh(enemy);
        }
        else
        {
            for (int i = 0; i < Windows.Length; i++)
            {
                var anim = Windows[i] != null ? Windows[i].GetComponent<Animator>() : null;
                if (anim != null && !anim.GetBool("Close")) openWindowsIndex.Add(i);
            }
            if (openWindowsIndex.Count > 0) RandomNumber = openWindowsIndex[openWindowsIndex.Count - 1];
            if (RandomNumber >= 0 && RandomNumber < WindowsSpawnPositions.Length && WindowsSpawnPositions[RandomNumber] != null)
            {
                var p = WindowsSpawnPositions[RandomNumber];
                enemy.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
            else Log.LogWarning("no witch point for window " + RandomNumber.ToString(CultureInfo.InvariantCulture));
            Log.Log(string.Concat("WindowNumber", RandomNumber.ToString(CultureInfo.InvariantCulture), "for witch"));
        }
        var look = Transform.Position - enemy.Transform.Position;
        look.Y = 0;
        if (look.LengthSquared() > 1e-6f) enemy.Transform.Rotation = GameMath.LookRotation(look);
        enemy.SetActive(true);
    }

    /// <summary>Puts the witch on the navigation mesh under the given object: only the height is taken.</summary>
    public void IsAgentOnNavMesh(SceneObject agentObject)
    {
        Log.Log("Navmesh");
        var pos = agentObject.Transform.Position;
        if (!Engine.Navigation.SamplePosition(pos, out var hit, 10f)) return;
        Log.Log(string.Concat("AgentPosition", F(pos.Y), "hitposition", F(hit.Y)));
        enemy.Transform.Position = new Vector3(pos.X, hit.Y, pos.Z);
    }

    // Zombies -----------------------------------------------------------------------------------

    private Func<float>? _zombieDamage;

    private bool AnyAreaFlag => ZombiesArea1 || ZombiesArea2 || ZombiesArea3 || ZombiesArea4;

    /// <summary>One spawn for area k (1 to 4): a random template at one of the area's two points, while fewer than four are listed.</summary>
    public void SpawnZombie(int area)
    {
        if (ZombiesList.Count >= Difficulty.MaxZombies(GameSettings.Of(Engine))) return;
        if (Zombies.Length < 5 || ZombieSpawnPositions.Length < 11)
        {
            Log.LogWarning("zombie templates or spawn points missing");
            return;
        }
        int a = 3 * (area - 1);
        var template = Zombies[Random.Range(0, 5)];
        var point = ZombieSpawnPositions[Random.Range(a, a + 2)];
        var zombie = Engine.Instantiate(template, point.Transform.Position, Quaternion.Identity);
        var ai = zombie.GetComponentInChildren<NpcAI>();
        if (ai != null)
        {
            ai.deathHandler = this;
            ai.damageFactor = _zombieDamage ??= () => Difficulty.ZombieDamageFactor(GameSettings.Of(Engine));
            ai.target ??= Transform;
        }
        ZombiesList.Add(zombie);
    }

    /// <summary>The spawning chain: every 10 seconds, one spawn at the lowest flagged area, while any is flagged.</summary>
    public IEnumerator ZombiesSpawn()
    {
        while (true)
        {
            yield return TenSeconds;
            int area = ZombiesArea1 ? 1 : ZombiesArea2 ? 2 : ZombiesArea3 ? 3 : ZombiesArea4 ? 4 : 0;
            if (area == 0) yield break;
            SpawnZombie(area);
        }
    }

    /// <summary>The clean-up chain: every 5 seconds while no area is flagged, removes the zombies off screen.</summary>
    public IEnumerator ZombiesDestroy()
    {
        while (true)
        {
            yield return FiveSeconds;
            if (!AnyAreaFlag)
            {
                for (int i = ZombiesList.Count - 1; i >= 0; i--)
                {
                    var z = ZombiesList[i];
                    if (!SceneObject.IsAlive(z)) continue;
                    var ai = z.GetComponentInChildren<NpcAI>(true);
                    if (ai != null && ai.IsVisible) continue;
                    Engine.Destroy(z);
                    ZombiesList.RemoveAt(i);
                    Log.LogError("Destroy");
                }
            }
            if (AnyAreaFlag) yield break;
        }
    }

    /// <summary>A zombie died the rag-doll way: it no longer counts.</summary>
    public void OnNpcDeath(NpcAI npc)
    {
        var root = npc.Transform.Root.SceneObject;
        ZombiesKilled++;
        ZombiesList.Remove(root);
        if (ZombiesList.Count == 0) ZombiesList.Clear();
    }

    // The house -----------------------------------------------------------------------------------

    /// <summary>One tick a second: spends the house grace, then lets the witch in (or holds her back for good at stage 4).</summary>
    public IEnumerator HouseInteriorTimer()
    {
        while (true)
        {
            yield return OneSecond;
            if (ObjectiveStage.Get(Engine) == 4)
            {
                HouseInterior = true;
                LogCounter();
                yield break;
            }
            if (HouseInterior && Counter > 0)
            {
                Counter--;
                LogCounter();
                continue;
            }
            StopAllRoutines();
            factoreOfDecreaseSpawnTime = 500f;
            StartRoutine(SpawnEnemy());
            HouseInterior = false;
            HouseInteriorCube?.SetActive(false);
            LogCounter();
            yield break;
        }
    }

    /// <summary>The release used by the windows: stop everything and let the witch come at once.</summary>
    public void ReleaseWitch()
    {
        HouseInterior = false;
        StopAllRoutines();
        factoreOfDecreaseSpawnTime = 500f;
        StartRoutine(SpawnEnemy());
    }

    private void LogCounter() => Log.Log(Counter.ToString(CultureInfo.InvariantCulture));

    // Trigger contacts ----------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == HouseInteriorTag)
        {
            HouseInterior = true;
            StartRoutine(HouseInteriorTimer());
        }
        if (tag == DamageTriggerTag) HurtInVolume(other, 5f);
        int area = AreaOf(tag);
        if (area == 0) return;
        if (SceneObject.IsAlive(enemy)) enemy.SetActive(false);
        Log.Log(AreaEnterTexts[area - 1]);
        SetArea(area, true);
        SpawnZombie(area);
        StartRoutine(ZombiesSpawn());
    }

    private void HurtInVolume(Collider volume, float damage)
    {
        if (_player == null) return;
        _player.NextDamageFrom(DamageKind.DamageVolume, volume.Transform.Position);
        _player.ApplyDamage(damage, null, false);
    }

    public override void OnTriggerStay(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == DamageTriggerTag) HurtInVolume(other, 0.01f);
        if ((tag == HouseInteriorTag || tag == NoWitchAreaTag || AreaOf(tag) != 0) && SceneObject.IsAlive(enemy))
            enemy.SetActive(false);
    }

    public override void OnTriggerExit(Collider other)
    {
        int area = AreaOf(other.SceneObject.Tag);
        if (area == 0) return;
        SetArea(area, false);
        StartRoutine(ZombiesDestroy());
        StartRoutine(SpawnEnemy());
        if (area == 1) Log.Log("ZombiesArea1Exit");
    }

    private static int AreaOf(string tag) => tag switch
    {
        ZombiesArea1Tag => 1,
        ZombiesArea2Tag => 2,
        ZombiesArea3Tag => 3,
        ZombiesArea4Tag => 4,
        _ => 0,
    };

    private void SetArea(int area, bool value)
    {
        switch (area)
        {
            case 1: ZombiesArea1 = value; break;
            case 2: ZombiesArea2 = value; break;
            case 3: ZombiesArea3 = value; break;
            default: ZombiesArea4 = value; break;
        }
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
