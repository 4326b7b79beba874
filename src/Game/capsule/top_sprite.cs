using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Capsule;

/// <summary>Switches the capsule kind: dresses all eight capsules in the protecting or the poisoning sprite.</summary>
public sealed class top_sprite : Component
{
    /// <summary>The capsules whose kind is switched; the first eight are used.</summary>
    [Required] public SceneObject[] toplar = [];
    [Required] public Sprite pokemon = null!;
    [Required] public Sprite korona = null!;

    /// <summary>Protecting-kind button.</summary>
    public void pokemon_seçim() => Dress(pokemon);

    /// <summary>Poisoning-kind button.</summary>
    public void korona_seçim() => Dress(korona);

    private void Dress(Sprite kind)
    {
        for (var i = 0; i < 8 && i < toplar.Length; i++)
        {
            var renderer = toplar[i].Get<SpriteRenderer>();
            if (renderer is not null) renderer.Sprite = kind;
        }
    }
}

/// <summary>The thirteen capsule-model buttons: each stores its own model number in "top".</summary>
public sealed class NewBehaviourScript : Component
{
    public void a1() => Choose(1);
    public void a2() => Choose(2);
    public void a3() => Choose(3);
    public void a4() => Choose(4);
    public void a5() => Choose(5);
    public void a6() => Choose(6);
    public void a7() => Choose(7);
    public void a8() => Choose(8);
    public void a9() => Choose(9);
    public void a10() => Choose(10);
    public void a11() => Choose(11);
    public void a12() => Choose(12);
    public void a13() => Choose(13);

    private void Choose(int model) => Prefs.Set(Keys.Top, model);

    /// <summary>The button operations in model order, for scenes that lay out the thirteen buttons.</summary>
    public Action[] Buttons => [a1, a2, a3, a4, a5, a6, a7, a8, a9, a10, a11, a12, a13];
}

/// <summary>Shows the chosen capsule model (1 to 13) as a ball and a ring, every frame.</summary>
public sealed class top_sprite1 : Component
{
    [Required] public SceneObject top = null!;
    [Required] public SceneObject circle = null!;
    /// <summary>Ball sprites, entry m − 1 for model m.</summary>
    [Required] public Sprite[] top1 = [];
    /// <summary>Ring sprites, entry m − 1 for model m.</summary>
    [Required] public Sprite[] circle1 = [];

    protected override void OnFrame()
    {
        var m = Prefs.Get(Keys.Top);
        // Model numbers outside 1 to 13, or beyond the pictures the scene gave, leave the display as it is.
        if (m < 1 || m > 13 || m > top1.Length || m > circle1.Length) return;
        if (top.Get<SpriteRenderer>() is { } ball) ball.Sprite = top1[m - 1];
        if (circle.Get<SpriteRenderer>() is { } ring) ring.Sprite = circle1[m - 1];
    }
}
