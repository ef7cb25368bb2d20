/*
 * Checks that a world icon takes its texture from the chosen tier of its animal type and is
 * refreshed when the canvas updates the animal bar. The choice lives in the static
 * ArrIndexTypeAnimal, which each test sets before placing the icon.
 */
namespace Tamerok.Game.Tests.Player;

public sealed class PointerCheckTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private PointerCheck Place(int type)
    {
        var o = game.Engine.CreateObject("Pointer " + type);
        var icon = o.AddComponent<MeshRenderer>();
        icon.Mesh = Mesh.Get(PrimitiveType.Quad);
        icon.SharedMaterial = new Material("Icon");
        // The component is added before its fields are set, so the tests run a frame before they
        // read the icon.
        var pointer = o.AddComponent<PointerCheck>();
        (pointer.Icon, pointer.IndexAnimal) = (icon, type);
        return pointer;
    }

    private static Texture? Shown(PointerCheck p) => p.Icon!.Material!.GetTexture(Material.MainTex);

    private Texture IconOf(int type, int tier) => game.Game.typeAnimals[type].SpriteAnimal[tier].Texture;

    [Fact]
    public void A_world_icon_shows_the_chosen_animal_and_follows_the_bar_while_enabled()
    {
        PlayerController.ArrIndexTypeAnimal[2] = 1;
        var pointer = Place(2);
        game.RunFrames(1);
        Assert.Same(IconOf(2, 1), Shown(pointer));

        PlayerController.ArrIndexTypeAnimal[2] = 2;
        game.Canvas.SetSpriteAnimal();
        Assert.Same(IconOf(2, 2), Shown(pointer));

        // A disabled icon no longer follows the bar and keeps the last texture it was given.
        pointer.SceneObject.SetActive(false);
        PlayerController.ArrIndexTypeAnimal[2] = 0;
        game.Canvas.SetSpriteAnimal();
        Assert.Same(IconOf(2, 2), Shown(pointer));
    }

    [Fact]
    public void A_type_not_yet_available_leaves_the_icon_as_it_was()
    {
        PlayerController.ArrIndexTypeAnimal[1] = -1;
        var pointer = Place(1);
        game.RunFrames(1);
        // The material was created without a texture, so null shows that -1 was never used as an
        // index.
        Assert.Null(Shown(pointer));
    }
}
