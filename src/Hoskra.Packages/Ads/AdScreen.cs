using System.Globalization;
using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// Where the stand-in networks show their ads: a full-window panel above everything (network name,
/// the promotion, a countdown in real seconds, a close button) and a banner strip at the bottom of
/// the window. It lives on an object kept across scenes, freezes the game while a panel is up and
/// gives back the time scale that was in force before it. It also pumps the networks' reports once
/// a frame, so they land on the same frame in every run of the same input.
/// </summary>
public sealed class AdScreen : Component
{
    public const int SortOrder = 1000;
    public const float BannerHeight = 44f;

    /// <summary>The promotions the panels and the banner rotate through; set by the game.</summary>
    public List<AdCreative> Creatives = new();

    internal MobileAdsStandIn? Mobile;
    internal VideoAdsStandIn? Video;

    private SceneObject _panel = null!;
    private UIImage _backdrop = null!, _art = null!;
    private UIText _network = null!, _title = null!, _line = null!, _countdown = null!;
    private UIButton _close = null!;
    private SceneObject _banner = null!;
    private UIImage _bannerStrip = null!, _bannerArt = null!;
    private UIText _bannerText = null!;

    private Action<bool>? _onClosed;
    private bool _skip;
    private AdKind _kind;
    private float _remaining;
    private int _shownSecond = -1;
    private float _timeScaleBefore = 1f;
    private int _creative;
    private object? _bannerOwner;
    private readonly Dictionary<(string, AdKind), int> _shown = new();

    private static readonly string[] RewardIn = Countdowns("Reward in ");
    private static readonly string[] EndsIn = Countdowns("Ends in ");

    private static string[] Countdowns(string prefix)
    {
        var a = new string[61];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + i.ToString(CultureInfo.InvariantCulture) + " s";
        return a;
    }

    /// <summary>A panel is up now.</summary>
    public bool Showing => _onClosed != null;
    public bool BannerShowing => _banner.ActiveSelf;
    /// <summary>Reference pixels the banner takes from the bottom of the window now: its height while it shows, else 0.</summary>
    public float BannerInset => BannerShowing ? BannerHeight : 0f;
    /// <summary>Where the banner strip is on the window, in window pixels (bottom-left origin).</summary>
    public ScreenRect BannerRect => _bannerStrip.GetScreenRect();
    public AdKind ShowingKind => _kind;
    public float Remaining => _remaining;
    public UIButton CloseButton => _close;
    public string ShowingNetwork => _network.Text;
    public string BannerText => _bannerText.Text;

    /// <summary>Ads shown so far, by network name and kind.</summary>
    public int ShownCount(string network, AdKind kind) => _shown.TryGetValue((network, kind), out int n) ? n : 0;

    public override void Awake()
    {
        Build();
        Engine.KeepAcrossScenes(SceneObject);
    }

    public override void OnDestroy()
    {
        Mobile?.Dispose();
        if (Engine.GetService<AdScreen>() == this) Engine.SetService<AdScreen>(null);
    }

    public override void Update()
    {
        double now = Time.UnscaledTime;
        Mobile?.Pump(now);
        Video?.Pump(now);
        if (_onClosed == null || _remaining <= 0f) return;
        _remaining = MathF.Max(0f, _remaining - Time.UnscaledDeltaTime);
        int second = (int)MathF.Ceiling(_remaining);
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (second == 0) _countdown.Text = _kind == AdKind.Rewarded ? "Reward earned" : "Finished";
        else _countdown.Text = (_kind == AdKind.Rewarded ? RewardIn : EndsIn)[Math.Min(second, 60)];
    }

    /// <summary>
    /// Puts a full-window ad up. <paramref name="onClosed"/> gets true when the countdown had run out
    /// before the close (and the viewer did not skip). False when a panel is already up.
    /// </summary>
    internal bool Present(string network, AdKind kind, AdSwitches switches, Action<bool> onClosed)
    {
        if (_onClosed != null) return false;
        Count(network, kind);
        if (switches.Instant)
        {
            onClosed(!switches.Skip);
            return true;
        }
        _onClosed = onClosed;
        _skip = switches.Skip;
        _kind = kind;
        _remaining = MathF.Max(0f, switches.Countdown);
        _shownSecond = -1;
        var c = NextCreative();
        _network.Text = network + (kind == AdKind.Rewarded ? "  ·  rewarded video" : "  ·  ad");
        if (c != null)
        {
            _title.Text = c.Title;
            _line.Text = c.Line;
            _art.Sprite = c.Art;
            _backdrop.Color = c.Backdrop;
        }
        _countdown.Text = "";
        _timeScaleBefore = Time.TimeScale;
        _panel.SetActive(true);
        Update();
        return true;
    }

