using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with raylib: every enabled camera in depth order (cameras with a
/// target texture first), opaque surfaces, the sky behind them, outlines, blob shadows, then transparent surfaces from far to
/// near. Static renderers are drawn from merged meshes. Create it after the window is open.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly StaticBatcher _batcher;
    private readonly DynamicBatcher _dynamic = new();
    // The skinned renderers of this pass waiting to be paired, with their materials.
    private MeshRenderer[] _skinned = new MeshRenderer[32];
    private Material[] _skinnedMaterials = new Material[32];
    private bool[] _skinnedShows = new bool[32];
    private int _skinnedCount;
    // The dynamic mesh the joined moving renderers go through, and how many vertices and indices it holds.
    private RlMesh _dynamicMesh;
    private int _dynamicVertexCapacity, _dynamicIndexCapacity;
    private readonly LitProgram _lit;
    private readonly LitProgram _litSkinned;
    private readonly Shader _outline;
    private readonly Shader _outlineSkinned;
    private RlMaterial _outlineMaterial;
    private RlMaterial _outlineSkinnedMaterial;
    private readonly RlTexture _white;
    private readonly Material _fallback = new(Color.White, "default");
    // What a joined pair of skinned renderers draws with: white, each part tinted by its own material in the shader.
    private readonly Material _pairMaterial = new(Color.White, "joined parts");
    private readonly Material _shadowMaterial;
    private readonly SkyPass _sky = new();

    // Uniform locations of the outline shaders (rigid, skinned).
    private readonly int _locOutlineVp, _locOutlineWidth, _locSkinnedOutlineVp, _locSkinnedOutlineWidth, _locSkinnedOutlineBones;

    // The pose of the skinned renderer being drawn, as raylib reads matrices (see Space).
    private readonly Matrix4x4[] _bonePose = new Matrix4x4[Mesh.MaxBones];
    // What _bonePose holds: the pass it was made in, and whose bones and rest poses.
    private int _pass, _posedPass = -1;
    private Matrix4x4[]? _posedBinds;
    private Transform? _posedFirstBone;

    // Reused every frame for the far-to-near sort of transparent surfaces.
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;

    private Matrix4x4 _viewProjection;
    private Camera3D _camera3D;
    // What the drawing camera can show, in engine space, for culling.
    private ViewVolume _volume;
    // The rooms the drawing camera cannot see into, and their insides in world space.
    private Room[] _hidden = new Room[4];
    private Bounds[] _hiddenInsides = new Bounds[4];
    private int _hiddenCount;
    // The rooms the drawing camera sees into from outside, only through their openings, and what it sees of each.
    private Room[] _peeked = new Room[4];
    private ViewVolume[] _peekVolumes = new ViewVolume[4];
    private Bounds[] _peekedInsides = new Bounds[4];
    private int _peekedCount;
    private const float RoomMargin = 0.5f;
    // The runs of a batch's index list to draw this pass (first index, end index), reused.
    private int[] _runStarts = new int[16], _runEnds = new int[16];
    // Runs closer than this many indices are drawn as one, and a batch draws at most MaxRuns: a draw call costs
    // more than a few hundred triangles, and a view never draws more calls than it would with whole batches.
    private const int BridgeIndices = 3 * 800;
    private const int MaxRuns = 2;
    // A view whose opaque static geometry stays within this many triangles joins its batches' runs to save calls.
    private const int LightViewTriangles = 30000;
    // This pass's opaque batches' runs: batch i's from _firstRun[i] on, _runsOf[i] of them.
    private int[] _firstRun = [], _runsOf = [], _pooledStarts = [], _pooledEnds = [];
    // The room the camera stands inside, grown by its walls' depth (null: none), and what can be seen out of it
    // through its openings: nothing when none is in view.
    private Bounds? _shutIn;
    private ViewVolume _window;
    private const float WallDepth = 1f;
    private Vector3 _eye;
    private double _time;
    // The picture being drawn into, which no surface may show meanwhile (reading it while drawing it is undefined).
    private RenderTexture? _drawingInto;
    private FrameStats _stats;
    // With COUCH_TRIANGLES set: the last frame's triangles by what drew them, printed when the renderer closes.
    private readonly TriangleCensus? _census = TriangleCensus.FromEnvironment();
    private string _drawingName = "";

    // Particles: the quads of the emitter being drawn, the dynamic mesh they go through and its material.
    private readonly ParticleQuads _particleQuads = new();
    private RlMesh _particleMesh;
    private RlMaterial _particleMaterial;
    private bool _particleMaterialReady;

    public SceneRenderer()
    {
        _batcher = new StaticBatcher(_meshes);
        _lit = new LitProgram(Shaders.LitVertex);
        _litSkinned = new LitProgram(Shaders.LitSkinnedVertex);
        _outline = RL.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        _outlineSkinned = RL.LoadShaderFromMemory(Shaders.OutlineSkinnedVertex, Shaders.OutlineFragment);
        _locOutlineVp = RL.GetShaderLocation(_outline, "viewProjection");
        _locOutlineWidth = RL.GetShaderLocation(_outline, "width");
        _locSkinnedOutlineVp = RL.GetShaderLocation(_outlineSkinned, "viewProjection");
        _locSkinnedOutlineWidth = RL.GetShaderLocation(_outlineSkinned, "width");
        _locSkinnedOutlineBones = RL.GetShaderLocation(_outlineSkinned, "boneMatrices");

        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _outlineMaterial = RL.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
        _outlineSkinnedMaterial = RL.LoadMaterialDefault();
        _outlineSkinnedMaterial.Shader = _outlineSkinned;

        UI = new UIRenderer(_textures, GetTexture);
        _shadowMaterial = new Material(Color.Black, "blob shadow") { Transparent = true, Unlit = true, Texture = MakeBlobTexture() };
    }

    /// <summary>Whether static renderers are merged (on by default; off draws each one alone, for comparison).</summary>
    public bool MergeStatic { get; set; } = true;

    // This frame draws the merged batches (and skips the static renderers): merging is on and the batches are ready.
    private bool _drawMerged;

    public FrameStats LastFrame => _stats;

    /// <summary>Draws the UI's canvases (world canvases are drawn by each camera, screen canvases by the window after the cameras).</summary>
    public UIRenderer UI { get; }

    /// <summary>Draws every camera of <paramref name="world"/>. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(RenderWorld world, double gameTime, int screenWidth, int screenHeight)
    {
        _time = gameTime;
        _stats = default;
        _census?.BeginFrame();
        if (MergeStatic) _batcher.Update(world, _fallback, inBackground: true);
        _drawMerged = MergeStatic && _batcher.IsCurrent;

        // Pictures first (portraits), so screen cameras can show them this frame.
        var requests = world.RenderRequests;
        for (int i = 0; i < requests.Count; i++)
            if (requests[i].TargetTexture is not null) RenderToTexture(world, requests[i]);
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is not null && !cameras[i].RenderRequested) RenderToTexture(world, cameras[i]);
        world.ClearRenderRequests();

        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is null) RenderCamera(world, cameras[i], screenWidth, screenHeight);

        if (_drawMerged)
        {
            _stats.StaticBatches = _batcher.Batches.Count;
            _stats.MergedRenderers = _batcher.MergedRenderers;
        }
    }

    /// <summary>The GPU texture a render texture draws into (made on first use), for the UI to show.</summary>
    public RlTexture GetTexture(RenderTexture target) => GetTarget(target).Texture;

    /// <summary>The GPU copy of an engine texture, uploaded when needed.</summary>
    public RlTexture GetTexture(Texture texture) => _textures.Get(texture);

    public void Dispose()
    {
        _census?.Print();
        UI.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _litSkinned.Dispose();
        _sky.Dispose();
        if (_particleMesh.VaoId != 0) RL.UnloadMesh(_particleMesh);
        if (_dynamicMesh.VaoId != 0) RL.UnloadMesh(_dynamicMesh);
        RL.UnloadShader(_outline);
        RL.UnloadShader(_outlineSkinned);
    }

    private static RenderTexture2D GetTarget(RenderTexture target)
    {
        if (target.PlatformHandle is RenderTexture2D rt) return rt;
        rt = RL.LoadRenderTexture(target.Width, target.Height);
        target.PlatformHandle = rt;
        return rt;
    }

    private void RenderToTexture(RenderWorld world, Camera cam)
    {
        var target = cam.TargetTexture!;
        RL.BeginTextureMode(GetTarget(target));
        _drawingInto = target;
        RenderCamera(world, cam, target.Width, target.Height);
        _drawingInto = null;
        RL.EndTextureMode();
        target.RenderCount++;
    }

    private void RenderCamera(RenderWorld world, Camera cam, int targetWidth, int targetHeight)
    {
        _stats.Cameras++;
        _pass++;
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * targetWidth), y = (int)MathF.Round(vp.Y * targetHeight);
        int w = Math.Max(1, (int)MathF.Round(vp.Width * targetWidth)), h = Math.Max(1, (int)MathF.Round(vp.Height * targetHeight));

        Rlgl.DrawRenderBatchActive();
        if (cam.ClearColor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            // A picture keeps its background's alpha (a clear one lets it sit in a round frame); the screen is opaque.
            RL.ClearBackground(Space.ToRaylib(cam.TargetTexture != null ? cam.BackgroundColor : cam.BackgroundColor.WithAlpha(1f)));
            Rlgl.DisableScissorTest();
        }

        var t = cam.Transform;
        _eye = Space.ToRaylib(t.Position);
        var target = Space.ToRaylib(t.Position + t.Forward);
        var up = Space.ToRaylib(t.Up);
        _camera3D = new Camera3D(_eye, target, up, cam.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(_camera3D);
        Rlgl.Viewport(x, y, w, h);
        var view = Raymath.MatrixLookAt(_eye, target, up);
        var projection = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, (double)w / h, Math.Max(cam.NearClip, 1e-4f), cam.FarClip);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        _viewProjection = Raymath.MatrixMultiply(view, projection);
        _volume = new ViewVolume(cam, (float)w / h, world.Settings);
        FindHiddenRooms(world);

        SetSceneUniforms(world, cam);
        DrawOpaque(world, cam);
        if (cam.ClearColor && cam.Sky is not null)
        {
            float tanHalfUp = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            _sky.Draw(cam, Vector3.Normalize(target - _eye), up, tanHalfUp * w / h, tanHalfUp);
            _stats.DrawCalls++;
        }
        DrawOutlines(world, cam);
        DrawBlobShadows(world, cam);
        DrawTransparent(world, cam);
        DrawParticles(cam);
        DrawTrails(cam);
        if (cam.SceneObject.Runtime.FindService<UISystem>() is { } ui)
        {
            UI.DrawWorldCanvases(ui, _volume);
            _stats.DrawCalls += UI.LastWorldDrawCalls;
        }

        RL.EndMode3D();
        // Back to the whole target for whatever draws next (the framebuffer size raylib keeps may be a texture's).
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private void SetSceneUniforms(RenderWorld world, Camera cam)
    {
        _lit.SetScene(world, cam, _eye);
        _litSkinned.SetScene(world, cam, _eye);
    }

    private void DrawOpaque(RenderWorld world, Camera cam)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        _transparentCount = 0;

        if (_census is not null && _drawMerged) _census.AddStatic(world, cam, _volume);

        if (_drawMerged) DrawOpaqueBatches(cam);

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial ?? _fallback;
            if (!Visible(cam, r.SceneObject.Layer) || r.Mesh is null) continue;
            if (material.RenderQueue >= Material.TransparentQueue)
            {
                if (!InView(r.WorldBounds) || BehindRoomWalls(r) || OutsideShutRoom(null, r.WorldBounds)) continue;
                AddTransparent(r, Vector3.DistanceSquared(Space.ToRaylib(r.Transform.Position), _eye));
                continue;
            }
            if (r.Static && _drawMerged) continue;
            if (r.OutlineCount > 0) continue;
            // A skinned model's parts wait to be drawn together, culled as one: both show when either is in view.
            if (r.IsSkinned && SkinPairs.MayPair(r, material))
            {
                AddSkinned(r, material, _volume.MayShow(r.WorldBounds) && !BehindRoomWalls(r) && !OutsideShutRoom(null, r.WorldBounds));
                continue;
            }
            if (!InView(r.WorldBounds) || BehindRoomWalls(r) || OutsideShutRoom(null, r.WorldBounds)) continue;
            // Small moving objects of one material wait to be drawn together.
            if (r.Static || !_dynamic.TryAdd(r, r.MeshSeenFrom(_volume.Eye)!, material)) DrawRenderer(r, material);
        }
        DrawPairs();
        DrawJoined();
    }

    private void AddSkinned(MeshRenderer r, Material material, bool shows)
    {
        if (_skinnedCount == _skinned.Length)
        {
            Array.Resize(ref _skinned, _skinnedCount * 2);
            Array.Resize(ref _skinnedMaterials, _skinnedCount * 2);
            Array.Resize(ref _skinnedShows, _skinnedCount * 2);
        }
        _skinned[_skinnedCount] = r;
        _skinnedShows[_skinnedCount] = shows;
        _skinnedMaterials[_skinnedCount++] = material;
    }

    // The skinned renderers that were set aside: two on the same bones (a monster's body and details) in one draw.
    private void DrawPairs()
    {
        for (int i = 0; i < _skinnedCount; i++)
        {
            var a = _skinned[i];
            if (a is null) continue;
            var ma = _skinnedMaterials[i];
            int partner = -1;
            for (int j = i + 1; j < _skinnedCount && partner < 0; j++)
                if (_skinned[j] is { } b && SkinPairs.CanDrawTogether(a, ma, b, _skinnedMaterials[j])) partner = j;
            if (partner >= 0)
            {
                if (!_skinnedShows[i] && !_skinnedShows[partner])
                {
                    _stats.Culled += 2;
                    _skinned[partner] = null!;
                    continue;
                }
                if (DrawPair(a, ma, _skinned[partner], _skinnedMaterials[partner]))
                {
                    _skinned[partner] = null!;
                    continue;
                }
            }
            if (_skinnedShows[i]) DrawRenderer(a, ma);
            else _stats.Culled++;
        }
        Array.Clear(_skinned, 0, _skinnedCount);
        Array.Clear(_skinnedMaterials, 0, _skinnedCount);
        _skinnedCount = 0;
    }

    private bool DrawPair(MeshRenderer a, Material ma, MeshRenderer b, Material mb)
    {
        // Both parts at the level the camera's distance calls for (a model's parts stand at the same place).
        var seenA = a.MeshSeenFrom(_volume.Eye)!;
        var seenB = b.MeshSeenFrom(_volume.Eye)!;
        // Every level's pair is uploaded when the model is first drawn, not when the camera first crosses its distance in play.
        if (a.LodMesh is { } lodA && b.LodMesh is { } lodB && lodA != seenA) _meshes.TryGetJoined(lodA, lodB, out _);
        if (a.FarLodMesh is { } farA && b.FarLodMesh is { } farB && farA != seenA) _meshes.TryGetJoined(farA, farB, out _);
        if (seenA != a.Mesh) _meshes.TryGetJoined(a.Mesh!, b.Mesh!, out _);
        _drawingName = seenA.Name;
        if (!_meshes.TryGetJoined(seenA, seenB, out var gpu)) return false;
        int bones = PoseBones(a);
        Rlgl.EnableShader(_litSkinned.Shader.Id);
        fixed (Matrix4x4* pose = _bonePose) Rlgl.SetUniformMatrices(_litSkinned.LocBones, pose, bones);
        _litSkinned.SetParts(ma.Color, mb.Color, ma.Emission, mb.Emission);
        _pairMaterial.Unlit = ma.Unlit;
        DrawLit(_litSkinned, gpu, _pairMaterial, Space.WorldModelMatrix);
        return true;
    }

    // The moving renderers that were set aside: each material's in one draw (or a few, past 16-bit indices).
    private void DrawJoined()
    {
        for (int g = 0; g < _dynamic.GroupCount; g++)
        {
            var material = _dynamic.MaterialOf(g);
            int cursor = _dynamic.FirstOf(g);
            if (_dynamic.SizeOf(g) == 1)
            {
                DrawRenderer(_dynamic.RendererAt(cursor), material);
                continue;
            }
            while (cursor >= 0)
            {
                _dynamic.Merge(ref cursor, out int vertices, out int indices);
                UploadJoined(vertices, indices);
                var mesh = _dynamicMesh;
                mesh.VertexCount = vertices;
                mesh.TriangleCount = indices / 3;
                _drawingName = material.Name;
                DrawLit(_lit, mesh, material, Space.WorldModelMatrix);
            }
        }
        _dynamic.Clear();
    }

    // Copies the merged arrays into the dynamic mesh, making it again (larger) when they outgrew it.
    private void UploadJoined(int vertices, int indices)
    {
        if (_dynamicMesh.VaoId == 0 || vertices > _dynamicVertexCapacity || indices > _dynamicIndexCapacity)
        {
            if (_dynamicMesh.VaoId != 0) RL.UnloadMesh(_dynamicMesh);
            _dynamicVertexCapacity = Math.Max(vertices, Math.Max(4096, _dynamicVertexCapacity * 2));
            // raylib sizes the index buffer by whole triangles.
            _dynamicIndexCapacity = (Math.Max(indices, Math.Max(3 * 4096, _dynamicIndexCapacity * 2)) + 2) / 3 * 3;
            int v = _dynamicVertexCapacity;
            var mesh = new RlMesh { VertexCount = v, TriangleCount = _dynamicIndexCapacity / 3 };
            mesh.Vertices = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float)));
            mesh.Normals = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float)));
            mesh.TexCoords = (float*)RL.MemAlloc((uint)(v * 2 * sizeof(float)));
            mesh.Colors = (byte*)RL.MemAlloc((uint)(v * 4));
            mesh.Indices = (ushort*)RL.MemAlloc((uint)(_dynamicIndexCapacity * sizeof(ushort)));
            RL.UploadMesh(ref mesh, true);
            _dynamicMesh = mesh;
        }
        var d = _dynamic;
        fixed (float* p = d.Positions) RL.UpdateMeshBuffer(_dynamicMesh, 0, p, vertices * 3 * sizeof(float), 0);
        fixed (float* uv = d.Uvs) RL.UpdateMeshBuffer(_dynamicMesh, 1, uv, vertices * 2 * sizeof(float), 0);
        fixed (float* n = d.Normals) RL.UpdateMeshBuffer(_dynamicMesh, 2, n, vertices * 3 * sizeof(float), 0);
        fixed (byte* c = d.Colors) RL.UpdateMeshBuffer(_dynamicMesh, 3, c, vertices * 4, 0);
        fixed (ushort* i = d.Indices) RL.UpdateMeshBuffer(_dynamicMesh, 6, i, indices * sizeof(ushort), 0);
    }

    // A renderer at its own placement, or posed by its bones when it is skinned.
    private void DrawRenderer(MeshRenderer r, Material material)
    {
        // Far enough away, a coarser copy of the same shape.
        var seen = r.MeshSeenFrom(_volume.Eye)!;
        _drawingName = seen.Name;
        // Every level is uploaded when the renderer is first drawn, not when the camera first crosses its distance in play.
        if (r.LodMesh is { } lod && lod != seen) _meshes.TryGet(lod, out _);
        if (r.FarLodMesh is { } far && far != seen) _meshes.TryGet(far, out _);
        if (!_meshes.TryGet(seen, out var gpu)) return;
        if (r.IsSkinned)
        {
            int bones = PoseBones(r);
            Rlgl.EnableShader(_litSkinned.Shader.Id);
            fixed (Matrix4x4* pose = _bonePose) Rlgl.SetUniformMatrices(_litSkinned.LocBones, pose, bones);
            _litSkinned.SetParts(Color.White, Color.White, Color.Black, Color.Black);
            DrawLit(_litSkinned, gpu, material, Space.WorldModelMatrix);
        }
        else DrawLit(_lit, gpu, material, Space.ModelMatrix(r.Transform.LocalToWorldMatrix));
    }

    // Fills the bone matrices of a skinned renderer: each takes a vertex from the mesh's rest space to world space.
    // A model's renderers share their bones and rest poses: the second one of a pass reuses the first one's pose.
    private int PoseBones(MeshRenderer r)
    {
        var binds = r.Mesh!.BindPoses;
        var bones = r.Bones!;
        int n = binds.Length;
        if (_posedPass == _pass && ReferenceEquals(_posedBinds, binds) && ReferenceEquals(_posedFirstBone, bones[0])) return n;
        _posedPass = _pass;
        _posedBinds = binds;
        _posedFirstBone = bones[0];
        var fallback = r.Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var bone = bones[i];
            // A lost bone keeps its vertices with the renderer, at rest.
            var world = bone is null || bone.IsDestroyed ? fallback : binds[i] * bone.LocalToWorldMatrix;
            _bonePose[i] = Matrix4x4.Transpose(world);
        }
        return n;
    }

    // Outlined renderers draw after everything else that is opaque: first their rims (the mesh pushed out
    // along its normals, front faces culled, depth tested but not written), then the renderers over them,
    // so only the rim outside the whole silhouette stays, also where parts of the model overlap.
    private void DrawOutlines(RenderWorld world, Camera cam)
    {
        var outlines = OutlineList.Of(cam.SceneObject.Runtime).Items;
        if (outlines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullFront);
        RL.SetShaderValueMatrix(_outline, _locOutlineVp, _viewProjection);
        RL.SetShaderValueMatrix(_outlineSkinned, _locSkinnedOutlineVp, _viewProjection);
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            RL.SetShaderValue(_outline, _locOutlineWidth, o.Width, ShaderUniformDataType.Float);
            RL.SetShaderValue(_outlineSkinned, _locSkinnedOutlineWidth, o.Width, ShaderUniformDataType.Float);
            _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Space.ToRaylib(o.Color);
            _outlineSkinnedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Space.ToRaylib(o.Color);
            var list = o.Renderers;
            for (int j = 0; j < list.Count; j++)
            {
                var r = list[j];
                if (!Drawable(cam, r, out var gpu)) continue;
                if (r.IsSkinned)
                {
                    int bones = PoseBones(r);
                    Rlgl.EnableShader(_outlineSkinned.Id);
                    fixed (Matrix4x4* pose = _bonePose) Rlgl.SetUniformMatrices(_locSkinnedOutlineBones, pose, bones);
                    RL.DrawMesh(gpu, _outlineSkinnedMaterial, Space.WorldModelMatrix);
                }
                else RL.DrawMesh(gpu, _outlineMaterial, Space.ModelMatrix(r.Transform.LocalToWorldMatrix));
                _stats.DrawCalls++;
                _stats.Triangles += gpu.TriangleCount;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        for (int i = 0; i < outlines.Count; i++)
        {
            var list = outlines[i].Renderers;
            for (int j = 0; j < list.Count; j++)
            {
                var r = list[j];
                var material = r.SharedMaterial ?? _fallback;
                if (material.RenderQueue >= Material.TransparentQueue || !Drawable(cam, r, out _)) continue;
                DrawRenderer(r, material);
            }
        }
    }

    private bool Drawable(Camera cam, MeshRenderer r, out RlMesh gpu)
    {
        gpu = default;
        return r.IsActiveAndEnabled && r.Mesh is { } mesh && Visible(cam, r.SceneObject.Layer) && _meshes.TryGet(mesh, out gpu);
    }

    // Every blob shadow as a soft disc on the ground, all in one batch (one draw call); a shadow fades with the
    // height of its renderer above the ground and, like the lit surfaces, into the fog with distance.
    private void DrawBlobShadows(RenderWorld world, Camera cam)
    {
        var settings = world.Settings;
        bool begun = false;
        bool fog = settings.FogEnabled && settings.FogEnd > settings.FogStart;
        var eye = cam.Transform.Position;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastBlobShadow || r.Mesh is null || !r.IsActiveAndEnabled || !Visible(cam, r.SceneObject.Layer)) continue;
            var b = r.WorldBounds;
            float ground = settings.GroundHeight;
            float height = b.Min.Y - ground;
            if (height < -0.05f)
            {
                ground = b.Min.Y;
                height = 0f;
            }
            float fade = settings.BlobShadowFadeHeight > 0f ? Mathf.Clamp01(1f - MathF.Max(height, 0f) / settings.BlobShadowFadeHeight) : 1f;
            if (fade <= 0f) continue;
            float size = (r.BlobShadowSize > 0f ? r.BlobShadowSize : MathF.Max(b.Size.X, b.Size.Z) * 1.1f) * (0.75f + 0.25f * fade);
            var centre = new Vector3(b.Center.X, ground + 0.02f, b.Center.Z);
            float h = size * 0.5f;
            if (!InView(new Bounds(centre, new Vector3(h, 0.05f, h)))) continue;
            float alpha = settings.BlobShadowStrength * fade;
            if (fog)
            {
                float f = Mathf.Clamp01((Vector3.Distance(eye, centre) - settings.FogStart) / (settings.FogEnd - settings.FogStart));
                alpha *= 1f - f * f * (3f - 2f * f);
            }
            if (alpha <= 0.004f) continue;
            if (!begun)
            {
                BeginBlended();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_textures.Get(_shadowMaterial.Texture!).Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            // Just above the ground, so it never fights with it for depth.
            Rlgl.Color4f(0f, 0f, 0f, alpha);
            ShadowCorner(centre + new Vector3(-h, 0f, -h), 0f, 0f);
            ShadowCorner(centre + new Vector3(-h, 0f, h), 0f, 1f);
            ShadowCorner(centre + new Vector3(h, 0f, h), 1f, 1f);
            ShadowCorner(centre + new Vector3(h, 0f, -h), 1f, 0f);
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
        EndBlended();
        Rlgl.EnableBackfaceCulling();
    }

    private static void ShadowCorner(Vector3 engine, float u, float v)
    {
        var p = Space.ToRaylib(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawTransparent(RenderWorld world, Camera cam)
    {
        if (_drawMerged)
        {
            // Merged transparent geometry cannot be sorted per object; it draws first among the see-through.
            var batches = _batcher.Batches;
            bool any = false;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (!b.Material.Transparent || !Visible(cam, b.Layer) || FindRuns(b) == 0) continue;
                if (!any)
                {
                    BeginBlended();
                    any = true;
                }
                DrawRuns(b);
            }
            if (any) EndBlended();
        }
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        BeginBlended();
        // Keys are negative squared distances: the farthest sorts first.
        for (int i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i];
            if (r.Static && _drawMerged) continue;
            DrawRenderer(r, r.SharedMaterial ?? _fallback);
            _transparent[i] = null!;
        }
        EndBlended();
        _transparentCount = 0;
    }

    // Each emitter's live particles as camera-facing soft discs in one draw of a shared dynamic mesh, blended
    // over the scene without writing depth: by alpha, or added to the picture for glows and fire.
    private void DrawParticles(Camera cam)
    {
        if (cam.SceneObject.Runtime.FindService<ParticleSimulation>() is not { Emitters: { Count: > 0 } emitters }) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        bool begun = false;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled || !Visible(cam, e.SceneObject.Layer)) continue;
            int quads = _particleQuads.Fill(e.Particles, right, up);
            if (quads == 0) continue;
            if (!begun)
            {
                BeginBlended();
                Rlgl.DisableBackfaceCulling();
                EnsureParticleMaterial();
                begun = true;
            }
            UploadParticles(quads);
            bool additive = e.Blend == ParticleBlend.Additive;
            if (additive) RL.BeginBlendMode(BlendMode.Additive);
            var mesh = _particleMesh;
            mesh.VertexCount = quads * 4;
            mesh.TriangleCount = quads * 2;
            RL.DrawMesh(mesh, _particleMaterial, Space.WorldModelMatrix);
            if (additive) RL.EndBlendMode();
            _stats.DrawCalls++;
            _stats.Particles += quads;
            _stats.Triangles += quads * 2;
        }
        if (!begun) return;
        EndBlended();
        Rlgl.EnableBackfaceCulling();
    }

    private void EnsureParticleMaterial()
    {
        if (_particleMaterialReady) return;
        _particleMaterial = RL.LoadMaterialDefault();
        _particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(_shadowMaterial.Texture!);
        _particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        _particleMaterialReady = true;
    }

    // Copies the filled quads into the dynamic mesh, making it again (once) when the arrays grew.
    private void UploadParticles(int quads)
    {
        var q = _particleQuads;
        if (q.Grown || _particleMesh.VaoId == 0)
        {
            if (_particleMesh.VaoId != 0) RL.UnloadMesh(_particleMesh);
            int cap = q.Capacity;
            var mesh = new RlMesh { VertexCount = cap * 4, TriangleCount = cap * 2 };
            mesh.Vertices = (float*)RL.MemAlloc((uint)(cap * 12 * sizeof(float)));
            mesh.TexCoords = (float*)RL.MemAlloc((uint)(cap * 8 * sizeof(float)));
            mesh.Colors = (byte*)RL.MemAlloc((uint)(cap * 16));
            mesh.Indices = (ushort*)RL.MemAlloc((uint)(cap * 6 * sizeof(ushort)));
            fixed (float* uv = q.TexCoords) Buffer.MemoryCopy(uv, mesh.TexCoords, cap * 8 * sizeof(float), cap * 8 * sizeof(float));
            fixed (ushort* idx = q.Indices) Buffer.MemoryCopy(idx, mesh.Indices, cap * 6 * sizeof(ushort), cap * 6 * sizeof(ushort));
            RL.UploadMesh(ref mesh, true);
            _particleMesh = mesh;
            q.Grown = false;
        }
        fixed (float* p = q.Positions) RL.UpdateMeshBuffer(_particleMesh, 0, p, quads * 12 * sizeof(float), 0);
        fixed (byte* c = q.Colors) RL.UpdateMeshBuffer(_particleMesh, 3, c, quads * 16, 0);
    }

    // Every trail as one camera-facing ribbon of triangles, blended over the scene; all trails share one batch.
    private void DrawTrails(Camera cam)
    {
        if (cam.SceneObject.Runtime.FindService<TrailSystem>() is not { Trails: { Count: > 0 } trails }) return;
        var eye = cam.Transform.Position;
        bool any = false;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            int n = trail.PointCount;
            if (n < 2 || !Visible(cam, trail.SceneObject.Layer)) continue;
            if (!any)
            {
                BeginBlended();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_white.Id);
                Rlgl.Begin(DrawMode.Triangles);
                any = true;
            }
            Vector3 prevLeft = default, prevRight = default;
            Color prevColor = default;
            for (int p = 0; p < n; p++)
            {
                var point = trail.GetPoint(p);
                var along = p < n - 1 ? trail.GetPoint(p + 1) - point : point - trail.GetPoint(p - 1);
                var side = Vector3.Cross(along, eye - point);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
                // The newest point (the end of the list) is the ribbon's head: full width and colour there.
                float head = 1f - trail.GetAge(p);
                float half = 0.5f * (trail.EndWidth + (trail.StartWidth - trail.EndWidth) * head);
                var color = Color.Lerp(trail.EndColor, trail.StartColor, head);
                var left = point - side * half;
                var right = point + side * half;
                if (p > 0)
                {
                    TrailVertex(prevLeft, prevColor); TrailVertex(left, color); TrailVertex(right, color);
                    TrailVertex(prevLeft, prevColor); TrailVertex(right, color); TrailVertex(prevRight, prevColor);
                }
                prevLeft = left; prevRight = right; prevColor = color;
            }
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
        EndBlended();
        Rlgl.EnableBackfaceCulling();
    }

    private static void TrailVertex(Vector3 engine, Color c)
    {
        var v = Space.ToRaylib(engine);
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void AddTransparent(MeshRenderer r, float distanceSquared)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
        }
        _transparent[_transparentCount] = r;
        _transparentKeys[_transparentCount] = -distanceSquared;
        _transparentCount++;
    }

    private static void BeginBlended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
    }

    private static void EndBlended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawLit(LitProgram program, RlMesh mesh, Material m, Matrix4x4 model)
    {
        SetMaterial(program, m);
        RL.DrawMesh(mesh, program.Material, model);
        _stats.DrawCalls++;
        _stats.Triangles += mesh.TriangleCount;
        _census?.Add(_drawingName, mesh.TriangleCount);
    }

    // Part of a merged batch (world space): indexCount indices from firstIndex, drawn as raylib's DrawMesh draws a
    // whole mesh, with the same uniforms, but over a run of the index list only.
    private void DrawLitRange(LitProgram program, RlMesh mesh, Material m, int firstIndex, int indexCount)
    {
        SetMaterial(program, m);
        var material = program.Material;
        var shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
        {
            var diffuse = new Vector4(albedo.Color.R, albedo.Color.G, albedo.Color.B, albedo.Color.A) / 255f;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        var model = Raymath.MatrixMultiply(Space.WorldModelMatrix, Rlgl.GetMatrixTransform());
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        int slot = (int)MaterialMapIndex.Albedo;
        bool textured = albedo.Texture.Id > 0;
        if (textured)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(albedo.Texture.Id);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        if (textured)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
        _stats.DrawCalls++;
        _stats.Triangles += indexCount / 3;
        _census?.Add(_drawingName, indexCount / 3);
    }

    // The lit program's uniforms for material m (its colour and texture go into the program's raylib material).
    private void SetMaterial(LitProgram program, Material m)
    {
        ref var albedo = ref program.Material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = Space.ToRaylib(m.Color);
        var offset = m.OffsetAt(_time);
        var uv = new Vector4(m.TextureScale.X, m.TextureScale.Y, offset.X, offset.Y);
        if (m.RenderSource is { PlatformHandle: RenderTexture2D rt } && m.RenderSource != _drawingInto)
        {
            albedo.Texture = rt.Texture;
            // A drawn picture's rows start at the bottom, unlike an image's: undo the shader's flip.
            uv = new Vector4(uv.X, -uv.Y, uv.Z, 1f - uv.W);
        }
        else albedo.Texture = m.Texture is null ? _white : _textures.Get(m.Texture);
        var shader = program.Shader;
        RL.SetShaderValue(shader, program.LocUv, uv, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, program.LocEmission, Space.ToVector3(m.Emission), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, program.LocUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, program.LocBackdrop, m.Backdrop ? 1f : 0f, ShaderUniformDataType.Float);
    }

    // The rooms whose insides this camera cannot see: it stands outside them and none of their openings is in view.
    private void FindHiddenRooms(RenderWorld world)
    {
        _hiddenCount = 0;
        _peekedCount = 0;
        _shutIn = null;
        var rooms = world.Rooms;
        for (int i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            if (_shutIn is null && room.Holds(_volume.Eye, -RoomMargin))
            {
                var inside = room.WorldInside;
                _shutIn = new Bounds(inside.Center, inside.Extents + new Vector3(WallDepth));
                _window = _volume.Through(room);
            }
            if (_volume.SeesInto(room, RoomMargin))
            {
                if (room.Holds(_volume.Eye, RoomMargin)) continue;
                if (_peekedCount == _peeked.Length)
                {
                    Array.Resize(ref _peeked, _peeked.Length * 2);
                    Array.Resize(ref _peekVolumes, _peekVolumes.Length * 2);
                    Array.Resize(ref _peekedInsides, _peekedInsides.Length * 2);
                }
                _peeked[_peekedCount] = room;
                _peekVolumes[_peekedCount] = _volume.Through(room);
                _peekedInsides[_peekedCount++] = room.WorldInside;
                continue;
            }
            if (_hiddenCount == _hidden.Length)
            {
                Array.Resize(ref _hidden, _hidden.Length * 2);
                Array.Resize(ref _hiddenInsides, _hiddenInsides.Length * 2);
            }
            _hidden[_hiddenCount] = room;
            _hiddenInsides[_hiddenCount++] = room.WorldInside;
        }
    }

    // Outdoor geometry apart from the walls of the room the camera stands in that its openings do not show (the street, seen from the home, but through the door).
    private bool OutsideShutRoom(Room? room, in Bounds b)
    {
        if (_shutIn is not { } shut || room is not null || !CellRuns.Apart(b, shut) || _window.MayShow(b)) return false;
        _stats.Culled++;
        return true;
    }

    // What the camera can see of a batch's room (or of the outdoors): through the openings of one it peeks into.
    private ref readonly ViewVolume VolumeFor(Room? room)
    {
        if (room is not null)
            for (int i = 0; i < _peekedCount; i++)
                if (ReferenceEquals(_peeked[i], room)) return ref _peekVolumes[i];
        return ref _volume;
    }

    /// <summary>
    /// Fills the runs of <paramref name="b"/>'s index list that this camera may see, cell by cell, and returns how
    /// many there are: runs with small gaps between them join, and at most <see cref="MaxRuns"/> remain.
    /// </summary>
    private int FindRuns(in StaticBatcher.Batch b)
    {
        _runCount = 0;
        if (Hidden(b.Room)) return 0;
        ref readonly var volume = ref VolumeFor(b.Room);
        if (!volume.MayShow(b.Mesh.Bounds))
        {
            _stats.Culled++;
            return 0;
        }
        if (OutsideShutRoom(b.Room, b.Mesh.Bounds)) return 0;
        var cells = b.Cells;
        if (_runStarts.Length < cells.Length)
        {
            _runStarts = new int[cells.Length];
            _runEnds = new int[cells.Length];
        }
        _runCount = CellRuns.Collect(cells, volume, b.Room is null ? _shutIn : null, _window, _runStarts, _runEnds, BridgeIndices, MaxRuns);
        return _runCount;
    }

    private int _runCount;

    // The opaque batches' runs: first every batch's, then, in a light view, the runs of a batch joined (the smallest
    // gap first) while the view's static triangles stay within LightViewTriangles: there a draw call saved is worth
    // more than the triangles it adds.
    private void DrawOpaqueBatches(Camera cam)
    {
        var batches = _batcher.Batches;
        if (_firstRun.Length < batches.Count)
        {
            _firstRun = new int[batches.Count];
            _runsOf = new int[batches.Count];
            _pooledStarts = new int[batches.Count * MaxRuns];
            _pooledEnds = new int[batches.Count * MaxRuns];
        }
        int triangles = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            _firstRun[i] = i * MaxRuns;
            _runsOf[i] = b.Material.Transparent || !Visible(cam, b.Layer) ? 0 : FindRuns(b);
            for (int r = 0; r < _runsOf[i]; r++)
            {
                _pooledStarts[i * MaxRuns + r] = _runStarts[r];
                _pooledEnds[i * MaxRuns + r] = _runEnds[r];
                triangles += (_runEnds[r] - _runStarts[r]) / 3;
            }
        }
        while (true)
        {
            int best = -1, bestGap = int.MaxValue;
            for (int i = 0; i < batches.Count; i++)
                for (int r = _firstRun[i]; r < _firstRun[i] + _runsOf[i] - 1; r++)
                    if (_pooledStarts[r + 1] - _pooledEnds[r] < bestGap)
                    {
                        bestGap = _pooledStarts[r + 1] - _pooledEnds[r];
                        best = i;
                    }
            if (best < 0 || triangles + bestGap / 3 > LightViewTriangles) break;
            // Join the batch's closest pair of runs: the first of them now ends where the second did.
            int first = _firstRun[best], n = _runsOf[best], at = first;
            for (int r = first; r < first + n - 1; r++)
                if (_pooledStarts[r + 1] - _pooledEnds[r] == bestGap) { at = r; break; }
            _pooledEnds[at] = _pooledEnds[at + 1];
            for (int r = at + 1; r < first + n - 1; r++)
            {
                _pooledStarts[r] = _pooledStarts[r + 1];
                _pooledEnds[r] = _pooledEnds[r + 1];
            }
            _runsOf[best]--;
            triangles += bestGap / 3;
        }
        for (int i = 0; i < batches.Count; i++)
        {
            if (_runsOf[i] == 0 || !_meshes.TryGet(batches[i].Mesh, out var gpu)) continue;
            _drawingName = batches[i].Mesh.Name;
            for (int r = _firstRun[i]; r < _firstRun[i] + _runsOf[i]; r++)
                DrawLitRange(_lit, gpu, batches[i].Material, _pooledStarts[r], _pooledEnds[r] - _pooledStarts[r]);
        }
    }

    // The runs FindRuns left, each in one draw of the batch's GPU mesh.
    private void DrawRuns(in StaticBatcher.Batch b)
    {
        if (!_meshes.TryGet(b.Mesh, out var gpu)) return;
        _drawingName = b.Mesh.Name;
        for (int i = 0; i < _runCount; i++) DrawLitRange(_lit, gpu, b.Material, _runStarts[i], _runEnds[i] - _runStarts[i]);
    }

    private bool Hidden(Room? room)
    {
        if (room is null) return false;
        for (int i = 0; i < _hiddenCount; i++)
            if (ReferenceEquals(_hidden[i], room)) return true;
        return false;
    }

    // A moving renderer that stands inside a room nobody can see into (a monster on a couch at home, seen from the street).
    // Or one seen from outside only through its openings, out of what they show (a couch far from the doorway).
    private bool BehindRoomWalls(MeshRenderer r)
    {
        if (_hiddenCount == 0 && _peekedCount == 0) return false;
        var bounds = r.WorldBounds;
        var centre = bounds.Center;
        for (int i = 0; i < _hiddenCount; i++)
            if (_hiddenInsides[i].Contains(centre)) return true;
        for (int i = 0; i < _peekedCount; i++)
            if (_peekedInsides[i].Contains(centre)) return !_peekVolumes[i].MayShow(bounds);
        return false;
    }

    private bool InView(in Bounds b)
    {
        bool shows = _volume.MayShow(b);
        if (!shows) _stats.Culled++;
        return shows;
    }

    private static bool Visible(Camera cam, int layer) => (cam.CullingMask & (1 << layer)) != 0;

    // A white disc whose alpha falls off smoothly to the rim: the soft blob under characters.
    private static Texture MakeBlobTexture()
    {
        const int size = 64;
        var tex = new Texture(size, size, "blob shadow") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The lit shader in one of its vertex forms (rigid or skinned), with its material and uniform locations.</summary>
    private sealed class LitProgram : IDisposable
    {
        public readonly Shader Shader;
        public RlMaterial Material;
        public readonly int LocEmission, LocUnlit, LocUv, LocBones, LocBackdrop;
        private readonly int _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locFogRange, _locBackdropTint;
        private readonly int _locTint0, _locTint1, _locGlow0, _locGlow1;
        private readonly SkyUniforms _fog;

        public LitProgram(string vertex)
        {
            Shader = RL.LoadShaderFromMemory(vertex, Shaders.LitFragment);
            LocEmission = RL.GetShaderLocation(Shader, "emission");
            LocUnlit = RL.GetShaderLocation(Shader, "unlit");
            LocUv = RL.GetShaderLocation(Shader, "uvTransform");
            LocBones = RL.GetShaderLocation(Shader, "boneMatrices");
            _locLightDir = RL.GetShaderLocation(Shader, "lightDir");
            _locLightColor = RL.GetShaderLocation(Shader, "lightColor");
            _locSky = RL.GetShaderLocation(Shader, "ambientSky");
            _locGround = RL.GetShaderLocation(Shader, "ambientGround");
            _locViewPos = RL.GetShaderLocation(Shader, "viewPos");
            _locFogRange = RL.GetShaderLocation(Shader, "fogRange");
            LocBackdrop = RL.GetShaderLocation(Shader, "backdrop");
            _locBackdropTint = RL.GetShaderLocation(Shader, "backdropTint");
            _locTint0 = RL.GetShaderLocation(Shader, "partTint0");
            _locTint1 = RL.GetShaderLocation(Shader, "partTint1");
            _locGlow0 = RL.GetShaderLocation(Shader, "partGlow0");
            _locGlow1 = RL.GetShaderLocation(Shader, "partGlow1");
            _fog = new SkyUniforms(Shader);
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetScene(RenderWorld world, Camera cam, Vector3 eye)
        {
            var s = world.Settings;
            var light = cam.Light is { IsActiveAndEnabled: true } own ? own : world.MainLight;
            var dir = light is null ? -Vector3.UnitY : Space.ToRaylib(Vector3.Normalize(light.Direction));
            var color = light is null ? Vector3.Zero : Space.ToVector3(light.Color) * light.Intensity;
            RL.SetShaderValue(Shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _locLightColor, color, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _locSky, Space.ToVector3(s.AmbientSky), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _locGround, Space.ToVector3(s.AmbientGround), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
            var fog = SkyValues.Fog(cam, s);
            _fog.Set(Shader, fog);
            RL.SetShaderValue(Shader, _locBackdropTint, fog.Tint, ShaderUniformDataType.Vec3);
            var range = s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero;
            RL.SetShaderValue(Shader, _locFogRange, range, ShaderUniformDataType.Vec2);
        }

        /// <summary>The colour and emission of each part of a skinned draw (the skinned form only).</summary>
        public void SetParts(Color tint0, Color tint1, Color glow0, Color glow1)
        {
            RL.SetShaderValue(Shader, _locTint0, Space.ToVector(tint0), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(Shader, _locTint1, Space.ToVector(tint1), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(Shader, _locGlow0, Space.ToVector3(glow0), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _locGlow1, Space.ToVector3(glow1), ShaderUniformDataType.Vec3);
        }

        public void Dispose() => RL.UnloadShader(Shader);
    }
}
