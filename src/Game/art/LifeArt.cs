using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The pictures that keep the scenes alive: five meteors for the play scene's sky, eight characters
/// that cross the main screen, the pause panel's home icon and the countdown's badge.
/// </summary>
public sealed class LifeArt
{
    internal LifeArt(ArtBook book)
    {
        Meteors = book.Grid("life-meteors", MeteorArt.All);
        Characters = book.Grid("characters", CharacterArt.All);
        IconHome = book.One("icon-home", PauseArt.IconHome);
        CountdownBadge = book.One("countdown-badge", PauseArt.CountdownBadge);
        All = [.. Meteors.SelectMany(m => m), .. Characters.SelectMany(c => c), IconHome, CountdownBadge];
    }

    /// <summary>
    /// Five meteors (ember, boulder, comet, green, fireball) of three flickering frames each, flying
    /// right and down with the trail behind, placed by the head.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> Meteors { get; }

    /// <summary>
    /// Four walking frames for each character kind, facing right, placed by their bottom centre, in
    /// the order dog, young, middle-aged and old human, box, flying, spider, shelled.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> Characters { get; }

    public Sprite IconHome { get; }

    /// <summary>A white burst the countdown's numbers sit on, tinted by each step.</summary>
    public Sprite CountdownBadge { get; }

    /// <summary>Every sprite above, each once.</summary>
    public IReadOnlyList<Sprite> All { get; }
}
