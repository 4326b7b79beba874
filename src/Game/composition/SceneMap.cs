using System.Text;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// One way from a scene to another: the button (by its object's name) that takes it, the key that
/// takes it too, and the scene it loads. <see cref="Button"/> is null for a way only a key takes;
/// <see cref="Where"/> names the panel a button sits on when it is not on the screen itself.
/// </summary>
public sealed record Transition(string Scene, string? Button, string Caption, string Target, Key? Key = null, string? Where = null);

/// <summary>
/// Every way between the game's scenes, in one table beside the scene catalogue. Menu builders make
/// their navigation buttons from it (<see cref="MenuKit.WayButton"/>), a test walks it against the
/// real scenes, and the README's screen map is written from it (<see cref="Describe"/>). Adding a
/// button that leads to another scene means adding one row here.
/// </summary>
public static class SceneMap
{
    /// <summary>The object name every menu's way back to the main screen has.</summary>
    public const string MainScreenButton = "ana ekran";

    public static IReadOnlyList<Transition> Transitions { get; } =
    [
        new(SceneNames.Hikaye, "geç", "Skip", SceneNames.AnaEkran, Key.Escape),
        new(SceneNames.Hikaye, "haydi", "Let's go!", SceneNames.AnaEkran, Where: "last line"),

        new(SceneNames.AnaEkran, "Başlatma", "Play", SceneNames.Level1Bölüm, Key.Enter),
        new(SceneNames.AnaEkran, "aileler", "Families", SceneNames.EngelCanvas),
        new(SceneNames.AnaEkran, "desenler", "Patterns", SceneNames.DesenCanvas),
        new(SceneNames.AnaEkran, "ödüller", "Rewards", SceneNames.Ödül),
        new(SceneNames.AnaEkran, "güçler", "Powers", SceneNames.ÖzelGüç),
        new(SceneNames.AnaEkran, "hikaye", "Story", SceneNames.Hikaye),
        new(SceneNames.AnaEkran, "ayarlar", "Options", SceneNames.Ayarlar),
        new(SceneNames.AnaEkran, "istatistik", "Statistics", SceneNames.İstatistik),
        new(SceneNames.AnaEkran, "hakkında", "Credits", SceneNames.Hakkında),

        new(SceneNames.Level1Bölüm, null, "", SceneNames.AnaEkran, Key.Escape),
        new(SceneNames.Level1Bölüm, "buton_ev", "Main Screen", SceneNames.AnaEkran, Where: "pause"),
        new(SceneNames.Level1Bölüm, "part", "Next Level", SceneNames.Level1Bölüm, Where: "level complete"),
        new(SceneNames.Level1Bölüm, PlayScene.CompleteHomeButton, "Main Screen", SceneNames.AnaEkran, Where: "level complete"),
        new(SceneNames.Level1Bölüm, "tekrar oyna", "Play again", SceneNames.Level1Bölüm, Where: "game over"),
        new(SceneNames.Level1Bölüm, "Restart", "Main Screen", SceneNames.AnaEkran, Where: "game over"),

        new(SceneNames.EngelCanvas, "desenler", "Patterns", SceneNames.DesenCanvas),
        new(SceneNames.EngelCanvas, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),

        new(SceneNames.DesenCanvas, "ödül", "Earn patterns", SceneNames.Ödül),
        new(SceneNames.DesenCanvas, "aileler", "Families", SceneNames.EngelCanvas),
        new(SceneNames.DesenCanvas, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),

        new(SceneNames.Ödül, "desenler", "Patterns", SceneNames.DesenCanvas),
        new(SceneNames.Ödül, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),

        new(SceneNames.ÖzelGüç, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),

        new(SceneNames.Ayarlar, "büyük yazı", "Larger text", SceneNames.Ayarlar),
        new(SceneNames.Ayarlar, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),

        new(SceneNames.İstatistik, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),

        new(SceneNames.Hakkında, MainScreenButton, "Main screen", SceneNames.AnaEkran, Key.Escape),
    ];

    /// <summary>The way the named button of a scene takes.</summary>
    public static Transition Way(string scene, string button) =>
        Transitions.FirstOrDefault(t => t.Scene == scene && t.Button == button)
        ?? throw new SceneConfigurationException($"The scene map has no button '{button}' in '{scene}'.");

    /// <summary>The screen map as the README shows it: one line per way, scene by scene.</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        foreach (var way in Transitions)
        {
            var by = way.Button is null ? KeyName(way.Key) : way.Caption + (way.Key is { } key ? $" ({KeyName(key)})" : "");
            var where = way.Where is null ? "" : $" [{way.Where}]";
            text.Append($"{way.Scene} ──{by}──> {way.Target}{where}\n");
        }
        return text.ToString();
    }

    private static string KeyName(Key? key) => key switch
    {
        Key.Escape => "Esc",
        { } k => k.ToString(),
        null => "",
    };
}
