/*
 * Build creates one canvas and hangs the whole gameplay HUD under it, returning a Hud whose fields
 * point at the objects other code must drive. Reticle and hint sprites and the shared blank sprite
 * are made first, because the region builders read them. The regions then follow in drawing order,
 * with play elements first, then overlays and dialogues. Every region goes through the same few
 * helpers (Place, Image, Panel, Text, Button, Dialog), so placement and click rules are kept
 * there. Button handlers look up managers and panels when clicked, which lets them refer to things
 * that do not exist yet while the HUD is being built.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Builds the gameplay HUD: task line, paper counter, coins and payout timer, help button, vitals,
/// reticles and hand icon, and the pause, help, game-over, game-complete and loading panels.
/// Reference size 1280x720; margins 24 px; dark panels at 60 % opacity.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Gap to the screen edges in reference pixels. Many offsets below add fixed numbers to it that
    /// assume the neighbouring panel's height, for example 62 = a 52 high panel plus a gap of 10,
    /// so changing a panel's height means changing those too.
    /// </summary>
    public const float Margin = 24f;
    /// <summary>
    /// Partly transparent, for panels over the running game; DialogColor below is opaque because
    /// dialogue text must stay readable over whatever lies behind it.
    /// </summary>
    public static readonly Color PanelColor = new(0.03f, 0.03f, 0.05f, 0.62f);
    public static readonly Color DialogColor = new(0.075f, 0.07f, 0.095f, 1f);
    public static readonly Color ButtonColor = new(0.22f, 0.2f, 0.24f, 0.95f);
    public static readonly Color AccentColor = new(0.55f, 0.12f, 0.1f, 0.95f);
    public static readonly Color TextColor = new(0.93f, 0.91f, 0.86f);
    public static readonly Color DimText = new(0.7f, 0.68f, 0.64f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.75f);

    /// <summary>
    /// Set by Build and null before it. It is static, so a second Build replaces it for later users
    /// while images already made keep the sprite they were given.
    /// </summary>
    private static Sprite _blank = null!;
    internal static Sprite Blank => _blank;

    /// <summary>The scene's own task line for the forest: it holds for the papers and the chests alike.</summary>
    public const string ForestTask = "Find the eight papers, then the key to the house";

    /// <summary>
    /// Call order matters here: sprites, then canvas, then regions. Siblings under the root are
    /// drawn in the order they are created, so moving one of the Build calls changes what covers
    /// what.
    /// </summary>
    public static Hud Build(Engine engine)
    {
        var hud = new Hud();
        // Must come before any region builder, since bars, backdrops, fades and caption boxes take
        // _blank at creation and would otherwise get null or the sprite of an earlier Build.
        _blank = HudSprites.Blank();
        hud.AimingReticle = HudSprites.Crosshair();
        hud.HitmarkerReticle = HudSprites.HitMarker();
        hud.PickupReticle = HudSprites.PickupReticle();
        hud.SwapReticle = HudSprites.SwapReticle();
        hud.NoPickupReticle = HudSprites.NoPickupReticle();
        hud.WindowReticle = HudSprites.WindowReticle();
        hud.DoorReticle = HudSprites.DoorReticle();
        hud.PaperHint = HudSprites.PaperHint();
        hud.ChestHint = HudSprites.ChestHint();
        hud.HouseHint = HudSprites.HouseHint();
        hud.WindowHint = HudSprites.WindowHint();

        var canvas = engine.CreateObject("HUD");
        canvas.AddComponent(new Canvas { SortOrder = 10 });
        var cr = canvas.AddComponent<UIRect>();
        cr.Stretch();
        // The root covers the whole screen, so it must not be a raycast target itself, or it would
        // take the pointer over every empty part of the HUD.
        cr.RaycastTarget = false;
        hud.Canvas = canvas;
        var root = canvas.Transform;

        BuildTopLeft(engine, hud, root);
        BuildTopRight(engine, hud, root);
        BuildVitals(engine, hud, root);
        BuildCentre(engine, hud, root);
        // The shop button and the item bar come later with the items; they go in here, under the
        // pain flash and the screen fade like the rest of the play HUD.
        var items = engine.CreateObject("ItemLayer", root).AddComponent<UIRect>();
        // Stretched over the whole root so that children can anchor to the screen's corners, and
        // kept out of raycasts for the same reason as the root.
        items.Stretch();
        items.RaycastTarget = false;
        hud.ItemLayer = items.Transform;
        BuildOverlays(engine, hud, root);
        BuildPause(engine, hud, root);
        BuildHelp(engine, hud, root);
        BuildGameOver(engine, hud, root);
        BuildComplete(engine, hud, root);
        BuildMenu(engine, hud, root);
        BuildItemButtons(engine, hud, root);
        BuildLoading(engine, hud, root);
        // Built after the pause panel whose button opens it. That works because the button's
        // handler reads hud.Settings on the click, not when it is made.
        hud.Settings = SettingsScreen.Build(engine, root, freezesTime: true);
        canvas.AddComponent<FocusPause>();
        BuildJournal(engine, hud, root, canvas);
        BuildCaptions(engine, hud, root);
        hud.Outline = canvas.AddComponent<ContrastOutline>();
        return hud;
    }

    // Pieces -----------------------------------------------------------------------------------

    /// <summary>Pins a rectangle at one anchor point with its pivot, offset and size.</summary>
    internal static T Place<T>(T rect, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) where T : UIRect
    {
        // Both anchors are the same point, so the size is absolute and does not follow the
        // parent's. Offsets run from the anchor to the pivot with y upwards: anchor (1, 1), pivot
        // (1, 1) and position (-24, -24) put the top right corner 24 px in from the parent's top
        // right corner.
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = pos;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Images ignore the pointer unless the caller turns RaycastTarget on afterwards, as Button,
    /// Dialog, the help button and the loading screen do. Callers that want a full-screen image
    /// pass a zero size and then call Stretch.
    /// </summary>
    internal static UIImage Image(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Place(e.CreateObject(name, parent).AddComponent<UIImage>(), anchor, pivot, pos, size);
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A plain coloured rectangle with no sprite; leaving the colour out gives PanelColor.
    /// </summary>
    internal static UIImage Panel(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color? color = null)
        => Image(e, name, parent, anchor, pivot, pos, size, color ?? PanelColor, null);

    /// <summary>
    /// Text never takes the pointer, so a label lying over a button does not block its clicks.
    /// Leaving the colour out gives TextColor.
    /// </summary>
    internal static UIText Text(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.Left, Color? color = null)
    {
        var t = Place(e.CreateObject(name, parent).AddComponent<UIText>(), anchor, pivot, pos, size);
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = color ?? TextColor;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Makes a button placed from its parent's centre, with the object named key + "Button". The
    /// key also enters hud.Buttons, where a second button with the same key would silently replace
    /// the first, so keys must stay unique across all panels.
    /// </summary>
    internal static UIButton Button(Engine e, Hud hud, string key, Transform parent, Vector2 pos, Vector2 size, string label, Action onClick, Color? color = null)
    {
        var img = Image(e, key + "Button", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size, color ?? ButtonColor, null);
        img.RaycastTarget = true;
        var b = img.SceneObject.AddComponent<UIButton>();
        // The click sound is registered ahead of the button's own action. The manager is looked up
        // on each click, so a HUD without a GameManager still works, just silently.
        b.AddListener(() => GameManager.instance?.PlayClickSound());
        b.AddListener(onClick);
        Text(e, "Label", img.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size, label, 24f, TextAlign.Center);
        hud.Buttons[key] = b;
        return b;
    }

    /// <summary>A modal dialogue: while it is up it takes all input; see <see cref="UIPanel"/>.</summary>
    internal static SceneObject Dialog(Engine e, string name, Transform parent, Vector2 size, string title, bool freezesTime, out Transform body)
    {
        // A dim full-screen backdrop that also swallows clicks behind the dialog.
        var back = Image(e, name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f), _blank);
        // Overrides the zero size given above, so the backdrop fills the parent whatever the
        // window's shape.
        back.Stretch();
        back.RaycastTarget = true;
        var box = Panel(e, "Box", back.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size, DialogColor);
        // The title takes 24 to 80 px below the box's top and the rule 86 to 88, so a body's own
        // content has to start lower than that.
        Text(e, "Title", box.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -Margin), new(size.X - 2 * Margin, 56), title, 44f, TextAlign.Center);
        Image(e, "Rule", box.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -Margin - 62), new(size.X - 4 * Margin, 2), AccentColor, _blank);
        // The body handed out is the box itself, so its SceneObject carries the box's UIImage and
        // rectangle. BuildJournal recolours it and BuildComplete moves it through that.
        body = box.Transform;
        // Dialogues are built hidden, and the object returned is the backdrop: switching it on or
        // off shows or hides box, title and buttons together.
        back.SceneObject.SetActive(false);
        back.SceneObject.AddComponent(new UIPanel { FreezesTime = freezesTime });
        return back.SceneObject;
    }

    /// <summary>A text naming keys, written from the player's bindings (see <see cref="KeyHint"/>).</summary>
    internal static UIText Hint(UIText text, string template)
    {
        // The KeyHint component keeps the template, and the text is also filled at once so that it
        // never shows empty. Callers therefore pass an empty string as the text. With Use bound to
        // E, "[{Use}] use" would read "[E] use".
        text.SceneObject.AddComponent(new KeyHint { Target = text, Template = template });
        text.Text = KeyHint.Fill(template, text.Engine.Input.Map);
        return text;
    }

    /// <summary>The dialogue's safe choice (Esc, back, B), its first focus and the key that also closes it.</summary>
    internal static void Choices(SceneObject dialog, UIButton? safe, UISelectable? firstFocus = null, string? backInput = null)
    {
        // Works only on an object that already has a UIPanel, as Dialog returns; anything else
        // fails here on the null component. A null safe button leaves the dialogue without a safe
        // choice.
        var panel = dialog.GetComponent<UIPanel>()!;
        panel.SafeButton = safe;
        panel.FirstFocus = firstFocus;
        panel.BackInput = backInput;
    }

    /// <summary>
    /// Gm and Ui wrap a call on a manager into a click handler. The instance is read at the click,
    /// not at build time, so the HUD may be built before the manager exists and follows a replaced
    /// one; with no instance the click does nothing.
    /// </summary>
    private static Action Gm(Action<GameManager> a) => () => { var g = GameManager.instance; if (g != null) a(g); };
    private static Action Ui(Action<UI_Managger> a) => () => { var u = UI_Managger.Instance; if (u != null) a(u); };

    // Regions --------------------------------------------------------------------------------

    private static void BuildTopLeft(Engine e, Hud hud, Transform root)
    {
        var tl = new Vector2(0, 1);
        var task = Panel(e, "TaskPanel", root, tl, new(0, 1), new(Margin, -Margin), new(520, 52));
        hud.TaskText = Text(e, "TaskText", task.Transform, new(0, 0.5f), new(0, 0.5f), new(18, 0), new(490, 40), ForestTask, 22f);

        // The panel's top is 86 px down, 10 below the task panel. The icon ends 48 px into it, and
        // the counter text starts at 58 with its 40 px height centred on the panel's 52, so moving
        // this panel means moving the text's own offsets too.
        var paperPanel = Panel(e, "PaperCollectedImage", root, tl, new(0, 1), new(Margin, -Margin - 62), new(150, 52));
        Image(e, "PaperIcon", paperPanel.Transform, new(0, 0.5f), new(0, 0.5f), new(10, 0), new(38, 38), Color.White, HudSprites.PaperIcon());
        hud.PaperCollectedImage = paperPanel.SceneObject;
        // The counter text sits beside the panel, not in it: it keeps showing the next objective
        // after the panel is hidden.
        hud.PaperCountText = Text(e, "PaperCountText", root, tl, new(0, 1), new(Margin + 58, -Margin - 68), new(420, 40), "", 28f);

        // A found paper and each new task glow for a moment.
        hud.PaperCountText.SceneObject.AddComponent(new HudPulse { text = hud.PaperCountText, back = paperPanel });
        // The pulse sits on the panel here but on the text for the paper counter, because the
        // task's text is a child of its panel while the counter's text is not.
        task.SceneObject.AddComponent(new HudPulse { text = hud.TaskText, back = task });
    }

    private static void BuildTopRight(Engine e, Hud hud, Transform root)
    {
        var tr = new Vector2(1, 1);
        var coins = Panel(e, "CoinPanel", root, tr, new(1, 1), new(-Margin, -Margin), new(230, 52));
        Image(e, "CoinIcon", coins.Transform, new(0, 0.5f), new(0, 0.5f), new(10, 0), new(36, 36), Color.White, HudSprites.Coin());
        hud.CoinsText = Text(e, "CoinsText", coins.Transform, new(0, 0.5f), new(0, 0.5f), new(56, 0), new(80, 40), "100", 28f);
        Text(e, "CashLabel", coins.Transform, new(1, 0.5f), new(1, 0.5f), new(-48, 8), new(90, 20), "next coins", 14f, TextAlign.Right, DimText);
        hud.CashTimer = Text(e, "CashTimer", coins.Transform, new(1, 0.5f), new(1, 0.5f), new(-12, -8), new(60, 26), "60", 20f, TextAlign.Right, DimText);

        // Left of the help button, under the coin panel: clear of both (and of the task line on
        // narrow screens) for the whole rise.
        var pop = Text(e, "CashAddAnimation", root, tr, new(1, 1), new(-Margin - 150 - 12, -Margin - 74), new(120, 40), "", 1f);
        // The outer text is only an empty carrier that moves, with the visible amount as its
        // child. Its top starts 98 px below the screen's top, so a rise of 20 ends at 78, just
        // under the coin panel's lower edge at 76. A larger rise would run into that panel.
        pop.SceneObject.AddComponent(new PayoutPop { rise = 20f });
        Text(e, "Amount", pop.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120, 40), "10", 30f, TextAlign.Center, new Color(1f, 0.85f, 0.3f));
        pop.SceneObject.SetActive(false);
        hud.CashAddAnimation = pop.SceneObject;

        // Made by hand instead of with Button, which can only place from the parent's centre and
        // takes a fixed label. It must therefore turn on raycasts, add the click sound and enter
        // itself in hud.Buttons.
        var help = Image(e, "HelpButton", root, tr, new(1, 1), new(-Margin, -Margin - 62), new(150, 48), ButtonColor, null);
        help.RaycastTarget = true;
        var hb = help.SceneObject.AddComponent<UIButton>();
        hb.AddListener(Gm(g => g.PlayClickSound()));
        hb.AddListener(Gm(g => g.OnHelp()));
        Hint(Text(e, "Label", help.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(150, 48), "", 22f, TextAlign.Center), "Help  [{Help}]");
        hud.Buttons["Help"] = hb;
        hud.HelpButton = help.SceneObject;
    }

    /// <summary>
    /// Makes one layer of a vital's line. The shadow is a second text with its own display
    /// component, 2 px right and down, so both layers update by themselves; callers must create the
    /// shadow first or it would cover the text.
    /// </summary>
    private static SceneObject VitalText(Engine e, string name, Transform parent, Vector2 pos, bool shadow, string prefix, bool health)
    {
        var t = Text(e, name, parent, new(0, 0), new(0, 0), pos + (shadow ? new Vector2(2, -2) : Vector2.Zero), new(260, 32), prefix + "100", 26f,
            TextAlign.Left, shadow ? ShadowColor : TextColor);
        // The separate shadow object does this job, so the text's built-in shadow is switched off.
        t.Shadow = false;
        // Health needs the derived display for its bar and its handling of negative values; hunger
        // and thirst use the base one. Prefix and text are set the same way for both.
        VitalDisplay d = health ? t.SceneObject.AddComponent<HealthDisplay>() : t.SceneObject.AddComponent<VitalDisplay>();
        d.prefix = prefix;
        d.text = t;
        // A dead player reads "Health : 0", never a negative number.
        if (d is HealthDisplay hd) hd.showNegative = false;
        return t.SceneObject;
    }

    private static void BuildVitals(Engine e, Hud hud, Transform root)
    {
        var panel = Panel(e, "VitalsPanel", root, new(0, 0), new(0, 0), new(Margin, Margin), new(300, 128));
        var p = panel.Transform;
        hud.HealthShadow = VitalText(e, "HealthShadow", p, new(16, 84), true, "Health : ", true);
        hud.HealthText = VitalText(e, "HealthText", p, new(16, 84), false, "Health : ", true);
        var barBack = Image(e, "HealthBarBack", p, new(0, 0), new(0, 0), new(16, 74), new(268, 8), new Color(0.15f, 0.02f, 0.02f, 0.9f), _blank);
        // Anchored at its left edge inside the dark back, so a falling fill amount uncovers the
        // back from the right.
        var bar = Image(e, "HealthBar", barBack.Transform, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(268, 8), new Color(0.75f, 0.1f, 0.08f), _blank);
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 1f;
        // The bar goes to the front text's display alone, so that one component drives it and the
        // shadow's does not.
        hud.HealthText.GetComponent<HealthDisplay>()!.bar = bar;
        hud.HungerShadow = VitalText(e, "HungerShadow", p, new(16, 40), true, "Hunger : ", false);
        hud.HungerText = VitalText(e, "HungerText", p, new(16, 40), false, "Hunger : ", false);
        hud.ThirstShadow = VitalText(e, "ThirstShadow", p, new(16, 10), true, "Thirst : ", false);
        hud.ThirstText = VitalText(e, "ThirstText", p, new(16, 10), false, "Thirst : ", false);

        // Wave and warm-up lines are again pairs of shadow and text, but without a display
        // component: "Wave 1" stays until other code writes both layers, which must be given the
        // same string.
        hud.WaveShadow = Text(e, "WaveShadow", root, new(0.5f, 1), new(0.5f, 1), new(2, -Margin - 2), new(300, 32), "Wave 1", 26f, TextAlign.Center, ShadowColor).SceneObject;
        hud.WaveText = Text(e, "WaveText", root, new(0.5f, 1), new(0.5f, 1), new(0, -Margin), new(300, 32), "Wave 1", 26f, TextAlign.Center).SceneObject;
        hud.WarmupShadow = Text(e, "WarmupShadow", root, new(0.5f, 1), new(0.5f, 1), new(2, -Margin - 36), new(300, 28), "Warm up", 22f, TextAlign.Center, ShadowColor).SceneObject;
        hud.WarmupText = Text(e, "WarmupText", root, new(0.5f, 1), new(0.5f, 1), new(0, -Margin - 34), new(300, 28), "Warm up", 22f, TextAlign.Center).SceneObject;
    }

    private static void BuildCentre(Engine e, Hud hud, Transform root)
    {
        var c = new Vector2(0.5f, 0.5f);
        // Crosshair, hit marker and red dot share the screen's centre and are left active here;
        // this method hides the hand icon alone. The crosshair's and hit marker's sprites come
        // from the Hud fields that Build fills beforehand.
        hud.Crosshair = Image(e, "Crosshair", root, c, c, Vector2.Zero, new(32, 32), new Color(1, 1, 1, 0.8f), hud.AimingReticle).SceneObject;
        hud.HitMarker = Image(e, "HitMarker", root, c, c, Vector2.Zero, new(32, 32), Color.White, hud.HitmarkerReticle).SceneObject;
        hud.RedDot = Image(e, "RedDot", root, c, c, Vector2.Zero, new(12, 12), Color.White, HudSprites.RedDot()).SceneObject;
        var hand = Image(e, "HandIcon", root, c, c, new(0, -64), new(56, 56), Color.White, HudSprites.HandIcon());
        // A dark tab behind the hint: it must read on a sunlit paper as well as on the night.
        var tab = Image(e, "UseHintBack", hand.Transform, new(0.5f, 0), new(0.5f, 1), new(0, -4), new(86, 24), new Color(0f, 0f, 0f, 0.6f), _blank);
        // Hint and tab are children of the hand icon, so they show and hide with it and need no
        // handle of their own.
        Hint(Text(e, "UseHint", tab.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(86, 24), "", 18f, TextAlign.Center, TextColor), "[{Use}] use");
        hand.SceneObject.SetActive(false);
        hud.HandIcon = hand.SceneObject;
    }

    private static void BuildOverlays(Engine e, Hud hud, Transform root)
    {
        var c = new Vector2(0.5f, 0.5f);
        // The three full-screen images below leave raycasts off, so clicks still reach what lies
        // under them even while they are visible.
        var pain = Image(e, "PainFade", root, c, c, Vector2.Zero, Vector2.Zero, new Color(0.55f, 0f, 0f, 0.45f), _blank);
        pain.Stretch();
        pain.SceneObject.AddComponent<PainFade>();
        pain.Color = pain.Color.WithAlpha(0.45f);
        pain.SceneObject.SetActive(false);
        hud.PainFade = pain.SceneObject;

        var fade = Image(e, "FadeImage", root, c, c, Vector2.Zero, Vector2.Zero, Color.White.WithAlpha(0), _blank);
        fade.Stretch();
        // Switched off as a component while its object stays active: whoever uses hud.FadeImage
        // has to enable the image and raise its alpha from zero, not activate the object.
        fade.Enabled = false;
        hud.FadeImage = fade;

        // Left active and black, unlike the pain flash, so the view starts covered and stays so
        // until the ScreenFade component or other code clears it.
        var black = Image(e, "ScreenFade", root, c, c, Vector2.Zero, Vector2.Zero, Color.Black, _blank);
        black.Stretch();
        black.SceneObject.AddComponent<ScreenFade>();
        hud.ScreenFade = black.SceneObject;
    }

    private static void BuildPause(Engine e, Hud hud, Transform root)
    {
        hud.GamePaused = Dialog(e, "GamePaused", root, new(420, 560), "Paused", true, out var body);
        // Resuming a pause the player made returns to the time scale it stopped (bullet time stays slowed).
        var resume = Button(e, hud, "Resume", body, new(0, 150), new(300, 54), "Resume", () =>
        {
            var player = Engine.Current.FindObjectOfType<FPSPlayer>();
            if (player != null && player.paused) player.Unpause();
            else GameManager.instance?.OnResume();
        }, AccentColor);
        Choices(hud.GamePaused, resume, resume, "Pause");
        // Settings and Journal are opened through lambdas because both fields are still null at
        // this point in Build; passing hud.Settings.Open directly would fail here.
        Button(e, hud, "Settings", body, new(0, 90), new(300, 54), "Settings", () => hud.Settings.Open());
        Button(e, hud, "Journal", body, new(0, 30), new(300, 54), "Journal", () => hud.Journal.Open());
        Button(e, hud, "Restart", body, new(0, -30), new(300, 54), "Restart", Ui(u => u.RestartGame(false)));
        Button(e, hud, "NewGame", body, new(0, -90), new(300, 54), "New game", () => hud.NewGameConfirm.SetActive(true));
        Button(e, hud, "Home", body, new(0, -150), new(300, 54), "Main menu", Gm(g => g.OnHome()));
        // Only what works on this panel: the pause binding resumes, the arrows and Enter choose.
        Hint(Text(e, "Controls", body, new(0.5f, 0), new(0.5f, 0), new(0, 14), new(380, 22), "", 16f, TextAlign.Center, DimText), "{Pause} resume   arrows move   Enter choose");

        // Created after the pause panel and so drawn over it. Cancel only hides the question,
        // which leaves the pause panel up underneath.
        hud.NewGameConfirm = Dialog(e, "NewGameConfirm", root, new(520, 260), "Start a new game?", true, out var cb);
        Text(e, "Warning", cb, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 10), new(460, 60), "All progress and coins will be lost.", 22f, TextAlign.Center, DimText);
        Button(e, hud, "NewGameYes", cb, new(-110, -70), new(190, 52), "New game", Ui(u => u.RestartGame(true)), AccentColor);
        var cancel = Button(e, hud, "NewGameNo", cb, new(110, -70), new(190, 52), "Cancel", () => hud.NewGameConfirm.SetActive(false));
        // Enter on the question keeps the game: the choice that loses nothing has the focus.
        Choices(hud.NewGameConfirm, cancel, cancel);
    }

    private static void BuildCaptions(Engine e, Hud hud, Transform root)
    {
        var holder = e.CreateObject("Captions", root);
        var c = holder.AddComponent<Captions>();
        for (int i = 0; i < Captions.Lines; i++)
        {
            // The last line sits lowest, at 24 + 150 = 174 px, and earlier ones stack upwards in
            // steps of 38 (34 high plus a gap of 4). With three lines the heights would be 250,
            // 212 and 174. The lowest stays clear of the vitals panel, which ends at 152 and
            // reaches under the captions' left end at the reference width.
            var y = Margin + 150 + (Captions.Lines - 1 - i) * 38;
            var box = Image(e, "CaptionBox" + i, holder.Transform, new(0.5f, 0), new(0.5f, 0), new(0, y), new(760, 34), new Color(0, 0, 0, 0.65f), _blank);
            // A box starts disabled so that no empty bar shows; its text needs no such step
            // because it starts empty. The box is created before its text so that the text lies on
            // top.
            box.Enabled = false;
            c.Boxes[i] = box;
            c.Texts[i] = Text(e, "Caption" + i, holder.Transform, new(0.5f, 0), new(0.5f, 0), new(0, y), new(760, 34), "", 22f, TextAlign.Center);
        }
        hud.Captions = c;
    }

    private static void BuildJournal(Engine e, Hud hud, Transform root, SceneObject canvas)
    {
        var dialog = Dialog(e, "JournalPanel", root, new(640, 560), "Journal", true, out var body);
        // Opaque, like the settings screen: the pause panel under it must not show through.
        body.SceneObject.GetComponent<UIImage>()!.Color = DialogColor.WithAlpha(1f);
        dialog.AddComponent(new Canvas { SortOrder = SettingsScreen.OverlaySortOrder });
        // The component lives on the canvas, not on the dialogue, so it stays on an active object
        // while the journal is hidden and can still be called to open it.
        var j = canvas.AddComponent<JournalPanel>();
        j.Dialog = dialog;
        j.TaskLine = Text(e, "JournalTask", body, new(0.5f, 1f), new(0.5f, 1f), new(0, -100), new(580, 56), "", 21f, TextAlign.Left);
        j.Body = Text(e, "JournalBody", body, new(0.5f, 1f), new(0.5f, 1f), new(0, -160), new(580, 80), "", 20f, TextAlign.Left, DimText);
        var map = Panel(e, "HouseMap", body, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -80), new(560, 250), new Color(0.1f, 0.09f, 0.08f, 0.9f));
        j.MapRoot = map.SceneObject;
        j.MapHalf = new Vector2(230, 95);
        // Nine marks, one for each entry of HouseLayout.Windows and in the same index order. The
        // object names count from 1, so index 0 is "Window1". Adding a window means raising all
        // three nines here.
        j.Marks = new UIImage?[9];
        j.MarkLabels = new UIText?[9];
        for (int i = 0; i < 9; i++)
        {
            // Marks are created at the map's centre and coloured as closed. JournalPanel gets
            // MapHalf (230 x 95, inside the map's half size of 280 x 125) to work with, and each
            // label hangs under its mark and moves with it.
            var m = Image(e, "Window" + (i + 1), map.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(18, 18), JournalPanel.ClosedColor, _blank);
            j.Marks[i] = m;
            j.MarkLabels[i] = Text(e, "Label", m.Transform, new(0.5f, 0f), new(0.5f, 1f), new(0, -2), new(120, 20), "", 14f, TextAlign.Center);
        }
        var close = Button(e, hud, "JournalBack", body, new(0, -240), new(230, 46), "Back", j.Close, AccentColor);
        Choices(dialog, close, close);
        hud.Journal = j;
    }

    private static void BuildHelp(Engine e, Hud hud, Transform root)
    {
        hud.HelpDialogue = Dialog(e, "HelpDialogue", root, new(560, 320), "Need a hint?", true, out var body);
        // The two texts share one place, and so do the "Show me" and "Watch video" buttons below.
        // All four are left active here, so the code that opens the dialogue must leave just one
        // of each pair showing.
        hud.HelpTextWithoutAd = Text(e, "HelpTextWithoutAd", body, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), new(500, 70),
            "Your first hint is free: the markers show where to go for a few seconds.", 22f, TextAlign.Center).SceneObject;
        hud.HelpWithAdText = Text(e, "HelpWithAdText", body, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), new(500, 70),
            "Watch a short video to show the markers again.", 22f, TextAlign.Center).SceneObject;
        hud.UseButton = Button(e, hud, "HelpUse", body, new(-120, -90), new(210, 52), "Show me", Gm(g => g.OnHelpYes()), AccentColor).SceneObject;
        hud.WatchVideoButton = Button(e, hud, "HelpVideo", body, new(-120, -90), new(210, 52), "Watch video", Gm(g => g.OnWatchVideo()), AccentColor).SceneObject;
        var no = Button(e, hud, "HelpNo", body, new(120, -90), new(210, 52), "No thanks", Gm(g => g.OnHelpNo()));
        // Declining is the safe choice, so backing out never spends the hint or starts the video;
        // the Help input closes the dialogue as well.
        Choices(hud.HelpDialogue, no, null, "Help");
    }

    /// <summary>
    /// Each string becomes one hidden text on the game-over panel, at the same index in
    /// GameoverHintsExterior; HouseTips does the same for GameoverHintsInterior. The arrays are
    /// sized from these lists, so tips can be added here alone, as long as they fit a 580 x 80
    /// area.
    /// </summary>
    public static readonly string[] ForestTips =
    {
        "Tip: Hoskra hurts you while you can see her. Look away and keep moving.",
        "Tip: The dead rise in the marked parts of the forest. Pass through quickly.",
        "Tip: Eat and drink what you find, or hunger and thirst will wear you down.",
    };

    public static readonly string[] HouseTips =
    {
        "Tip: Close every window before she comes in; an open window lets her through.",
        "Tip: Windows open again one after another. Listen for the creak.",
        "Tip: Inside the house she hurts more. Keep the windows shut.",
    };

    private static void BuildGameOver(Engine e, Hud hud, Transform root)
    {
        hud.GameoverPanel = Dialog(e, "GameoverPanel", root, new(640, 420), "You died", true, out var body);
        hud.GameoverRecap = Text(e, "DeathRecap", body, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 90), new(590, 60), "", 19f, TextAlign.Center, new Color(1f, 0.78f, 0.6f));
        hud.GameoverHintsExterior = Tips(e, body, "ExteriorTip", ForestTips);
        hud.GameoverHintsInterior = Tips(e, body, "InteriorTip", HouseTips);
        var retry = Button(e, hud, "Retry", body, new(-130, -100), new(230, 54), "Try again", Gm(g => g.OnSceneLoad()), AccentColor);
        // Nothing is safe to press by reflex here: Esc and back do nothing.
        Choices(hud.GameoverPanel, null, retry);
        Button(e, hud, "GameOverHome", body, new(130, -100), new(230, 54), "Main menu", Gm(g => g.OnHome()));
    }

    /// <summary>
    /// Makes one text per tip, all in the same place and all hidden. Whoever shows the panel
    /// activates one of them and must hide the previous one, or two tips would overlap.
    /// </summary>
    private static SceneObject[] Tips(Engine e, Transform body, string name, string[] texts)
    {
        var list = new SceneObject[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            list[i] = Text(e, name + i, body, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 14), new(580, 80), texts[i], 22f, TextAlign.Center, DimText).SceneObject;
            list[i].SetActive(false);
        }
        return list;
    }

    /// <summary>
    /// Shorter than the two seconds after which the game stops, so the box has reached its place by
    /// then.
    /// </summary>
    public const float CompleteSlideSeconds = 0.6f;

    private static void BuildComplete(Engine e, Hud hud, Transform root)
    {
        var size = new Vector2(640, 320);
        // The one dialogue built with Dialog that does not freeze time, since its box still has to
        // slide in after the panel is shown.
        hud.GameCompletePanel = Dialog(e, "GameCompletePanel", root, size, "You survived the night", false, out var body);
        // The panel comes down into the dawn from above the window, and the game stops two seconds after it shows.
        var box = body.SceneObject.GetComponent<UIRect>()!;
        // Starts the box wholly above the screen. With a reference height of 720 and a box of 320
        // the centre is at (720 + 320) / 2 + 24 = 544, so its lower edge is at 384, 24 px above
        // the screen's top at 360. SimpleMove then brings it to the centre.
        box.AnchoredPosition = new Vector2(0, (UIRect.ReferenceHeight + size.Y) / 2 + Margin);
        body.SceneObject.AddComponent(new SimpleMove { finalPosition = Vector2.Zero, time = CompleteSlideSeconds, easeType = EaseType.OutCubic });
        Text(e, "Line", body, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 16), new(580, 60), "Dawn breaks over the forest. Hoskra is gone, for now.", 22f, TextAlign.Center, DimText);
        Button(e, hud, "Continue", body, new(-130, -90), new(230, 54), "Continue", Gm(g => g.OnNextObjective()), AccentColor);
        Button(e, hud, "CompleteHome", body, new(130, -90), new(230, 54), "Main menu", Gm(g => g.OnHome()));
    }

    /// <summary>
    /// The controls menu: a line per action with its bindings as they are now (two columns), and
    /// the look, which stays on the mouse and the right stick.
    /// </summary>
    private static void BuildMenu(Engine e, Hud hud, Transform root)
    {
        hud.MenuPanel = Dialog(e, "MenuPanel", root, new(1000, 620), "Controls", true, out var body);
        var list = hud.MenuPanel.AddComponent<ControlsList>();
        var rows = KeyBindings.Rows;
        // One line more than the bindings, for the look, and the first column takes the odd one:
        // 20 bindings give 21 lines, 11 in the first column and 10 in the second.
        int lines = rows.Length + 1, perColumn = (lines + 1) / 2;
        list.Keys = new UIText?[rows.Length];
        var keyColor = new Color(1f, 0.85f, 0.55f);
        for (int i = 0; i < lines; i++)
        {
            // keysRight is the right edge of the key text, measured from the box's centre, and the
            // action starts 12 px after it. Rows step down by 30, and the buttons begin 549 px
            // below the box's top, so a column holds 15 rows at most (the last ends at 548) and
            // the menu 29 bindings plus the look.
            float keysRight = i < perColumn ? -220 : 260, y = -100 - (i % perColumn) * 30;
            string action = i < rows.Length ? rows[i].Label.ToLowerInvariant() : "look";
            var keys = Text(e, "Keys" + i, body, new(0.5f, 1), new(1, 1), new(keysRight, y), new(270, 28), i < rows.Length ? "" : "Mouse / right stick", 16f, TextAlign.Right, keyColor);
            // Only binding rows are handed to ControlsList, at the same index as in
            // KeyBindings.Rows; their text starts empty for it to fill. The look line keeps its
            // fixed text.
            if (i < rows.Length) list.Keys[i] = keys;
            Text(e, "Action" + i, body, new(0.5f, 1), new(0, 1), new(keysRight + 12, y), new(170, 28), action, 16f, TextAlign.Left);
        }
        // Closes through the player's own ToggleMenu and not by hiding the panel, so the player's
        // menu state stays in step with what is shown.
        var back = Button(e, hud, "MenuBack", body, new(-130, -262), new(230, 46), "Back", () => Engine.Current.FindObjectOfType<FPSPlayer>()?.ToggleMenu(), AccentColor);
        // Leaving the game through this menu goes back to story mode.
        Button(e, hud, "MenuHome", body, new(130, -262), new(230, 46), "Main menu", () =>
        {
            // Runs before OnHome, so the menu's leaving step is done before the manager is asked
            // to go to the main menu. The true argument differs from the other lookups here; keep
            // it when changing this call.
            Engine.Current.FindObjectOfType<InGameMenu>(true)?.LeaveThroughMenu();
            GameManager.instance?.OnHome();
        });
        Choices(hud.MenuPanel, back, back, "Menu");
    }

    private static void BuildItemButtons(Engine e, Hud hud, Transform root)
    {
        // The item-placement buttons arrive with the placeable items; they stay hidden until then.
        var br = new Vector2(1, 0);
        // The four places form a 2 x 2 grid in the bottom right corner with gaps of 10 px. These
        // are bare images: no UIButton, no label, no raycasts and no entry in hud.Buttons.
        hud.BtnPlaceItem = Image(e, "btnPlaceitem", root, br, new(1, 0), new(-Margin, Margin), new(150, 48), ButtonColor, null).SceneObject;
        hud.BtnBuyItemToPlace = Image(e, "btnBuyItemToPlace", root, br, new(1, 0), new(-Margin, Margin + 58), new(150, 48), ButtonColor, null).SceneObject;
        hud.PlaceItem = Image(e, "placeItem", root, br, new(1, 0), new(-Margin - 160, Margin), new(150, 48), ButtonColor, null).SceneObject;
        hud.DiscardItem = Image(e, "discardItem", root, br, new(1, 0), new(-Margin - 160, Margin + 58), new(150, 48), ButtonColor, null).SceneObject;
        hud.BtnPlaceItem.SetActive(false);
        hud.BtnBuyItemToPlace.SetActive(false);
        hud.PlaceItem.SetActive(false);
        hud.DiscardItem.SetActive(false);
    }

    private static void BuildLoading(Engine e, Hud hud, Transform root)
    {
        // Built directly and not with Dialog, since it needs an opaque cover and one line of text
        // but no box, title or choices.
        var back = Image(e, "Loading", root, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Black, _blank);
        back.Stretch();
        back.RaycastTarget = true;
        Text(e, "LoadingText", back.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 60), "Loading...", 36f, TextAlign.Center);
        // Over every dialogue still up while the next scene comes, and nothing under it answers.
        back.SceneObject.AddComponent<UIPanel>();
        back.SceneObject.SetActive(false);
        hud.Loading = back.SceneObject;
    }
}
