using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The atlas's packing, which needs no window: lending the first page's free rows to the text cache.</summary>
public sealed class SpriteAtlasTests
{
    private static Sprite Picture(string name, int width, int height) => new(name, width, height, new byte[width * height * 4]);

    [Fact]
    public void Lent_rows_are_never_packed_and_pictures_made_later_take_the_rows_kept_above_them_first()
    {
        using var atlas = new SpriteAtlas();
        // Its shelf is full across, and ends on a row a texture's rows come in steps of.
        atlas.AddAll([Picture("art", 2040, 702)]);

        var lent = atlas.LendFreeRows(fewest: 512);
        var firstLentRow = SpriteAtlas.PageSize - lent;

        Assert.InRange(lent, 512, SpriteAtlas.PageSize - 704);
        var look = atlas.Get(Picture("look", 20, 33));
        Assert.Equal(0, look.Page);
        Assert.True(look.EndRow <= firstLentRow, $"the look reaches row {look.EndRow}; rows from {firstLentRow} are lent");
        // One that finds no room above the lent rows goes onto a page of its own.
        Assert.Equal(1, atlas.Get(Picture("backdrop", 2000, 600)).Page);
        Assert.Equal(0, atlas.LendFreeRows(fewest: 1));
    }

    [Fact]
    public void An_atlas_whose_art_leaves_too_few_rows_lends_none_and_packs_its_first_page_to_the_foot()
    {
        using var atlas = new SpriteAtlas();
        atlas.AddAll([Picture("art", 2000, 1700)]);

        Assert.Equal(0, atlas.LendFreeRows(fewest: 512));
        var late = atlas.Get(Picture("late", 2000, 300));
        Assert.Equal(0, late.Page);
        // On the shelf under the art's, each picture with a border of one pixel round it.
        Assert.Equal(1702 + 302, late.EndRow);
    }
}
