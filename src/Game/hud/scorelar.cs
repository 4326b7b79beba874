using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// Shows the running score as "Score:" and the number, clears it when its scene starts, and raises
/// the best score whenever the running score passes it.
/// </summary>
public sealed class scorelar : Component
{
    [Required] public Label score = null!;

    protected override void OnStart() => Prefs.Set(Keys.ScoreSayı, 0);

    protected override void OnFrame()
    {
        score.SetText("Score:", Prefs.Get(Keys.ScoreSayı));
        var running = Prefs.Get(Keys.ScoreSayı);
        if (Prefs.Get(Keys.HighScore) < running) Prefs.Set(Keys.HighScore, running);
    }
}

/// <summary>Shows a bare number: the running score when <see cref="tür"/> is true, else the best score.</summary>
public sealed class score_gösterim : Component
{
    /// <summary>True: the running score; false: the best score.</summary>
    public bool tür;
    [Required] public Label score_tür_göster = null!;

    protected override void OnFrame() =>
        score_tür_göster.SetText("", Prefs.Get(tür ? Keys.ScoreSayı : Keys.HighScore));
}
