using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// Every picture of the game, drawn by code once at start-up and shared by all scenes (pictures
/// never change after they are made, and sprites are compared by identity).
/// </summary>
public sealed partial class GameArt
{
    public static GameArt Create() => new();

    /// <summary>A plain white pixel, stretched for boxes and bars.</summary>
    public Sprite White { get; } = new("white", 1, 1, [255, 255, 255, 255]);
}
