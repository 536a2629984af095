using System;
using System.Collections.Generic;
using System.IO;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Roses;

/// <summary>
/// The pictures of roses in the lists (the bag, the fuse list, the field), made when they are needed and kept: a list
/// shows at once with a placeholder on each card, and each card in view gets its rose's picture as soon as it is
/// there. Pictures are keyed by the rose's look (<see cref="RoseIconKey"/>), kept in memory for the run and on disk in
/// the data folder (<see cref="FolderName"/>), so a list opened again, or in the next run, shows them at once. A
/// picture not on disk is rendered by an icon rig, <see cref="RendersPerFrame"/> a frame; a picture read from disk
/// goes on show <see cref="PicturesPerFrame"/> a frame (each is decoded when first drawn). The cache owns the
/// pictures and their render textures and releases them (<see cref="Dispose"/>, or the least recently used ones not
/// on show when it holds more than <see cref="Capacity"/>).
/// </summary>
public sealed class RoseIconCache : IDisposable
{
    /// <summary>The folder of the pictures in the data folder. Its number goes up when roses are drawn differently, so old pictures are not shown.</summary>
    public const string FolderName = "icons/v1";

    private readonly FlowerModule _flowers;
    private readonly Dictionary<RoseIconKey, RoseIcon> _icons = new();
    private readonly List<Binding> _waiting = new();
    private readonly List<Binding> _shown = new();
    private readonly List<System.Threading.Tasks.Task> _writes = new();
    private TextureAsset? _placeholder;
    private long _frame;

    internal RoseIconCache(FlowerModule flowers) => _flowers = flowers;

    /// <summary>New pictures rendered a frame (each builds a whole rose).</summary>
    public int RendersPerFrame { get; set; } = 1;

    /// <summary>Pictures read from disk put on show a frame.</summary>
    public int PicturesPerFrame { get; set; } = 4;

    /// <summary>Pictures kept in memory before the least recently used ones not on show are let go.</summary>
    public int Capacity { get; set; } = 200;

    /// <summary>Pictures in memory (made, being made or asked for).</summary>
    public int Count => _icons.Count;

    /// <summary>Cards waiting for their picture.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>True when no card in view waits for its picture (cards out of view may).</summary>
    public bool InViewReady
    {
        get
        {
            foreach (var w in _waiting)
                if (!w.Target.IsDestroyed && InView(w.Target)) return false;
            return true;
        }
    }

    /// <summary>The picture cards show while theirs is being made: a soft round glow.</summary>
    public TextureAsset Placeholder => _placeholder ??= MakePlaceholder();

    /// <summary>
    /// Shows the picture of <paramref name="rose"/> on <paramref name="target"/>: at once when it is in memory, else the
    /// placeholder until it is read or rendered (while the target is in view). What the target showed before is dropped.
    /// </summary>
    public void Show(RoseData rose, UiTexture target)
    {
        ArgumentNullException.ThrowIfNull(rose);
        ArgumentNullException.ThrowIfNull(target);
        Unbind(target);
        var key = KeyOf(rose);
        if (!_icons.TryGetValue(key, out var icon))
        {
            icon = new RoseIcon(key, rose);
            _icons[key] = icon;
        }
        icon.LastUsed = _frame;
        if (icon.IsReady)
        {
            icon.ShowOn(target);
            _shown.Add(new Binding(target, icon));
            return;
        }
        target.RenderTarget = null;
        target.Texture = Placeholder;
        _waiting.Add(new Binding(target, icon));
    }

    /// <summary>Empties <paramref name="target"/> and stops its wait.</summary>
    public void Clear(UiTexture target)
    {
        Unbind(target);
        target.RenderTarget = null;
        target.Texture = null;
    }

    /// <summary>The key of <paramref name="rose"/>: its genes and stage.</summary>
    public RoseIconKey KeyOf(RoseData rose) => RoseIconKey.Of(rose, _flowers.StageIndexOf(rose));

