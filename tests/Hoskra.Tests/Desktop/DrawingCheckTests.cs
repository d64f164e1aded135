/*
 * Judges the renderer by the pixels it leaves behind. A test names a scene, Run has Start launch
 * Hoskra.RenderCheck as a child process on the fixture's display, and the child leaves one PNG per
 * step in a temporary folder and prints "probe" lines saying where to look. Run turns those lines
 * into a table keyed by step and name, and Check.At reads the pixel found there. Colours are
 * compared by ratio or brightness rather than by exact value. Each test skips when the fixture has
 * no display, and deletes its folder in a finally block.
 */
using System.Diagnostics;

namespace Hoskra.Tests.Desktop;

/// <summary>
/// Draws small scenes with the real renderer in a hidden window (Hoskra.RenderCheck, a child
/// process) and looks at the pixels: the weapon camera over the world view, and tinted copies.
/// </summary>
public sealed class DrawingCheckTests : IClassFixture<TestDisplay>
{
    private readonly TestDisplay _display;
    public DrawingCheckTests(TestDisplay display) => _display = display;

    /// <summary>
    /// Holds the folder, not the images, so it can only be used until the test deletes that folder.
    /// Output keeps the whole printed text for tests that read more than probes from it.
    /// </summary>
    private sealed record Check(string Dir, Dictionary<(string Step, string Name), (int X, int Y)> Probes, string Output)
    {
        /// <summary>
        /// Decodes the step's PNG afresh on each call. A step and name the child never printed
        /// throws KeyNotFoundException, which fails the test.
        /// </summary>
        public (byte R, byte G, byte B) At(string step, string name)
        {
            var png = PngPixels.Decode(File.ReadAllBytes(Path.Combine(Dir, step + ".png")));
            var (x, y) = Probes[(step, name)];
            return png.Pixel(x, y);
        }
    }

