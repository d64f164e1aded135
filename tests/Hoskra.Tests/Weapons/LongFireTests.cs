using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

public sealed class LongFireTests
{
    /// <summary>
    /// Ten minutes of game time with the trigger held: every firearm in turn through its magazine
    /// and reload with the number keys, Fire1 and R, a stick of dynamite every few seconds, the
    /// hatchet swung, all against a wall. The scene's objects and the effect pools stop growing
    /// once every pool has filled, and the managed heap stays flat.
    /// </summary>
    [Fact]
    public void Ten_minutes_of_firing_keep_the_scene_and_the_heap_flat()
    {
        using var s = new WeaponScene(e =>
        {
            var wall = e.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1.5f, 8f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(30, 6, 1) });
        });
        var keys = new[] { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 };
        int turn = 0;
        void Minute()
        {
            // Six weapons, ten seconds each: fire held for seven, then R, then a throw.
            for (int k = 0; k < keys.Length; k++, turn++)
            {
                s.Tap(keys[(turn + 1) % keys.Length]);
                foreach (var w in s.Spawn.Weapons)
                    if (w.GetComponent<Firearm>() is { } f && f.ammo < 20) s.Load(f, f.currentammo, 200);
                s.Switcher.grenades = 3;
                s.Input.Hold(MouseButton.Left);
                s.Seconds(7f);
                s.Input.Release(MouseButton.Left);
                s.Input.Hold(Key.R);
                s.Seconds(1f);
                s.Input.Release(Key.R);
                s.Input.Hold(Key.G);
                s.Frames(2);
                s.Input.Release(Key.G);
                s.Seconds(2f);
            }
        }

        Minute();
        Minute();
        int shotsAfterWarmUp = s.Weapons.Caster.shotsFired;
        int objects = s.Engine.AllObjects(true).Count();
        var pools = EffectPools.Of(s.Engine);
        int pooled = pools.Total;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        for (int m = 2; m < 10; m++) Minute();

        int shots = s.Weapons.Caster.shotsFired - shotsAfterWarmUp;
        Assert.True(shots > 240, shots + " shots in eight minutes");
        int objectsAtEnd = s.Engine.AllObjects(true).Count();
        // Blasts and sticks in flight come and go; nothing piles up.
        Assert.True(objectsAtEnd <= objects + 4, $"objects {objects} -> {objectsAtEnd}");
        Assert.Equal(pooled, pools.Total);
        Assert.True(pools.CountOf(s.Weapons.Shotgun.shell!) <= WeaponLayout.ShellPool);
        long heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(heapAtEnd - heap < 2_000_000, $"managed heap {heap / 1024} KiB -> {heapAtEnd / 1024} KiB");
        Console.WriteLine($"long fire: {shots} shots, objects {objects} -> {objectsAtEnd}, pooled {pooled}, heap {heap / 1024} KiB -> {heapAtEnd / 1024} KiB");
    }
}
