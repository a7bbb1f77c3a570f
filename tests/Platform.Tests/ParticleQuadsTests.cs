using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>The CPU side of drawing an emitter in one call: its quads face the camera and skip what cannot show.</summary>
public class ParticleQuadsTests
{
    private static Particle P(Vector3 at, float size, Color color) => new() { Position = at, Size = size, Color = color, Lifetime = 1f };

    [Fact]
    public void EachVisibleParticleBecomesOneCameraFacingQuadOfItsSizeAndColour()
    {
        var right = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var up = Vector3.UnitY;
        Particle[] particles =
        [
            P(new Vector3(1f, 2f, 3f), 2f, new Color(1f, 0.5f, 0f, 1f)),
            P(Vector3.Zero, 0f, Color.White),
            P(Vector3.One, 1f, new Color(1f, 1f, 1f, 0f)),
            P(new Vector3(-4f, 0f, 0f), 0.5f, new Color(0f, 0f, 1f, 0.5f)),
        ];
        var quads = new ParticleQuads();

        Assert.Equal(2, quads.Fill(particles, right, up));

        var pos = quads.Positions;
        Vector3 Corner(int q, int c) => new(pos[q * 12 + c * 3], pos[q * 12 + c * 3 + 1], pos[q * 12 + c * 3 + 2]);
        // First quad: centred on its particle, two units across along the camera's right and up.
        var centre = (Corner(0, 0) + Corner(0, 2)) * 0.5f;
        Assert.True(Vector3.Distance(centre, new Vector3(1f, 2f, 3f)) < 1e-5f);
        Assert.Equal(2f, Vector3.Distance(Corner(0, 0), Corner(0, 1)), 4);
        Assert.Equal(0f, Vector3.Dot(Corner(0, 1) - Corner(0, 0), up), 4);
        Assert.Equal(2f, Vector3.Dot(Corner(0, 3) - Corner(0, 0), up), 4);
        // The second quad is the fourth particle: the empty and the transparent ones left no gap.
        Assert.Equal(-4f, (Corner(1, 0).X + Corner(1, 2).X) * 0.5f, 4);
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, quads.Colors[12..16]);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, quads.Colors[16..20]);
        // Two triangles per quad over its own four corners.
        Assert.Equal(new ushort[] { 4, 5, 6, 4, 6, 7 }, quads.Indices[6..12]);
    }

    [Fact]
    public void ArraysGrowOnlyForMoreParticlesThanBefore()
    {
        var quads = new ParticleQuads(initialQuads: 0);
        var many = new Particle[300];
        for (int i = 0; i < many.Length; i++) many[i] = P(new Vector3(i, 0f, 0f), 1f, Color.White);

        Assert.Equal(300, quads.Fill(many, Vector3.UnitX, Vector3.UnitY));
        Assert.True(quads.Grown);
        quads.Grown = false;
        var arrays = quads.Positions;
        Assert.Equal(10, quads.Fill(many.AsSpan(0, 10), Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(300, quads.Fill(many, Vector3.UnitX, Vector3.UnitY));
        Assert.False(quads.Grown);
        Assert.Same(arrays, quads.Positions);

        // Made with room ahead, the first draw does not grow at all.
        var ready = new ParticleQuads();
        ready.Grown = false;
        Assert.Equal(300, ready.Fill(many, Vector3.UnitX, Vector3.UnitY));
        Assert.False(ready.Grown);
    }
}
