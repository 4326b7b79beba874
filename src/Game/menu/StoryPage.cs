using System.Globalization;
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// Dresses the story's dialogue for the line on show: the professor speaks line 2, our hero the
/// others, and a page count. Once the last line has been typed the way on, "Let's go!", becomes the
/// screen's main button (large, where Continue stood, pressed by Enter), Continue steps aside as
/// "Read again" and the small Skip button goes, since "Let's go!" does what it did.
/// A step outside the story shows the last page, as the last line is the one typed then.
/// </summary>
public sealed class StoryPage : Component
{
    /// <summary>The one line the professor speaks.</summary>
    public const int ProfessorStep = 2;

    public const string ContinueText = "Continue";
    public const string ReadAgainText = "Read again";

    [Required] public Image speaker = null!;
    [Required] public Label speakerName = null!;
    [Required] public Label page = null!;
    [Required] public Sprite hero = null!;
    [Required] public Sprite professor = null!;
    [Required] public StoryReplay replay = null!;
    /// <summary>The continue button (shown by the typewriter once a line is typed), its caption and its Enter key.</summary>
    [Required] public RectLayout continueButton = null!;
    [Required] public Label continueCaption = null!;
    [Required] public ButtonKeyBinding continueKey = null!;
    /// <summary>The small button that leaves the story before its end.</summary>
    [Required] public SceneObject skip = null!;
    /// <summary>The large "Let's go!" button of the last line.</summary>
    [Required] public SceneObject letsGo = null!;
    /// <summary>Where Continue goes while "Let's go!" stands in its place, in its parent's pixels.</summary>
    public Vector2 asideOffset;

    private static readonly string[] Pages = [.. Enumerable.Range(1, TypeWriterEffect.Lines.Count)
        .Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} / {TypeWriterEffect.Lines.Count}"))];

    private int? shownStep;
    private bool? shownEnd;
    private Vector2 continueHome;

    protected override void OnStart() => continueHome = continueButton.AnchoredPosition;

    protected override void OnFrame()
    {
        var raw = replay.ShownStep;
        var step = raw >= 0 && raw <= TypeWriterEffect.LastStep ? raw : TypeWriterEffect.LastStep;
        if (step != shownStep)
        {
            shownStep = step;
            var isProfessor = step == ProfessorStep;
            speaker.Sprite = isProfessor ? professor : hero;
            speakerName.Text = isProfessor ? "The Professor" : "Hero";
            page.Text = Pages[step];
        }

        var atEnd = step == TypeWriterEffect.LastStep && continueButton.Owner.IsActiveSelf;
        if (atEnd == shownEnd) return;
        shownEnd = atEnd;
        letsGo.SetActive(atEnd);
        skip.SetActive(!atEnd);
        continueCaption.Text = atEnd ? ReadAgainText : ContinueText;
        continueKey.Key = atEnd ? Key.None : Key.Enter;
        continueButton.AnchoredPosition = atEnd ? asideOffset : continueHome;
    }
}
