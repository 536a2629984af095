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
/// with Send and Cancel. The picture is read off the main thread; Send keeps the post in the shares
/// folder, confirms it and closes the editor.
/// </summary>
public sealed class SocialShareEditor : Component
{
    /// <summary>Language text of the title of a message box.</summary>
    private const int NoticeTitleText = 9;

    public UiTexture? Picture;
    public UiLabel? Platform;
    public UiLabel? Title;
    public UiLabel? Comment;
    public UiButton? Send;
    public UiButton? Cancel;

    private SocialShare? _owner;
    private Task<byte[]?>? _loading;
    private byte[]? _png;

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

    protected override void OnUpdate()
    {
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
        StorePost();
        MessageBox.Show(NoticeTitleText, "Shared to " + PlatformName(SharedTo));
        GameObject.Destroy();
    }

    private void OnCancelClick(UiButton button) => GameObject.Destroy();

    protected override void OnDestroy() => _owner?.EditorClosed(this);
}
