using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters;

/// <summary>
/// A map's sky and far scenery: the gradient the cameras draw behind everything, a ring of horizon all round
/// the map (hills, the sea with a headland, ranks of pines, snowy peaks, dunes and mesas, or a lit skyline)
/// and low-poly clouds that drift slowly round. The ring and the clouds carry their own haze, baked into
/// their colours from the sky's colour in their direction, so they fade into the sky instead of into a flat
/// fog; each is one mesh and one draw call.
/// </summary>
public static class SkyBuilder
{
    /// <summary>The middle of the horizon ring and the clouds' circling: between the street and the arena area.</summary>
    public static readonly Vector3 Centre = new(10f, 0f, 30f);

    /// <summary>Distance from <see cref="Centre"/> of the ring's crest line.</summary>
    public const float RADIUS = 118f;

    /// <summary>No part of the horizon that stands above the ground comes nearer <see cref="Centre"/> than this.</summary>
    public const float INNER_RADIUS = RADIUS - 20f;

    /// <summary>Degrees a cloud drifts round the map per second.</summary>
    public const float DRIFT_SPEED = 0.35f;

    public const string SKY = "sky", HORIZON = "horizon", CLOUDS = "clouds";

    private const float RIDGE_DEPTH = 14f;

    // Where the haze is reckoned from: the middle of the street, at eye height.
    private static readonly Vector3 Eye = new(StreetCentreX, EYE_HEIGHT, 21f);