    private void OnClose()
    {
        var done = _onClosed;
        if (done == null) return;
        bool finished = _remaining <= 0f && !_skip;
        _onClosed = null;
        _panel.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
        done(finished);
    }

    internal void ShowBanner(string network, object owner)
    {
        Count(network, AdKind.Banner);
        _bannerOwner = owner;
        var c = NextCreative();
        _bannerText.Text = network + "  ·  " + (c != null ? c.Title + " - " + c.Line : "ad");
        _bannerArt.Sprite = c?.Art;
        _banner.SetActive(true);
    }

    internal void HideBanner(object owner)
    {
        if (!ReferenceEquals(owner, _bannerOwner)) return;
        _bannerOwner = null;
        _banner.SetActive(false);
    }

    private void Count(string network, AdKind kind)
    {
        _shown.TryGetValue((network, kind), out int n);
        _shown[(network, kind)] = n + 1;
    }

    private AdCreative? NextCreative()
    {
        if (Creatives.Count == 0) return null;
        var c = Creatives[_creative % Creatives.Count];
        _creative++;
        return c;
    }

    // Layout -------------------------------------------------------------------------------------

    private void Build()
    {
        var e = Engine;
        SceneObject.AddComponent(new Canvas { SortOrder = SortOrder });
        var root = SceneObject.AddComponent<UIRect>();
        root.Stretch();
        root.RaycastTarget = false;

        // The banner first: a full-window ad is drawn over it.
        var strip = Image(e, "AdBanner", Transform, new(0.5f, 0f), new(0, BannerHeight / 2), new(0, BannerHeight), new Color(0.1f, 0.09f, 0.12f, 0.96f));
        strip.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        strip.Pivot = new Vector2(0.5f, 0.5f);
        _banner = strip.SceneObject;
        _bannerStrip = strip;
        _bannerArt = Image(e, "Art", strip.Transform, new(0f, 0.5f), new(30, 0), new(38, 38), Color.White);
        _bannerArt.PreserveAspect = true;
        _bannerText = Text(e, "Text", strip.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1100, 30), "", 20f, new Color(0.9f, 0.88f, 0.82f));
        _banner.SetActive(false);

        _backdrop = Image(e, "AdPanel", Transform, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.06f, 0.1f, 1f));
        _backdrop.Stretch();
        _backdrop.RaycastTarget = true;
        _panel = _backdrop.SceneObject;
        var t = _panel.Transform;
        _network = Text(e, "Network", t, new(0.5f, 1f), new(0, -40), new(900, 36), "", 24f, new Color(0.8f, 0.78f, 0.72f));
        _art = Image(e, "Art", t, new(0.5f, 0.5f), new(0, 60), new(300, 300), Color.White);
        _art.PreserveAspect = true;
        _title = Text(e, "Title", t, new(0.5f, 0.5f), new(0, -130), new(1000, 60), "", 46f, new Color(0.96f, 0.9f, 0.7f));
        _line = Text(e, "Line", t, new(0.5f, 0.5f), new(0, -185), new(1000, 40), "", 26f, new Color(0.85f, 0.83f, 0.8f));
        _countdown = Text(e, "Countdown", t, new(0.5f, 0f), new(0, 60), new(600, 40), "", 28f, new Color(0.95f, 0.8f, 0.4f));
        var closeImg = Image(e, "CloseButton", t, new(1f, 1f), new(-90, -40), new(140, 48), new Color(0.25f, 0.22f, 0.26f, 0.95f));
        closeImg.RaycastTarget = true;
        _close = closeImg.SceneObject.AddComponent<UIButton>();
        _close.AddListener(OnClose);
        Text(e, "Label", closeImg.Transform, new(0.5f, 0.5f), Vector2.Zero, new(140, 48), "Close  X", 24f, Color.White);
        var panel = _panel.AddComponent<UIPanel>();
        panel.FreezesTime = true;
        panel.SafeButton = _close;
        panel.FirstFocus = _close;
        _panel.SetActive(false);

    }

    private static UIImage Image(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var img = e.CreateObject(name, parent).AddComponent<UIImage>();
        img.SetAnchors(anchor, anchor);
        img.AnchoredPosition = pos;
        img.SizeDelta = size;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    private static UIText Text(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color color)
    {
        var t = e.CreateObject(name, parent).AddComponent<UIText>();
        t.SetAnchors(anchor, anchor);
        t.AnchoredPosition = pos;
        t.SizeDelta = size;
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = TextAlign.Center;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }
}
