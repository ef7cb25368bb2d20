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

    private void Refresh() => ShowIcon(Icon, IndexAnimal);

    /// <summary>Puts the icon of the player's chosen animal of type <paramref name="type"/> on <paramref name="icon"/>; a type not available yet keeps the icon it has.</summary>
    public static void ShowIcon(MeshRenderer? icon, int type)
    {
        if ((uint)type >= (uint)PlayerController.ArrIndexTypeAnimal.Length) return;
        int tier = PlayerController.ArrIndexTypeAnimal[type];
        if (tier < 0 || icon is null || GameManager.Instance.Live() is not { } game) return;
        if ((uint)type >= (uint)game.typeAnimals.Length) return;
        var sprites = game.typeAnimals[type].SpriteAnimal;
        if ((uint)tier < (uint)sprites.Length) icon.Material?.SetTexture(Material.MainTex, sprites[tier].Texture);
    }
}