    /// <summary>
    /// Once a frame, before drawing: the cards in view that wait get their pictures, within the frame's budget;
    /// rigs that have drawn are taken down and their pictures written to disk.
    /// </summary>
    public void Update()
    {
        _frame++;
        if (_waiting.Count == 0) return;
        var renders = RendersPerFrame;
        var pictures = PicturesPerFrame;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var (target, icon) = _waiting[i];
            if (target.IsDestroyed || target.GameObject.IsDestroyed)
            {
                _waiting.RemoveAt(i--);
                continue;
            }
            if (!icon.IsReady && InView(target)) Advance(icon, ref renders, ref pictures);
            if (!icon.IsReady) continue;
            icon.ShowOn(target);
            icon.LastUsed = _frame;
            _shown.Add(_waiting[i]);
            _waiting.RemoveAt(i--);
        }
        if (_icons.Count > Capacity) Trim();
    }

    /// <summary>Takes the making of <paramref name="icon"/> one step on, spending from the frame's budgets.</summary>
    private void Advance(RoseIcon icon, ref int renders, ref int pictures)
    {
        var engine = EngineContext.Running;
        switch (icon.State)
        {
            case RoseIconState.New:
                var path = PathOf(icon.Key, engine);
                icon.Reading = engine.Pending.Run(() => ReadOrNull(path));
                icon.State = RoseIconState.Reading;
                break;
            case RoseIconState.Reading when icon.Reading is { IsCompleted: true } reading:
                var bytes = reading.IsCompletedSuccessfully ? reading.Result : null;
                icon.Reading = null;
                if (bytes is not null && new TextureAsset("rose icon " + icon.Key.FileName, bytes) is { Width: FlowerModel2UI.TextureSize, Height: FlowerModel2UI.TextureSize } picture)
                {
                    icon.Picture = picture;
                    icon.State = RoseIconState.Read;
                }
                else
                {
                    icon.State = RoseIconState.ToRender;
                }
                break;
        }
        switch (icon.State)
        {
            case RoseIconState.Read when pictures > 0:
                pictures--;
                icon.State = RoseIconState.Ready;
                break;
            case RoseIconState.ToRender when renders > 0:
                renders--;
                Render(icon, engine);
                break;
            // The rig switches itself off once its camera has drawn (at once where nothing is drawn).
            case RoseIconState.Rendering when icon.Rig is not { GameObject.ActiveSelf: true }:
                Finish(icon, engine);
                break;
        }
    }

    /// <summary>Builds the rose on a rig, which draws it into a new render texture at the end of this frame, and asks for its pixels.</summary>
    private void Render(RoseIcon icon, EngineContext engine)
    {
        icon.Rendered = new RenderTexture(FlowerModel2UI.TextureSize, FlowerModel2UI.TextureSize);
        icon.Rig = _flowers.CreateFlowerIcon(icon.Rose, icon.Rendered);
        if (engine.Capture.Supported) icon.Capture = engine.Capture.Request(icon.Rendered);
        icon.State = RoseIconState.Rendering;
    }

    /// <summary>The rig has drawn: it goes, and the picture goes to disk (encoded and written on the thread pool).</summary>
    private void Finish(RoseIcon icon, EngineContext engine)
    {
        if (icon.Rig is { } rig && !rig.GameObject.IsDestroyed) rig.GameObject.Destroy();
        icon.Rig = null;
        if (icon.Capture is { Frame: { } frame })
        {
            var path = PathOf(icon.Key, engine);
            var log = engine.Log;
            _writes.RemoveAll(w => w.IsCompleted);
            _writes.Add(System.Threading.Tasks.Task.Run(() => Write(path, frame, log)));
        }
        icon.Capture = null;
        icon.State = RoseIconState.Ready;
    }

    private static void Write(string path, CapturedFrame frame, Velloria.Engine.Logging.EngineLog log)
    {
        try
        {
            Velloria.Engine.Platform.AtomicFileWriter.WriteNow(path, frame.EncodePng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The rose icon " + Path.GetFileName(path) + " could not be kept: " + e.Message);
        }
    }

    private static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string PathOf(RoseIconKey key, EngineContext engine) =>
        Path.Combine(engine.Folders.PersistentDataPath, FolderName, key.FileName);

    /// <summary>
    /// Whether <paramref name="target"/> can be seen: its object is active, and its rectangle meets the rectangle of
    /// every clip above it (a scroll view's window onto its list).
    /// </summary>
    private static bool InView(UiTexture target)
    {
        if (!target.GameObject.ActiveInHierarchy) return false;
        var (topLeft, size) = target.DesignRect;
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<UiClip>() is null || go.GetComponent<UiElement>() is not { } clip) continue;
            var (clipTopLeft, clipSize) = clip.DesignRect;
            if (topLeft.X >= clipTopLeft.X + clipSize.X || clipTopLeft.X >= topLeft.X + size.X
                || topLeft.Y >= clipTopLeft.Y + clipSize.Y || clipTopLeft.Y >= topLeft.Y + size.Y) return false;
        }
        return true;
    }

    private void Unbind(UiTexture target)
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_waiting[i].Target, target)) _waiting.RemoveAt(i);
        for (var i = _shown.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_shown[i].Target, target)) _shown.RemoveAt(i);
    }

    /// <summary>Lets go of the least recently used pictures that no card shows or waits for, down to <see cref="Capacity"/>.</summary>
    private void Trim()
    {
        _shown.RemoveAll(b => b.Target.IsDestroyed || b.Target.GameObject.IsDestroyed
                              || (b.Target.RenderTarget != b.Icon.Rendered || b.Target.Texture != b.Icon.Picture));
        var used = new HashSet<RoseIcon>(ReferenceEqualityComparer.Instance);
        foreach (var b in _waiting) used.Add(b.Icon);
        foreach (var b in _shown) used.Add(b.Icon);
        var spare = new List<RoseIcon>();
        foreach (var icon in _icons.Values)
            if (!used.Contains(icon) && icon.State is RoseIconState.Ready or RoseIconState.New) spare.Add(icon);
        spare.Sort((a, b) => a.LastUsed.CompareTo(b.LastUsed));
        for (var i = 0; i < spare.Count && _icons.Count > Capacity; i++)
        {
            spare[i].Release();
            _icons.Remove(spare[i].Key);
        }
        GameDebug.Log("Rose icons: " + _icons.Count + " kept in memory");
    }

    /// <summary>A soft disc, faint at its rim, in the petals' plum: it says a picture comes without looking like a rose.</summary>
    private static TextureAsset MakePlaceholder()
    {
        const int size = 64;
        var picture = TextureAsset.CreateLive("rose icon placeholder", size, size);
        var pixels = picture.Pixels!;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - size / 2f) / (size / 2f);
                var dy = (y + 0.5f - size / 2f) / (size / 2f);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = d >= 0.62f ? 0f : MathF.Min(1f, (0.62f - d) / 0.2f) * 0.22f;
                var i = (y * size + x) * 4;
                pixels[i] = 0x8A;
                pixels[i + 1] = 0x3B;
                pixels[i + 2] = 0x5C;
                pixels[i + 3] = (byte)(a * 255);
            }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// Releases every picture and rig (the backend frees their GPU side), once the pictures still being written are on
    /// disk (a few seconds at the most), so that the next run finds them.
    /// </summary>
    public void Dispose()
    {
        try
        {
            System.Threading.Tasks.Task.WaitAll(_writes.ToArray(), TimeSpan.FromSeconds(3));
        }
        catch (AggregateException)
        {
            // Write reports its own failures; a write that failed leaves the picture to be made again.
        }
        _writes.Clear();
        foreach (var icon in _icons.Values) icon.Release();
        _icons.Clear();
        _waiting.Clear();
        _shown.Clear();
    }

    private readonly record struct Binding(UiTexture Target, RoseIcon Icon);
}
