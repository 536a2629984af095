/*
 * Follows the Share button from the main page to the files it leaves behind. MainPage serves the
 * captured frame in PictureColour, which becomes ScreenShot.png; the menu then replaces the bottom
 * bar, and a menu entry opens an editor whose Send stores a picture and a JSON record. The order
 * matters: set PictureColour before the click, step the host so that the routine can finish, and
 * flush the writer before reading a file.
 */
using System.Text.Json;
using Velloria.App.Core;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Tests.MainScreen;

public class ShareTests
{
    /// <summary>
    /// Two colours, so that a second share's file can be told from a leftover of the first.
    /// </summary>
    private static readonly (byte, byte, byte) Red = (200, 30, 60), Green = (20, 180, 90);

    [Fact]
    public void Share_writes_the_drawn_frame_as_the_screenshot_then_opens_the_menu_without_the_bar_and_each_share_overwrites_it()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1, MainPage.Rose(null));
        var path = Path.Combine(page.Engine.DataDir, "ScreenShot.png");
        // The app's own path must lie in this run's data folder, or the file checks below would
        // look in the wrong place.
        Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(MainUI.ScreenShotPath));

        page.PictureColour = Red;
        page.Ui.Click("Button_Share");
        Assert.False(MainPage.Menu.IsShow); // the routine waits a moment after the picture
        // The steps serve the pending capture after an update and carry the routine past its wait.
        page.Engine.Host.Step(10);
        Assert.True(MainPage.Menu.IsShow);
        Assert.False(MainPage.Bar.IsShow);
        // The file is written through the Writer, so it is flushed before the comparison. The
        // frame is served with alpha 128, yet the expected PNG has alpha 255.
        page.Engine.Context.Writer.Flush();
        Assert.Equal(MainPage.Png(Red), File.ReadAllBytes(path));

        // Cancel: the bar comes back on its home tab.
        page.Ui.Click("Cancel");
        Assert.False(MainPage.Menu.IsShow);
        Assert.True(MainPage.Bar.IsShow);
        Assert.True(page.Ui.Get<Velloria.Engine.Ui.UiButton>("Button_Main").Ticked);

        page.PictureColour = Green;
        page.Ui.Click("Button_Share");
        page.Engine.Host.Step(10);
        page.Engine.Context.Writer.Flush();
        Assert.Equal(MainPage.Png(Green), File.ReadAllBytes(path));

        // A click on the menu's backdrop closes it too.
        page.Ui.Click("Backdrop");
        Assert.False(MainPage.Menu.IsShow);
    }

    [Fact]
    public void Without_a_readable_picture_nothing_is_written_and_the_menu_still_opens()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1);
        // PictureColour is left unset, so the capture request is never fulfilled; the routine must
        // give up on the picture within the ten steps and still open the menu.
        page.Ui.Click("Button_Share");
        page.Engine.Host.Step(10);
        page.Engine.Context.Writer.Flush();

        Assert.True(MainPage.Menu.IsShow);
        Assert.False(File.Exists(MainUI.ScreenShotPath));
    }

    [Fact]
    public void WeChat_opens_the_share_editor_and_Send_keeps_the_picture_and_a_record_of_the_post()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1, MainPage.Rose(null));
        page.PictureColour = Red;
        page.Ui.Click("Button_Share");
        page.Engine.Host.Step(10);

        // The entry named Favorites is the one that leads to WeChat, as the editor's Platform text
        // confirms below.
        page.Ui.Click("Favorites");
        var editor = AppMain.Ins.SocialShare!.Editor;
        Assert.NotNull(editor);
        // The picture is not awaited by the click itself, so the test steps until it has loaded
        // before looking at the texture.
        page.StepUntil("the picture in the editor", () => editor.PictureLoaded);
        Assert.NotNull(editor.Picture!.Texture);
        Assert.Equal("标题", editor.Title!.Text);
        Assert.Equal("WeChat", editor.Platform!.Text);
        Assert.StartsWith("This is the blockchain digital rose", editor.Comment!.Text, StringComparison.Ordinal);

        page.Ui.Click("SendPost");
        // The picture goes to the Pictures folder (the data folder's, in a run with its own), then Send says what it did.
        page.StepUntil("the picture saved", () => page.OnTop<MessagBoxUI>().Count == 1);
        page.Engine.Context.Writer.Flush();
        var shares = Path.Combine(page.Engine.DataDir, SocialShare.SharesFolder);
        var record = Assert.Single(Directory.GetFiles(shares, "*.json"));
        using var json = JsonDocument.Parse(File.ReadAllBytes(record));
        Assert.Equal("WeChat", json.RootElement.GetProperty("platform").GetString());
        Assert.Equal("标题", json.RootElement.GetProperty("title").GetString());
        Assert.Equal(editor.PostComment, json.RootElement.GetProperty("comment").GetString());
        // The record's picture member is resolved against the shares folder, so a bare file name
        // there is enough to find the stored copy.
        var picture = Path.Combine(shares, json.RootElement.GetProperty("picture").GetString()!);
        Assert.Equal(MainPage.Png(Red), File.ReadAllBytes(picture));
        // Confirmed, and the editor is gone.
        // What Send did, and nothing it did not: the picture saved, the post's text on the clipboard, nothing sent.
        var pictures = Path.Combine(page.Engine.DataDir, "Pictures", SocialShare.PicturesFolder);
        // A second copy, apart from the one beside the record; Single also fails if Send saves the
        // picture twice.
        Assert.Equal(MainPage.Png(Red), File.ReadAllBytes(Assert.Single(Directory.GetFiles(pictures, "Velloria-*.png"))));
        Assert.Equal(editor.PostComment, page.Engine.Context.Input.Clipboard.GetText());
        var box = Assert.Single(page.OnTop<MessagBoxUI>());
        Assert.Equal("Saved to " + SocialShare.DisplayPath(pictures) + " and the post's text copied to the clipboard: paste them into WeChat to share.", box.Message!.Text);
        Assert.DoesNotContain("Shared", box.Message.Text, StringComparison.Ordinal);
        Assert.Null(AppMain.Ins.SocialShare.Editor);
    }

    [Fact]
    public void Cancel_in_the_editor_keeps_nothing_and_without_a_sharing_component_a_share_does_nothing()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1);
        var share = AppMain.Ins.SocialShare!;
        // Called directly, without a Share click first, so no screenshot has been taken. The
        // comment starts empty here, unlike the WeChat one.
        MainPage.Menu.Share2Wbo();
        var editor = share.Editor!;
        Assert.Equal("Sina Weibo", editor.Platform!.Text);
        Assert.Equal("", editor.Comment!.Text);
        page.Ui.Click("CancelPost");
        Assert.Null(share.Editor);
        Assert.False(Directory.Exists(Path.Combine(page.Engine.DataDir, SocialShare.SharesFolder)));

        // With the component gone the menu call must return without throwing, and the step gives a
        // stray editor the chance to appear.
        AppMain.Ins.SocialShare = null;
        MainPage.Menu.Share2WChat();
        page.Engine.Host.Step();
        Assert.Empty(page.OnTop<SocialShareEditor>());
    }
}
