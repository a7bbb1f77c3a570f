/*
 * Checks that interface shapes and icons are served from one shared atlas texture, without losing
 * pixels on the way. Icons are fetched through the resources manager or the menus and compared
 * with the sprite loaded straight from resources, which serves as the reference.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class UISpritesTests : GameHarness
{
    [Fact]
    public void TheShapesAndTheIconsShareTheAtlasAndEachIconKeepsItsPixelsAndItsEdge()
    {
        Start();
        var atlas = UISprites.Atlas;
        var icon = BVBehaviour.resourcesManager.GetIcon("ButtonHome")!;
        var original = Resources.Load<Sprite>(GameIcons.FOLDER + "/ButtonHome")!;

        Assert.All(new[] { UISprites.Panel, UISprites.Shadow, UISprites.Disc, UISprites.Ring, UISprites.Pill, UISprites.White, icon },
            s => Assert.Same(atlas, s.Texture));
        Assert.Equal((original.Width, original.Height), (icon.Width, icon.Height));
        // Steps of 17 and 13 sample the picture instead of reading it whole. Both sides add their
        // sprite's own origin, since the icon sits elsewhere in the atlas.
        for (int y = 0; y < original.Height; y += 17)
            for (int x = 0; x < original.Width; x += 13)
                Assert.Equal(original.Texture.GetPixel(original.X + x, original.Y + y), atlas.GetPixel(icon.X + x, icon.Y + y));
        // The edge is repeated outside, so filtering at the border never mixes in the neighbour.
        int mid = original.Height / 2;
        Assert.Equal(atlas.GetPixel(icon.X, icon.Y + mid), atlas.GetPixel(icon.X - 1, icon.Y + mid));
        Assert.Equal(atlas.GetPixel(icon.X + icon.Width - 1, icon.Y + mid), atlas.GetPixel(icon.X + icon.Width, icon.Y + mid));
    }

    [Fact]
    public void TheMenusButtonIconsComeFromTheAtlasAndAMissingPictureGivesNone()
    {
        Start();
        var atlas = UISprites.Atlas;
        // A missing child or component turns the last entry into null, which then fails the check
        // below.
        Sprite?[] icons = [Game.menuPet.iHide, Game.menuPet.iUnhide, Game.menuAdopt.bRefresh.Transform.Find("Icon")?.SceneObject.GetComponent<Image>()?.Sprite];
        // Read from the atlas, not decoded again into textures of their own (a quarter of a megabyte and a draw call each).
        Assert.All(icons, s => Assert.Same(atlas, s!.Texture));
        Assert.Same(BVBehaviour.resourcesManager.GetIcon("ButtonHide"), Game.menuPet.iHide);

        Assert.Null(UISprites.Icon(GameIcons.FOLDER + "/NoSuchPicture"));
    }

    [Fact]
    public void AnIconPackedAgainUnderItsNameTakesNoNewSlotAndOneTooLargeKeepsItsTexture()
    {
        Start();
        var icon = BVBehaviour.resourcesManager.GetIcon("Candy")!;
        var original = Resources.Load<Sprite>(GameIcons.FOLDER + "/Candy")!;

        // Packing under a known name returns the very same sprite object.
        Assert.Same(icon, UISprites.Pack(original, "Candy"));

        // One pixel over the slot in width is enough to be refused, however low the picture is;
        // the sprite then comes back unchanged.
        var large = new Sprite(new Texture(UISprites.ICON_SLOT + 1, 8, "wide"));
        Assert.Same(large, UISprites.Pack(large, "wide"));
    }
}
