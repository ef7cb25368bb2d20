namespace Tamerok.Platform;

/// <summary>
/// What the window draws: the enabled cameras and lights, and the visible renderers of the live scenes.
/// Data only; the desktop reads it between the after-update callbacks and the end of the frame.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Tag == Camera.MainCameraTag) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled light, or null: the scene is then lit by a default sky light.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>
    /// Appends every visible renderer on an active object of the active and kept scenes to
    /// <paramref name="into"/>, parents before children. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectRenderers(List<Renderer> into)
    {
        Collect(Engine.PersistentScene, into);
        Collect(Engine.ActiveScene, into);
    }

    private static void Collect(Scene scene, List<Renderer> into)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Node, into);
    }

    private static void Collect(Node node, List<Renderer> into)
    {
        var o = node.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { Visible: true, IsDestroyed: false } r) into.Add(r);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}

/// <summary>Short access to the rendering model.</summary>
public static class RenderingAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's cameras, lights and renderers.</summary>
        public RenderWorld Rendering => engine.GetSystem<RenderWorld>();
    }
}
