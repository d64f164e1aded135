using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// Saves the screen as screenshotN.png in the screenshots folder when <see cref="key"/> goes down,
/// N being the next number with no file yet; a file that exists is never replaced. F12 by default
/// (Return answers dialogues on the desktop).
/// </summary>
public sealed class TakeScreenshot : Component
{
    private static TakeScreenshot? _live;

    public Key key = Key.F12;
    public int screenshotCount;

    private bool _warned;

    /// <summary>One key for the whole run, whichever scenes carry it.</summary>
    public override void Awake() => RunService.Claim(this, ref _live);

    public override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    public override void Update()
    {
        if (!Input.GetAppKeyDown(key)) return;
        var captures = Engine.Captures;
        if (!captures.Available || string.IsNullOrEmpty(captures.Folder))
        {
            if (!_warned) Log.LogWarning("screenshot: no window to capture");
            _warned = true;
            return;
        }
        string path;
        do
        {
            screenshotCount++;
            path = Path.Combine(captures.Folder, "screenshot" + screenshotCount.ToString(CultureInfo.InvariantCulture) + ".png");
        } while (File.Exists(path));
        captures.Request(path);
    }
}
