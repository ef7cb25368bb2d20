/*
 * Checks what instantiating an object tree copies, shares or resets. BuildTemplate makes a tree
 * whose fields cover the interesting reference kinds, and the tests instantiate it and compare the
 * copy with its source. References to something inside the tree must lead to the counterpart in
 * the copy, and references to something outside must stay as they are. Collections and deep-copied
 * data become the copy's own, while fields marked NotCopied start afresh. The later tests cover
 * when a copy wakes, which depends on whether it lands in a scene or under a dormant template.
 */
namespace Tamerok.Platform.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Plain data rather than a component: the attribute makes a copy get its own instance, in
    /// which references into the tree are redirected as well.
    /// </summary>
    [DeepCopied]
    internal sealed class Island
    {
        public string Name = "";
        public SceneObject? Point;
        public List<Holder> Enemies = [];
        [NotCopied] public List<int> Seen = [];
    }

    internal sealed class Holder : Behaviour
    {
        public int Health = 3;
        public float Speed = 0.75f;
        public SceneObject? Self;
        public Node? ChildNode;
        public Holder? Buddy;
        public SceneObject? Outside;
        /// <summary>
        /// Arrays and lists need two steps: a new container, then redirection of the elements that
        /// point into the tree.
        /// </summary>
        public Holder[] Team = [];
        public List<SceneObject> Items = [];
        public Island[] Islands = [];
        public int[] Numbers = [];
        public Action? OnHit;
        [NotCopied] public int RuntimeCounter;
        public int Hits;

        public void Hit() => Hits++;
    }

    internal class Base : Behaviour
    {
        /// <summary>
        /// Private and declared in a base class: reflection on the derived type alone does not
        /// return such a field, so copying has to walk up the inheritance chain.
        /// </summary>
        private int secret;

        public int Secret { get => secret; set => secret = value; }
    }

    internal sealed class Plain : Base
    {
        /// <summary>
        /// Readonly, so a copy's list is the one its constructor made unless the copier fills or
        /// replaces it. The test requires equal contents in a different list.
        /// </summary>
        private readonly List<int> counts = [];
        public Vector3 Offset;
        public Quaternion Turn = Quaternion.Identity;
        public List<Vector3> Path = [];
        public LoopType Loop;
        public string? Note;

        public List<int> Counts => counts;
        public float Speed { get; set; }
    }

    /// <summary>
    /// Builds a root with an active and an inactive child, plus one live object outside the tree.
    /// The two holders point at each other, so a copier that follows references without remembering
    /// what it has copied would not end.
    /// </summary>
    private static (SceneObject Root, Holder Main, Holder Child, SceneObject Outside) BuildTemplate(Engine engine)
    {
        var outside = engine.CreateObject("outside");
        var root = engine.CreateTemplate("root");
        root.Tag = "Enemy";
        root.Layer = 6;
        root.Node.LocalPosition = new Vector3(1, 2, 3);
        var main = root.AddComponent<Holder>();
        var childObj = new SceneObject("child", root);
        childObj.Node.LocalPosition = new Vector3(0, 1, 0);
        var child = childObj.AddComponent<Holder>();
        var hidden = new SceneObject("hidden", root);
        hidden.SetActive(false);

        main.Health = 7;
        main.Self = root;
        main.ChildNode = childObj.Node;
        main.Buddy = child;
        main.Outside = outside;
        main.Team = [main, child];
        // One element inside the tree and one outside, so a single list shows both rules.
        main.Items = [childObj, outside];
        main.Islands = [new Island { Name = "first", Point = childObj, Enemies = [child] }];
        main.Numbers = [1, 2, 3];
        // A delegate carries its target object. The copy's delegate has to be bound to the copied
        // child, or a hit would count on the template.
        main.OnHit = child.Hit;
        main.RuntimeCounter = 99;
        main.Islands[0].Seen.Add(4);
        child.Buddy = main;
        return (root, main, child, outside);
    }

    [Fact]
    public void A_copy_redirects_references_inside_the_tree_and_keeps_those_outside()
    {
        var engine = TestScenes.NewEngine();
        var (template, _, _, outside) = BuildTemplate(engine);

        var copy = engine.Instantiate(template);
        var main = copy.GetComponent<Holder>()!;
        var childObj = copy.Node.Find("child")!.SceneObject;
        var child = childObj.GetComponent<Holder>()!;

        Assert.Equal(("root", "Enemy", 6), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.Position);
        // The root's (1, 2, 3) plus the child's local (0, 1, 0).
        Assert.Equal(new Vector3(1, 3, 3), childObj.Node.Position);
        Assert.Equal(7, main.Health);
        Assert.Same(copy, main.Self);
        Assert.Same(childObj.Node, main.ChildNode);
        Assert.Same(child, main.Buddy);
        Assert.Same(main, child.Buddy);
        Assert.Same(outside, main.Outside);
        Assert.Equal([main, child], main.Team);
        Assert.Equal([childObj, outside], main.Items);
        Assert.Same(childObj, main.Islands[0].Point);
        Assert.Same(child, main.Islands[0].Enemies[0]);
        // A field a data class does not copy starts as its constructor makes it, as on a component.
        Assert.Empty(main.Islands[0].Seen);
        Assert.Equal([1, 2, 3], main.Numbers);
        Assert.Equal(0, main.RuntimeCounter);
        Assert.False(copy.Node.Find("hidden")!.SceneObject.ActiveSelf);

        main.OnHit!();
        // The count sits on the copied child, which proves that the delegate's target was
        // redirected.
        Assert.Equal(1, child.Hits);
    }

    [Fact]
    public void A_copy_carries_structs_readonly_and_inherited_fields_properties_and_the_enabled_flag()
    {
        var engine = TestScenes.NewEngine();
        var template = engine.CreateTemplate("t");
        var source = template.AddComponent<Plain>();
        source.Secret = 5;
        source.Counts.AddRange([4, 5]);
        source.Offset = new Vector3(1, 2, 3);
        source.Turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        source.Path = [Vector3.UnitX, Vector3.UnitY];
        source.Loop = LoopType.Yoyo;
        source.Note = "note";
        source.Speed = 2.5f;
        source.Enabled = false;

        var copy = engine.Instantiate(template).GetComponent<Plain>()!;

        // Secret and Speed are read through properties but live in a private inherited field and a
        // compiler-made backing field, so both kinds must be copied.
        Assert.Equal((5, new Vector3(1, 2, 3), source.Turn, LoopType.Yoyo, "note", 2.5f), (copy.Secret, copy.Offset, copy.Turn, copy.Loop, copy.Note, copy.Speed));
        Assert.Equal([4, 5], copy.Counts);
        Assert.NotSame(source.Counts, copy.Counts);
        Assert.Equal([Vector3.UnitX, Vector3.UnitY], copy.Path);
        Assert.NotSame(source.Path, copy.Path);
        Assert.False(copy.Enabled);
        // The object itself is active; the copied Enabled flag alone makes this false.
        Assert.False(copy.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_owns_its_collections_and_data()
    {
        var engine = TestScenes.NewEngine();
        var (template, source, _, _) = BuildTemplate(engine);
        var main = engine.Instantiate(template).GetComponent<Holder>()!;

        main.Numbers[0] = 42;
        main.Items.Clear();
        main.Islands[0].Name = "changed";
        // The copy's first number became 42, so a shared array would show 42 here instead of 1.
        Assert.Equal(1, source.Numbers[0]);
        Assert.Equal(2, source.Items.Count);
        Assert.Equal("first", source.Islands[0].Name);
    }

    [Fact]
    public void A_copy_of_a_copy_points_into_the_newest_copy()
    {
        var engine = TestScenes.NewEngine();
        var (template, _, _, outside) = BuildTemplate(engine);
        var first = engine.Instantiate(template);
        // The source is now a live copy, not the template. Its references already point into the
        // first copy and have to be moved on to the second.
        var second = engine.Instantiate(first);

        var main = second.GetComponent<Holder>()!;
        var child = second.Node.Find("child")!.SceneObject.GetComponent<Holder>()!;
        Assert.Same(child, main.Buddy);
        Assert.Same(second, main.Self);
        Assert.Same(child, main.Islands[0].Enemies[0]);
        Assert.Same(outside, main.Outside);
        Assert.NotSame(first.GetComponent<Holder>(), main);
    }

    [Fact]
    public void A_copy_of_a_live_object_takes_its_current_state_and_wakes_at_once()
    {
        var engine = TestScenes.NewEngine();
        var live = engine.CreateObject("live");
        var probe = live.AddComponent<Probe>();
        probe.Label = "changed at run time";
        live.Node.Position = new Vector3(5, 0, 0);
        engine.Frame(TestScenes.Frame);

        var copy = engine.Instantiate(live).GetComponent<Probe>()!;
        Assert.Equal("changed at run time", copy.Label);
        Assert.Equal(new Vector3(5, 0, 0), copy.Node.Position);
        // The journal is shared data of the source: copied as a new list holding the same strings.
        Assert.NotSame(probe.Journal, copy.Journal);
        // The copied list brings the source's earlier entries along, so the test looks at the last
        // entry instead of the whole journal: the copy has just been enabled.
        Assert.EndsWith("OnEnable", copy.Journal[^1]);
        Assert.Equal(LifeState.Awake, copy.Life);
    }

    [Fact]
    public void A_template_stays_dormant_and_its_copies_run()
    {
        var engine = TestScenes.NewEngine();
        var template = engine.CreateTemplate("t");
        var probe = template.AddComponent<Probe>();
        engine.RunFrames(3);
        // Three frames passed without a call, because a template does not take part in the frame
        // loop.
        Assert.Empty(probe.Journal);

        var copy = engine.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity).GetComponent<Probe>()!;
        engine.Frame(TestScenes.Frame);
        Assert.Contains("probe.Start", copy.Journal);
        Assert.Equal(new Vector3(0, 0, 9), copy.Node.Position);
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement()
    {
        var engine = TestScenes.NewEngine();
        var parent = engine.CreateObject("parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        var template = engine.CreateTemplate("t");
        template.Node.LocalPosition = new Vector3(0, 1, 0);

        var copy = engine.Instantiate(template, parent);
        Assert.Same(parent, copy.Parent);
        // Local (0, 1, 0) is kept under the parent at (10, 0, 0), giving world (10, 1, 0). Keeping
        // the world placement instead would have left it at (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.Node.Position);
        Assert.DoesNotContain(copy, engine.ActiveScene.Roots);
    }

    [Fact]
    public void A_copy_under_a_dormant_template_stays_dormant_until_the_template_is_instantiated()
    {
        var engine = TestScenes.NewEngine();
        var part = engine.CreateTemplate("part");
        part.AddComponent<Probe>();
        var whole = engine.CreateTemplate("whole");
        var inner = engine.Instantiate(part, whole).GetComponent<Probe>()!;
        engine.RunFrames(2);
        Assert.Empty(inner.Journal);
        // An object copied under a dormant parent joins no scene, and so is not woken.
        Assert.Null(inner.SceneObject.Scene);

        var live = engine.Instantiate(whole).Node.Find("part")!.SceneObject.GetComponent<Probe>()!;
        // The journal of the inner copy was empty when it was copied, so these two entries come
        // from this instance waking inside Instantiate, before any frame.
        Assert.Equal(["probe.Awake", "probe.OnEnable"], live.Journal);
    }
}
