using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The house sounds like a room: while the listener is inside the room's volume a short live
/// reverb lies over every sound, and out in the open there is none. Crossing the threshold the
/// echo comes in (or dies away) over <see cref="FadeSeconds"/>, so the door is heard as a change
/// of place and never as a switch.
/// </summary>
public sealed class RoomAcoustics : Component
{
    /// <summary>The room: an object with a box collider (the house's interior volume); no room while it is inactive.</summary>
    public SceneObject? Room;
    /// <summary>Seconds the echo takes to come in or die away at the door.</summary>
    public float FadeSeconds = 0.5f;

    private float _amount;

    /// <summary>How much of the room is heard now (0 to 1).</summary>
    public float Amount => _amount;

    /// <summary>True when <paramref name="point"/> lies in the room's box while the room is there.</summary>
    public bool Inside(Vector3 point)
    {
        if (Room == null || !SceneObject.IsAlive(Room) || !Room.ActiveInHierarchy) return false;
        var box = Room.GetComponent<BoxCollider>();
        if (box == null) return false;
        var local = Room.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    public override void Update()
    {
        var listener = Engine.Audio.Listener ?? Camera.FindMain(Engine)?.Transform;
        bool inside = listener != null && Inside(listener.Position);
        // Real time, as the other fades of the sound: a pause does not leave the door half open.
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        _amount = GameMath.MoveTowards(_amount, inside ? 1f : 0f, step);
        Engine.Audio.RoomReverb = _amount;
    }

    public override void OnDisable()
    {
        _amount = 0f;
        Engine.Audio.RoomReverb = 0f;
    }
}
