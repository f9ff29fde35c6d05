using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Platform.Rendering;

/// <summary>
/// Draws the world through Raylib: sky, static batches, moving renderers, decals, glass, particles and
/// debug lines, with one lit shader. Only exists while a window is open.
/// </summary>
internal sealed unsafe partial class GpuRenderer : IDisposable
{
    /// <summary>A mesh's copy on the GPU. It knows its mesh only weakly, so a mesh nothing uses any more
    /// (a level's props after the next load, a player's weapons from the last level) lets its copy go.</summary>
    sealed class GpuMesh { public RlMesh[] Parts; public int Version; public WeakReference<Mesh> Owner; public int LastScene; }

    /// <summary>One build of the lit shader (see <see cref="Shaders.LitFragment"/>) and where its values go.</summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public int SunDir, SunColor, AmbSky, AmbGround, FogColor, FogDensity, CamPos, MatParams;
        public Vector3 LastParams;
    }

    // By kind of surface: [textured, glint, unlit] as bits 1, 2 and 4 (an unlit surface has no glint).
    readonly LitProgram[] _litPrograms = new LitProgram[8];
    Shader _sky;
    /// <summary>Particles' soft spots (see <see cref="Shaders.SpotFragment"/>).</summary>
    Shader _spot;
    int _skyInvVp, _skyRes, _skyCam, _skyZenith, _skyHorizon, _skyGround, _skySunDir, _skySunColor;
    readonly Dictionary<TextureKind, Texture2D> _textures = new();
    readonly Dictionary<Material, RlMaterial> _materials = new();
    readonly List<(float d, MeshRenderer r)> _transparent = new();
    readonly List<(float order, float d, StaticBatcher.Cell c)> _opaque = new();
    readonly HashSet<GpuMesh> _allMeshes = new();
    readonly List<GpuMesh> _dead = new();
    int _meshesAtSweep, _framesSinceSweep;

    /// <summary>Draw calls of the last frame (for the benchmark and the frame display).</summary>
    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }
    public long VerticesDrawn { get; private set; }
    public int StaticDraws { get; private set; }

    public GpuRenderer()
    {
        for (int kind = 0; kind < _litPrograms.Length; kind++)
        {
            bool textured = (kind & 1) != 0, glint = (kind & 2) != 0, unlit = (kind & 4) != 0;
            if (glint && unlit) continue;
            var sh = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(textured, glint, unlit));
            _litPrograms[kind] = new LitProgram
            {
                Shader = sh,
                SunDir = GetShaderLocation(sh, "sunDir"), SunColor = GetShaderLocation(sh, "sunColor"),
                AmbSky = GetShaderLocation(sh, "ambSky"), AmbGround = GetShaderLocation(sh, "ambGround"),
                FogColor = GetShaderLocation(sh, "fogColor"), FogDensity = GetShaderLocation(sh, "fogDensity"),
                CamPos = GetShaderLocation(sh, "camPos"), MatParams = GetShaderLocation(sh, "matParams"),
            };
        }
        _sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _spot = LoadShaderFromMemory(Shaders.SpotVertex, Shaders.SpotFragment);
        _skyInvVp = GetShaderLocation(_sky, "invViewProj");
        _skyRes = GetShaderLocation(_sky, "resolution");
        _skyCam = GetShaderLocation(_sky, "camPos");
        _skyZenith = GetShaderLocation(_sky, "zenith");
        _skyHorizon = GetShaderLocation(_sky, "horizon");
        _skyGround = GetShaderLocation(_sky, "groundColor");
        _skySunDir = GetShaderLocation(_sky, "sunDir");
        _skySunColor = GetShaderLocation(_sky, "sunColor");
    }

    static Vector3 V3(Core.Color c) => new(c.R, c.G, c.B);
    internal static RlColor ToRl(Core.Color c) => RaylibColors.From(c);

    // ---------- resources ----------
    public Texture2D Texture(TextureKind kind)
    {
        if (_textures.TryGetValue(kind, out var t)) return t;
        var px = ProceduralTextures.Get(kind);
        fixed (uint* data = px.Data)
        {
            var img = new Image { Data = data, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(img);
        }
        ProceduralTextures.Forget(kind);
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, TextureFilter.Bilinear);
        SetTextureWrap(t, ProceduralTextures.Clamps(kind) ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[kind] = t;
        return t;
    }

    internal RlMaterial MaterialFor(Material m)
    {
        if (_materials.TryGetValue(m, out var rm)) return rm;
        rm = LoadMaterialDefault();
        rm.Shader = _litPrograms[0].Shader;
        if (m.Texture != TextureKind.None) rm.Maps[(int)MaterialMapIndex.Albedo].Texture = Texture(m.Texture);
        _materials[m] = rm;
        return rm;
    }

    internal RlMesh[] Gpu(Mesh m)
    {
        if (m.Gpu is GpuMesh g && g.Version == m.Version) { g.LastScene = _scene; return g.Parts; }
        if (m.Gpu is GpuMesh old && _allMeshes.Remove(old)) foreach (var p in old.Parts) UnloadMesh(p);
        if (m.ArraysReleased)
        {
            // A batch whose arrays went with an earlier renderer: merge the cells again from their members.
            StaticBatcher.RebuildAll();
            return Array.Empty<RlMesh>();
        }
        g = new GpuMesh { Parts = Upload(m), Version = m.Version, Owner = new WeakReference<Mesh>(m), LastScene = _scene };
        m.Gpu = g;
        _allMeshes.Add(g);
        if (m.DrawOnly) { ReleasedArrayBytes += m.VertexCount * 36L + m.TriangleCount * 12L; m.ReleaseArrays(); }
        return g.Parts;
    }

    /// <summary>
    /// Lets go of the GPU copies whose meshes are gone. Every level load builds its own props, weapons and
    /// bodies, so without this the driver's memory (system memory under a software renderer) grew with
    /// every level played. Runs every few seconds, or sooner after many new uploads.
    /// </summary>
    internal int ReleaseCollectedMeshes()
    {
        _dead.Clear();
        foreach (var g in _allMeshes)
            if (!g.Owner.TryGetTarget(out _)) _dead.Add(g);
        foreach (var g in _dead)
        {
            _allMeshes.Remove(g);
            foreach (var p in g.Parts) UnloadMesh(p);
        }
        _meshesAtSweep = _allMeshes.Count;
        _framesSinceSweep = 0;
        return _dead.Count;
    }

    int _scene;

    /// <summary>
    /// At a scene load: lets go of the GPU copies of meshes that were not drawn in the scene just left,
    /// although something still holds the mesh (the props' model caches keep every model a level ever
    /// built). Each copy costs the driver about ten kilobytes besides its vertices, and over a session
    /// of levels the copies of models no later scene drew ran into the thousands. A mesh drawn again
    /// is uploaded again from its arrays; batches, whose arrays went after their upload, are kept.
    /// </summary>
    internal int ReleaseIdleMeshes()
    {
        _dead.Clear();
        foreach (var g in _allMeshes)
        {
            if (g.LastScene >= _scene) continue;
            if (!g.Owner.TryGetTarget(out var m)) { _dead.Add(g); continue; }
            if (m.ArraysReleased) continue;
            if (m.Gpu == g) m.Gpu = null;
            _dead.Add(g);
        }
        foreach (var g in _dead)
        {
            _allMeshes.Remove(g);
            foreach (var p in g.Parts) UnloadMesh(p);
        }
        _scene++;
        _meshesAtSweep = _allMeshes.Count;
        return _dead.Count;
    }

    /// <summary>GPU copies of meshes held now (a test watches this stay level).</summary>
    internal int MeshesOnGpu => _allMeshes.Count;

    /// <summary>Bytes of batch arrays let go after their upload since the window last looked (see <see cref="SceneMemory"/>).</summary>
    internal long ReleasedArrayBytes;

    static RlMesh[] Upload(Mesh m)
    {
        if (m.VertexCount == 0 || m.Indices.Length == 0) return Array.Empty<RlMesh>();
        if (m.VertexCount <= 65535) return new[] { UploadRange(m, m.Indices, 0, m.Indices.Length, null) };
        // Too many vertices for 16-bit indices: cut into pieces by triangles.
        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            if (remap.Count > 65000)
            {
                parts.Add(UploadRange(m, local.ToArray(), 0, local.Count, order));
                remap.Clear(); local.Clear(); order.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int vi = m.Indices[t + k];
                if (!remap.TryGetValue(vi, out var li)) { li = remap.Count; remap[vi] = li; order.Add(vi); }
                local.Add(li);
            }
        }
        if (local.Count > 0) parts.Add(UploadRange(m, local.ToArray(), 0, local.Count, order));
        return parts.ToArray();
    }

    /// <summary>Upload indices [start, start+count); <paramref name="order"/> maps local vertex → mesh vertex (null: identity).</summary>
    static RlMesh UploadRange(Mesh m, int[] indices, int start, int count, List<int> order)
    {
        int vc = order?.Count ?? m.VertexCount;
        var rm = new RlMesh { VertexCount = vc, TriangleCount = count / 3 };
        rm.Vertices = (float*)MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.TexCoords = (float*)MemAlloc((uint)(vc * 2 * sizeof(float)));
        rm.Colors = (byte*)MemAlloc((uint)(vc * 4));
        rm.Indices = (ushort*)MemAlloc((uint)(count * sizeof(ushort)));
        for (int i = 0; i < vc; i++)
        {
            int s = order?[i] ?? i;
            var p = m.Vertices[s];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var n = m.Normals.Length > s ? m.Normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            var uv = m.Uvs.Length > s ? m.Uvs[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            uint c = m.Colors.Length > s ? m.Colors[s] : 0xFFFFFFFFu;
            ((uint*)rm.Colors)[i] = c;
        }
        for (int i = 0; i < count; i++) rm.Indices[i] = (ushort)indices[start + i];
        UploadMesh(ref rm, false);
        // The GPU has its copy; our Mesh keeps the CPU arrays. Raylib picks indexed drawing by the index
        // pointer, so that one stays (and is freed by UnloadMesh).
        MemFree(rm.Vertices); rm.Vertices = null;
        MemFree(rm.Normals); rm.Normals = null;
        MemFree(rm.TexCoords); rm.TexCoords = null;
        MemFree(rm.Colors); rm.Colors = null;
        return rm;
    }

    // ---------- the frame ----------
    // Once a frame, over everything drawn (as are the decals, particles and chunks below): compiled
    // optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawWorld(Camera cam, int width, int height)
    {
        DrawCalls = 0; Culled = 0; VerticesDrawn = 0;
        float aspect = height > 0 ? (float)width / height : 1f;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var vp = view * proj;
        // Past the distance where fog hides everything, nothing needs drawing: cull there.
        float fogOut = RenderSettings.FogEnabled && RenderSettings.FogDensity > 0 ? 2.3f / RenderSettings.FogDensity : float.MaxValue;
        var frustum = new Frustum(fogOut < cam.FarClipPlane ? view * cam.ProjectionMatrix(aspect, fogOut) : vp);
        var camPos = cam.Transform.Position;
        Matrix4x4.Invert(vp, out var invVp);

        BeginWorld(cam, view, proj);
        if (++_framesSinceSweep >= 600 || _allMeshes.Count > _meshesAtSweep + 1024) ReleaseCollectedMeshes();

        // Static scenery, merged per material and cell.
        StaticBatcher.Rebuild();
        if (StaticBatcher.Discarded.Count > 0)
        {
            foreach (var m in StaticBatcher.Discarded)
                if (m.Gpu is GpuMesh g && _allMeshes.Remove(g)) { foreach (var p in g.Parts) UnloadMesh(p); m.Gpu = null; }
            StaticBatcher.Discarded.Clear();
        }
        // Nearest first, so the depth test throws away hidden pixels before they are shaded.
        _opaque.Clear();
        bool flatLast = GpuFlush.CanSetDepthTest, strict = false;
        foreach (var cell in StaticBatcher.Cells)
        {
            if ((cam.CullingMask & (1 << (cell.Layer & 31))) == 0 || cell.Material.Transparent) continue;
            if (!frustum.Intersects(cell.Bounds)) { Culled++; continue; }
            float dist = DistanceTo(cell.Bounds, camPos);
            // Small things stop being drawn well before the fog would hide them.
            if (dist > cell.MaxMemberSize * DetailDistancePerMetre) { Culled++; continue; }
            // The ground, roads and pavements under the eye go last, the highest first, so what stands on
            // them has already hidden its share of them: nearest-first puts the ground (under the camera)
            // first, and everything over it was shaded twice. Drawn with the strict depth test, so where a
            // road and the ground beneath it meet the same depth far off, the road drawn first still wins.
            bool flat = flatLast && cell.Bounds.Size.Y < FlatCellHeight && cell.Bounds.Max.Y < camPos.Y;
            _opaque.Add((flat ? FlatKey - cell.Bounds.Max.Y : dist, dist, cell));
        }
        _opaque.Sort(static (a, b) => a.order.CompareTo(b.order));
        PixelCounter.Begin();
        // Opaque surfaces replace what is behind them: with blending left on, a software rasteriser would
        // read every covered pixel back and mix it for nothing.
        Rlgl.DisableColorBlend();
        foreach (var (order, d, cell) in _opaque)
        {
            if (order >= FlatKey - 1e5f && !strict) GpuFlush.DepthTestStrict(strict = true);
            var meshes = d > LowDetailCellDistance && cell.MergedLow.Count > 0 ? cell.MergedLow : cell.Merged;
            foreach (var m in meshes) DrawMeshWith(m, cell.Material, Core.Color.White, Matrix4x4.Identity);
        }
        if (strict) GpuFlush.DepthTestStrict(false);
        foreach (var cell in StaticBatcher.Cells)
        {
            if (!cell.Material.Transparent || (cam.CullingMask & (1 << (cell.Layer & 31))) == 0 || !frustum.Intersects(cell.Bounds)) continue;
            if (DistanceTo(cell.Bounds, camPos) > cell.MaxMemberSize * DetailDistancePerMetre) continue;
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            foreach (var m in cell.Merged) DrawMeshWith(m, cell.Material, Core.Color.White, Matrix4x4.Identity);
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }

        StaticDraws = DrawCalls;
        PixelCounter.End("static scenery");
        PixelCounter.Begin();
        // Everything that moves.
        _transparent.Clear();
        _overlay.Clear();
        var live = MeshRenderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r._inBatch || r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var go = r.GameObject;
            if ((cam.CullingMask & (1 << go.Layer)) == 0) continue;
            if ((cam.OverlayMask & (1 << go.Layer)) != 0) { _overlay.Add(r); continue; }
            var b = r.Bounds;
            if (!frustum.Intersects(b)) { Culled++; continue; }
            float dist = DistanceTo(b, camPos);
            var size = b.Size;
            if (dist > MathF.Max(r.MinDrawDistance, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * DetailDistancePerMetre)) { Culled++; continue; }
            var mat = r.Material ?? Material.Plain;
            if (mat.Transparent) { _transparent.Add((Vector3.DistanceSquared(b.Center, camPos), r)); continue; }
            var mesh = r.LowDetailMesh != null && dist > r.LowDetailDistance ? r.LowDetailMesh : r.Mesh;
            DrawMeshWith(mesh, mat, r.Tint, r.Transform.LocalToWorld);
        }

        PixelCounter.End("moving things");
        PixelCounter.Begin();
        DrawSky(cam, invVp, width, height);
        Rlgl.EnableColorBlend();
        PixelCounter.End("sky");
        PixelCounter.Begin();
        DrawDecals(camPos);
        PixelCounter.End("decals");
        PixelCounter.Begin();

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.d.CompareTo(a.d));
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var (_, r) in _transparent) DrawMeshWith(r.Mesh, r.Material, r.Tint, r.Transform.LocalToWorld);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        PixelCounter.End("see-through things");
        PixelCounter.Begin();
        DrawParticles(cam);
        DrawLines();
        DrawOverlay(proj);
        PixelCounter.End("particles, lines, weapon");
        if (PixelCounter.Enabled) PixelCounter.Frames++;
        EndWorld(width, height);
    }

    readonly List<MeshRenderer> _overlay = new();

    /// <summary>
    /// The camera's overlay layers (the first-person weapon), over the finished world: the projection's depth
    /// is squeezed into the nearest hundredth of the range, where nothing of the world comes (it would have to
    /// stand within a few centimetres of the eye), so walls never cut into them while they still sort among
    /// themselves.
    /// </summary>
    void DrawOverlay(in Matrix4x4 proj)
    {
        if (_overlay.Count == 0) return;
        var squeeze = Matrix4x4.Identity;
        squeeze.M33 = 0.01f;
        squeeze.M43 = -0.99f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj * squeeze));
        foreach (var r in _overlay)
            if (!(r.Material ?? Material.Plain).Transparent) DrawMeshWith(r.Mesh, r.Material ?? Material.Plain, r.Tint, r.Transform.LocalToWorld);
        Rlgl.DisableDepthMask();
        foreach (var r in _overlay)
            if ((r.Material ?? Material.Plain).Transparent) DrawMeshWith(r.Mesh, r.Material, r.Tint, r.Transform.LocalToWorld);
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        _overlay.Clear();
    }

    /// <summary>Set the GPU up for world drawing: matrices, depth, culling, the lit shader's scene values.</summary>
    internal void BeginWorld(Camera cam, in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The view mirrors X (left-handed world, right-handed GPU), which flips the winding on screen.
        Rlgl.SetCullFace(0);

        foreach (var p in _litPrograms)
        {
            if (p == null) continue;
            var sh = p.Shader;
            SetShaderValue(sh, p.SunDir, Vector3.Normalize(RenderSettings.SunDirection), ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.SunColor, V3(RenderSettings.SunColor), ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.AmbSky, V3(RenderSettings.AmbientSky), ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.AmbGround, V3(RenderSettings.AmbientGround), ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.FogColor, V3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.FogDensity, RenderSettings.FogEnabled ? RenderSettings.FogDensity : 0f, ShaderUniformDataType.Float);
            SetShaderValue(sh, p.CamPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
            p.LastParams = new Vector3(-1, -1, -1);
        }
    }

    /// <summary>Back to 2D drawing in window pixels.</summary>
    internal static void EndWorld(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>One mesh with one material, no questions asked (the benchmark's bare loop).</summary>
    internal void DrawRaw(Mesh mesh, Material mat, in Matrix4x4 model) => DrawMeshWith(mesh, mat, Core.Color.White, model);

    /// <summary>When set, every draw of the next frames is written here (the benchmark replays them).</summary>
    internal List<(Mesh mesh, Material mat, Matrix4x4 model)> Recording;

    void DrawMeshWith(Mesh mesh, Material mat, Core.Color tint, in Matrix4x4 model)
    {
        Recording?.Add((mesh, mat, model));
        var parts = Gpu(mesh);
        if (parts.Length == 0) return;
        var rm = MaterialFor(mat);
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color * tint);
        // The flags are read at every draw: a material's fields may change after its first one.
        var prog = _litPrograms[(mat.Texture != TextureKind.None ? 1 : 0) | (mat.Unlit ? 4 : mat.Specular > 0 ? 2 : 0)];
        rm.Shader = prog.Shader;
        var mp = new Vector3(mat.Emission, mat.Specular, mat.Unlit ? 1 : 0);
        if (mp != prog.LastParams) { SetShaderValue(prog.Shader, prog.MatParams, mp, ShaderUniformDataType.Vec3); prog.LastParams = mp; }
        var t = Matrix4x4.Transpose(model);
        foreach (var p in parts) { DrawMesh(p, rm, t); DrawCalls++; VerticesDrawn += p.VertexCount; GpuFlush.Drew(); }
    }

    /// <summary>
    /// The sky goes in after the opaque world, on the far plane behind the depth test, so only pixels that
    /// nothing covered pay for it.
    /// </summary>
    void DrawSky(Camera cam, in Matrix4x4 invVp, int width, int height)
    {
        var camPos = cam.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        var keepProj = Rlgl.GetMatrixProjection();
        var keepView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(_sky);
        SetShaderValueMatrix(_sky, _skyInvVp, Matrix4x4.Transpose(invVp));
        SetShaderValue(_sky, _skyRes, new Vector2(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight()), ShaderUniformDataType.Vec2);
        SetShaderValue(_sky, _skyCam, camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, _skyZenith, V3(RenderSettings.SkyZenith), ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, _skyHorizon, V3(RenderSettings.SkyHorizon), ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, _skyGround, V3(RenderSettings.AmbientGround), ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, _skySunDir, Vector3.Normalize(RenderSettings.SunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, _skySunColor, V3(RenderSettings.SunColor), ShaderUniformDataType.Vec3);
        const float z = 0.99999f;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, z); Rlgl.Vertex3f(1, -1, z); Rlgl.Vertex3f(1, 1, z); Rlgl.Vertex3f(-1, 1, z);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(keepProj);
        Rlgl.SetMatrixModelView(keepView);
    }

    /// <summary>A batch no taller than this (metres) lying below the eye is ground-like: drawn after the rest.</summary>
    const float FlatCellHeight = 0.5f;
    const float FlatKey = 1e6f;

    /// <summary>A batch of things this big (metres) is drawn up to this many times its size away.</summary>
    public const float DetailDistancePerMetre = 32f;
    /// <summary>Batches whose nearest point is further than this use their members' low-detail meshes.</summary>
    public const float LowDetailCellDistance = 24f;

    static float DistanceTo(in Bounds b, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Abs(p - b.Center) - b.Extents);
        return d.Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DrawDecals(Vector3 camPos)
    {
        var list = Decals.All;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var d in list)
        {
            var n = d.Normal;
            var t1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var t2 = Vector3.Cross(n, t1);
            float c = MathF.Cos(d.Rotation), s = MathF.Sin(d.Rotation);
            var u = (t1 * c + t2 * s) * (d.Size * 0.5f);
            var v = (t2 * c - t1 * s) * (d.Size * 0.5f);
            var p = d.Position + n * 0.015f;
            float fade = d.Lifetime > 0 ? Math.Clamp((d.Lifetime - (Time.GameTime - d.Born)) / 2f, 0, 1) : 1f;
            var col = ToRl(d.Color.WithAlpha(d.Color.A * fade));
            Rlgl.SetTexture(Texture(d.Texture).Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - u.X - v.X, p.Y - u.Y - v.Y, p.Z - u.Z - v.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - u.X + v.X, p.Y - u.Y + v.Y, p.Z - u.Z + v.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + u.X + v.X, p.Y + u.Y + v.Y, p.Z + u.Z + v.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + u.X - v.X, p.Y + u.Y - v.Y, p.Z + u.Z - v.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DrawParticles(Camera cam)
    {
        var systems = ParticleSystem.Live;
        if (systems.Count == 0) return;
        var right = cam.Transform.Right; var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool spots = false;
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            // Chunks keep the plain shader, in their place among the others.
            if (ps.Chunks)
            {
                if (spots) { EndShaderMode(); spots = false; }
                DrawChunks(ps);
                continue;
            }
            if (!spots) { BeginShaderMode(_spot); spots = true; }
            BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var col = ToRl(ps.ColorAt(p));
                var r = right * (p.Size * 0.5f); var u = up * (p.Size * 0.5f);
                var c = p.Position;
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                foreach (var k in SpotOutline)
                {
                    var v = c + r * k.X + u * k.Y;
                    Rlgl.TexCoord2f((k.X + 1) * 0.5f, (1 - k.Y) * 0.5f);
                    Rlgl.Vertex3f(v.X, v.Y, v.Z);
                }
            }
            Rlgl.End();
            EndBlendMode();
        }
        if (spots) EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    const float Cut = 0.41421356f; // tan 22.5°

    /// <summary>
    /// A particle's soft spot is round and clear beyond its rim, so it is drawn as the octagon around that
    /// circle (three quads, in the square's units) rather than the whole square: the same picture with a
    /// sixth fewer pixels blended, which counts when a blast's smoke fills the view several times over.
    /// </summary>
    static readonly Vector2[] SpotOutline =
    {
        new(-Cut, 1), new(-Cut, -1), new(Cut, -1), new(Cut, 1),
        new(-1, Cut), new(-1, -Cut), new(-Cut, -1), new(-Cut, 1),
        new(Cut, 1), new(Cut, -1), new(1, -Cut), new(1, Cut),
    };

    static readonly Vector3[] CubeNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>Debris chunks: small cubes, each face shaded by the sun, drawn in one immediate batch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DrawChunks(ParticleSystem ps)
    {
        var sun = -Vector3.Normalize(RenderSettings.SunDirection);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            var col = ps.ColorAt(p);
            var axis = p.Spin.LengthSquared() > 1e-6f ? Vector3.Normalize(p.Spin) : Vector3.UnitY;
            var rot = Quaternion.CreateFromAxisAngle(axis, p.Angle);
            float h = p.Size * 0.5f;
            foreach (var n0 in CubeNormals)
            {
                var n = Vector3.Transform(n0, rot);
                var u = Vector3.Transform(MathF.Abs(n0.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY, rot);
                var v = Vector3.Cross(n, u);
                float light = 0.55f + 0.55f * MathF.Max(0, Vector3.Dot(n, sun));
                var c = ToRl(new Core.Color(MathF.Min(1, col.R * light), MathF.Min(1, col.G * light), MathF.Min(1, col.B * light), col.A));
                var f = p.Position + n * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var a = f - u * h - v * h; var b = f - u * h + v * h; var cc = f + u * h + v * h; var d = f + u * h - v * h;
                Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
        }
        Rlgl.End();
    }

    static void DrawLines()
    {
        foreach (var l in DebugDraw.Lines) DrawLine3D(l.A, l.B, ToRl(l.Color));
    }

    public void Dispose()
    {
        foreach (var g in _allMeshes) foreach (var p in g.Parts) UnloadMesh(p);
        _allMeshes.Clear();
        foreach (var t in _textures.Values) UnloadTexture(t);
        _textures.Clear();
        foreach (var p in _litPrograms) if (p != null) UnloadShader(p.Shader);
        UnloadShader(_sky);
        UnloadShader(_spot);
    }
}
