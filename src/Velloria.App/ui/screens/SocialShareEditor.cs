using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading.Tasks;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The share editor over the app: the picture, the platform, the title and the comment of a post,
/// with Send and Cancel. The picture is read off the main thread. Nothing can be sent to the platform
/// from this machine, so Send does what it can and says exactly that: it keeps the post in the shares
/// folder, saves the picture in the user's Pictures folder (<see cref="SocialShare.PicturesPath"/>), puts
/// the post's text on the clipboard, and once the picture is written says where, then closes the editor.
/// </summary>
public sealed class SocialShareEditor : Component
{
    /// <summary>Language text of the title of a message box.</summary>
    private const int NoticeTitleText = 9;

    /// <summary>Language texts of what Send did: saved and copied ({0} the folder, {1} the platform), no picture to save, the picture not saved.</summary>
    public const int SavedAndCopiedText = 224;
    public const int CopiedOnlyText = 225;
    public const int NotSavedText = 226;

    public UiTexture? Picture;
    public UiLabel? Platform;
    public UiLabel? Title;
    public UiLabel? Comment;
    public UiButton? Send;
    public UiButton? Cancel;

    private SocialShare? _owner;
    private Task<byte[]?>? _loading;
    private byte[]? _png;
    private System.Threading.Tasks.Task<string?>? _saving;

    public SharePlatform SharedTo { get; private set; }

    public string ImagePath { get; private set; } = string.Empty;

    public string PostTitle { get; private set; } = string.Empty;

    public string? PostComment { get; private set; }

    /// <summary>True once the picture has been read (or found missing).</summary>
    public bool PictureLoaded => _loading is null;

    internal void Open(SocialShare owner, SharePlatform platform, string imagePath, string title, string? comment)
    {
        _owner = owner;
        SharedTo = platform;
        ImagePath = imagePath;
        PostTitle = title;
        PostComment = comment;
        if (Platform is not null) Platform.Text = PlatformName(platform);
        if (Title is not null) Title.Text = title;
        if (Comment is not null) Comment.Text = comment ?? string.Empty;
        if (Send is not null) Send.Click += OnSendClick;
        if (Cancel is not null) Cancel.Click += OnCancelClick;
        var engine = EngineContext.Running;
        var writer = engine.Writer;
        // A screenshot may still be on its way to the disk. The read counts as the engine's pending work.
        _loading = engine.Pending.Run(() =>
        {
            writer.Flush();
            return File.Exists(imagePath) ? File.ReadAllBytes(imagePath) : null;
        });
    }

    public static string PlatformName(SharePlatform platform) => platform switch
    {
        SharePlatform.WeChat => "WeChat",
        SharePlatform.SinaWeibo => "Sina Weibo",
        _ => platform.ToString(),
    };

    /// <summary>The text put on the clipboard by Send: the comment, or the title of a post without one.</summary>
    public string ClipboardText => string.IsNullOrEmpty(PostComment) ? PostTitle : PostComment;

    /// <summary>The picture Send saved in the Pictures folder; null before, or when there was none or it failed.</summary>
    public string? SavedPicture { get; private set; }

    protected override void OnUpdate()
    {
        if (_saving is { IsCompleted: true } saving) Saved(saving);
        if (_loading is not { IsCompleted: true } loading) return;
        _loading = null;
        if (loading.IsCompletedSuccessfully && loading.Result is { } png)
        {
            _png = png;
            if (Picture is not null) Picture.Texture = new TextureAsset(Path.GetFileName(ImagePath), png);
        }
        else
        {
            GameDebug.LogWarning("The picture to share (" + ImagePath + ") could not be read");
        }
    }

    /// <summary>Keeps the post (its picture and its record) in the shares folder; returns the record's path.</summary>
    public string StorePost()
    {
        var folder = SocialShare.SharesPath;
        var name = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var writer = EngineContext.Running.Writer;
        string? picture = null;
        if (_png is not null)
        {
            picture = name + ".png";
            writer.Enqueue(Path.Combine(folder, picture), _png);
        }
        var record = new Dictionary<string, string?>
        {
            ["platform"] = PlatformName(SharedTo),
            ["title"] = PostTitle,
            ["comment"] = PostComment,
            ["picture"] = picture,
        };
        var path = Path.Combine(folder, name + ".json");
        writer.Enqueue(path, JsonSerializer.SerializeToUtf8Bytes(record, new JsonSerializerOptions { WriteIndented = true }));
        return path;
    }

    private void OnSendClick(UiButton button)
    {
        if (_saving is not null || _loading is not null) return;
        StorePost();
        var engine = EngineContext.Running;
        engine.Input.Clipboard.SetText(ClipboardText);
        if (_png is not { } png)
        {
            MessageBox.Show(NoticeTitleText, string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageText(CopiedOnlyText), PlatformName(SharedTo)));
            GameObject.Destroy();
            return;
        }
        var folder = SocialShare.PicturesPath;
        var name = "Velloria-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var log = engine.Log;
        // Written off the main thread; the editor stays until the file is there (or is known not to be).
        _saving = engine.Pending.Run<string?>(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name);
                for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n + ".png");
                File.WriteAllBytes(path, png);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("The shared picture could not be saved in " + folder + ": " + e.Message);
                return null;
            }
        });
        if (Send is not null) Send.IsEnabled = false;
    }

    private void Saved(System.Threading.Tasks.Task<string?> saving)
    {
        _saving = null;
        SavedPicture = saving.IsCompletedSuccessfully ? saving.Result : null;
        var folder = SocialShare.DisplayPath(SocialShare.PicturesPath);
        var text = SavedPicture is null
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageText(NotSavedText), folder, PlatformName(SharedTo))
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageText(SavedAndCopiedText), folder, PlatformName(SharedTo));
        MessageBox.Show(NoticeTitleText, text);
        GameObject.Destroy();
    }

    private static string LanguageText(int id) => Velloria.App.Tables.TableManager.Instance.Select<Velloria.App.Tables.LanguageStringTable>(id)?.Content ?? string.Empty;

    private void OnCancelClick(UiButton button) => GameObject.Destroy();

    protected override void OnDestroy() => _owner?.EditorClosed(this);
}
