/*
 * Checks which objects carry the outline as the stage, the option and their tags change. Load
 * starts a chain scene with the option and stage given and lets a few frames pass so that the
 * marks are set; Outlined then reads the flag from an object's renderers. The tests cover the
 * state after loading, marks being taken away, and a new object being found during play.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>The contrast outline marks what the player can use now, and nothing with the option off.</summary>
public class ContrastOutlineTests
{
    /// <summary>
    /// One outlined renderer is enough. An object without renderers fails here, since it would
    /// otherwise pass as not outlined.
    /// </summary>
    private static bool Outlined(SceneObject o)
    {
        var found = new List<MeshRenderer>();
        o.CollectInChildren(found, true);
        Assert.NotEmpty(found);
        return found.Exists(r => r.Outlined);
    }

    private static ChainScene Load(bool outline, int stage)
    {
        var s = ChainScene.Load(1, e =>
        {
            e.Store.SetInt(PrefKeys.ObjectivesCompleted, stage);
            GameSettings.Of(e).Set(GameSettings.Outline, outline ? 1 : 0);
        });
        s.Frames(3);
        return s;
    }

    [Theory]
    // Papers to find: the papers are outlined, the chests not yet (nothing to open).
    [InlineData(false, 0, false, false)]
    [InlineData(true, 0, true, false)]
    // Papers done: the chests are usable now, and outlined.
    [InlineData(true, 1, false, true)]
    [InlineData(false, 1, false, false)]
    public void What_is_usable_now_is_outlined_when_the_option_is_on(bool outline, int stage, bool papers, bool chests)
    {
        var s = Load(outline, stage);
        // Papers that are not active in this run are passed over; nothing is claimed about their
        // marks.
        foreach (var p in s.R.Papers)
            if (p.ActiveInHierarchy) Assert.Equal(papers, Outlined(p));
        foreach (var c in s.R.Chests) Assert.Equal(chests, Outlined(c));
        Assert.Equal(outline, s.Hud.Outline.MarkedCount > 0);
    }

    [Fact]
    public void A_thing_that_stops_being_usable_loses_its_outline_and_turning_the_option_off_clears_every_mark()
    {
        var s = Load(true, 0);
        var paper = s.R.Papers[0];
        Assert.True(Outlined(paper));
        // Losing the tag is all that makes the paper unusable; it stays in the scene, and the next
        // frame must drop its mark while its neighbour keeps one.
        paper.Tag = SceneObject.Untagged;
        s.Frames(1);
        Assert.False(Outlined(paper));
        Assert.True(Outlined(s.R.Papers[1]));

        GameSettings.Of(s.Engine).Set(GameSettings.Outline, 0);
        s.Frames(1);
        Assert.Equal(0, s.Hud.Outline.MarkedCount);
        // The count alone could be 0 with flags still set on the renderers, so the papers are read
        // as well.
        Assert.All(s.R.Papers, p => Assert.False(Outlined(p)));
    }

    [Fact]
    public void A_usable_thing_made_in_play_is_outlined_at_the_next_look()
    {
        var s = Load(true, 0);
        var thing = s.Engine.CreateObject("Paper");
        thing.Tag = ContrastOutline.UsableTag;
        thing.AddComponent(new MeshRenderer { Mesh = ContentArt.PaperMesh() });
        s.Frames(1);
        // New objects are found only when the outline searches the scene again, so the wait is one
        // search interval and a little more.
        s.Seconds((float)ContrastOutline.LookAgainSeconds + 0.1f);
        Assert.True(Outlined(thing));
    }
}
