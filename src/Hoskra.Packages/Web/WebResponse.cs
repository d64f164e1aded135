using System.Text;

namespace Hoskra.Packages;

/// <summary>The outcome of a web request: the status, the body, and an error text when it failed.</summary>
public sealed class WebResponse
{
    /// <summary>The most of a body that may go to the log.</summary>
    public const int MaxLoggedBodyBytes = 2048;

    private string? _text;

    internal WebResponse(int statusCode, string error, byte[] body)
    {
        StatusCode = statusCode;
        Error = error;
        Body = body;
    }

    /// <summary>The HTTP status; 0 when no answer came (refused, unreachable, timed out).</summary>
    public int StatusCode { get; }
    /// <summary>Empty on success; otherwise what went wrong, safe to log (it never holds the address).</summary>
    public string Error { get; }
    public bool IsSuccess => Error.Length == 0;
    /// <summary>The body as received (also for error statuses); empty when none came.</summary>
    public byte[] Body { get; }
    /// <summary>The body read as UTF-8.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Body);

    /// <summary>The start of the body for a log line: at most <see cref="MaxLoggedBodyBytes"/> bytes of it.</summary>
    public string TextForLog()
    {
        if (Body.Length <= MaxLoggedBodyBytes) return Text;
        int cut = MaxLoggedBodyBytes;
        // Do not split a UTF-8 sequence: back up to the first byte of the character.
        while (cut > 0 && (Body[cut] & 0xC0) == 0x80) cut--;
        return Encoding.UTF8.GetString(Body, 0, cut) + "... (" + Body.Length + " bytes)";
    }
}
