using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The shop: the tiles of the tab on show below the raised animal bar, its selection frame and its close.</summary>
public static class ShopPanel
{
    public static SceneObject Build(SceneObject root)
    {
        var panel = Popup(root, "ShopUI", "SHOP", "Choose the animal each type launches.", titleY: 700f);
        // The raised animal bar is the tab strip; the tiles of the tab on show sit below it.
        var shop = panel.AddComponent<ShopManager>();
        var tiles = new ItemShop[UiArt.AnimalsPerType];
        for (int tier = 0; tier < tiles.Length; tier++)
        {
            var rect = Element(panel, "ItemShop " + tier, new(0.5f, 0.5f), new((tier - 1) * 320f, -200f), new(280f, 280f));
            Picture(rect, Panel, UiArt.Rounded);
            var tile = rect.SceneObject.AddComponent<ItemShop>();
            rect.SceneObject.AddComponent<Button>().OnClick.Add(tile.Click);
            tile.Icon = Picture(Element(rect.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f)), Color.White, null);
            var lockRect = Element(rect.SceneObject, "Lock", new(0.5f, 0.5f), Vector2.Zero, new(110f, 110f));
            Picture(lockRect, Color.White, UiArt.Lock).RaycastTarget = false;
            tile.Lock = lockRect.SceneObject;
            tiles[tier] = tile;
        }
        shop.itemShop = tiles;
        var frame = Element(panel, "ChooseItem", new(0.5f, 0.5f), Vector2.Zero, new(310f, 310f));
        Picture(frame, Gold, UiArt.Ring).RaycastTarget = false;
        shop.ChooseItem = frame.SceneObject;
        TextButton(panel, "BtnClose", new(0f, -620f), "CLOSE", Gold, shop.BtnClose);
        return panel;
    }
}
