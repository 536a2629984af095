/*
 * Lays out one tall picture and saves it as a PNG: four phone-size frames in a row, below them a
 * strip with the icons, and below that the control sprites. Render loads the typefaces, wraps
 * canvas and atlas in an AtlasCanvas and calls one method per screen through Frame, which moves
 * the origin so that each screen draws in its own 360 by 640 units. Text and Measure read the
 * typefaces from static fields, so nothing that writes text may run before Render has set them.
 * Positions are fixed numbers, so changing one size usually means changing its neighbours too.
 */
using SkiaSharp;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// A review picture of the atlas in use: three mock screens (login, main page with the tab bar, user
/// centre under a message box) built only from atlas sprites, palette colours and the type scale,
/// then every icon tinted in the palette and every control sprite on its own. Not shipped.
/// </summary>
internal static class PreviewSheet
{
    /// <summary>
    /// Output pixels per design unit. It is applied once, to the canvas in Render, so the layout
    /// code stays in design units.
    /// </summary>
    private const float PixelsPerUnit = 2;
    private const float Gap = 28;
    private const float FrameW = 360, FrameH = 640;
    /// <summary>
    /// Has to match the number of Frame calls in Render: the sheet's width comes from this
    /// constant, while the frames' positions are written out there.
    /// </summary>
    private const int Frames = 4;
    // The app's shipped font when run from the repository root, else the system DejaVu Sans.
    private const string AppFont = "assets/Resources/Fonts/Inter-Regular.otf";
    /// <summary>
    /// Checked separately from the regular font, so either of them can fall back to the system font
    /// on its own. Both paths are relative to the current directory.
    /// </summary>
    private const string AppBoldFont = "assets/Resources/Fonts/Inter-Bold.otf";
    private const string SansFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string SansBoldFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string SplashPath = "assets/Resources/UI/Splash.png";

    /// <summary>
    /// Set at the start of Render and read by Text and Measure, which have no typeface parameter.
    /// </summary>
    private static SKTypeface? _regular, _bold;

