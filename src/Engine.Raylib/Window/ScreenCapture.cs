using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Takes the finished frame exactly as the window shows it, and writes it as PNG. The window is multisampled:
/// reading its pixels directly gives one sample per pixel, without the smoothing the screen shows, so the
/// frame is first resolved into a texture of its own (the same resolve the buffer swap does) and read from there.
/// </summary>
internal static partial class ScreenCapture
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>
    /// The pixels of the frame drawn so far into the window's back buffer, top row first; call after the last
    /// draw of the frame and before it is shown. Everything still queued is drawn first.
    /// </summary>
    public static Raylib_cs.Image Capture(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var target = RL.LoadRenderTexture(width, height);
        try
        {
            rlBindFramebuffer(ReadFramebuffer, 0);
            rlBindFramebuffer(DrawFramebuffer, target.Id);
            rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
            rlBindFramebuffer(ReadFramebuffer, 0);
            rlBindFramebuffer(DrawFramebuffer, 0);
            var image = RL.LoadImageFromTexture(target.Texture);
            // A texture's rows run bottom up.
            RL.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    /// <summary>The image as PNG bytes; null when it could not be encoded.</summary>
    public static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = RL.ExportImageToMemory(image, type, &size);
        if (data is null || size <= 0) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            RL.MemFree(data);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file renamed into place, so a
    /// full disk leaves no empty or cut-short file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void WriteFile(string path, byte[] bytes)
    {
        string temporary = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the error below says what went wrong.
            }
            throw;
        }
    }

    // rlgl's own entry points with their real arguments (the binding declares the blit without them).
    [LibraryImport(RL.NativeLibName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void rlBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport(RL.NativeLibName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
