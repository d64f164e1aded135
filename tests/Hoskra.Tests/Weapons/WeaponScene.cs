using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

/// <summary>
/// The real player rig with the real weapon set and cycle on a flat floor (or in the forest),
/// driven by scripted input at 60 frames a second. The hatchet (entry 0) is in hand at the start.
/// </summary>
public sealed class WeaponScene : IDisposable
{
    public readonly Hoskra.Platform.Engine Engine;
    public readonly ScriptedInput Input = new();
    public PlayerRig Rig = null!;
    public SpawnManager Spawn = null!;
    public WeaponsContent Weapons = null!;
    public ForestWorld? World;

    public WeaponSwitcher Switcher => Rig.Weapons;

    public WeaponScene(Action<Hoskra.Platform.Engine>? extra = null, bool forest = false, int seed = 5, SettingsStore? store = null)
    {
        Engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = Input, Store = store });
        Engine.LoadScene("weapons test", e =>
        {
            if (forest)
            {
                World = ForestWorld.Build(e);
                Rig = PlayerRig.Build(e, World);
            }
            else
            {
                var floor = e.CreateObject("Floor");
                floor.Layer = Layers.Ground;
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
                Rig = PlayerRig.Build(e, new Vector3(0, 0.02f, 0), Quaternion.Identity);
            }
            Spawn = Rig.Player.AddComponent(new SpawnManager());
            Weapons = WeaponsContent.Build(e, Rig, Spawn);
            extra?.Invoke(e);
        });
        Frames(3);
    }

    public void Frames(int n) => Engine.StepFrames(n);
    public void Seconds(float s) => Engine.StepSeconds(s);

    public void Tap(Key k) { Input.Hold(k); Frames(1); Input.Release(k); }

    /// <summary>Takes entry k of the cycle in hand and waits for its ready clip.</summary>
    public T Take<T>(int k) where T : Component
    {
        Spawn.OnWeaponSelect(k);
        Seconds(1f);
        return Spawn.Weapons[k].GetComponent<T>()!;
    }

    public static LegacyAnimation Clips(Component weapon) => weapon.GetComponent<LegacyAnimation>()!;

    /// <summary>Steps until the weapon is idle (no clip, no reload) or the time runs out.</summary>
    public void UntilIdle(Firearm f, float maxSeconds = 12f)
    {
        var clips = Clips(f);
        for (int i = 0; i < maxSeconds * 60 && (f.IsReloading || clips.IsPlaying()); i++) Frames(1);
    }

    /// <summary>Fires one shot (Fire1 held for a frame) and waits for the weapon to settle.</summary>
    public void Shoot(Firearm f)
    {
        Input.Hold(MouseButton.Left);
        Frames(1);
        Input.Release(MouseButton.Left);
        UntilIdle(f);
    }

    /// <summary>Sets the magazine and the reserve, the reserve slot of the set with it.</summary>
    public void Load(Firearm f, int magazine, int reserve)
    {
        f.currentammo = magazine;
        f.ammo = reserve;
        Switcher.SetReserve(f.Slot, reserve);
    }

    public void Dispose() => Engine.Dispose();
}
