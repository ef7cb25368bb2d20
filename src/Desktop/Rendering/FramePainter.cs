using Raylib_cs;
using Tamerok.Desktop.Overlays;
using Tamerok.Desktop.Ui;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// Paints one frame of the window: the scene through the main camera, then the UI over it, then the services' ads and rating sheet over all. Owns the GPU copies
/// of meshes, pictures and fonts; one per window, made after the window opens.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly GpuCache cache = new();
    private readonly FontBook fonts;
    private readonly UiPainter ui;
    private readonly AdPainter ads;
    private readonly ReviewSheetPainter review;

    public FramePainter(Log log, RenderQuality quality)
    {
        Scene = new SceneRenderer(cache, log) { Shadows = quality.Shadows, Scale = quality.Scale };
        fonts = new FontBook(log);
        ui = new UiPainter(cache, fonts);
        var pen = new OverlayPen(cache, fonts);
        ads = new AdPainter(pen);
        review = new ReviewSheetPainter(pen, Tamerok.Game.UiArt.AnimalIcons[0][0].Texture);
    }

    /// <summary>The 3D pass, with its counts of the last frame.</summary>
    public SceneRenderer Scene { get; }

    /// <summary>
    /// Readies the frame's scene without drawing (so it may run while the GL still finishes the last picture);
    /// <paramref name="shake"/> moves the eye in the camera's own axes.
    /// </summary>
    public void Prepare(Engine engine, Vector2 screen, Vector3 shake)
    {
        if (engine.Rendering.MainCamera is { } camera) Scene.Prepare(engine, camera, screen, camera.Node.TransformDirection(shake));
    }

    /// <summary>Paints the prepared frame between raylib's begin and end of drawing.</summary>
    public void Paint(Engine engine, Vector2 screen)
    {
        PaintScene(engine);
        PaintUi(engine);
        PaintOverlays(engine, screen);
    }

    /// <summary>Paints only the prepared scene, or black where there is no camera.</summary>
    public void PaintScene(Engine engine)
    {
        if (engine.Rendering.MainCamera is not null) Scene.Draw(engine);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>Paints only the UI canvases, over whatever was drawn before.</summary>
    public void PaintUi(Engine engine) => ui.Draw(engine);

    /// <summary>Paints the outside services' overlays over everything: the ads, then the store's rating sheet.</summary>
    public void PaintOverlays(Engine engine, Vector2 screen)
    {
        // Shapes come in either winding; the 3D pass wants culling back after.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (engine.FindSystem<AdNetwork>() is { } network) ads.Draw(network, screen);
        if (engine.FindSystem<StoreReview>() is { } store) review.Draw(store, screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Counts a frame for the GPU copies' clean-up.</summary>
    public void EndFrame() => cache.EndFrame();

    public void Dispose()
    {
        Scene.Dispose();
        fonts.Dispose();
        cache.Dispose();
    }
}
