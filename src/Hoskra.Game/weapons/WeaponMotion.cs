using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>What the hand-held weapons share: pose easing, the grenade gate and the side actions.</summary>
public static class WeaponMotion
{
    /// <summary>Seconds of level time between two grenades of the set.</summary>
    public const float GrenadeInterval = 1f;

    /// <summary>Eases a local rotation toward Euler angles by normalised linear interpolation.</summary>
    public static Quaternion TurnToward(Quaternion current, Vector3 euler, float fraction)
        => Quaternion.Lerp(current, GameMath.Euler(euler), GameMath.Clamp01(fraction));

    /// <summary>Eases both views' fields of view toward their targets; the world view's scales with the player's field of view.</summary>
    public static void EaseFov(Camera? main, float mainTarget, Camera? weapon, float weaponTarget, float dt)
    {
        if (main != null) main.FieldOfView = GameMath.Lerp(main.FieldOfView, mainTarget * GameSettings.Of(main.Engine).FovScale, 2f * dt);
        if (weapon != null) weapon.FieldOfView = GameMath.Lerp(weapon.FieldOfView, weaponTarget, 2f * dt);
    }

    /// <summary>The set's shared grenade gate: a grenade left and a second since the last throw of any weapon.</summary>
    public static bool GrenadeReady(WeaponSwitcher? set, float levelTime)
        => set != null && set.grenades >= 1 && levelTime > set.lastThrowTime + GrenadeInterval;

    /// <summary>
    /// A side action: shows <paramref name="actionObject"/>, tells it <paramref name="message"/>,
    /// holds for the length of its default clip, then puts it away. <paramref name="begin"/> and
    /// <paramref name="end"/> set the weapon's own flags.
    /// </summary>
    public static IEnumerator SideAction(Transform? actionObject, string message, bool skipIfActive, Action begin, Action end)
    {
        if (actionObject == null) yield break;
        var o = actionObject.SceneObject;
        if (skipIfActive && o.ActiveInHierarchy) yield break;
        begin();
        o.SetActive(true);
        o.BroadcastMessage(message);
        float length = o.GetComponent<LegacyAnimation>() is { } a ? a.LengthOf(a.DefaultClip) : 0f;
        yield return WaitForSeconds.Of(length);
        end();
        o.SetActive(false);
    }

    /// <summary>Puts a side-action or flash object away (a weapon leaving the hand mid-action).</summary>
    public static void PutAway(Transform? t)
    {
        if (t == null || !SceneObject.IsAlive(t.SceneObject)) return;
        // A clip cut off with its object would still count as playing when the object comes back.
        t.SceneObject.GetComponent<LegacyAnimation>()?.Stop();
        if (t.SceneObject.ActiveSelf) t.SceneObject.SetActive(false);
    }

    /// <summary>Plays a clip on a source from the start (loop off, full volume).</summary>
    public static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = 1f;
        source.Play();
    }

    /// <summary>A shot's sound: the clip at a pitch a little below normal.</summary>
    public static void PlayShot(AudioSource? source, AudioClip? clip, GameRandom random)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Pitch = 0.9f + 0.1f * random.Value;
        source.Play();
    }
}
