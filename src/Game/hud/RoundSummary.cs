using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// The score of the level in progress and the best score, for the level-complete and game-over
/// panels: "Score 320" and "Best 400"; on a panel with a <see cref="newBest"/> label, that label
/// takes the best score's place once the score has passed the best score this level began with.
/// Texts are rebuilt only when a number changes.
/// </summary>
public sealed class RoundScore : Component
{
    [Required] public Label score = null!;
    [Required] public Label best = null!;
    /// <summary>"New best!", shown instead of <see cref="best"/> when this level beat every earlier one; optional.</summary>
    public Label? newBest;

    /// <summary>The best score as the level began (it rises with the score while the level is played).</summary>
    private int bestBefore;

    /// <summary>True when the score of this level is above every earlier one.</summary>
    public bool IsNewBest => Prefs.Get(Keys.ScoreSayı) > bestBefore;

    protected override void OnStart() => bestBefore = Prefs.Get(Keys.HighScore);

    protected override void OnFrame()
    {
        var running = Prefs.Get(Keys.ScoreSayı);
        score.SetText("Score ", running);
        // The best score is raised by the score display in its own frame step, maybe after this one.
        best.SetText("Best ", Math.Max(running, Prefs.Get(Keys.HighScore)));
        if (newBest is null) return;
        var isNewBest = IsNewBest;
        newBest.Owner.SetActive(isNewBest);
        best.Owner.SetActive(!isNewBest);
    }
}

/// <summary>Says on the game-over panel what lost the game ("ölüm_nedeni") and how to keep it from happening.</summary>
public sealed class GameOverReason : Component
{
    [Required] public Label reason = null!;
    [Required] public Label advice = null!;

    protected override void OnStart()
    {
        // A cause left by an earlier game must not explain this one.
        Prefs.Set(Keys.ÖlümNedeni, 0);
    }

    protected override void OnFrame()
    {
        var cause = (LossCause)Prefs.Get(Keys.ÖlümNedeni);
        var keys = GameOptions.Of(World).Current.Controls;
        // Built again only when the cause or the keys change, so a steady frame builds nothing.
        if (cause == shownCause && keys == shownKeys) return;
        (shownCause, shownKeys) = (cause, keys);
        reason.Text = Loss.Reason(cause);
        advice.Text = Loss.Advice(cause, KeyNames.Of(keys[PlayAction.Protect]), KeyNames.Of(keys[PlayAction.Poison]));
    }

    private LossCause? shownCause;
    private ControlKeys? shownKeys;
}