    public static void Render(RgbaImage atlasPixels, AtlasLayout layout, int atlasScale, string path)
    {
        _regular = SKTypeface.FromFile(File.Exists(AppFont) ? AppFont : SansFont) ?? throw new FileNotFoundException(SansFont);
        _bold = SKTypeface.FromFile(File.Exists(AppBoldFont) ? AppBoldFont : SansBoldFont) ?? throw new FileNotFoundException(SansBoldFont);

        using var atlasBitmap = atlasPixels.ToBitmap();
        using var atlasImage = SKImage.FromBitmap(atlasBitmap);

        // Picks the icons by the prefix that IconRasterizer gives them. AtlasPacker lists its
        // sprites in name order, so the icons appear in that order too.
        var iconNames = layout.Sprites.Select(s => s.Name).Where(n => n.StartsWith("icon_", StringComparison.Ordinal)).ToList();
        const float iconCell = 64;
        // Whole cells that fit the width of the frames: (4 * 360 + 3 * 28) / 64 = 23.8, cut to 23.
        // The next line rounds the other way, so a 24th icon opens a second row.
        var iconsPerRow = (int)((Frames * FrameW + (Frames - 1) * Gap) / iconCell);
        var iconRows = (iconNames.Count + iconsPerRow - 1) / iconsPerRow;
        // Four frames with a gap before, between and after them: 4 * 360 + 5 * 28 = 1580 units.
        var width = Frames * FrameW + (Frames + 1) * Gap;
        var stripTop = Gap + FrameH + Gap;
        // 40 units for the heading plus 64 for each row, the same step the icon loop uses for its
        // rows.
        var iconsHeight = 40 + iconRows * 64;
        var controlsTop = stripTop + iconsHeight + Gap;
        // 260 is the height of the panel that Controls draws; the two numbers have to change
        // together, or the panel is cut off or leaves a hole.
        var height = controlsTop + 260 + Gap;

        using var surface = SKSurface.Create(new SKImageInfo((int)(width * PixelsPerUnit), (int)(height * PixelsPerUnit), SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x0C, 0x04, 0x0B));
        canvas.Scale(PixelsPerUnit);
        var ui = new AtlasCanvas(canvas, atlasImage, layout, atlasScale);

        // Each frame starts one gap after the end of the last: at 28, 416, 804 and 1192 units.
        Frame(canvas, Gap, Gap, () => Login(ui));
        Frame(canvas, 2 * Gap + FrameW, Gap, () => MainPage(ui));
        Frame(canvas, 3 * Gap + 2 * FrameW, Gap, () => UserCentre(ui));
        Frame(canvas, 4 * Gap + 3 * FrameW, Gap, () => ShopWithNotice(ui));

        // Icons in the palette, on a panel.
        ui.Sprite("panel", Gap, stripTop, width - 2 * Gap, iconsHeight);
        Text(canvas, "Icons  ·  24-unit grid, 1.75 strokes, tinted", Gap + 20, stripTop + 26, 14, true, Palette.TextPrimary);
        SKColor[] tints = { Palette.TextPrimary, Palette.RoseLight, Palette.Gold, Palette.TextSecondary, Palette.Success, Palette.Rose };
        for (var i = 0; i < iconNames.Count; i++)
        {
            var col = i % iconsPerRow;
            var row = i / iconsPerRow;
            // Spreads the columns over the panel's inner width instead of using the bare cell
            // size: (1580 - 56 - 40) / 23 is about 64.5 units a column, with the first icon at x =
            // 72.
            var cx = Gap + 20 + iconCell / 2 + col * ((width - 2 * Gap - 40) / iconsPerRow) - 8;
            var cy = stripTop + 56 + row * 64;
            ui.SpriteAt(iconNames[i], cx, cy, tints[i % tints.Length], 28);
            // Cutting off the prefix cannot run past the end of the name, because the list holds
            // only names that start with it.
            Text(canvas, iconNames[i]["icon_".Length..], cx, cy + 30, 10, false, Palette.TextSecondary, SKTextAlign.Center);
        }

        Controls(ui, Gap, controlsTop, width - 2 * Gap);

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first so that a bare file name also yields a folder. The folder
        // is created when missing, since File.Create does not do that; an existing picture is
        // overwritten.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    // ----- screens -----

    private static void Login(AtlasCanvas ui)
    {
        var c = ui.Canvas;
        PageBackground(c);
        // Coordinates in the screen methods count from the frame's corner, so x = 180 is the
        // middle of the 360-unit width.
        ui.SpriteAt("wordmark", 180, 116);
        ui.Sprite("divider_fade", 100, 150, 160, 1, Palette.Gold.WithAlpha(0x99));
        Text(c, "Raise your own rose", 180, 172, 13, false, Palette.TextSecondary, SKTextAlign.Center);

        ui.Sprite("panel", 16, 196, 328, 352);
        Text(c, "Create your Velloria account", 36, 234, 17, true, Palette.TextPrimary);
        Text(c, "We send a code to your phone.", 36, 256, 13, false, Palette.TextSecondary);

        ui.Sprite("input", 36, 276, 288, 44);
        // Icons sit on the middle line of their field: it starts at 276 and is 44 high, so the
        // middle is 298. The other fields follow the same sum.
        ui.SpriteAt("icon_phone", 58, 298, Palette.TextSecondary, 20);
        Text(c, "+86  138 0000 0000", 76, 303, 14, false, Palette.TextPrimary);

        ui.Sprite("input_focus", 36, 332, 184, 44);
        ui.SpriteAt("icon_lock", 58, 354, Palette.RoseLight, 20);
        Text(c, "Verification code", 76, 359, 14, false, Palette.TextDisabled);
        // The caret stands where the placeholder text begins, at x = 76, and is centred on the
        // field: 344 to 364 inside 332 to 376.
        using (var caret = new SKPaint { Color = Palette.RoseLight, IsAntialias = true })
            c.DrawRect(76, 344, 1.5f, 20, caret);
        // Code field and button share the width of the fields around them: 36 to 220, a gap of 8,
        // then 228 to 324, which is also 36 + 288.
        ui.Sprite("button_secondary", 228, 332, 96, 44);
        Text(c, "Get code", 276, 359, 14, true, Palette.Gold, SKTextAlign.Center);

        ui.Sprite("input", 36, 388, 288, 44);
        ui.SpriteAt("icon_user", 58, 410, Palette.TextSecondary, 20);
        Text(c, "Nickname", 76, 415, 14, false, Palette.TextDisabled);

        ui.Sprite("button_primary", 36, 452, 288, 48);
        Text(c, "Sign up", 180, 481, 15, true, Palette.TextPrimary, SKTextAlign.Center);

        ui.Sprite("check_on", 34, 512, 24, 24);
        Runs(c, 64, 528, 12, ("I agree to the ", false, Palette.TextSecondary), ("User agreement", true, Palette.Gold));

        // Runs can only start at a left edge, so the line is centred by measuring both pieces and
        // stepping back half their sum from x = 180. Text, size and weight here must equal those
        // passed to Runs, or the line sits off centre.
        var line = Measure("Already have an account?  ", 13, false) + Measure("Sign in", 13, true);
        Runs(c, 180 - line / 2, 586, 13, ("Already have an account?  ", false, Palette.TextSecondary), ("Sign in", true, Palette.Gold));
    }

    private static void MainPage(AtlasCanvas ui)
    {
        var c = ui.Canvas;
        // The splash picture is optional: if it is missing or cannot be decoded, the variable is
        // null and the plain page background is drawn instead.
        using (var splash = File.Exists(SplashPath) ? SKBitmap.Decode(SplashPath) : null)
        {
            if (splash is not null)
            {
                using var img = SKImage.FromBitmap(splash);
                // Takes the top 70 % of the splash and puts it into the top 70 % of the frame, 448
                // units. Using the same share on both sides keeps the scale that the whole picture
                // would have if fitted to the frame.
                c.DrawImage(img, new SKRect(0, 0, splash.Width, splash.Height * 0.70f), new SKRect(0, 0, FrameW, FrameH * 0.70f), new SKSamplingOptions(SKFilterMode.Linear), null);
                using var fade = new SKPaint
                {
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, 380), new SKPoint(0, 450),
                        new[] { Palette.Night.WithAlpha(0), Palette.Night }, SKShaderTileMode.Clamp),
                };
                // The fade starts at 380 and is solid from 450 on, so it hides the picture's lower
                // edge at 448 and also paints the rest of the frame down to 640.
                c.DrawRect(0, 380, FrameW, FrameH - 380, fade);
            }
            else PageBackground(c);
        }