    /// <summary>The gradient sky of <paramref name="theme"/>: its horizon colour is the theme's sky colour.</summary>
    public static SkyGradient Gradient(MapTheme theme)
    {
        float yaw = theme.SunPlace.X * MathF.PI / 180f, pitch = theme.SunPlace.Y * MathF.PI / 180f;
        return new SkyGradient
        {
            Top = theme.SkyTop,
            Horizon = theme.Sky,
            Below = Color.Lerp(theme.Sky, theme.Ground, 0.3f),
            Spread = theme.SkySpread,
            SunDirection = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)),
            SunColor = theme.SunColor,
            SunSize = theme.SunSize,
            GlowColor = theme.GlowColor,
            GlowPower = theme.GlowPower,
        };
    }

    /// <summary>Adds the horizon ring and the drifting clouds of <paramref name="theme"/> under <paramref name="root"/>, hazed into <paramref name="sky"/>.</summary>
    public static void AddTo(SceneObject root, MapTheme theme, SkyGradient sky)
    {
        var parent = new SceneObject(SKY, root.Transform).Transform;
        var material = new Material(Color.White, theme.Name + " backdrop") { Unlit = true, Backdrop = true };
        var horizon = Diorama.Movable(HORIZON, parent, HorizonMesh(theme, sky), material);
        horizon.CastBlobShadow = false;
        var clouds = Diorama.Movable(CLOUDS, parent, CloudMesh(theme, sky), material);
        clouds.CastBlobShadow = false;
        clouds.Transform.Position = Centre;
        clouds.SceneObject.AddComponent<CloudDrift>();
    }

    /// <summary>The ring of far scenery in the theme's style, in map space.</summary>
    public static Mesh HorizonMesh(MapTheme theme, SkyGradient sky)
    {
        var b = new Backdrop(sky, Vector3.Zero);
        // Under everything, beyond the land's edge: what shows between the land and the ring.
        b.Annulus(INNER_RADIUS, RADIUS + 4f, -0.3f, 0f, 360f, Color.Lerp(theme.Ground, theme.Sky, 0.3f), 0.9f, 48);
        switch (theme.Horizon)
        {
            case HorizonStyle.Sea:
                // The sea on the nursery's side and past the colosseum, a headland at each end, low hills behind the town.
                b.Annulus(INNER_RADIUS + 4f, RADIUS + 90f, 0.02f, SEA_FROM, SEA_TO, Color.FromHex("#3FB7E8"), 0.75f, 40);
                b.Ridge(RADIUS + 4f, theme.HorizonFar, 0.5f, 64, t => Headlands(t, 24f));
                b.Ridge(RADIUS - 4f, theme.HorizonNear, 0.35f, 64, t => Land(t) * Wave(t, 12f, 5f, 1));
                break;
            case HorizonStyle.Forest:
                b.Ridge(RADIUS + 10f, theme.HorizonFar, 0.55f, 64, t => Wave(t, 24f, 9f, 2));
                b.Pines(RADIUS + 8f, theme.HorizonFar, 0.5f, 90, 10f, t => Wave(t, 24f, 9f, 2), 4);
                b.Ridge(RADIUS - 6f, theme.HorizonNear, 0.3f, 64, t => Wave(t, 9f, 3f, 3));
                b.Pines(RADIUS - 8f, theme.HorizonNear, 0.28f, 110, 13f, t => Wave(t, 9f, 3f, 3), 5);
                break;
            case HorizonStyle.Mountains:
                b.Peaks(RADIUS + 12f, theme.HorizonFar, 0.32f, 72, 7);
                b.Ridge(RADIUS - 6f, theme.HorizonNear, 0.25f, 64, t => Wave(t, 9f, 3f, 8));
                b.Pines(RADIUS - 8f, Color.FromHex("#2F6B57"), 0.25f, 70, 10f, t => Wave(t, 9f, 3f, 8), 9);
                break;
            case HorizonStyle.Dunes:
                b.Mesas(RADIUS + 14f, theme.HorizonFar, 0.34f, 11);
                b.Ridge(RADIUS - 4f, theme.HorizonNear, 0.3f, 72, t => Wave(t, 9f, 4f, 12));
                break;
            case HorizonStyle.Skyline:
                b.Ridge(RADIUS + 6f, theme.HorizonFar, 0.55f, 48, t => Wave(t, 9f, 3f, 14));
                b.Skyline(RADIUS - 2f, theme.HorizonNear, 0.42f, 64);
                break;
            default:
                b.Ridge(RADIUS + 10f, theme.HorizonFar, 0.5f, 64, t => Wave(t, 26f, 10f, 16));
                b.Ridge(RADIUS - 4f, theme.HorizonNear, 0.3f, 64, t => Wave(t, 12f, 5f, 17));
                break;
        }
        return b.ToMesh(HORIZON);
    }

    /// <summary>The theme's clouds, around <see cref="Centre"/> (the mesh is placed there and turned by <see cref="CloudDrift"/>).</summary>
    public static Mesh CloudMesh(MapTheme theme, SkyGradient sky)
    {
        var b = new Backdrop(sky, Centre);
        var random = new Hash(theme.Name.Length * 7919 + 13);
        for (int i = 0; i < theme.Clouds; i++)
        {
            float angle = (i + random.Next() * 0.7f) * 360f / MathF.Max(theme.Clouds, 1);
            float distance = 70f + random.Next() * 130f;
            float height = 42f + random.Next() * 34f;
            float size = 7f + random.Next() * 6f;
            b.Cloud(angle, distance, height, size, theme.CloudColor, random);
        }
        return b.ToMesh(CLOUDS);
    }

    // The beach's sea, in degrees round from the far end (+Z) towards +X.
    private const float SEA_FROM = -20f, SEA_TO = 150f;

    // Land outside the sea, rising over a few degrees at its shores.
    private static float Land(float degrees)
    {
        float d = Rotation.Normalize360(degrees - SEA_FROM);
        float span = SEA_TO - SEA_FROM;
        if (d > span) return 1f;
        float edge = MathF.Min(d, span - d);
        return edge > 8f ? -0.2f : 1f - edge / 8f * 1.2f;
    }

    // A headland at each end of the sea, low land beyond; under water in between.
    private static float Headlands(float degrees, float height)
    {
        float a = Bump(degrees, SEA_FROM + 6f, 14f), c = Bump(degrees, SEA_TO - 10f, 22f);
        float land = Land(degrees);
        return MathF.Max(height * MathF.Max(a, c * 0.8f), land > 0f ? land * 5f : -1f);
    }

    private static float Bump(float degrees, float at, float width)
    {
        float d = MathF.Abs(Rotation.Normalize360(degrees - at + 180f) - 180f) / width;
        return d >= 1f ? 0f : 1f - d * d * (3f - 2f * d);
    }

    // Rolling height: a mean and a swing, from a few waves round the ring with phases of their own.
    private static float Wave(float degrees, float mean, float swing, int seed)
    {
        float t = degrees * MathF.PI / 180f;
        float p = seed * 1.7f;
        return mean + swing * (0.55f * MathF.Sin(3f * t + p) + 0.3f * MathF.Sin(7f * t + p * 2.3f) + 0.15f * MathF.Sin(13f * t + p * 0.7f));
    }

    /// <summary>A small fixed sequence of numbers in 0..1, so a map's scenery is the same every time.</summary>
    private sealed class Hash(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Collects hazed, flat-shaded triangles for the far scenery; its points lie at <c>origin</c> plus their own place.</summary>
    private sealed class Backdrop(SkyGradient sky, Vector3 origin)
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Color> _colors = [];
        private readonly List<int> _indices = [];
        private readonly Vector3 _sun = sky.SunDirection;

        public Mesh ToMesh(string name)
        {
            var uvs = new Vector2[_positions.Count];
            Array.Fill(uvs, new Vector2(0.5f, 0.5f));
            return new Mesh(name, [.. _positions], [.. _normals], uvs, [.. _colors], [.. _indices]);
        }

        /// <summary>A flat ring lying at <paramref name="y"/> between two radii, over an arc of degrees.</summary>
        public void Annulus(float inner, float outer, float y, float from, float to, Color color, float haze, int columns)
        {
            for (int i = 0; i < columns; i++)
            {
                float a0 = from + (to - from) * i / columns, a1 = from + (to - from) * (i + 1) / columns;
                var p0 = At(a0, inner, y); var p1 = At(a1, inner, y);
                var q0 = At(a0, outer, y); var q1 = At(a1, outer, y);
                // Nearer the middle the haze is a little thinner, so the sea darkens towards the shore.
                Quad(p0, p1, q1, q0, Vector3.UnitY, color, haze * 0.85f, haze * 0.85f, haze, haze);
            }
        }

        /// <summary>A ring of rolling ridge: its crest at <paramref name="radius"/>, its face towards the middle.</summary>
        public void Ridge(float radius, Color color, float haze, int columns, Func<float, float> height)
        {
            for (int i = 0; i < columns; i++)
            {
                float a0 = 360f * i / columns, a1 = 360f * (i + 1) / columns;
                float h0 = height(a0), h1 = height(a1);
                if (h0 <= 0f && h1 <= 0f) continue;
                // Foot, shoulder and crest: two facets up the face.
                var f0 = At(a0, radius - RIDGE_DEPTH, -2f); var f1 = At(a1, radius - RIDGE_DEPTH, -2f);
                var s0 = At(a0, radius - RIDGE_DEPTH * 0.4f, h0 * 0.62f); var s1 = At(a1, radius - RIDGE_DEPTH * 0.4f, h1 * 0.62f);
                var c0 = At(a0, radius, h0); var c1 = At(a1, radius, h1);
                Face(f0, f1, s1, s0, color, haze + 0.12f, haze);
                Face(s0, s1, c1, c0, color, haze, haze - 0.04f);
            }
        }

        /// <summary>A range of jagged peaks with snow on their upper slopes.</summary>
        public void Peaks(float radius, Color rock, float haze, int columns, int seed)
        {
            var snow = Color.FromHex("#F4F8FF");
            var random = new Hash(seed);
            float[] heights = new float[columns + 1];
            for (int i = 0; i < columns; i++)
            {
                // Every other point is a summit, the rest saddles between them.
                heights[i] = i % 2 == 0 ? 34f + random.Next() * 28f : 16f + random.Next() * 10f;
            }
            heights[columns] = heights[0];
            for (int i = 0; i < columns; i++)
            {
                float a0 = 360f * i / columns, a1 = 360f * (i + 1) / columns;
                float h0 = heights[i], h1 = heights[i + 1];
                var f0 = At(a0, radius - RIDGE_DEPTH, -2f); var f1 = At(a1, radius - RIDGE_DEPTH, -2f);
                var s0 = At(a0, radius - RIDGE_DEPTH * 0.45f, h0 * 0.5f); var s1 = At(a1, radius - RIDGE_DEPTH * 0.45f, h1 * 0.5f);
                var m0 = At(a0, radius - RIDGE_DEPTH * 0.15f, h0 * 0.78f); var m1 = At(a1, radius - RIDGE_DEPTH * 0.15f, h1 * 0.78f);
                var c0 = At(a0, radius, h0); var c1 = At(a1, radius, h1);
                Face(f0, f1, s1, s0, rock, haze + 0.1f, haze);
                Face(s0, s1, m1, m0, Color.Lerp(rock, Color.Black, 0.08f), haze, haze - 0.05f);
                // Snow caps the summits; the saddles between them stay a paler rock.
                var top = MathF.Max(h0, h1) > 36f ? snow : Color.Lerp(rock, snow, 0.5f);
                Face(m0, m1, c1, c0, top, haze - 0.1f, haze - 0.12f);
            }
        }

        /// <summary>Cones of pines standing along a ridge's crest line.</summary>
        public void Pines(float radius, Color color, float haze, int count, float height, Func<float, float> ground, int seed)
        {
            var random = new Hash(seed);
            var dark = Color.Lerp(color, Color.Black, 0.18f);
            for (int i = 0; i < count; i++)
            {
                float a = (i + random.Next() * 0.8f) * 360f / count;
                float r = radius - random.Next() * 5f;
                float h = height * (0.7f + random.Next() * 0.6f);
                float baseY = ground(a) * 0.9f - 1f;
                if (baseY < -0.5f) continue;
                var foot = At(a, r, baseY);
                var tip = foot + new Vector3(0f, h, 0f);
                float w = h * 0.3f;
                const int sides = 4;
                for (int s = 0; s < sides; s++)
                {
                    float t0 = (s + 0.5f) * MathF.PI * 2f / sides, t1 = (s + 1.5f) * MathF.PI * 2f / sides;
                    var p0 = foot + new Vector3(MathF.Cos(t0) * w, 0f, MathF.Sin(t0) * w);
                    var p1 = foot + new Vector3(MathF.Cos(t1) * w, 0f, MathF.Sin(t1) * w);
                    Triangle(p0, p1, tip, s % 2 == 0 ? color : dark, haze + 0.06f, haze);
                }
            }
        }

        /// <summary>Flat-topped mesas of banded rock.</summary>
        public void Mesas(float radius, Color rock, float haze, int count)
        {
            var random = new Hash(23);
            var band = Color.Lerp(rock, Color.White, 0.18f);
            for (int i = 0; i < count; i++)
            {
                float a = (i + random.Next() * 0.6f) * 360f / count;
                float w = 10f + random.Next() * 14f, h = 16f + random.Next() * 16f;
                var centre = At(a, radius + random.Next() * 10f, 0f);
                const int sides = 7;
                for (int s = 0; s < sides; s++)
                {
                    float t0 = s * MathF.PI * 2f / sides, t1 = (s + 1) * MathF.PI * 2f / sides;
                    var d0 = new Vector3(MathF.Cos(t0) * w, 0f, MathF.Sin(t0) * w * 0.7f);
                    var d1 = new Vector3(MathF.Cos(t1) * w, 0f, MathF.Sin(t1) * w * 0.7f);
                    var b0 = centre + d0 * 1.25f + new Vector3(0f, -2f, 0f); var b1 = centre + d1 * 1.25f + new Vector3(0f, -2f, 0f);
                    var m0 = centre + d0 * 1.05f + new Vector3(0f, h * 0.55f, 0f); var m1 = centre + d1 * 1.05f + new Vector3(0f, h * 0.55f, 0f);
                    var c0 = centre + d0 + new Vector3(0f, h, 0f); var c1 = centre + d1 + new Vector3(0f, h, 0f);
                    Face(b0, b1, m1, m0, rock, haze + 0.1f, haze);
                    Face(m0, m1, c1, c0, band, haze, haze);
                    Triangle(c0, c1, centre + new Vector3(0f, h, 0f), Color.Lerp(band, Color.White, 0.1f), haze, haze);
                }
            }
        }

        /// <summary>Towers all round, their faces towards the middle, with lit windows.</summary>
        public void Skyline(float radius, Color wall, float haze, int count)
        {
            var random = new Hash(31);
            var lit = Color.FromHex("#FFD98A");
            for (int i = 0; i < count; i++)
            {
                float a = (i + random.Next() * 0.5f) * 360f / count;
                float r = radius + random.Next() * 14f;
                float w = 7f + random.Next() * 6f, h = 18f + random.Next() * random.Next() * 40f;
                var centre = At(a, r, 0f);
                var inward = Vector3.Normalize(new Vector3(Centre.X - centre.X, 0f, Centre.Z - centre.Z));
                var side = new Vector3(inward.Z, 0f, -inward.X);
                var tone = Color.Lerp(wall, Color.Black, random.Next() * 0.2f);
                var fl = centre + inward * w * 0.5f - side * w * 0.5f;
                var fr = centre + inward * w * 0.5f + side * w * 0.5f;
                var bl = centre - inward * w * 0.5f - side * w * 0.5f;
                var br = centre - inward * w * 0.5f + side * w * 0.5f;
                var up = new Vector3(0f, h, 0f);
                var down = new Vector3(0f, -2f, 0f);
                Face(fl + down, fr + down, fr + up, fl + up, tone, haze + 0.08f, haze);
                Face(bl + down, fl + down, fl + up, bl + up, tone, haze + 0.08f, haze);
                Face(fr + down, br + down, br + up, fr + up, tone, haze + 0.08f, haze);
                // A few lit windows on the face towards the street, in a loose grid.
                int rows = (int)(h / 3.2f) - 1;
                for (int row = 0; row < rows; row++)
                {
                    for (int col = 0; col < 3; col++)
                    {
                        if (random.Next() > 0.3f) continue;
                        float x = (col - 1) * w * 0.28f, y = 2.4f + row * 3.2f;
                        var p = centre + inward * (w * 0.5f + 0.15f) + side * x + new Vector3(0f, y, 0f);
                        var sx = side * 0.9f; var sy = new Vector3(0f, 0.8f, 0f);
                        Quad(p - sx - sy, p + sx - sy, p + sx + sy, p - sx + sy, inward, lit, haze * 0.5f, haze * 0.5f, haze * 0.5f, haze * 0.5f);
                    }
                }
            }
        }

        /// <summary>A cloud of a few flattened puffs along its drift, its underside in the sky's colour.</summary>
        public void Cloud(float angle, float distance, float height, float size, Color color, Hash random)
        {
            var centre = At(angle, distance, height) - Centre;
            var along = Vector3.Normalize(new Vector3(centre.Z, 0f, -centre.X));
            int puffs = 3 + (int)(random.Next() * 2.99f);
            for (int i = 0; i < puffs; i++)
            {
                float t = puffs == 1 ? 0f : (float)i / (puffs - 1) - 0.5f;
                float radius = size * (1f - MathF.Abs(t) * 0.8f) * (0.8f + random.Next() * 0.3f);
                var at = centre + along * (t * size * 2.6f) + new Vector3(0f, radius * 0.15f, (random.Next() - 0.5f) * size * 0.6f);
                Puff(at, radius, color);
            }
        }

        // A low sphere squashed flat: six sides round, four bands up.
        private void Puff(Vector3 at, float radius, Color color)
        {
            const int sides = 6, bands = 4;
            var under = Color.Lerp(color, sky.Horizon, 0.55f);
            for (int band = 0; band < bands; band++)
            {
                float p0 = -MathF.PI / 2f + MathF.PI * band / bands, p1 = -MathF.PI / 2f + MathF.PI * (band + 1) / bands;
                for (int s = 0; s < sides; s++)
                {
                    float t0 = MathF.PI * 2f * s / sides, t1 = MathF.PI * 2f * (s + 1) / sides;
                    var a = at + Squash(p0, t0, radius); var b = at + Squash(p0, t1, radius);
                    var c = at + Squash(p1, t1, radius); var d = at + Squash(p1, t0, radius);
                    var shade = Color.Lerp(under, color, (band + 0.5f) / bands);
                    var outward = (a + b + c + d) * 0.25f - at;
                    if (band == 0) Triangle(a, c, d, shade, 0.25f, 0.25f, outward);
                    else if (band == bands - 1) Triangle(a, b, c, shade, 0.15f, 0.15f, outward);
                    else Quad(a, b, c, d, outward, shade, 0.2f, 0.2f, 0.2f, 0.2f);
                }
            }
        }

        private static Vector3 Squash(float pitch, float turn, float radius)
            => new(MathF.Cos(pitch) * MathF.Cos(turn) * radius * 1.25f, MathF.Sin(pitch) * radius * 0.55f, MathF.Cos(pitch) * MathF.Sin(turn) * radius);

        // A flat-shaded quad facing the middle of the ring, brighter where it faces the sun; haze at its foot and crest.
        private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float footHaze, float crestHaze)
        {
            var inward = new Vector3(Centre.X - (a.X + c.X) * 0.5f, 0f, Centre.Z - (a.Z + c.Z) * 0.5f);
            var n = Vector3.Cross(b - a, d - a);
            if (Vector3.Dot(n, inward) < 0f) n = -n;
            n = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
            float light = 0.82f + 0.22f * Vector3.Dot(n, _sun) + 0.08f * n.Y;
            Quad(a, b, c, d, n, color * Math.Clamp(light, 0.6f, 1.15f), footHaze, footHaze, crestHaze, crestHaze);
        }

        private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, float footHaze, float tipHaze, Vector3? facing = null)
        {
            var towards = facing ?? new Vector3(Centre.X - a.X, 0f, Centre.Z - a.Z);
            var n = Mesh.FaceNormal(a, b, c);
            if (Vector3.Dot(n, towards) < 0f) { (b, c) = (c, b); n = -n; }
            n = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
            float light = facing is null ? Math.Clamp(0.82f + 0.22f * Vector3.Dot(n, _sun) + 0.08f * n.Y, 0.6f, 1.15f) : 1f;
            var lit = color * light;
            int first = _positions.Count;
            Vertex(a, n, lit, footHaze); Vertex(b, n, lit, footHaze); Vertex(c, n, lit, tipHaze);
            _indices.Add(first); _indices.Add(first + 1); _indices.Add(first + 2);
        }

        // Two triangles a-b-c, a-c-d, turned to face along n (a front face winds with its normal); haze by corner.
        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color, float ha, float hb, float hc, float hd)
        {
            bool flip = Vector3.Dot(Mesh.FaceNormal(a, b, c), n) < 0f;
            int first = _positions.Count;
            Vertex(a, n, color, ha); Vertex(b, n, color, hb); Vertex(c, n, color, hc); Vertex(d, n, color, hd);
            if (flip)
            {
                _indices.Add(first); _indices.Add(first + 2); _indices.Add(first + 1);
                _indices.Add(first); _indices.Add(first + 3); _indices.Add(first + 2);
            }
            else
            {
                _indices.Add(first); _indices.Add(first + 1); _indices.Add(first + 2);
                _indices.Add(first); _indices.Add(first + 2); _indices.Add(first + 3);
            }
        }

        // The colour seen from the street: the surface's own colour hazed towards the sky behind it.
        private void Vertex(Vector3 p, Vector3 n, Color color, float haze)
        {
            var behind = sky.Evaluate(p + origin - Eye, withSun: false);
            _positions.Add(p);
            _normals.Add(n);
            _colors.Add(Color.Lerp(color, behind, Math.Clamp(haze, 0f, 1f)).WithAlpha(1f));
        }

        // A point of the ring: degrees round from +Z towards +X, distance from the ring's middle, height.
        private static Vector3 At(float degrees, float distance, float y)
        {
            float t = degrees * MathF.PI / 180f;
            return new Vector3(Centre.X + MathF.Sin(t) * distance, y, Centre.Z + MathF.Cos(t) * distance);
        }
    }
}

/// <summary>Turns the clouds slowly round the map.</summary>
public sealed class CloudDrift : Behaviour
{
    public float degreesPerSecond = SkyBuilder.DRIFT_SPEED;

    private float _angle;

    protected override void Update()
    {
        _angle = Rotation.Normalize360(_angle + degreesPerSecond * Time.DeltaTime);
        Transform.Rotation = Rotation.Euler(0f, _angle, 0f);
    }
}
