using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>The how-to-play panel's close button: closes it and remembers that it was seen.</summary>
public sealed class oynanış : Component
{
    [Required] public SceneObject image = null!;
    [Required] public SceneObject buton = null!;

    public void kapanış()
    {
        image.SetActive(false);
        buton.SetActive(false);
        Prefs.Set(Keys.Talimat, 1);
    }
}

/// <summary>Opens the how-to-play panel by itself until it has been closed once; the "?" button opens it again.</summary>
public sealed class oynanış_2 : Component
{
    [Required] public SceneObject image = null!;
    [Required] public SceneObject buton = null!;

    protected override void OnStart()
    {
        switch (Prefs.Get(Keys.Talimat))
        {
            case 0:
                image.SetActive(true);
                buton.SetActive(true);
                break;
            case 1:
                image.SetActive(false);
                buton.SetActive(false);
                break;
        }
    }

    public void soru()
    {
        image.SetActive(true);
        buton.SetActive(true);
    }
}

/// <summary>Starts the slide clip "kayma" on its own object, for the moving picture of the instructions.</summary>
public sealed class kayma_script : Component
{
    public const string ClipName = "kayma";

    private ClipPlayer animasyon = null!;

    protected override void OnStart()
    {
        animasyon = Owner.Require<ClipPlayer>();
        animasyon.Play(ClipName);
    }
}

/// <summary>
/// The how-to-play drag lesson: says what to do until the dragged capsule first touches the walker
/// picture, then praises the player for as long as the panel's scene lasts.
/// </summary>
public sealed class DragLesson : Component
{
    public const string Ask = "Try it: drag the capsule onto the human.";
    public const string Praise = "Well done! That is how a human is protected.";

    [Required] public Engine.UI.RectLayout capsule = null!;
    [Required] public Engine.UI.RectLayout target = null!;
    [Required] public Engine.UI.Label caption = null!;

    private bool done;

    protected override void OnFrame()
    {
        var a = capsule.Rect;
        var b = target.Rect;
        done |= a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        caption.Text = done ? Praise : Ask;
    }
}
