using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Hosting;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The social sharing component on the app's root. On this platform it opens a share editor over
/// the app (the picture, the title and the comment, with Send and Cancel); a sent post is kept in
/// the <see cref="SharesFolder"/> folder of the persistent data folder, a picture and a JSON record
/// with the platform, the title and the comment.
/// </summary>
public sealed class SocialShare : Component
{
    /// <summary>The folder of sent posts under the persistent data folder.</summary>
    public const string SharesFolder = "Shares";

    /// <summary>The editor's template.</summary>
    public const string EditorPath = "UI/ShareEditor";

    /// <summary>The editor while it is open.</summary>
    public SocialShareEditor? Editor { get; private set; }

    /// <summary>
    /// Opens the share editor for <paramref name="platform"/> with the picture at
    /// <paramref name="imagePath"/>, the title and the comment. An editor already open is replaced.
    /// </summary>
    public SocialShareEditor? ShowShareEditor(SharePlatform platform, string imagePath, string title, string? comment)
    {
        CloseEditor();
        var template = EngineContext.Running.Resources.LoadTemplate(EditorPath);
        if (template is null)
        {
            GameDebug.LogError("The share editor (" + EditorPath + ") could not be loaded");
            return null;
        }
        var root = AppMain.Ins?.UI_Root;
        var instance = EngineContext.Running.World.Instantiate(template, root is { IsDestroyed: false } ? root.Transform : null);
        instance.Transform.ResetLocal();
        var editor = instance.GetComponent<SocialShareEditor>();
        if (editor is null)
        {
            GameDebug.LogError("The share editor's template has no " + nameof(SocialShareEditor));
            instance.Destroy();
            return null;
        }
        Editor = editor;
        editor.Open(this, platform, imagePath, title, comment);
        return editor;
    }

    /// <summary>Closes the editor if one is open.</summary>
    public void CloseEditor()
    {
        if (Editor is { } editor && !editor.GameObject.IsDestroyed) editor.GameObject.Destroy();
        Editor = null;
    }

    internal void EditorClosed(SocialShareEditor editor)
    {
        if (ReferenceEquals(Editor, editor)) Editor = null;
    }

    /// <summary>The folder under the user's Pictures folder where shared pictures are saved.</summary>
    public const string PicturesFolder = "Velloria";

    /// <summary>Where Send saves the picture: the Pictures folder of the engine's folders, then <see cref="PicturesFolder"/>.</summary>
    public static string PicturesPath => System.IO.Path.Combine(EngineContext.Running.Folders.PicturesPath, PicturesFolder);

    /// <summary>A folder as a person reads it: below the home folder, relative to it ("Pictures/Velloria"); elsewhere in full.</summary>
    public static string DisplayPath(string folder)
    {
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return folder;
        var relative = System.IO.Path.GetRelativePath(home, folder);
        return relative.StartsWith("..", System.StringComparison.Ordinal) || System.IO.Path.IsPathRooted(relative) ? folder : relative.Replace('\\', '/');
    }

    /// <summary>The folder of sent posts.</summary>
    public static string SharesPath => System.IO.Path.Combine(EngineContext.Running.Folders.PersistentDataPath, SharesFolder);
}
