/*
 * Draw runs the whole frame: it prepares shaders and buffers on first use, lets the batcher merge
 * static renderers, then hands each camera to DrawCamera before the vignette and the overlays.
 * DrawCamera works in two halves. First it culls, and sorts what is left into instanced groups,
 * transparent items and quads; then it uploads the instance and quad buffers and issues the draws
 * that index into them. The frame counter stamps each use of a GPU mesh or texture, which is how
 * idle copies are found and freed. The fields for the bound program and blend mode mirror GPU
 * state, so code that changes that state directly must keep them in step.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Draws a host's world with raylib: per camera (in depth order) the sky gradient, the opaque
/// meshes (merged chunks and single renderers, grouped into instanced draws, near first) with the
/// lit shader, blob shadows, then the transparent meshes, sprites and particles back to front;
/// then the vignette; then the overlay passes (the UI) in the same frame. Opens the frame
/// (BeginDrawing); the window loop closes it. Everything the 3D pass draws is built and uploaded
/// before its first draw call.
///
/// The world is left-handed (+Z forward); the projection maps view +X to the right of the picture,
/// and indices are reversed on upload so front faces are counter-clockwise for OpenGL: the picture
/// is not mirrored. Only call it with a window open: every method here talks to the GPU.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Sizes the two light arrays and caps what SetFrameUniforms collects. With six lit point
    /// lights in the world, the first four in list order are used, wherever the camera stands.
    /// </summary>
    private const int MaxPointLights = 4;
    /// <summary>First vertex attribute of the per-instance data (model matrix, normal matrix, colour).</summary>
    private const uint InstanceAttribute = 8;
    private const int GlFloat = 0x1406;
    /// <summary>raylib batch buffers for the overlays: a flush never rewrites a buffer drawn earlier in the frame.</summary>
    private const int BatchBuffers = 8;
    private const int BatchElements = 4096;
    /// <summary>Every this many frames, GPU copies idle for twice as long are freed.</summary>
    private const int SweepFrames = 600;

    private readonly GpuMeshCache _meshes;
    private readonly BillboardBuffer _billboards = new();
    private readonly Action<string> _warn;
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Finds the group of a key while a camera's instances are collected. _groups holds the same
    /// objects in a list, because the draws need a sortable order.
    /// </summary>
    private readonly Dictionary<GroupKey, DrawGroup> _groupMap = new();
    private readonly List<DrawGroup> _groups = new();
    /// <summary>
    /// Emptied groups wait here with their item lists, so collecting again for the next camera
    /// reuses their capacity instead of allocating.
    /// </summary>
    private readonly Stack<DrawGroup> _groupPool = new();
    private readonly List<TransparentItem> _transparent = new();
    /// <summary>
    /// Kept apart from _transparent so that sorting the items leaves this list alone; each mesh
    /// item remembers its index here.
    /// </summary>
    private readonly List<Instance> _transparentInstances = new();
    private readonly Vector4[] _pointPosRange = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    /// <summary>
    /// CPU side of the instance buffer, refilled for each camera. It grows when needed and is not
    /// shrunk.
    /// </summary>
    private Instance[] _instanceData = new Instance[256];
    private uint _instanceVbo;
    /// <summary>
    /// Capacity of the GPU buffer in bytes, not the amount in use; UploadInstances compares against
    /// it to decide whether to make a larger one.
    /// </summary>
    private int _instanceVboBytes;
    /// <summary>
    /// Where the transparent instances begin in the shared buffer, counted in instances. Valid once
    /// UploadInstances has laid out the current camera.
    /// </summary>
    private int _transparentOffset;

    private GameHost? _host;
    private bool _initialized;
    /// <summary>
    /// Set by the host's event and consumed by the next Draw, so the freeing happens at a fixed
    /// point of the frame, before anything is drawn.
    /// </summary>
    private bool _freeUnusedRequested;
    private int _frame;
    private RenderFrameStats _stats;
    /// <summary>
    /// Last mode given to SetBlend. Raylib's own drawing can change the real mode without touching
    /// this field, so DrawCamera invalidates it before the blended pass.
    /// </summary>
    private BlendMode _blend = BlendMode.Alpha;

    private RlShader _lit, _vertexLit, _billboard, _vignette, _sky;
    private LitLocations _litLocs, _vertexLitLocs;
    /// <summary>
    /// Program DrawInstanced takes to be bound; zero makes its next call bind one. Code that binds
    /// or unbinds a program between two instanced draws has to update this, or the second draw
    /// would run with the wrong shader.
    /// </summary>
    private uint _activeProgram;
    private int _bbMvp, _bbFogParams, _bbCamPos, _bbTexture;
    private int _vgResolution, _vgColor, _vgStrength, _vgSmoothness;
    private int _skyTop, _skyBottom;
    private uint _skyVao, _skyVbo;
    private RenderBatch* _batch;
    private RlTexture _white, _softDot, _blob;
    /// <summary>
    /// The CPU originals stay referenced because they are the keys used to ask the texture cache
    /// for the GPU copies again for each camera.
    /// </summary>
    private Texture2D? _whiteCpu, _softDotCpu, _blobCpu;

    public RaylibRenderer()
    {
        // Reads _host when a warning is raised, not here, so messages reach whichever host drew
        // last and are dropped while there is none. One stored delegate also spares an allocation
        // per quad added.
        _warn = msg => _host?.Log.Warning(msg);
        _meshes = new GpuMeshCache(_warn);
    }

    /// <summary>Drawn after the 3D world and the vignette, in order, inside the same frame (the UI plugs in here).</summary>
    public List<IRenderer> Overlays { get; } = new();

    /// <summary>Merges static renderers into chunks; inspected by the bench.</summary>
    public StaticBatcher Batcher { get; } = new();

    /// <summary>GPU copies of CPU textures; overlays may share it.</summary>
    public TextureCache Textures { get; } = new();

    /// <summary>True between the start of a drawn frame and <see cref="EndFrame"/>.</summary>
    public bool FrameBegun { get; private set; }

    /// <summary>
    /// An overlay that reads this while it draws sees the finished counts of the 3D pass but zero
    /// for both times, which are filled in after the last overlay.
    /// </summary>
    public RenderFrameStats LastFrame => _stats;

    /// <summary>Draws one frame (called by the host after LateUpdate).</summary>
    public void Draw(GameHost host)
    {
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Has to come before everything else here: the batch, the shaders and the host
        // subscription do not exist until it has run once.
        EnsureInitialized(host);
        // Another renderer in the same window (a bench reference) may have made its own batch current.
        if (_batch != null) Rlgl.SetRenderBatchActive(_batch);
        _frame++;
        _stats = default;
        // A second Draw before EndFrame adds to the open frame instead of beginning another,
        // though it still advances the frame counter and resets the statistics.
        if (!FrameBegun)
        {
            RL.BeginDrawing();
            FrameBegun = true;
        }
        // A request from the game uses a short cutoff of two frames and takes precedence over the
        // periodic sweep. The sweep is far more patient: at frame 1800 it passes 600 as its
        // cutoff.
        if (_freeUnusedRequested) FreeUnused();
        else if (_frame % SweepFrames == 0)
        {
            // Even if the game never asks, copies of meshes and textures nobody drew for a while go.
            _meshes.FreeUnused(_frame - SweepFrames * 2);
            Textures.FreeUnused(_frame - SweepFrames * 2);
        }

        var world = host.Rendering();
        Batcher.Update(world);
        // Chunks the batcher has dropped still own GPU copies. They are released here, before the
        // list is cleared, since afterwards nothing would lead back to them except the idle sweep.
        var retired = Batcher.Retired;
        for (int i = 0; i < retired.Count; i++) _meshes.Release(retired[i]);
        Batcher.ClearRetired();

        // Sorted in a private copy so the world's own list keeps its order. Lower depth draws
        // first and higher depth lands on top; List.Sort is not stable, so cameras of equal depth
        // have no guaranteed order.
        _cameras.Clear();
        _cameras.AddRange(world.cameras.items);
        _cameras.Sort(_cameraOrderComparison);
        // Without a camera nothing else would clear the window, so the background is painted in 2D
        // and the vignette and overlays still have a clean picture under them.
        if (_cameras.Count == 0)
        {
            RL.ClearBackground(ToRl(world.environment.skyBottomColor));
            DrawSky(world.environment);
        }
        foreach (var cam in _cameras) DrawCamera(cam, world);
        DrawVignette(world);
        long overlayStart = System.Diagnostics.Stopwatch.GetTimestamp();

        foreach (var overlay in Overlays)
        {
            // One failing overlay is logged and the rest still draw. With RethrowExceptions set
            // the filter does not match, so the exception leaves Draw and the two times stay zero
            // for that frame.
            try { overlay.Draw(host); }
            catch (Exception e) when (!host.Options.RethrowExceptions)
            {
                host.Log.Error($"{e.GetType().Name} in overlay {overlay.GetType().Name}: {e.Message}");
            }
        }
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        _stats.worldMs = BenchReport.Ms(drawStart, overlayStart);
        _stats.overlayMs = BenchReport.Ms(overlayStart, end);
    }

    /// <summary>Called by the window loop after EndDrawing.</summary>
    public void EndFrame() => FrameBegun = false;

    private void EnsureInitialized(GameHost host)
    {
        // Checked on each Draw, separately from the one-time GPU setup: a renderer handed a
        // different host moves its event subscription over but keeps its shaders and buffers.
        if (_host != host)
        {
            if (_host != null) _host.Scenes.unusedAssetsRequested -= OnUnusedAssets;
            _host = host;
            host.Scenes.unusedAssetsRequested += OnUnusedAssets;
        }
        if (_initialized) return;
        _initialized = true;
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _vertexLit = RL.LoadShaderFromMemory(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        _billboard = RL.LoadShaderFromMemory(Shaders.BillboardVertex, Shaders.BillboardFragment);
        _vignette = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.VignetteFragment);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyTop = Loc(_sky, "skyTop");
        _skyBottom = Loc(_sky, "skyBottom");
        CreateSkyQuad();
        // Raylib keeps the pointer it is given as the active batch, so the struct lives in native
        // memory, where the garbage collector cannot move it. Dispose frees both the batch and
        // this block.
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchElements);
        Rlgl.SetRenderBatchActive(_batch);
        if (!RL.IsShaderValid(_lit) || !RL.IsShaderValid(_vertexLit) || !RL.IsShaderValid(_billboard) || !RL.IsShaderValid(_vignette))
            host.Log.Error("A 3D shader failed to compile; the world will draw with raylib's default shader.");
        _litLocs = new LitLocations(_lit);
        _vertexLitLocs = new LitLocations(_vertexLit);
        _bbMvp = Loc(_billboard, "mvp");
        _bbTexture = Loc(_billboard, "texture0");
        _bbFogParams = Loc(_billboard, "fogParams");
        _bbCamPos = Loc(_billboard, "camPos");
        _vgResolution = Loc(_vignette, "resolution");
        _vgColor = Loc(_vignette, "vignetteColor");
        _vgStrength = Loc(_vignette, "strength");
        _vgSmoothness = Loc(_vignette, "smoothness");
        _whiteCpu = ProceduralTextures.White();
        _softDotCpu = ProceduralTextures.SoftDot();
        _blobCpu = ProceduralTextures.Blob();
    }

    private static int Loc(RlShader s, string name) => RL.GetShaderLocation(s, name);

    private void CreateSkyQuad()
    {
        // Two triangles covering the square from -1 to 1: six vertices of three floats, hence 18
        // floats and a stride of 12 bytes. The stack memory may go once LoadVertexBuffer has
        // copied it to the GPU, and the vertex array remembers the layout for DrawSkyQuad.
        float* v = stackalloc float[] { -1, -1, 0, 1, -1, 0, 1, 1, 0, -1, -1, 0, 1, 1, 0, -1, 1, 0 };
        _skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_skyVao);
        _skyVbo = Rlgl.LoadVertexBuffer(v, 18 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 12, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The sky gradient behind everything opaque (depth test on, depth writes off).</summary>
    private void DrawSkyQuad(RenderEnvironment env)
    {
        // Runs after the opaque draws, so the depth test rejects sky pixels that geometry already
        // covers. Culling and depth writes are switched back on at the end, and the program is
        // left unbound, as _activeProgram says.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_sky.Id);
        SetVec3(_skyTop, Rgb(env.skyTopColor));
        SetVec3(_skyBottom, Rgb(env.skyBottomColor));
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void OnUnusedAssets() => _freeUnusedRequested = true;

    /// <summary>Frees GPU copies of meshes and textures not drawn in the last two frames (they upload again if drawn later).</summary>
    private void FreeUnused()
    {
        _freeUnusedRequested = false;
        _meshes.FreeUnused(_frame - 2);
        Textures.FreeUnused(_frame - 2);
    }

    /// <summary>
    /// The gradient for a frame without cameras, drawn through raylib's 2D batch in screen
    /// coordinates. Frames with a skybox camera use DrawSkyQuad instead, which needs a depth buffer
    /// to sit behind.
    /// </summary>
    private void DrawSky(RenderEnvironment env)
        => RL.DrawRectangleGradientV(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), ToRl(env.skyTopColor), ToRl(env.skyBottomColor));

    /// <summary>
    /// Draws one camera from clear to last transparent item. It leaves alpha blending and culling
    /// on and the depth test off, which is what the next 2D drawing (vignette, overlays) relies on;
    /// a following camera sets its own state again.
    /// </summary>
    private void DrawCamera(Camera cam, RenderWorld world)
    {
        var env = world.environment;
        // A window reported as zero pixels wide or high counts as one, which keeps the aspect
        // ratio below finite and above zero.
        int w = Math.Max(1, RL.GetScreenWidth()), h = Math.Max(1, RL.GetScreenHeight());
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                RL.ClearBackground(ToRl(env.skyBottomColor));
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRl(cam.backgroundColor));
                break;
            default:
                // The remaining flags keep the picture of earlier cameras and clear only depth.
                // ClearScreenBuffers wipes colour as well, so colour writes are masked off around
                // it; queued 2D draws are flushed first, or they could be drawn under the mask and
                // vanish.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        // Direct rlgl draws bypass raylib's queue. Flushing it here keeps 2D work queued earlier
        // underneath this camera's world.
        Rlgl.DrawRenderBatchActive();

        // A sweep may have freed these copies since they were last drawn, so the handles are asked
        // for again with the current frame number and not kept from an earlier camera.
        _white = Textures.Get(_whiteCpu!, _frame);
        _softDot = Textures.Get(_softDotCpu!, _frame);
        _blob = Textures.Get(_blobCpu!, _frame);

        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var view = Camera.ViewMatrix(camPos, camRot);
        var proj = cam.GetProjectionMatrix((float)w / h);
        // System.Numerics multiplies row vectors from the left, so view comes first: a point goes
        // through view, then projection. The matrix is transposed when it is sent to a shader.
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // Uniform values stay with their program, so the camera, light and fog values are sent
        // once here and DrawInstanced adds only what differs between groups.
        SetFrameUniforms(world, camPos, viewProj);

        // Opaque: merged chunks (near first), then renderers on their own grouped into instanced draws.
        BeginGroups();
        // Indexed loops: a foreach over the read-only list interfaces would box an enumerator every frame.
        var chunks = Batcher.Chunks;
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var chunk = chunks[ci];
            if (chunk.shownCount == 0 || chunk.indexCount == 0) continue;
            // A chunk without a root has its vertices taken as world positions; one with a root
            // follows that transform.
            var model = chunk.root?.localToWorldMatrix ?? Matrix4x4.Identity;
            var box = chunk.localBounds.Transform(model);
            // Culling comes before the mesh cache is asked, so a chunk out of view is neither
            // uploaded nor stamped as used this frame.
            if (!frustum.Intersects(box)) { _stats.chunksCulled++; continue; }
            var g = _meshes.Get(chunk, _frame);
            if (g == null) continue;
            var key = new GroupKey(g, 0, chunk.indexCount, _white.Id, true, chunk.smoothness, Vector3.Zero, perVertex: true);
            AddInstance(key, model, Color.white, Vector3.DistanceSquared(box.center, camPos));
            _stats.chunksDrawn++;
        }
        _transparent.Clear();
        _transparentInstances.Clear();
        var individuals = Batcher.Individuals;
        for (int ri = 0; ri < individuals.Count; ri++)
        {
            var r = individuals[ri];
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var model = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transform(model);
            if (!frustum.Intersects(box)) { _stats.renderersCulled++; continue; }
            var g = _meshes.Get(mesh, _frame);
            if (g == null) continue;
            float dist = Vector3.DistanceSquared(box.center, camPos);
            int subs = Math.Max(1, mesh.subMeshCount);
            for (int s = 0; s < subs; s++)
            {
                var mat = r.GetMaterialForSlot(s);
                if (mat == null) continue;
                // A slot beyond the GPU copy's submesh table draws the whole index list from zero.
                // This covers meshes with no submesh entry, where subs is still at least one.
                var sub = s < g.subMeshes.Length ? g.subMeshes[s] : new SubMesh(0, mesh.triangles.Length);
                if (sub.indexCount == 0) continue;
                // Built from material values, not the material object, and without its colour,
                // which travels per instance. Ten crates with one mesh and texture but ten tints
                // therefore become one draw of ten instances.
                var key = new GroupKey(g, sub.indexStart, sub.indexCount, TextureId(mat), mat.lit, mat.smoothness, Linear(mat.emissionColor), perVertex: false, waves: mat.waves);
                // Transparent meshes cannot be grouped, because each must take its own place in
                // the far-to-near order. The item stores the index its instance is about to get in
                // the list.
                if (mat.transparent)
                {
                    _transparent.Add(new TransparentItem(key, _transparentInstances.Count, dist));
                    _transparentInstances.Add(MakeInstance(model, mat.color));
                    continue;
                }
                AddInstance(key, model, mat.color, dist);
            }
            _stats.renderersDrawn++;
        }
        // Every quad of the frame is built before the first draw, so no buffer changes mid-pass.
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);
        var camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        _billboards.Clear();
        AddBlobShadows(world);
        // Shadows are added first, so they occupy quads 0 up to this count and go out as one draw
        // ahead of the sorted items.
        int shadowQuads = _billboards.QuadCount;
        foreach (var s in world.sprites.items)
        {
            int first = _billboards.QuadCount;
            if (AddSprite(s, camRight, camUp, camForward, out uint tex))
                _transparent.Add(new TransparentItem(first, 1, tex, s.additive, s.alwaysOnTop, Vector3.DistanceSquared(s.transform.position, camPos), s.sortingOrder));
        }
        foreach (var ps in world.particleSystems.items)
        {
            if (ps.particleCount == 0) continue;
            // A system becomes a single item covering all the quads it added, placed in the order
            // by the position of its transform. Its particles draw in the order they are stored.
            int first = _billboards.QuadCount;
            uint tex = AddParticles(ps, camRight, camUp, world);
            if (_billboards.QuadCount > first)
                _transparent.Add(new TransparentItem(first, _billboards.QuadCount - first, tex, ps.render.blend == ParticleBlend.Additive, false, Vector3.DistanceSquared(ps.transform.position, camPos), 0));
        }
        _transparent.Sort(_transparentOrderComparison);
        _stats.transparentItems = _transparent.Count;
        // Has to follow the last AddInstance and precede the first DrawInstanced: it sorts the
        // groups and gives each the offset used below.
        UploadInstances();
        _billboards.Upload();

        foreach (var group in _groups) DrawInstanced(group.key, group.offset, group.items.Count);
        Rlgl.DisableShader();
        _activeProgram = 0;
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSkyQuad(env);

        // Blob shadows and everything transparent blend over the opaque world without writing depth.
        Rlgl.EnableColorBlend();
        // Not a real mode, so it differs from whatever comes next and forces the following
        // SetBlend through to raylib, even if _blend already said Alpha while overlays had changed
        // the actual state.
        _blend = (BlendMode)(-1);
        SetBlend(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        // Quads can be seen from either side, for example a sprite that uses its own transform's
        // axes, so culling is off here and returns only around transparent meshes.
        Rlgl.DisableBackfaceCulling();
        BeginBillboardShader(world, camPos, viewProj);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_blob.Id);
        _billboards.Draw(0, shadowQuads);
        foreach (var item in _transparent)
        {
            if (item.mesh.mesh != null)
            {
                SetBlend(BlendMode.Alpha);
                Rlgl.EnableBackfaceCulling();
                DrawInstanced(item.mesh, _transparentOffset + item.instance, 1);
                Rlgl.DisableBackfaceCulling();
                // The next quad needs this shader, whose uniforms survive from
                // BeginBillboardShader. Recording it as active also makes the next transparent
                // mesh bind its lit program again, even if SetBlend unbound things in between.
                Rlgl.EnableShader(_billboard.Id);
                _activeProgram = _billboard.Id;
                continue;
            }
            SetBlend(item.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.EnableShader(_billboard.Id);
            // Lets the sprite show through geometry for this one draw. It keeps its place in the
            // sorted order, so an item drawn after it can still cover it.
            if (item.alwaysOnTop) Rlgl.DisableDepthTest();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(item.texture);
            _billboards.Draw(item.firstQuad, item.quadCount);
            _stats.drawCalls++;
            if (item.alwaysOnTop) Rlgl.EnableDepthTest();
        }
        Rlgl.DisableShader();

        SetBlend(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A material without a texture gets the white texture's id, which DrawInstanced compares
    /// against to tell the shader the surface is untextured. Needs _white, so it is only valid
    /// after DrawCamera has fetched it.
    /// </summary>
    private uint TextureId(Material mat) => mat.mainTexture is { } t ? Textures.Get(t, _frame).Id : _white.Id;

    /// <summary>
    /// Collects the point lights once and sends the same set to both lit programs. Lights of other
    /// types and lights with no positive intensity do not use up one of the four places.
    /// </summary>
    private void SetFrameUniforms(RenderWorld world, Vector3 camPos, in Matrix4x4 viewProj)
    {
        int n = 0;
        foreach (var l in world.lights.items)
        {
            if (l.type != LightType.Point || n == MaxPointLights || l.intensity <= 0f) continue;
            _pointPosRange[n] = new Vector4(l.transform.position, MathF.Max(0.01f, l.range));
            _pointColor[n] = Linear(l.color) * l.intensity;
            n++;
        }
        SetFrameUniforms(_lit, _litLocs, world, camPos, viewProj, n);
        SetFrameUniforms(_vertexLit, _vertexLitLocs, world, camPos, viewProj, n);
        // Both calls end with no program bound, so the first instanced draw must bind its own.
        _activeProgram = 0;
    }

    private void SetFrameUniforms(RlShader program, in LitLocations loc, RenderWorld world, Vector3 camPos, in Matrix4x4 viewProj, int pointLights)
    {
        var env = world.environment;
        Rlgl.EnableShader(program.Id);
        // Transposed because raylib's matrices expect column vectors, while System.Numerics builds
        // them for row vectors.
        Rlgl.SetUniformMatrix(loc.viewProj, Matrix4x4.Transpose(viewProj));
        SetVec3(loc.camPos, camPos);
        var sun = world.FindSun();
        // Without a sun the shader still gets a unit direction, straight down, paired with a black
        // colour; otherwise it would keep the values of an earlier frame.
        if (sun != null)
        {
            SetVec3(loc.sunDir, Mathv.NormalizedOrZero(sun.direction));
            SetVec3(loc.sunColor, Linear(sun.color) * sun.intensity);
        }
        else
        {
            SetVec3(loc.sunDir, -Vector3.UnitY);
            SetVec3(loc.sunColor, Vector3.Zero);
        }
        var sky = Linear(env.ambientSkyColor) * env.ambientIntensity;
        SetVec3(loc.ambientSky, sky);
        SetVec3(loc.ambientGround, Linear(env.ambientGroundColor) * env.ambientIntensity);
        // The sky ambient moved 35% towards white, then scaled to 22%. A black sky still gives
        // 0.35 * 0.22 = 0.077 per channel, and a full white one gives 0.22.
        SetVec3(loc.rimColor, Vector3.Lerp(sky, Vector3.One, 0.35f) * 0.22f);
        var fogParams = FogParams(env);
        SetVec3(loc.fogColor, Rgb(env.fogColor));
        SetVec4(loc.fogParams, fogParams);
        SetInt(loc.texture0, 0);
        int n = pointLights;
        SetInt(loc.pointCount, n);
        // Wrapped so the ripples' phase keeps its precision in a long session.
        SetFloat(loc.time, (float)((world.host?.Time.timeAsDouble ?? 0.0) % 600.0));
        // Entries past n may hold lights of an earlier camera; the count sent above says how many
        // are current. With no lights the arrays are not sent. The arrays are pinned because the
        // native call needs an address that stays put.
        if (n > 0)
        {
            fixed (Vector4* p = _pointPosRange) Rlgl.SetUniform(loc.pointPosRange, p, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector3* c = _pointColor) Rlgl.SetUniform(loc.pointColor, c, (int)ShaderUniformDataType.Vec3, n);
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Packs fog as mode, density, start and end. Mode 0 (the zero vector) means no fog, 1 linear,
    /// 2 exponential and 3 covers the other modes.
    /// </summary>
    private static Vector4 FogParams(RenderEnvironment env)
    {
        if (!env.fog) return Vector4.Zero;
        float mode = env.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        return new Vector4(mode, env.fogDensity, env.fogStartDistance, env.fogEndDistance);
    }

    /// <summary>
    /// Returns the previous camera's groups to the pool, emptied, and must run before the first
    /// AddInstance of a camera. The map is cleared too, or old keys would lead to pooled groups.
    /// </summary>
    private void BeginGroups()
    {
        foreach (var g in _groups) { g.items.Clear(); _groupPool.Push(g); }
        _groups.Clear();
        _groupMap.Clear();
    }

    private void AddInstance(in GroupKey key, in Matrix4x4 model, Color color, float distanceSquared)
    {
        if (!_groupMap.TryGetValue(key, out var group))
        {
            group = _groupPool.Count > 0 ? _groupPool.Pop() : new DrawGroup();
            group.key = key;
            // The first instance added sets the distance for the whole group. It only decides draw
            // order among opaque groups, where the depth test settles what is visible.
            group.distance = distanceSquared;
            _groupMap[key] = group;
            _groups.Add(group);
        }
        group.items.Add(MakeInstance(model, color));
    }

    /// <summary>
    /// For a model stretched by 2 along X, n0 becomes (0.5, 0, 0, 0), which keeps normals
    /// perpendicular to the stretched surface. A model that cannot be inverted, such as one with a
    /// zero scale, leaves its normals unturned.
    /// </summary>
    private static Instance MakeInstance(in Matrix4x4 model, Color color)
    {
        // Normals take the inverse transpose; GLSL wants its columns, which are the rows of the transposed inverse.
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
        var t = Matrix4x4.Transpose(inverse);
        return new Instance
        {
            model = model,
            n0 = new Vector4(t.M11, t.M12, t.M13, 0f),
            n1 = new Vector4(t.M21, t.M22, t.M23, 0f),
            n2 = new Vector4(t.M31, t.M32, t.M33, 0f),
            color = new Vector4(color.r, color.g, color.b, color.a),
        };
    }

    /// <summary>Lays out every instance of this camera's draws in one buffer and sends it in one upload.</summary>
    private void UploadInstances()
    {
        _groups.Sort(_nearFirstComparison);
        int total = _transparentInstances.Count;
        foreach (var g in _groups) total += g.items.Count;
        // No groups and no transparent meshes means nothing will read the buffer; quads live in
        // their own.
        if (total == 0) return;
        // At least doubles, so steady growth does not reallocate each time: 300 instances turn 256
        // into 512, while 2000 go straight to 2000. Old contents need no copy, as the loops below
        // fill it afresh.
        if (_instanceData.Length < total) _instanceData = new Instance[Math.Max(total, _instanceData.Length * 2)];
        int n = 0;
        foreach (var g in _groups)
        {
            // Opaque groups lie back to back in draw order, followed by the transparent instances.
            // Groups of 3 and 5 get offsets 0 and 3, and the transparent ones start at 8.
            g.offset = n;
            foreach (var inst in g.items) _instanceData[n++] = inst;
        }
        _transparentOffset = n;
        foreach (var inst in _transparentInstances) _instanceData[n++] = inst;
        int bytes = n * sizeof(Instance);
        fixed (Instance* p = _instanceData)
        {
            if (_instanceVbo == 0 || _instanceVboBytes < bytes)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                // Sized to the whole CPU array, not just to this camera's instances, so the GPU
                // buffer is replaced only after that array has grown past it.
                _instanceVboBytes = Math.Max(bytes, _instanceData.Length * sizeof(Instance));
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceVboBytes, true);
            }
            // Each camera writes from the start of the same buffer. OpenGL runs commands in order,
            // so draws already issued for an earlier camera still see their own data.
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, bytes, 0);
        }
    }

    /// <summary>
    /// Draws one index range for a run of consecutive instances already in the shared buffer. The
    /// key picks the program and the uniforms that vary between groups.
    /// </summary>
    private void DrawInstanced(in GroupKey key, int firstInstance, int instances)
    {
        if (key.count <= 0 || instances <= 0) return;
        var program = key.perVertex ? _vertexLit : _lit;
        ref readonly var loc = ref (key.perVertex ? ref _vertexLitLocs : ref _litLocs);
        if (_activeProgram != program.Id)
        {
            Rlgl.EnableShader(program.Id);
            _activeProgram = program.Id;
        }
        SetVec3(loc.emission, key.emission);
        SetFloat(loc.lit, key.lit ? 1f : 0f);
        SetFloat(loc.smoothness, key.smoothness);
        SetFloat(loc.waves, key.waves);
        // Untextured surfaces skip the texture fetch per pixel.
        SetFloat(loc.textured, key.texture != _white.Id ? 1f : 0f);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(key.texture);
        Rlgl.EnableVertexArray(key.mesh.vao);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        // The draw call cannot be told a first instance, so the attribute pointers are moved
        // instead. An instance takes 8 * 16 = 128 bytes, so instance 3 starts at byte 384 and its
        // fifth attribute, n0, at 448.
        int stride = sizeof(Instance), offset = firstInstance * stride;
        for (uint k = 0; k < 8; k++)
        {
            Rlgl.SetVertexAttribute(InstanceAttribute + k, 4, GlFloat, false, stride, offset + (int)k * 16);
            Rlgl.EnableVertexAttribute(InstanceAttribute + k);
            // A divisor of 1 advances the attribute once per instance; without it the values would
            // step per vertex, like the mesh's own data.
            Rlgl.SetVertexAttributeDivisor(InstanceAttribute + k, 1);
        }
        // The start counts indices, not bytes, and the null pointer means the indices come from
        // the buffer bound to the mesh's vertex array.
        Rlgl.DrawVertexArrayElementsInstanced(key.start, key.count, null, instances);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _stats.drawCalls++;
        // Three indices make a triangle: 36 indices drawn for 10 instances add 120.
        _stats.triangles += key.count / 3 * instances;
    }

    /// <summary>raylib's blend switch may flush its (empty) batch and unbind the program; bind ours again after it.</summary>
    private void SetBlend(BlendMode mode)
    {
        if (mode == _blend) return;
        _blend = mode;
        Rlgl.SetBlendMode(mode);
    }

    /// <summary>
    /// Sends what the quads of one camera share. Later code may bind other programs and return to
    /// this one by id alone, since the values stay with the program.
    /// </summary>
    private void BeginBillboardShader(RenderWorld world, Vector3 camPos, in Matrix4x4 viewProj)
    {
        Rlgl.EnableShader(_billboard.Id);
        Rlgl.SetUniformMatrix(_bbMvp, Matrix4x4.Transpose(viewProj));
        SetVec4(_bbFogParams, FogParams(world.environment));
        SetVec3(_bbCamPos, camPos);
        SetInt(_bbTexture, 0);
    }

    private void AddBlobShadows(RenderWorld world)
    {
        foreach (var s in world.blobShadows.items)
        {
            if (!s.visible) continue;
            var n = s.shadowNormal;
            // Any axis not nearly parallel to the normal will do to build the quad's plane. On
            // flat ground the normal is (0, 1, 0) and crossing it with Y would give zero, so X is
            // used: right becomes -Z and fwd becomes +X, each scaled by the radius.
            var t = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            var right = Vector3.Normalize(Vector3.Cross(n, t)) * s.currentRadius;
            var fwd = Vector3.Normalize(Vector3.Cross(right, n)) * s.currentRadius;
            var c = s.shadowPosition;
            var col = s.color.WithAlpha(s.currentOpacity);
            _billboards.Add(c - right - fwd, c - right + fwd, c + right + fwd, c + right - fwd, 0, 0, 1, 1, col, _warn);
        }
    }

    /// <summary>
    /// Works out the sprite's axes, texture area and centre, and adds one quad. False means no quad
    /// was added, because the sprite has no size or opacity or the buffer refused it, and the
    /// caller then records no item.
    /// </summary>
    private bool AddSprite(SpriteRenderer s, Vector3 camRight, Vector3 camUp, Vector3 camForward, out uint texture)
    {
        texture = _white.Id;
        var size = s.worldSize;
        if (size.X <= 0f || size.Y <= 0f || s.color.a <= 0f) return false;
        Vector3 right, up;
        switch (s.billboard)
        {
            case BillboardMode.FaceCamera: right = camRight; up = camUp; break;
            case BillboardMode.Upright:
            {
                var f = Mathv.Flatten(camForward);
                // A camera looking straight up or down leaves almost nothing of its forward vector
                // once flattened, and normalising that would give useless axes. Its up vector
                // still points along the ground then, so it takes over.
                if (f.LengthSquared() < 1e-6f) f = Mathv.Flatten(camUp);
                f = Vector3.Normalize(f);
                up = Vector3.UnitY;
                right = Vector3.Cross(up, f);
                break;
            }
            default: right = s.transform.right; up = s.transform.up; break;
        }
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        uint tex = _white.Id;
        var pivot = new Vector2(0.5f, 0.5f);
        // Without a sprite the quad stays a plain white rectangle in the renderer's colour,
        // centred on the transform.
        if (s.sprite is { } sp)
        {
            var t = sp.texture;
            tex = Textures.Get(t, _frame).Id;
            // Turns the sprite's pixel rectangle into texture coordinates: x 32 and width 32 in a
            // texture 128 wide give 0.25 to 0.5.
            u0 = sp.rect.x / t.width; u1 = (sp.rect.x + sp.rect.width) / t.width;
            v0 = sp.rect.y / t.height; v1 = (sp.rect.y + sp.rect.height) / t.height;
            pivot = sp.pivot;
        }
        // Mirrors only the picture by swapping the coordinates; the quad and its pivot stay where
        // they are.
        if (s.flipX) (u0, u1) = (u1, u0);
        // The transform marks the pivot, so the centre is shifted away from it. A pivot of (0.5,
        // 0) with a height of 2 puts the centre one unit above the transform, so the sprite stands
        // on it.
        var c = s.transform.position - right * ((pivot.X - 0.5f) * size.X) - up * ((pivot.Y - 0.5f) * size.Y);
        var hr = right * (size.X * 0.5f);
        var hu = up * (size.Y * 0.5f);
        texture = tex;
        return _billboards.Add(c - hr + hu, c - hr - hu, c + hr - hu, c + hr + hu, u0, v0, u1, v1, s.color, _warn);
    }

    /// <summary>Adds a system's particles as camera-facing quads; returns the texture they draw with.</summary>
    private uint AddParticles(ParticleSystem ps, Vector3 camRight, Vector3 camUp, RenderWorld world)
    {
        var render = ps.render;
        var tint = Color.white;
        uint tex = _softDot.Id;
        if (render.material is { } mat)
        {
            tint = mat.color;
            if (mat.mainTexture != null) tex = Textures.Get(mat.mainTexture, _frame).Id;
        }
        if (render.lit)
        {
            // A cheap stand-in for lighting: the ambient of an upward face plus half the key light.
            var env = world.environment;
            var sun = world.FindSun();
            var light = Linear(env.ambientSkyColor) * env.ambientIntensity + (sun != null ? Linear(sun.color) * sun.intensity * 0.5f : Vector3.Zero);
            // The light was summed from squared colours, so the root brings it back to the space
            // of the tint. The cap of 1.5 limits the brightening to about 1.22 times.
            light = Vector3.SquareRoot(Vector3.Min(light, new Vector3(1.5f)));
            tint = new Color(tint.r * light.X, tint.g * light.Y, tint.b * light.Z, tint.a);
        }
        bool local = ps.main.simulationSpace == ParticleSimulationSpace.Local;
        // For a system simulated in local space the matrix moves each particle's position into the
        // world. The size does not pass through it and comes from CurrentSize alone.
        var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in ps.particles)
        {
            float size = ps.CurrentSize(p);
            if (size <= 0f) continue;
            var col = ps.CurrentColor(p) * tint;
            // 0.002 is about half a step of an 8-bit channel, so such a particle would hardly
            // change a pixel; skipping it saves a quad.
            if (col.a <= 0.002f) continue;
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            float half = size * 0.5f;
            Vector3 r, u;
            // Turns the quad's axes within the camera plane, by degrees. At 90 the right edge
            // points along camUp and the top along minus camRight; an unrotated particle skips the
            // sine and cosine.
            if (p.rotation != 0f)
            {
                float a = p.rotation * Mathv.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                r = (camRight * cs + camUp * sn) * half;
                u = (camUp * cs - camRight * sn) * half;
            }
            else { r = camRight * half; u = camUp * half; }
            // Once the buffer refuses a quad, the rest of this system is left out, and the
            // statistics count only the particles that were added.
            if (!_billboards.Add(pos - r + u, pos - r - u, pos + r - u, pos + r + u, 0, 0, 1, 1, col, _warn)) break;
            _stats.particles++;
        }
        return tex;
    }

    private void DrawVignette(RenderWorld world)
    {
        var (strength, color, smoothness) = world.ResolveVignette();
        // A strength this low would be invisible, so the full-screen pass is saved.
        if (strength <= 0.001f) return;
        // The shader gets the size in framebuffer pixels, while the rectangle below is placed in
        // screen units; the two can differ on a high-density display.
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.BeginShaderMode(_vignette);
        RL.SetShaderValue(_vignette, _vgResolution, new Vector2(w, h), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_vignette, _vgColor, new Vector4(color.r, color.g, color.b, 1f), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_vignette, _vgStrength, strength, ShaderUniformDataType.Float);
        RL.SetShaderValue(_vignette, _vgSmoothness, smoothness, ShaderUniformDataType.Float);
        RL.DrawRectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), RlColor.White);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Squaring approximates the step from display colour to linear light: 0.5 becomes 0.25. Light,
    /// ambient and emission colours go through it; sky and fog colours are sent unchanged through
    /// Rgb.
    /// </summary>
    private static Vector3 Linear(Color c) => new(c.r * c.r, c.g * c.g, c.b * c.b);
    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Raylib reports -1 for a uniform the compiled program does not have, and these helpers then
    /// do nothing, so both lit programs can share one set of calls. The value is a parameter on the
    /// stack, so its address can be taken without pinning.
    /// </summary>
    private static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    private static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }

    /// <summary>Frees every GPU resource this renderer made (the window must still be open).</summary>
    public void Dispose()
    {
        if (_host != null) _host.Scenes.unusedAssetsRequested -= OnUnusedAssets;
        _host = null;
        // Nothing was created if no frame was drawn, and a second call finds the flag cleared
        // below; either way there is nothing to free.
        if (!_initialized) return;
        _meshes.Clear();
        Textures.Clear();
        _billboards.Release();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        RL.UnloadShader(_sky);
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyVbo);
        if (_batch != null)
        {
            // Hands raylib back its default batch first, so it does not hold a pointer to the
            // batch that is about to be unloaded and freed.
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
        }
        _instanceVboBytes = 0;
        RL.UnloadShader(_lit);
        RL.UnloadShader(_vertexLit);
        RL.UnloadShader(_billboard);
        RL.UnloadShader(_vignette);
        // With the flag cleared, a later Draw would build every resource anew.
        _initialized = false;
    }

    /// <summary>
    /// Uniform locations of one lit program, looked up once by name. Locations can differ between
    /// programs, so each of the two has its own copy.
    /// </summary>
    private readonly struct LitLocations
    {
        public readonly int viewProj, emission, lit, smoothness, textured, camPos, sunDir, sunColor,
            ambientSky, ambientGround, rimColor, fogColor, fogParams, pointCount, pointPosRange, pointColor, texture0, waves, time;

        public LitLocations(RlShader s)
        {
            viewProj = Loc(s, "viewProj"); emission = Loc(s, "emission"); lit = Loc(s, "lit"); smoothness = Loc(s, "smoothness"); textured = Loc(s, "textured");
            camPos = Loc(s, "camPos"); sunDir = Loc(s, "sunDir"); sunColor = Loc(s, "sunColor");
            ambientSky = Loc(s, "ambientSky"); ambientGround = Loc(s, "ambientGround"); rimColor = Loc(s, "rimColor");
            fogColor = Loc(s, "fogColor"); fogParams = Loc(s, "fogParams");
            pointCount = Loc(s, "pointCount"); pointPosRange = Loc(s, "pointPosRange"); pointColor = Loc(s, "pointColor");
            texture0 = Loc(s, "texture0");
            waves = Loc(s, "waves"); time = Loc(s, "time");
        }
    }

    private readonly struct TransparentItem
    {
        /// <summary>A transparent mesh draw (its mesh is null for quads).</summary>
        public readonly GroupKey mesh;
        /// <summary>
        /// Index within the transparent instances only; DrawCamera adds _transparentOffset, because
        /// their place in the buffer is not known until the opaque groups have been laid out.
        /// </summary>
        public readonly int instance;
        /// <summary>A range of camera-facing quads (a sprite or a particle system).</summary>
        public readonly int firstQuad, quadCount;
        public readonly uint texture;
        public readonly bool additive, alwaysOnTop;
        /// <summary>
        /// Squared distances sort in the same order as real ones and need no square root.
        /// </summary>
        public readonly float distanceSquared;
        /// <summary>
        /// Breaks ties at equal distance. Sprites bring their sorting order; meshes and particle
        /// systems use 0.
        /// </summary>
        public readonly int order;

        public TransparentItem(in GroupKey mesh, int instance, float d)
        {
            this.mesh = mesh; this.instance = instance; firstQuad = quadCount = 0; texture = 0; additive = alwaysOnTop = false; distanceSquared = d; order = 0;
        }

        public TransparentItem(int firstQuad, int quadCount, uint texture, bool additive, bool alwaysOnTop, float d, int order)
        {
            mesh = default; instance = 0; this.firstQuad = firstQuad; this.quadCount = quadCount; this.texture = texture;
            this.additive = additive; this.alwaysOnTop = alwaysOnTop; distanceSquared = d; this.order = order;
        }
    }

    /// <summary>
    /// This layout is the vertex format: eight groups of four floats, read by DrawInstanced at
    /// steps of 16 bytes as attributes 8 to 15. A field added, removed or moved here must be
    /// matched there and in the shaders' inputs.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 model;
        public Vector4 n0, n1, n2;
        public Vector4 color;
    }

    /// <summary>What a draw shares: the geometry range and the material's look apart from its colour.</summary>
    private readonly struct GroupKey(GpuMesh mesh, int start, int count, uint texture, bool lit, float smoothness, Vector3 emission, bool perVertex, float waves = 0f) : IEquatable<GroupKey>
    {
        /// <summary>Lit per vertex (merged flat-faced geometry) rather than per pixel.</summary>
        public readonly bool perVertex = perVertex;
        public readonly GpuMesh mesh = mesh;
        public readonly int start = start, count = count;
        public readonly uint texture = texture;
        public readonly bool lit = lit;
        public readonly float smoothness = smoothness;
        public readonly Vector3 emission = emission;
        public readonly float waves = waves;

        public bool Equals(GroupKey o) => ReferenceEquals(mesh, o.mesh) && start == o.start && count == o.count && texture == o.texture
            && lit == o.lit && smoothness == o.smoothness && emission == o.emission && perVertex == o.perVertex && waves == o.waves;
        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);
        /// <summary>
        /// Leaves out perVertex and waves, which is allowed: equal keys still hash alike, and
        /// Equals separates the others. The mesh is hashed by identity to agree with
        /// ReferenceEquals. A new field that affects the draw has to go into Equals, or different
        /// looks would merge into one draw.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(mesh), start, count, texture, lit, smoothness, emission);
    }

    private sealed class DrawGroup
    {
        public GroupKey key;
        public readonly List<Instance> items = new();
        /// <summary>
        /// First instance of the group in the shared buffer. Pooled groups carry an old value until
        /// UploadInstances sets it.
        /// </summary>
        public int offset;
        public float distance;
    }

    /// <summary>Near first, so the depth test rejects what lies behind.</summary>
    private static readonly Comparison<DrawGroup> _nearFirstComparison = static (a, b) => a.distance.CompareTo(b.distance);

    // Sorting with a cached Comparison allocates nothing; an IComparer makes a delegate on every sort.

    /// <summary>Far first; at equal distance the higher sorting order draws later.</summary>
    private static readonly Comparison<TransparentItem> _transparentOrderComparison = static (a, b) =>
    {
        int c = b.distanceSquared.CompareTo(a.distanceSquared);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    private static readonly Comparison<Camera> _cameraOrderComparison = static (a, b) => a.depth.CompareTo(b.depth);
}
