using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop.DemoAds;

/// <summary>One of our own ads: a headline, a line under it, pictures from the game's art and colours.</summary>
internal sealed record HouseAd(string Headline, string Line, IReadOnlyList<Sprite> Pictures, Color Background, Color Accent);

/// <summary>The house ads the demo network fills with, all about the game itself.</summary>
internal static class HouseAds
{
    public static IReadOnlyList<HouseAd> Create(GameArt art) =>
    [
        new("Try the poison capsule!", "Poison the monsters before they reach the humans.",
            [art.CapsulePoison, art.MonsterFrames[0][0], art.MonsterFrames[2][0]],
            Color.FromBytes(38, 92, 52), Color.FromBytes(156, 230, 96)),
        new("Protect every human!", "A protecting capsule takes a human safely off the field.",
            [art.CapsuleProtect, art.HumanFrames[0][0], art.HumanFrames[1][0]],
            Color.FromBytes(32, 64, 124), Color.FromBytes(120, 190, 255)),
        new("Four capsule families", "A new family opens at 20, 40 and 60 completed levels.",
            [.. art.LauncherPatterns.Select(family => family[0])],
            Color.FromBytes(92, 40, 96), Color.FromBytes(240, 150, 230)),
        new("New patterns to earn", "Watch a video to the end and the next pattern opens.",
            [.. art.LauncherPatterns[1]],
            Color.FromBytes(120, 60, 28), Color.FromBytes(255, 196, 90)),
        new("Thirteen capsule models", "Pick yours with the Models button on the main screen.",
            [.. art.ModelBalls.Take(5)],
            Color.FromBytes(28, 96, 104), Color.FromBytes(120, 236, 236)),
    ];
}
