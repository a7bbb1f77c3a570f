using System.Diagnostics;
using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = CouchMonsters.Engine.Mesh;
using Material = CouchMonsters.Engine.Material;

// The floor to measure the home against: the game's home with the first N species seated (as --monsters N
// shows it) is built headless, and what the renderer would draw is drawn by raylib alone: the static
// renderers merged per material (as the renderer merges them) and every other renderer in a call of its
// own, at its place, with raylib's default shader, leaving out what is outside the camera's view as the
// renderer does. Same window size and flags as the game's.
// With --team N the first N species are the player's saved team instead, seated by the game itself.
// Usage: HomeFloor [--monsters N | --team N] [--frames F]
int monsters = Arg("--monsters", 59), team = Arg("--team", 0), frames = Arg("--frames", 900);

RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(312, 672, "home floor");
int mh = RL.GetMonitorHeight(RL.GetCurrentMonitor());
if (mh > 0) RL.SetWindowSize((int)(mh * 0.85f) * 1248 / 2688, (int)(mh * 0.85f));
RL.SetTargetFPS(0);

var runtime = new Runtime(new ManualClock(1.0 / 60.0)) { Preferences = new PreferencesStore() };
if (team > 0) runtime.Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", Enumerable.Range(0, team)) + "]");
GameScene.Build(runtime);
MapViewer.Attach(null, null);
if (team == 0) MonsterViewer.Attach(monsters, null, null, false);
// Long enough for a saved team to sit down and grow to its size.
runtime.Step(team > 0 ? 120 : 3);

var world = RenderWorld.Of(runtime);
var cam = world.MainCamera!;
var draws = new List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Colour)>();
var bounds = new List<Bounds>();
var merged = new Dictionary<Material, List<(EngineMesh, Matrix4x4)>>();
int triangles = 0;
foreach (var r in world.Renderers)
{
    if (r.Mesh is not { TriangleCount: > 0 } mesh) continue;
    // The portrait studio, far below the world, draws into its pictures, not on the screen.
    if (r.Transform.Root.SceneObject.Name == "PortraitStudio") continue;
    var m = r.SharedMaterial ?? new Material();
    if (r.Static)
    {
        if (!merged.TryGetValue(m, out var list)) merged[m] = list = [];
        list.Add((mesh, r.Transform.LocalToWorldMatrix));
        continue;
    }
    draws.Add((Upload([(mesh, r.Transform.LocalToWorldMatrix)], bounds), Colour(m.Color)));
}
foreach (var (m, parts) in merged)
{
    // Batches below 65535 vertices, as the renderer's.
    var batch = new List<(EngineMesh, Matrix4x4)>();
    int vertices = 0;
    foreach (var p in parts)
    {
        if (vertices + p.Item1.VertexCount > ushort.MaxValue && batch.Count > 0)
        {
            draws.Add((Upload(batch, bounds), Colour(m.Color)));
            batch = [];
            vertices = 0;
        }
        batch.Add(p);
        vertices += p.Item1.VertexCount;
    }
    if (batch.Count > 0) draws.Add((Upload(batch, bounds), Colour(m.Color)));
}

// What the renderer leaves out: a bounding sphere outside the camera's view cone. The aspect is the window's.
float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanX = tanY * RL.GetRenderWidth() / RL.GetRenderHeight();
var view = cam.ViewMatrix;
var kept = new List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Colour)>();
for (int i = 0; i < draws.Count; i++)
{
    var b = bounds[i];
    float radius = b.Extents.Length();
    var c = Vector3.Transform(b.Center, view);
    float sx = 1f / MathF.Sqrt(1f + tanX * tanX), sy = 1f / MathF.Sqrt(1f + tanY * tanY);
    bool outside = c.Z + radius < cam.NearClip || c.Z - radius > cam.FarClip
        || (MathF.Abs(c.X) - c.Z * tanX) * sx > radius || (MathF.Abs(c.Y) - c.Z * tanY) * sy > radius;
    if (outside) continue;
    kept.Add(draws[i]);
    triangles += draws[i].Mesh.TriangleCount;
}
draws = kept;

var t = cam.Transform;
var eye = Flip(t.Position);
var camera = new Camera3D(eye, eye + Flip(t.Forward), Flip(t.Up), cam.FieldOfView, CameraProjection.Perspective);
var material = RL.LoadMaterialDefault();
var times = new double[frames];
var watch = new Stopwatch();
for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
{
    watch.Restart();
    RL.BeginDrawing();
    RL.ClearBackground(Colour(cam.BackgroundColor));
    RL.BeginMode3D(camera);
    for (int i = 0; i < draws.Count; i++)
    {
        unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = draws[i].Colour; }
        RL.DrawMesh(draws[i].Mesh, material, Matrix4x4.Identity);
    }
    RL.EndMode3D();
    RL.EndDrawing();
    times[f] = watch.Elapsed.TotalMilliseconds;
}
RL.CloseWindow();
var steady = times.AsSpan(Math.Min(120, frames)).ToArray();
Array.Sort(steady);
Console.WriteLine(FormattableString.Invariant($"floor: {(team > 0 ? team + " in the team" : monsters + " seated")}, frames {frames}, median frame {(steady.Length == 0 ? double.NaN : steady[steady.Length / 2]):F3} ms, draw calls {draws.Count}/frame, triangles {triangles}"));
return 0;

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

static Raylib_cs.Color Colour(CouchMonsters.Engine.Color c) => new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)255);

// Parts moved into raylib's world space and welded into one mesh (Z flipped, so every triangle's winding is too).
static unsafe Raylib_cs.Mesh Upload(List<(EngineMesh Mesh, Matrix4x4 Place)> parts, List<Bounds> bounds)
{
    var min = new Vector3(float.MaxValue);
    var max = new Vector3(float.MinValue);
    int vertices = 0, indices = 0;
    foreach (var p in parts) { vertices += p.Mesh.VertexCount; indices += p.Mesh.Indices.Length; }
    var gpu = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
    gpu.Vertices = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
    gpu.Normals = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
    gpu.Colors = (byte*)RL.MemAlloc((uint)(vertices * 4));
    gpu.Indices = (ushort*)RL.MemAlloc((uint)(indices * sizeof(ushort)));
    int v = 0, k = 0;
    foreach (var (mesh, place) in parts)
    {
        int first = v;
        for (int i = 0; i < mesh.VertexCount; i++, v++)
        {
            var world = Vector3.Transform(mesh.Positions[i], place);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
            var p = Flip(world);
            var n = Flip(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], place)));
            gpu.Vertices[v * 3] = p.X; gpu.Vertices[v * 3 + 1] = p.Y; gpu.Vertices[v * 3 + 2] = p.Z;
            gpu.Normals[v * 3] = n.X; gpu.Normals[v * 3 + 1] = n.Y; gpu.Normals[v * 3 + 2] = n.Z;
            var c = mesh.Colors[i];
            gpu.Colors[v * 4] = (byte)(c.R * 255f); gpu.Colors[v * 4 + 1] = (byte)(c.G * 255f); gpu.Colors[v * 4 + 2] = (byte)(c.B * 255f); gpu.Colors[v * 4 + 3] = 255;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            gpu.Indices[k++] = (ushort)(first + idx[i]);
            gpu.Indices[k++] = (ushort)(first + idx[i + 2]);
            gpu.Indices[k++] = (ushort)(first + idx[i + 1]);
        }
    }
    RL.UploadMesh(ref gpu, false);
    bounds.Add(Bounds.FromMinMax(min, max));
    return gpu;
}
