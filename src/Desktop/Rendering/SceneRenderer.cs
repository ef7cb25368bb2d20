using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: sky gradient, then every visible renderer lit by the sun with
/// soft ambient light, shadows from a depth map and fog towards the horizon. The world is left-handed and
/// GL is right-handed: the view matrix mirrors Z, which keeps the picture the right way round and turns
/// front faces (clockwise) into GL's clockwise ones, so the cull side is swapped while drawing.
/// PERF: on a software GL the frame is bound by the triangles sent, so pieces that cannot show are left out of
/// each pass (outside the view, outside the sun's box) and round pieces drawn small use their low-detail twins.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    internal const int ShadowSize = 1024;
    // The sun's box holds what the camera sees up to this far ahead, from this far below the eye to this far above it:
    // the ground, the enemies and the trees that can show a shadow. Its sides are sized in steps of whole units.
    internal const float ShadowReach = 45f;
    internal const float ShadowBelow = 6f;
    internal const float ShadowAbove = 8f;
    // The sun's box starts this far from the middle of what it holds, towards the sun, and is this deep.
    private const float ShadowBack = 80f;
    private const float ShadowDepth = 128f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    // A round piece is drawn by the coarsest twin whose outline stays within about 1.2 px of the full shape's: a
    // regular n-gon D px across strays from its circle by D/2 (1 - cos(180°/n)), so 4 segments serve below 8 px across
    // (screen pixels, or shadow-map texels), 8 below 30, 12 below 70 and the full 16 above. In the sun's map the
    // coarsest twin serves below 30 texels: its facets are still under 8, and a shadow shows no facets.
    private const float LowestDetailPixels = 8f;
    private const float LowDetailPixels = 30f;
    private const float MiddleDetailPixels = 70f;

    /// <summary>
    /// A piece as gathered from the scene: its GPU mesh in full detail and in its coarser twins (by level, see
    /// Mesh.Coarser), its look, where it is, its bounding sphere and the lowest point of its bounding box.
    /// </summary>
    private readonly record struct Piece(RlMesh Full, RlMesh Middle, RlMesh Low, RlMesh Lowest, Tamerok.Platform.Material Material, Matrix4x4 World, Vector3 Centre, float Radius, float Bottom, bool Casts);

    private sealed class FarFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Depth.CompareTo(a.Depth);
    }

    private sealed class NearFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.Depth.CompareTo(b.Depth);
    }

    /// <summary>How a batch of opaque pieces is drawn: pieces whose materials look alike share one.</summary>
    private readonly record struct Look(Tamerok.Platform.Texture? Texture, Tamerok.Platform.Color Color, bool Unlit);

    private sealed class LookBatch(Tamerok.Platform.Material material)
    {
        public readonly Tamerok.Platform.Material Material = material;
        public readonly List<DrawItem> Pieces = [];
        public readonly BatchMesh Mesh = new(textured: true);
        public int LastUsed = -1;
        public float Nearest;
    }

    private sealed class NearestLookFirst : IComparer<LookBatch>
    {
        public int Compare(LookBatch? a, LookBatch? b) => a!.Nearest.CompareTo(b!.Nearest);
    }

    private const int ForgetLooksFrames = 600;

    private static readonly FarFirst farFirst = new();
    private static readonly NearFirst nearFirst = new();
    private static readonly NearestLookFirst nearestLookFirst = new();

    private readonly GpuCache cache;
    private readonly LitShader solidLit;
    private readonly LitShader cutOutLit;
    private readonly Shader depth;
    private RlMaterial depthMaterial;
    private readonly RenderTexture2D shadowTarget;
    private RenderTexture2D sceneTarget;
    private readonly bool shadowsWork;
    private readonly List<Renderer> renderers = [];
    private readonly List<Piece> solidPieces = [];
    private readonly List<Piece> seeThroughPieces = [];
    private readonly List<DrawItem> casters = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly BatchMesh shadowBatch = new(textured: false);
    private readonly Dictionary<Look, LookBatch> looks = [];
    private readonly List<LookBatch> drawnLooks = [];
    private readonly List<Look> staleLooks = [];
    private int frame;
    private (Camera Camera, Vector2 Screen, Vector3 Eye, SunBox Sun)? prepared;

    public SceneRenderer(GpuCache cache, Log log)
    {
        this.cache = cache;
        solidLit = new LitShader(cutsOut: false, 1f / ShadowSize);
        cutOutLit = new LitShader(cutsOut: true, 1f / ShadowSize);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        (shadowTarget, shadowsWork) = LoadShadowTarget();
        if (!shadowsWork) log.Warning("The shadow map could not be made on this GL; drawing without shadows.");
    }

    private static (RenderTexture2D, bool) LoadShadowTarget()
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // A colour attachment keeps stricter drivers happy about a depth-only framebuffer.
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, ShadowSize, ShadowSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false), Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return (target, ok);
    }

    /// <summary>False: the sun casts no shadows (a quality setting for weak machines).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The 3D scene's resolution as a share of the window's (0 to 1; below 1 it is stretched to fill the window).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>What the last frame sent to the GPU.</summary>
    public FrameCounts Counts { get; private set; }

    /// <summary>The last frame's shadow casters, as drawn into the sun's depth map.</summary>
    public IReadOnlyList<DrawItem> Casters => casters;

    /// <summary>The last frame's opaque pieces, as drawn, nearest first.</summary>
    public IReadOnlyList<DrawItem> Opaque => opaque;

    /// <summary>The last frame's see-through pieces, as drawn, nearest last.</summary>
    public IReadOnlyList<DrawItem> Transparent => transparent;

    /// <summary>
    /// Gathers the world as <paramref name="camera"/> sees it into a screen of <paramref name="screen"/> pixels and keeps,
    /// for each pass, what can show in it, for <see cref="Draw(Engine)"/>. PERF: it draws nothing, so it runs while the
    /// GL still finishes the last picture.
    /// </summary>
    public void Prepare(Engine engine, Camera camera, Vector2 screen, Vector3 shake)
    {
        var eye = camera.Node.Position + shake;
        var view = ViewMatrix(camera.Node.Rotation, eye);
        var projection = Projection(camera, screen.X / screen.Y);
        var sunDir = SunDirection(engine);
        var sunBox = SunBox.Around(camera, screen.X / screen.Y, sunDir);
        Gather(engine);
        Select(camera, screen, view, projection, sunBox, sunDir);
        prepared = (camera, screen, eye, sunBox);
    }

    /// <summary>Draws what the last <see cref="Prepare"/> kept, with the world's sun and sky as they are.</summary>
    public void Draw(Engine engine)
    {
        var (camera, screen, eye, sunBox) = prepared ?? throw new InvalidOperationException("Nothing was prepared to draw.");
        DrawPasses(engine, camera, screen, eye, sunBox.ViewProjection, casters, opaque, transparent, batched: true);
    }

    /// <summary>Draws given lists in place of the scene's, with the scene's camera, sun and sky, as they are.</summary>
    public void Draw(Engine engine, Camera camera, Vector2 screen, IReadOnlyList<DrawItem> shadowCasters, IReadOnlyList<DrawItem> solid, IReadOnlyList<DrawItem> seeThrough) =>
        DrawPasses(engine, camera, screen, camera.Node.Position, SunBox.Around(camera, screen.X / screen.Y, SunDirection(engine)).ViewProjection,
            shadowCasters, solid, seeThrough, batched: false);

    private static Vector3 SunDirection(Engine engine) => engine.Rendering.Sun?.Direction ?? Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    // Batched: the shadow casters go in one call and the opaque pieces in one call per look (see BatchMesh); else each
    // piece is drawn as it is.
    private void DrawPasses(Engine engine, Camera camera, Vector2 screen, Vector3 eye, Matrix4x4 lightViewProj, IReadOnlyList<DrawItem> shadowCasters,
        IReadOnlyList<DrawItem> solid, IReadOnlyList<DrawItem> seeThrough, bool batched)
    {
        var sun = engine.Rendering.Sun;
        var sunDir = SunDirection(engine);
        var view = ViewMatrix(camera.Node.Rotation, eye);
        var counts = new FrameCounts();

        bool shadows = shadowsWork && Shadows;
        if (shadows) DrawShadows(lightViewProj, shadowCasters, batched, ref counts);
        // Unfilled meanwhile, the batch may remember meshes the cache has remade since.
        else shadowBatch.Forget();
        if (batched) Arrange();

        bool scaled = BeginScaled(screen);
        var size = scaled ? new Vector2(sceneTarget.Texture.Width, sceneTarget.Texture.Height) : screen;
        DrawSky(camera, size);
        var lit = new LitFrame(eye, sunDir,
            sun is null ? new Tamerok.Platform.Color(1f, 0.96f, 0.9f) : sun.Color * sun.Intensity,
            sun?.Ambient ?? new Tamerok.Platform.Color(0.5f, 0.55f, 0.65f),
            shadows ? sun?.ShadowStrength ?? 0.6f : 0f, lightViewProj, shadows ? shadowTarget.Depth : cache.White,
            camera.SkyHorizon, new Vector2(camera.FogStart, camera.FogEnd));
        solidLit.Begin(lit);
        cutOutLit.Begin(lit);

        Begin3D(Projection(camera, screen.X / screen.Y), view, CullFront);
        if (batched) DrawBatched(ref counts);
        else foreach (var item in solid) DrawLit(item, ref counts);
        Rlgl.DisableDepthMask();
        foreach (var item in seeThrough) DrawLit(item, ref counts);
        Rlgl.EnableDepthMask();
        End3D();
        if (scaled) EndScaled(screen);
        Counts = counts;
    }

    /// <summary>With a scale below 1, starts drawing into the smaller scene picture (made or remade for this window size).</summary>
    private bool BeginScaled(Vector2 screen)
    {
        if (Scale >= 1f) return false;
        int w = Math.Max(1, (int)(screen.X * Scale)), h = Math.Max(1, (int)(screen.Y * Scale));
        if (sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
            sceneTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(sceneTarget);
        return true;
    }

    private void EndScaled(Vector2 screen)
    {
        Raylib.EndTextureMode();
        var picture = sceneTarget.Texture;
        // Render textures are stored bottom row first.
        var from = new Rectangle(0f, 0f, picture.Width, -picture.Height);
        Raylib.DrawTexturePro(picture, from, new Rectangle(0f, 0f, screen.X, screen.Y), Vector2.Zero, 0f, RlColor.White);
    }

    private void DrawSky(Camera camera, Vector2 screen)
    {
        // The gradient runs from the top of the screen down to where the horizon is for this camera.
        var flat = camera.Node.Forward with { Y = 0f };
        float horizon = screen.Y;
        if (flat.LengthSquared() > 1e-6f)
        {
            var far = camera.Node.Position + Vector3.Normalize(flat) * 1000f;
            horizon = Math.Clamp(camera.WorldToScreenPoint(far, screen).Y, 0f, screen.Y);
        }
        int w = (int)screen.X, h = (int)screen.Y, hy = (int)horizon;
        var top = ToRl(camera.SkyTop);
        var low = ToRl(camera.SkyHorizon);
        Raylib.ClearBackground(low);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, w, hy, top, low);
        if (hy < h) Raylib.DrawRectangle(0, hy, w, h - hy, low);
    }

    private void Gather(Engine engine)
    {
        renderers.Clear();
        solidPieces.Clear();
        seeThroughPieces.Clear();
        engine.Rendering.CollectRenderers(renderers);
        foreach (var r in renderers)
        {
            switch (r)
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                    var world = mr.Node.WorldMatrix;
                    for (int slot = 0; slot < Math.Max(mr.SlotCount, 1); slot++) Add(mesh, slot, mr.GetSharedMaterial(slot), world, mr.CastShadows);
                    break;
                case SkinnedRenderer sr:
                    foreach (var bone in sr.Parts)
                    {
                        if (bone.Mesh is not { } m || bone.WorldMatrix is not { } at) continue;
                        for (int part = 0; part < m.SubMeshes.Length; part++) Add(m, part, sr.GetSharedMaterial(bone.Slot), at, sr.CastShadows);
                    }
                    break;
            }
        }
    }

    // Sub-mesh `part` of the mesh (the last one for slots beyond them).
    private void Add(Tamerok.Platform.Mesh mesh, int part, Tamerok.Platform.Material? material, Matrix4x4 world, bool casts)
    {
        if (material is null) return;
        var full = cache.Parts(mesh);
        if (full.Length == 0) return;
        int index = Math.Min(part, full.Length - 1);
        if (full[index].VertexCount == 0) return;
        var middle = StandIn(mesh, mesh.Coarser(1), index, full);
        var low = StandIn(mesh, mesh.Coarser(2), index, full);
        var lowest = StandIn(mesh, mesh.Coarser(3), index, full);
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform(mesh.BoundsMin + half, world);
        // The longest of the matrix's axes bounds how far it stretches the mesh's sphere.
        float stretch = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        // The box's half height in the world: each of its axes, as the matrix turns and stretches it, reaches this high.
        float height = MathF.Abs(half.X * world.M12) + MathF.Abs(half.Y * world.M22) + MathF.Abs(half.Z * world.M32);
        var piece = new Piece(full[index], middle, low, lowest, material, world, centre, half.Length() * stretch, centre.Y - height, casts);
        (material.Color.A < 0.999f ? seeThroughPieces : solidPieces).Add(piece);
    }

    // The same sub-mesh of a coarser stand-in for the mesh, which may be the mesh itself.
    private RlMesh StandIn(Tamerok.Platform.Mesh mesh, Tamerok.Platform.Mesh standIn, int index, ReadOnlySpan<RlMesh> own) =>
        standIn == mesh ? own[index] : cache.Parts(standIn)[index];

    /// <summary>Keeps, for each pass, the pieces that can show in it, each in the detail its size there asks for.</summary>
    private void Select(Camera camera, Vector2 screen, Matrix4x4 view, Matrix4x4 projection, SunBox sunBox, Vector3 sunDir)
    {
        casters.Clear();
        opaque.Clear();
        transparent.Clear();
        var sight = new Frustum(view * projection);
        // Size across on screen of one unit at depth 1, in pixels; in the sun's map, texels per unit.
        float pixels = screen.Y * MathF.Min(Scale, 1f) / (2f * MathF.Tan(float.DegreesToRadians(camera.FieldOfView) * 0.5f));
        float floor = MathF.Min(
            Visible(solidPieces, opaque, sight, view, pixels, camera.NearClip),
            Visible(seeThroughPieces, transparent, sight, view, pixels, camera.NearClip));
        if (shadowsWork && Shadows) SelectCasters(sight, new Frustum(sunBox.ViewProjection), sunBox.Texels, sunDir, floor);
    }

    /// <summary>
    /// Puts the kept pieces in drawing order and fills the looks' batches. PERF: done while the GL draws the sun's map,
    /// which the first lit draw waits for.
    /// </summary>
    private void Arrange()
    {
        GroupByLook(opaque);
        // Near first lets the depth test skip hidden surfaces; see-through ones blend far first.
        opaque.Sort(nearFirst);
        transparent.Sort(farFirst);
        foreach (var batch in drawnLooks) batch.Mesh.Fill(batch.Pieces);
    }

    /// <summary>
    /// Keeps the pieces in the sun's box whose shadows can fall on something in view: a shadow runs from its piece along
    /// the sun's direction down to the lowest point of what the camera sees, <paramref name="floor"/>, so a piece beside
    /// the view whose shadow stays beside it is left out.
    /// </summary>
    private void SelectCasters(in Frustum sight, in Frustum sun, float texels, Vector3 sunDir, float floor)
    {
        foreach (var p in solidPieces)
        {
            if (!p.Casts || !sun.Touches(p.Centre, p.Radius)) continue;
            // A sun near the horizon throws shadows as far as its box reaches.
            float reach = sunDir.Y < -0.01f ? MathF.Min((p.Centre.Y + p.Radius - floor) / -sunDir.Y, ShadowDepth) : ShadowDepth;
            if (!sight.TouchesSwept(p.Centre, p.Radius, sunDir * MathF.Max(reach, 0f))) continue;
            casters.Add(new DrawItem(2f * p.Radius * texels < LowDetailPixels ? p.Lowest : p.Full, p.Material, p.World, 0f));
        }
    }

    /// <summary>Adds the pieces that can show through the camera to <paramref name="into"/>; returns the lowest point they reach.</summary>
    private static float Visible(List<Piece> pieces, List<DrawItem> into, in Frustum sight, Matrix4x4 view, float pixels, float near)
    {
        float floor = float.PositiveInfinity;
        foreach (var p in pieces)
        {
            if (!sight.Touches(p.Centre, p.Radius)) continue;
            float depth = -Vector3.Transform(p.Centre, view).Z;
            float across = 2f * p.Radius * pixels / MathF.Max(depth, near);
            var mesh = across < LowestDetailPixels ? p.Lowest : across < LowDetailPixels ? p.Low : across < MiddleDetailPixels ? p.Middle : p.Full;
            into.Add(new DrawItem(mesh, p.Material, p.World, depth));
            floor = MathF.Min(floor, p.Bottom);
        }
        return floor;
    }

    private void DrawShadows(Matrix4x4 lightViewProj, IReadOnlyList<DrawItem> shadowCasters, bool batched, ref FrameCounts counts)
    {
        Raylib.BeginTextureMode(shadowTarget);
        // Only depth is read back: the colour the target needs for completeness is never cleared nor written.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        // The matrix already holds view and projection; the model-view stays the identity.
        Begin3D(lightViewProj, Matrix4x4.Identity, CullBack);
        if (batched)
        {
            shadowBatch.Fill(shadowCasters);
            for (int i = 0; i < shadowBatch.Meshes.Count; i++) Raylib.DrawMesh(shadowBatch.Meshes[i], depthMaterial, Matrix4x4.Identity);
        }
        else foreach (var item in shadowCasters) Raylib.DrawMesh(item.Mesh, depthMaterial, Matrix4x4.Transpose(item.World));
        foreach (var item in shadowCasters) counts.ShadowTriangles += item.Mesh.TriangleCount;
        counts.ShadowCasters += shadowCasters.Count;
        End3D();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode();
        // The GL starts on the map only when its commands are sent, and changing targets sends nothing: sent now, it is
        // drawn while the batches are filled, and the first lit draw waits less for it.
        GlCommands.Flush();
    }

    /// <summary>
    /// Shares the opaque pieces out to their looks' batches, in the scene's own order: it stays the same from frame to
    /// frame, so a batch sends again only the pieces that moved (see BatchMesh).
    /// </summary>
    private void GroupByLook(List<DrawItem> solid)
    {
        frame++;
        drawnLooks.Clear();
        foreach (var item in solid)
        {
            var m = item.Material;
            var look = new Look(m.MainTexture, m.Color, m.Unlit);
            if (!looks.TryGetValue(look, out var batch)) looks[look] = batch = new LookBatch(m);
            if (batch.LastUsed != frame)
            {
                // A batch left out for a while may hold meshes the cache has remade since.
                if (batch.LastUsed != frame - 1) batch.Mesh.Forget();
                batch.LastUsed = frame;
                batch.Pieces.Clear();
                batch.Nearest = item.Depth;
                drawnLooks.Add(batch);
            }
            batch.Pieces.Add(item);
            batch.Nearest = MathF.Min(batch.Nearest, item.Depth);
        }
        drawnLooks.Sort(nearestLookFirst);
    }

    /// <summary>The opaque pieces in one draw per look (more for a look of many vertices), the looks in the order of their nearest piece.</summary>
    private void DrawBatched(ref FrameCounts counts)
    {
        foreach (var batch in drawnLooks)
            for (int i = 0; i < batch.Mesh.Meshes.Count; i++) DrawLit(new DrawItem(batch.Mesh.Meshes[i], batch.Material, Matrix4x4.Identity, 0f), ref counts);
        if (frame % ForgetLooksFrames == 0) ForgetUnusedLooks();
    }

    // Looks come and go (a colour can change every frame): batches unused for a while give their buffers back.
    private void ForgetUnusedLooks()
    {
        staleLooks.Clear();
        foreach (var (look, batch) in looks)
            if (frame - batch.LastUsed >= ForgetLooksFrames) staleLooks.Add(look);
        foreach (var look in staleLooks)
        {
            looks.Remove(look, out var batch);
            batch!.Mesh.Dispose();
        }
    }

    private void DrawLit(in DrawItem item, ref FrameCounts counts)
    {
        counts.DrawCalls++;
        counts.Triangles += item.Mesh.TriangleCount;
        var m = item.Material;
        var shader = m.MainTexture is { } t && cache.CutsOut(t) ? cutOutLit : solidLit;
        shader.Draw(item.Mesh, m.MainTexture is { } picture ? cache.Texture(picture) : cache.White, m.Color, m.Unlit, item.World);
    }

    private static readonly Camera3D placeholder = new(new Vector3(0f, 0f, -1f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private static void Begin3D(Matrix4x4 projection, Matrix4x4 view, int cull)
    {
        // BeginMode3D saves the 2D projection and turns on depth testing; the real matrices replace its own.
        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(cull);
    }

    private static void End3D()
    {
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>World to GL eye space (row-vector convention): the camera's inverse, then Z mirrored.</summary>
    internal static Matrix4x4 ViewMatrix(Quaternion rotation, Vector3 position)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var toCamera);
        return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL perspective projection (row-vector convention, depth −1..1).</summary>
    internal static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = camera.NearClip, f = camera.FarClip;
        float y = 1f / MathF.Tan(float.DegreesToRadians(camera.FieldOfView) * 0.5f);
        return new Matrix4x4(
            y / aspect, 0f, 0f, 0f,
            0f, y, 0f, 0f,
            0f, 0f, (f + n) / (n - f), -1f,
            0f, 0f, 2f * f * n / (n - f), 0f);
    }

    /// <summary>
    /// The sun's orthographic box: world to its clip space, and its map's texels per unit along its finer side.
    /// </summary>
    internal readonly record struct SunBox(Matrix4x4 ViewProjection, float Texels)
    {
        /// <summary>
        /// The box around what the camera sees: its sides follow the camera's heading, so a narrow view fills the map
        /// whichever way it turns, and are fitted to the view's slice up to the reach within the height band (exact for a level camera, as in play).
        /// </summary>
        public static SunBox Around(Camera camera, float aspect, Vector3 sunDir)
        {
            var node = camera.Node;
            var heading = node.Forward with { Y = 0f };
            var up = heading.LengthSquared() > 1e-6f && MathF.Abs(Vector3.Dot(Vector3.Normalize(heading), sunDir)) < 0.99f
                ? Vector3.Normalize(heading)
                : MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            var rotation = Mathx.LookRotation(sunDir, up);
            var toLight = Quaternion.Inverse(rotation);
            var eye = node.Position;
            float tanY = MathF.Tan(float.DegreesToRadians(camera.FieldOfView) * 0.5f), tanX = tanY * aspect;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            // Besides its near and far ends, the slice turns where the view's edges leave the height band.
            ReadOnlySpan<float> depths = [camera.NearClip, MathF.Min(ShadowBelow / tanY, ShadowReach), MathF.Min(ShadowAbove / tanY, ShadowReach), ShadowReach];
            foreach (float depth in depths)
                for (int corner = 0; corner < 4; corner++)
                {
                    var local = new Vector3((corner & 1) == 0 ? -tanX : tanX, corner < 2 ? -tanY : tanY, 1f) * depth;
                    var at = eye + Vector3.Transform(local, node.Rotation);
                    at.Y = Math.Clamp(at.Y, eye.Y - ShadowBelow, eye.Y + ShadowAbove);
                    var inLight = Vector3.Transform(at, toLight);
                    min = Vector3.Min(min, inLight);
                    max = Vector3.Max(max, inLight);
                }
            // Whole units keep the texels' size while the view turns a little; snapping the middle to whole texels
            // keeps shadow edges from crawling as the camera moves.
            float halfX = MathF.Ceiling((max.X - min.X) * 0.5f), halfY = MathF.Ceiling((max.Y - min.Y) * 0.5f);
            float texelX = 2f * halfX / ShadowSize, texelY = 2f * halfY / ShadowSize;
            var middle = new Vector3(
                MathF.Round((min.X + max.X) * 0.5f / texelX) * texelX,
                MathF.Round((min.Y + max.Y) * 0.5f / texelY) * texelY,
                (min.Z + max.Z) * 0.5f);
            var centre = Vector3.Transform(middle, rotation);
            var view = ViewMatrix(rotation, centre - sunDir * ShadowBack);
            const float n = 0.5f, f = ShadowDepth;
            var ortho = new Matrix4x4(
                1f / halfX, 0f, 0f, 0f,
                0f, 1f / halfY, 0f, 0f,
                0f, 0f, -2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
            return new SunBox(view * ortho, ShadowSize / (2f * MathF.Min(halfX, halfY)));
        }
    }

    public static RlColor ToRl(Tamerok.Platform.Color c) =>
        new(Tamerok.Platform.Color.ToByte(c.R), Tamerok.Platform.Color.ToByte(c.G), Tamerok.Platform.Color.ToByte(c.B), Tamerok.Platform.Color.ToByte(c.A));

    public void Dispose()
    {
        solidLit.Dispose();
        cutOutLit.Dispose();
        Raylib.UnloadShader(depth);
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        Rlgl.UnloadTexture(shadowTarget.Texture.Id);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        shadowBatch.Dispose();
        foreach (var batch in looks.Values) batch.Mesh.Dispose();
    }
}

/// <summary>One piece to draw: a GPU mesh with its material, world matrix (row-vector convention) and depth in front of the eye.</summary>
internal readonly record struct DrawItem(RlMesh Mesh, Tamerok.Platform.Material Material, Matrix4x4 World, float Depth);

/// <summary>What one frame of the 3D pass sent: lit draw calls and their triangles, and the pieces drawn into the shadow map.</summary>
internal record struct FrameCounts(int DrawCalls, int Triangles, int ShadowCasters, int ShadowTriangles);
