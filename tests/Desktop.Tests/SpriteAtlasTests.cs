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

    [Fact]
    public void Little_art_lends_the_rows_of_a_first_page_cut_to_the_least_power_of_two_height()
    {
        using var atlas = new SpriteAtlas();
        // 262 rows with the border: kept in steps of 64 (320), with the rows for later pictures under them.
        atlas.AddAll([Picture("art", 2040, 260)]);

        var lent = atlas.LendFreeRows(fewest: 512);

        Assert.Equal((SpriteAtlas.PageSize, 1024), atlas.PageDimensions(0));
        Assert.InRange(lent, 512, 1024 - 320);
        var look = atlas.Get(Picture("look", 20, 33));
        Assert.Equal(0, look.Page);
        Assert.True(look.EndRow <= 1024 - lent, $"the look reaches row {look.EndRow}; rows from {1024 - lent} are lent");
    }

    [Fact]
    public void A_set_packed_apart_lies_on_the_smallest_page_that_holds_it_and_nothing_else_is_packed_there()
    {
        using var atlas = new SpriteAtlas();
        atlas.AddAll([Picture("art", 500, 100)]);
        // Fourteen skies of 320 x 180: three to a shelf of a page 1024 wide, in five shelves (910 rows).
        var skies = Enumerable.Range(0, 14).Select(i => Picture($"sky-{i}", 320, 180)).ToList();

        atlas.AddAllApart(skies);

        var entries = skies.Select(atlas.Get).ToList();
        Assert.All(entries, e => Assert.Equal(1, e.Page));
        Assert.Equal((1024, 1024), atlas.PageDimensions(1));
        Assert.All(entries, e => Assert.True(e.Source.X + e.Source.Width < 1024 && e.EndRow <= 1024, $"{e.Source} leaves the page"));
        Assert.Equal(14, entries.Select(e => (e.Source.X, e.Source.Y)).Distinct().Count());
        // A picture made later goes where the other art is, though the skies' page has room.
        Assert.Equal(0, atlas.Get(Picture("late", 20, 20)).Page);
        // Those packed already stay where they are.
        atlas.AddAllApart([skies[0]]);
        Assert.Equal(entries[0], atlas.Get(skies[0]));
        Assert.Equal(2, atlas.PageCount);
    }
}
