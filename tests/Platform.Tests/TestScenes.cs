namespace Tamerok.Platform.Tests;

/// <summary>Scene builders shared by the platform tests.</summary>
internal static class TestScenes
{
    public const float Frame = 1f / 60f;

    public static Engine NewEngine(int seed = 1) => new(new EngineOptions { Seed = seed });

    public static void RunFrames(this Engine engine, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) engine.Frame(dt);
    }

    public static void RunSeconds(this Engine engine, float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Round(seconds / dt);
        engine.RunFrames(frames, dt);
    }

    /// <summary>A live camera at <paramref name="position"/> turned by <paramref name="euler"/> degrees.</summary>
    public static Camera AddCamera(this Engine engine, Vector3 position, Vector3 euler = default, string tag = Camera.MainCameraTag)
    {
        var o = engine.CreateObject("Camera");
        o.Tag = tag;
        o.Node.Position = position;
        o.Node.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>The cues a headless engine has played.</summary>
    public static HeadlessAudioBackend AudioRecord(this Engine engine) => (HeadlessAudioBackend)engine.Audio.Backend;

    /// <summary>A canvas on a new root object.</summary>
    public static Canvas AddCanvas(this Engine engine, int sortOrder = 0, string name = "Canvas")
    {
        var canvas = engine.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A UI element covering <paramref name="rect"/> of its parent (anchored and pivoted bottom-left).</summary>
    public static RectNode AddElement(this SceneObject parent, string name, UiRect rect)
    {
        var r = new SceneObject(name, parent).AddComponent<RectNode>();
        r.SetAnchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.Size = rect.Size;
        r.AnchoredPosition = rect.Min;
        return r;
    }

    /// <summary>An image element covering <paramref name="rect"/> of its parent.</summary>
    public static Image AddImage(this SceneObject parent, string name, UiRect rect) =>
        parent.AddElement(name, rect).SceneObject.AddComponent<Image>();

    /// <summary>A label element covering <paramref name="rect"/> of its parent, showing <paramref name="text"/>.</summary>
    public static Label AddLabel(this SceneObject parent, string name, UiRect rect, string text = "")
    {
        var label = parent.AddElement(name, rect).SceneObject.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    /// <summary>A button with an image over <paramref name="rect"/>; each click writes its name into <paramref name="clicks"/>.</summary>
    public static Button AddButton(this SceneObject parent, string name, UiRect rect, List<string> clicks)
    {
        var button = parent.AddImage(name, rect).SceneObject.AddComponent<Button>();
        button.OnClick.Add(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// A bare figure for animation tests: root "figure" (with the animator) › hips › spine › head, and hips › leg.L,
    /// hips › leg.R, each bone one unit above or below its parent, mapped to the humanoid bones.
    /// </summary>
    public static Animator Figure(this Engine engine, AnimatorController? controller, string name = "figure")
    {
        var root = engine.CreateObject(name);
        var hips = Bone(root, "hips", new Vector3(0f, 1f, 0f));
        var spine = Bone(hips, "spine", new Vector3(0f, 1f, 0f));
        var head = Bone(spine, "head", new Vector3(0f, 1f, 0f));
        var left = Bone(hips, "leg.L", new Vector3(-0.2f, -1f, 0f));
        var right = Bone(hips, "leg.R", new Vector3(0.2f, -1f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.SetBone(HumanBone.Hips, hips.Node);
        animator.SetBone(HumanBone.Spine, spine.Node);
        animator.SetBone(HumanBone.Head, head.Node);
        animator.SetBone(HumanBone.LeftUpperLeg, left.Node);
        animator.SetBone(HumanBone.RightUpperLeg, right.Node);
        animator.Controller = controller;
        return animator;
    }

    private static SceneObject Bone(SceneObject parent, string name, Vector3 at)
    {
        var bone = new SceneObject(name, parent);
        bone.Node.LocalPosition = at;
        return bone;
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string> Journal = [];
    public string Label = "probe";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
}

/// <summary>Physics scene builders: static ground, bodies and shapes.</summary>
internal static class PhysicsScenes
{
    /// <summary>A static box 40 × 1 × 40 whose top face is at height <paramref name="top"/>.</summary>
    public static BoxCollider Ground(this Engine engine, float top = 0f, string tag = "Ground", int layer = 0)
    {
        var o = engine.CreateObject("Ground");
        o.Tag = tag;
        o.Layer = layer;
        o.Node.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    /// <summary>A dynamic unit box (or other size) at <paramref name="at"/>.</summary>
    public static Rigidbody Box(this Engine engine, Vector3 at, float size = 1f, string name = "Box", int layer = 0)
    {
        var o = engine.CreateObject(name);
        o.Layer = layer;
        o.Node.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>A dynamic sphere at <paramref name="at"/>.</summary>
    public static Rigidbody Ball(this Engine engine, Vector3 at, float radius = 0.5f, string name = "Ball", int layer = 0)
    {
        var o = engine.CreateObject(name);
        o.Layer = layer;
        o.Node.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>A static capsule standing at <paramref name="at"/>.</summary>
    public static CapsuleCollider Post(this Engine engine, Vector3 at, float radius, float height, string tag = "Post")
    {
        var o = engine.CreateObject("Post");
        o.Tag = tag;
        o.Node.Position = at;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }
}

/// <summary>Writes every contact callback it receives, with the other collider's tag.</summary>
internal class ContactProbe : Behaviour
{
    public List<string> Journal = [];
    public List<Collision> Collisions = [];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"hit {collision.Tag}");
        Collisions.Add(collision);
    }

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"enter {other.Tag}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"exit {other.Tag}");
}
