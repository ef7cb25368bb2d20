namespace Tamerok.Game;

/// <summary>
/// What an unloaded level leaves for the next load: its parts (each island's ground, palms, rocks, points and jetty,
/// its enemies, cages and obstacles; the truck, the end cage; a chase's road pieces and gangs), spent and kept by
/// shape, so that the next level is made of them where its template has parts of the same shape, each made exactly
/// a new copy, rather than of new objects. A part is a child of the level's root, or of an island (a child of the
/// root with no components of its own), or a copy the level made of one of them in play (a chase's road piece).
/// What a load does not take waits for later ones, up to <see cref="LevelCheck.MaxEnemiesPerIsland"/> parts of a shape
/// and <see cref="KeptLoads"/> loads. Behind the loading screen <see cref="Reserve"/> makes, for every shape a level
/// template has, as many parts as the template with the most of it needs, their bodies ready; those wait for ever,
/// so that no load of any level has to make a part its template has. One stock serves the whole run (reach it as
/// <c>engine.GetSystem&lt;LevelParts&gt;()</c>).
/// </summary>
internal sealed class LevelParts : EngineSystem, ICopyStock
{
    private readonly Dictionary<ulong, Stack<SceneObject>> byShape = [];
    // PERF: sized for the largest levels' parts, so that the loads of play do not grow them.
    private const int PartsAtMost = 1024;
    private readonly List<SceneObject> scratch = new(PartsAtMost);
    // The parts of the level placed last: only they go back to the stock (what play moved into the level, the
    // launched animals and their effects, goes with it).
    private readonly HashSet<SceneObject> placed = new(PartsAtMost, ReferenceEqualityComparer.Instance);
    // Which load each waiting part was left by: one no load took for a while has a shape play made (bees stuck in an
    // enemy, say) that no template has, and goes.
    private readonly Dictionary<SceneObject, int> leftAt = new(PartsAtMost, ReferenceEqualityComparer.Instance);
    private int loads;
    // Per shape, the most parts of it one template has: the stock always keeps as many.
    private readonly Dictionary<ulong, int> most = [];
    private readonly Dictionary<ulong, int> counted = [];
    // PERF: the shapes of the templates' parts, worked out once (a template never changes), not at every offer of a load.
    private readonly Dictionary<SceneObject, ulong> templateShapes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Loads a part waits through before it goes: more than the levels between two chases.</summary>
    public const int KeptLoads = 8;
    private SceneObject? holder;
    private SceneObject? copying;
    // Copying one part on its own (CopyPart), not a level.
    private bool single;

    /// <summary>
    /// Takes the level under <paramref name="levelHolder"/> apart: it stops (its behaviours disabled, tweens on it
    /// stopped), its parts wait, inactive, for the next <see cref="Place"/>, and the rest is destroyed at the end of the frame.
    /// </summary>
    public void Retire(SceneObject levelHolder)
    {
        var engine = levelHolder.Engine;
        levelHolder.SetActive(false);
        var stock = Holder(engine);
        CollectParts(levelHolder);
        engine.FindSystem<TweenRunner>()?.StopAllUnder(levelHolder.Node);
        foreach (var part in scratch)
        {
            if (!placed.Contains(part)) continue;
            part.SetActive(false);
            Keep(part, stock);
        }
        scratch.Clear();
        placed.Clear();
        engine.Destroy(levelHolder);
    }

    // The stock waits, inactive, in the scene that outlives scene changes: the loading screen fills it.
    private SceneObject Holder(Engine engine)
    {
        if (holder.Exists()) return holder;
        holder = engine.PersistentScene.CreateObject("Spent level parts");
        holder.SetActive(false);
        return holder;
    }

    private void Keep(SceneObject part, SceneObject stock)
    {
        part.Node.SetParent(stock.Node, keepWorld: false);
        ulong shape = Shape(part);
        if (!byShape.TryGetValue(shape, out var spent)) byShape[shape] = spent = new Stack<SceneObject>();
        spent.Push(part);
        leftAt[part] = loads;
    }

    /// <summary>
    /// Readies the parts the level <paramref name="template"/> is made of: for each shape it has more parts of than
    /// the stock holds, new copies of its parts wait in the stock, dormant, their physics bodies made.
    /// </summary>
    public void Reserve(SceneObject template)
    {
        var engine = template.Engine;
        var stock = Holder(engine);
        CollectParts(template.Node);
        counted.Clear();
        foreach (var part in scratch)
        {
            ulong shape = templateShapes[part] = Shape(part);
            int need = counted[shape] = counted.GetValueOrDefault(shape) + 1;
            if (need <= most.GetValueOrDefault(shape)) continue;
            most[shape] = need;
            var copy = engine.Instantiate(part, stock);
            copy.SetActive(false);
            engine.ReadyForPlay(copy);
            Keep(copy, stock);
        }
        scratch.Clear();
    }

