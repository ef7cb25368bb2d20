namespace Tamerok.Game;

/// <summary>
/// A world icon in a level that shows which animal a spot calls for: the chosen animal of type
/// <see cref="IndexAnimal"/>, refreshed whenever the bar's icons change.
/// </summary>
public sealed class PointerCheck : Behaviour
{
    /// <summary>The icon surface.</summary>
    public MeshRenderer? Icon;

    /// <summary>The animal type whose icon is shown.</summary>
    public int IndexAnimal;

    [NotCopied] private Action? refresh;

    protected override void OnEnable()
    {
        refresh ??= Refresh;
        ActionBase.Ac_SpriveAnimal += refresh;
    }

    protected override void OnDisable() => ActionBase.Ac_SpriveAnimal -= refresh;

    protected override void Start() => Refresh();

    // The chosen animal's icon; a type not available yet keeps the icon it has.
    private void Refresh()
    {
        if ((uint)IndexAnimal >= (uint)PlayerController.ArrIndexTypeAnimal.Length) return;
        int tier = PlayerController.ArrIndexTypeAnimal[IndexAnimal];
        if (tier < 0 || Icon is null || GameManager.Instance.Live() is not { } game) return;
        if ((uint)IndexAnimal >= (uint)game.typeAnimals.Length) return;
        var sprites = game.typeAnimals[IndexAnimal].SpriteAnimal;
        if ((uint)tier < (uint)sprites.Length) Icon.Material?.SetTexture(Material.MainTex, sprites[tier].Texture);
    }
}
