/*
 * Drives the popup service through a small scene built by Rig: one named popup with a panel, an OK
 * button, two texts, a sound and an optional extra object. Each test builds its own Rig, calls
 * ShowPopup and then steps frames, since hiding the panel and removing the extra object happen as
 * frames pass. Results are read from the panel's active state, the log counts and the audio play
 * count.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

public sealed class GenericPopupTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Hoskra.Platform.Engine Engine = ShellRig.NewEngine();
        public readonly GenericPopup Service;
        public readonly Popup Record;
        public readonly SceneObject Extra;

        public Rig(bool withExtra = true)
        {
            var root = Engine.CreateObject("Service");
            var panel = Engine.CreateObject("Panel", root.Transform);
            var ok = Engine.CreateObject("Ok", panel.Transform).AddComponent<UIButton>();
            Extra = Engine.CreateObject("Poppers", root.Transform);
            // Starts off, so a test that finds it active knows that ShowPopup switched it on.
            Extra.SetActive(false);
            Record = new Popup
            {
                popupName = "Notice", panel = panel, btn_ok = ok,
                heading = Engine.CreateObject("Heading", panel.Transform).AddComponent<UIText>(),
                description = Engine.CreateObject("Text", panel.Transform).AddComponent<UIText>(),
                audio = new AudioClip("ding", new float[100]),
                additionalObjs = withExtra ? new SceneObject?[] { Extra } : Array.Empty<SceneObject?>(),
            };
            // An unfilled Popup stands ahead of Record, so the search by name has to get past an
            // entry with nothing set.
            Service = root.AddComponent(new GenericPopup
            {
                startAudioSource = root.AddComponent<AudioSource>(),
                popups = new[] { new Popup(), Record },
            });
            ShellRig.StepFrames(Engine, 1);
        }

        public void Dispose() => Engine.Dispose();
        public bool Shown => Record.panel!.ActiveSelf;
    }

    [Theory]
    [InlineData("Notice", true)]
    [InlineData("notice", false)]
    [InlineData("null", false)]
    [InlineData("Missing", false)]
    public void A_popup_is_found_by_its_exact_name(string name, bool found)
    {
        using var rig = new Rig();
        Assert.False(rig.Shown);
        Assert.Equal(found, rig.Service.ShowPopup(name, "Heading", "Body", false));
        Assert.Equal(found, rig.Shown);
        // A miss returns false, leaves the panel hidden and logs exactly one error. Case counts:
        // "notice" does not find "Notice".
        Assert.Equal(found ? 0 : 1, rig.Engine.Log.ErrorCount);
        if (!found) Assert.Contains(rig.Engine.Log.Entries, e => e.Text == "popup " + name + " not available.");
        else Assert.Equal(("Heading", "Body"), (rig.Record.heading!.Text, rig.Record.description!.Text));
    }

    [Fact]
    public void Ok_resumes_the_game_at_once_and_the_auto_hide_finds_it_hidden()
    {
        using var rig = new Rig();
        rig.Service.ShowPopup("Notice", "h", "d", true);
        // Stopped by the test after the showing, so the 1 read below can only come from the OK
        // click.
        rig.Engine.Time.TimeScale = 0;
        Assert.True(rig.Record.btn_ok!.Click());
        Assert.False(rig.Shown);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        // 200 frames go past the point where the auto-hide fires, which the next test puts between
        // 120 and 182 frames. Hiding a panel that is already hidden must log no fault.
        ShellRig.StepFrames(rig.Engine, 200);
        Assert.False(rig.Shown);
        Assert.Equal(0, rig.Engine.Log.FaultCount);
    }

    [Fact]
    public void A_second_showing_starts_the_auto_hide_afresh()
    {
        using var rig = new Rig();
        rig.Service.ShowPopup("Notice", "h", "d", true);
        ShellRig.StepFrames(rig.Engine, 120);
        rig.Service.ShowPopup("Notice", "h", "d", true);
        ShellRig.StepFrames(rig.Engine, 120);
        // 240 frames after the first showing but only 120 after the second. A timer left over from
        // the first would have hidden the panel by now; the second one's own timer does so within
        // the next 62.
        Assert.True(rig.Shown);
        ShellRig.StepFrames(rig.Engine, 62);
        Assert.False(rig.Shown);
        // A showing without the auto-hide is not cut short by an earlier one.
        rig.Service.ShowPopup("Notice", "h", "d", true);
        ShellRig.StepFrames(rig.Engine, 60);
        rig.Service.ShowPopup("Notice", "h", "d", false);
        ShellRig.StepFrames(rig.Engine, 400);
        Assert.True(rig.Shown);
    }

    [Fact]
    public void The_extra_object_shows_for_a_second_and_a_destroyed_one_is_skipped()
    {
        using var rig = new Rig();
        rig.Service.ShowPopup("Notice", "h", "d", false);
        Assert.True(rig.Extra.ActiveSelf);
        ShellRig.StepFrames(rig.Engine, 62);
        Assert.True(rig.Extra.IsDestroyed);
        // Hidden by hand, so Shown below proves the second call. The record still lists the
        // destroyed Extra, and that entry must not stop the popup.
        rig.Record.panel!.SetActive(false);
        Assert.True(rig.Service.ShowPopup("Notice", "h", "d", false));
        Assert.True(rig.Shown);
        Assert.Equal(0, rig.Engine.Log.FaultCount);
    }

    [Theory]
    // stored "Sound", sound played
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_sound_plays_only_when_sound_is_stored_on(int? sound, bool played)
    {
        // A null row leaves the key unwritten, so a missing setting counts as off, just like a
        // stored 0.
        using var rig = new Rig(withExtra: false);
        if (sound != null) rig.Engine.Store.SetInt(PrefKeys.Sound, sound.Value);
        rig.Service.ShowPopup("Notice", "h", "d", false);
        Assert.Equal(played ? 1 : 0, rig.Engine.Audio.PlayCount("ding"));
    }
}
