/*
 * Checks Recycle, which puts a spent copy back to its template's state instead of making a new
 * one. The copy has to be inactive, still existing and of the same shape as the template;
 * otherwise Recycle returns false and leaves it alone. On success the values are written into the
 * objects and collections the copy already owns, and its life starts again with Awake, OnEnable
 * and a Start on the next frame. Code that holds a reference to a part of the copy can therefore
 * go on using it.
 */
namespace Tamerok.Platform.Tests.Core;

public class RecycleTests
{
    internal sealed class Life : Behaviour
    {
        public int Health = 3;
        public SceneObject? Part;
        public SceneObject? Outside;
        public Life?[] Team = [];
        public List<int> Seen = [];
        /// <summary>
        /// Not copied, so the entries show what happened to this one instance and not what its
        /// template recorded.
        /// </summary>
        [NotCopied] public List<string> Journal = [];

        protected internal override void Awake() => Journal.Add("Awake");

        protected internal override void OnEnable() => Journal.Add("OnEnable");

        protected internal override void Start() => Journal.Add("Start");

        protected internal override void OnDisable() => Journal.Add("OnDisable");

        protected internal override void OnDestroy() => Journal.Add("OnDestroy");
    }

    private static (SceneObject Template, SceneObject Outside) Build(Engine engine)
    {
        var outside = engine.CreateObject("outside");
        var template = engine.CreateTemplate("animal");
        template.Tag = "Animal";
        template.Layer = 11;
        var life = template.AddComponent<Life>();
        var part = new SceneObject("part", template);
        part.Node.LocalPosition = Vector3.UnitY;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material("fur");
        var hidden = new SceneObject("effect", template);
        hidden.SetActive(false);
        life.Part = part;
        life.Outside = outside;
        // One reference into the tree and one null, so refilling has to handle redirection as well
        // as an empty slot.
        life.Team = [life, null];
        life.Seen = [1, 2];
        return (template, outside);
    }

    [Fact]
    public void A_spent_copy_takes_the_templates_values_again_in_its_own_objects_and_starts_its_life_anew()
    {
        var engine = TestScenes.NewEngine();
        var (template, outside) = Build(engine);
        var parent = engine.CreateObject("level");
        var copy = engine.Instantiate(template);
        engine.Frame(TestScenes.Frame);
        var life = copy.GetComponent<Life>()!;
        var part = copy.Node.Find("part")!.SceneObject;
        var renderer = part.GetComponent<MeshRenderer>()!;
        // Keeps hold of the present array and list, to show later that they were refilled and not
        // replaced.
        var team = life.Team;
        var seen = life.Seen;
        // A life that changed everything it could.
        life.Health = 0;
        life.Outside = null;
        life.Team[1] = life;
        life.Seen.Add(3);
        copy.Tag = "Dead";
        copy.Node.LocalScale = new Vector3(2f);
        part.Node.LocalPosition = Vector3.Zero;
        // Reading Material gives the renderer an instance of its own, so the red does not reach
        // the template's shared material.
        renderer.Material!.Color = Color.Red;
        copy.Node.Find("effect")!.SceneObject.SetActive(true);
        // Recycle refuses an active copy, so this has to come first. The journal is cleared
        // afterwards to drop the OnDisable it causes.
        copy.SetActive(false);
        life.Journal.Clear();

        Assert.True(engine.Recycle(copy, template, parent));

        Assert.Same(parent, copy.Parent);
        // The scale is back to one from two, even though the copy has moved under another parent.
        Assert.Equal(("animal", "Animal", 11, Vector3.One), (copy.Name, copy.Tag, copy.Layer, copy.Node.LocalScale));
        Assert.Equal(Vector3.UnitY, part.Node.LocalPosition);
        Assert.False(copy.Node.Find("effect")!.SceneObject.ActiveSelf);
        Assert.Equal(3, life.Health);
        Assert.Same(part, life.Part);
        Assert.Same(outside, life.Outside);
        // Its own array and list, refilled.
        Assert.Same(team, life.Team);
        Assert.Equal([life, null], life.Team);
        Assert.Same(seen, life.Seen);
        // The list had grown to three entries, so it must be emptied before it is refilled.
        Assert.Equal([1, 2], life.Seen);
        // The material instance it made is no longer its own: it wears the template's, and a new read makes another.
        Assert.Equal("fur", renderer.SharedMaterial!.Name);
        Assert.NotEqual(Color.Red, renderer.SharedMaterial.Color);
        Assert.NotSame(renderer.SharedMaterial, renderer.Material);
        Assert.Equal(["Awake", "OnEnable"], life.Journal);
        engine.Frame(TestScenes.Frame);
        // Start ran once in the earlier life and has to run again, which means the record of
        // having started is reset too.
        Assert.Equal(["Awake", "OnEnable", "Start"], life.Journal);
    }

    [Fact]
    public void A_copy_still_active_destroyed_or_changed_in_shape_is_refused_and_left_as_it_is()
    {
        var engine = TestScenes.NewEngine();
        var (template, _) = Build(engine);
        var active = engine.Instantiate(template);
        Assert.False(engine.Recycle(active, template));

        var grown = engine.Instantiate(template);
        // The added child makes the copy differ in shape, so its objects no longer pair up with
        // the template's.
        new SceneObject("carried", grown);
        grown.SetActive(false);
        grown.GetComponent<Life>()!.Health = 0;
        Assert.False(engine.Recycle(grown, template));
        // Health is still 0 and not the template's 3: the shape is checked before anything is
        // written.
        Assert.Equal(0, grown.GetComponent<Life>()!.Health);
        Assert.False(grown.ActiveSelf);

        var gone = engine.Instantiate(template);
        // Deactivated first, so that the refusal below comes from the destruction and not from the
        // copy being active.
        gone.SetActive(false);
        engine.Destroy(gone);
        engine.Frame(TestScenes.Frame);
        Assert.False(engine.Recycle(gone, template));
    }
}
