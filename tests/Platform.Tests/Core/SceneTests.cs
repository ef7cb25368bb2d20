/*
 * Steps an engine frame by frame to check when a registered scene is built, when it becomes the
 * active one and which objects outlive the change. Each registered build callback fills its scene
 * with objects, and the list it writes to shows whether it has run. The second test leans on the
 * persistent scene, where a kept Manager stays while the scene that made it is replaced.
 */
namespace Tamerok.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Static, so it outlives any single engine; the shutdown at the end of the test empties it
        /// again through OnDestroy.
        /// </summary>
        public static Manager? Instance;
        public bool Kept = true;

        protected internal override void Awake() => SharedInstance.Claim(ref Instance, this, Kept);

        protected internal override void OnDestroy() => SharedInstance.Release(ref Instance, this);
    }

    private static Engine WithTwoScenes(List<string> built)
    {
        var engine = TestScenes.NewEngine();
        engine.Scenes.Register(0, "Boot", s => { built.Add("boot"); s.CreateObject("boot thing").AddComponent<Probe>().Label = "boot"; });
        engine.Scenes.Register(1, "Main", s => { built.Add("main"); s.CreateObject("main thing").AddComponent<Probe>().Label = "main"; });
        return engine;
    }

    [Fact]
    public void A_loaded_scene_is_held_at_ninety_percent_until_activation_is_allowed()
    {
        var built = new List<string>();
        var engine = WithTwoScenes(built);
        var first = engine.Scenes.Load(0);
        engine.Frame(TestScenes.Frame);
        Assert.True(first.IsDone);
        var bootProbe = engine.ActiveScene.Roots[0].GetComponent<Probe>()!;

        var load = engine.Scenes.LoadAsync(1);
        load.AllowActivation = false;
        engine.RunFrames(5);
        // Building and going live are separate steps: the build callback has already run, yet Boot
        // stays active and progress rests at 0.9.
        Assert.Equal(["boot", "main"], built);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Boot", engine.ActiveScene.Name);
        Assert.True(bootProbe.Exists());

        load.AllowActivation = true;
        engine.Frame(TestScenes.Frame);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Main", engine.ActiveScene.Name);
        Assert.False(bootProbe.Exists());
        var mainProbe = engine.ActiveScene.Roots[0].GetComponent<Probe>()!;
        // The held scene's objects are created only when it goes live.
        Assert.Equal(["main.Awake", "main.OnEnable"], mainProbe.Journal);
    }

    [Fact]
    public void Kept_objects_survive_scene_changes_and_later_duplicates_drop_out()
    {
        var engine = TestScenes.NewEngine();
        engine.Scenes.Register(1, "Main", s => s.CreateObject("manager").AddComponent<Manager>());
        engine.Scenes.Load(1);
        engine.Frame(TestScenes.Frame);
        var first = Manager.Instance!;
        Assert.Same(engine.PersistentScene, first.SceneObject.Scene);

        engine.Scenes.Load(1);
        engine.RunFrames(2);
        // The second load builds another Manager, whose claim fails because the slot is taken; it
        // is gone after two frames, which leaves the active scene without roots.
        Assert.Same(first, Manager.Instance);
        Assert.True(first.Exists());
        Assert.Empty(engine.ActiveScene.Roots);

        engine.Shutdown();
        Assert.False(first.Exists());
        Assert.Null(Manager.Instance);
    }
}
