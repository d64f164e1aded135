namespace Hoskra.Game;

/// <summary>
/// The more-games loader: starts the remote table's fetch on its object's connector and, a few
/// seconds later, downloads the other games' images into shared memory, beside their links.
/// Lives for the whole run; a copy brought by a later menu visit removes itself.
/// </summary>
/// <remarks>
/// Image links are taken only when absolute http or https, at most <see cref="MaxImages"/> of them,
/// each at most 2 MB and 4096 pixels a side; a bad one leaves its tile empty with a warning.
/// </remarks>
public sealed class MoreGame : Component
{
    public const string MoreGameLink = PrefKeys.MoreGamesLinks;
    public const string MoreGameImageLink = PrefKeys.MoreGameImageLink;
    public const string Version = PrefKeys.Version;
    public const int MaxImages = 16;
    public static readonly ImageLimits ImageCaps = new() { MaxWidth = 4096, MaxHeight = 4096, MaxBytes = 2 << 20, TimeoutSeconds = 20f };

    public static MoreGame? instance;
    public static Sprite?[] moreGameImage = Array.Empty<Sprite?>();
    public static string[] MoreGameLinks = Array.Empty<string>();

    public int moreGameLoadingTime = 8;

    private readonly List<WebRequest> _downloads = new();
    private int _batch;

    /// <summary>The live loader, or null.</summary>
    public static MoreGame? Instance => RunService.Live(instance);

    /// <summary>Bumped whenever the shared arrays change, so views know to refresh.</summary>
    public static int Revision { get; private set; }

    public override void Awake() => RunService.Claim(this, ref instance);

    public override void Start()
    {
        if (instance != this) return;
        GetComponent<SheetDataConnector>()?.Connect();
        Invoke(nameof(DownloadImages), moreGameLoadingTime);
    }

    public override void OnDestroy()
    {
        CancelDownloads();
        if (instance == this) instance = null;
    }

    /// <summary>Reads the stored lists (as they are now) and starts a download per image link.</summary>
    public void DownloadImages()
    {
        CancelDownloads();
        int batch = ++_batch;
        var store = Engine.Store;
        string links = store.GetString(MoreGameLink, "");
        if (links.Length > 0) MoreGameLinks = Split(links);
        string images = store.GetString(MoreGameImageLink, "");
        if (images.Length == 0) { Revision++; return; }
        var addresses = Split(images);
        if (addresses.Length > MaxImages)
        {
            Log.LogWarning("more games: " + addresses.Length + " image links, only the first " + MaxImages + " are used");
            Array.Resize(ref addresses, MaxImages);
        }
        moreGameImage = new Sprite?[addresses.Length];
        Revision++;
        var web = WebService.Of(Engine);
        for (int i = 0; i < addresses.Length; i++)
        {
            int index = i;
            string address = addresses[i];
            Log.Log("ImageURL:" + address);
            if (!DeviceServices.IsWebLink(address))
            {
                Log.LogWarning("more games: image " + index + " skipped, not an absolute http or https link");
                continue;
            }
            var target = moreGameImage;
            _downloads.Add(web.GetImage(address, result =>
            {
                if (batch != _batch || !ReferenceEquals(target, moreGameImage)) return;
                if (result.Sprite == null)
                {
                    Log.LogWarning("more games: image " + index + " left empty: " + result.Error);
                    return;
                }
                target[index] = result.Sprite;
                Revision++;
            }, ImageCaps));
        }
    }

    private void CancelDownloads()
    {
        _batch++;
        foreach (var d in _downloads) d.Cancel();
        _downloads.Clear();
    }

    private static string[] Split(string list) => list.Split(',', StringSplitOptions.TrimEntries);
}
