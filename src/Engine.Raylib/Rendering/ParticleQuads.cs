using System.Numerics;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The CPU side of drawing one emitter in one call: every visible particle becomes a camera-facing quad of
/// four corners in engine world space with its colour in bytes, written into arrays that are reused from frame
/// to frame (they grow only when an emitter holds more particles than ever before). The texture coordinates
/// and the triangle indices never change and are written once per slot.
/// </summary>
internal sealed class ParticleQuads
{
    /// <summary>The most quads one draw takes: four corners each must stay within 16-bit indices.</summary>
    public const int MaxQuads = ushort.MaxValue / 4;

    /// <summary>Room made at the start, enough for any one effect of the game, so that playing allocates nothing.</summary>
    public const int InitialQuads = 1024;

    /// <param name="initialQuads">Quads to make room for at once (0 waits for the first particles).</param>
    public ParticleQuads(int initialQuads = InitialQuads)
    {
        if (initialQuads > 0) Grow(initialQuads);
    }

    public float[] Positions { get; private set; } = [];
    public byte[] Colors { get; private set; } = [];
    public float[] TexCoords { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];

    /// <summary>How many quads the arrays hold room for.</summary>
    public int Capacity => Positions.Length / 12;

    /// <summary>Raised when the arrays grew, so the GPU buffers must be made again.</summary>
    public bool Grown { get; set; }

    /// <summary>
    /// Writes the quads of <paramref name="particles"/> facing a camera whose world right and up are given;
    /// particles of no size or no alpha are left out. Returns the number of quads written.
    /// </summary>
    public int Fill(ReadOnlySpan<Particle> particles, Vector3 right, Vector3 up)
    {
        int wanted = Math.Min(particles.Length, MaxQuads);
        if (wanted > Capacity) Grow(wanted);
        var pos = Positions;
        var col = Colors;
        int q = 0;
        for (int i = 0; i < wanted; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            float h = p.Size * 0.5f;
            var r = right * h;
            var u = up * h;
            var c = p.Position;
            int v = q * 12;
            Put(pos, v, c - r - u);
            Put(pos, v + 3, c + r - u);
            Put(pos, v + 6, c + r + u);
            Put(pos, v + 9, c - r + u);
            byte cr = ToByte(p.Color.R), cg = ToByte(p.Color.G), cb = ToByte(p.Color.B), ca = ToByte(p.Color.A);
            int k = q * 16;
            for (int corner = 0; corner < 4; corner++, k += 4)
            {
                col[k] = cr;
                col[k + 1] = cg;
                col[k + 2] = cb;
                col[k + 3] = ca;
            }
            q++;
        }
        return q;
    }

    private static void Put(float[] a, int i, Vector3 v)
    {
        a[i] = v.X;
        a[i + 1] = v.Y;
        a[i + 2] = v.Z;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Grow(int quads)
    {
        // Room for the largest emitter seen, rounded up so a slowly growing effect does not grow every frame.
        int capacity = Math.Min(MaxQuads, Math.Max(Capacity * 2, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
        Positions = new float[capacity * 12];
        Colors = new byte[capacity * 16];
        TexCoords = new float[capacity * 8];
        Indices = new ushort[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            int t = q * 8;
            TexCoords[t] = 0f; TexCoords[t + 1] = 1f;
            TexCoords[t + 2] = 1f; TexCoords[t + 3] = 1f;
            TexCoords[t + 4] = 1f; TexCoords[t + 5] = 0f;
            TexCoords[t + 6] = 0f; TexCoords[t + 7] = 0f;
            int i = q * 6, v = q * 4;
            Indices[i] = (ushort)v; Indices[i + 1] = (ushort)(v + 1); Indices[i + 2] = (ushort)(v + 2);
            Indices[i + 3] = (ushort)v; Indices[i + 4] = (ushort)(v + 2); Indices[i + 5] = (ushort)(v + 3);
        }
        Grown = true;
    }
}
