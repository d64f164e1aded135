/*
 * Plays named clips in a chain scene and reads the caption lines the HUD shows for them. The first
 * test sets the two options, places a source round the camera and checks whether a line appears
 * and what direction and distance it gives. The second follows one line from its appearance to its
 * end, together with the box drawn behind it.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>Subtitles and captions: which sounds get a line, and where the line says they are.</summary>
public class CaptionTests
{
    /// <summary>
    /// Distances are rounded to whole metres: (-5, -5) is 7.07 m away and reads 7 m.
    /// </summary>
    [Theory]
    // Captions on: every sound of the table, placed round the player (who faces +Z).
    [InlineData(false, true, SoundBank.WitchBreath, -5f, -5f, "[witch breathing, behind you, left, 7 m]")]
    [InlineData(false, true, SoundBank.ZombieGroan2, 5f, 0f, "[zombie groaning, right, 5 m]")]
    [InlineData(false, true, SoundBank.WindowOpen, 0f, 9f, "[window thrown open, ahead, 9 m]")]
    // Subtitles only: the voices, not the other sounds.
    [InlineData(true, false, SoundBank.WitchShriek, 0f, -4f, "[witch shrieking, behind you, 4 m]")]
    [InlineData(true, false, SoundBank.WindowOpen, 0f, 9f, null)]
    // Both off, or a sound that matters to no one: nothing.
    [InlineData(false, false, SoundBank.WitchBreath, 0f, 4f, null)]
    [InlineData(true, true, SoundBank.UiClick, 0f, 4f, null)]
    public void A_sound_gets_its_line_with_direction_and_distance(bool subtitles, bool captions, string clip, float x, float z, string? expected)
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        var settings = GameSettings.Of(s.Engine);
        settings.Set(GameSettings.Subtitles, subtitles ? 1 : 0);
        settings.Set(GameSettings.Captions, captions ? 1 : 0);
        // Offsets are measured from the camera, so player and camera are both turned to +Z and the
        // camera is made the listener. A rotation left on either would change the expected words.
        s.PlayerObj.Transform.Rotation = Quaternion.Identity;
        s.Camera.Transform.LocalRotation = Quaternion.Identity;
        s.Engine.Audio.Listener = s.Camera.Transform;
        s.Frames(1);
        var at = s.Camera.Transform.Position + new Vector3(x, 0, z);
        var o = s.Engine.CreateObject("Source");
        o.Transform.Position = at;
        // Fully spatial, and placed before it plays, so the line has a position to describe.
        var src = o.AddComponent(new AudioSource { SpatialBlend = 1f });
        // The sound is 64 silent samples; the clip's name is what picks the caption.
        src.PlayOneShot(new AudioClip(clip, new float[64], 22050));
        s.Frames(1);
        var lines = s.Hud.Captions.Showing().ToArray();
        if (expected == null) Assert.Empty(lines);
        else Assert.Equal(new[] { expected }, lines);
    }

    [Fact]
    public void A_line_goes_after_a_few_seconds_and_the_box_follows_the_setting()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        GameSettings.Of(s.Engine).Set(GameSettings.Captions, 1);
        var o = s.Engine.CreateObject("Howl");
        // This source keeps its default blend, and its line carries no direction or distance. The
        // clip lasts about 3 ms, so the line must outlive the sound.
        o.AddComponent(new AudioSource()).PlayOneShot(new AudioClip(SoundBank.WolfHowl, new float[64], 22050));
        s.Frames(1);
        Assert.Equal(new[] { "[wolf howling]" }, s.Hud.Captions.Showing().ToArray());
        // A single line takes the last box, which is the one to watch.
        Assert.True(s.Hud.Captions.Boxes[Captions.Lines - 1]!.Enabled);
        // The extra 0.2 s takes the clock clearly past the end of the line's time.
        s.Seconds(Captions.ShowSeconds + 0.2f);
        Assert.Empty(s.Hud.Captions.Showing());
        Assert.False(s.Hud.Captions.Boxes[Captions.Lines - 1]!.Enabled);
    }
}
