using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Hud;

/// <summary>Shows the stored level caption in two labels, and a picture once levels have been completed.</summary>
public sealed class level : Component
{
    [Required] public Label level_text = null!;
    [Required] public Label level2_text = null!;
    [Required] public Image bölüm = null!;
    [Required] public Sprite bölüm_1 = null!;
    [Required] public Sprite bölüm_2 = null!;
    [Required] public Sprite bölüm_3 = null!;

    protected override void OnStart()
    {
        level_text.Text = Prefs.Get(Keys.LevelText);
        level2_text.Text = Prefs.Get(Keys.LevelText);
    }

    protected override void OnFrame()
    {
        switch (Prefs.Get(Keys.Başlat))
        {
            case 1: bölüm.Sprite = bölüm_1; break;
            case 2: bölüm.Sprite = bölüm_2; break;
            case 3: bölüm.Sprite = bölüm_3; break;
        }
    }
}

/// <summary>The play button with the level caption: loads the play scene.</summary>
public sealed class başlatma_level : Component
{
    [Required] public Label level_text = null!;

    protected override void OnStart()
    {
        Prefs.Set(Keys.Ölüm, 0);
        level_text.Text = Prefs.Get(Keys.LevelText);
    }

    /// <summary>Play button: loads the play scene while the level-complete marker is one the game knows.</summary>
    public void Başlatma()
    {
        var marker = Prefs.Get(Keys.Başlat);
        if (marker is >= 0 and <= 3) World.LoadScene(SceneNames.Level1Bölüm);
    }
}

/// <summary>The target of the current level: "Target For Next Level Score 300" and the like.</summary>
public sealed class hedef : Component
{
    public Label? yazı;

    protected override void OnStart() => yazı = Owner.Require<Label>();

    protected override void OnFrame() => yazı!.Text = TargetText(Prefs.Get(Keys.KayıtlıLevel));

    public static string TargetText(int savedLevel) => LevelBands.TargetScore(savedLevel) switch
    {
        300 => "Target For Next Level Score 300",
        500 => "Target For Next Level Score 500",
        700 => "Target For Next Level Score 700",
        _ => "Target For Next Level Score 800",
    };
}

/// <summary>The target of the current level in the other wording: "Target for Next Level:  300 SCORE".</summary>
public sealed class score_gösterge : Component
{
    private Label yazı = null!;

    protected override void OnStart() => yazı = Owner.Require<Label>();

    protected override void OnFrame() => yazı.Text = TargetText(Prefs.Get(Keys.KayıtlıLevel));

    public static string TargetText(int savedLevel) => LevelBands.TargetScore(savedLevel) switch
    {
        300 => "Target for Next Level:  300 SCORE",
        500 => "Target for Next Level:  500 SCORE",
        700 => "Target for Next Level:  700 SCORE",
        _ => "Target for Next Level:  800 SCORE",
    };
}

/// <summary>
/// The level caption of the main screen says the level before the first game too: while the stored
/// caption is empty (a fresh install) it reads "Level " and the saved level counter + 1.
/// </summary>
public sealed class LevelCaption : Component
{
    private Label label = null!;

    protected override void OnStart() => label = Owner.Require<Label>();

    protected override void OnFrame()
    {
        if (label.Text.Length > 0) return;
        var next = SavedCount.Add(Math.Max(0, Prefs.Get(Keys.KayıtlıLevel)), 1);
        label.Text = "Level " + next.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Says what the level badge beside it is: earned with the first completed level ("başlat" = 1 to 3).</summary>
public sealed class BadgeCaption : Component
{
    public const string NoBadgeText = "Badge: complete a level";
    public const string BadgeText = "Your badge";

    private Label label = null!;

    protected override void OnStart() => label = Owner.Require<Label>();

    protected override void OnFrame() => label.Text = Prefs.Get(Keys.Başlat) is >= 1 and <= 3 ? BadgeText : NoBadgeText;
}
