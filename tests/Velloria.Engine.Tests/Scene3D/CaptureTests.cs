/*
 * Checks the two halves of screen capture: turning pixels into a PNG, and when a capture request
 * completes. The PNG test decodes the encoder's output by hand, walking the chunks, verifying
 * their checksums with a separate CRC routine, then inflating and unfiltering the rows. The
 * request test runs two coroutines in an engine without capture support and compares the frames on
 * which they see their requests finish.
 */
using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using Velloria.Engine.Hosting;
using Velloria.Engine.Routines;

namespace Velloria.Engine.Tests.Scene3D;

public class CaptureTests
{
    [Fact]
    public void Png_holds_the_pixels_with_valid_chunks()
    {
        const int w = 5, h = 3;
        var rgba = new byte[w * h * 4];
        // The cast wraps values past 255, giving varied bytes in which a swapped channel or
        // shifted row would show up.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 7);
        var png = PngEncoder.Encode(w, h, rgba);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // A chunk's checksum covers its type and data but not its length field, hence the
            // start at at + 4 and the 4 extra bytes.
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), crc);
            chunks.Add((type, data));
            // Length, type and checksum take 4 bytes each, so an empty chunk such as IEND still
            // advances by 12.
            at += 12 + length;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        // Width and height fill header bytes 0 to 7; then come bit depth 8 and colour type 6,
        // which is RGBA.
        Assert.Equal((w, h, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), (int)header[8], (int)header[9]));

        // Inflate and undo the per-row filters: the pixels come back.
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var back = new byte[rgba.Length];
        for (var y = 0; y < h; y++)
        {
            // Each row is one filter byte plus w * 4 pixel bytes, here 21, so the rows start at 0,
            // 21 and 42.
            var filter = rows[y * (w * 4 + 1)];
            for (var i = 0; i < w * 4; i++)
            {
                var value = rows[y * (w * 4 + 1) + 1 + i];
                // Filter 2 stores the difference from the byte above, modulo 256, so rows must be
                // restored top to bottom; the first row has zeros above it.
                back[y * w * 4 + i] = filter switch
                {
                    0 => value,
                    2 => (byte)(value + (y > 0 ? back[(y - 1) * w * 4 + i] : 0)),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
        }
        Assert.Equal(rgba, back);
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(w, h, new byte[3]));
    }

    [Fact]
    public void Headless_a_request_completes_at_the_end_of_its_frame_without_a_picture()
    {
        using var e = new EngineFixture();
        var go = new GameObject("shooter");
        var probe = go.AddComponent<Probe>();
        e.World.AddRoot(go);
        Assert.False(e.Context.Capture.Supported);
        var log = new List<string>();
        IEnumerator AfterDrawing()
        {
            var request = e.Context.Capture.Request();
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end of frame {e.Context.Time.FrameCount}: done {request.IsDone}, picture {request.Frame is not null}");
        }
        IEnumerator Waiting()
        {
            var request = e.Context.Capture.Request();
            yield return request;
            log.Add($"waited until frame {e.Context.Time.FrameCount}: picture {request.Frame is not null}");
        }
        e.Host.Step();
        // Both bodies run to their first yield right here, between frames 1 and 2, so both
        // requests are pending before frame 2 begins.
        probe.StartRoutine(AfterDrawing());
        probe.StartRoutine(Waiting());
        e.Host.Step(2);
        Assert.Equal(["end of frame 2: done True, picture False", "waited until frame 3: picture False"], log);
        Assert.Empty(e.Context.Capture.Pending);
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, as PNG uses it. All bits are set at the start
    /// and inverted at the end, so an empty span gives 0.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