        // Top bar.
        Text(c, "My garden", 20, 46, 22, true, Palette.TextPrimary);
        Text(c, "Garnet Velvet  ·  day 12", 20, 66, 12, false, Palette.TextSecondary);
        ui.Sprite("circle", 300, 24, 40, 40);
        ui.SpriteAt("icon_help", 320, 44, Palette.TextPrimary, 20);

        // Action column.
        (string icon, string caption, bool primary)[] actions =
        {
            ("icon_water", "Water", true), ("icon_fuse", "Fuse", false), ("icon_gift", "Give", false),
            ("icon_share", "Share", false), ("icon_info", "Details", false), ("icon_ar", "AR view", false),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            // Six buttons at a step of 62 put the last centre at 116 + 5 * 62 = 426 and its
            // caption at 460, just above the card at 470. A seventh would run into the card.
            var cy = 116 + i * 62;
            ui.Sprite(actions[i].primary ? "circle_primary" : "circle", 300, cy - 22, 44, 44);
            ui.SpriteAt(actions[i].icon, 322, cy, Palette.TextPrimary, 22);
            Text(c, actions[i].caption, 322, cy + 34, 10, false, Palette.TextPrimary, SKTextAlign.Center);
        }

        // Stats card.
        ui.Sprite("card", 16, 470, 328, 84);
        ui.SpriteAt("icon_calendar", 41, 492, Palette.TextSecondary, 14);
        Text(c, "Days in a row", 52, 496, 11, false, Palette.TextSecondary);
        Text(c, "12", 34, 528, 26, true, Palette.TextPrimary);
        // The divider sprite has no borders, so it can be stretched into a vertical line as well;
        // x = 180 is the middle of the card, which spans 16 to 344.
        ui.Sprite("divider", 180, 484, 1, 56, Palette.Line);
        Text(c, "Feeding stock", 198, 496, 11, false, Palette.TextSecondary);
        ui.SpriteAt("icon_liquid", 208, 520, Palette.Gold, 20);
        Text(c, "3 bottles", 224, 527, 16, true, Palette.TextPrimary);
        ui.Sprite("dot", 34, 540, 6, 6, Palette.Success);
        Text(c, "Watered today", 45, 546, 10, false, Palette.Success);