    private void CollectParts(SceneObject levelHolder)
    {
        var roots = levelHolder.Node.Children;
        for (int r = 0; r < roots.Count; r++) CollectParts(roots[r]);
    }

    // The parts under a level's root: its children, and the children of those with no components of their own (islands).
    private void CollectParts(Node root)
    {
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.Components.Count > 0 || placed.Contains(o)) scratch.Add(o);
            else for (int j = 0; j < o.Node.Children.Count; j++) scratch.Add(o.Node.Children[j].SceneObject);
        }
    }

    /// <summary>Copies the level <paramref name="template"/> under <paramref name="parent"/>, from the spent parts where they fit.</summary>
    public SceneObject Place(SceneObject template, SceneObject parent)
    {
        var engine = parent.Engine;
        copying = template;
        try
        {
            var level = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, this);
            CollectParts(parent);
            placed.UnionWith(scratch);
            scratch.Clear();
            return level;
        }
        finally
        {
            copying = null;
            loads++;
            KeepLeftOvers(engine);
        }
    }

    // What the load did not take waits on for later loads (a chase between two island levels takes no island
    // part), as many of a shape as an island can hold and for KeptLoads loads; the others are destroyed.
    private void KeepLeftOvers(Engine engine)
    {
        foreach (var spent in byShape.Values) spent.Clear();
        var left = holder.Exists() ? holder.Node.Children : [];
        // Oldest first, so the stacks hand out the parts of the level just left before older ones.
        for (int i = 0; i < left.Count; i++)
        {
            var part = left[i].SceneObject;
            if (part.IsDestroying) continue;
            ulong shape = Shape(part);
            var spent = byShape[shape];
            // As many as a template has of the shape wait for ever; more, a while.
            bool recent = leftAt.TryGetValue(part, out int at) && loads - at <= KeptLoads && spent.Count < LevelCheck.MaxEnemiesPerIsland;
            if (recent || spent.Count < most.GetValueOrDefault(shape))
            {
                spent.Push(part);
                continue;
            }
            leftAt.Remove(part);
            engine.Destroy(part);
        }
    }

    /// <summary>
    /// A copy of <paramref name="source"/>, a part of the level in play (a chase's road pattern), under
    /// <paramref name="parent"/>, made of a spent part of its shape where there is one: a part of the level from then on.
    /// </summary>
    public SceneObject CopyPart(SceneObject source, SceneObject parent)
    {
        copying = source;
        single = true;
        try
        {
            var copy = parent.Engine.Instantiate(source, parent, this);
            placed.Add(copy);
            return copy;
        }
        finally
        {
            copying = null;
            single = false;
        }
    }

    SceneObject? ICopyStock.Take(SceneObject source)
    {
        // Nothing waits (the first load): no shape needs working out.
        if (leftAt.Count == 0 || !IsPart(source)) return null;
        if (!templateShapes.TryGetValue(source, out ulong shape)) shape = Shape(source);
        if (!byShape.TryGetValue(shape, out var spent) || spent.Count == 0) return null;
        var part = spent.Pop();
        // Taken, it is the new level's; one that did not fit after all goes after this load.
        leftAt.Remove(part);
        return part;
    }

    // A level's part, or the part being copied on its own (and its own parts, when the whole is not in stock); a
    // level's root never is.
    private bool IsPart(SceneObject source) =>
        copying is not null && (source == copying ? single
            : source.Parent is { } parent && (parent == copying || (parent.Components.Count == 0 && parent.Parent == copying)));

    // The shape a copy must share to stand in for another: the kinds of its components in order, and its children's
    // shapes, as a hash of the kinds' names (the same in every run, so which part a load takes is too).
    private static ulong Shape(SceneObject o)
    {
        const ulong Prime = 1099511628211;
        ulong hash = 14695981039346656037;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsDestroyed) continue;
            foreach (char ch in components[i].GetType().FullName!) hash = (hash ^ ch) * Prime;
            hash = (hash ^ ';') * Prime;
        }
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroying) continue;
            hash = (hash ^ Shape(child)) * Prime;
        }
        return (hash ^ '/') * Prime;
    }
}
