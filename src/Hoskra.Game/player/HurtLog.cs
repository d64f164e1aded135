using System.Numerics;
using System.Text;

namespace Hoskra.Game;

/// <summary>
/// The player's latest hits (what, how much, from where), kept in a fixed ring so recording one
/// costs nothing; the game-over panel reads the last ten seconds of it.
/// </summary>
public sealed class HurtLog
{
    public const int Capacity = 64;
    public const float RecapSeconds = 10f;

    public readonly struct Hurt
    {
        public readonly float Time;
        public readonly DamageKind Kind;
        public readonly float Amount;
        public readonly Vector3 From;
        public Hurt(float time, DamageKind kind, float amount, Vector3 from) { Time = time; Kind = kind; Amount = amount; From = from; }
    }

    private readonly Hurt[] _ring = new Hurt[Capacity];
    private int _next, _count;

    public int Count => _count;

    public void Add(float time, DamageKind kind, float amount, Vector3 from)
    {
        if (!(amount > 0f)) return;
        _ring[_next] = new Hurt(time, kind, amount, from);
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    public void Clear() { _next = 0; _count = 0; }

    /// <summary>The hits since <paramref name="since"/>, oldest first.</summary>
    public List<Hurt> Since(float since)
    {
        var list = new List<Hurt>();
        for (int i = 0; i < _count; i++)
        {
            var h = _ring[(_next - _count + i + Capacity) % Capacity];
            if (h.Time >= since) list.Add(h);
        }
        return list;
    }

    public static string Name(DamageKind k) => k switch
    {
        DamageKind.Witch => "Hoskra",
        DamageKind.Zombie => "a zombie",
        DamageKind.DamageVolume => "something sharp",
        DamageKind.Hunger => "hunger",
        DamageKind.Thirst => "thirst",
        DamageKind.Fall => "a fall",
        _ => "something",
    };

    /// <summary>
    /// The recap: per kind of harm in the last ten seconds, the total and where the latest such hit
    /// came from, the worst first. Hunger and thirst come from within, so they have no direction.
    /// </summary>
    public string Recap(float now, Platform.Transform player)
    {
        var hits = Since(now - RecapSeconds);
        if (hits.Count == 0) return "";
        var totals = new float[(int)DamageKind.Fall + 1];
        var last = new Vector3[totals.Length];
        foreach (var h in hits) { totals[(int)h.Kind] += h.Amount; last[(int)h.Kind] = h.From; }
        var order = new List<int>();
        for (int k = 0; k < totals.Length; k++) if (totals[k] > 0) order.Add(k);
        order.Sort((a, b) => totals[b] != totals[a] ? totals[b].CompareTo(totals[a]) : a.CompareTo(b));
        var sb = new StringBuilder("In your last 10 seconds: ");
        for (int i = 0; i < order.Count; i++)
        {
            var k = (DamageKind)order[i];
            if (i > 0) sb.Append("; ");
            sb.Append(Name(k)).Append(' ').Append(MathF.Round(totals[order[i]]).ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            if (k is not (DamageKind.Hunger or DamageKind.Thirst or DamageKind.Fall))
                sb.Append(" (").Append(Bearing.Words(player, last[order[i]])).Append(", ").Append(Bearing.Metres(player.Position, last[order[i]])).Append(" m)");
        }
        return sb.ToString();
    }
}
