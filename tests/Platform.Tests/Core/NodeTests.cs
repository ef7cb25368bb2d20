/*
 * Checks the transform tree: how world placement is composed from local values, how it survives
 * reparenting, and how objects and components are looked up. The rotation tests fix the
 * conventions the rest depends on: +Z is forward, +Y is up, and reported angles lie from 0 to 360
 * degrees. Vectors go through Near, since rotations leave small rounding errors. The version test
 * matters to code that caches a placement and compares versions to see whether it is out of date.
 */
namespace Tamerok.Platform.Tests.Core;

public class NodeTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector rather than a single
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_rotation_scale_and_position()
    {
        var engine = TestScenes.NewEngine();
        var parent = engine.CreateObject("p");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.LocalRotation = Mathx.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Node;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90 degrees about up takes forward (+Z) to right (+X).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The same quarter turn takes right (+X) to back (-Z).
        Near(-Vector3.UnitZ, child.Right);
        Near(Vector3.UnitY, child.Up);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        parent.Node.Position = new Vector3(0, 5, 0);
        // The child was not touched, so its cached world placement, if there is one, has to notice
        // the parent's move.
        Near(new Vector3(2, 5, 0), child.Position);

        child.Position = new Vector3(0, 5, -4);
        // The world offset from the parent is (0, 0, -4). Undoing the turn gives (4, 0, 0), and
        // dividing by the scale of 2 gives (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_drops_the_world_placement(bool keepWorld)
    {
        var engine = TestScenes.NewEngine();
        var a = engine.CreateObject("a");
        a.Node.Position = new Vector3(0, 0, 5);
        a.Node.Rotation = Mathx.Euler(0, 180, 0);
        var b = engine.CreateObject("b");
        b.Node.Position = new Vector3(1, 2, 3);
        b.Node.Rotation = Mathx.Euler(0, 45, 0);

        b.Node.SetParent(a.Node, keepWorld);

        Assert.Same(a.Node, b.Node.Parent);
        Assert.DoesNotContain(b, engine.ActiveScene.Roots);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), b.Node.Position);
            Assert.True(Mathx.Angle(Mathx.Euler(0, 45, 0), b.Node.Rotation) < 0.01f);
        }
        else
        {
            Near(new Vector3(1, 2, 3), b.Node.LocalPosition);
            // Half a turn about up takes (1, 2, 3) to (-1, 2, -3), and adding the parent's (0, 0,
            // 5) gives (-1, 2, 2).
            Near(new Vector3(-1, 2, 2), b.Node.Position);
        }

        b.Node.SetParent(null);
        // A node without a parent goes back among the roots of the scene.
        Assert.Contains(b, engine.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        // The pitches stay within 90 degrees of level, 350 being -10, because steeper ones have a
        // second set of angles for the same rotation and would not come back as given.
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Negative_angles_are_reported_in_0_to_360_and_pitch_down_is_positive_x()
    {
        // -85 + 360 = 275.
        Near(new Vector3(0, 0, 275), Mathx.ToEuler(Mathx.Euler(0, 0, -85)), 0.01f);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(90, 0, 0)));
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept()
    {
        var q = Mathx.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Equal parts of +X and +Z lie halfway between forward and right, a yaw of 45 degrees.
        Assert.Equal(45f, Mathx.ToEuler(q).Y, 0.01f);
    }

    [Fact]
    public void The_version_moves_on_every_change_up_the_chain_even_unread()
    {
        var engine = TestScenes.NewEngine();
        var root = engine.CreateObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid).Node;
        var seen = new HashSet<long> { leaf.Version };

        // Nobody reads the leaf's placement between these changes.
        root.Node.Position = Vector3.UnitX;
        // Add returns false for a value already in the set, so each check demands a version the
        // leaf has not had before. A dirty flag that stays set until somebody reads would miss the
        // second change.
        Assert.True(seen.Add(leaf.Version));
        root.Node.Position = Vector3.UnitY;
        Assert.True(seen.Add(leaf.Version));
        mid.Node.LocalRotation = Mathx.Euler(0, 30, 0);
        Assert.True(seen.Add(leaf.Version));
        leaf.SetParent(root.Node);
        Assert.True(seen.Add(leaf.Version));
        var before = leaf.Version;
        // Reading must not move the version, or a cache would never be found current.
        Assert.Equal(before, leaf.Version);
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_its_own_descendant()
    {
        var engine = TestScenes.NewEngine();
        var a = engine.CreateObject("a");
        var b = new SceneObject("b", a);
        // Such a link would close a loop, and a walk up the parents would never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(b.Node));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        var engine = TestScenes.NewEngine();
        var root = engine.CreateObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var offChild = new SceneObject("off", root);
        var p1 = leaf.AddComponent<Probe>();
        var p2 = offChild.AddComponent<Probe>();
        offChild.SetActive(false);

        Assert.Same(p1, root.GetComponentInChildren<Probe>());
        // The inactive child is left out unless the caller asks for it.
        Assert.Equal([p1], root.GetComponentsInChildren<Probe>());
        Assert.Equal([p1, p2], root.GetComponentsInChildren<Probe>(includeInactive: true));
        var visited = new List<(Probe, string)>();
        // A static lambda cannot capture locals, so the list is handed through as an argument.
        root.ForEachInChildren(visited, static (Probe p, List<(Probe, string)> into) => into.Add((p, p.SceneObject.Name)), includeInactive: true);
        Assert.Equal([(p1, "leaf"), (p2, "off")], visited);
        var names = new List<string>();
        root.ForEachInTree(names, static (o, into) => into.Add(o.Name));
        // Depth first, parents before children: the leaf under mid comes before mid's sibling.
        Assert.Equal(["root", "mid", "leaf", "off"], names);
        Assert.Same(p1, leaf.GetComponentInParent<Probe>());
        // The search goes upward, so the probe on the leaf below is not found.
        Assert.Null(mid.GetComponentInParent<Probe>());
        Assert.Same(leaf.Node, root.Node.Find("mid/leaf"));
        // Find follows a path from the node, while FindDeep needs just the name at any depth.
        Assert.Same(leaf.Node, root.Node.FindDeep("leaf"));
    }
}
