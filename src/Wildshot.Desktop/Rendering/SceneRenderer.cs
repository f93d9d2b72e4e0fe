using System.Numerics;
using Raylib_cs;
using Wildshot.Runtime;
using Camera = Wildshot.Runtime.Camera;
using Color = Wildshot.Runtime.Color;
using Material = Wildshot.Runtime.Material;
using Mesh = Wildshot.Runtime.Mesh;
using Transform = Wildshot.Runtime.Transform;

namespace Wildshot.Desktop.Rendering;

/// <summary>Counts of one drawn frame, for the benchmark and the tests.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Cameras;
    public int CulledObjects;

    public void Clear() => this = default;
}

/// <summary>
/// Draws the running scene: every enabled camera on an active object by ascending depth, each with
/// its viewport, clear mode, field of view and layer mask. Per camera: sky or clear, opaque meshes
/// (renderers sharing a mesh and material drawn instanced), terrain chunks, then transparent meshes,
/// particles and lines back to front. Objects outside the view volume or beyond the fog are skipped.
///
/// The world is left-handed (+Z forward) and OpenGL right-handed, so the view matrix mirrors Z; that
/// turns the winding of every triangle on screen, which is why the 3D passes cull front faces.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Material DefaultMaterial = new("Default");

    private readonly ResourceCache _cache;
    // The world's programs for the fog mode of the frame being drawn (see WorldPrograms).
    private WorldPrograms _world;
    private readonly Dictionary<int, WorldPrograms> _worldPrograms = new();
    // One terrain program per set of layers (how many, how their textures are read), made when a terrain first needs it.
    private readonly Dictionary<TerrainProgramKey, ShaderProgram> _terrainPrograms = new();
    private readonly HashSet<ShaderProgram> _layersApplied = new();
    private readonly TerrainMeshes _terrainMeshes = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TerrainRenderer> _terrains = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<Light> _lights = new();
    private readonly Dictionary<(Mesh, Material, PointLighting), Batch> _batches = new();
    private readonly List<Batch> _usedBatches = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly Vector4[] _pointPositions = new Vector4[PointLights.MaxPerFrame];
    private readonly Vector4[] _pointColors = new Vector4[PointLights.MaxPerFrame];
    private readonly Vector4[] _layerTiling = new Vector4[TerrainRenderer.MaxLayers];
    private readonly Vector4[] _layerTint = new Vector4[TerrainRenderer.MaxLayers];
    private long _frame;
    private long _sceneStartFrame = -1;
    private readonly Wildshot.Runtime.Log _log;

    /// <summary>Frames a new scene draws before what only the old scene used is unloaded.</summary>
    private const int FramesBeforeSweep = 3;

    public SceneRenderer(Wildshot.Runtime.Log log)
    {
        _log = log;
        _cache = new ResourceCache(log);
        _world = WorldProgramsFor(FogModeOf(new RenderSettings()));
    }

    /// <summary>
    /// The programs that draw the world's meshes, made for one fog mode: per-pixel lit (textured surfaces)
    /// and lit per vertex (the rest, fogged per pixel or, where the faces are small, per vertex), each
    /// single and instanced. Made when a frame first needs that mode.
    /// </summary>
    private sealed class WorldPrograms
    {
        public WorldPrograms(int fogMode)
        {
            Lit = new($"lit (fog {fogMode})", ShaderSources.LitVertex, ShaderSources.LitFragment(fogMode), instanced: false);
            LitInstanced = new($"lit instanced (fog {fogMode})", ShaderSources.LitInstancedVertex, ShaderSources.LitFragment(fogMode), instanced: true);
            SunLit = new($"lit by the sun (fog {fogMode})", ShaderSources.LitVertex, ShaderSources.LitFragment(fogMode, pointLights: false), instanced: false);
            SunLitInstanced = new($"lit by the sun instanced (fog {fogMode})", ShaderSources.LitInstancedVertex, ShaderSources.LitFragment(fogMode, pointLights: false), instanced: true);
            VertexLit = VertexLitProgram(fogMode, fogPerVertex: false, instanced: false);
            VertexLitInstanced = VertexLitProgram(fogMode, fogPerVertex: false, instanced: true);
            VertexFogged = VertexLitProgram(fogMode, fogPerVertex: true, instanced: false);
            VertexFoggedInstanced = VertexLitProgram(fogMode, fogPerVertex: true, instanced: true);
            VertexFoggedLights = VertexLitProgram(fogMode, fogPerVertex: true, instanced: false, pointLights: true);
            VertexFoggedLightsInstanced = VertexLitProgram(fogMode, fogPerVertex: true, instanced: true, pointLights: true);
            All = [Lit, LitInstanced, SunLit, SunLitInstanced, VertexLit, VertexLitInstanced, VertexFogged, VertexFoggedInstanced, VertexFoggedLights, VertexFoggedLightsInstanced];
        }

        private static ShaderProgram VertexLitProgram(int fogMode, bool fogPerVertex, bool instanced, bool pointLights = false) =>
            new($"vertex lit{(instanced ? " instanced" : "")} (fog {fogMode}{(fogPerVertex ? " per vertex" : "")}{(pointLights ? ", point lights" : "")})",
                instanced ? VertexLitSources.InstancedVertex(fogMode, fogPerVertex, pointLights) : VertexLitSources.Vertex(fogMode, fogPerVertex, pointLights),
                VertexLitSources.Fragment(fogMode, fogPerVertex), instanced);

        public ShaderProgram Lit { get; }
        public ShaderProgram LitInstanced { get; }

        /// <summary>The per-pixel programs without the point lights, for surfaces none of them reaches.</summary>
        public ShaderProgram SunLit { get; }
        public ShaderProgram SunLitInstanced { get; }
        public ShaderProgram VertexLit { get; }
        public ShaderProgram VertexLitInstanced { get; }
        public ShaderProgram VertexFogged { get; }
        public ShaderProgram VertexFoggedInstanced { get; }
        public ShaderProgram VertexFoggedLights { get; }
        public ShaderProgram VertexFoggedLightsInstanced { get; }
        public ShaderProgram[] All { get; }
    }

    /// <summary>
    /// Longest face edge (metres, after the draw's scale) up to which a mesh lit per vertex is fogged per
    /// vertex. Linear fog interpolated along an edge of length L seen from d metres is off by at most
    /// about L*L / (8d) metres of fog distance: for 30 m and the fog's usual start of 80 m, 1.4 m.
    /// </summary>
    public const float FogPerVertexEdge = 30f;

    /// <summary>Meshes with small faces fogged per vertex (else every mesh lit per vertex is fogged per pixel).</summary>
    public bool FogPerVertex { get; set; } = true;

    /// <summary>Terrain chunks drawn in parts by the textured layers they show (else each chunk reads every texture it has anywhere).</summary>
    public bool SplitTerrain { get; set; } = true;

    /// <summary>
    /// A terrain's chunks drawn as one run: the program, its matrices and layer textures set once, then
    /// each chunk's vertex array drawn (else raylib's DrawMesh per chunk, which binds and unbinds the
    /// program and every texture and recomputes the matrices for each). The software rasteriser checks
    /// its state again after every such change, on the game's thread.
    /// </summary>
    public bool TerrainRun { get; set; } = true;

    /// <summary>A terrain chunk's level of detail by the distance to its box (else to its bounding sphere).</summary>
    public bool TerrainBoxDetail { get; set; } = true;

    /// <summary>
    /// A terrain chunk's skirts drawn only on the sides where they may show (else on all four): towards a
    /// neighbour of another level of detail, one not drawn, or the terrain's border.
    /// </summary>
    public bool SkirtsWhereNeeded { get; set; } = true;

    private static int FogModeOf(RenderSettings settings) => !settings.FogEnabled ? 0 : settings.FogMode == FogMode.Exponential ? 2 : 1;

    private WorldPrograms WorldProgramsFor(int fogMode)
    {
        if (!_worldPrograms.TryGetValue(fogMode, out WorldPrograms? programs))
        {
            programs = new WorldPrograms(fogMode);
            _worldPrograms.Add(fogMode, programs);
        }
        return programs;
    }

    // A terrain program is made for how many layers the terrain has, how it reads the textures of those
    // the chunks it draws show (textured layers a chunk does not show are left out) and the fog mode.
    private readonly record struct TerrainProgramKey(int LayerCount, TerrainReads Reads, int FogMode);

    private int _fogMode;

    private ShaderProgram TerrainProgram(TerrainRenderer terrain, int chunkLayers)
    {
        var key = new TerrainProgramKey(Math.Clamp(terrain.Layers.Count, 1, TerrainRenderer.MaxLayers), TerrainReads.For(terrain, chunkLayers), _fogMode);
        if (!_terrainPrograms.TryGetValue(key, out ShaderProgram? program))
        {
            (string vertex, string fragment) = ShaderSources.Terrain(_fogMode, key.LayerCount, key.Reads);
            program = new ShaderProgram($"terrain ({key.LayerCount} layers, reads {key.Reads.Packed:x}, fog {_fogMode})", vertex, fragment,
                instanced: false, textureSlots: TerrainRenderer.MaxLayers);
            _terrainPrograms.Add(key, program);
        }
        return program;
    }

    public RenderStats Stats;

    /// <summary>The passes drawn; the benchmark switches them off one at a time to measure each.</summary>
    public RenderPass Passes { get; set; } = RenderPass.All;

    private bool Draws(RenderPass pass) => (Passes & pass) != 0;

    /// <summary>Switches a speed-up by its name on the command line; false when there is none of that name.</summary>
    public bool SetLever(string name, bool on)
    {
        switch (name.ToLowerInvariant())
        {
            case "front-to-back": FrontToBack = on; return true;
            case "late-sky": LateSky = on; return true;
            case "overlays-first": OverlaysFirst = on; return true;
            case "terrain-under-first": TerrainUnderFirst = on; return true;
            case "kept-instances": KeepInstanceBuffers = on; return true;
            case "uniform-cache": ShaderProgram.SkipUnchangedUniforms = on; return true;
            case "interface-occlusion": InterfaceOcclusion = on; return true;
            case "vertex-fog": FogPerVertex = on; return true;
            case "split-terrain": SplitTerrain = on; return true;
            case "terrain-run": TerrainRun = on; return true;
            case "terrain-box-detail": TerrainBoxDetail = on; return true;
            case "needed-skirts": SkirtsWhereNeeded = on; return true;
            case "depth-slices": DepthSlices = on; return true;
            case "early-flush": EarlyFlush = on; return true;
            case "untextured-sky": UntexturedSky = on; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Cameras that clear only depth over the world (the weapon's) draw into a slice of the depth range
    /// nearer than the world's instead of clearing the depth buffer (else they clear it).
    /// </summary>
    public bool DepthSlices { get; set; } = true;

    /// <summary>The share of the depth range each overlay camera takes: a 24-bit buffer leaves it some 260,000 steps.</summary>
    public const double DepthSlice = 1.0 / 64;

    /// <summary>The sky behind the world drawn with a program that only interpolates its colours (else raylib's batch shader, which reads a white texture).</summary>
    public bool UntexturedSky { get; set; } = true;

    private readonly ShaderProgram _vertexColor = new("vertex colour", ShaderSources.VertexColorVertex, ShaderSources.VertexColorFragment, instanced: false, textureSlots: 0);

    /// <summary>
    /// The world's triangles are handed to the driver every <see cref="TrianglesPerFlush"/> (see
    /// <see cref="GlFlush"/>) instead of all at the swap.
    /// </summary>
    public bool EarlyFlush { get; set; } = true;

    /// <summary>
    /// Chosen by measurement: a hunting view sends 6,000 to 10,000 triangles, so the frame goes in three
    /// to five parts; fewer parts leave the workers idle longer, more pay each part's start-up.
    /// </summary>
    public const int TrianglesPerFlush = 2000;

    private int _trianglesSinceFlush;

    /// <summary>Counts a draw's triangles, and hands the frame so far to the driver once enough have been sent.</summary>
    private void Sent(int triangles)
    {
        Stats.Triangles += triangles;
        _trianglesSinceFlush += triangles;
        if (EarlyFlush && _trianglesSinceFlush >= TrianglesPerFlush)
        {
            GlFlush.Now();
            _trianglesSinceFlush = 0;
        }
    }

    /// <summary>The world drawn only where solid interface bands (the scope's bars) leave it visible: see <see cref="OpenRect"/>.</summary>
    public bool InterfaceOcclusion { get; set; } = true;

    /// <summary>
    /// The part of the frame the world can show (pixels of the frame being drawn, top-left origin), or null
    /// for all of it; the host sets it each frame from the interface's layout. Cameras draw only inside it.
    /// </summary>
    public (int X, int Y, int Width, int Height)? OpenRect { get; set; }

    /// <summary>Opaque batches drawn nearest first, the ground after them (else in the order the scene holds them).</summary>
    public bool FrontToBack { get; set; } = true;

    /// <summary>The sky drawn after the opaque world, behind it by the depth test, so only the pixels left uncovered pay for it.</summary>
    public bool LateSky { get; set; } = true;

    /// <summary>
    /// Overlay cameras in their depth slices (the weapon's) drawn before the world camera under them, so
    /// that the world's pixels behind the weapon fail the depth test instead of being shaded and covered.
    /// </summary>
    public bool OverlaysFirst { get; set; } = true;

    /// <summary>
    /// A terrain the camera stands over drawn before the rest of the world, its nearest chunks first: it
    /// is the nearest surface of most of the lower half of the view, and its pixels, the largest share of
    /// the frame's, are filled while the rest of the world is still being handed over (else every terrain
    /// is drawn after the opaque batches).
    /// </summary>
    public bool TerrainUnderFirst { get; set; } = true;

    /// <summary>Which untextured opaque surfaces are lit and fogged per vertex (the rest per pixel).</summary>
    public VertexLighting VertexLighting { get; set; } = VertexLighting.All;

    private bool LitPerVertex(Batch batch) => batch.Material.Texture is null && PerVertexFor(batch.OnGround);

    /// <summary>
    /// The program an opaque batch is drawn with: lit per vertex (fogged per vertex where its faces are
    /// small, adding the point lights where they reach it), else per pixel, with the point lights only
    /// where one reaches it.
    /// </summary>
    private ShaderProgram ProgramFor(Batch batch, bool instanced)
    {
        bool perVertex = LitPerVertex(batch) && batch.Lights != PointLighting.PerPixel;
        if (perVertex && FogPerVertex && batch.Mesh.LongestEdge * batch.LargestScale <= FogPerVertexEdge)
        {
            return batch.Lights == PointLighting.PerVertex
                ? (instanced ? _world.VertexFoggedLightsInstanced : _world.VertexFoggedLights)
                : (instanced ? _world.VertexFoggedInstanced : _world.VertexFogged);
        }
        if (perVertex && batch.Lights == PointLighting.None)
            return instanced ? _world.VertexLitInstanced : _world.VertexLit;
        return batch.Lights == PointLighting.None ? (instanced ? _world.SunLitInstanced : _world.SunLit) : (instanced ? _world.LitInstanced : _world.Lit);
    }

    public ResourceCache Cache => _cache;

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Matrices = new Matrix4x4[8];
        public bool OnGround;

        /// <summary>How its instances show the point lights that reach them (the same for all: see LightsFor).</summary>
        public PointLighting Lights;

        /// <summary>The largest scale among this frame's instances.</summary>
        public float LargestScale;

        /// <summary>Distance to the nearest of this frame's instances: batches draw nearest first so hidden pixels fail the depth test early.</summary>
        public float Nearest;
        public int Count;

        public void Add(Matrix4x4 m)
        {
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }
    }

    private readonly record struct TransparentDraw(float Distance, Mesh? Mesh, Material? Material, Matrix4x4 World, ParticleEmitter? Emitter, LineRenderer? Line, bool LightsReach = false);

    /// <param name="DetailScale">
    /// Distances are multiplied by this before choosing a level of detail: 1 for a 60 degree view, less
    /// for a narrower one (a scope's), so what the zoom brings close keeps its near detail.
    /// </param>
    private readonly record struct View(Vector3 Position, Quaternion Rotation, Frustum Frustum, float DrawDistance, Camera Camera, float DetailScale);

    /// <summary>The vertical field of view, in degrees, at which objects switch to their far meshes at their own far distance.</summary>
    public const float DetailFieldOfView = 60f;

    /// <summary>Draws the active scene into the current frame buffer of the given size.</summary>
    public void Render(Engine engine, int width, int height)
    {
        Stats.Clear();
        InstanceUploads = 0;
        _trianglesSinceFlush = 0;
        _frame++;
        _cache.BeginFrame();
        Scene scene = engine.ActiveScene;
        Collect(scene);

        int first = OrderViews(_cameras);
        if (_cameras.Count == 0)
            GlClear.Background(Raylib_cs.Color.Black);
        _frameWidth = width;
        _frameHeight = height;
        _open = InterfaceOcclusion ? OpenRect : null;
        if (_open is { Width: <= 0 } or { Height: <= 0 })
            first = _cameras.Count;
        ScissorTo(0, 0, width, height);
        // Overlay cameras this frame drawn into slices of the depth range.
        int overlays = 0;
        for (int i = first + 1; i < _cameras.Count && DepthSlices && GlDepthRange.Available; i++)
        {
            if (_cameras[i].Clear == CameraClear.DepthOnly)
                overlays++;
        }
        int overlay = 0;
        if (OverlaysFirst && overlays > 0 && overlays == _cameras.Count - first - 1 && Draws(RenderPass.WeaponCamera))
        {
            // Every later camera is an overlay in its own slice, nearer than the world camera's: the world
            // camera clears, the overlays draw, and the world behind them finds their pixels already nearer.
            DrawCamera(scene.Render, _cameras[first], width, height, inSlice: false, clearOnly: true);
            for (int i = first + 1; i < _cameras.Count; i++)
                DrawInSlice(scene.Render, _cameras[i], overlays - ++overlay, isOverlay: true, cleared: true, width, height);
            DrawInSlice(scene.Render, _cameras[first], overlays, isOverlay: false, cleared: true, width, height);
        }
        else
        {
            for (int i = first; i < _cameras.Count; i++)
            {
                bool isOverlay = i > first && _cameras[i].Clear == CameraClear.DepthOnly;
                if (isOverlay && !Draws(RenderPass.WeaponCamera))
                    continue;
                // Overlays take slices of the depth range nearest the eye, the later the nearer; the rest share what is behind them.
                int slice = isOverlay ? overlays - ++overlay : overlays;
                if (overlays > 0)
                    DrawInSlice(scene.Render, _cameras[i], slice, isOverlay, cleared: isOverlay, width, height);
                else
                    DrawCamera(scene.Render, _cameras[i], width, height, inSlice: false);
            }
        }
        if (overlays > 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlDepthRange.Set(0, 1);
        }
        if (_open is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        _open = null;
        Stats.Cameras = _cameras.Count - first;

        Color tint = scene.Render.ScreenTint;
        if (tint != Color.White)
        {
            Raylib.BeginBlendMode(BlendMode.Multiplied);
            Raylib.DrawRectangle(0, 0, width, height, ToRaylib(tint with { A = 1 }));
            Raylib.EndBlendMode();
        }
        if (_sceneStartFrame >= 0 && _frame - _sceneStartFrame >= FramesBeforeSweep)
        {
            _cache.UnloadNotUsedSince(_sceneStartFrame);
            _batches.Clear();
            SweepInstanceBuffers(all: true);
            _sceneStartFrame = -1;
            string collected = SceneMemory.GiveBack();
            _log.Info("render", $"Scene '{scene.Name}' runs with {_cache.MeshCount} meshes and {_cache.TextureCount} textures on the GPU; {collected}.");
        }
        else if (_frame % 60 == 0)
        {
            _cache.UnloadUnused();
            SweepInstanceBuffers(all: false);
        }
    }

    // A camera drawn in a slice of the depth range: an overlay's own slice, else everything behind the
    // overlays. An overlay needs no clear in its slice; the world camera none when it cleared before them.
    private void DrawInSlice(RenderSettings settings, Camera camera, int slice, bool isOverlay, bool cleared, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        GlDepthRange.Set(slice * DepthSlice, isOverlay ? (slice + 1) * DepthSlice : 1);
        DrawCamera(settings, camera, width, height, inSlice: cleared);
    }

    /// <summary>Call when a new scene starts: a few frames later, meshes and textures only the old scene drew are unloaded.</summary>
    public void SceneStarted() => _sceneStartFrame = _cache.Frame + 1;

    /// <summary>
    /// Sorts cameras by depth (stable: equal depths keep scene order) and returns the index of the first
    /// one to draw: a camera that replaces lower views and covers the whole window (a scope) hides every
    /// camera below it, so they are not drawn at all.
    /// </summary>
    public static int OrderViews(List<Camera> cameras)
    {
        ListSort.StableByKey(cameras, static c => c.Depth);
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            if (cameras[i].ReplacesLowerViews && CoversWindow(cameras[i].Viewport))
                return i;
        }
        return 0;
    }

    private static bool CoversWindow(Vector4 v) => v.X <= 0 && v.Y <= 0 && v.X + v.Z >= 1 && v.Y + v.W >= 1;

    private void Collect(Scene scene)
    {
        _cameras.Clear();
        _renderers.Clear();
        _terrains.Clear();
        _emitters.Clear();
        _lines.Clear();
        _lights.Clear();
        foreach (SceneObject root in scene.RootObjects)
            CollectFrom(root);
    }

    private void CollectFrom(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (Component c in obj.Components)
        {
            if (!c.Enabled || c.IsRemoved)
                continue;
            switch (c)
            {
                case MeshRenderer r: _renderers.Add(r); break;
                case TerrainRenderer t: _terrains.Add(t); break;
                case ParticleEmitter p: _emitters.Add(p); break;
                case LineRenderer l: _lines.Add(l); break;
                case Camera cam: _cameras.Add(cam); break;
                case Light light: _lights.Add(light); break;
            }
        }
        foreach (Transform child in obj.Transform.Children)
            CollectFrom(child.Object);
    }

    /// <summary>Draws a camera's view.</summary>
    /// <param name="inSlice">Drawn into a slice of the depth range that needs no clear (an overlay's own, or the world's when it cleared before its overlays).</param>
    /// <param name="clearOnly">Clears the camera's rectangle (and draws the sky there when the sky is not drawn last) and nothing else.</param>
    private void DrawCamera(RenderSettings settings, Camera camera, int width, int height, bool inSlice, bool clearOnly = false)
    {
        Vector4 vp = camera.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vp.X, 0, 1) * width);
        int y = (int)MathF.Round(Math.Clamp(vp.Y, 0, 1) * height);
        int w = Math.Min((int)MathF.Round(Math.Clamp(vp.Z, 0, 1) * width), width - x);
        int h = Math.Min((int)MathF.Round(Math.Clamp(vp.W, 0, 1) * height), height - y);
        if (w <= 0 || h <= 0)
            return;
        bool sub = w < width || h < height;
        Transform t = camera.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;

        if (!inSlice)
            Clear(settings, camera, x, y, w, h, sub, rotation, height);
        if (clearOnly)
            return;

        float drawDistance = camera.FarClip;
        if (settings.FogEnabled)
        {
            float fogEnd = settings.FogMode == FogMode.Exponential ? MathF.Min(settings.FogEnd, 2.6f / MathF.Max(settings.FogDensity, 1e-5f)) : settings.FogEnd;
            drawDistance = MathF.Min(drawDistance, fogEnd);
        }
        float near = Math.Max(camera.NearClip, 0.001f);
        float far = Math.Max(drawDistance, near * 2);
        Matrix4x4 view = ViewMath.View(position, rotation);
        Matrix4x4 projection = ViewMath.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), w / (float)h, near, far);
        Matrix4x4 viewProjection = view * projection;
        float detailScale = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f) / MathF.Tan(DetailFieldOfView * MathF.PI / 360f);
        var frame = new View(position, rotation, Frustum.FromViewProjection(viewProjection), drawDistance, camera, detailScale);

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, height - y - h, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        SetSceneUniforms(settings, position, frame.Frustum);
        _terrainsUnder.Clear();
        if (Draws(RenderPass.Ground))
            DrawTerrains(frame, under: true);
        DrawOpaque(frame);
        if (Draws(RenderPass.Ground))
            DrawTerrains(frame, under: false);
        if (camera.Clear == CameraClear.Sky && Draws(RenderPass.Sky) && LateSky)
            DrawSkyBehind(settings, frame, y, h, w / (float)h, far);
        if (Draws(RenderPass.Transparent))
            DrawTransparent(frame);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        // Back to the whole window at its size now: the library's own framebuffer size is the one the
        // window opened with and is not updated when the window is resized or goes fullscreen.
        Rlgl.Viewport(0, 0, width, height);
    }

    // The frame's open rectangle while its cameras draw, and the frame's size (the GL counts rows from the bottom).
    private (int X, int Y, int Width, int Height)? _open;
    private int _frameWidth, _frameHeight;

    /// <summary>Scissors drawing to a rectangle (top-left origin) within the open rectangle; off when that is the whole frame.</summary>
    private void ScissorTo(int x, int y, int w, int h)
    {
        int x1 = x + w, y1 = y + h;
        bool whole = x <= 0 && y <= 0 && x1 >= _frameWidth && y1 >= _frameHeight;
        if (_open is { } open)
        {
            x = Math.Max(x, open.X);
            y = Math.Max(y, open.Y);
            x1 = Math.Min(x1, open.X + open.Width);
            y1 = Math.Min(y1, open.Y + open.Height);
            whole = false;
        }
        if (whole)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, _frameHeight - y1, Math.Max(x1 - x, 0), Math.Max(y1 - y, 0));
    }

    private void Clear(RenderSettings settings, Camera camera, int x, int y, int w, int h, bool sub, Quaternion rotation, int height)
    {
        if (camera.Clear == CameraClear.Nothing)
            return;
        Rlgl.DrawRenderBatchActive();
        if (sub)
            ScissorTo(x, y, w, h);
        if (camera.Clear == CameraClear.DepthOnly)
            GlClear.DepthOnly();
        else
        {
            Color background = camera.Clear == CameraClear.Sky ? settings.SkyHorizonColor : camera.BackgroundColor;
            Color32 c = background.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            GlClear.Everything();
        }
        if (sub)
            ScissorTo(0, 0, _frameWidth, height);
        if (camera.Clear == CameraClear.Sky && Draws(RenderPass.Sky) && !LateSky)
            DrawSky(settings, camera, x, y, w, h, rotation);
    }

    /// <summary>A vertical gradient from the sky colour above to the horizon colour at the horizon line, which follows the camera's pitch.</summary>
    private void DrawSky(RenderSettings settings, Camera camera, int x, int y, int w, int h, Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1, 1));
        float halfFov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f;
        float horizon = y + h * 0.5f + MathF.Tan(pitch) / MathF.Tan(halfFov) * h * 0.5f;
        float gradientTop = horizon - h;
        Raylib_cs.Color top = ToRaylib(settings.SkyTopColor), low = ToRaylib(settings.SkyHorizonColor);
        int skyEnd = (int)Math.Clamp(horizon, y, y + h);
        if (gradientTop > y)
            Raylib.DrawRectangle(x, y, w, (int)Math.Min(gradientTop, y + h) - y, top);
        if (skyEnd > y && horizon > y)
        {
            // Only the part of the gradient inside the viewport is drawn; its top colour is the gradient's colour there.
            float start = MathF.Max(gradientTop, y);
            float t0 = (start - gradientTop) / h;
            Raylib_cs.Color startColor = ToRaylib(Color.Lerp(settings.SkyTopColor, settings.SkyHorizonColor, t0));
            Raylib.DrawRectangleGradientV(x, (int)start, w, skyEnd - (int)start, startColor, low);
        }
        Rlgl.DrawRenderBatchActive();
        Stats.DrawCalls++;
    }

    /// <summary>
    /// The same gradient as <see cref="DrawSky"/>, drawn after the opaque world on a plane just inside
    /// the far clip, so the depth test leaves it only the pixels nothing covers. Below the horizon the
    /// clear colour is the sky already.
    /// </summary>
    private void DrawSkyBehind(RenderSettings settings, View view, int y, int h, float aspect, float far)
    {
        Quaternion rotation = view.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1, 1));
        float halfFov = Math.Clamp(view.Camera.FieldOfView, 1f, 179f) * MathF.PI / 360f;
        float horizon = y + h * 0.5f + MathF.Tan(pitch) / MathF.Tan(halfFov) * h * 0.5f;
        float gradientTop = horizon - h;
        if (horizon <= y)
            return;
        float tanY = MathF.Tan(halfFov), tanX = tanY * aspect * 1.05f;
        float depth = far * 0.98f;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation), up = Vector3.Transform(Vector3.UnitY, rotation);
        float bottom = MathF.Min(horizon, y + h), top = y;

        // A band of screen rows from r0 to r1 (window pixels, top down), coloured c0 at r0 and c1 at r1.
        void Band(float r0, float r1, Color c0, Color c1)
        {
            if (r1 <= r0)
                return;
            float s0 = 1 - 2 * (r0 - y) / h, s1 = 1 - 2 * (r1 - y) / h;
            Vector3 Corner(float sx, float sy) => view.Position + (forward + right * (sx * tanX) + up * (sy * tanY)) * depth;
            Color32 a = c0.ToColor32(), b = c1.ToColor32();
            Rlgl.Color4ub(a.R, a.G, a.B, 255);
            Vertex(Corner(-1, s0), 0, 0);
            Rlgl.Color4ub(b.R, b.G, b.B, 255);
            Vertex(Corner(-1, s1), 0, 1);
            Vertex(Corner(1, s1), 1, 1);
            Rlgl.Color4ub(a.R, a.G, a.B, 255);
            Vertex(Corner(1, s0), 1, 0);
        }

        Color Gradient(float row) => Color.Lerp(settings.SkyTopColor, settings.SkyHorizonColor, Math.Clamp((row - gradientTop) / h, 0, 1));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        if (UntexturedSky)
            Raylib.BeginShaderMode(_vertexColor.Shader);
        Rlgl.SetTexture(_cache.WhiteTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float split = Math.Clamp(gradientTop, top, bottom);
        Band(top, split, settings.SkyTopColor, settings.SkyTopColor);
        Band(split, bottom, Gradient(split), Gradient(bottom));
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (UntexturedSky)
            Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Stats.DrawCalls++;
        Stats.Triangles += 4;
    }

    private void SetSceneUniforms(RenderSettings settings, Vector3 cameraPosition, Frustum frustum)
    {
        Vector3 sunDirection = new(0, -1, 0);
        Vector3 sunColor = Vector3.Zero;
        foreach (Light light in _lights)
        {
            if (light.Kind != LightKind.Directional)
                continue;
            sunDirection = Vector3.Normalize(light.Transform.Forward);
            sunColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            break;
        }
        _fogMode = FogModeOf(settings);
        _world = WorldProgramsFor(_fogMode);
        ShaderProgram[] programs = _world.All;
        Vector4 fog = new(settings.FogStart, settings.FogEnd, settings.FogDensity, _fogMode);
        Vector3 fogColor = new(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        Vector3 ambient = new(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        int points = PointLights.Nearest(_lights, cameraPosition, frustum, _pointPositions, _pointColors);
        _pointCount = points;
        foreach (ShaderProgram p in programs)
        {
            p.Set("pointLightPositions", _pointPositions);
            p.Set("pointLightColors", _pointColors);
            p.Set("pointLightCount", (float)points);
        }
        _lightAndFog = (sunDirection, sunColor, ambient, fog, fogColor, cameraPosition);
        foreach (ShaderProgram p in programs)
            SetLightAndFog(p);
    }

    // The view's sun, ambient light and fog, for the programs drawn with it (terrain programs get them on first use).
    private (Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector4 Fog, Vector3 FogColor, Vector3 CameraPosition) _lightAndFog;

    private void SetLightAndFog(ShaderProgram p)
    {
        p.Set("sunDirection", _lightAndFog.SunDirection);
        p.Set("sunColor", _lightAndFog.SunColor);
        p.Set("ambientColor", _lightAndFog.Ambient);
        p.Set("fogParams", _lightAndFog.Fog);
        p.Set("fogColor", _lightAndFog.FogColor);
        p.Set("cameraPosition", _lightAndFog.CameraPosition);
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    private void DrawOpaque(View view)
    {
        _transparent.Clear();
        _usedBatches.Clear();
        foreach (MeshRenderer r in _renderers)
        {
            Mesh? mesh = r.Mesh;
            if (mesh is null || !view.Camera.SeesLayer(r.Object.Layer))
                continue;
            if (!Draws(r.Object.Layer == Layers.Terrain ? RenderPass.Ground : RenderPass.Opaque))
                continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            Vector3 center = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = MaxScale(world);
            float radius = mesh.BoundsRadius * scale;
            float distance = Vector3.Distance(center, view.Position);
            if (distance - radius > view.DrawDistance || (r.CullDistance > 0 && distance - radius > r.CullDistance) || !view.Frustum.Intersects(center, radius))
            {
                Stats.CulledObjects++;
                continue;
            }
            if (r.FarMesh is not null && distance * view.DetailScale > r.FarDistance)
            {
                mesh = r.FarMesh;
                if (r.FarMeshFacesCamera)
                    world = ViewMath.FacingAboutUp(world, view.Position);
            }
            Material material = r.Material ?? DefaultMaterial;
            if (material.Transparent)
            {
                _transparent.Add(new TransparentDraw(distance, mesh, material, world, null, null, AnyLightReaches(material, center, radius)));
                continue;
            }
            bool onGround = r.Object.Layer == Layers.Terrain;
            // Instances a point light reaches are drawn apart from the rest, with a program that shows it.
            PointLighting lights = LightsFor(mesh, material, center, radius, scale, onGround);
            if (!_batches.TryGetValue((mesh, material, lights), out Batch? batch))
            {
                batch = new Batch { Mesh = mesh, Material = material, Lights = lights };
                _batches.Add((mesh, material, lights), batch);
            }
            if (batch.Count == 0)
            {
                _usedBatches.Add(batch);
                batch.OnGround = onGround;
                batch.Nearest = float.MaxValue;
                batch.LargestScale = 0;
            }
            batch.LargestScale = MathF.Max(batch.LargestScale, scale);
            batch.Nearest = MathF.Min(batch.Nearest, MathF.Max(distance - radius, 0));
            batch.Add(Matrix4x4.Transpose(world));
        }
        if (FrontToBack)
            _usedBatches.Sort(NearerFirst);
        foreach (Batch batch in _usedBatches)
        {
            ResourceCache.GpuMesh? gpu = _cache.Get(batch.Mesh);
            if (gpu is not null)
            {
                bool instanced = batch.Count > 1;
                ShaderProgram program = ProgramFor(batch, instanced);
                ApplyMaterial(program, batch.Material);
                if (batch.Material.DoubleSided)
                    Rlgl.DisableBackfaceCulling();
                if (instanced && KeepInstanceBuffers && gpu.Mesh.VaoId != 0)
                    DrawInstancedKept(gpu, program, batch, view.Camera);
                else if (instanced)
                    Raylib.DrawMeshInstanced(gpu.Mesh, program.Material, batch.Matrices, batch.Count);
                else
                    Raylib.DrawMesh(gpu.Mesh, program.Material, batch.Matrices[0]);
                if (batch.Material.DoubleSided)
                    Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Sent(batch.Mesh.TriangleCount * batch.Count);
            }
            batch.Count = 0;
        }
        if (_batches.Count > 4096)
        {
            _batches.Clear();
            SweepInstanceBuffers(all: true);
        }
    }

    private void ApplyMaterial(ShaderProgram program, Material material)
    {
        program.SetMap(0, _cache.Get(material.Texture), material.Color);
        program.Set("uvTransform", new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y));
        program.Set("emission", new Vector3(material.Emission.R, material.Emission.G, material.Emission.B));
        program.Set("litAmount", material.Lit ? 1f : 0f);
        program.Set("fogAmount", material.Fogged ? 1f : 0f);
    }

    // Terrains the camera stands over (when those go first; noted for the second call), else the others.
    private void DrawTerrains(View view, bool under)
    {
        foreach (TerrainRenderer terrain in _terrains)
        {
            if (terrain.SamplesX < 2 || !view.Camera.SeesLayer(terrain.Object.Layer))
                continue;
            Matrix4x4 world = terrain.Transform.LocalToWorld;
            bool first = under ? TerrainUnderFirst && IsOver(terrain, world, view.Position) : _terrainsUnder.Contains(terrain);
            if (first != under)
                continue;
            if (first)
                _terrainsUnder.Add(terrain);
            float scale = MaxScale(world);
            _layersApplied.Clear();
            float chunkSize = terrain.ChunkCells * terrain.CellSize * scale;
            _chunkOrder.Clear();
            (int gridX, int gridZ) = TerrainMeshes.GridSize(terrain);
            if (_chunkLevels.Length < gridX * gridZ)
                _chunkLevels = new int[gridX * gridZ];
            Array.Fill(_chunkLevels, -1, 0, gridX * gridZ);
            foreach (TerrainMeshes.Chunk chunk in _terrainMeshes.ChunksOf(terrain))
            {
                Vector3 center = Vector3.Transform(chunk.LocalCenter, world);
                float radius = chunk.Radius * scale;
                float edgeDistance = Vector3.Distance(center, view.Position) - radius;
                if (edgeDistance > view.DrawDistance || !view.Frustum.Intersects(center, radius))
                {
                    Stats.CulledObjects++;
                    continue;
                }
                int level = TerrainMeshes.LevelFor(DetailDistance(chunk, world, view.Position, edgeDistance) * view.DetailScale, chunkSize);
                _chunkOrder.Add((edgeDistance, chunk, level));
                _chunkLevels[chunk.GridZ * gridX + chunk.GridX] = level;
            }
            if (first)
                ListSort.StableByKey(_chunkOrder, static c => c.Distance);
            foreach ((float _, TerrainMeshes.Chunk chunk, int level) in _chunkOrder)
                DrawChunk(terrain, world, chunk, level, SkirtsFor(chunk, level, gridX, gridZ));
            // A run holds this terrain's transform.
            EndTerrainRun();
        }
    }

    private readonly List<(float Distance, TerrainMeshes.Chunk Chunk, int Level)> _chunkOrder = new();

    // The level each chunk of the terrain being drawn has in this view (-1: not drawn), by grid cell.
    private int[] _chunkLevels = Array.Empty<int>();

    // Bit k set where side k of the chunk needs its skirt: towards the terrain's border, a chunk not
    // drawn, or one drawn at another level. Where the neighbour has the same level the two edges are
    // made of the same samples, so they meet exactly.
    private int SkirtsFor(TerrainMeshes.Chunk chunk, int level, int gridX, int gridZ)
    {
        if (!SkirtsWhereNeeded)
            return 0xF;
        int mask = 0;
        for (int k = 0; k < TerrainMeshes.Sides.Count; k++)
        {
            TerrainMeshes.ChunkSide side = TerrainMeshes.Sides[k];
            int x = chunk.GridX + side.StepX, z = chunk.GridZ + side.StepZ;
            if (x < 0 || z < 0 || x >= gridX || z >= gridZ || _chunkLevels[z * gridX + x] != level)
                mask |= 1 << k;
        }
        return mask;
    }

    // How far a chunk is for its level of detail: from the camera to the nearest point of its box, or
    // to its bounding sphere, which reaches well in front of a square chunk's edges and corners.
    private float DetailDistance(TerrainMeshes.Chunk chunk, in Matrix4x4 world, Vector3 eye, float sphereDistance)
    {
        if (!TerrainBoxDetail)
            return sphereDistance;
        return ViewMath.DistanceToBox(eye, chunk.LocalMin, chunk.LocalMax, world);
    }

    // The terrains of this camera's view drawn before the opaque batches.
    private readonly List<TerrainRenderer> _terrainsUnder = new();

    // Whether a point is above or below the terrain's rectangle (its transform's rotation and scale taken in).
    private static bool IsOver(TerrainRenderer terrain, Matrix4x4 world, Vector3 point)
    {
        if (!Matrix4x4.Invert(world, out Matrix4x4 toLocal))
            return false;
        Vector3 local = Vector3.Transform(point, toLocal) - terrain.Origin;
        float width = (terrain.SamplesX - 1) * terrain.CellSize, depth = (terrain.SamplesZ - 1) * terrain.CellSize;
        return local.X >= 0 && local.X <= width && local.Z >= 0 && local.Z <= depth;
    }

    private void DrawChunk(TerrainRenderer terrain, Matrix4x4 world, TerrainMeshes.Chunk chunk, int level, int skirts)
    {
        if (!SplitTerrain)
        {
            DrawTerrainPart(terrain, world, new TerrainMeshes.Part(chunk.Meshes[level], chunk.LayersPresent, chunk.Ends[level]), skirts);
            return;
        }
        foreach (TerrainMeshes.Part part in chunk.Parts[level])
            DrawTerrainPart(terrain, world, part, skirts);
    }

    private void DrawTerrainPart(TerrainRenderer terrain, Matrix4x4 world, TerrainMeshes.Part part, int skirts)
    {
        ResourceCache.GpuMesh? gpu = _cache.Get(part.Mesh);
        if (gpu is null)
            return;
        ShaderProgram program = TerrainProgram(terrain, part.LayersPresent);
        if (_layersApplied.Add(program))
        {
            // Setting uniforms switches programs: a run in progress is bound again after.
            EndTerrainRun();
            SetLightAndFog(program);
            ApplyLayers(program, terrain);
        }
        if (TerrainRun && gpu.Mesh.VaoId != 0 && part.Mesh.Indices.Length > 0)
        {
            if (_runProgram != program)
                StartTerrainRun(program, world);
            Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
            // The surface, then the skirts asked for: ranges that follow each other go in one draw.
            int[] ends = part.Ends;
            int start = 0, end = ends[0];
            for (int k = 0; k < TerrainMeshes.Sides.Count; k++)
            {
                if ((skirts & (1 << k)) == 0)
                    continue;
                if (end != ends[k])
                {
                    DrawRange(start, end);
                    start = ends[k];
                }
                end = ends[k + 1];
            }
            DrawRange(start, end);
        }
        else
        {
            EndTerrainRun();
            Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(world));
            Stats.DrawCalls++;
            Sent(part.Mesh.TriangleCount);
        }
    }

    private unsafe void DrawRange(int start, int end)
    {
        if (end <= start)
            return;
        Rlgl.DrawVertexArrayElements(start, end - start, null);
        Stats.DrawCalls++;
        Sent((end - start) / 3);
    }

    // The program of the terrain run being drawn (null between runs) and the texture units it bound.
    private ShaderProgram? _runProgram;
    private int _runUnits;

    // What raylib's DrawMesh sets before each draw that the terrain's shaders read (the model, normal and
    // mvp matrices and the layer samplers), set once for a run of chunks with the same program and transform.
    private unsafe void StartTerrainRun(ShaderProgram program, Matrix4x4 world)
    {
        EndTerrainRun();
        Shader shader = program.Shader;
        Rlgl.EnableShader(shader.Id);
        Matrix4x4 model = Raymath.MatrixMultiply(Matrix4x4.Transpose(world), Rlgl.GetMatrixTransform());
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, model);
        SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, mvp);
        for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
        {
            int slot = ShaderProgram.MapSlot(i);
            uint texture = program.Material.Maps[slot].Texture.Id;
            int samplerLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot];
            if (texture == 0 || samplerLoc == -1)
                continue;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            _runUnits |= 1 << slot;
        }
        _runProgram = program;
    }

    private static unsafe void SetMatrix(Shader shader, ShaderLocationIndex index, Matrix4x4 value)
    {
        int loc = shader.Locs[(int)index];
        if (loc != -1)
            Rlgl.SetUniformMatrix(loc, value);
    }

    /// <summary>Leaves the GL as raylib's DrawMesh does after a draw: no texture, vertex array or program bound.</summary>
    private void EndTerrainRun()
    {
        if (_runProgram is null)
            return;
        for (int slot = 0; _runUnits != 0; slot++, _runUnits >>= 1)
        {
            if ((_runUnits & 1) == 0)
                continue;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _runProgram = null;
    }

    private void ApplyLayers(ShaderProgram program, TerrainRenderer terrain)
    {
        for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
        {
            TerrainLayer? layer = i < terrain.Layers.Count ? terrain.Layers[i] : null;
            float repeat = layer is null ? 1 : 1f / MathF.Max(layer.TileSize, 0.01f);
            Vector2 offset = layer?.TileOffset ?? Vector2.Zero;
            _layerTiling[i] = new Vector4(repeat, repeat, offset.X, offset.Y);
            _layerTint[i] = (layer?.Tint ?? Color.White).ToVector4();
            program.SetMap(ShaderProgram.MapSlot(i), _cache.Get(layer?.Texture), Color.White);
        }
        program.Set("layerTiling", _layerTiling);
        program.Set("layerTint", _layerTint);
    }

    private void DrawTransparent(View view)
    {
        foreach (ParticleEmitter emitter in _emitters)
        {
            if (emitter.ParticleCount == 0 || !view.Camera.SeesLayer(emitter.Object.Layer))
                continue;
            float distance = Vector3.Distance(emitter.Transform.Position, view.Position);
            if (distance > view.DrawDistance + 20)
                continue;
            _transparent.Add(new TransparentDraw(distance, null, null, default, emitter, null));
        }
        foreach (LineRenderer line in _lines)
        {
            if (!view.Camera.SeesLayer(line.Object.Layer))
                continue;
            Vector3 middle = (line.WorldStart + line.WorldEnd) * 0.5f;
            _transparent.Add(new TransparentDraw(Vector3.Distance(middle, view.Position), null, null, default, null, line));
        }
        if (_transparent.Count == 0)
            return;
        _transparent.Sort(FartherFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Vector3 right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        foreach (TransparentDraw draw in _transparent)
        {
            if (draw.Mesh is not null && draw.Material is not null)
            {
                ResourceCache.GpuMesh? gpu = _cache.Get(draw.Mesh);
                if (gpu is null)
                    continue;
                ShaderProgram program = draw.LightsReach ? _world.Lit : _world.SunLit;
                ApplyMaterial(program, draw.Material);
                if (draw.Material.DoubleSided)
                    Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(draw.World));
                Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Sent(draw.Mesh.TriangleCount);
            }
            else if (draw.Emitter is not null)
                DrawParticles(draw.Emitter, view, right, up);
            else if (draw.Line is not null)
                DrawLine(draw.Line, view.Position);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // The ground goes last: it lies behind nearly everything standing on it, and it hides little.
    private static readonly Comparison<Batch> NearerFirst = (a, b) =>
        a.OnGround != b.OnGround ? a.OnGround.CompareTo(b.OnGround) : a.Nearest.CompareTo(b.Nearest);

    private static readonly Comparison<TransparentDraw> FartherFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>
    /// Particles whose quad would span more than this share of the view's height start to fade, and are
    /// gone by <see cref="ParticleFadeEnd"/>: smoke the eye is in or right in front of it (a shell bursting
    /// at the player's feet) hides everything anyway, and every layer of it costs the pixels of the whole
    /// screen (thirty puffs took a software-rendered frame from 4 to 30 ms).
    /// </summary>
    public const float ParticleFadeStart = 0.5f;

    /// <summary>The span of the view's height at which a particle is gone.</summary>
    public const float ParticleFadeEnd = 1f;

    /// <summary>How much of its alpha a particle keeps: 1 while its quad spans at most <see cref="ParticleFadeStart"/> of the view's height.</summary>
    internal static float ParticleNearFade(float halfSize, float depth, float tanHalfFieldOfView)
    {
        if (depth <= 0)
            return 0;
        float span = halfSize / (depth * tanHalfFieldOfView);
        return Math.Clamp((ParticleFadeEnd - span) / (ParticleFadeEnd - ParticleFadeStart), 0, 1);
    }

    private void DrawParticles(ParticleEmitter emitter, View view, Vector3 right, Vector3 up)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (emitter.Additive)
            Rlgl.SetBlendMode(BlendMode.Additive);
        Texture2D texture = _cache.Get(emitter.Texture);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        float tanHalf = MathF.Tan(Math.Clamp(view.Camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        int drawn = 0;
        foreach (ref readonly Particle p in emitter.Particles)
        {
            float t = Math.Clamp(p.Age / p.Lifetime, 0, 1);
            float half = 0.5f * (emitter.StartSize + (emitter.EndSize - emitter.StartSize) * t);
            Color32 c = Color.Lerp(emitter.StartColor, emitter.EndColor, t).ToColor32();
            float fade = ParticleNearFade(half, Vector3.Dot(p.Position - view.Position, forward), tanHalf);
            // Both blends (alpha and additive) weigh the colour by its alpha.
            byte alpha = (byte)(c.A * fade);
            if (alpha == 0)
                continue;
            Vector3 r = right * half, u = up * half;
            Rlgl.Color4ub(c.R, c.G, c.B, alpha);
            Vertex(p.Position - r + u, 0, 0);
            Vertex(p.Position - r - u, 0, 1);
            Vertex(p.Position + r - u, 1, 1);
            Vertex(p.Position + r + u, 1, 0);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (emitter.Additive)
            Rlgl.SetBlendMode(BlendMode.Alpha);
        Stats.DrawCalls++;
        Stats.Triangles += drawn * 2;
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        Vector3 a = line.WorldStart, b = line.WorldEnd;
        Vector3 along = b - a;
        Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-12f)
            return;
        side = Vector3.Normalize(side) * (line.Width * 0.5f);
        Color32 ca = line.StartColor.ToColor32(), cb = line.EndColor.ToColor32();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_cache.WhiteTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Vertex(a - side, 0, 0);
        Vertex(a + side, 0, 1);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Vertex(b + side, 1, 1);
        Vertex(b - side, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Stats.DrawCalls++;
        Stats.Triangles += 2;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        Color32 b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        SweepInstanceBuffers(all: true);
        _cache.Dispose();
        foreach (WorldPrograms programs in _worldPrograms.Values)
        {
            foreach (ShaderProgram program in programs.All)
                program.Dispose();
        }
        foreach (ShaderProgram program in _terrainPrograms.Values)
            program.Dispose();
        _vertexColor.Dispose();
    }
}
