/*
 * Builds the menu's covers and popups in code, each as a tree of objects under the caller's
 * canvas. A builder makes the panel, adds the component that runs it, then hands that component
 * its texts and sub-panels and hooks the buttons to its methods. Build makes the button row and
 * the three popups it opens, and links them through captured variables. It also adds its row to
 * the caller's button list and gives a copy of that list to the privacy popup, so the menu's own
 * buttons should be in the list before the call.
 */
using System.Numerics;
using static Hoskra.Game.ShellWidgets;

namespace Hoskra.Game;

/// <summary>
/// The main menu's loading screen, start panel and the popups of the ads: free cash, the reward
/// chest and the privacy policy, with the row of buttons that open them.
/// </summary>
public static class MenuPopups
{
    /// <summary>
    /// Goes both into the FreeCash component and into the offer text, so the promised sum and the
    /// configured one stay equal.
    /// </summary>
    public const int FreeCashReward = 200;
    public const int ChestReward = 500;
    public const double ChestHours = 4;

    /// <summary>
    /// Entry 0 is written into the label when the popup is built, so the array needs at least one
    /// text.
    /// </summary>
    public static readonly string[] PrivacyDescriptions =
    {
        "We keep your progress and coins on this device only. The ads in the game may use data about this device; read how in our privacy policy.",
        "Your answers and your progress never leave this device. The two ad networks have their own rules; our privacy policy explains them.",
    };

    /// <summary>The menu's loading screen: a full-window cover with the bar and the percentage, inactive until used.</summary>
    public static Loading BuildLoading(Engine e, Transform canvas)
    {
        // The zero size is just a start value; Stretch then makes the cover fill its parent.
        var back = Image(e, "Loading", canvas, Centre, Vector2.Zero, Vector2.Zero, new Color(0.01f, 0.01f, 0.02f, 1f));
        back.Stretch();
        back.RaycastTarget = true;
        Text(e, "LoadingTitle", back.Transform, new(0, 60), new(800, 60), "Night is falling...", 40f, HudBuilder.DimText);
        Image(e, "LoadingBarBack", back.Transform, Centre, new(0, -10), new(620, 22), new Color(0.15f, 0.14f, 0.16f, 1f));
        // Has the backing's exact centre and its 620 by 22 size and is made after it, so the
        // unfilled part of the bar lets the darker backing show.
        var bar = Image(e, "LoadingBar", back.Transform, Centre, new(0, -10), new(620, 22), new Color(0.6f, 0.14f, 0.1f, 1f));
        bar.Fill = ImageFill.Horizontal;
        var text = Text(e, "LoadingCounter", back.Transform, new(0, -60), new(300, 40), "0 %", 28f);
        // The component sits on the cover itself, so the returned Loading also leads the caller to
        // the object that must be activated.
        var loading = back.SceneObject.AddComponent(new Loading { loadingBar = bar, LoadingCounter = text });
        // Over everything while it is up, and nothing under it answers.
        back.SceneObject.AddComponent<UIPanel>();
        back.SceneObject.SetActive(false);
        return loading;
    }

