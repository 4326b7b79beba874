using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// Fills a loaded play scene with a crowd of walkers for measuring. They queue on the right in
/// <see cref="Rows"/> rows (more for a crowd larger than <see cref="Rows"/> times
/// <see cref="MaxRowLength"/>: a million walkers stand in 50), 1 unit apart from x = 11 on, and all
/// walk left at the same slow speed, so they never meet and none comes within the launcher's reach
/// for a minute or more. Both spawners are switched off.
/// <list type="bullet">
/// <item>The first row stands on the walkers' line (y = 0); the others stand below the ground,
/// 1.5 units apart, clear of the ground's trigger and of each other. Each row starts a fifth of a
/// spacing further right than the one above, so no two walkers of five rows in turn stand in one column.</item>
/// <item>Rows keep every walker below x = 20,012: 32-bit positions there still move by the walking
/// step of every physics step, within a few hundredths (beyond x = 32,768 the step is less than a
/// float's spacing and they stand still or jump, and a single row of 100,000 would run into itself).</item>
/// <item>Crowds of up to 100,000 all have the same shape, only longer: a frame's cost per walker can
/// be compared between them. Larger crowds have more rows, so more walkers side by side in x.</item>
/// </list>
/// </summary>
public static class Crowd
{
    /// <summary>Walking speed of the crowd, world units per second.</summary>
    public const float WalkerSpeed = 0.1f;
    public const float FirstWalkerX = 11f;
    public const float WalkerSpacing = 1f;
    /// <summary>Rows of a crowd of up to <see cref="Rows"/> times <see cref="MaxRowLength"/> walkers.</summary>
    public const int Rows = 5;
    /// <summary>Walkers in the longest row: it ends at x = 20,010.</summary>
    public const int MaxRowLength = 20_000;
    /// <summary>The first row below the ground stands here; the rest follow downwards.</summary>
    public const float FirstLowerRowY = -3f;
    public const float RowSpacing = 1.5f;
    /// <summary>Each row starts this much further right than the one above it (within one spacing).</summary>
    public const float RowShift = 0.2f;

    /// <summary>Where walker number <paramref name="index"/> (from 0) of a crowd of <paramref name="walkerCount"/> starts.</summary>
    public static Vector3 PlaceOf(int index, int walkerCount)
    {
        var rowLength = Math.Max(1, (walkerCount + RowsOf(walkerCount) - 1) / RowsOf(walkerCount));
        var row = index / rowLength;
        var x = FirstWalkerX + index % rowLength * WalkerSpacing + row * RowShift % WalkerSpacing;
        var y = row == 0 ? 0 : FirstLowerRowY - (row - 1) * RowSpacing;
        return new Vector3(x, y, 0);
    }

    /// <summary>How many rows a crowd of <paramref name="walkerCount"/> stands in.</summary>
    public static int RowsOf(int walkerCount) => Math.Max(Rows, (walkerCount + MaxRowLength - 1) / MaxRowLength);

    public static void Fill(World world, int walkerCount)
    {
        var spawner = world.Find("karakter_atması")
            ?? throw new InvalidOperationException("A crowd needs the play scene to be loaded.");
        var templates = spawner.Require<karakter_atması>();
        Template[] kinds =
        [
            templates.insan1, templates.insan2, templates.insan3, templates.insan4,
            templates.canavar1, templates.canavar2, templates.canavar3, templates.canavar4,
        ];
        spawner.SetActive(false);
        world.Find("karakter_soldan_ataması")?.SetActive(false);

        for (var i = 0; i < walkerCount; i++)
        {
            var walker = world.Copy(kinds[i % kinds.Length], PlaceOf(i, walkerCount));
            walker.Require<Walker>().hız = WalkerSpeed;
        }
    }
}
