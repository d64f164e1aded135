using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Where a source is from the player, in words: "ahead", "behind you", "left", "right" or a
/// mix of two ("behind you, left"), and how far. Captions and the death recap use it.
/// </summary>
public static class Bearing
{
    /// <summary>Within this distance (metres) a source is "close" whatever its side.</summary>
    public const float Close = 1.5f;

    /// <summary>The words for a source seen from a transform (its forward and right on the ground).</summary>
    public static string Words(Platform.Transform listener, Vector3 source) => Words(listener.Position, listener.Forward, listener.Right, source);

    public static string Words(Vector3 listener, Vector3 forward, Vector3 rightAxis, Vector3 source)
    {
        var d = source - listener;
        d.Y = 0;
        if (d.LengthSquared() < Close * Close) return "close";
        var f = new Vector3(forward.X, 0, forward.Z);
        if (f.LengthSquared() < 1e-8f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        d = Vector3.Normalize(d);
        var right = new Vector3(rightAxis.X, 0, rightAxis.Z);
        right = right.LengthSquared() < 1e-8f ? new Vector3(f.Z, 0, -f.X) : Vector3.Normalize(right);
        float along = Vector3.Dot(d, f), side = Vector3.Dot(d, right);
        const float Pure = 0.92f; // within about 23 degrees of an axis, one word
        if (along >= Pure) return "ahead";
        if (along <= -Pure) return "behind you";
        if (side >= Pure) return "right";
        if (side <= -Pure) return "left";
        string ns = along > 0 ? "ahead" : "behind you";
        string ew = side > 0 ? "right" : "left";
        return ns + ", " + ew;
    }

    /// <summary>Whole metres on the ground between the two points.</summary>
    public static int Metres(Vector3 listener, Vector3 source)
    {
        var d = source - listener;
        d.Y = 0;
        return (int)MathF.Round(d.Length());
    }
}
