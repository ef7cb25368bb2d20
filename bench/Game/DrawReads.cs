namespace Tamerok.Bench;

/// <summary>
/// What the window reads from the scene between the after-update callbacks and the end of the frame, minus the
/// drawing: the main camera and sun, the visible renderers with their world matrices and materials, the bones of
/// skinned renderers, and each canvas's draw list with the layout of its graphics.
/// </summary>
internal sealed class DrawReads(Engine engine)
{
    private readonly List<Renderer> renderers = [];
    // As the window's renderer: room for the busiest screen's pictures and texts.
    private readonly List<Graphic> drawList = new(256);

    /// <summary>A sum of what was read, so the reads cannot be optimised away.</summary>
    public float Checksum { get; private set; }

    public void Read()
    {
        var rendering = engine.Rendering;
        if (rendering.MainCamera is { } camera) Checksum += camera.Node.Position.X;
        if (rendering.Sun is { } sun) Checksum += sun.Direction.Y;
        renderers.Clear();
        rendering.CollectRenderers(renderers);
        foreach (var r in renderers)
        {
            switch (r)
            {
                case MeshRenderer { Mesh: not null } mr:
                    Checksum += mr.Node.WorldMatrix.M41;
                    for (int slot = 0; slot < Math.Max(mr.SlotCount, 1); slot++) Checksum += mr.GetSharedMaterial(slot)?.Color.A ?? 0f;
                    break;
                case SkinnedRenderer sr:
                    foreach (var part in sr.Parts)
                        if (part.Mesh is not null && part.WorldMatrix is { } m) Checksum += m.M41 + (sr.GetSharedMaterial(part.Slot)?.Color.A ?? 0f);
                    break;
            }
        }
        var ui = engine.Ui;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            ui.CollectDrawList(canvas, drawList);
            foreach (var g in drawList)
            {
                var rect = g.RectNode;
                var local = rect.LocalRect;
                Checksum += canvas.CanvasToScreen(Vector2.Transform(new Vector2(local.X, local.Y), rect.ToCanvas)).X;
                switch (g)
                {
                    case Image image:
                        Checksum += image.FillMethod == FillMethod.Radial360 ? image.GetRadialSweep().SweepDegrees : image.FilledFraction.Width;
                        break;
                    case Label label:
                        Checksum += label.Text.Length;
                        break;
                }
            }
        }
    }
}
