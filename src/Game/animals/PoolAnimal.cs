namespace Tamerok.Game;

/// <summary>The animal templates of one type, one per tier.</summary>
[DeepCopied]
public sealed class GroupAnimal
{
    public AnimalBase[] Arr_Animal = [];
}

/// <summary>
/// The catalogue of animal templates by type and tier that every launch copies from. The templates are never
/// activated or changed; the pool lives for the whole run and a later duplicate removes itself.
/// </summary>
public sealed class PoolAnimal : Behaviour
{
    public static PoolAnimal? Instance;

    /// <summary>Per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), its templates.</summary>
    public GroupAnimal[] Arr_GroupAnimal = [];

    protected override void Awake() => SharedInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    protected override void OnDestroy() => SharedInstance.Release(ref Instance, this);

    /// <summary>The template of tier <paramref name="tier"/> of type <paramref name="type"/>; the caller passes a tier the type has.</summary>
    public AnimalBase Get_Animal(int type, int tier) => Arr_GroupAnimal[type].Arr_Animal[tier];
}
