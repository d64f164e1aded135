using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

public sealed class LongFireTests
{
    /// <summary>
    /// The player against a wall with zombies standing before it (too tough to fall), firing every
    /// weapon in turn through its magazine and reload with the number keys, Fire1 and R, a stick of
    /// dynamite thrown after each, the hatchet swung.
    /// </summary>
    private sealed class Range : IDisposable
    {
        public readonly WeaponScene S;
        private static readonly Key[] Keys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 };
        private int _turn;
        public readonly List<NpcAI> Zombies = new();

        public Range()
        {
            S = new WeaponScene(e =>
            {
                var wall = e.CreateObject("Wall");
                wall.Transform.Position = new Vector3(0, 1.5f, 8f);
                wall.AddComponent(new BoxCollider { Size = new Vector3(30, 6, 1) });
            });
            var template = ZombieModels.BuildAll(S.Engine)[0];
            foreach (float x in new[] { -0.6f, 0.5f })
            {
                var z = S.Engine.Instantiate(template, new Vector3(x, 0.02f, 6f), GameMath.LookRotation(-Vector3.UnitZ));
                z.Tag = ShotCaster.FleshTag;
                var ai = z.GetComponent<NpcAI>()!;
                ai.deathHandler = S.Spawn;
                ai.walkSpeed = 0f;
                Zombies.Add(ai);
            }
            S.Frames(2);
        }

        /// <summary>Six weapons, ten seconds each: fire held for seven, then R, then a throw.</summary>
        public void Minute()
        {
            for (int k = 0; k < Keys.Length; k++, _turn++)
            {
                S.Tap(Keys[(_turn + 1) % Keys.Length]);
                foreach (var w in S.Spawn.Weapons)
                    if (w.GetComponent<Firearm>() is { } f && f.ammo < 20) S.Load(f, f.currentammo, 200);
                S.Switcher.grenades = 3;
                foreach (var z in Zombies) z.hitPoints = 1e9f;
                S.Input.Hold(MouseButton.Left);
                S.Seconds(7f);
                S.Input.Release(MouseButton.Left);
                S.Input.Hold(Key.R);
                S.Seconds(1f);
                S.Input.Release(Key.R);
                S.Input.Hold(Key.G);
                S.Frames(2);
                S.Input.Release(Key.G);
                S.Seconds(2f);
            }
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Ten minutes of game time with the trigger held. The scene's objects and the effect pools do
    /// not grow (every pool is made with the scene), and the managed heap stays flat.
    /// </summary>
    [Fact]
    public void Ten_minutes_of_firing_keep_the_scene_and_the_heap_flat()
    {
        using var range = new Range();
        var s = range.S;
        range.Minute();
        range.Minute();
        int shotsAfterWarmUp = s.Weapons.Caster.shotsFired;
        int objects = s.Engine.AllObjects(true).Count();
        var pools = EffectPools.Of(s.Engine);
        int pooled = pools.Total;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        for (int m = 2; m < 10; m++) range.Minute();

        int shots = s.Weapons.Caster.shotsFired - shotsAfterWarmUp;
        Assert.True(shots > 240, shots + " shots in eight minutes");
        Assert.All(range.Zombies, z => Assert.True(z.Hits > 100, z.Hits + " hits on a zombie"));
        Assert.True(s.Weapons.Thrower.GetComponent<thrower>()!.Launched > 10, "sticks thrown: " + s.Weapons.Thrower.GetComponent<thrower>()!.Launched);
        int objectsAtEnd = s.Engine.AllObjects(true).Count();
        Assert.Equal(objects, objectsAtEnd);
        Assert.Equal(pooled, pools.Total);
        Assert.True(pools.CountOf(s.Weapons.Shotgun.shell!) <= WeaponLayout.ShellPool);
        long heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(heapAtEnd - heap < 2_000_000, $"managed heap {heap / 1024} KiB -> {heapAtEnd / 1024} KiB");
        Console.WriteLine($"long fire: {shots} shots, objects {objects} -> {objectsAtEnd}, pooled {pooled}, heap {heap / 1024} KiB -> {heapAtEnd / 1024} KiB");
    }

    /// <summary>
    /// Once every weapon has been out, a minute of firing, reloading, throwing and hitting zombies
    /// makes no fresh objects: shots, impacts, blood, spent cases, sticks and blasts come from the
    /// pools, messages carry their values unboxed and routines keep no per-shot frames.
    /// </summary>
    [Fact]
    public void A_warm_minute_of_fighting_allocates_next_to_nothing()
    {
        using var range = new Range();
        range.Minute();
        range.Minute();
        int shots = range.S.Weapons.Caster.shotsFired;
        long bytes = AllocationProbe.LeastPerRound(range.Minute);
        shots = (range.S.Weapons.Caster.shotsFired - shots) / 3;
        double perFrame = bytes / (60.0 * 60.0);
        Console.WriteLine($"warm fight minute: {bytes} bytes, {perFrame:0.00} per frame, {shots} shots");
        Assert.True(shots > 30, shots + " shots a minute");
        Assert.True(perFrame <= 3.0, $"{bytes} bytes in a minute of fighting ({perFrame:0.00} a frame)");
    }
}
