using System.Globalization;

namespace Hoskra.Game;

/// <summary>What became of this run's remote table, for the status: "off", "ok, N rows", or the error.</summary>
public sealed class RemoteTableReport
{
    public const string Off = "off";

    public string State { get; private set; } = Off;

    public static RemoteTableReport Of(Engine engine)
    {
        var r = engine.GetService<RemoteTableReport>();
        if (r != null) return r;
        r = new RemoteTableReport();
        engine.SetService(r);
        return r;
    }

    public void Fetched(int rows) => State = "ok, " + rows.ToString(CultureInfo.InvariantCulture) + (rows == 1 ? " row" : " rows");
    public void Failed(string error) => State = error;
    public void Stopped() => State = Off;
}
