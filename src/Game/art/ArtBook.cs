using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// Hands <see cref="GameArt"/> its pictures by name: drawn by code, or taken from a saved copy of
/// an earlier drawing when that copy has them in the same shape. It remembers every picture it
/// handed out, under its name, so the set can be saved again.
/// </summary>
internal sealed class ArtBook(IReadOnlyDictionary<string, Sprite[][]>? saved)
{
    private readonly List<KeyValuePair<string, Sprite[][]>> pages = new();

    /// <summary>Every named picture group handed out, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, Sprite[][]>> Pages => pages;

    /// <summary>True when some picture had to be drawn because the saved copy did not have it.</summary>
    public bool DrewAny { get; private set; }

    public Sprite One(string name, Func<Sprite> draw) =>
        Take(name, () => [[draw()]], static rows => rows.Length == 1 && rows[0].Length == 1)[0][0];

    public Sprite[] Row(string name, Func<Sprite[]> draw) =>
        Take(name, () => [draw()], static rows => rows.Length == 1)[0];

    public Sprite[][] Grid(string name, Func<Sprite[][]> draw) =>
        Take(name, draw, static _ => true);

    private Sprite[][] Take(string name, Func<Sprite[][]> draw, Func<Sprite[][], bool> hasShape)
    {
        // A name given twice would make every saved copy unreadable (see ArtFile.Read).
        for (var i = 0; i < pages.Count; i++)
            if (pages[i].Key == name) throw new InvalidOperationException($"The art names '{name}' twice.");
        if (saved is null || !saved.TryGetValue(name, out var rows) || !hasShape(rows))
        {
            rows = draw();
            DrewAny = true;
        }
        pages.Add(new(name, rows));
        return rows;
    }
}
