/*
 * Checks that templates can be assembled from copies of other templates without waking anything,
 * and that references inside a copied part are redirected at both copying steps.
 */
namespace Tamerok.Platform.Tests.Core;

public class CopyTemplateTests
{
    private sealed class Linked : Behaviour
    {
        public SceneObject? Child;
        public int Woken;

        protected internal override void Awake() => Woken++;
    }

    [Fact]
    public void A_template_copied_into_another_template_stays_dormant_until_the_whole_is_instantiated()
    {
        var engine = TestScenes.NewEngine();
        var part = engine.CreateTemplate("Part");
        var link = part.AddComponent<Linked>();
        link.Child = new SceneObject("Child", part);

        var whole = engine.CreateTemplate("Whole");
        var copy = engine.CopyTemplate(part);
        copy.Node.SetParent(whole.Node, keepWorld: false);
        copy.Node.LocalPosition = new Vector3(2f, 0f, 0f);
        var copied = copy.GetComponent<Linked>()!;
        // Having no scene is what marks the copy as dormant, so its Awake count must stay at zero
        // until the whole is instantiated.
        Assert.Null(copy.Scene);
        Assert.Equal(0, copied.Woken);
        Assert.Same(copy.Node.Children[0].SceneObject, copied.Child);
        Assert.Same(link.Child, part.Node.Children[0].SceneObject);

        var live = engine.Instantiate(whole);
        var woken = live.GetComponentInChildren<Linked>()!;
        Assert.Equal(1, woken.Woken);
        Assert.Equal(new Vector3(2f, 0f, 0f), woken.Node.Position);
        Assert.Same(woken.Node.Children[0].SceneObject, woken.Child);
        // Instantiating woke a fresh copy; neither the part nor its copy inside the whole may have
        // run.
        Assert.Equal(0, copied.Woken + link.Woken);
    }
}
