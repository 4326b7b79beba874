using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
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
        "but people must not collide with each other. we will protect them ",
        "you can protect people with this capsule. let's get started ",
    ];

    /// <summary>The debug line written when a line is typed out and the continue button is back; the line's page follows.</summary>
    public const string TypedLine = "Story line typed";

    /// <summary>The whole debug line for the story's line <paramref name="page"/> (1 to 9), as in "Story line typed 2/9".</summary>
    public static string TypedLineOf(int page) => string.Create(CultureInfo.InvariantCulture, $"{TypedLine} {page}/{Lines.Count}");

    /// <summary>The last step of the story.</summary>
    public static int LastStep => Lines.Count - 1;

    /// <summary>Seconds to wait after each typed step.</summary>
    public float delay = 0.01f;
    private string? fullText;
    private string currentText = "";
    /// <summary>The continue button: hidden while a line types, shown when it is done.</summary>
    [Required] public SceneObject buton = null!;
    /// <summary>Where the line's step comes from when the story is replayed; without it, "giriş".</summary>
    public StoryReplay? replay;

    private Label label = null!;
    private Wait? wait;
    private bool isTyping;
    private bool isHurried;
    private long typingSince;
    /// <summary>The page (1 to 9) of the line held.</summary>
    private int page;

    /// <summary>The part of the line on show so far.</summary>
    public string CurrentText => currentText;

    /// <summary>True while a line is typing (the continue button is hidden meanwhile).</summary>
    public bool IsTyping => isTyping;

    /// <summary>
    /// An impatient reader: the line typing shows at once as the routine would end it (all but its
    /// last character), and the continue button comes at the routine's next step. A line that began
    /// typing in this very frame is left alone: the press that asked for it must not also finish it.
    /// </summary>
    public void Hurry()
    {
        if (!isTyping || isHurried || typingSince == Time.FrameCount) return;
        isHurried = true;
        var text = fullText ?? "";
        currentText = text.Length > 0 ? text[..^1] : "";
        label.Text = currentText;
    }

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
        isTyping = true;
        isHurried = false;
        typingSince = Time.FrameCount;
        StartRoutine(ShowText());
        Prefs.Set(Keys.Tektur, 0);
    }

    /// <summary>
    /// Picks the line of the saved step. Past the end (or before the start) the line held before
    /// stays; when none was held yet in this scene, the story's last line is the one typed.
    /// </summary>
    private void çağırma()
    {
        var step = replay?.Step ?? Prefs.Get(Keys.Giriş);
        if (step >= 0 && step < Lines.Count) (fullText, page) = (Lines[step], step + 1);
        else if (fullText is null) (fullText, page) = (Lines[LastStep], Lines.Count);
    }

    /// <summary>Shows the line's prefixes of length 0 up to all but its last character, then the button.</summary>
    private IEnumerable<Wait> ShowText()
    {
        buton.SetActive(false);
        for (var i = 0; ; i++)
        {
            var text = fullText ?? "";
            if (isHurried) i = Math.Max(i, text.Length);
            if (i >= text.Length)
            {
                isTyping = false;
                buton.SetActive(true);
                if (Log.IsEnabled(LogLevel.Debug)) Log.Debug(TypedLineOf(page));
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

/// <summary>
/// The story read again from the main screen's Story button: it starts at the first line and moves
/// on a step of its own with each Continue, leaving the saved counter "giriş" as it was. Opened any
/// other way (the game's first start, <c>--scene</c>), the story goes on from the saved step.
/// </summary>
public sealed class StoryReplay : Component
{
    [Required] public açılış counter = null!;

    private int? step;

    /// <summary>The replayed step, or null when the story goes on from "giriş".</summary>
    public int? Step => step;

    /// <summary>The step whose line is on show: the replayed one, or the saved one.</summary>
    public int ShownStep => step ?? Prefs.Get(Keys.Giriş);

    protected override void OnStart()
    {
        if (World.Scenes.Previous == SceneNames.AnaEkran) step = 0;
    }

    /// <summary>The continue button: the next line of the replay, or the saved counter's next step.</summary>
    public void Continue()
    {
        if (step is not { } at)
        {
            counter.artırma();
            return;
        }
        step = at == int.MaxValue ? at : at + 1;
        Prefs.Set(Keys.Tektur, 1);
    }
}

/// <summary>Enter while a line types shows the line at once (the continue button is hidden then, so Enter is free).</summary>
public sealed class StoryHurry : Component
{
    [Required] public TypeWriterEffect writer = null!;

    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.Enter)) writer.Hurry();
    }
}