        TabBar(ui, 0);
    }

    /// <summary>
    /// Draws the bar at the bottom of a frame. The selected value is an index into the four tabs,
    /// from 0 to 3; any other number would highlight none of them.
    /// </summary>
    private static void TabBar(AtlasCanvas ui, int selected)
    {
        var c = ui.Canvas;
        // Made larger than the space it fills: 1 unit too wide on each side, and down to 662 in a
        // frame of 640. The frame's clip cuts off the overhang, so the side outlines and the lower
        // corners do not show.
        ui.Sprite("panel", -1, 572, FrameW + 2, 90);
        (string icon, string caption)[] tabs = { ("icon_home", "Home"), ("icon_rose", "My roses"), ("icon_shop", "Shop"), ("icon_user", "Me") };
        const float cell = FrameW / 4;
        for (var i = 0; i < tabs.Length; i++)
        {
            // The cells are 360 / 4 = 90 units wide, which puts the centres at 45, 135, 225 and
            // 315.
            var cx = cell * i + cell / 2;
            var on = i == selected;
            ui.Sprite(on ? "tab_on" : "tab", cx - 28, 580, 56, 32, on ? null : SKColors.Transparent);
            ui.SpriteAt(tabs[i].icon, cx, 596, on ? Palette.TextPrimary : Palette.TextSecondary, 22);
            Text(c, tabs[i].caption, cx, 628, 11, on, on ? Palette.TextPrimary : Palette.TextSecondary, SKTextAlign.Center);
        }
        // The badge belongs to the fourth tab whichever one is selected, so its position uses the
        // fixed index 3 and has to follow if the tabs are reordered.
        ui.Sprite("dot", cell * 3 + cell / 2 + 9, 584, 8, 8, Palette.Error);
    }

    private static void UserCentre(AtlasCanvas ui)
    {
        var c = ui.Canvas;
        PageBackground(c);
        ui.SpriteAt("icon_back", 30, 44, Palette.TextPrimary, 24);
        Text(c, "Me", 180, 52, 17, true, Palette.TextPrimary, SKTextAlign.Center);

        // Profile card.
        ui.Sprite("card", 16, 80, 328, 96);
        ui.Sprite("circle", 32, 100, 56, 56);
        ui.SpriteAt("icon_user", 60, 128, Palette.Gold, 28);
        Text(c, "Rosalind", 104, 120, 17, true, Palette.TextPrimary);
        Text(c, "Account ID  +8613800000000", 104, 142, 12, false, Palette.TextSecondary);
        ui.SpriteAt("icon_copy", 318, 137, Palette.Gold, 18);

        // Balance and exchange.
        ui.Sprite("card", 16, 188, 328, 128);
        Text(c, "Balance", 34, 214, 11, false, Palette.TextSecondary);
        Text(c, "1,280", 34, 244, 24, true, Palette.TextPrimary);
        ui.Sprite("input", 32, 260, 196, 40);
        Text(c, "Exchange code", 48, 285, 14, false, Palette.TextDisabled);
        ui.Sprite("button_disabled", 236, 260, 92, 40);
        Text(c, "Redeem", 282, 285, 15, true, Palette.TextDisabled, SKTextAlign.Center);

        // List.
        ui.Sprite("card", 16, 328, 328, 208);
        (string icon, string label)[] rows = { ("icon_gift", "Received gifts"), ("icon_contact", "Contact us"), ("icon_help", "Help"), ("icon_signout", "Sign out") };
        for (var i = 0; i < rows.Length; i++)
        {
            // Four rows of 52 fill the card's 208 units exactly; another row needs a taller card.
            var y = 328 + i * 52;
            // Index 3 is the sign-out row: it alone gets the error colour, and it has no chevron.
            // The tests go by position, so reordering the rows moves this styling to another
            // entry.
            ui.SpriteAt(rows[i].icon, 44, y + 26, i == 3 ? Palette.Error : Palette.RoseLight, 22);
            Text(c, rows[i].label, 68, y + 31, 14, false, i == 3 ? Palette.Error : Palette.TextPrimary);
            if (i < 3) ui.SpriteAt("icon_chevron", 322, y + 26, Palette.TextDisabled, 18);
            if (i == 0) ui.Sprite("dot", 292, y + 22, 8, 8, Palette.Rose);
            // The line belongs to the top of a row and is left out for the first, so four rows get
            // three lines and none touches the card's edge.
            if (i > 0) ui.Sprite("divider", 68, y, 260, 1, Palette.Line);
        }

    }

    /// <summary>
    /// Paints the complete shop page first, then a half-transparent scrim over the whole frame,
    /// then the message box. The order matters: whatever is drawn before the scrim is dimmed, and
    /// that includes the tab bar.
    /// </summary>
    private static void ShopWithNotice(AtlasCanvas ui)
    {
        var c = ui.Canvas;
        PageBackground(c);
        Text(c, "Shop", 20, 52, 22, true, Palette.TextPrimary);
        ui.Sprite("circle", 300, 24, 40, 40);
        ui.SpriteAt("icon_close", 320, 44, Palette.TextPrimary, 20);

        ui.Sprite("tab_on", 16, 80, 160, 36);
        Text(c, "Seeds", 96, 103, 13, true, Palette.TextPrimary, SKTextAlign.Center);
        ui.Sprite("tab", 184, 80, 160, 36);
        Text(c, "Nutrient liquid", 264, 103, 13, false, Palette.TextSecondary, SKTextAlign.Center);

        (string name, string price)[] items = { ("Garnet seed", "6.00"), ("Moonlight seed", "12.00"), ("Velvet seed", "18.00"), ("Golden seed", "30.00") };
        for (var i = 0; i < items.Length; i++)
        {
            // Cards of 88 at a step of 100 leave gaps of 12; the fourth ends at 520, clear of the
            // tab bar at 572.
            var y = 132 + i * 100;
            ui.Sprite("card", 16, y, 328, 88);
            ui.Sprite("circle", 30, y + 16, 56, 56);
            ui.SpriteAt("icon_seed", 58, y + 44, Palette.Gold, 28);
            Text(c, "Velloria garden supplies", 100, y + 30, 11, false, Palette.TextSecondary);
            Text(c, items[i].name, 100, y + 50, 14, true, Palette.TextPrimary);
            Runs(c, 100, y + 70, 12, ("Price: ", false, Palette.TextSecondary), (items[i].price, true, Palette.Gold));
            ui.Sprite("button_secondary", 260, y + 26, 68, 36);
            Text(c, "Buy", 294, y + 49, 14, true, Palette.Gold, SKTextAlign.Center);
        }
        TabBar(ui, 2);

        // Message box over a scrim.
        using (var scrim = new SKPaint { Color = Palette.Scrim })
            c.DrawRect(0, 0, FrameW, FrameH, scrim);
        const float boxW = 296, boxH = 196, margin = ControlPainter.MessageBoxShadow;
        float bx = (FrameW - boxW) / 2, by = 222;
        // The sprite includes its shadow room, so the target grows by 16 on each side: drawn at
        // (16, 206) with 328 by 228, the visible box lies at (32, 222) with 296 by 196.
        ui.Sprite("msgbox", bx - margin, by - margin, boxW + 2 * margin, boxH + 2 * margin);
        ui.Sprite("circle", bx + 20, by + 20, 28, 28);
        ui.SpriteAt("icon_bag", bx + 34, by + 34, Palette.Gold, 16);
        Text(c, "Notice", bx + 58, by + 40, 17, true, Palette.TextPrimary);
        Text(c, "Buy this pack? 100 units will be", bx + 24, by + 80, 14, false, Palette.TextSecondary);
        Text(c, "added to your feeding stock.", bx + 24, by + 100, 14, false, Palette.TextSecondary);
        ui.Sprite("button_secondary", bx + 24, by + 128, 118, 44);
        Text(c, "Cancel", bx + 83, by + 155, 15, true, Palette.Gold, SKTextAlign.Center);
        // Two buttons of 118 with a gap of 12 fill the box between margins of 24: 24 + 118 + 12 +
        // 118 + 24 = 296. The captions are centred at 24 + 59 = 83 and 154 + 59 = 213.
        ui.Sprite("button_primary", bx + 154, by + 128, 118, 44);
        Text(c, "OK", bx + 213, by + 155, 15, true, Palette.TextPrimary, SKTextAlign.Center);
    }

    private static void Controls(AtlasCanvas ui, float x, float y, float w)
    {
        var c = ui.Canvas;
        ui.Sprite("panel", x, y, w, 260);
        Text(c, "Controls  ·  each sprite at its own size (above) and stretched (below)", x + 20, y + 26, 14, true, Palette.TextPrimary);
        // Written out by hand with the names from ControlPainter, so a new or renamed control
        // sprite has to be changed here as well.
        string[] names = { "button_primary", "button_secondary", "button_disabled", "input", "input_focus", "tab", "tab_on", "card", "panel", "msgbox", "check_off", "check_on", "circle", "circle_primary", "dot", "divider", "divider_fade" };
        var cx = x + 20;
        foreach (var n in names)
        {
            var d = ui.DesignSize(n);
            // Caps the shown size at 80 units so the row keeps its height. Among the sprites
            // listed only msgbox, 96 by 96, is affected, and 80 is just the sum of its two 40-unit
            // borders.
            var shown = new SKSize(Math.Min(d.Width, 80), Math.Min(d.Height, 80));
            // A cell is as wide as the sprite or its label, whichever is wider, plus 10 units of
            // space; without the label's width, the names under small sprites such as dot would
            // overlap.
            var cell = Math.Max(shown.Width, Measure(n, 9, false)) + 10;
            ui.Sprite(n, cx + (cell - 10 - shown.Width) / 2, y + 48 + (80 - shown.Height) / 2, shown.Width, shown.Height,
                n is "dot" or "divider" or "divider_fade" ? Palette.RoseLight : null);
            Text(c, n, cx + (cell - 10) / 2, y + 150, 9, false, Palette.TextSecondary, SKTextAlign.Center);
            cx += cell;
        }
        // Stretched.
        var sx = x + 20;
        // Draws a button at sx and then moves sx past it by the width plus 12. Because it changes
        // the variable outside, the calls have to stand in left-to-right order.
        void Button(string sprite, float bw, string caption, SKColor colour)
        {
            ui.Sprite(sprite, sx, y + 176, bw, 44);
            Text(c, caption, sx + bw / 2, y + 203, 15, true, colour, SKTextAlign.Center);
            sx += bw + 12;
        }
        Button("button_primary", 180, "Primary", Palette.TextPrimary);
        Button("button_secondary", 150, "Secondary", Palette.Gold);
        Button("button_disabled", 130, "Disabled", Palette.TextDisabled);
        Text(c, "Text link", sx + 8, y + 203, 15, true, Palette.Gold);
        sx += 100;
        ui.Sprite("tab", sx, y + 180, 110, 36);
        Text(c, "Gifts", sx + 55, y + 203, 13, false, Palette.TextSecondary, SKTextAlign.Center);
        ui.Sprite("tab_on", sx + 118, y + 180, 110, 36);
        Text(c, "Notices", sx + 173, y + 203, 13, true, Palette.TextPrimary, SKTextAlign.Center);
        sx += 248;
        ui.Sprite("input_focus", sx, y + 176, 160, 44);
        Text(c, "Focused", sx + 16, y + 203, 14, false, Palette.TextPrimary);
        sx += 172;
        // Takes what is left of the panel's width up to a 20-unit margin. Anything added before it
        // on this line makes it shorter.
        ui.Sprite("divider_fade", sx, y + 198, w - (sx - x) - 20, 1, Palette.Gold.WithAlpha(0x99));
    }

    // ----- helpers -----

    private static void Frame(SKCanvas c, float x, float y, Action draw)
    {
        c.Save();
        c.Translate(x, y);
        var rr = new SKRoundRect(new SKRect(0, 0, FrameW, FrameH), 24, 24);
        // Cuts the screen to the rounded frame, so backgrounds, the scrim and the tab bar's
        // overhang may be drawn as plain, larger rectangles.
        c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = SKColors.White.WithAlpha(0x20) };
        // Drawn after Restore, in sheet coordinates, because the clip would cut it away. Half a
        // unit outside the frame and with a radius of 24.5, the 1-unit line touches the screen's
        // edge without covering it.
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 0.5f, y - 0.5f, x + FrameW + 0.5f, y + FrameH + 0.5f), 24.5f, 24.5f), outline);
    }

    /// <summary>
    /// Fills a frame in two layers: an opaque gradient, then a rose glow around (180, 150). The
    /// glow reaches alpha 0 at 220 units and stays there, so its full-size rectangle changes
    /// nothing outside that circle.
    /// </summary>
    private static void PageBackground(SKCanvas c)
    {
        using var bg = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, FrameH),
                new[] { Palette.Wine, Palette.Plum, Palette.Night }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, FrameW, FrameH, bg);
        using var glow = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(180, 150), 220,
                new[] { Palette.Rose.WithAlpha(0x30), Palette.Rose.WithAlpha(0) }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, FrameW, FrameH, glow);
    }

    private static float Measure(string text, float size, bool bold)
    {
        // Typeface choice, size and subpixel setting match those in Text. If they differed, pieces
        // placed by Runs would drift apart or overlap.
        using var font = new SKFont(bold ? _bold : _regular, size) { Subpixel = true };
        return font.MeasureText(text);
    }

    /// <summary>Draws pieces of text one after another on a line (for inline links).</summary>
    private static void Runs(SKCanvas c, float x, float baseline, float size, params (string Text, bool Bold, SKColor Color)[] runs)
    {
        // Each piece starts where the measured width of the one before it ends, trailing spaces
        // included, so the space between two pieces has to be part of their text.
        foreach (var r in runs)
        {
            Text(c, r.Text, x, baseline, size, r.Bold, r.Color);
            x += Measure(r.Text, size, r.Bold);
        }
    }

    /// <summary>
    /// The y value is the baseline, not the top of the text, and align decides whether x is the
    /// left end or the middle. Callers centre text in a box by hand, a few units below its middle:
    /// 303 for a field centred at 298.
    /// </summary>
    private static void Text(SKCanvas c, string text, float x, float baseline, float size, bool bold, SKColor color, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(bold ? _bold : _regular, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawText(text, x, baseline, align, font, paint);
    }
}
