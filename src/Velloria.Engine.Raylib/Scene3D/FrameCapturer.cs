/*
 * Answers pending capture requests with pixels copied from the GPU into managed memory. Serve
 * walks the pending list, reads the screen or a render texture obtained through the shared
 * RenderTargetCache, and hands the outcome to Fulfil, null included. Both readers end in ToFrame,
 * which fixes the pixel format and row order.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Velloria.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Serves the engine's capture requests while a frame is drawn (after the UI, before the frame is
/// shown): the window's pixels, or a render texture's, read into a new RGBA buffer top row first.
/// </summary>
public sealed unsafe class FrameCapturer
{
    private readonly RenderTargetCache _targets;

    public FrameCapturer(RenderTargetCache targets) => _targets = targets;

    public void Serve(ScreenCapture capture, long frameCount)
    {
        var pending = capture.Pending;
        if (pending.Count == 0) return;
        // Raylib queues draw calls; without this flush the read-back would miss whatever is still
        // queued.
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < pending.Count; i++)
        {
            var request = pending[i];
            if (request.IsDone) continue;
            capture.Fulfil(request, request.Source is null ? ReadWindow(frameCount) : ReadTexture(request.Source, frameCount));
        }
    }

    private static CapturedFrame? ReadWindow(long frameCount)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            return ToFrame(image, flip: false, frameCount);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private CapturedFrame? ReadTexture(Resources.RenderTexture texture, long frameCount)
    {
        // A released texture yields null; one not yet in the cache is created here and reads back
        // as transparent.
        if (!_targets.TryGet(texture, out var target)) return null;
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            // Render textures are stored bottom-up.
            return ToFrame(image, flip: true, frameCount);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static CapturedFrame? ToFrame(Image image, bool flip, long frameCount)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height, row = w * 4;
        var pixels = new byte[row * h];
        var source = new ReadOnlySpan<byte>(image.Data, row * h);
        // Rows are copied whole, four bytes a pixel. With flip and h = 3, output rows 0, 1, 2 come
        // from source rows 2, 1, 0.
        for (var y = 0; y < h; y++)
            source.Slice((flip ? h - 1 - y : y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
        return new CapturedFrame(w, h, pixels, frameCount);
    }
}
