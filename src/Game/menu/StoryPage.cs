using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// Dresses the story's dialogue for the line of the saved step: the professor speaks line 2, our
/// hero the others; a page count; and the way out reads "Let's go!" once the last line is reached.
/// A step outside the story keeps the speaker of the line held before.
/// </summary>
public sealed class StoryPage : Component
{
    /// <summary>The one line the professor speaks.</summary>
    public const int ProfessorStep = 2;

    [Required] public Image speaker = null!;
    [Required] public Label speakerName = null!;
    [Required] public Label page = null!;
    /// <summary>The caption of the button that leaves the story.</summary>
    [Required] public Label exitCaption = null!;
    [Required] public Sprite hero = null!;
    [Required] public Sprite professor = null!;

    private static readonly string[] Pages = [.. Enumerable.Range(1, TypeWriterEffect.Lines.Count)
        .Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} / {TypeWriterEffect.Lines.Count}"))];

    private int? shownStep;

    protected override void OnFrame()
    {
        var step = Prefs.Get(Keys.Giriş);
        if (step == shownStep) return;
        shownStep = step;
        exitCaption.Text = step >= TypeWriterEffect.LastStep ? "Let's go!" : "Skip";
        if (step < 0 || step > TypeWriterEffect.LastStep) return;
        var isProfessor = step == ProfessorStep;
        speaker.Sprite = isProfessor ? professor : hero;
        speakerName.Text = isProfessor ? "The Professor" : "Hero";
        page.Text = Pages[step];
    }
}