    /// <summary>The start panel, shown once per run over the menu.</summary>
    public static void BuildStartPanel(Engine e, Transform canvas)
    {
        // Popup returns the panel object and gives out the inner box; content goes into the box,
        // while components go on the panel.
        var panel = Popup(e, "StartPanel", canvas, new Vector2(720, 330), "Tonight", out var box);
        // Below the menu's own title, which stays in view over the dimmed forest.
        box.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, -60);
        // Added before the buttons because their handlers are bound to this instance.
        var manager = panel.AddComponent<LoadingGame_Manager>();
        Text(e, "Line", box, new(0, 30), new(660, 110),
            "Eight papers, a locked house, nine windows\nand one long night. Headphones on.", 24f, HudBuilder.DimText);
        var play = Button(e, "StartPlayButton", box, new(-130, -95), new(240, 56), "Play", HudBuilder.AccentColor, manager.btnPlayClick);
        Button(e, "StartLinkButton", box, new(130, -95), new(240, 56), "Our website", HudBuilder.ButtonColor, () => manager.OpenLink(ShellLinks.HomePage));
        // This panel has no closing button, so Play takes the SafeButton place that Close takes in
        // the other popups here.
        panel.GetComponent<UIPanel>()!.SafeButton = play;
        // The start panel is turned on right here; the ad popups wait for a click in the button
        // row.
        panel.SetActive(true);
    }

    /// <summary>The row of ad buttons under the menu's column, and their popups.</summary>
    public static void Build(Engine e, Transform canvas, List<SceneObject?> menuButtons, AudioSource click)
    {
        // The row first: the popups it opens are drawn over it.
        SceneObject freeCash = null!, chest = null!;
        // The click handlers below capture these variables, not their present null. They are
        // assigned before Build returns, so a later click finds the finished popups.
        PrivacyPolicy privacy = null!;
        // Centres lie 260 apart (-390, -130, 130) and each button is 220 wide, which leaves gaps
        // of 40.
        var row = new[]
        {
            Button(e, "FreeCashButton", canvas, new(-390, MainMenuScene.RowY), new(220, 52), "Free cash", HudBuilder.ButtonColor, () => freeCash.SetActive(true)),
            Button(e, "ChestButton", canvas, new(-130, MainMenuScene.RowY), new(220, 52), "Reward chest", HudBuilder.ButtonColor, () => { click.PlayOneShot(click.Clip); chest.SetActive(true); }),
            Button(e, "PrivacyButton", canvas, new(130, MainMenuScene.RowY), new(220, 52), "Privacy policy", HudBuilder.ButtonColor, () =>
            {
                click.PlayOneShot(click.Clip);
                // GameplayButtons is read at the click, so this uses the array assigned at the end
                // of Build, and that array includes the three buttons of this row.
                MenuButtons.SetInteractable(privacy.GameplayButtons, false);
                privacy.SceneObject.SetActive(true);
            }),
        };
        freeCash = BuildFreeCash(e, canvas);
        chest = BuildChest(e, canvas);
        privacy = BuildPrivacy(e, canvas);
        foreach (var b in row) menuButtons.Add(b.SceneObject);
        // ToArray takes a snapshot, so the row has to be added first. With four buttons already in
        // the list the popup gets seven; a button added to the list after this call is not among
        // them.
        privacy.GameplayButtons = menuButtons.ToArray();
    }

    /// <summary>
    /// Three stretched sub-panels share one box: the offer, the reward and the "no video" text.
    /// They overlap, and this method does not choose between them; it hands them to FreeCash as
    /// separate objects.
    /// </summary>
    private static SceneObject BuildFreeCash(Engine e, Transform canvas)
    {
        var popup = Popup(e, "popupFreeCash", canvas, new Vector2(640, 360), "Free cash", out var box);
        var fc = popup.AddComponent(new FreeCash { reward = FreeCashReward });
        var offer = e.CreateObject("popupViewAddsConfirmation", box);
        offer.AddComponent<UIRect>().Stretch();
        Image(e, "Coins", offer.Transform, Centre, new(0, 50), new(110, 110), Color.White, AdArt.Coins()).PreserveAspect = true;
        Text(e, "Offer", offer.Transform, new(0, -30), new(560, 40), "Watch a short video and get " + FreeCashReward + " coins.", 24f);
        Button(e, "WatchButton", offer.Transform, new(0, -110), new(260, 56), "Watch video", HudBuilder.AccentColor, fc.btnViewAdd);
        // Fits under the watch button: that one reaches down to -138, the note spans -140 to -170,
        // and the box ends at -180. It is kept as an object, not as a text, so it can be switched
        // on and off, and it starts hidden.
        fc.unpaidNote = Text(e, "UnpaidNote", offer.Transform, new(0, -155), new(560, 30), "The video was closed before its end: no coins this time.", 18f, HudBuilder.DimText).SceneObject;
        fc.unpaidNote.SetActive(false);

        var got = e.CreateObject("popupGetReward", box);
        got.AddComponent<UIRect>().Stretch();
        Text(e, "Got", got.Transform, new(0, 40), new(560, 40), "The coins are yours:", 24f);
        var cash = Text(e, "cash", got.Transform, new(0, -10), new(300, 60), "0", 48f, new Color(1f, 0.8f, 0.3f));
        fc.cash = cash;

        var none = e.CreateObject("popupRewardNotAvailble", box);
        none.AddComponent<UIRect>().Stretch();
        Text(e, "None", none.Transform, new(0, 10), new(560, 80), "No video to watch right now.\nTry again in a moment.", 24f, HudBuilder.DimText);

        fc.popupViewAddsConfirmation = offer;
        fc.popupGetReward = got;
        fc.popupRewardNotAvailble = none;
        // Placed in the box and not in a sub-panel, so it stays whichever sub-panel is showing.
        // Closing goes through FreeCash instead of just hiding the popup.
        var close = Button(e, "CloseButton", box, new(250, 140), new(90, 44), "Close", HudBuilder.ButtonColor, fc.btnClosePopup);
        popup.GetComponent<UIPanel>()!.SafeButton = close;
        return popup;
    }

    private static SceneObject BuildChest(Engine e, Transform canvas)
    {
        var popup = Popup(e, "popupChest", canvas, new Vector2(640, 380), "Reward chest", out var box);
        // Created loose and attached near the end of the method, once its texts and its two state
        // objects are set, so it never sits on the popup half wired.
        var chest = new ChestByTime { rewardCash = ChestReward, timeInHours = ChestHours };
        Image(e, "ChestArt", box, Centre, new(0, 55), new(120, 120), Color.White, AdArt.Chest()).PreserveAspect = true;
        chest.chestInfo = Text(e, "chestInfo", box, new(0, -30), new(600, 40), "", 24f);

        var locked = e.CreateObject("lockedObject", box);
        locked.AddComponent<UIRect>().Stretch();
        // Hours, minutes and seconds are centred at -90, 0 and 90, with the colons halfway between
        // at -45 and 45.
        chest.hours = Text(e, "hours", locked.Transform, new(-90, -90), new(80, 50), "0", 40f, new Color(1f, 0.8f, 0.3f));
        Text(e, "h", locked.Transform, new(-45, -90), new(20, 50), ":", 40f);
        chest.min = Text(e, "min", locked.Transform, new(0, -90), new(80, 50), "0", 40f, new Color(1f, 0.8f, 0.3f));
        Text(e, "m", locked.Transform, new(45, -90), new(20, 50), ":", 40f);
        chest.sec = Text(e, "sec", locked.Transform, new(90, -90), new(80, 50), "0", 40f, new Color(1f, 0.8f, 0.3f));

        // Takes up the same area as the locked object; the two stand for the chest's two states
        // and are given to ChestByTime together.
        var unlocked = e.CreateObject("unlockedObject", box);
        unlocked.AddComponent<UIRect>().Stretch();
        chest.cashDisplayerText = Text(e, "cashDisplayerText", unlocked.Transform, new(0, -75), new(300, 40), "", 30f, new Color(1f, 0.8f, 0.3f));
        var claim = Button(e, "ClaimButton", unlocked.Transform, new(0, -135), new(300, 52), "", HudBuilder.AccentColor, () => chest.GetReward());
        // The claim button is made with an empty caption, and its text is looked up here so that
        // ChestByTime can write it. The lookup goes by the child name "Label", so renaming that
        // child in the Button helper would break it.
        chest.recievedCash = claim.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UIText>();
        chest.lockedObject = locked;
        chest.unlockedObject = unlocked;
        popup.AddComponent(chest);
        // Just hides the popup; ChestByTime is not told.
        var close = Button(e, "CloseButton", box, new(250, 150), new(90, 44), "Close", HudBuilder.ButtonColor, () => popup.SetActive(false));
        popup.GetComponent<UIPanel>()!.SafeButton = close;
        return popup;
    }

    private static PrivacyPolicy BuildPrivacy(Engine e, Transform canvas)
    {
        var popup = Popup(e, "popupPrivcyPolicy", canvas, new Vector2(700, 360), "Privacy policy", out var box);
        var text = Text(e, "descriptionText", box, new(0, 30), new(620, 140), PrivacyDescriptions[0], 22f, HudBuilder.DimText);
        var pp = popup.AddComponent(new PrivacyPolicy { descritions = PrivacyDescriptions, showRandomDescriptions = true, descriptionText = text });
        Button(e, "ReadButton", box, new(-130, -115), new(240, 56), "Read it", HudBuilder.AccentColor, pp.btnYes);
        var no = Button(e, "NoButton", box, new(130, -115), new(240, 56), "Close", HudBuilder.ButtonColor, pp.btnNo);
        popup.GetComponent<UIPanel>()!.SafeButton = no;
        // Returns the component and not the object, because Build still has to set GameplayButtons
        // on it and reaches the object through it.
        return pp;
    }
}
