using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.UI;

/// <summary>
/// Every dialogue of play (pause, its questions, the journal, the controls list, help, each
/// settings page, death and dawn) is a solid box over a backdrop that covers the whole HUD: nothing
/// under it draws over it or answers the pointer.
/// </summary>
public class PlayDialogueCoverTests
{
    private static ChainScene Play()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Seconds(0.5f);
        return s;
    }

    private static void Open(ChainScene s, string which)
    {
        switch (which)
        {
            case "pause": s.Press(Key.Escape); break;
            case "newgame": s.Press(Key.Escape); Assert.True(s.Hud.Buttons["NewGame"].Click()); break;
            case "journal": s.Press(Key.Escape); Assert.True(s.Hud.Buttons["Journal"].Click()); break;
            case "settings": s.Press(Key.Escape); Assert.True(s.Hud.Buttons["Settings"].Click()); break;
            case "menu": s.Press(Key.Tab); break;
            case "help": s.Press(Key.H); break;
            case "gameover": s.Player.ApplyDamage(1000f, null, false); s.Seconds(2.5f); break;
            // The dawn's panel slides in from above; it is judged where it comes to rest.
            case "complete": s.Hud.GameCompletePanel.SetActive(true); s.Seconds(1.5f); break;
        }
        s.Frames(2);
    }

    [Theory]
    [InlineData("pause", "GamePaused")]
    [InlineData("newgame", "NewGameConfirm")]
    [InlineData("journal", "JournalPanel")]
    [InlineData("settings", "SettingsPanel")]
    [InlineData("menu", "MenuPanel")]
    [InlineData("help", "HelpDialogue")]
    [InlineData("gameover", "GameoverPanel")]
    [InlineData("complete", "GameCompletePanel")]
    public void A_dialogue_of_play_is_solid_and_nothing_under_it_shows_or_answers(string which, string panel)
    {
        var s = Play();
        try
        {
            var e = s.Engine;
            Open(s, which);
            var top = e.UI.Top;
            Assert.NotNull(top);
            Assert.Equal(panel, top!.Name);
            e.Screen.CursorLocked = false;

            int pages = which == "settings" ? GameSettings.Pages.Length : 1;
            for (int p = 0; p < pages; p++)
            {
                if (which == "settings") { s.Hud.Settings.ShowPage(p); s.Frames(1); }
                ModalLayerTests.AssertTopPanelCoversTheRest(e);
                AssertSolidBox(top);
                AssertNothingOutsideAnswers(e, top);
            }

            // A real click on a HUD button under the backdrop (help, top right, clear of every box) does nothing.
            var help = s.Hud.Buttons["Help"];
            int clicks = help.ClickCount;
            var r = help.GetComponent<UIRect>()!.GetScreenRect();
            foreach (var box in Boxes(top))
                Assert.False(box.GetScreenRect().Contains(r.Center), "the help button lies under the box of " + panel);
            var at = new Vector2(r.Center.X, e.Screen.Height - r.Center.Y);
            s.Input.MousePosition = at;
            s.Frames(1);
            Assert.Null(e.UI.Hovered);
            s.Input.Click(at);
            s.Frames(2);
            Assert.Equal(clicks, help.ClickCount);
            Assert.Same(top, e.UI.Top);
        }
        finally { s.Engine.Dispose(); }
    }

    private static IEnumerable<UIRect> Boxes(UIPanel top)
    {
        var box = top.Transform.Find("Box")?.SceneObject.GetComponent<UIRect>();
        Assert.NotNull(box);
        yield return box!;
    }

    /// <summary>The dialogue's box is fully opaque through its colour and every group it sits in.</summary>
    private static void AssertSolidBox(UIPanel top)
    {
        foreach (var rect in Boxes(top))
        {
            var img = Assert.IsType<UIImage>(rect);
            Assert.True(img.Enabled && img.IsActiveAndEnabled, top.Name + "'s box is not drawn");
            float alpha = img.Color.A * UiLayout.GroupAlpha(img);
            Assert.True(alpha >= 0.999f, top.Name + "'s box lets " + (1 - alpha).ToString("P0") + " of what is under it through");
        }
    }

    /// <summary>At the middle of every control of the scene outside the dialogue, the pointer finds the dialogue first.</summary>
    private static void AssertNothingOutsideAnswers(Platform.Engine e, UIPanel top)
    {
        var order = new List<UIRect>();
        e.UI.CollectDrawOrder(order);
        var through = new List<string>();
        foreach (var o in e.AllObjects(false))
        {
            var sel = o.GetComponent<UISelectable>();
            var rect = o.GetComponent<UIRect>();
            if (sel == null || rect == null || !sel.IsActiveAndEnabled || UiLayout.IsInside(o, top.SceneObject)) continue;
            var c = rect.GetScreenRect().Center;
            if (c.X < 0 || c.Y < 0 || c.X > e.Screen.Width || c.Y > e.Screen.Height) continue;
            // The draw order alone, without the modal rule: the topmost thing there must be the dialogue's.
            var (target, taken) = UiLayout.HitTest(order, c);
            Assert.True(taken, "nothing takes the pointer over " + o.Name);
            if (target != null && !UiLayout.IsInside(target.SceneObject, top.SceneObject)) through.Add(o.Name);
        }
        Assert.True(through.Count == 0, "answers through " + top.Name + ": " + string.Join(", ", through));
    }
}