    private Check Run(string scene, string dir)
    {
        // A display that answered a moment ago may refuse a connection on a loaded machine: a few more
        // tries, a little further apart. Any other failure counts at once.
        for (int attempt = 1; ; attempt++)
        {
            var (code, output, errors) = Start(scene, dir);
            // Both conditions matter: a non-zero exit without the display message falls through to
            // the assertion, and so does the fourth start whatever it says.
            if (code != 0 && attempt < 4 && errors.Contains("Failed to open display", StringComparison.Ordinal))
            {
                // The waits are 500, 1000 and 1500 ms, three seconds in all before the last start.
                Thread.Sleep(500 * attempt);
                continue;
            }
            Assert.True(code == 0, "exit code " + code + "\n" + output + errors);
            var probes = new Dictionary<(string, string), (int, int)>();
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.Trim().Split(' ');
                // A line "probe both sunk 120 80" becomes the key (both, sunk) with the pixel
                // (120, 80). Lines of another shape are passed over here, so the child may print
                // other results too.
                if (f.Length == 5 && f[0] == "probe") probes[(f[1], f[2])] = (int.Parse(f[3]), int.Parse(f[4]));
            }
            return new Check(dir, probes, output);
        }
    }

    /// <summary>
    /// Runs the child once and returns its exit code with both streams, leaving it to Run to decide
    /// whether a failure counts. Callers must have checked that the fixture has a display.
    /// </summary>
    private (int Code, string Output, string Errors) Start(string scene, string dir)
    {
        var psi = new ProcessStartInfo(DesktopProcess.DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hoskra.RenderCheck.dll"));
        psi.ArgumentList.Add(scene);
        psi.ArgumentList.Add(dir);
        psi.Environment["DISPLAY"] = _display.Display;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could lock both processes once the child filled the pipe
        // nobody was reading.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the drawing check did not finish");
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// Compares channels with each other, so lighting may change the brightness without failing the
    /// check. (120, 50, 40) is red because 120 is over both 100 and 80. Blue needs only 1.2 times
    /// the green, which lets a sky-like blue pass. An unknown colour name fails.
    /// </summary>
    private static void Hue(string expected, (byte R, byte G, byte B) c, string what)
    {
        bool ok = expected switch
        {
            "red" => c.R > 2 * c.G && c.R > 2 * c.B,
            "green" => c.G > 2 * c.R && c.G > 2 * c.B,
            "blue" => c.B > 2 * c.R && c.B > 1.2 * c.G,
            _ => false,
        };
        Assert.True(ok, what + " should be " + expected + ", is " + c);
    }

    [SkippableFact]
    public void TheWeaponCameraDrawsItsLayerOverTheWorldAndTheWorldViewLeavesThatLayerOut()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string dir = DesktopProcess.TempDir("draw-layers");
        try
        {
            var c = Run("layers", dir);
            // A box sunk in the wall still shows: the weapon view clears depth before it draws.
            Hue("green", c.At("both", "sunk"), "the sunk box");
            Hue("blue", c.At("both", "front"), "the box in front of the wall");
            // Without the weapon view, the world view does not draw the weapon layer at all...
            Hue("red", c.At("world-only", "front"), "the weapon-layer box seen by the world view");
            Hue("red", c.At("world-only", "sunk"), "the sunk box seen by the world view");
            // ...though it would, and in depth, if its mask took that layer.
            Hue("blue", c.At("world-all", "front"), "the box in front of the wall, world view taking every layer");
            Hue("red", c.At("world-all", "sunk"), "the sunk box, world view taking every layer");
        }
        finally { DesktopProcess.TryDelete(dir); }
    }

    [SkippableFact]
    public void TintingOneCopyOfATemplateShowsOnThatCopyAlone()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string dir = DesktopProcess.TempDir("draw-tint");
        try
        {
            var c = Run("tint", dir);
            // The names come from the child's own output, so the loop alone would pass if nothing
            // were printed; the count below rules that out.
            var names = c.Probes.Keys.Where(k => k.Step == "after").Select(k => k.Name).ToList();
            // Three rows: merged static copies, instanced static copies and moving copies.
            Assert.Equal(3 + 7 + 3, names.Count);
            foreach (var name in names)
                Hue(name.EndsWith("-tinted", StringComparison.Ordinal) ? "red" : "blue", c.At("after", name), name);
        }
        finally { DesktopProcess.TryDelete(dir); }
    }

    /// <summary>
    /// The Rec. 709 luma weights add up to 1, so the result stays between 0 and 255 like the
    /// channels.
    /// </summary>
    private static double Luma((byte R, byte G, byte B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    /// <summary>
    /// Compares two points of the same wall, one behind the post and one in the open, at six steps.
    /// The last three steps stand for a missing feature: they must end in the state "off" with
    /// exactly one warning, while a plain "off" gives none.
    /// </summary>
    [SkippableFact]
    public void TheTorchCastsAShadowAtEachLevelAndAMissingFeatureTurnsShadowsOffWithOneLine()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string dir = DesktopProcess.TempDir("draw-shadow");
        try
        {
            var c = Run("shadow", dir);
            var states = new Dictionary<string, (string State, int Warnings)>();
            foreach (var line in c.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.Trim().Split(' ');
                // A line "shadows low ready 0" is stored as low with the state ready and 0
                // warnings.
                if (f.Length == 4 && f[0] == "shadows") states[f[1]] = (f[2], int.Parse(f[3]));
            }
            foreach (var (step, shadowed) in new[] { ("off", false), ("low", true), ("high", true), ("no-depth-texture", false), ("incomplete-framebuffer", false), ("bad-shader", false) })
            {
                double behind = Luma(c.At(step, "behind")), open = Luma(c.At(step, "open"));
                // The checks below are ratios, which say nothing when both points are almost
                // black, so the open wall must be bright enough first.
                Assert.True(open > 60, step + ": the lit wall is too dark to judge (" + open + ")");
                if (shadowed)
                {
                    Assert.Equal(("ready", 0), states[step]);
                    // With an open wall of 100, the point behind the post must be under 50 here
                    // and over 80 in the other branch. Anything between fails either way, so a
                    // faint shadow cannot pass for on or off.
                    Assert.True(behind < 0.5 * open, step + ": the post casts no shadow (" + behind + " against " + open + ")");
                }
                else
                {
                    // Off, whether asked for or forced: the wall behind the post is lit like the rest.
                    Assert.Equal(step == "off" ? 0 : 1, states[step].Warnings);
                    Assert.Equal("off", states[step].State);
                    Assert.True(behind > 0.8 * open, step + ": a shadow where none should be (" + behind + " against " + open + ")");
                }
            }
        }
        finally { DesktopProcess.TryDelete(dir); }
    }

    /// <summary>
    /// Measures the disc from its bright pixels in two pictures, one with the moon in the centre
    /// and one at the edge. The pixel count gives its size, the mean its position, and the spread
    /// around the mean its shape.
    /// </summary>
    [SkippableFact]
    public void TheMoonIsRoundAndTheSameSizeWhereverItIsInTheView()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string dir = DesktopProcess.TempDir("draw-moon");
        try
        {
            var c = Run("moon", dir);
            var shapes = new List<(double Area, double Ratio)>();
            foreach (var step in new[] { "centre", "edge" })
            {
                var png = PngPixels.Decode(File.ReadAllBytes(Path.Combine(dir, step + ".png")));
                var (px, py) = c.Probes[(step, "moon")];
                // The disc: the bright pixels around where the moon projects to.
                double n = 0, sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0;
                // The search box reaches 60 pixels from the probe and is cut at the picture's
                // borders, since a moon near the edge may have part of its box outside.
                for (int y = Math.Max(0, py - 60); y < Math.Min(png.Height, py + 60); y++)
                    for (int x = Math.Max(0, px - 60); x < Math.Min(png.Width, px + 60); x++)
                    {
                        var (r, g, b) = png.Pixel(x, y);
                        if (0.2126 * r + 0.7152 * g + 0.0722 * b < 170) continue;
                        // Count, sums and sums of squares are enough to work out the centre and
                        // the spread after a single pass.
                        n++; sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y;
                    }
                // Also keeps the divisions by n below from meeting a zero.
                Assert.True(n > 20, step + ": no moon near " + (px, py));
                double mx = sx / n, my = sy / n;
                Assert.True(Math.Abs(mx - px) < 3 && Math.Abs(my - py) < 3, step + ": the moon is drawn at " + (mx, my) + ", not at " + (px, py));
                double cxx = sxx / n - mx * mx, cyy = syy / n - my * my, cxy = sxy / n - mx * my;
                // mean + spread and mean - spread are the eigenvalues of the covariance matrix,
                // the variances along the longest and shortest axes at whatever angle they lie.
                // The root of their quotient is the ratio of the axes: variances of 100 and 64
                // with no cxy give mean 82, spread 18 and a ratio of 1.25, which is too oval. A
                // circle gives 1.
                double mean = (cxx + cyy) / 2, spread = Math.Sqrt((cxx - cyy) * (cxx - cyy) / 4 + cxy * cxy);
                shapes.Add((n, Math.Sqrt((mean + spread) / (mean - spread))));
            }
            // An oval stretched by the perspective has axes far apart (1.3 and more at the edge).
            Assert.All(shapes, s => Assert.True(s.Ratio < 1.12, "the moon's axes are " + s.Ratio + " to 1"));
            // Index 0 is the centre and 1 the edge, in the order of the loop above. The areas may
            // differ by 15 percent, which leaves room for pixels on the rim.
            Assert.InRange(shapes[1].Area / shapes[0].Area, 0.85, 1.15);
        }
        finally { DesktopProcess.TryDelete(dir); }
    }

    [SkippableFact]
    public void TheContrastOutlineRingsAMarkedThingInDarkAndLightAndLeavesItsInsideAlone()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string dir = DesktopProcess.TempDir("draw-outline");
        try
        {
            var c = Run("outline", dir);
            // The blue limit is lower than the others, so a yellowish light ring counts as well as
            // a white one.
            bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 120;
            bool Dark((byte R, byte G, byte B) p) => p.R < 30 && p.G < 30 && p.B < 30;
            foreach (var step in new[] { "plain", "outlined" })
            {
                var png = PngPixels.Decode(File.ReadAllBytes(Path.Combine(dir, step + ".png")));
                var (ex, ey) = c.Probes[(step, "edge")];
                // The few pixels just right of the box's edge: the wall, or the ring over it.
                var beside = Enumerable.Range(1, 7).Select(dx => png.Pixel(ex + dx, ey)).ToList();
                if (step == "plain")
                    Assert.All(beside, p => Hue("blue", p, "beside the box without the outline"));
                else
                {
                    // Only one light and one dark pixel among the seven are asked for, so the
                    // order and width of the two rings may change without failing the test.
                    Assert.True(beside.Exists(Light), "no light ring beside the box: " + string.Join(" ", beside));
                    Assert.True(beside.Exists(Dark), "no dark ring beside the box: " + string.Join(" ", beside));
                    // Twelve pixels out must be plain wall again, which keeps the outline from
                    // spreading without limit.
                    Hue("blue", png.Pixel(ex + 12, ey), "the wall clear of the ring");
                }
            }
            // The ring goes round the box, not over it.
            var (plain, ringed) = (c.At("plain", "inside"), c.At("outlined", "inside"));
            // Checked first because an unchanged inside proves little if the probe missed the box:
            // near-equal red and blue tell grey from the blue wall.
            Assert.True(Math.Abs(plain.R - plain.B) < 20 && plain.R > 60, "the box should be grey, is " + plain);
            Assert.True(Math.Abs(plain.R - ringed.R) < 8 && Math.Abs(plain.B - ringed.B) < 8, "the box's inside changed under the outline: " + plain + " then " + ringed);
        }
        finally { DesktopProcess.TryDelete(dir); }
    }
}
