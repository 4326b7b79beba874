using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// Marks the kind button of the capsule kind that is loaded. The kind is the sprite the capsules
/// wear (no key stores it), so the mark follows one capsule's sprite every frame.
/// </summary>
public sealed class LoadedKindMark : Component
{
    /// <summary>One of the launcher's capsules: the kind buttons dress all of them alike.</summary>
    [Required] public SpriteRenderer capsule = null!;
    [Required] public Sprite pokemon = null!;
    [Required] public Sprite korona = null!;
    /// <summary>Shown on the protect button while protecting capsules are loaded.</summary>
    [Required] public SceneObject pokemonMark = null!;
    /// <summary>Shown on the poison button while poisoning capsules are loaded.</summary>
    [Required] public SceneObject koronaMark = null!;

    protected override void OnFrame()
    {
        var worn = capsule.Sprite;
        pokemonMark.SetActive(ReferenceEquals(worn, pokemon));
        koronaMark.SetActive(ReferenceEquals(worn, korona));
    }
}

/// <summary>
/// Lights the joystick's ring while the knob is pushed fully to a side: the launcher moves only
/// then, so a player sees when a push is enough. Keeps the ring's own opacity (the joystick's fade).
/// </summary>
public sealed class JoystickRingLight : Component
{
    [Required] public JoystickUI joystick = null!;
    [Required] public Image ring = null!;
    public Color lit = new(1f, 0.8f, 0.2f);

    private Color unlit;

    /// <summary>True while the ring is lit.</summary>
    public bool IsLit => MathF.Abs(joystick.sonuc.X) == 1f;

    protected override void OnStart() => unlit = ring.Color;

    protected override void OnFrame() => ring.Color = (IsLit ? lit : unlit).WithAlpha(ring.Color.A);
}

/// <summary>
/// Marks the capsule model on show among the model buttons: the chosen one ("top" 1 to 13), or the
/// first while none is chosen or the stored number is not a model (the display then shows the first).
/// </summary>
public sealed class ChosenModelMark : Component
{
    /// <summary>One mark per model button, entry m − 1 for model m.</summary>
    [Required] public SceneObject[] marks = [];

    /// <summary>The model marked now, 1 to 13.</summary>
    public int Marked
    {
        get
        {
            var m = Prefs.Get(Keys.Top);
            return m >= 1 && m <= marks.Length ? m : 1;
        }
    }

    protected override void OnFrame()
    {
        var marked = Marked;
        for (var i = 0; i < marks.Length; i++) marks[i].SetActive(i == marked - 1);
    }
}
