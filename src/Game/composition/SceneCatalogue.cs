using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Composition;

/// <summary>One scene of the game: the name it is loaded by and the builder that makes it.</summary>
public sealed record SceneEntry(string Name, Action<World, GameArt> Build);

/// <summary>
/// Every scene of the game, in one table: the host checks <c>--scene</c> against it, the game's
/// install registers it, and tests walk it. Adding a scene means adding one row here.
/// </summary>
public static class SceneCatalogue
{
    public static IReadOnlyList<SceneEntry> Entries { get; } =
    [
        new(SceneNames.AnaEkran, MainScene.Build),
        new(SceneNames.Level1Bölüm, PlayScene.Build),
        new(SceneNames.EngelCanvas, CarouselScene.Build),
        new(SceneNames.DesenCanvas, PatternScene.Build),
        new(SceneNames.Ödül, RewardScene.Build),
        new(SceneNames.ÖzelGüç, PowerScene.Build),
        new(SceneNames.Hikaye, StoryScene.Build),
        new(SceneNames.Ayarlar, OptionsScene.Build),
        new(SceneNames.İstatistik, StatisticsScene.Build),
        new(SceneNames.Hakkında, CreditsScene.Build),
    ];

    /// <summary>The scene names, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Entries.Select(e => e.Name).ToArray();

    /// <summary>
    /// The scene a normal start opens in, chosen from the saved progress: the story until its last
    /// line has been reached, the main screen from then on.
    /// </summary>
    public static string OpeningScene(PreferenceStore prefs) =>
        prefs.Get(Keys.Giriş) < TypeWriterEffect.LastStep ? SceneNames.Hikaye : SceneNames.AnaEkran;
}
