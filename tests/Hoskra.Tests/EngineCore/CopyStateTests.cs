/*
 * Instantiates one template twice and changes one copy, to show that dictionaries and sets are
 * copied per instance and not shared with the sibling or the template.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public class CopyStateTests
{
    private sealed class Keyed : Component
    {
        public readonly Dictionary<string, bool> Flags = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<string> Seen = new();
    }

    [Fact]
    public void Copies_own_their_dictionaries_and_sets_even_when_the_fields_are_readonly()
    {
        SceneObject template = null!;
        var e = EngineFixture.NewEngine(x =>
        {
            template = x.CreateTemplate("T");
            var k = template.AddComponent<Keyed>();
            k.Flags["walk"] = true;
            k.Seen.Add("a");
        });
        var a = e.Instantiate(template).GetComponent<Keyed>()!;
        var b = e.Instantiate(template).GetComponent<Keyed>()!;
        // Without the case-insensitive comparer this would add a second key "WALK" and leave
        // "walk" true.
        a.Flags["WALK"] = false;
        a.Seen.Add("b");
        Assert.True(b.Flags["walk"]);
        Assert.False(a.Flags["walk"]); // the comparer came along
        Assert.DoesNotContain("b", b.Seen);
        Assert.True(template.GetComponent<Keyed>()!.Flags["walk"]);
    }
}
