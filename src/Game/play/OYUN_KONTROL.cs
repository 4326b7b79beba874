using System.Globalization;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The level controller of the play scene: shows the level caption, completes the level once the
/// score reaches the target of the saved level's band (freezing play and swapping the play panel for
/// the level-complete panel), and moves on to the next level from that panel's button. A level whose
/// target was reached is stored as it completes, and counted once however the scene ends.
/// </summary>
public sealed class OYUN_KONTROL : Component
{
    /// <summary>Shows the level caption.</summary>
    [Required] public Label level = null!;
    /// <summary>The level-complete panel, hidden while the level is played.</summary>
    [Required] public SceneObject level_complete = null!;
    /// <summary>The play panel, shown while the level is played.</summary>
    [Required] public SceneObject oyun_canvas = null!;

    /// <summary>The debug line written as the level-complete panel appears.</summary>
    public const string CompleteLine = "Level complete";

    /// <summary>Played once, as the level-complete panel appears.</summary>
    public Sound? completeSound;

    /// <summary>The saved level as read when the play scene started.</summary>
    private int level_sayac;

    /// <summary>True once the score has reached the target.</summary>
    private bool isComplete;

    protected override void OnStart()
    {
        oyun_canvas.SetActive(true);
        level_complete.SetActive(false);
        Time.TimeScale = 1;
        level_sayac = Prefs.Get(Keys.KayıtlıLevel);
        Statistics.Count(Prefs, Statistics.GamesPlayed);
        level.Text = Caption(Prefs.Get(Keys.KayıtlıLevel));
        Prefs.Set(Keys.LevelText, level.Text);
    }

    protected override void OnFrame()
    {
        if (!isComplete)
        {
            var target = LevelBands.TargetScore(Prefs.Get(Keys.KayıtlıLevel));
            if (Prefs.Get(Keys.ScoreSayı) < target) return;
            isComplete = true;
            Statistics.Count(Prefs, Statistics.LevelsCompleted);
            // Stored at once, so that the next save (within about a second) keeps the completed level
            // even when the game never gets to end the scene (a crash, a power cut, kill -9).
            StoreCompletedLevel();
        }
        Prefs.Set(Keys.Başlat, 2);
        // Invites the rate prompt on the main screen after this level (on the levels it asks at).
        Prefs.Set(Keys.LevelB, 1);
        Time.TimeScale = 0;
        oyun_canvas.SetActive(false);
        if (!level_complete.IsActiveSelf)
        {
            PlaySound(completeSound);
            Log.Debug(CompleteLine);
        }
        level_complete.SetActive(true);
    }

    /// <summary>Next-level button: stores the next level and reloads the play scene.</summary>
    public void part()
    {
        World.LoadScene(SceneNames.Level1Bölüm);
        level_çağır();
        Time.TimeScale = 1;
        oyun_canvas.SetActive(true);
        level_complete.SetActive(false);
    }

    /// <summary>
    /// The scene ends, by the next-level button or any other way: a completed level is stored
    /// again, which changes nothing when it was stored as the level completed (both store the level
    /// read at start plus one), so the level still counts once.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (isComplete) StoreCompletedLevel();
    }

    /// <summary>The completed level, and the caption the main screen shows for the level after it.</summary>
    private void StoreCompletedLevel()
    {
        level_çağır();
        Prefs.Set(Keys.LevelText, Caption(Prefs.Get(Keys.KayıtlıLevel)));
    }

    /// <summary>
    /// "Level " and the number of the level after <paramref name="savedLevel"/> completed ones,
    /// counted in 64 bits: the largest saved count still shows the right, positive level number.
    /// </summary>
    private static string Caption(int savedLevel) =>
        "Level " + (savedLevel + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stores the level read at start plus one, so pressing twice still advances one level; the count
    /// stops at its largest value rather than wrapping negative.
    /// </summary>
    private void level_çağır() => Prefs.Set(Keys.KayıtlıLevel, SavedCount.Add(level_sayac, 1));

    /// <summary>Developer button: adds 200 points.</summary>
    public void hile2() => Prefs.Add(Keys.ScoreSayı, 200);
}
