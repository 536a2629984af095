using System.Runtime.InteropServices;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Writes BGR pictures into camera frames as RGBA. The frames' buffers are pinned, so a view over
/// each is made once and reused while the buffer lasts: a steady feed allocates nothing here.
/// </summary>
internal sealed class FrameWriter : IDisposable
{
    private readonly Dictionary<CameraFrame, (byte[] Buffer, int Width, int Height, Mat View)> _views = new(ReferenceEqualityComparer.Instance);

    public void Write(Mat bgr, CameraFrame frame)
    {
        var width = bgr.Cols;
        var height = bgr.Rows;
        frame.EnsureSize(width, height);
        if (!_views.TryGetValue(frame, out var view) || !ReferenceEquals(view.Buffer, frame.Rgba) || view.Width != width || view.Height != height)
        {
            view.View?.Dispose();
            view = (frame.Rgba, width, height, Mat.FromPixelData(height, width, MatType.CV_8UC4, Marshal.UnsafeAddrOfPinnedArrayElement(frame.Rgba, 0)));
            _views[frame] = view;
        }
        Cv2.CvtColor(bgr, view.View, bgr.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
    }

    public void Dispose()
    {
        foreach (var v in _views.Values) v.View.Dispose();
        _views.Clear();
    }
}
