using System.Runtime.InteropServices;

namespace CouchMonsters.Engine;

public enum TextureFilter { Point, Bilinear }

public enum TextureWrap { Clamp, Repeat }

/// <summary>What the platform gives a texture's pixels to when it uploads them (see <see cref="Texture.Upload"/>).</summary>
public interface ITextureUpload
{
    /// <summary>Every pixel, RGBA rows from the top.</summary>
    void Whole(ReadOnlySpan<byte> rgba);

    /// <summary>A block of <paramref name="width"/> by <paramref name="height"/> pixels at (<paramref name="x"/>, <paramref name="y"/>), RGBA rows from its top.</summary>
    void Block(int x, int y, int width, int height, ReadOnlySpan<byte> rgba);
}

/// <summary>
/// An RGBA image in memory, made from pixels in code or loaded by the platform. Row 0 is the top row.
/// The platform uploads it on first use and again whenever <see cref="Version"/> has risen.
/// A texture made with <c>releasePixelsOnUpload</c> lets go of its pixels once they are uploaded; it is then
/// changed only through <see cref="WriteBlock"/>, whose blocks wait for the next upload.
/// </summary>
public sealed class Texture
{
    private readonly Lock _gate = new();
    private readonly byte[]? _pixels;
    private NativePixels? _native;
    private List<(int X, int Y, int Width, int Height, byte[] Rgba)>? _blocks;

    public Texture(int width, int height, string name = "texture") : this(width, height, name, releasePixelsOnUpload: false)
    {
    }

    /// <summary>
    /// A texture whose pixels go once the platform has uploaded them (<paramref name="releasePixelsOnUpload"/>): for a
    /// large texture that is drawn and never read back (the interface's atlas), so that it is not held twice. Its
    /// pixels live outside the managed heap, so that their memory goes back at once rather than at the next full
    /// collection. Headless, nothing uploads and the pixels stay.
    /// </summary>
    public Texture(int width, int height, string name, bool releasePixelsOnUpload)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        ReleasePixelsOnUpload = releasePixelsOnUpload;
        if (releasePixelsOnUpload) _native = new NativePixels(width * height * 4);
        else _pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Whether the pixels go once the platform has uploaded them.</summary>
    public bool ReleasePixelsOnUpload { get; }

    /// <summary>Whether the pixels are still in memory (false once released after an upload).</summary>
    public bool HasPixels => _pixels != null || Volatile.Read(ref _native) != null;

    /// <summary>Rises after every change of the pixels (call <see cref="MarkChanged"/> after writing <see cref="Pixels"/> directly).</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, 4 per pixel, rows from the top. Not to be read once released (see <see cref="HasPixels"/>).</summary>
    public Span<byte> Pixels => _pixels ?? (_native is { } native ? native.Span : throw Released());

    public void MarkChanged()
    {
        lock (_gate) Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        MarkChanged();
    }

    /// <summary>
    /// Copies a block of RGBA rows (<paramref name="width"/> by <paramref name="height"/> pixels) into the texture
    /// at (<paramref name="x"/>, <paramref name="y"/>), and marks it changed. Once the pixels are released, the
    /// block is kept until the next upload sends it. Safe from any thread.
    /// </summary>
    public void WriteBlock(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"The block {width} x {height} at ({x}, {y}) is not inside the {Width} x {Height} texture '{Name}'.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for a block of {width} x {height} pixels.", nameof(rgba));
        lock (_gate)
        {
            if (HasPixels)
            {
                var pixels = Pixels;
                for (int r = 0; r < height; r++)
                    rgba.Slice(r * width * 4, width * 4).CopyTo(pixels[(((y + r) * Width + x) * 4)..]);
            }
            else (_blocks ??= []).Add((x, y, width, height, rgba.ToArray()));
            Version++;
        }
    }

    /// <summary>
    /// For the platform: gives <paramref name="target"/> what it needs to bring its copy up to date, and returns the
    /// version it now holds. A copy made anew (<paramref name="whole"/>) gets every pixel; otherwise it gets every
    /// pixel while they are kept, or the blocks written since they were released. False when a whole copy was asked
    /// for and the pixels are gone (uploaded and released for another copy).
    /// </summary>
    public bool Upload<T>(ref T target, bool whole, out int version) where T : struct, ITextureUpload
    {
        lock (_gate)
        {
            version = Version;
            if (HasPixels)
            {
                target.Whole(Pixels);
                if (_native is { } native)
                {
                    Volatile.Write(ref _native, null);
                    native.Dispose();
                }
                return true;
            }
            if (_blocks is { } blocks)
            {
                if (!whole)
                    foreach (var b in blocks) target.Block(b.X, b.Y, b.Width, b.Height, b.Rgba);
                blocks.Clear();
            }
            return !whole;
        }
    }

    // Pixels in native memory, freed when released (or, never released, when the texture is collected).
    private sealed unsafe class NativePixels : IDisposable
    {
        private byte* _data;
        private readonly int _length;

        public NativePixels(int length)
        {
            _length = length;
            _data = (byte*)NativeMemory.AllocZeroed((nuint)length);
            GC.AddMemoryPressure(length);
        }

        ~NativePixels() => Free();

        public Span<byte> Span => _data == null ? throw new ObjectDisposedException(nameof(NativePixels)) : new Span<byte>(_data, _length);

        public void Dispose()
        {
            Free();
            GC.SuppressFinalize(this);
        }

        private void Free()
        {
            if (_data == null) return;
            NativeMemory.Free(_data);
            _data = null;
            GC.RemoveMemoryPressure(_length);
        }
    }

    private InvalidOperationException Released()
        => new($"The pixels of texture '{Name}' were released after its upload; change it with WriteBlock.");

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
