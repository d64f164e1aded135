/*
 * Looks for characters the font's atlas lacks, in two ways. LiteralsOf pulls the strings out of a
 * compiled assembly's metadata without running it, and the scene test runs a scene briefly and
 * reads its UIText components. Both pass their texts to Missing, which compares code points with
 * the Known set and reports each gap with its source.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Desktop;

/// <summary>A character outside the font's atlas is drawn as a question mark: every text the game can show must be in it.</summary>
public class FontCoverageTests
{
    private static readonly HashSet<int> Known = new(Hoskra.Desktop.UiRenderer.FontCodePoints);

    /// <summary>
    /// Two places are read because a string constant sits in the constant table, and need not be
    /// among the strings loaded by code. The list is filled before returning, since the metadata
    /// reader cannot be used once the PEReader is disposed.
    /// </summary>
    private static IEnumerable<string> LiteralsOf(System.Reflection.Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        var list = new List<string>();
        // Every string written in the code, inline or as a constant.
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h))
            list.Add(md.GetUserString(h));
        foreach (var field in md.FieldDefinitions)
        {
            var c = md.GetFieldDefinition(field).GetDefaultValue();
            if (c.IsNil) continue;
            var constant = md.GetConstant(c);
            if (constant.TypeCode != ConstantTypeCode.String) continue;
            var blob = md.GetBlobReader(constant.Value);
            list.Add(blob.ReadUTF16(blob.Length));
        }
        return list;
    }

    private static List<string> Missing(string source, string text)
    {
        var missing = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            // A character beyond U+FFFF takes two chars. The first is read before ++i moves to the
            // second, so the loop then continues after the pair.
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            // Codes below 32, such as line breaks, are control characters and need no glyph.
            if (cp < 32 || Known.Contains(cp)) continue;
            missing.Add($"U+{cp:X4} in {source}: \"{text}\"");
        }
        return missing;
    }

    [Theory]
    [InlineData(typeof(GameScenes))]          // the game's own texts
    [InlineData(typeof(Hoskra.Packages.AdScreen))] // the ad stand-ins' panels and banner
    [InlineData(typeof(Hoskra.Desktop.UiRenderer))]
    public void Every_text_written_in_the_code_has_its_glyphs(Type inAssembly)
    {
        var assembly = inAssembly.Assembly;
        // A character missing twice in one text gives the same message twice, hence Distinct.
        var missing = LiteralsOf(assembly).SelectMany(t => Missing(assembly.GetName().Name!, t)).Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // Texts made at run time (counts, prices, the star labels) as the scenes show them.
    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.GamePlay)]
    public void Every_text_of_the_scene_is_drawn_with_glyphs_the_font_has(string scene)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 3 });
        try
        {
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadNow(scene);
            engine.StepSeconds(0.2f);
            var missing = new List<string>();
            int texts = 0;
            foreach (var o in engine.AllObjects(true))
            {
                var t = o.GetComponent<UIText>();
                if (t == null || string.IsNullOrEmpty(t.Text)) continue;
                texts++;
                missing.AddRange(Missing(o.Name, t.Text));
            }
            // Without a minimum, a scene that failed to show its texts would pass with nothing
            // checked.
            Assert.True(texts > 20, "the scene showed only " + texts + " texts");
            Assert.True(missing.Count == 0, string.Join("\n", missing));
        }
        finally { engine.Dispose(); }
    }
}
