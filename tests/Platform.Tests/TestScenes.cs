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
