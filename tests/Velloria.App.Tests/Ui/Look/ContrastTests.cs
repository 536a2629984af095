using System.Globalization;
using System.Numerics;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Ui.Look;

/// <summary>
/// Every text of every screen, drawn by the desktop renderer in a 450 × 800 window, stands out from what is
/// behind it: at least 4.5:1 (WCAG 2's contrast), 3:1 for large text (24 units, or 18.66 bold) and for the
/// captions of disabled controls. Each screen is drawn three times: with its texts hidden (the background
/// behind them), and with every text in white and in black, whose difference is where each text's glyphs are
/// (whatever lies on top of them). At those pixels the text's own colour, laid over the background by its
/// alpha, is held against the background; a text's figure is the contrast at its least readable tenth.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContrastTests : IClassFixture<ContrastTests.Window>
{
    public const double Normal = 4.5, Large = 3.0;

    /// <summary>A glyph pixel: the text covers at least this much of it.</summary>
    public const double Coverage = 0.6;

    private readonly Window _window;

    public ContrastTests(Window window) => _window = window;

    public sealed class Window() : IDisposable
    {
        public ScreenWindow Screens { get; } = new(450, 800);

        public void Dispose() => Screens.Dispose();
    }

    [Fact]
    public void Every_text_of_every_screen_has_the_contrast_it_needs_against_what_is_behind_it()
    {
        var window = _window.Screens;
        if (window.StartError is not null) Assert.Fail(window.StartError);
        var failures = new List<string>();
        var unread = new List<string>();
        var keep = Environment.GetEnvironmentVariable("VELLORIA_TEST_SHOTS");
        window.Run(() =>
        {
            foreach (var state in ScreenTour.States)
            {
                ScreenTour.Reset();
                window.Host.Step();
                var target = state.Show();
                // Let icons render and fades end.
                window.Host.Step(30);
                Assert.True(target is not null, state.Name + " shows nothing");
                var found = Measure(window, target!, state.Name, failures, keep);
                if (found == 0) unread.Add(state.Name);
            }
        });
        Assert.Empty(unread);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static int Measure(ScreenWindow window, GameObject target, string state, List<string> failures, string? keep)
    {
        var context = window.Context;
        var all = context.World.Roots.SelectMany(r => r.GetComponentsInChildren<UiLabel>()).Where(l => l.Enabled).ToList();
        var tints = all.ToDictionary(l => l, l => l.Tint);
        var normal = window.Capture();
        foreach (var label in all) label.Enabled = false;
        var background = window.Capture();
        foreach (var label in all) { label.Enabled = true; label.Tint = Color.White; }
        var white = window.Capture();
        foreach (var label in all) label.Tint = Color.Black;
        var black = window.Capture();
        foreach (var (label, tint) in tints) label.Tint = tint;
        if (!string.IsNullOrEmpty(keep)) File.WriteAllBytes(Path.Combine(keep, "contrast-" + state + ".png"), normal.EncodePng());

        var measured = 0;
        foreach (var label in target.GetComponentsInChildren<UiLabel>())
        {
            if (!label.Enabled || !label.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text) || tints[label].A <= 0) continue;
            var ratios = Ratios(label, tints[label], background, white, black);
            if (ratios.Count < 3) continue;
            measured++;
            ratios.Sort();
            var figure = ratios[ratios.Count / 10];
            var needed = NeedsOnlyLarge(label) ? Large : Normal;
            if (figure < needed - 0.005)
                failures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{state}: '{label.Text}' ({label.GameObject.Name}, tint {Hex(tints[label])}) is {figure:0.00}:1, needs {needed}:1"));
        }
        return measured;
    }

    // The contrast at each glyph pixel of the label's lines: its colour over the background against the background.
    private static List<double> Ratios(UiLabel label, Color tint, CapturedFrame background, CapturedFrame white, CapturedFrame black)
    {
        var ratios = new List<double>();
        var root = Root(label);
        if (root is null) return ratios;
        var (w, h) = (background.Width, background.Height);
        var scale = root.ScaleFor(h);
        var lossy = label.Transform.LossyScale;
        var (topLeft, _) = label.DesignRect;
        var lines = label.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var offset = label.GetLineOffset(i);
            var a = root.ToScreen(topLeft + new Vector2(offset.X * lossy.X, offset.Y * lossy.Y), w, h);
            var size = new Vector2(lines[i].Width * lossy.X, label.FinalFontSize * label.LineSpacing * lossy.Y) * scale;
            for (var y = Math.Max(0, (int)a.Y); y < Math.Min(h, (int)(a.Y + size.Y) + 1); y++)
            {
                for (var x = Math.Max(0, (int)a.X); x < Math.Min(w, (int)(a.X + size.X) + 1); x++)
                {
                    var cw = white.At(x, y);
                    var ck = black.At(x, y);
                    var coverage = ((cw.R - ck.R) + (cw.G - ck.G) + (cw.B - ck.B)) / 3;
                    if (coverage < Coverage) continue;
                    var b = background.At(x, y);
                    var t = (tint.R * tint.A + b.R * (1 - tint.A), tint.G * tint.A + b.G * (1 - tint.A), tint.B * tint.A + b.B * (1 - tint.A));
                    ratios.Add(Wcag.Ratio(Wcag.Luminance(t.Item1, t.Item2, t.Item3), Wcag.Luminance(b.R, b.G, b.B)));
                }
            }
        }
        return ratios;
    }

    // Large text (WCAG's 18 pt, or 14 pt bold, taking a design unit for a CSS pixel) and the captions of disabled controls need 3:1.
    private static bool NeedsOnlyLarge(UiLabel label)
    {
        var size = label.FinalFontSize * Math.Abs(label.Transform.LossyScale.Y);
        if (size >= 24f || (label.Style == FontStyle.Bold && size >= 18.66f)) return true;
        for (var t = label.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiButton>() is { IsEnabled: false }) return true;
            if (t.GameObject.GetComponent<UiInput>() is { IsEnabled: false }) return true;
        }
        return false;
    }

    private static UiRoot? Root(UiLabel label)
    {
        for (var t = label.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UiRoot>() is { } root) return root;
        return null;
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}{(int)(c.A * 255):X2}");
}
