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
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSize = 1024;
    private const float ShadowRadius = 24f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private sealed class FarFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Depth.CompareTo(a.Depth);
    }

    private static readonly FarFirst farFirst = new();

    private readonly GpuCache cache;
    private readonly Shader lit;
    private readonly Shader depth;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private readonly RenderTexture2D shadowTarget;
    private readonly bool shadowsWork;
    private readonly List<Renderer> renderers = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly int locCameraPos, locSunDir, locSunColor, locAmbient, locShadowStrength, locShadowTexel;
    private readonly int locFogColor, locFogRange, locUnlit, locFlat, locLightViewProj;

    public SceneRenderer(GpuCache cache, Log log)
    {
        this.cache = cache;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        locCameraPos = Raylib.GetShaderLocation(lit, "cameraPos");
        locSunDir = Raylib.GetShaderLocation(lit, "sunDir");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locShadowStrength = Raylib.GetShaderLocation(lit, "shadowStrength");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locFlat = Raylib.GetShaderLocation(lit, "flatShade");
        locLightViewProj = Raylib.GetShaderLocation(lit, "lightViewProj");
        Raylib.SetShaderValue(lit, locShadowTexel, 1f / ShadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locFlat, 1, ShaderUniformDataType.Int);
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

    /// <summary>What the last frame sent to the GPU.</summary>
    public FrameCounts Counts { get; private set; }

    /// <summary>The last frame's opaque pieces, as gathered from the scene.</summary>
    public IReadOnlyList<DrawItem> Opaque => opaque;

    /// <summary>The last frame's see-through pieces, nearest last.</summary>
    public IReadOnlyList<DrawItem> Transparent => transparent;

    /// <summary>Draws the world as <paramref name="camera"/> sees it into a screen of <paramref name="screen"/> pixels.</summary>
    public void Draw(Engine engine, Camera camera, Vector2 screen, Vector3 shake)
    {
        var eye = camera.Node.Position + shake;
        Gather(engine, ViewMatrix(camera.Node.Rotation, eye));
        DrawPasses(engine, camera, screen, eye, opaque, transparent);
    }

    /// <summary>Draws given pieces in place of the scene's, with the scene's camera, sun and sky.</summary>
    public void Draw(Engine engine, Camera camera, Vector2 screen, IReadOnlyList<DrawItem> solid, IReadOnlyList<DrawItem> seeThrough) =>
        DrawPasses(engine, camera, screen, camera.Node.Position, solid, seeThrough);

    private void DrawPasses(Engine engine, Camera camera, Vector2 screen, Vector3 eye, IReadOnlyList<DrawItem> solid, IReadOnlyList<DrawItem> seeThrough)
    {
        DrawSky(camera, screen);
        var sun = engine.Rendering.Sun;
        var sunDir = sun?.Direction ?? Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var view = ViewMatrix(camera.Node.Rotation, eye);
        var counts = new FrameCounts();

        var lightViewProj = ShadowMatrix(camera, sunDir);
        if (shadowsWork) DrawShadows(lightViewProj, solid, ref counts);

        SetVector(locCameraPos, eye);
        SetVector(locSunDir, sunDir);
        SetColor(locSunColor, sun is null ? new Tamerok.Platform.Color(1f, 0.96f, 0.9f) : sun.Color * sun.Intensity);
        SetColor(locAmbient, sun?.Ambient ?? new Tamerok.Platform.Color(0.5f, 0.55f, 0.65f));
        Raylib.SetShaderValue(lit, locShadowStrength, shadowsWork ? sun?.ShadowStrength ?? 0.6f : 0f, ShaderUniformDataType.Float);
        SetColor(locFogColor, camera.SkyHorizon);
        Raylib.SetShaderValue(lit, locFogRange, new Vector2(camera.FogStart, camera.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(lit, locLightViewProj, Matrix4x4.Transpose(lightViewProj));
        litMaterial.Maps[1].Texture = shadowsWork ? shadowTarget.Depth : cache.White;

        Begin3D(Projection(camera, screen.X / screen.Y), view, CullFront);
        foreach (var item in solid) DrawLit(item, ref counts);
        Rlgl.DisableDepthMask();
        foreach (var item in seeThrough) DrawLit(item, ref counts);
        Rlgl.EnableDepthMask();
        End3D();
        Counts = counts;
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

    private void Gather(Engine engine, Matrix4x4 view)
    {
        renderers.Clear();
        opaque.Clear();
        transparent.Clear();
        engine.Rendering.CollectRenderers(renderers);
        foreach (var r in renderers)
        {
            switch (r)
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                    var parts = cache.Parts(mesh);
                    var world = mr.Node.WorldMatrix;
                    for (int slot = 0; slot < Math.Max(mr.SlotCount, 1); slot++)
                    {
                        var part = parts.Length == 0 ? default : parts[Math.Min(slot, parts.Length - 1)];
                        Add(part, mr.GetSharedMaterial(slot), world, view, mr.CastShadows);
                    }
                    break;
                case SkinnedRenderer sr:
                    foreach (var bone in sr.Parts)
                    {
                        if (bone.Mesh is null || bone.WorldMatrix is not { } m) continue;
                        foreach (var part in cache.Parts(bone.Mesh)) Add(part, sr.GetSharedMaterial(bone.Slot), m, view, sr.CastShadows);
                    }
                    break;
            }
        }
        transparent.Sort(farFirst);
    }

    private void Add(RlMesh mesh, Tamerok.Platform.Material? material, Matrix4x4 world, Matrix4x4 view, bool casts)
    {
        if (mesh.VertexCount == 0 || material is null) return;
        float depth = -Vector3.Transform(world.Translation, view).Z;
        var item = new DrawItem(mesh, material, world, depth, casts);
        (material.Color.A < 0.999f ? transparent : opaque).Add(item);
    }

    private void DrawShadows(Matrix4x4 lightViewProj, IReadOnlyList<DrawItem> solid, ref FrameCounts counts)
    {
        Raylib.BeginTextureMode(shadowTarget);
        Rlgl.ClearScreenBuffers();
        // The matrix already holds view and projection; the model-view stays the identity.
        Begin3D(lightViewProj, Matrix4x4.Identity, CullBack);
        foreach (var item in solid)
        {
            if (!item.Casts) continue;
            Raylib.DrawMesh(item.Mesh, depthMaterial, Matrix4x4.Transpose(item.World));
            counts.ShadowCasters++;
            counts.ShadowTriangles += item.Mesh.TriangleCount;
        }
        End3D();
        Raylib.EndTextureMode();
    }

    private void DrawLit(in DrawItem item, ref FrameCounts counts)
    {
        counts.DrawCalls++;
        counts.Triangles += item.Mesh.TriangleCount;
        var m = item.Material;
        litMaterial.Maps[0].Texture = m.MainTexture is { } t ? cache.Texture(t) : cache.White;
        litMaterial.Maps[0].Color = ToRl(m.Color);
        Raylib.SetShaderValue(lit, locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.DrawMesh(item.Mesh, litMaterial, Matrix4x4.Transpose(item.World));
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
    private static Matrix4x4 ViewMatrix(Quaternion rotation, Vector3 position)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var toCamera);
        return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL perspective projection (row-vector convention, depth −1..1).</summary>
    private static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = camera.NearClip, f = camera.FarClip;
        float y = 1f / MathF.Tan(float.DegreesToRadians(camera.FieldOfView) * 0.5f);
        return new Matrix4x4(
            y / aspect, 0f, 0f, 0f,
            0f, y, 0f, 0f,
            0f, 0f, (f + n) / (n - f), -1f,
            0f, 0f, 2f * f * n / (n - f), 0f);
    }

    /// <summary>World to the sun's clip space: an orthographic box around what the camera looks at.</summary>
    private static Matrix4x4 ShadowMatrix(Camera camera, Vector3 sunDir)
    {
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Mathx.LookRotation(sunDir, up);
        var centre = camera.Node.Position + camera.Node.Forward * (ShadowRadius * 0.6f);
        // Snap the box to whole shadow texels so that shadow edges do not crawl as the camera moves.
        float texel = 2f * ShadowRadius / ShadowSize;
        var inLight = Vector3.Transform(centre, Quaternion.Inverse(rotation));
        inLight.X = MathF.Round(inLight.X / texel) * texel;
        inLight.Y = MathF.Round(inLight.Y / texel) * texel;
        centre = Vector3.Transform(inLight, rotation);
        const float back = 80f;
        var view = ViewMatrix(rotation, centre - sunDir * back);
        float n = 0.5f, f = back + ShadowRadius * 2f;
        var ortho = new Matrix4x4(
            1f / ShadowRadius, 0f, 0f, 0f,
            0f, 1f / ShadowRadius, 0f, 0f,
            0f, 0f, -2f / (f - n), 0f,
            0f, 0f, -(f + n) / (f - n), 1f);
        return view * ortho;
    }

    private void SetVector(int loc, Vector3 v) => Raylib.SetShaderValue(lit, loc, v, ShaderUniformDataType.Vec3);

    private void SetColor(int loc, Tamerok.Platform.Color c) => SetVector(loc, new Vector3(c.R, c.G, c.B));

    public static RlColor ToRl(Tamerok.Platform.Color c) =>
        new(Tamerok.Platform.Color.ToByte(c.R), Tamerok.Platform.Color.ToByte(c.G), Tamerok.Platform.Color.ToByte(c.B), Tamerok.Platform.Color.ToByte(c.A));

    public void Dispose()
    {
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        Rlgl.UnloadTexture(shadowTarget.Texture.Id);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
    }
}

/// <summary>One piece to draw: a GPU mesh with its material and world matrix (row-vector convention).</summary>
internal readonly record struct DrawItem(RlMesh Mesh, Tamerok.Platform.Material Material, Matrix4x4 World, float Depth, bool Casts);

/// <summary>What one frame of the 3D pass sent: lit draw calls and their triangles, and the pieces drawn into the shadow map.</summary>
internal record struct FrameCounts(int DrawCalls, int Triangles, int ShadowCasters, int ShadowTriangles);
