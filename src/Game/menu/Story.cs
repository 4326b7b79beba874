using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Time;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// Types the story line of the saved step ("giriş") into the label on its own object, one character
/// per <see cref="delay"/> seconds, whenever "tektur" asks for it; the continue button is hidden
/// while a line types. A step outside 0 to 8 types the line held before again.
/// </summary>
public sealed class TypeWriterEffect : Component
{
    /// <summary>The story, one line per step 0 to 8; every line ends in one space.</summary>
    public static readonly IReadOnlyList<string> Lines =
    [
        "Welcome ",
        "The evil professor created monsters to destroy humanity. We have to stop him. ",
        "HAHAAHA.. Are you going to stop me? ",
        "Yes, we will stop you professor. Come let me tell you what to do ",
        "monsters and humans should not collide or humans will perish ",
        "You can poison and destroy monsters with this capsule ",
        "When the monsters collide they destroy each other ",
        "but people must collide with each other. we will protect them ",
        "you can protect people with this capsule. let's get started ",
    ];

    /// <summary>The debug line written when a line is typed out and the continue button is back.</summary>
    public const string TypedLine = "Story line typed";

    /// <summary>The last step of the story.</summary>
    public static int LastStep => Lines.Count - 1;

    /// <summary>Seconds to wait after each typed step.</summary>
    public float delay = 0.01f;
    private string? fullText;
    private string currentText = "";
    /// <summary>The continue button: hidden while a line types, shown when it is done.</summary>
    [Required] public SceneObject buton = null!;

    private Label label = null!;
    private Wait? wait;

    /// <summary>The part of the line on show so far.</summary>
    public string CurrentText => currentText;

    protected override void OnStart()
    {
        label = Owner.Require<Label>();
        Prefs.Set(Keys.Tektur, 1);
    }

    protected override void OnFrame()
    {
        var tektur = Prefs.Get(Keys.Tektur);
        if (Log.IsEnabled(LogLevel.Trace)) Log.Trace("tektur====" + tektur.ToString(CultureInfo.InvariantCulture));
        if (tektur != 1) return;
        çağırma();
        StartRoutine(ShowText());
        Prefs.Set(Keys.Tektur, 0);
    }

    /// <summary>
    /// Picks the line of the saved step. Past the end (or before the start) the line held before
    /// stays; when none was held yet in this scene, the story's last line is the one typed.
    /// </summary>
    private void çağırma()
    {
        var step = Prefs.Get(Keys.Giriş);
        if (step >= 0 && step < Lines.Count) fullText = Lines[step];
        else fullText ??= Lines[LastStep];
    }

    /// <summary>Shows the line's prefixes of length 0 up to all but its last character, then the button.</summary>
    private IEnumerable<Wait> ShowText()
    {
        buton.SetActive(false);
        for (var i = 0; ; i++)
        {
            var text = fullText ?? "";
            if (i >= text.Length)
            {
                buton.SetActive(true);
                Log.Debug(TypedLine);
                yield break;
            }
            currentText = text[..i];
            label.Text = currentText;
            yield return WaitForDelay();
        }
    }

    private Wait WaitForDelay()
    {
        // One wait per delay value: a line types without a new wait for every letter.
        if (wait is null || wait.Seconds != Math.Max(0, delay)) wait = Wait.ForSeconds(delay);
        return wait;
    }
}

/// <summary>
/// The continue button's counter: each tap moves the story on a step and asks for its line. Where
/// this component starts, it leaves for the main screen at once, so it sits on an object that never
/// starts in the story scene.
/// </summary>
public sealed class açılış : Component
{
    protected override void OnStart()
    {
        if (Prefs.Get(Keys.Giriş) >= 0) World.LoadScene(SceneNames.AnaEkran);
    }

    public void artırma()
    {
        Prefs.Add(Keys.Giriş, 1);
        Prefs.Set(Keys.Tektur, 1);
    }
}
