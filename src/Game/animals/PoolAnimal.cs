namespace Tamerok.Game;

/// <summary>The animal templates of one type, one per tier.</summary>
[DeepCopied]
public sealed class GroupAnimal
{
    public AnimalBase[] Arr_Animal = [];
}

/// <summary>
/// The catalogue of animal templates by type and tier that every launch copies from. The templates are never
/// activated or changed; the pool lives for the whole run and a later duplicate removes itself. An animal that has
/// ended comes back here and is made a fresh copy again at a later launch of its template, so a long level neither
/// grows nor feeds the collector; the ended ones stay in the level (inactive) and, when it is replaced, wait here for the next.
/// </summary>
public sealed class PoolAnimal : Behaviour
{
    public static PoolAnimal? Instance;

    /// <summary>Per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), its templates.</summary>
    public GroupAnimal[] Arr_GroupAnimal = [];

    /// <summary>
    /// Game seconds an ended animal rests before it is used again, so that whatever remembered it (the rock pointer it
    /// was breaking, an enemy it struck) has seen it gone before it comes back as another animal.
    /// </summary>
    public const float RestSeconds = 2f;

    // Per template, its ended copies with the game time they ended, oldest first: the one longest gone is used first.
    private readonly Dictionary<AnimalBase, List<(AnimalBase Animal, float At)>> spent = new(ReferenceEqualityComparer.Instance);
    // Per template, copies readied behind the loading screen and never launched yet: taken only when no ended one is ready.
    private readonly Dictionary<AnimalBase, Stack<AnimalBase>> readied = new(ReferenceEqualityComparer.Instance);
    private int readiedTemplates;

    protected override void Awake() => SharedInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    protected override void OnDestroy() => SharedInstance.Release(ref Instance, this);

    /// <summary>The template of tier <paramref name="tier"/> of type <paramref name="type"/>; the caller passes a tier the type has.</summary>
    public AnimalBase Get_Animal(int type, int tier) => Arr_GroupAnimal[type].Arr_Animal[tier];

    /// <summary>
    /// A copy of <paramref name="source"/> (the template <paramref name="template"/> itself at a launch, a live animal
    /// of it for an upgrade copy) under <paramref name="parent"/>, exactly as a new copy would be: an ended copy of the
    /// template made fresh again, or a new one when none is left.
    /// </summary>
    public AnimalBase Take(AnimalBase source, AnimalBase template, SceneObject? parent = null)
    {
        if (spent.TryGetValue(template, out var ended))
        {
            float rested = Time.Time - RestSeconds;
            for (int i = 0; i < ended.Count && ended[i].At <= rested; i++)
            {
                var animal = ended[i].Animal;
                // One whose end effect still plays waits for a later launch.
                if (animal.Exists() && !animal.Reclaim()) continue;
                ended.RemoveAt(i--);
                if (animal.Exists() && Engine.Recycle(animal, source, parent) is { } fresh) return Stamped(fresh, template);
                // Gone with its level, or changed beyond reuse (one made active again is someone else's now): a new
                // copy takes its place.
                if (animal.Exists() && !animal.SceneObject.ActiveSelf) Engine.Destroy(animal.SceneObject);
            }
        }
        if (readied.TryGetValue(template, out var ready))
        {
            while (ready.TryPop(out var animal))
            {
                if (!animal.Exists()) continue;
                if (Engine.Recycle(animal, source, parent) is { } fresh) return Stamped(fresh, template);
                Engine.Destroy(animal.SceneObject);
            }
        }
        // PERF: the frame that makes a new copy (it allocates anyway) makes room for the template's ended ones, so an
        // animal's end costs nothing.
        MakeRoomForEnded(template);
        return Stamped(Engine.Instantiate(source, parent), template);
    }

    private const int SpentRoom = 16;

    private void MakeRoomForEnded(AnimalBase template)
    {
        if (!spent.ContainsKey(template)) spent[template] = new(SpentRoom);
    }

    /// <summary>Copies of each template readied behind the loading screen: about what a launching player has in the air and resting.</summary>
    public const int ReadyCopies = 8;

    /// <summary>
    /// PERF: makes <see cref="ReadyCopies"/> copies of the next template, dormant under the pool and readied for play,
    /// for the launches that find no ended copy rested, so that no launch's first copies of a tier are made in play;
    /// false once every template has them. The loading screen calls it, a template a frame, before anything in the
    /// main scene wakes.
    /// </summary>
    public bool ReadyNext()
    {
        int next = readiedTemplates;
        foreach (var group in Arr_GroupAnimal)
        {
            if (next >= group.Arr_Animal.Length)
            {
                next -= group.Arr_Animal.Length;
                continue;
            }
            var template = group.Arr_Animal[next];
            MakeRoomForEnded(template);
            var ready = readied[template] = new Stack<AnimalBase>(ReadyCopies);
            for (int i = 0; i < ReadyCopies; i++)
            {
                var copy = Engine.Instantiate(template, SceneObject);
                copy.SceneObject.SetActive(false);
                Engine.ReadyForPlay(copy.SceneObject);
                ready.Push(copy);
            }
            readiedTemplates++;
            return true;
        }
        return false;
    }

    private static AnimalBase Stamped(AnimalBase animal, AnimalBase template)
    {
        animal.Template = template;
        return animal;
    }

    /// <summary>An animal of the pool's templates has ended; a later launch of its template uses it again.</summary>
    public void GiveBack(AnimalBase animal)
    {
        if (animal.Template is not { } template) return;
        if (!spent.TryGetValue(template, out var ended)) spent[template] = ended = [];
        ended.Add((animal, Time.Time));
    }

    /// <summary>
    /// A level is replaced: its ended animals leave it, to wait here for the next level's launches (one whose end
    /// effect still plays out in the level goes with it).
    /// </summary>
    public void KeepSpent()
    {
        foreach (var ended in spent.Values)
        {
            for (int i = 0; i < ended.Count; i++)
            {
                var animal = ended[i].Animal;
                if (animal.Exists() && !animal.SceneObject.ActiveSelf && animal.Reclaim()) animal.Node.SetParent(Node, keepWorld: false);
                else ended.RemoveAt(i--);
            }
        }
    }
}
